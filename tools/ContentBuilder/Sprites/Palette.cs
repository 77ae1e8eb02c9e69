namespace ContentBuilder.Sprites;

/// <summary>The one palette every generated picture draws from, so icons, items and panels belong together.</summary>
public static class Palette
{
    /// <summary>Coins, stars and lightning.</summary>
    public static readonly Brush Gold = Brush.Of("#FFE878", "#F5A623", "#9A5B07");
    /// <summary>Lives, hearts, alerts.</summary>
    public static readonly Brush Red = Brush.Of("#FF8A8A", "#E0354B", "#86182A");
    /// <summary>Undo, clocks, the cool accents.</summary>
    public static readonly Brush Blue = Brush.Of("#7FDBFF", "#2F86E8", "#17407F");
    /// <summary>Confirm buttons, leaves.</summary>
    public static readonly Brush Green = Brush.Of("#A6F07A", "#3DB54A", "#1D6427");
    /// <summary>Star box, rare things.</summary>
    public static readonly Brush Purple = Brush.Of("#D6A8FF", "#8A4FE0", "#45237F");
    /// <summary>Oranges, warm buttons.</summary>
    public static readonly Brush Orange = Brush.Of("#FFC470", "#F27A1A", "#8A3F0C");
    /// <summary>Frosting, piggy bank.</summary>
    public static readonly Brush Pink = Brush.Of("#FFC4DD", "#FF6FA5", "#9E2F5F");
    /// <summary>Wood, dough, cones.</summary>
    public static readonly Brush Brown = Brush.Of("#E8B57A", "#A8672F", "#553014");
    /// <summary>Panels and cards.</summary>
    public static readonly Brush Cream = Brush.Of("#FFF8E8", "#F6DFB8", "#B98A4E");
    /// <summary>Snowflakes and frozen things.</summary>
    public static readonly Brush Ice = Brush.Of("#F2FDFF", "#93DDFB", "#2E7DA8");
    /// <summary>Metal, disabled buttons.</summary>
    public static readonly Brush Steel = Brush.Of("#F1F5F8", "#A9B5C0", "#4F5B66");
    /// <summary>Settings and other quiet buttons.</summary>
    public static readonly Brush Slate = Brush.Of("#9FB0C2", "#5D6D80", "#323C48");
    /// <summary>White faces and cream.</summary>
    public static readonly Brush White = Brush.Of("#FFFFFF", "#E4EAF0", "#6B7785");
}
