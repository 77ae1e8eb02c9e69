using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element; -1 means "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>When set, layout groups leave the element alone.</summary>
    public bool IgnoreLayout;

    /// <summary>Smallest width a layout group gives the element.</summary>
    public float MinWidth = -1;

    /// <summary>Smallest height a layout group gives the element.</summary>
    public float MinHeight = -1;

    /// <summary>Width the element asks for.</summary>
    public float PreferredWidth = -1;

    /// <summary>Height the element asks for.</summary>
    public float PreferredHeight = -1;

    /// <summary>Share of the free space along the width that the element takes.</summary>
    public float FlexibleWidth = -1;

    /// <summary>Share of the free space along the height that the element takes.</summary>
    public float FlexibleHeight = -1;
}
