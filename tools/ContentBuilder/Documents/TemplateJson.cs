using System.Text.Json;

namespace ContentBuilder.Documents;

/// <summary>Writes generated template documents in the shape the document check reads: one root node with name, active flag, layer, transform, components and children.</summary>
public static class TemplateJson
{
    private static readonly double[] Zero = [0, 0, 0];
    private static readonly double[] One = [1, 1, 1];

    /// <summary>A whole template of one root node; <paramref name="writeRoot"/> writes the node's members after its head.</summary>
    public static byte[] Write(string name, Action<Utf8JsonWriter> writeRoot)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartArray("nodes");
            writeRoot(json);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Opens a node and writes its name, active flag, layer (0 unless given) and a plain transform.</summary>
    public static void StartNode(Utf8JsonWriter json, string name, double[]? position = null, double[]? rotation = null, double[]? scale = null, int layer = 0)
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteBoolean("active", true);
        json.WriteNumber("layer", layer);
        json.WriteStartObject("transform");
        json.WriteString("type", "Transform");
        WriteVector(json, "LocalPosition", position ?? Zero);
        WriteVector(json, "LocalRotation", rotation ?? Zero); // three numbers: Euler angles in degrees
        WriteVector(json, "LocalScale", scale ?? One);
        json.WriteEndObject();
    }

    /// <summary>Writes one component with its stored fields.</summary>
    public static void Component(Utf8JsonWriter json, string type, Action<Utf8JsonWriter> writeFields)
    {
        json.WriteStartObject();
        json.WriteString("type", type);
        json.WriteStartObject("fields");
        writeFields(json);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>Closes a node that has no children.</summary>
    public static void EndLeaf(Utf8JsonWriter json)
    {
        json.WriteStartArray("children");
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Writes a named array of numbers.</summary>
    public static void WriteVector(Utf8JsonWriter json, string name, double[] v)
    {
        json.WriteStartArray(name);
        foreach (var x in v)
        {
            json.WriteNumberValue(x);
        }
        json.WriteEndArray();
    }
}
