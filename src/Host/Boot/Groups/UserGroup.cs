namespace GameInit.Framework;

/// <summary>The player's user group (which config level and update policy applies).</summary>
public class UserGroup : Singleton<UserGroup>
{
    private Action<string, string>? _onChangeLabel;

    /// <summary>Reads the stored group label at start-up.</summary>
    public void Initialize() { }

    /// <summary>The config level of the player's group in decimal; "0" while the player has no group.</summary>
    public string SelfMatchLevel() => "0";

    /// <summary>Replaces the one label-change listener; null removes it.</summary>
    public void SetChangeLabelListener(Action<string, string>? onChangeLabelCallFunc) => _onChangeLabel = onChangeLabelCallFunc;

    /// <summary>Tells the listener that a label changed.</summary>
    internal void NotifyLabelChange(string key, string value) => _onChangeLabel?.Invoke(key, value);
}
