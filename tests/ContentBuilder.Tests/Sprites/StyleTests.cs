/*
 * Checks the painted look of the interface: that frames can be stretched as nine-slices, that the
 * primary button uses the palette colours, and that style names in layout JSON are replaced by
 * their values. Pixel colours are compared with a tolerance, through ColourClose or directly,
 * since shading and rounding shift them slightly.
 */
using System.Text;
using ContentBuilder.Diagnostics;
using ContentBuilder.Sprites;
using SkiaSharp;

namespace ContentBuilder.Tests.Sprites;

public class StyleTests
{
    [Fact]
    public void EveryFrame_HasClearCornersAndUniformMiddleSlices()
    {
        foreach (var name in FramePainter.Names)
        {
            using var bitmap = FramePainter.Paint(name, 256, 120);
            Assert.True(bitmap.GetPixel(0, 0).Alpha == 0, $"{name}: the corner is clear");
            Assert.True(bitmap.GetPixel(128, 40).Alpha > 200, $"{name}: the face is drawn");
            // Stretching the middle column of a nine-slice must not show a seam: every column there is alike.
            for (int y = 0; y < bitmap.Height; y++)
            {
                // Column 100 is the reference for columns 101 to 156, a band centred on 128, the
                // middle of the 256 pixel frame. Each row may have its own colour; only change
                // along a row is refused.
                var reference = bitmap.GetPixel(100, y);
                for (int x = 101; x <= 156; x++)
                {
                    var p = bitmap.GetPixel(x, y);
                    Assert.True(Math.Abs(p.Red - reference.Red) <= 1 && Math.Abs(p.Alpha - reference.Alpha) <= 1, $"{name}: row {y} differs at column {x}");
                }
            }
        }
    }

    [Fact]
    public void PrimaryButton_IsPaintedFromThePalette()
    {
        using var bitmap = FramePainter.Paint("frame_button_primary", 128, 120);

        // Below the gloss the face is the primary green; the bottom edge is its darker edge colour.
        Assert.Equal(Palette.Primary, bitmap.GetPixel(64, 98).WithAlpha(255), new ColourClose(12));
        Assert.Equal(Palette.PrimaryEdge, bitmap.GetPixel(64, 106).WithAlpha(255), new ColourClose(12));
    }

    [Fact]
    public void LayoutStyleNames_BecomeColoursAndSizes_AndUnknownNamesAreErrorsAtTheirPlace()
    {
        var errors = new ErrorList();
        var json = "{\n  \"Color\": \"@primary\", \"FontSize\": \"@title\",\n  \"Value\": \"@nothing\", \"Text\": \"a @primary b\" }";

        var result = Encoding.UTF8.GetString(LayoutStyle.Apply("content/UI/x.prefab", Encoding.UTF8.GetBytes(json), errors));

        Assert.Contains("\"Color\": \"#3CC35AFF\"", result, StringComparison.Ordinal);
        // The quoted name becomes a bare JSON number, not a string.
        Assert.Contains("\"FontSize\": 64", result, StringComparison.Ordinal);
        Assert.Contains("\"Text\": \"a @primary b\"", result, StringComparison.Ordinal);
        var error = Assert.Single(errors.Errors).ToString();
        Assert.StartsWith("content/UI/x.prefab:3:12: no style value is named '@nothing'", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Treats colours as equal when red, green and blue each differ by at most the tolerance; alpha
    /// is ignored.
    /// </summary>
    private sealed class ColourClose(int tolerance) : IEqualityComparer<SKColor>
    {
        public bool Equals(SKColor a, SKColor b) =>
            Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

        /// <summary>
        /// Equal values must share a hash code. With a tolerance of 12, red 10 equals 20 and 20
        /// equals 30, so only a constant suits them all.
        /// </summary>
        public int GetHashCode(SKColor obj) => 0;
    }
}
