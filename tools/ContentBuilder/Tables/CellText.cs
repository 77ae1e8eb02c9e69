/*
 * Parses table cells in the invariant culture, so the result does not depend on the machine's
 * locale. The public TryParse methods read single values, while ParseGrammar splits composed
 * cells, tests the pieces with those methods and returns the integers to be checked as references.
 * From ParseGrammar, null means malformed text and an empty list means well-formed text with
 * nothing to check.
 */
using System.Globalization;

namespace ContentBuilder.Tables;

/// <summary>Parsing of cell texts as the game reads them.</summary>
public static class CellText
{
    /// <summary>
    /// Neither group separators nor decimal points are allowed: " -5 " parses, "1,000" and "5.0" do
    /// not.
    /// </summary>
    private const NumberStyles IntegerStyle =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>A decimal integer with optional sign and white space around it.</summary>
    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite decimal number with "." as the decimal point.</summary>
    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"true", "false", "1" or "0", letter case and surrounding white space ignored.</summary>
    public static bool TryParseBool(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1":
                value = true;
                return true;
            case "false" or "0":
                value = false;
                return true;
            default:
                // The value is also false on failure, so only the return value tells bad text from
                // a real "false".
                value = false;
                return false;
        }
    }

    /// <summary>
    /// The integers that a cell of a grammar names for reference checks (pair keys, list entries);
    /// null with a reason when the text does not follow the grammar.
    /// </summary>
    public static IReadOnlyList<int>? ParseGrammar(CellGrammar grammar, string text, out string reason)
    {
        reason = "";
        switch (grammar)
        {
            case CellGrammar.Text:
                return Array.Empty<int>();
            case CellGrammar.PairList:
                // Both texts need this early exit, because splitting them yields one part without
                // a bar, which TryParsePair refuses.
                if (text.Length == 0 || text == "0")
                {
                    return Array.Empty<int>();
                }
                var keys = new List<int>();
                foreach (var part in text.Split(','))
                {
                    // "10003|5,10004|2" gives 10003 and 10004; the second numbers are tested but
                    // dropped. The first bad part, such as the empty one after a trailing comma,
                    // rejects the whole cell.
                    if (!TryParsePair(part, out var key, out _))
                    {
                        reason = $"pair list '{text}': part '{part}' is not integer|integer";
                        return null;
                    }
                    keys.Add(key);
                }
                return keys;
            case CellGrammar.Pair:
                if (!TryParsePair(text, out var item, out _))
                {
                    reason = $"pair '{text}' is not integer|integer";
                    return null;
                }
                return [item];
            case CellGrammar.NumberList:
                // Unlike in a pair list, "0" is an ordinary entry here and yields the number 0.
                if (text.Length == 0)
                {
                    return Array.Empty<int>();
                }
                var numbers = new List<int>();
                foreach (var part in text.Split(','))
                {
                    if (!TryParseInt(part, out var n))
                    {
                        reason = $"number list '{text}': part '{part}' is not an integer";
                        return null;
                    }
                    numbers.Add(n);
                }
                return numbers;
            case CellGrammar.VectorComma or CellGrammar.VectorBar:
                var separator = grammar == CellGrammar.VectorComma ? ',' : '|';
                var parts = text.Split(separator);
                if (parts.Length != 3 || !parts.All(p => TryParseFloat(p, out _)))
                {
                    reason = $"vector '{text}' is not three numbers joined by '{separator}'";
                    return null;
                }
                // The components are decimals, not ids, so there is nothing to return for
                // reference checks.
                return Array.Empty<int>();
            default:
                throw new ArgumentOutOfRangeException(nameof(grammar));
        }
    }

    private static bool TryParsePair(string text, out int key, out int value)
    {
        // Both outputs need a value before the return, as the && chain may stop before either
        // parse runs. They mean something only when the result is true: "5|x" fails with key
        // already set to 5.
        value = 0;
        var pieces = text.Split('|');
        key = 0;
        return pieces.Length == 2 && TryParseInt(pieces[0], out key) && TryParseInt(pieces[1], out value);
    }
}
