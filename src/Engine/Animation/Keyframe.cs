namespace Engine.Animation;

/// <summary>A value at a time of a clip. Values have up to four numbers (a float uses X, a position X, Y, Z,
/// a colour all four); documents give them as a number or an array.</summary>
public sealed class Keyframe
{
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>The value: one to four numbers.</summary>
    public float[] Value { get; set; } = Array.Empty<float>();

    /// <summary>Holds the value until the next key instead of blending towards it.</summary>
    public bool Step { get; set; }
}
