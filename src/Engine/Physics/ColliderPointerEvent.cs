using System.Numerics;

namespace Engine.Physics;

/// <summary>A pointer notification for a collider.</summary>
/// <param name="Collider">The collider the press hit.</param>
/// <param name="ScreenPosition">The pointer now, in pixels from the bottom left.</param>
/// <param name="PressPoint">Where the press ray met the collider, in world space.</param>
public readonly record struct ColliderPointerEvent(Collider Collider, Vector2 ScreenPosition, Vector3 PressPoint);
