namespace GameHotfix.Framework;

/// <summary>
/// Where the views send the sounds of their buttons. The sound manager sets <see cref="PlaySound"/> when it
/// starts (its own <c>PlaySound(name, isLoop)</c>); until then a click plays nothing and only runs its action.
/// </summary>
public static class UISound
{
    /// <summary>The player of named sounds: name, looping, returns the player id.</summary>
    public static Func<string, bool, long>? PlaySound;

    /// <summary>Plays a named sound once through <see cref="PlaySound"/>; 0 when nothing plays it.</summary>
    public static long Play(string name, bool isLoop)
    {
        var play = PlaySound;
        return play != null ? play(name, isLoop) : 0;
    }
}
