using ContentBuilder.Documents;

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
    public static byte[] Write(IEnumerable<AtlasDescription> atlases) =>
        TemplateJson.Write("AtlasInfoFile", json =>
        {
            TemplateJson.StartNode(json, "AtlasInfoFile");
            json.WriteStartArray("components");
            foreach (var atlas in atlases)
            {
                TemplateJson.Component(json, "SpriteAtlasInfo", fields =>
                {
                    fields.WriteString("key", atlas.Name);
                    fields.WriteStartArray("pngNames");
                    foreach (var sprite in atlas.Sprites)
                    {
                        fields.WriteStringValue(sprite.Name);
                    }
                    fields.WriteEndArray();
                });
            }
            json.WriteEndArray();
            TemplateJson.EndLeaf(json);
        });
}
