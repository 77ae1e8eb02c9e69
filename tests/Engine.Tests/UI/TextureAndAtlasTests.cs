/*
 * Checks the path from raw bytes to sprites: image decoding, reading an atlas document against its
 * texture, and lookup through the atlas registry. Images are made in memory and documents are
 * inline strings, so no asset files are needed. The registry is static and outlives a test, so
 * what a test registers it must also remove.
 */
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.UI;

public sealed class TextureAndAtlasTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void APng_DecodesWithoutAWindow_RowsFromTheTop()
    {
        // The top row is a red ramp (0, 60, 120, 180) and the bottom row is half-transparent blue.
        // Pixel (3, 0) is therefore 180 red only if rows run from the top and columns from the
        // left.
        var png = PngFixture.Make(4, 2, (x, y) => y == 0 ? ((byte)(x * 60), (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));
        var tex = Texture2D.FromImageBytes(png, "fixture");
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.FromBytes(180, 0, 0), tex.GetPixel(3, 0));
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), tex.GetPixel(0, 1));
    }

    [Fact]
    public void BrokenImageBytes_AreRefused()
    {
        Assert.Throws<FormatException>(() => Texture2D.FromImageBytes(Encoding.ASCII.GetBytes("not a png at all"), "bad"));
        // The Try form answers false and gives null where FromImageBytes throws.
        Assert.False(Texture2D.TryFromImageBytes([], "empty", out var none));
        Assert.Null(none);
        // Going through the decoder registry, undecodable bytes give null and no exception.
        Assert.Null(AssetDecoders.Decode(typeof(Texture2D), new AssetSource("Atlas/BrokenTexture.png", [1, 2, 3], _ => null)));
    }

    [Fact]
    public void AnAtlasDocument_NamesItsRectanglesAndBorders()
    {
        const string doc = """
            { "name": "Icon", "texture": "Atlas/IconTexture.png", "width": 64, "height": 32,
              "sprites": [ { "name": "icon_coin", "x": 0, "y": 0, "width": 32, "height": 32, "border": [0, 0, 0, 0], "pivot": [0.5, 0.5] },
                           { "name": "panel", "x": 32, "y": 0, "width": 32, "height": 32, "border": [8, 6, 8, 6] } ] }
            """;
        var bytes = Encoding.UTF8.GetBytes(doc);
        // The texture path is read on its own first, because Read takes a texture that is already
        // loaded.
        Assert.Equal("Atlas/IconTexture.png", SpriteAtlasReader.ReadTexturePath(bytes, "Atlas/Icon.spriteAtlas"));
        var tex = (Texture2D)AssetDecoders.Decode(typeof(Texture2D), new AssetSource("Atlas/IconTexture.png", PngFixture.Make(64, 32, (_, _) => (255, 255, 255, 255)), _ => null))!;
        var atlas = SpriteAtlasReader.Read(bytes, "Atlas/Icon.spriteAtlas", tex);
        Assert.Equal("Icon", atlas.Name);
        // Names are expected in document order. The second sprite gives no pivot, and the reader
        // accepts that.
        Assert.Equal(new[] { "icon_coin", "panel" }, atlas.SpriteNames);
        var panel = atlas.GetSprite("panel")!;
        Assert.Equal(new Rect(32, 0, 32, 32), panel.Rect);
        Assert.Equal(new System.Numerics.Vector4(8, 6, 8, 6), panel.Border);
        Assert.Same(tex, panel.Texture);
    }

    /// <summary>
    /// The cases in turn: a rectangle ending at 60 + 32 = 92 on a texture 64 wide, a missing x
    /// coordinate, a missing sprite list, an array at the root, and text cut off in mid-object.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "texture": "t", "sprites": [ { "name": "x", "x": 60, "y": 0, "width": 32, "height": 32 } ] }""", "outside")]
    [InlineData("""{ "name": "A", "texture": "t", "sprites": [ { "name": "x", "y": 0, "width": 32, "height": 32 } ] }""", "\"x\"")]
    [InlineData("""{ "name": "A", "texture": "t" }""", "sprites")]
    [InlineData("""[1, 2]""", "object")]
    [InlineData("""{ "name": """, "not JSON")]
    public void ABrokenAtlasDocument_SaysWhatIsWrong(string doc, string expected)
    {
        var e = Assert.Throws<FormatException>(() => SpriteAtlasReader.Read(Encoding.UTF8.GetBytes(doc), "Atlas/A.spriteAtlas", new Texture2D(64, 32)));
        // The message has to name the document as well as the fault, so that a content author can
        // find it.
        Assert.Contains("Atlas/A.spriteAtlas", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void SpritesInDocuments_ComeFromRegisteredAtlases()
    {
        var atlas = new SpriteAtlas("Fixture", new Texture2D(16, 16));
        atlas.Add("dot", new Rect(0, 0, 8, 8));
        SpriteAtlases.Register(atlas);
        try
        {
            Assert.Equal("dot", SpriteAtlases.GetSprite("Fixture", "dot")!.Name);
            Assert.Null(SpriteAtlases.GetSprite("Fixture", "missing"));
            Assert.Null(SpriteAtlases.GetSprite("NoSuchAtlas", "dot"));
            // The built-in atlas can be found although this test never registers it.
            Assert.NotNull(SpriteAtlases.GetSprite(SpriteAtlases.BuiltinName, "Panel"));
        }
        finally { SpriteAtlases.Unregister("Fixture"); }
    }
}
