using Engine.Core;

namespace Engine.Rendering;

/// <summary>The screen of the current back end.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width => GameEngine.Require().Backend.ScreenWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height => GameEngine.Require().Backend.ScreenHeight;

    /// <summary>The part free of notches and bars, pixels from the bottom left.</summary>
    public static Rect SafeArea => GameEngine.Require().Backend.SafeArea;
}
