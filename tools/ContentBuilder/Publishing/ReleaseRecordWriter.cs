using System.Security.Cryptography;
using System.Text.Json;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Publishing;

/// <summary>
/// Writes the release record of an update tree: one JSON object naming the application version, the resource
/// version and the SHA-256 digests (lower-case hexadecimal) of "Ver.dis", "ABAssetsInfo.dis" and
/// "GatewayConfig.json". Signing this one file signs the whole release; the game reads it with its release
/// record reader.
/// </summary>
public static class ReleaseRecordWriter
{
    /// <summary>The record's file name beside the index files.</summary>
    public const string FileName = "Release.json";

    /// <summary>The record's bytes: UTF-8 without a byte-order mark.</summary>
    public static byte[] Write(string appVersion, long resourceVersion, byte[] version, byte[] table, byte[] gateway)
    {
        var record = new SortedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["AppVersion"] = appVersion,
            ["ResourceVersion"] = resourceVersion,
            ["Files"] = new SortedDictionary<string, string>(StringComparer.Ordinal)
            {
                [PackagedTree.VersionFile] = Digest(version),
                [PackagedTree.AbAssetsInfoFile] = Digest(table),
                [PackagedTree.GatewayFile] = Digest(gateway),
            },
        };
        return JsonSerializer.SerializeToUtf8Bytes(record, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The SHA-256 digest of bytes as the record holds it.</summary>
    public static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
