namespace ContentBuilder.Sprites;

/// <summary>The font sizes of every screen, in canvas units of the 768 × 1366 reference; layouts name them as "@name".</summary>
public static class TypeScale
{
    /// <summary>The one hero number of a screen (the level on the home screen).</summary>
    public const int Display = 96;
    /// <summary>Screen titles.</summary>
    public const int Title = 64;
    /// <summary>Panel headings and big numbers.</summary>
    public const int Heading = 44;
    /// <summary>Button captions.</summary>
    public const int Button = 40;
    /// <summary>Body text and figures in plates.</summary>
    public const int Body = 32;
    /// <summary>Captions under icons and small labels.</summary>
    public const int Caption = 24;
    /// <summary>Counts on badges; the smallest size on any screen.</summary>
    public const int Badge = 22;

    /// <summary>The sizes layouts may name, as "@name".</summary>
    public static readonly IReadOnlyDictionary<string, int> Named = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["display"] = Display,
        ["title"] = Title,
        ["heading"] = Heading,
        ["button"] = Button,
        ["body"] = Body,
        ["caption"] = Caption,
        ["badge"] = Badge,
    };
}
