using Engine.Core;

namespace Engine.Rendering;

/// <summary>A TrueType font for UI texts and the debug GUI. Glyphs are rasterised on the CPU for each pixel
/// size that is drawn, so texts stay crisp at any scale; without a font file Raylib's built-in font is used.</summary>
public sealed class Font
{
    /// <summary>Where the system's DejaVu Sans is looked for.</summary>
    public const string SystemFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static Font? s_default;
    private static readonly Dictionary<string, Font> s_named = new(StringComparer.Ordinal);
    private readonly byte[]? _ttf;
    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly HashSet<int> _extraCodepoints = new();
    private readonly HashSet<int> _missing = new();

    private Font(string name, byte[]? ttf)
    {
        Name = name;
        _ttf = ttf;
    }

    /// <summary>The font's name.</summary>
    public string Name { get; }

    /// <summary>True when glyphs come from a TrueType file (false for Raylib's built-in font).</summary>
    public bool IsTrueType => _ttf is not null;

    /// <summary>The default UI font: DejaVu Sans when installed, else Raylib's built-in font.</summary>
    public static Font Default => s_default ??= LoadDefault();

    /// <summary>Called for a font name that is not registered (the resource system loads "Fonts/" + name).</summary>
    public static Func<string, Font?>? Loader { get; set; }

    /// <summary>A font from TrueType bytes (a file or a bundle's asset).</summary>
    /// <exception cref="FormatException">The bytes are not a TrueType font.</exception>
    public static Font FromBytes(byte[] ttf, string name)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        if (ttf.Length < 12) throw new FormatException($"font '{name}' is too short to be a TrueType font");
        var font = new Font(name, ttf);
        // Rasterise once now so that a broken file fails here and not while drawing.
        if (font.GetFace(16).GlyphCount == 0) throw new FormatException($"font '{name}' has no readable glyphs");
        return font;
    }

    /// <summary>Registers a font under its name for layout documents.</summary>
    public static void Register(Font font)
    {
        lock (s_named) s_named[font.Name] = font;
    }

    /// <summary>The font of that name: registered, loaded through <see cref="Loader"/>, or the default font for
    /// an empty name, "Default" or an unknown one (which is logged).</summary>
    public static Font Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "Default" || name == Default.Name) return Default;
        lock (s_named)
            if (s_named.TryGetValue(name, out var f)) return f;
        var loaded = Loader?.Invoke(name);
        if (loaded is not null)
        {
            Register(loaded);
            return loaded;
        }
        EngineLog.Warning($"Font '{name}' not found; the default font is used.");
        return Default;
    }

    private static Font LoadDefault()
    {
        if (File.Exists(SystemFontPath))
        {
            try { return FromBytes(File.ReadAllBytes(SystemFontPath), "DejaVuSans"); }
            catch (Exception e) when (e is IOException or FormatException) { EngineLog.Warning($"{SystemFontPath}: {e.Message}; the built-in font is used."); }
        }
        return new Font("Builtin", null);
    }

    /// <summary>The glyphs at a pixel size (cached per size).</summary>
    internal FontFace GetFace(int pixelSize)
    {
        // Sizes outside this range are drawn from the nearest one, scaled.
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        lock (_faces)
        {
            if (_faces.TryGetValue(pixelSize, out var face)) return face;
            face = _ttf is null ? FontFace.Builtin(pixelSize) : FontFace.Rasterise(_ttf, pixelSize, _extraCodepoints);
            _faces[pixelSize] = face;
            return face;
        }
    }

    /// <summary>Asks for glyphs beyond the usual Latin set; faces are rasterised again when the font has them.</summary>
    internal void RequestCodepoint(int codepoint)
    {
        if (_ttf is null) return;
        lock (_faces)
        {
            if (_missing.Contains(codepoint) || !_extraCodepoints.Add(codepoint)) return;
            var probe = FontFace.Rasterise(_ttf, 8, new HashSet<int> { codepoint }, onlyThese: true);
            if (!probe.Has(codepoint))
            {
                _extraCodepoints.Remove(codepoint);
                _missing.Add(codepoint);
                return;
            }
            _faces.Clear();
        }
    }

    public override string ToString() => $"Font {Name}";
}
