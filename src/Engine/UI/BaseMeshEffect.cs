using Engine.Core;

namespace Engine.UI;

/// <summary>A component that edits the mesh of the graphic on its object each time that mesh is built
/// (gradients, outlines, shadows). Enabling, disabling or changing a field rebuilds the mesh.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, or null.</summary>
    protected Graphic? TargetGraphic => GetComponent<Graphic>();

    /// <summary>Edits the mesh in place; called only while the effect is enabled and active.</summary>
    public abstract void ModifyMesh(VertexHelper mesh);

    protected internal override void OnEnabled() => TargetGraphic?.SetVerticesDirty();

    protected internal override void OnDisabled() => TargetGraphic?.SetVerticesDirty();
}
