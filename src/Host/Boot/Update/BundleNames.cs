using System.Text.RegularExpressions;

namespace GameInit.Framework;

/// <summary>The rule for bundle names that come from a downloaded table: letters, digits, "_", "-" and ".", neither
/// "." nor "..", and a file that stays inside the bundle folder.</summary>
public static partial class BundleNames
{
    /// <summary>Whether <paramref name="name"/> may name a file in <paramref name="folder"/>.</summary>
    public static bool IsSafe(string? name, string folder)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || !Pattern().IsMatch(name)) return false;
        var root = Path.GetFullPath(FileUtil.FormatPath(folder));
        var file = Path.GetFullPath(Path.Combine(root, name));
        return file.StartsWith(root, StringComparison.Ordinal) && file.Length > root.Length;
    }

    /// <summary>The first name of the table that breaks the rule, or null when all keep it.</summary>
    public static string? FirstUnsafe(IEnumerable<string> names, string folder)
    {
        foreach (var name in names)
            if (!IsSafe(name, folder)) return name;
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex Pattern();
}
