namespace Engine.UI;

/// <summary>Changes the mesh of the UI element on the same object after it was built (vertex colours, copies).</summary>
public interface IMeshModifier
{
    /// <summary>Edits the mesh in place.</summary>
    void ModifyMesh(VertexHelper mesh);
}
