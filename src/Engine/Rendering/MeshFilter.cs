using Engine.Core;

namespace Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> of the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, or null.</summary>
    public Mesh? Mesh { get; set; }
}
