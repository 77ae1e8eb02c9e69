using System.Text.Json;

namespace ContentBuilder.Sprites;

/// <summary>
/// Writes the atlas index template "Atlas/AtlasInfoFile.prefab": one root node carrying one
/// "SpriteAtlasInfo" component per atlas, with the atlas name as "key" and its sprite names as "pngNames".
/// </summary>
public static class AtlasIndexWriter
{
    /// <summary>The asset path of the index.</summary>
    public const string AssetPath = "Atlas/AtlasInfoFile.prefab";

    /// <summary>The index document for atlases in the given order.</summary>
    public static byte[] Write(IEnumerable<AtlasDescription> atlases)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("name", "AtlasInfoFile");
            json.WriteStartArray("nodes");
            json.WriteStartObject();
            json.WriteString("name", "AtlasInfoFile");
            json.WriteBoolean("active", true);
            json.WriteNumber("layer", 0);
            json.WriteStartObject("transform");
            json.WriteString("type", "Transform");
            json.WriteEndObject();
            json.WriteStartArray("components");
            foreach (var atlas in atlases)
            {
                json.WriteStartObject();
                json.WriteString("type", "SpriteAtlasInfo");
                json.WriteStartObject("fields");
                json.WriteString("key", atlas.Name);
                json.WriteStartArray("pngNames");
                foreach (var sprite in atlas.Sprites)
                {
                    json.WriteStringValue(sprite.Name);
                }
                json.WriteEndArray();
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("children");
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }
}
