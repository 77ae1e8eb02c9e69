using System.Globalization;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>Text helpers shared by host and module.</summary>
public static class StringExtensions
{
    /// <summary>True when the text is neither null, nor empty, nor "0".</summary>
    public static bool IsValid(this string? self) => !string.IsNullOrEmpty(self) && self != "0";

    /// <summary>The pieces between <paramref name="splitChar"/> as integers (0 for a piece that does not
    /// parse), or null for a text that is not valid.</summary>
    public static List<int>? ToListInt(this string? self, char splitChar)
    {
        if (!self.IsValid()) return null;
        var list = new List<int>();
        foreach (var piece in self!.Split(splitChar))
            list.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0);
        return list;
    }

    /// <summary>The pieces as floats (0 for a piece that does not parse), or null for a text that is not valid.</summary>
    public static List<float>? ToListFloat(this string? self, char splitChar)
    {
        if (!self.IsValid()) return null;
        var list = new List<float>();
        foreach (var piece in self!.Split(splitChar))
            list.Add(float.TryParse(piece, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v : 0f);
        return list;
    }

    /// <summary>The pieces of a valid text, empty pieces kept; for a text that is not valid, a list of the text itself.</summary>
    public static List<string?> ToList(this string? self, char splitChar) =>
        self.IsValid() ? new List<string?>(self!.Split(splitChar)) : new List<string?> { self };

    /// <summary>The address with a cache-busting "t" query value (the local time as ticks).</summary>
    public static string UrlFormat(this string url) =>
        url + (url.Contains('?') ? "&t=" : "?t=") + Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture);
}
