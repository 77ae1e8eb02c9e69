using Engine.Core;
using Engine.Input;

namespace Engine.Rendering;

/// <summary>Where the engine's frames go: a window, or nothing (headless).</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>A short name for logs ("window", "headless").</summary>
    string Name { get; }

    /// <summary>True when frames are really drawn (render passes run only then).</summary>
    bool CanDraw { get; }

    /// <summary>Screen width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The part of the screen free of notches and bars, in pixels, origin bottom left.</summary>
    Rect SafeArea { get; }

    /// <summary>True while the application has the input focus.</summary>
    bool IsFocused { get; }

    /// <summary>True while the application is in the background (the window is minimised).</summary>
    bool IsPaused { get; }

    /// <summary>True once the user asked to close the application.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads this frame's input into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>Starts drawing a frame cleared to <paramref name="clear"/>.</summary>
    void BeginDraw(Color clear);

    /// <summary>Ends the frame; writes a PNG of it to <paramref name="screenshotPath"/> when given.</summary>
    void EndDraw(string? screenshotPath);
}
