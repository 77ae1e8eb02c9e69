namespace Engine.UI;

/// <summary>What a content size fitter sizes an axis to.</summary>
public enum FitMode
{
    /// <summary>Leaves the axis alone.</summary>
    Unconstrained,
    /// <summary>The minimum size.</summary>
    MinSize,
    /// <summary>The preferred size (a layout group's content, a text's size).</summary>
    PreferredSize,
}
