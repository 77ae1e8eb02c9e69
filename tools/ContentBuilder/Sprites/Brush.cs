using SkiaSharp;

namespace ContentBuilder.Sprites;

/// <summary>A fill gradient from top to bottom with its outline colour.</summary>
public readonly record struct Brush(SKColor Top, SKColor Bottom, SKColor Line)
{
    /// <summary>A brush from three "#RRGGBB" texts.</summary>
    public static Brush Of(string top, string bottom, string line) => new(SKColor.Parse(top), SKColor.Parse(bottom), SKColor.Parse(line));
}
