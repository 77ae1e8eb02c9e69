namespace ContentBuilder.Pipeline;

/// <summary>Names of the packaged resource tree below a root: "Android/Ver.dis", "Android/ABAssetsInfo.dis", "Android/GameRes/...".</summary>
public static class PackagedTree
{
    /// <summary>The platform folder below every root.</summary>
    public const string Platform = "Android";

    /// <summary>The version file.</summary>
    public const string VersionFile = "Ver.dis";

    /// <summary>The bundle table.</summary>
    public const string AbAssetsInfoFile = "ABAssetsInfo.dis";

    /// <summary>The bundle folder, and the name of the manifest bundle.</summary>
    public const string AssetsDirectory = "GameRes";

    /// <summary>The user-group table of the update server.</summary>
    public const string GatewayFile = "GatewayConfig.json";

    /// <summary>The ending of a detached signature file beside a signed file.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>Writes a file only when its bytes differ, creating its folder; true when it was written.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return false;
        }
        // A bare file name lives in the current folder, which has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return true;
    }
}
