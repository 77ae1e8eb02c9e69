using Engine.Core;

namespace Engine.UI;

/// <summary>One colour of a gradient at a time from 0 to 1.</summary>
public sealed class GradientKey
{
    public Color Color = Color.White;
    public float Time;
}
