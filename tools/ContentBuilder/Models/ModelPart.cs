namespace ContentBuilder.Models;

/// <summary>One primitive of an item model: shape, colour "#RRGGBB(AA)", local placement (rotation in degrees),
/// segments around round shapes and, for a torus, the tube's share of its diameter.</summary>
public sealed record ModelPart(string Shape, string Color, double[] Position, double[] Rotation, double[] Scale, int Segments, double Thickness);
