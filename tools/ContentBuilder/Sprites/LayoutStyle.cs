using System.Text;
using System.Text.RegularExpressions;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Sprites;

/// <summary>
/// Lets layouts name the shared style instead of repeating its values: a JSON string that is exactly
/// "@name" becomes the palette colour of that name ("#RRGGBBAA") or the type-scale size of that name
/// (a bare number). An unknown name is a build error at its place, so a layout cannot drift from the style.
/// </summary>
public static partial class LayoutStyle
{
    [GeneratedRegex("\"@([A-Za-z0-9_]+)\"")]
    private static partial Regex Token();

    /// <summary>The names a layout may use.</summary>
    public static IEnumerable<string> Names => Palette.Named.Keys.Concat(TypeScale.Named.Keys);

    /// <summary>The document with every style name replaced by its value; unknown names are recorded as errors and left as they stand.</summary>
    public static byte[] Apply(string displayPath, byte[] json, ErrorList errors)
    {
        var text = Encoding.UTF8.GetString(json);
        if (!text.Contains("\"@", StringComparison.Ordinal))
        {
            return json;
        }
        var result = Token().Replace(text, match =>
        {
            var name = match.Groups[1].Value;
            if (Palette.Named.TryGetValue(name, out var colour))
            {
                return "\"" + Palette.Hex(colour) + "\"";
            }
            if (TypeScale.Named.TryGetValue(name, out var size))
            {
                return size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            var (line, column) = Place(text, match.Index);
            errors.Add(new SourcePosition(displayPath, line, column), $"no style value is named '@{name}'; names: {string.Join(", ", Names)}");
            return match.Value;
        });
        return Encoding.UTF8.GetBytes(result);
    }

    private static (int Line, int Column) Place(string text, int index)
    {
        int line = 1, start = 0;
        for (int i = 0; i < index; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                start = i + 1;
            }
        }
        return (line, index - start + 1);
    }
}
