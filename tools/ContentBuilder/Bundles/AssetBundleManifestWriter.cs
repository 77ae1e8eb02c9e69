using System.Text.Json;

namespace ContentBuilder.Bundles;

/// <summary>
/// Writes the dependency manifest document that the manifest bundle holds as "AssetBundleManifest":
/// every bundle with its direct and all dependencies.
/// </summary>
public static class AssetBundleManifestWriter
{
    /// <summary>The manifest of the planned bundles, in plan order.</summary>
    public static byte[] Write(BundlePlan plan)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteStartArray("bundles");
            foreach (var bundle in plan.Bundles)
            {
                json.WriteStartObject();
                json.WriteString("name", bundle.Name);
                WriteNames(json, "direct", plan.DirectDependencies(bundle.Name));
                WriteNames(json, "all", plan.AllDependencies(bundle.Name));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteNames(Utf8JsonWriter json, string name, IReadOnlyList<string> names)
    {
        json.WriteStartArray(name);
        foreach (var n in names)
        {
            json.WriteStringValue(n);
        }
        json.WriteEndArray();
    }
}
