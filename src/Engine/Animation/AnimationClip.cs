namespace Engine.Animation;

/// <summary>A named animation: keyed properties of an object and its children, and events at times.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, by which it is played.</summary>
    public string Name { get; set; } = "";

    /// <summary>Whether the clip starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; 0 means the time of the last key or event.</summary>
    public float Length { get; set; }

    public List<AnimationCurve> Curves { get; set; } = new();

    public List<AnimationEvent> Events { get; set; } = new();

    /// <summary>The length played: <see cref="Length"/>, or the last key or event time.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            float d = 0;
            foreach (var c in Curves) foreach (var k in c.Keys) d = MathF.Max(d, k.Time);
            foreach (var e in Events) d = MathF.Max(d, e.Time);
            return d;
        }
    }
}
