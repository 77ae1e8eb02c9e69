using System.Text.Json;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Documents;

/// <summary>Typed reads of members of authored JSON, each refusal recorded at the member's place.</summary>
public static class JsonRead
{
    /// <summary>A required string member; null after recording the fault.</summary>
    public static string? String(JsonValue obj, string name, ErrorList errors, bool required = true)
    {
        var value = obj[name];
        if (value is null)
        {
            if (required)
            {
                errors.Add(obj.Position, $"missing member \"{name}\"");
            }
            return null;
        }
        if (value.Kind != JsonValueKind.String)
        {
            errors.Add(value.Position, $"\"{name}\" must be a string");
            return null;
        }
        return value.Text;
    }

    /// <summary>A number member, or the fallback when absent; null after recording a fault.</summary>
    public static double? Number(JsonValue obj, string name, ErrorList errors, double? fallback = null)
    {
        var value = obj[name];
        if (value is null)
        {
            if (fallback is null)
            {
                errors.Add(obj.Position, $"missing member \"{name}\"");
            }
            return fallback;
        }
        if (!value.TryGetNumber(out var number))
        {
            errors.Add(value.Position, $"\"{name}\" must be a number");
            return null;
        }
        return number;
    }

    /// <summary>An array of numbers of a given length, or the fallback when absent; null after recording a fault.</summary>
    public static double[]? Vector(JsonValue obj, string name, int length, ErrorList errors, double[]? fallback = null)
    {
        var value = obj[name];
        if (value is null)
        {
            if (fallback is null)
            {
                errors.Add(obj.Position, $"missing member \"{name}\"");
            }
            return fallback;
        }
        var numbers = new double[length];
        if (value.Kind != JsonValueKind.Array || value.Items.Count != length)
        {
            errors.Add(value.Position, $"\"{name}\" must be an array of {length} numbers");
            return null;
        }
        for (int i = 0; i < length; i++)
        {
            if (!value.Items[i].TryGetNumber(out numbers[i]))
            {
                errors.Add(value.Items[i].Position, $"\"{name}\" must be an array of {length} numbers");
                return null;
            }
        }
        return numbers;
    }

    /// <summary>An array member (empty when absent and optional); null after recording a fault.</summary>
    public static IReadOnlyList<JsonValue>? Array(JsonValue obj, string name, ErrorList errors, bool required = true)
    {
        var value = obj[name];
        if (value is null)
        {
            if (required)
            {
                errors.Add(obj.Position, $"missing member \"{name}\"");
                return null;
            }
            return [];
        }
        if (value.Kind != JsonValueKind.Array)
        {
            errors.Add(value.Position, $"\"{name}\" must be an array");
            return null;
        }
        return value.Items;
    }

    /// <summary>Strings of an array member (empty when absent); null after recording a fault.</summary>
    public static IReadOnlyList<string>? Strings(JsonValue obj, string name, ErrorList errors, bool required = false)
    {
        var items = Array(obj, name, errors, required);
        if (items is null)
        {
            return null;
        }
        var result = new List<string>();
        foreach (var item in items)
        {
            if (item.Kind != JsonValueKind.String)
            {
                errors.Add(item.Position, $"\"{name}\" must hold strings");
                return null;
            }
            result.Add(item.Text);
        }
        return result;
    }

    /// <summary>Refuses members of an object other than the given ones (a misspelt key would otherwise be ignored).</summary>
    public static void OnlyMembers(JsonValue obj, ErrorList errors, params string[] allowed)
    {
        foreach (var (key, value) in obj.Members.Where(m => !allowed.Contains(m.Key)))
        {
            errors.Add(value.Position, $"unknown member \"{key}\"; expected {string.Join(", ", allowed)}");
        }
    }

    /// <summary>A colour "#RRGGBB" or "#RRGGBBAA" as 0xAARRGGBB.</summary>
    public static bool TryParseColour(string text, out uint argb)
    {
        argb = 0;
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var raw))
        {
            return false;
        }
        argb = text.Length == 7 ? 0xFF000000u | raw : (raw >> 8) | (raw << 24);
        return true;
    }
}
