using System.Text.Json;

namespace Engine.Resources;

/// <summary>
/// The dependency manifest of a set of bundles: for every bundle its direct dependencies and all of
/// them (transitive, each once, nearest first). Stored as the asset "AssetBundleManifest" of the
/// manifest bundle.
/// </summary>
public sealed class AssetBundleManifest
{
    /// <summary>The asset name under which the manifest bundle holds the manifest.</summary>
    public const string AssetName = "AssetBundleManifest";

    private static readonly string[] None = [];
    private readonly Dictionary<string, (string[] Direct, string[] All)> _bundles;
    private readonly string[] _names;

    private AssetBundleManifest(Dictionary<string, (string[] Direct, string[] All)> bundles, string[] names)
    {
        _bundles = bundles;
        _names = names;
    }

    /// <summary>Every bundle the manifest lists, in its order.</summary>
    public IReadOnlyList<string> GetAllAssetBundles() => _names;

    /// <summary>The bundles that a bundle names itself; empty for an unknown bundle.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string bundleName) =>
        _bundles.TryGetValue(bundleName, out var deps) ? deps.Direct : None;

    /// <summary>All bundles that a bundle needs, directly or through others; empty for an unknown bundle.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundleName) =>
        _bundles.TryGetValue(bundleName, out var deps) ? deps.All : None;

    /// <summary>Reads a manifest document; false with a reason when it is malformed.</summary>
    public static bool TryParse(byte[] json, out AssetBundleManifest? manifest, out string error)
    {
        manifest = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var bundles = new Dictionary<string, (string[], string[])>(StringComparer.Ordinal);
            var names = new List<string>();
            foreach (var item in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString() ?? "";
                if (name.Length == 0 || !bundles.TryAdd(name, (ReadNames(item, "direct"), ReadNames(item, "all"))))
                {
                    error = $"manifest lists an empty or repeated bundle name '{name}'";
                    return false;
                }
                names.Add(name);
            }
            manifest = new AssetBundleManifest(bundles, names.ToArray());
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            error = $"manifest is malformed: {ex.Message}";
            return false;
        }
    }

    private static string[] ReadNames(JsonElement item, string property) =>
        item.GetProperty(property).EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
}
