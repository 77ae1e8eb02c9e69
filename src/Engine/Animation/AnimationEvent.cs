namespace Engine.Animation;

/// <summary>A call made when playback passes a time of a clip: the method named <see cref="Function"/> of the
/// animated object's behaviours, with <see cref="Parameter"/> as its one text argument (or with none, when the
/// method takes none).</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>The method's name.</summary>
    public string Function { get; set; } = "";

    /// <summary>The text passed to it.</summary>
    public string Parameter { get; set; } = "";
}
