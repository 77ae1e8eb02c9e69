using SkiaSharp;

namespace ContentBuilder.Sprites;

/// <summary>
/// The one palette every generated picture and every layout draws from, so icons, items, panels and texts
/// belong together. Layouts name these colours as "@name" (see <see cref="LayoutStyle"/>); the painters use
/// the same fields, so a colour is changed here and nowhere else.
/// </summary>
public static class Palette
{
    /// <summary>Night blue behind every screen.</summary>
    public static readonly SKColor BackgroundDeep = SKColor.Parse("#23386B");
    /// <summary>The lighter blue of a screen's upper half.</summary>
    public static readonly SKColor BackgroundLight = SKColor.Parse("#3E5CA8");
    /// <summary>Cream panel face.</summary>
    public static readonly SKColor PanelFace = SKColor.Parse("#FFF6E5");
    /// <summary>The darker rim of a cream panel.</summary>
    public static readonly SKColor PanelRim = SKColor.Parse("#E8CFA0");
    /// <summary>A panel laid on the dark background (92 % opaque).</summary>
    public static readonly SKColor PanelDark = SKColor.Parse("#2E3F73").WithAlpha(235);
    /// <summary>The light rim of a dark panel.</summary>
    public static readonly SKColor PanelDarkRim = SKColor.Parse("#5A74C0");
    /// <summary>Primary action (the one call to action of a screen).</summary>
    public static readonly SKColor Primary = SKColor.Parse("#3CC35A");
    /// <summary>The bottom edge of a primary button.</summary>
    public static readonly SKColor PrimaryEdge = SKColor.Parse("#279A42");
    /// <summary>Secondary action.</summary>
    public static readonly SKColor Secondary = SKColor.Parse("#3FA7F5");
    /// <summary>The bottom edge of a secondary button.</summary>
    public static readonly SKColor SecondaryEdge = SKColor.Parse("#2B7FC4");
    /// <summary>Danger and close.</summary>
    public static readonly SKColor Danger = SKColor.Parse("#F0544F");
    /// <summary>The bottom edge of a danger button.</summary>
    public static readonly SKColor DangerEdge = SKColor.Parse("#B83A36");
    /// <summary>Locked or disabled.</summary>
    public static readonly SKColor Locked = SKColor.Parse("#9AA3B5");
    /// <summary>The bottom edge of a locked button.</summary>
    public static readonly SKColor LockedEdge = SKColor.Parse("#6E7689");
    /// <summary>Coins and stars.</summary>
    public static readonly SKColor GoldFace = SKColor.Parse("#FFC83D");
    /// <summary>The highlight of gold things.</summary>
    public static readonly SKColor GoldHighlight = SKColor.Parse("#FFE79A");
    /// <summary>The edge of gold things.</summary>
    public static readonly SKColor GoldEdge = SKColor.Parse("#D9961C");
    /// <summary>The edge of orange buttons and ribbons, also the outline of their captions.</summary>
    public static readonly SKColor OrangeEdge = SKColor.Parse("#C45F10");
    /// <summary>Text on cream panels.</summary>
    public static readonly SKColor TextOnLight = SKColor.Parse("#4A3420");
    /// <summary>Text on the dark background and on buttons (with an outline of the button's edge colour).</summary>
    public static readonly SKColor TextOnDark = SKColor.Parse("#FFFFFF");
    /// <summary>The sunken track of progress bars and value plates on dark ground.</summary>
    public static readonly SKColor Track = SKColor.Parse("#1B2A55").WithAlpha(220);

    /// <summary>Coins, stars and lightning.</summary>
    public static readonly Brush Gold = new(GoldHighlight, GoldFace, SKColor.Parse("#9A5B07"));
    /// <summary>Lives, hearts, alerts.</summary>
    public static readonly Brush Red = Brush.Of("#FF8A8A", "#F0544F", "#86182A");
    /// <summary>Undo, clocks, the cool accents.</summary>
    public static readonly Brush Blue = Brush.Of("#8FD0FF", "#3FA7F5", "#17407F");
    /// <summary>Confirm buttons, leaves.</summary>
    public static readonly Brush Green = Brush.Of("#8EE89F", "#3CC35A", "#1D6427");
    /// <summary>Star box, rare things.</summary>
    public static readonly Brush Purple = Brush.Of("#D6A8FF", "#8A4FE0", "#45237F");
    /// <summary>Oranges, warm buttons.</summary>
    public static readonly Brush Orange = Brush.Of("#FFC470", "#F27A1A", "#8A3F0C");
    /// <summary>Frosting, piggy bank.</summary>
    public static readonly Brush Pink = Brush.Of("#FFC4DD", "#FF6FA5", "#9E2F5F");
    /// <summary>Wood, dough, cones.</summary>
    public static readonly Brush Brown = Brush.Of("#E8B57A", "#A8672F", "#553014");
    /// <summary>Panels and cards.</summary>
    public static readonly Brush Cream = new(PanelFace, SKColor.Parse("#F6DFB8"), SKColor.Parse("#B98A4E"));
    /// <summary>Snowflakes and frozen things.</summary>
    public static readonly Brush Ice = Brush.Of("#F2FDFF", "#93DDFB", "#2E7DA8");
    /// <summary>Metal, disabled buttons.</summary>
    public static readonly Brush Steel = Brush.Of("#F1F5F8", "#A9B5C0", "#4F5B66");
    /// <summary>Settings and other quiet buttons.</summary>
    public static readonly Brush Slate = Brush.Of("#9FB0C2", "#5D6D80", "#323C48");
    /// <summary>White faces and cream.</summary>
    public static readonly Brush White = Brush.Of("#FFFFFF", "#E4EAF0", "#6B7785");

    /// <summary>The colours layouts may name, as "@name".</summary>
    public static readonly IReadOnlyDictionary<string, SKColor> Named = new Dictionary<string, SKColor>(StringComparer.Ordinal)
    {
        ["bg_deep"] = BackgroundDeep,
        ["bg_light"] = BackgroundLight,
        ["panel"] = PanelFace,
        ["panel_rim"] = PanelRim,
        ["panel_dark"] = PanelDark,
        ["panel_dark_rim"] = PanelDarkRim,
        ["primary"] = Primary,
        ["primary_edge"] = PrimaryEdge,
        ["secondary"] = Secondary,
        ["secondary_edge"] = SecondaryEdge,
        ["danger"] = Danger,
        ["danger_edge"] = DangerEdge,
        ["locked"] = Locked,
        ["locked_edge"] = LockedEdge,
        ["gold"] = GoldFace,
        ["gold_highlight"] = GoldHighlight,
        ["gold_edge"] = GoldEdge,
        ["orange_edge"] = OrangeEdge,
        ["text_on_light"] = TextOnLight,
        ["text_on_dark"] = TextOnDark,
        ["track"] = Track,
        ["shadow"] = new SKColor(0, 0, 0, 51),
        ["pressed"] = new SKColor(230, 230, 230),
        ["clear"] = SKColors.Transparent,
    };

    /// <summary>"#RRGGBBAA" of a colour, as layouts store it.</summary>
    public static string Hex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";
}
