namespace Engine.Resources;

/// <summary>Text rules for asset paths below the resource root.</summary>
public static class AssetPaths
{
    /// <summary>
    /// The lookup key of an asset path: every occurrence of its extension text removed, the rest
    /// lower-cased ("UI/uiLoading.prefab" gives "ui/uiloading").
    /// </summary>
    public static string GetLookupKey(string assetPath)
    {
        var extension = Path.GetExtension(assetPath);
        var stem = extension.Length == 0 ? assetPath : assetPath.Replace(extension, "", StringComparison.Ordinal);
        return stem.ToLowerInvariant();
    }

    /// <summary>The path without its final extension, letter case kept ("UI/uiLoading").</summary>
    public static string WithoutExtension(string assetPath)
    {
        var extension = Path.GetExtension(assetPath);
        return extension.Length == 0 ? assetPath : assetPath[..^extension.Length];
    }

    /// <summary>The file name without folder and extension ("uiLoading"), by which a bundle finds an asset.</summary>
    public static string GetAssetName(string assetPath)
    {
        var slash = assetPath.LastIndexOf('/');
        return WithoutExtension(slash < 0 ? assetPath : assetPath[(slash + 1)..]);
    }
}
