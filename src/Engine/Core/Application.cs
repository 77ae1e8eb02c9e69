namespace Engine.Core;

/// <summary>Application services: frame rate, screen sleep, quitting, focus and pause state, version.</summary>
public static class Application
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Frames per second the loop aims for. Default value: 60.</summary>
    public static int TargetFrameRate
    {
        get => GameEngine.Require().Time.TargetFrameRate;
        set => GameEngine.Require().Time.TargetFrameRate = value;
    }

    /// <summary>Seconds of idleness before the screen dims, or <see cref="NeverSleep"/>. A desktop window never
    /// dims the screen itself; the value is kept for the game to read.</summary>
    public static int SleepTimeout { get; set; } = NeverSleep;

    /// <summary>The application's version text (a setting of the executable).</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The platform name the game reports ("Android" for the resource tree).</summary>
    public static string Platform { get; set; } = "Android";

    /// <summary>True while the application has the input focus.</summary>
    public static bool IsFocused => GameEngine.Current?.IsFocused ?? true;

    /// <summary>True while the application is in the background.</summary>
    public static bool IsPaused => GameEngine.Current?.IsPaused ?? false;

    /// <summary>Asks the application to quit after the current frame.</summary>
    public static void Quit() => GameEngine.Current?.Quit();
}
