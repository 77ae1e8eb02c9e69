using Engine.Core;

namespace Engine.UI;

/// <summary>A colour gradient over 0 to 1 by keys, blended linearly (alpha included).</summary>
public sealed class Gradient
{
    /// <summary>The keys; they need not be sorted.</summary>
    public List<GradientKey> Keys = new();

    /// <summary>The colour at <paramref name="t"/> (clamped to the first and last key; white without keys).</summary>
    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        GradientKey? below = null, above = null;
        foreach (var k in Keys)
        {
            if (k.Time <= t && (below is null || k.Time >= below.Time)) below = k;
            if (k.Time >= t && (above is null || k.Time <= above.Time)) above = k;
        }
        if (below is null) return above!.Color;
        if (above is null || above.Time <= below.Time) return below.Color;
        return Color.Lerp(below.Color, above.Color, (t - below.Time) / (above.Time - below.Time));
    }
}
