using System.Security.Cryptography;
using System.Text.Json;

namespace GameInit.Framework;

/// <summary>The signed release record of an update tree ("Release.json" beside the index files): the application
/// version, the resource version and the SHA-256 digests of "Ver.dis", "ABAssetsInfo.dis" and
/// "GatewayConfig.json". One signature over it ties the three files of one release together.</summary>
public sealed class ReleaseRecord
{
    /// <summary>The record's file name on the update server.</summary>
    public const string FileName = "Release.json";

    private readonly Dictionary<string, string> _digests;

    private ReleaseRecord(string appVersion, long resourceVersion, Dictionary<string, string> digests)
    {
        AppVersion = appVersion;
        ResourceVersion = resourceVersion;
        _digests = digests;
    }

    /// <summary>The application version the release was published for.</summary>
    public string AppVersion { get; }

    /// <summary>The resource-set version that the release's "Ver.dis" holds.</summary>
    public long ResourceVersion { get; }

    /// <summary>Reads a record; null with the reason when it is not one (each of the three digests is required).</summary>
    public static ReleaseRecord? Parse(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("AppVersion", out var app) || app.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("ResourceVersion", out var res) || !res.TryGetInt64(out var resourceVersion)
                || !root.TryGetProperty("Files", out var files) || files.ValueKind != JsonValueKind.Object)
            {
                error = "it lacks AppVersion, ResourceVersion or Files";
                return null;
            }
            var digests = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in files.EnumerateObject())
                if (file.Value.ValueKind == JsonValueKind.String) digests[file.Name] = file.Value.GetString()!;
            foreach (var required in new[] { AssetBundleConst.VersionFile, AssetBundleConst.AbAssetsInfoFile, AssetBundleConst.GatewayFile })
            {
                if (!digests.TryGetValue(required, out var d) || d.Length != 64)
                {
                    error = "it names no SHA-256 digest of " + required;
                    return null;
                }
            }
            return new ReleaseRecord(app.GetString()!, resourceVersion, digests);
        }
        catch (JsonException e)
        {
            error = "it is not JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Whether <paramref name="bytes"/> are the file <paramref name="file"/> of this release.</summary>
    public bool Matches(string file, byte[] bytes) =>
        _digests.TryGetValue(file, out var expected)
        && string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), expected, StringComparison.OrdinalIgnoreCase);
}
