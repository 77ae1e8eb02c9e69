using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.JavaBridge;

/// <summary>The Java side's JSON object ("org.json.JSONObject"): built from JSON text, which must hold an object.</summary>
[JavaClass(ClassName)]
public sealed class JavaJsonObject
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "org.json.JSONObject";

    // Written as the Java side writes it: only what JSON requires is escaped.
    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>An empty object.</summary>
    public JavaJsonObject() => Node = new JsonObject();

    /// <summary>Parses <paramref name="json"/>; text that is not a JSON object raises "org.json.JSONException".</summary>
    public JavaJsonObject(string json)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException e) { throw new JavaException("org.json.JSONException", e.Message, e); }
        Node = node as JsonObject ?? throw new JavaException("org.json.JSONException", "the text is not a JSON object");
    }

    /// <summary>The parsed object, in the order of the text.</summary>
    public JsonObject Node { get; }

    /// <summary>Number of names.</summary>
    [JavaName("length")]
    public int Length() => Node.Count;

    /// <summary>True when the name is present.</summary>
    [JavaName("has")]
    public bool Has(string name) => Node.ContainsKey(name);

    /// <summary>The value under <paramref name="name"/> as text, or the empty text.</summary>
    [JavaName("optString")]
    public string OptString(string name) => Node[name] switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s,
        var other => other.ToJsonString(WriteOptions),
    };

    /// <summary>The compact JSON text.</summary>
    [JavaName("toString")]
    public override string ToString() => Node.ToJsonString(WriteOptions);
}
