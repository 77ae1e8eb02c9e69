namespace Engine.Models;

/// <summary>The primitives a model description is made of. Each has unit size around its origin: a box of edge
/// 1, a sphere of diameter 1, a cylinder and a cone of diameter 1 and height 1 along Y, a capsule of diameter 1
/// and height 2 along Y, and a torus of diameter 1 around Y whose tube is <see cref="ModelPart.Thickness"/> thick.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Torus,
}
