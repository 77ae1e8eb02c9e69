using System.Text;

namespace Engine.Resources;

/// <summary>An asset read as raw bytes (tables, the module image, JSON settings).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    /// <summary>The asset's name (file name without folder and extension).</summary>
    public string Name { get; } = name;

    /// <summary>The stored bytes, exactly as packed.</summary>
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}
