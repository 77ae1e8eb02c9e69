using Engine.Core;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>The styles the debug GUI's controls use unless a call gives its own.</summary>
public sealed class GuiSkin
{
    /// <summary>The style of buttons: centred text on a dark grey box.</summary>
    public GuiStyle Button { get; set; } = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        Background = new Color(0.25f, 0.25f, 0.28f, 0.9f),
        HoverBackground = new Color(0.33f, 0.33f, 0.37f, 0.95f),
        ActiveBackground = new Color(0.15f, 0.15f, 0.17f, 0.95f),
    };

    /// <summary>The style of labels: wrapped text without a background.</summary>
    public GuiStyle Label { get; set; } = new() { WordWrap = true, Padding = 2 };

    /// <summary>The style of boxes and areas' backgrounds.</summary>
    public GuiStyle Box { get; set; } = new() { Alignment = TextAnchor.UpperCenter, Background = new Color(0, 0, 0, 0.55f) };
}
