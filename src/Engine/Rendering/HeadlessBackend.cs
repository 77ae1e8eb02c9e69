using Engine.Core;
using Engine.Input;

namespace Engine.Rendering;

/// <summary>No window and no GPU: input comes only from scripts and tests; nothing is drawn.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        SafeArea = new Rect(0, 0, width, height);
    }

    public string Name => "headless";
    public bool CanDraw => false;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Rect SafeArea { get; set; }

    /// <summary>Set by tests or scripts to simulate focus changes.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Set by tests or scripts to simulate the application going to the background.</summary>
    public bool IsPaused { get; set; }

    /// <summary>Set to simulate the user closing the application.</summary>
    public bool CloseRequested { get; set; }

    public void PollInput(InputState input) { }
    public void BeginDraw(Color clear) { }

    public void EndDraw(string? screenshotPath)
    {
        if (screenshotPath is not null) EngineLog.Warning($"Screenshot '{screenshotPath}' skipped: the headless back end draws nothing.");
    }

    public void Dispose() { }
}
