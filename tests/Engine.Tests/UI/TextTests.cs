/*
 * Checks text layout through the glyphs, line count and textures that a Text exposes once its mesh
 * is built. Tests create a label, change its properties, call GetMesh and then read the results,
 * so a property changed later needs another GetMesh before it is checked. Font tests that need
 * real font data read the system font file and return early where there is none.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Makes a label at the canvas origin without building its mesh, so callers can still set
    /// properties before the first GetMesh.
    /// </summary>
    private Text Label(string value, float w, float h, int size = 30)
    {
        var t = _ui.Box("Label", 0, 0, w, h).SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        return t;
    }

    [Fact]
    public void ColourTags_ColourTheirGlyphs_AndAreNotShown()
    {
        var t = Label("ab<color=#FFE800>cd</color>e", 500, 100);
        t.Color = Color.White;
        t.GetMesh();
        var glyphs = t.Glyphs;
        // Tags take no glyph index: a and b are 0 and 1, the coloured c and d are 2 and 3, and e
        // is 4.
        Assert.Equal("abcde", new string(glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(Color.White, glyphs[1].Color);
        Assert.Equal(Color.FromBytes(0xFF, 0xE8, 0x00), glyphs[2].Color);
        Assert.Equal(Color.FromBytes(0xFF, 0xE8, 0x00), glyphs[3].Color);
        Assert.Equal(Color.White, glyphs[4].Color);
    }

    [Fact]
    public void WithoutRichText_TagsAreShownAsWritten()
    {
        var t = Label("<color=red>x</color>", 2000, 100);
        t.SupportRichText = false;
        t.GetMesh();
        Assert.Equal("<color=red>x</color>".Replace(" ", ""), new string(t.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
    }

    [Fact]
    public void Wrapping_BreaksAtSpaces_AndTruncateDropsLinesThatDoNotFit()
    {
        // The height of 1000 leaves room for all the lines, so just the width of 120 shapes this
        // first layout.
        var t = Label("one two three four five six", 120, 1000);
        t.GetMesh();
        Assert.True(t.LineCount >= 3, $"{t.LineCount} lines");
        // The extra half unit allows for rounding at the right edge.
        Assert.All(t.Glyphs, g => Assert.True(g.Max.X <= 120.5f, $"glyph at {g.Max.X}"));

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.GetMesh();
        Assert.Equal(1, t.LineCount);

        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // A height of 40 holds one line at font size 30, so the wrapped lines after the first are
        // dropped and "three" goes with them.
        t.RectTransform.SizeDelta = new Vector2(120, 40);
        t.GetMesh();
        Assert.Equal(1, t.LineCount);
        var shown = new string(t.Glyphs.Select(g => (char)g.Codepoint).ToArray());
        Assert.StartsWith("one", shown);
        Assert.DoesNotContain("three", shown);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_PlacesTheLine(TextAnchor anchor, float fraction)
    {
        var t = Label("Hi", 400, 200);
        t.Alignment = anchor;
        t.GetMesh();
        float left = t.Glyphs.Min(g => g.Min.X), right = t.Glyphs.Max(g => g.Max.X);
        // Free is the width left beside the line. If the text were 30 wide, free would be 370, and
        // a centred line would start near 185.
        float free = 400 - t.PreferredWidth;
        // The first glyph's box starts after its side bearing.
        Assert.InRange(left, free * fraction - 0.5f, free * fraction + 4f);
        Assert.True(right <= 400.5f);
        // Y grows upwards, so in a box 200 high an upper line has its top above 150 and a lower
        // one below 60. The middle case is checked horizontally only.
        float top = t.Glyphs.Max(g => g.Max.Y);
        if (fraction == 0) Assert.True(top > 150, $"top {top}");
        if (fraction == 1) Assert.True(top < 60, $"top {top}");
    }

    [Fact]
    public void Fonts_LoadFromBytes_AndBadBytesAreRefused()
    {
        // This check needs no font file, so it stands before the early return and runs on every
        // machine.
        Assert.Throws<FormatException>(() => Font.FromBytes(new byte[100], "broken"));
        if (!File.Exists(Font.SystemFontPath)) return;
        var font = Font.FromBytes(File.ReadAllBytes(Font.SystemFontPath), "Copy");
        Assert.True(font.IsTrueType);
        var t = Label("Wide", 1000, 100);
        t.Font = font;
        Assert.True(t.PreferredWidth > 40);
    }

    [Fact]
    public void AFontThatGainsGlyphs_KeepsEarlierTextsDrawingFromTheirOwnGlyphs()
    {
        if (!File.Exists(Font.SystemFontPath)) return;
        var font = Font.FromBytes(File.ReadAllBytes(Font.SystemFontPath), "Fresh");
        var a = Label("abc", 500, 100);
        a.Font = font;
        a.GetMesh();
        // Kept to tell later whether the label still draws from the texture its mesh was built
        // with.
        var before = a.MainTexture;
        // The escape is the Greek capital omega, which "abc" did not need, so the shared font has
        // to gain glyphs.
        var b = Label("\u03A9 omega", 500, 100);
        b.Font = font;
        b.GetMesh();
        Assert.Contains(b.Glyphs, g => g.Codepoint == 0x03A9);
        // The new glyph set is another texture; the old text's mesh still points into the old one until rebuilt.
        Assert.Same(before, a.MainTexture);
        // Rebuilding moves the old label to the texture that the second label already uses.
        a.GetMesh();
        Assert.Same(b.MainTexture, a.MainTexture);
        Assert.NotSame(before, a.MainTexture);
    }
}
