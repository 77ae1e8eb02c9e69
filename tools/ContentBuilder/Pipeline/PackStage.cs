/*
 * Sorts the gathered assets into the plan's bundles, reporting at most one fault per asset, and
 * returns null if the context holds any error. The bundles are then built in memory, and
 * BuildRecord.Advance turns their digests, sizes and include lists into the next record, which
 * supplies the table, the version file and the result. Nothing is written until the old record has
 * loaded without errors. The disk writes keep a fixed order: record, bundles, removal of stale
 * bundles, table, version file.
 */
using System.Security.Cryptography;
using ContentBuilder.Bundles;
using Engine.Resources;

namespace ContentBuilder.Pipeline;

/// <summary>
/// Puts the gathered assets into the planned bundles, writes them with the manifest bundle, the
/// bundle table and the version file under "Android/" of the output root, and advances the build
/// record. Files whose bytes did not change are not touched; bundle files no longer planned are removed.
/// </summary>
public static class PackStage
{
    /// <summary>
    /// Publisher splits the table at '\n' and '|', so a path holding either would break into false
    /// lines or fields.
    /// </summary>
    private static readonly char[] TableSeparators = [',', '|', '\n', '\r'];

    /// <summary>Packs; null when the assets do not fit the plan (the faults are in the context).</summary>
    public static PackResult? Run(BuildContext context, BundlePlan plan, string outputRoot, string recordPath)
    {
        // Every planned bundle gets a list up front, so the lookups by bundle name below succeed
        // and a bundle without assets is still written.
        var contents = plan.Bundles.ToDictionary(b => b.Name, _ => new List<BuildAsset>());
        var paths = new Dictionary<string, BuildAsset>(StringComparer.Ordinal);
        var keys = new Dictionary<string, (BuildAsset Asset, string Bundle)>(StringComparer.Ordinal);
        foreach (var asset in context.Assets)
        {
            // The first asset keeps the path. The comparison is ordinal, so paths that differ only
            // in case pass here and are left to the lower-cased key check.
            if (!paths.TryAdd(asset.Path, asset))
            {
                context.Errors.Add(asset.Source, $"asset {asset.Path} is also made from {paths[asset.Path].Source}");
                continue;
            }
            if (asset.Path.IndexOfAny(TableSeparators) >= 0)
            {
                context.Errors.Add(asset.Source, $"asset path {asset.Path} holds a character that the bundle table uses as a separator");
                continue;
            }
            // Scenes skip this test: "Scenes/Main.scene" is listed as "Main", which is not its
            // path without extension.
            if (asset.IncludeName == AssetPaths.WithoutExtension(asset.Path)
                && AssetPaths.GetLookupKey(asset.Path) != asset.IncludeName.ToLowerInvariant())
            {
                context.Errors.Add(asset.Source, $"asset path {asset.Path} repeats its extension, so the game could not find it by its key");
                continue;
            }
            var bundle = plan.BundleFor(asset.Path);
            if (bundle is null)
            {
                context.Errors.Add(asset.Source, $"no bundle of the plan takes {asset.Path}");
                continue;
            }
            var key = asset.IncludeName.ToLowerInvariant();
            if (keys.TryGetValue(key, out var other))
            {
                context.Errors.Add(asset.Source, $"asset {asset.Path} has the same lookup key '{key}' as {other.Asset.Path} in bundle {other.Bundle}");
                continue;
            }
            // Different keys can still share a file name: "UI/Shop.prefab" and
            // "Prefabs/shop.prefab" clash if the plan puts both into one bundle, but not in
            // separate bundles.
            var clash = contents[bundle.Name].FirstOrDefault(a =>
                string.Equals(AssetPaths.GetAssetName(a.Path), AssetPaths.GetAssetName(asset.Path), StringComparison.OrdinalIgnoreCase));
            if (clash is not null)
            {
                context.Errors.Add(asset.Source, $"asset {asset.Path} has the same file name as {clash.Path} in bundle {bundle.Name}");
                continue;
            }
            // An asset is registered only after passing all checks, so a rejected one causes no
            // follow-on key or file name faults.
            keys[key] = (asset, bundle.Name);
            contents[bundle.Name].Add(asset);
        }
        if (context.Errors.HasErrors)
        {
            return null;
        }

        var files = new List<(string Name, byte[] Bytes, IReadOnlyList<string> Includes)>();
        foreach (var bundle in plan.Bundles)
        {
            var assets = contents[bundle.Name];
            var bytes = AssetBundleWriter.Write(assets.Select(a => KeyValuePair.Create(a.Path, a.Bytes)));
            // Ordinal sorting keeps the include list independent of the order in which the stages
            // added the assets.
            var includes = assets.Select(a => a.IncludeName).OrderBy(n => n, StringComparer.Ordinal).ToList();
            files.Add((bundle.Name, bytes, includes));
        }
        var manifest = AssetBundleWriter.Write([KeyValuePair.Create(AssetBundleManifest.AssetName, AssetBundleManifestWriter.Write(plan))]);
        // The manifest bundle joins the list with no includes, so it is recorded like the others
        // and survives the stale-file removal.
        files.Add((BundlePlan.ManifestBundleName, manifest, []));

        var record = BuildRecord.Load(recordPath, context.Display(recordPath), context.Errors);
        if (context.Errors.HasErrors)
        {
            return null;
        }
        var built = files.Select(f => (f.Name, Md5(f.Bytes), (long)f.Bytes.Length, f.Includes)).ToList();
        var (next, changed) = record.Advance(built);
        if (changed)
        {
            PackagedTree.WriteIfChanged(recordPath, next.ToJson());
        }

        var android = Path.Combine(outputRoot, PackagedTree.Platform);
        var bundleFolder = Path.Combine(android, PackagedTree.AssetsDirectory);
        foreach (var (name, bytes, _) in files)
        {
            PackagedTree.WriteIfChanged(Path.Combine(bundleFolder, name), bytes);
        }
        // The folder exists by now, since the manifest bundle is always among the files just
        // handed to WriteIfChanged.
        foreach (var stale in Directory.GetFiles(bundleFolder).Where(f => !files.Any(b => b.Name == Path.GetFileName(f))))
        {
            File.Delete(stale);
        }
        // The table follows the bundles it lists, and the version file comes last.
        PackagedTree.WriteIfChanged(Path.Combine(android, PackagedTree.AbAssetsInfoFile), BundleTableWriter.Write(next.Bundles));
        PackagedTree.WriteIfChanged(Path.Combine(android, PackagedTree.VersionFile), BundleTableWriter.WriteVersion(next.ResourceVersion));
        return new PackResult(next.ResourceVersion, next.Bundles);
    }

    /// <summary>The MD5 digest of bytes as lower-case hexadecimal.</summary>
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
