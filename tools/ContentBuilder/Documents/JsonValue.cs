using System.Globalization;
using System.Text;
using System.Text.Json;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Documents;

/// <summary>
/// A JSON value that remembers where it stands in its file, so that checks of authored documents
/// can name the line and column of what they refuse.
/// </summary>
public sealed class JsonValue
{
    private JsonValue(JsonValueKind kind, SourcePosition position)
    {
        Kind = kind;
        Position = position;
    }

    /// <summary>The kind of value.</summary>
    public JsonValueKind Kind { get; }

    /// <summary>Where the value starts.</summary>
    public SourcePosition Position { get; }

    /// <summary>Members of an object in file order (empty otherwise).</summary>
    public List<KeyValuePair<string, JsonValue>> Members { get; } = new();

    /// <summary>Items of an array (empty otherwise).</summary>
    public List<JsonValue> Items { get; } = new();

    /// <summary>The text of a string, or the literal text of a number.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The member of that name, or null (also for a value that is not an object).</summary>
    public JsonValue? this[string name] => Members.FirstOrDefault(m => m.Key == name).Value;

    /// <summary>The number as a double; false for a value that is not a number.</summary>
    public bool TryGetNumber(out double value)
    {
        value = 0;
        return Kind == JsonValueKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Parses a document that must be an object; null after recording why it is not.</summary>
    public static JsonValue? ParseObject(string displayPath, byte[] utf8, ErrorList errors, string what)
    {
        var root = Parse(displayPath, utf8, errors);
        if (root is not null && root.Kind != JsonValueKind.Object)
        {
            errors.Add(root.Position, $"{what} is a JSON object");
            return null;
        }
        return root;
    }

    /// <summary>Parses a document; null after recording the syntax error.</summary>
    public static JsonValue? Parse(string displayPath, byte[] utf8, ErrorList errors)
    {
        if (Utf8Text.FirstInvalid(displayPath, utf8) is { } invalid)
        {
            errors.Add(invalid, "not valid UTF-8 text");
            return null;
        }
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }
        int offset = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        var reader = new Utf8JsonReader(utf8.AsSpan(offset), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read())
            {
                errors.Add(new(displayPath, 1, 1), "document is empty");
                return null;
            }
            var root = ReadValue(ref reader, displayPath, lineStarts, offset, utf8);
            if (reader.Read())
            {
                errors.Add(PositionOf(displayPath, lineStarts, (int)reader.TokenStartIndex + offset, utf8), "text after the document");
                return null;
            }
            return root;
        }
        catch (JsonException ex)
        {
            errors.Add(new(displayPath, (int)(ex.LineNumber ?? 0) + 1, (int)(ex.BytePositionInLine ?? 0) + 1), $"not valid JSON: {FirstSentence(ex.Message)}");
            return null;
        }
    }

    private static string FirstSentence(string message)
    {
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }
        return message;
    }

    private static SourcePosition PositionOf(string file, List<int> lineStarts, int byteIndex, byte[] utf8)
    {
        int line = lineStarts.BinarySearch(byteIndex);
        if (line < 0)
        {
            line = ~line - 1;
        }
        var column = Encoding.UTF8.GetCharCount(utf8, lineStarts[line], byteIndex - lineStarts[line]) + 1;
        return new SourcePosition(file, line + 1, column);
    }

    private static JsonValue ReadValue(ref Utf8JsonReader reader, string file, List<int> lineStarts, int offset, byte[] utf8)
    {
        var position = PositionOf(file, lineStarts, (int)reader.TokenStartIndex + offset, utf8);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = new JsonValue(JsonValueKind.Object, position);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString() ?? "";
                    reader.Read();
                    obj.Members.Add(new(name, ReadValue(ref reader, file, lineStarts, offset, utf8)));
                }
                return obj;
            case JsonTokenType.StartArray:
                var array = new JsonValue(JsonValueKind.Array, position);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    array.Items.Add(ReadValue(ref reader, file, lineStarts, offset, utf8));
                }
                return array;
            case JsonTokenType.String:
                return new JsonValue(JsonValueKind.String, position) { Text = reader.GetString() ?? "" };
            case JsonTokenType.Number:
                return new JsonValue(JsonValueKind.Number, position) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonValue(JsonValueKind.True, position);
            case JsonTokenType.False:
                return new JsonValue(JsonValueKind.False, position);
            default:
                return new JsonValue(JsonValueKind.Null, position);
        }
    }
}
