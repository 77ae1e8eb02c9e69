namespace GameHotfix.Game;

/// <summary>Sets up the window manager and registers the windows; it does nothing until the window framework lands.</summary>
public static class UIWindowHelper
{
    public static void Init()
    {
    }
}
