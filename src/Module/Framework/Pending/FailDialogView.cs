namespace GameHotfix.Game;

/// <summary>The failure and revive dialog; until it lands only its loss reasons exist.</summary>
public class FailDialogView
{
    /// <summary>Why a level was lost: the bar overflowed, or the time ran out.</summary>
    public enum ReviveType
    {
        Full = 0,
        Timeout = 1,
    }
}
