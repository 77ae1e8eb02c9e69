using ContentBuilder.Diagnostics;

namespace ContentBuilder.Pipeline;

/// <summary>
/// One asset ready to pack: its path below the resource root with extension, the entry the bundle
/// table lists for it (the path without extension; a scene's bare name), its bytes and its source.
/// </summary>
public sealed record BuildAsset(string Path, string IncludeName, byte[] Bytes, SourcePosition Source)
{
    /// <summary>An asset whose table entry is its path without extension.</summary>
    public BuildAsset(string path, byte[] bytes, SourcePosition source)
        : this(path, Engine.Resources.AssetPaths.WithoutExtension(path), bytes, source)
    {
    }
}
