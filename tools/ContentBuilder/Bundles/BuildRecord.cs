using System.Text.Json;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Bundles;

/// <summary>
/// What the last build packed: the resource-set version and every bundle's checksum, size and
/// version. Kept in the repository, so versions rise only for bundles whose bytes changed.
/// </summary>
public sealed class BuildRecord
{
    /// <summary>The version of the whole resource set ("Ver.dis"); 0 before the first build.</summary>
    public long ResourceVersion { get; private set; }

    /// <summary>The bundles of the last build by name, in its order.</summary>
    public List<BundleRecord> Bundles { get; } = new();

    /// <summary>Reads a record file; a missing file is an empty record.</summary>
    public static BuildRecord Load(string path, string displayPath, ErrorList errors)
    {
        var record = new BuildRecord();
        if (!File.Exists(path))
        {
            return record;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            record.ResourceVersion = doc.RootElement.GetProperty("resourceVersion").GetInt64();
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                record.Bundles.Add(new BundleRecord(
                    b.GetProperty("name").GetString() ?? "",
                    b.GetProperty("md5").GetString() ?? "",
                    b.GetProperty("size").GetInt64(),
                    b.GetProperty("version").GetInt64(),
                    []));
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            errors.Add(new(displayPath), $"build record is malformed: {ex.Message}");
        }
        return record;
    }

    /// <summary>
    /// Versions for this build's bundles: a bundle keeps its recorded version when its checksum is
    /// unchanged and gets the recorded version plus one otherwise (1 when new); the resource set's
    /// version rises by one when any bundle changed, appeared or went away.
    /// </summary>
    public (BuildRecord Next, bool Changed) Advance(IReadOnlyList<(string Name, string Md5, long Size, IReadOnlyList<string> Includes)> built)
    {
        var next = new BuildRecord();
        bool changed = built.Count != Bundles.Count;
        foreach (var (name, md5, size, includes) in built)
        {
            var old = Bundles.FirstOrDefault(b => b.AbName == name);
            long version = old is null ? 1 : old.AbMd5 == md5 && old.FileSize == size ? old.FileVer : old.FileVer + 1;
            changed |= old is null || old.FileVer != version;
            next.Bundles.Add(new BundleRecord(name, md5, size, version, includes));
        }
        next.ResourceVersion = changed || ResourceVersion == 0 ? ResourceVersion + 1 : ResourceVersion;
        return (next, changed || ResourceVersion == 0);
    }

    /// <summary>The record's file text (names, checksums, sizes and versions; no include lists).</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteNumber("resourceVersion", ResourceVersion);
            json.WriteStartArray("bundles");
            foreach (var b in Bundles)
            {
                json.WriteStartObject();
                json.WriteString("name", b.AbName);
                json.WriteString("md5", b.AbMd5);
                json.WriteNumber("size", b.FileSize);
                json.WriteNumber("version", b.FileVer);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
