using System.Numerics;

namespace Engine.Models;

/// <summary>One primitive of a model: its shape, colour and place in the model.</summary>
public sealed class ModelPart
{
    /// <summary>The primitive.</summary>
    public PrimitiveShape Shape { get; set; }

    /// <summary>Vertex colour of the part. Default value: white.</summary>
    public Core.Color Color { get; set; } = Core.Color.White;

    /// <summary>Position in the model.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation in the model (Euler angles in degrees in documents).</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale of the unit primitive. Default value: (1, 1, 1).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Segments around round primitives. Default value: 12.</summary>
    public int Segments { get; set; } = 12;

    /// <summary>Tube diameter of a torus, as a share of its outer diameter. Default value: 0.3.</summary>
    public float Thickness { get; set; } = 0.3f;
}
