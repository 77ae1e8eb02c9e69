using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace GameInit.Framework;

/// <summary>
/// Maps objects to JSON text and back by their public field names (case counts). Reading takes the
/// target type only from the declared type, never from the text; members the type does not know are
/// ignored and fields without a member keep their defaults. Enumerations are numbers. Every call goes
/// through <see cref="ToJson"/> and <see cref="ToObject"/>, so a run-time redirection needs only these two.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>The settings every mapping uses (also those of the interpreted module's objects).</summary>
    internal static JsonSerializerOptions Options => s_options;

    /// <summary>The object as one JSON value, written by its run-time type.</summary>
    public static string ToJson(object? obj) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), s_options);

    /// <summary>Reads a <typeparamref name="T"/> from JSON text; throws <see cref="JsonException"/> when the text does not fit.</summary>
    public static T ToObject<T>(string json) => (T)ToObject(json, typeof(T))!;

    /// <summary>Reads an object of the declared type from JSON text.</summary>
    public static object? ToObject(string json, Type declaredType) => JsonSerializer.Deserialize(json, declaredType, s_options);
}
