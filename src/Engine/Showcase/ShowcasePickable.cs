using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Showcase;

/// <summary>A showcase item that the pointer picks: a press holds it still and enlarges it, a release lets it
/// fall again.</summary>
public sealed class ShowcasePickable : Behaviour, IColliderPointerHandler
{
    private Vector3 _scale;

    /// <summary>True while the item is held.</summary>
    public bool Held { get; private set; }

    public void OnColliderPressed(ColliderPointerEvent e)
    {
        Held = true;
        _scale = Transform.LocalScale;
        Transform.LocalScale = _scale * 1.3f;
        Transform.Position += new Vector3(0, 0.8f, 0);
        EngineLog.Log($"Picked {Name}");
        if (GetComponent<RigidBody>() is { } rb) { rb.UseGravity = false; rb.Frozen = FrozenAxes.All; }
    }

    public void OnColliderDragged(ColliderPointerEvent e) { }

    public void OnColliderReleased(ColliderPointerEvent e)
    {
        Held = false;
        Transform.LocalScale = _scale;
        if (GetComponent<RigidBody>() is { } rb) { rb.Frozen = FrozenAxes.None; rb.UseGravity = true; }
    }
}
