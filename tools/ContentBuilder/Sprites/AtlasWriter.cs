using System.Text.Json;
using SkiaSharp;

namespace ContentBuilder.Sprites;

/// <summary>
/// Draws an atlas and writes its two assets: the texture "Atlas/&lt;name&gt;Texture.png" and the atlas
/// document "Atlas/&lt;name&gt;.spriteAtlas":
/// <c>{"name", "texture", "width", "height", "sprites": [{"name", "x", "y", "width", "height", "border": [l, b, r, t], "pivot": [0.5, 0.5]}]}</c>,
/// rectangles in texture pixels from the top-left corner.
/// </summary>
public static class AtlasWriter
{
    /// <summary>The texture asset path of an atlas.</summary>
    public static string TexturePath(string atlas) => $"Atlas/{atlas}Texture.png";

    /// <summary>The atlas asset path.</summary>
    public static string AtlasPath(string atlas) => $"Atlas/{atlas}.spriteAtlas";

    /// <summary>The PNG texture and the atlas document.</summary>
    public static (byte[] Png, byte[] Document) Write(AtlasDescription atlas)
    {
        var (rects, width, height) = AtlasPacker.Pack(atlas);
        using var texture = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(texture))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var sprite in atlas.Sprites)
            {
                using var picture = IconPainter.Paint(sprite.Drawing, sprite.Width, sprite.Height, sprite.Badge);
                var r = rects[sprite.Name];
                canvas.DrawBitmap(picture, r.Left, r.Top, new SKSamplingOptions(SKFilterMode.Nearest), null);
            }
            canvas.Flush();
        }
        byte[] png;
        using (var data = texture.Encode(SKEncodedImageFormat.Png, 100))
        {
            png = data.ToArray();
        }

        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("name", atlas.Name);
            json.WriteString("texture", TexturePath(atlas.Name));
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            json.WriteStartArray("sprites");
            foreach (var sprite in atlas.Sprites)
            {
                var r = rects[sprite.Name];
                json.WriteStartObject();
                json.WriteString("name", sprite.Name);
                json.WriteNumber("x", r.Left);
                json.WriteNumber("y", r.Top);
                json.WriteNumber("width", r.Width);
                json.WriteNumber("height", r.Height);
                json.WriteStartArray("border");
                foreach (var b in sprite.Border)
                {
                    json.WriteNumberValue(b);
                }
                json.WriteEndArray();
                json.WriteStartArray("pivot");
                json.WriteNumberValue(0.5);
                json.WriteNumberValue(0.5);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return (png, stream.ToArray());
    }
}
