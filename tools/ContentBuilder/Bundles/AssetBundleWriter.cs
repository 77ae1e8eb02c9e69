using System.IO.Compression;

namespace ContentBuilder.Bundles;

/// <summary>
/// Writes a bundle file: a zip archive of assets under their paths, entries in ordinal path order
/// with one fixed time stamp, so equal content gives equal bytes. Pictures and sounds are already
/// compressed and are stored as they are.
/// </summary>
public static class AssetBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly string[] StoredExtensions = [".png", ".ogg"];

    /// <summary>The bytes of a bundle holding the given assets (path to bytes).</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        using var stream = new MemoryStream();
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in assets.OrderBy(a => a.Key, StringComparer.Ordinal))
            {
                var level = StoredExtensions.Contains(Path.GetExtension(path).ToLowerInvariant())
                    ? CompressionLevel.NoCompression
                    : CompressionLevel.Optimal;
                var entry = archive.CreateEntry(path, level);
                entry.LastWriteTime = FixedTime;
                using var output = entry.Open();
                output.Write(bytes);
            }
        }
        return stream.ToArray();
    }
}
