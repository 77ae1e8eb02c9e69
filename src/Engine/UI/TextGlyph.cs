using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One laid-out glyph of a text: its box in the text's own space, its atlas coordinates and its colour.</summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax, Color Color);
