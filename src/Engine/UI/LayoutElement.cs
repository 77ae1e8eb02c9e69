using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element; -1 means "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>When set, layout groups leave the element alone.</summary>
    public bool IgnoreLayout;

    public float MinWidth = -1;
    public float MinHeight = -1;
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;

    /// <summary>Share of the free space along the width that the element takes.</summary>
    public float FlexibleWidth = -1;

    /// <summary>Share of the free space along the height that the element takes.</summary>
    public float FlexibleHeight = -1;
}
