using System.Text.RegularExpressions;
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;

namespace ContentBuilder.Bundles;

/// <summary>
/// Which asset folders go into which bundle, and which bundles depend on which. An asset goes into
/// the bundle of the longest folder that contains it.
/// </summary>
public sealed partial class BundlePlan
{
    /// <summary>The manifest bundle's name, which no planned bundle may take.</summary>
    public const string ManifestBundleName = "GameRes";

    private BundlePlan(IReadOnlyList<BundlePlanEntry> bundles) => Bundles = bundles;

    /// <summary>The planned bundles in plan order.</summary>
    public IReadOnlyList<BundlePlanEntry> Bundles { get; }

    /// <summary>
    /// Reads a plan document <c>{"bundles":[{"name":"ui","folders":["UI"],"dependencies":["atlas"]}]}</c>;
    /// refuses bad or repeated names, a folder planned twice, unknown dependencies and cycles.
    /// </summary>
    public static BundlePlan? Import(string displayPath, byte[] json, ErrorList errors)
    {
        var root = JsonValue.ParseObject(displayPath, json, errors, "a bundle plan");
        if (root is null)
        {
            return null;
        }
        var items = JsonRead.Array(root, "bundles", errors);
        if (items is null)
        {
            return null;
        }
        int before = errors.Errors.Count;
        JsonRead.OnlyMembers(root, errors, "bundles");
        var entries = new List<BundlePlanEntry>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            JsonRead.OnlyMembers(item, errors, "name", "folders", "dependencies");
            var name = JsonRead.String(item, "name", errors);
            var itemFolders = JsonRead.Strings(item, "folders", errors, required: true);
            var deps = JsonRead.Strings(item, "dependencies", errors);
            if (name is null || itemFolders is null || deps is null)
            {
                continue;
            }
            if (!NamePattern().IsMatch(name) || string.Equals(name, ManifestBundleName, StringComparison.OrdinalIgnoreCase))
            {
                errors.Add(item.Position, $"bundle name '{name}' must be flat (letters, digits, '_', '-') and not {ManifestBundleName}");
            }
            else if (!names.Add(name))
            {
                errors.Add(item.Position, $"bundle '{name}' is planned twice");
            }
            foreach (var folder in itemFolders)
            {
                if (folder.Length == 0 || folder.StartsWith('/') || folder.EndsWith('/') || !folders.Add(folder))
                {
                    errors.Add(item.Position, $"folder '{folder}' is empty, not relative, or planned twice");
                }
            }
            entries.Add(new BundlePlanEntry(name, itemFolders, deps, item.Position));
        }
        foreach (var entry in entries)
        {
            foreach (var dep in entry.Dependencies.Where(d => !entries.Any(e => e.Name == d)))
            {
                errors.Add(entry.Position, $"bundle '{entry.Name}' depends on unknown bundle '{dep}'");
            }
        }
        var plan = new BundlePlan(entries);
        if (errors.Errors.Count == before)
        {
            foreach (var entry in entries)
            {
                if (plan.AllDependencies(entry.Name).Contains(entry.Name))
                {
                    errors.Add(entry.Position, $"bundle '{entry.Name}' depends on itself through its dependencies");
                }
            }
        }
        return errors.Errors.Count == before ? plan : null;
    }

    /// <summary>The bundle that takes an asset path, or null when no planned folder contains it.</summary>
    public BundlePlanEntry? BundleFor(string assetPath)
    {
        BundlePlanEntry? best = null;
        int bestLength = -1;
        foreach (var entry in Bundles)
        {
            foreach (var folder in entry.Folders)
            {
                if (assetPath.StartsWith(folder + "/", StringComparison.Ordinal) && folder.Length > bestLength)
                {
                    best = entry;
                    bestLength = folder.Length;
                }
            }
        }
        return best;
    }

    /// <summary>All dependencies of a bundle, direct ones first, then theirs, each once.</summary>
    public IReadOnlyList<string> AllDependencies(string bundle)
    {
        var result = new List<string>();
        var queue = new Queue<string>(DirectDependencies(bundle));
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            if (result.Contains(next))
            {
                continue;
            }
            result.Add(next);
            foreach (var dep in DirectDependencies(next))
            {
                queue.Enqueue(dep);
            }
        }
        return result;
    }

    /// <summary>The dependencies a bundle names itself.</summary>
    public IReadOnlyList<string> DirectDependencies(string bundle) =>
        Bundles.FirstOrDefault(b => b.Name == bundle)?.Dependencies ?? [];

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex NamePattern();
}
