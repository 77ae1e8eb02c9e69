namespace GameInit.Framework;

/// <summary>The player's user group (which config level and update policy applies).</summary>
public class UserGroup : Singleton<UserGroup>
{
    /// <summary>Reads the stored group label at start-up.</summary>
    public void Initialize() { }
}
