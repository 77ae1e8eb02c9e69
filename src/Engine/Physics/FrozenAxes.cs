namespace Engine.Physics;

/// <summary>World axes along which a rigid body may not move, or about which it may not turn.</summary>
[Flags]
public enum FrozenAxes
{
    /// <summary>Free on every axis.</summary>
    None = 0,
    PositionX = 1 << 1,
    PositionY = 1 << 2,
    PositionZ = 1 << 3,
    RotationX = 1 << 4,
    RotationY = 1 << 5,
    RotationZ = 1 << 6,
    /// <summary>No movement along any axis.</summary>
    Position = PositionX | PositionY | PositionZ,
    /// <summary>No turning about any axis.</summary>
    Rotation = RotationX | RotationY | RotationZ,
    /// <summary>Neither movement nor turning.</summary>
    All = Position | Rotation,
}
