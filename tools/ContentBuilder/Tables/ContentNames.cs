namespace ContentBuilder.Tables;

/// <summary>The names outside the tables that cells may refer to.</summary>
public sealed class ContentNames
{
    /// <summary>Layout names, "UI/" + name + ".prefab" being the asset.</summary>
    public HashSet<string> Layouts { get; } = new(StringComparer.Ordinal);

    /// <summary>Item model names, "Prefabs/Items/" + name + ".prefab" being the asset.</summary>
    public HashSet<string> Models { get; } = new(StringComparer.Ordinal);

    /// <summary>Sprite names by atlas name.</summary>
    public Dictionary<string, HashSet<string>> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether an atlas holds a sprite.</summary>
    public bool HasSprite(string atlas, string sprite) => Sprites.TryGetValue(atlas, out var names) && names.Contains(sprite);
}
