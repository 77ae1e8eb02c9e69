using ContentBuilder.Diagnostics;

namespace ContentBuilder.Sprites;

/// <summary>One sprite to draw: its name, the drawing and badge, its size in pixels, its nine-slice border (left, bottom, right, top) and its source.</summary>
public sealed record SpriteDescription(string Name, string Drawing, string? Badge, int Width, int Height, int[] Border, SourcePosition Position);
