namespace Engine.Tween;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>From its start again.</summary>
    Restart,
    /// <summary>Back and forth: every second loop runs backwards.</summary>
    Yoyo,
}
