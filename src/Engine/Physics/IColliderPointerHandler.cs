namespace Engine.Physics;

/// <summary>A component of an object with a collider that hears the pointer on that collider: the press on it,
/// every frame while that press is held, and its release (wherever the pointer then is).</summary>
public interface IColliderPointerHandler
{
    /// <summary>The pointer went down over the collider.</summary>
    void OnColliderPressed(ColliderPointerEvent e);

    /// <summary>Every frame after the press while the pointer stays down.</summary>
    void OnColliderDragged(ColliderPointerEvent e);

    /// <summary>The pointer that went down over the collider went up.</summary>
    void OnColliderReleased(ColliderPointerEvent e);
}
