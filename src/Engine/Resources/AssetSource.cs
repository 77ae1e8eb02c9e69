namespace Engine.Resources;

/// <summary>What a decoder is given: the asset's stored path, its bytes, and a way to read another asset of the
/// same bundle (an atlas's texture).</summary>
public sealed class AssetSource(string path, byte[] bytes, Func<string, byte[]?> readOther)
{
    /// <summary>The asset's path below the resource root, with extension.</summary>
    public string Path { get; } = path;

    /// <summary>The stored bytes.</summary>
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes of another asset of the same bundle by path, or null.</summary>
    public byte[]? ReadOther(string path) => readOther(path);
}
