namespace ContentBuilder.Models;

/// <summary>One primitive of an item model: shape, colour "#RRGGBB(AA)", local placement (rotation in degrees) and, for a torus, the tube's share of its radius.</summary>
public sealed record ModelPart(string Shape, string Colour, double[] Position, double[] Rotation, double[] Scale, double Tube);
