using Engine.Core;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>How a debug GUI control looks: font size, text colour, background and alignment.</summary>
public sealed class GuiStyle
{
    /// <summary>A style with the defaults.</summary>
    public GuiStyle() { }

    /// <summary>A copy of another style.</summary>
    public GuiStyle(GuiStyle other)
    {
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Background = other.Background;
        HoverBackground = other.HoverBackground;
        ActiveBackground = other.ActiveBackground;
        Alignment = other.Alignment;
        Padding = other.Padding;
        WordWrap = other.WordWrap;
    }

    /// <summary>Text height in pixels. Default value: 14.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Text colour (multiplied by the GUI colour).</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Background, or fully transparent for none.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Background while the pointer is over the control.</summary>
    public Color HoverBackground { get; set; } = Color.Clear;

    /// <summary>Background while the control is held down.</summary>
    public Color ActiveBackground { get; set; } = Color.Clear;

    /// <summary>Where the text sits in the control.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Pixels between the control's edge and its text.</summary>
    public int Padding { get; set; } = 4;

    /// <summary>Whether long text wraps inside the control.</summary>
    public bool WordWrap { get; set; }
}
