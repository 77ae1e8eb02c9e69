namespace GameInit.Framework;

/// <summary>Looks up the player's country.</summary>
public class IP2CountryUtils : Singleton<IP2CountryUtils>
{
    /// <summary>Starts the lookup; nothing waits for it.</summary>
    public void StartQuery() { }
}
