/*
 * Imports atlas descriptions from JSON, writes the valid one as a PNG with a JSON document of
 * sprite rectangles, and compares the two. The document must agree with the decoded texture in
 * size, and its rectangles must lie inside the image, stay apart and contain something drawn.
 * Faulty descriptions must be refused with an error at the offending value or sprite.
 */
using System.Text;
using System.Text.Json;
using ContentBuilder.Diagnostics;
using ContentBuilder.Sprites;
using SkiaSharp;

namespace ContentBuilder.Tests.Sprites;

public class AtlasTests
{
    private static AtlasDescription? Import(string json, ErrorList errors) =>
        AtlasDescription.Import("Icon", "content/sprites/Icon.json", Encoding.UTF8.GetBytes(json), errors);

    [Fact]
    public void Atlas_PlacesEveryDrawnSpriteInsideTheTextureWithoutOverlap()
    {
        var errors = new ErrorList();
        // One sprite per name the painter knows, so a newly added drawing is tested without a
        // change here.
        var sprites = string.Join(",", IconPainter.Names.Select(n => $"{{\"name\": \"s_{n}\", \"drawing\": \"{n}\"}}"));
        // The sprite "wide" overrides the shared 96x96 size with 200x40 and adds a badge, so the
        // packer has to handle mixed sizes.
        var atlas = Import($"{{\"width\": 512, \"size\": [96, 96], \"sprites\": [{sprites}, {{\"name\": \"wide\", \"drawing\": \"coin\", \"badge\": \"infinite\", \"size\": [200, 40]}}]}}", errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));

        var (png, document) = AtlasWriter.Write(atlas!);

        using var doc = JsonDocument.Parse(document);
        Assert.Equal("Atlas/IconTexture.png", doc.RootElement.GetProperty("texture").GetString());
        using var texture = SKBitmap.Decode(png);
        Assert.Equal(texture.Width, doc.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(texture.Height, doc.RootElement.GetProperty("height").GetInt32());
        var rects = doc.RootElement.GetProperty("sprites").EnumerateArray()
            .Select(s => (Name: s.GetProperty("name").GetString()!, Rect: SKRectI.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32())))
            .ToList();
        // The document must list the sprites in the order of the description.
        Assert.Equal(atlas!.Sprites.Select(s => s.Name), rects.Select(r => r.Name));
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.Left >= 0 && rect.Top >= 0 && rect.Right <= texture.Width && rect.Bottom <= texture.Height, name);
            // A sprite is left out of its own comparison by name, which works because the importer
            // refuses duplicate names.
            Assert.DoesNotContain(rects, other => other.Name != name && SKRectI.Intersect(other.Rect, rect) is { IsEmpty: false });
            // Scans the middle row of the rectangle; one nearly opaque pixel is enough to show the
            // sprite was painted there.
            Assert.True(Enumerable.Range(rect.Left, rect.Width).Any(x => texture.GetPixel(x, rect.MidY).Alpha > 200), $"{name} is drawn");
        }
    }

    /// <summary>
    /// An unknown drawing is reported at its value (column 39), a duplicate at the second sprite's
    /// brace (column 48). A 128 pixel sprite is refused in a 128 pixel atlas, so fitting needs more
    /// room than the sprite itself.
    /// </summary>
    [Theory]
    [InlineData("""{"sprites": [{"name": "a", "drawing": "cat"}]}""", "content/sprites/Icon.json:1:39: no drawing is named 'cat'")]
    [InlineData("""{"sprites": [{"name": "a", "drawing": "coin"}, {"name": "a", "drawing": "star"}]}""", "content/sprites/Icon.json:1:48: sprite 'a' is listed twice")]
    [InlineData("""{"sprites": [{"name": "a", "drawing": "coin", "badge": "new"}]}""", "content/sprites/Icon.json:1:56: no badge is named 'new'")]
    [InlineData("""{"width": 128, "sprites": [{"name": "a", "drawing": "coin", "size": [128, 128]}]}""", "content/sprites/Icon.json:1:28: sprite 'a' size 128x128 must be 8 to 1024 pixels and fit the atlas width 128")]
    [InlineData("""{"sprites": [{"name": "a", "drawing": "panel", "border": [70, 0, 70, 0]}]}""", "content/sprites/Icon.json:1:14: sprite 'a' border must be non-negative and fit its size")]
    public void FaultyAtlasDescription_IsRefused(string json, string expected)
    {
        var errors = new ErrorList();

        Assert.Null(Import(json, errors));
        // Only the start of the first error is compared, so a message may continue after the
        // expected text.
        Assert.True(errors.Errors[0].ToString().StartsWith(expected, StringComparison.Ordinal), errors.Errors[0].ToString());
    }
}
