using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A texture plus named rectangles; <see cref="GetSprite"/> makes a new sprite object per request.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, (Rect Rect, Vector4 Border)> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    /// <summary>An atlas over <paramref name="texture"/> without entries.</summary>
    public SpriteAtlas(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture;
    }

    /// <summary>The atlas's name ("Icon", "Items" ...).</summary>
    public string Name { get; }

    /// <summary>The atlas texture.</summary>
    public Texture2D Texture { get; }

    /// <summary>Number of named rectangles.</summary>
    public int SpriteCount => _names.Count;

    /// <summary>The entry names in the order added.</summary>
    public IReadOnlyList<string> SpriteNames => _names;

    /// <summary>Adds or replaces a named rectangle (pixels from the top left) with optional slice borders.</summary>
    public void Add(string name, Rect rect, Vector4 border = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > Texture.Width || rect.YMax > Texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"atlas '{Name}': '{name}' rectangle {rect} lies outside the texture");
        if (!_entries.ContainsKey(name)) _names.Add(name);
        _entries[name] = (rect, border);
    }

    /// <summary>True when the atlas has an entry of that name.</summary>
    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>A new sprite for the named entry, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (!_entries.TryGetValue(name, out var e)) return null;
        return Sprite.Create(Texture, e.Rect, name, e.Border);
    }

    /// <summary>New sprites for every entry, in the order added.</summary>
    public Sprite[] GetSprites()
    {
        var list = new Sprite[_names.Count];
        for (int i = 0; i < list.Length; i++) list[i] = GetSprite(_names[i])!;
        return list;
    }
}
