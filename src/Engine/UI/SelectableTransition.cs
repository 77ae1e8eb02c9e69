namespace Engine.UI;

/// <summary>How a widget shows that it is pressed, hovered or disabled.</summary>
public enum SelectableTransition
{
    /// <summary>No change.</summary>
    None,
    /// <summary>Tints the target graphic.</summary>
    ColorTint,
    /// <summary>Scales the widget down while pressed.</summary>
    Scale,
}
