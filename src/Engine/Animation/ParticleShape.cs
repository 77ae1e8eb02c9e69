namespace Engine.Animation;

/// <summary>What each particle looks like.</summary>
public enum ParticleShape
{
    /// <summary>A flat square that faces the camera.</summary>
    Quad,
    /// <summary>A small ball.</summary>
    Sphere,
}
