using System.IO.Compression;

namespace Engine.Resources;

/// <summary>
/// A resource bundle opened for reading: a zip archive whose entries are assets stored under their
/// paths below the resource root ("UI/uiLoading.prefab", "Config/Config0/Item.bytes").
/// </summary>
/// <remarks>
/// Inside a bundle an asset is found by its path, by its lookup key (the path without extension,
/// lower-cased) or by its file name without folder and extension, letter case ignored. The builder
/// refuses two assets of one bundle that share a file name, so the short name is unambiguous.
/// </remarks>
public sealed partial class AssetBundle : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly Dictionary<string, ZipArchiveEntry> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ZipArchiveEntry> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ZipArchiveEntry> _byKey = new(StringComparer.Ordinal);
    private readonly List<string> _assetPaths = new();

    private AssetBundle(string name, ZipArchive archive)
    {
        Name = name;
        _archive = archive;
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }
            _assetPaths.Add(entry.FullName);
            _byPath[entry.FullName] = entry;
            _byName.TryAdd(AssetPaths.GetAssetName(entry.FullName), entry);
            _byKey.TryAdd(AssetPaths.GetLookupKey(entry.FullName), entry);
        }
    }

    /// <summary>The bundle's name: its file name, which carries no extension.</summary>
    public string Name { get; }

    /// <summary>Paths of every asset in the bundle, in archive order.</summary>
    public IReadOnlyList<string> AssetPathList => _assetPaths;

    /// <summary>Opens a bundle file; false with a reason when it is missing or not a bundle.</summary>
    public static bool TryLoadFromFile(string filePath, out AssetBundle? bundle, out string error)
    {
        bundle = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read bundle file {filePath}: {ex.Message}";
            return false;
        }
        return TryLoadFromMemory(Path.GetFileName(filePath), bytes, out bundle, out error);
    }

    /// <summary>Opens a bundle from its bytes; false with a reason when they are not a bundle.</summary>
    public static bool TryLoadFromMemory(string name, byte[] bytes, out AssetBundle? bundle, out string error)
    {
        bundle = null;
        try
        {
            var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            bundle = new AssetBundle(name, archive);
            error = "";
            return true;
        }
        catch (InvalidDataException ex)
        {
            error = $"bundle {name} is not a valid archive: {ex.Message}";
            return false;
        }
    }

    /// <summary>Whether the bundle holds an asset of that path, lookup key or short name.</summary>
    public bool Contains(string asset) => Find(asset) is not null;

    /// <summary>
    /// The bytes of an asset named by its path, its lookup key or its file name without folder and
    /// extension; null when the bundle has no such asset or its entry cannot be read.
    /// </summary>
    public byte[]? LoadAssetBytes(string asset)
    {
        var entry = Find(asset);
        if (entry is null)
        {
            return null;
        }
        try
        {
            using var stream = entry.Open();
            // The stated length only sizes the first buffer: a damaged archive may claim any length.
            using var copy = new MemoryStream((int)Math.Clamp(entry.Length, 0, 1 << 20));
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The stored path of an asset named by path, lookup key or short name.</summary>
    public bool TryGetAssetPath(string asset, out string path)
    {
        var entry = Find(asset);
        path = entry?.FullName ?? "";
        return entry is not null;
    }

    /// <inheritdoc />
    public void Dispose() => _archive.Dispose();

    private ZipArchiveEntry? Find(string asset)
    {
        if (_byPath.TryGetValue(asset, out var entry)
            || _byKey.TryGetValue(AssetPaths.GetLookupKey(asset), out entry)
            || _byName.TryGetValue(AssetPaths.GetAssetName(asset), out entry))
        {
            return entry;
        }
        return null;
    }
}
