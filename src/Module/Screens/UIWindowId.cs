namespace GameHotfix.Game;

/// <summary>The ids of the game's windows, as the window manager registers and opens them.</summary>
public static class UIWindowId
{
    public const uint UI_HOME_WINDOW = 1;
    public const uint UI_PLAY_WINDOW = 2;
    public const uint UI_GETREWARD_WINDOW = 3;
    public const uint UI_COMPLETE_WINDOW = 4;
    public const uint UI_GUIDE_WINDOW = 5;
}
