using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A UI text: a string in a TrueType font with size, colour, alignment, wrapping, line spacing and
/// rich-text colour tags.</summary>
public class Text : Graphic
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 24;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private readonly List<TextGlyph> _glyphs = new();

    /// <summary>The text shown.</summary>
    [Stored]
    public string Value
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; SetVerticesDirty(); } }
    }

    /// <summary>The font (the default font when none is set).</summary>
    [NotStored]
    public Font Font
    {
        get => _font ?? Font.Default;
        set { _font = value; SetVerticesDirty(); }
    }

    /// <summary>The font by name in layout documents.</summary>
    [Stored]
    private string? FontName
    {
        get => _font?.Name;
        set => Font = Font.Find(value);
    }

    /// <summary>Font size in canvas units. Default value: 24.</summary>
    public int FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = Math.Max(0, value); SetVerticesDirty(); } }
    }

    /// <summary>Where the text sits in its rectangle. Default value: upper left.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set { _alignment = value; SetVerticesDirty(); }
    }

    /// <summary>Wrapping at the right edge. Default value: wrap.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set { _horizontal = value; SetVerticesDirty(); }
    }

    /// <summary>Lines below the rectangle. Default value: truncate.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set { _vertical = value; SetVerticesDirty(); }
    }

    /// <summary>Line height as a multiple of the font's. Default value: 1.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = value; SetVerticesDirty(); }
    }

    /// <summary>Whether colour tags are read. Default value: true.</summary>
    public bool SupportRichText
    {
        get => _richText;
        set { _richText = value; SetVerticesDirty(); }
    }

    /// <summary>Number of lines shown by the last built mesh.</summary>
    public int LineCount { get; private set; }

    /// <summary>The laid-out glyphs of the last built mesh (Raylib's built-in font draws these itself).</summary>
    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;

    public override Texture2D? MainTexture => _meshFace?.Atlas ?? Font.GetFace(TextLayout.RasterSize(_fontSize, PixelScale)).Atlas;

    // The glyph set the mesh's texture coordinates belong to: a font that gains glyphs makes new sets, and the
    // mesh keeps drawing from its own until it is built again.
    private FontFace? _meshFace;

    protected override bool IsMeshStale(float canvasScale) =>
        _meshFace is not null && !ReferenceEquals(_meshFace, Font.GetFace(TextLayout.RasterSize(_fontSize, canvasScale)));

    /// <summary>The width the text needs without wrapping, in canvas units.</summary>
    public float PreferredWidth => Measure(new Rect(0, 0, 0, 0), HorizontalWrapMode.Overflow).Width;

    /// <summary>The height the text needs at the rectangle's current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var r = RectTransform.Rect;
            return Measure(new Rect(0, 0, r.Width, 0), _horizontal).Height;
        }
    }

    /// <summary>Sizes the rectangle to the text's preferred width and height.</summary>
    public override void SetNativeSize()
    {
        var rt = RectTransform;
        rt.SizeDelta = new Vector2(PreferredWidth, Measure(default, HorizontalWrapMode.Overflow).Height);
    }

    private int _measuredVersion = -1;
    private float _measuredWidth = -1, _measuredScale = -1;
    private HorizontalWrapMode _measuredWrap;
    private (float Width, float Height, int Lines) _measured;

    private (float Width, float Height, int Lines) Measure(Rect rect, HorizontalWrapMode wrap)
    {
        // Layout groups ask every frame; the answer changes only with the text's fields, width or scale.
        if (_measuredVersion == MeshVersion && _measuredWidth == rect.Width && _measuredWrap == wrap && _measuredScale == CanvasScaleOrOne())
            return _measured;
        _measured = MeasureNow(rect, wrap);
        (_measuredVersion, _measuredWidth, _measuredWrap, _measuredScale) = (MeshVersion, rect.Width, wrap, CanvasScaleOrOne());
        return _measured;
    }

    private (float Width, float Height, int Lines) MeasureNow(Rect rect, HorizontalWrapMode wrap)
    {
        var s = new TextLayout.Settings(Font, _fontSize, Color, _alignment, wrap, VerticalWrapMode.Overflow, _lineSpacing, _richText, CanvasScaleOrOne());
        return TextLayout.Layout(_text, rect, s, null);
    }

    private float CanvasScaleOrOne() => PixelScale > 0 ? PixelScale : 1f;

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        var s = new TextLayout.Settings(Font, _fontSize, Color, _alignment, _horizontal, _vertical, _lineSpacing, _richText, PixelScale);
        LineCount = TextLayout.Layout(_text, RectTransform.Rect, s, _glyphs).Lines;
        _meshFace = Font.GetFace(TextLayout.RasterSize(_fontSize, PixelScale));
        foreach (var g in _glyphs) mesh.AddQuad(g.Min, g.Max, g.Color, g.UvMin, g.UvMax);
    }
}
