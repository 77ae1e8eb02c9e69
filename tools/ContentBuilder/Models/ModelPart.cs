namespace ContentBuilder.Models;

/// <summary>One primitive of an item model: shape, colour "#RRGGBB(AA)", local placement (rotation as Euler angles in degrees), segments around round shapes and a torus's tube thickness.</summary>
public sealed record ModelPart(string Shape, string Color, double[] Position, double[] Rotation, double[] Scale, int Segments, double Thickness);
