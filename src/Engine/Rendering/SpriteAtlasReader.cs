using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Reads the atlas document the content builder writes ("Atlas/&lt;name&gt;.spriteAtlas"):
/// <c>{"name", "texture", "width", "height", "sprites": [{"name", "x", "y", "width", "height", "border": [l, b, r, t]}]}</c>,
/// rectangles in texture pixels from the top-left corner.</summary>
public static class SpriteAtlasReader
{
    /// <summary>The texture asset path a document names, without reading the rest.</summary>
    /// <exception cref="FormatException">The document is not an atlas document.</exception>
    public static string ReadTexturePath(byte[] document, string origin)
    {
        using var doc = Parse(document, origin);
        return String(doc.RootElement, "texture", origin);
    }

    /// <summary>The atlas of a document over its texture; every fault names the document and the entry.</summary>
    /// <exception cref="FormatException">The document is broken or a rectangle lies outside the texture.</exception>
    public static SpriteAtlas Read(byte[] document, string origin, Texture2D texture)
    {
        using var doc = Parse(document, origin);
        var root = doc.RootElement;
        var atlas = new SpriteAtlas(String(root, "name", origin), texture);
        if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{origin}: \"sprites\" must be an array");
        int i = 0;
        foreach (var s in sprites.EnumerateArray())
        {
            string where = $"{origin}: sprite {i++}";
            var name = String(s, "name", where);
            var rect = new Rect(Number(s, "x", where), Number(s, "y", where), Number(s, "width", where), Number(s, "height", where));
            var border = Vector4.Zero;
            if (s.TryGetProperty("border", out var b))
            {
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw new FormatException($"{where} '{name}': \"border\" must be four numbers");
                var f = b.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw new FormatException($"{where} '{name}': \"border\" must be four numbers")).ToArray();
                border = new Vector4(f[0], f[1], f[2], f[3]);
            }
            try { atlas.Add(name, rect, border); }
            catch (ArgumentOutOfRangeException) { throw new FormatException($"{where} '{name}': rectangle {rect} lies outside the {texture.Width} x {texture.Height} texture"); }
        }
        return atlas;
    }

    private static JsonDocument Parse(byte[] document, string origin)
    {
        try
        {
            var doc = JsonDocument.Parse(document);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { doc.Dispose(); throw new FormatException($"{origin}: an atlas document is a JSON object"); }
            return doc;
        }
        catch (JsonException e) { throw new FormatException($"{origin}: not JSON ({e.Message})"); }
    }

    private static string String(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where}: \"{name}\" must be a text");

    private static float Number(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"{where}: \"{name}\" must be a number");
}
