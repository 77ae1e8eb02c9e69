/*
 * Derives the packaged and writable resource paths from two file roots, giving both trees the same
 * layout; paths are rebuilt on each access, so they follow the current roots.
 */
using Engine.Storage;

namespace GameInit.Framework;

/// <summary>The local resource tree: under the packaged and the writable root, "Android/" with "Ver.dis",
/// "ABAssetsInfo.dis" and the bundle folder "GameRes" (which also names the manifest bundle).</summary>
public static class AssetBundleConst
{
    public static readonly string GatewayFile = "GatewayConfig.json";
    public static readonly string VersionFile = "Ver.dis";
    public static readonly string AbAssetsInfoFile = "ABAssetsInfo.dis";
    /// <summary>
    /// Also a key in the bundle table: AssetBundleMgr.Init uses the writable set only if its table
    /// lists this name.
    /// </summary>
    public static readonly string AssetsDirectory = "GameRes";

    public static string Platform => "Android";

    /// <summary>
    /// Trailing separators are cut so that joining adds exactly one: "/data/" becomes "/data", then
    /// "/data/Android/".
    /// </summary>
    private static string Packaged => FileRoots.PackagedRoot.TrimEnd('/', '\\');
    private static string Writable => FileRoots.WritableRoot.TrimEnd('/', '\\');

    public static string StreamingAssetsPath => Packaged + "/" + Platform + "/";
    public static string StreamingABPath => StreamingAssetsPath + AssetsDirectory;
    /// <summary>
    /// Folder and manifest bundle share a name, so this ends in "GameRes/GameRes".
    /// </summary>
    public static string StreamingManifestFile => StreamingABPath + "/" + AssetsDirectory;
    public static string StreamingVersionFile => StreamingAssetsPath + VersionFile;
    public static string StreamingAbAssetFile => StreamingAssetsPath + AbAssetsInfoFile;
    public static string PersistentDataPath => Writable + "/" + Platform + "/";
    /// <summary>
    /// Has no trailing slash; Init appends one and uses the result as a prefix to recognise
    /// writable bundles.
    /// </summary>
    public static string PersistentABPath => PersistentDataPath + AssetsDirectory;
    public static string PersistentManifestFile => PersistentABPath + "/" + AssetsDirectory;
    public static string PersistentVersionFile => PersistentDataPath + VersionFile;
    public static string PersistentAbAssetFile => PersistentDataPath + AbAssetsInfoFile;
}
