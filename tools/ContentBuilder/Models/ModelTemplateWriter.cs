using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Writes an item model as the template "Prefabs/Items/&lt;name&gt;.prefab": a root node named after
/// the model with one child per part, each placed by its transform and carrying a "PrimitiveMesh"
/// component with the shape, colour and tube.
/// </summary>
public static class ModelTemplateWriter
{
    /// <summary>The asset path of a model's template.</summary>
    public static string AssetPath(string model) => $"Prefabs/Items/{model}.prefab";

    /// <summary>The template document.</summary>
    public static byte[] Write(ModelDescription model)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("name", model.Name);
            json.WriteStartArray("nodes");
            json.WriteStartObject();
            WriteNodeHead(json, model.Name, [0, 0, 0], [0, 0, 0], [1, 1, 1]);
            json.WriteStartArray("components");
            json.WriteEndArray();
            json.WriteStartArray("children");
            for (int i = 0; i < model.Parts.Count; i++)
            {
                var part = model.Parts[i];
                json.WriteStartObject();
                WriteNodeHead(json, $"Part{i}", part.Position, part.Rotation, part.Scale);
                json.WriteStartArray("components");
                json.WriteStartObject();
                json.WriteString("type", "PrimitiveMesh");
                json.WriteStartObject("fields");
                json.WriteString("shape", ModelDescription.Shapes[part.Shape]);
                json.WriteString("colour", part.Colour);
                json.WriteNumber("tube", part.Tube);
                json.WriteEndObject();
                json.WriteEndObject();
                json.WriteEndArray();
                json.WriteStartArray("children");
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteNodeHead(Utf8JsonWriter json, string name, double[] position, double[] rotation, double[] scale)
    {
        json.WriteString("name", name);
        json.WriteBoolean("active", true);
        json.WriteNumber("layer", 0);
        json.WriteStartObject("transform");
        json.WriteString("type", "Transform");
        WriteVector(json, "localPosition", position);
        WriteVector(json, "localEulerAngles", rotation);
        WriteVector(json, "localScale", scale);
        json.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter json, string name, double[] v)
    {
        json.WriteStartArray(name);
        foreach (var x in v)
        {
            json.WriteNumberValue(x);
        }
        json.WriteEndArray();
    }
}
