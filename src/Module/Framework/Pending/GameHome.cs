namespace GameHotfix.Game;

/// <summary>The home controller; it does nothing until the home screens land.</summary>
public static class GameHome
{
    /// <summary>Subscribes to the home-window events.</summary>
    public static void Init()
    {
    }

    public static void Destroy()
    {
    }
}
