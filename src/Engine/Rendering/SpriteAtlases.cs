using Engine.Core;

namespace Engine.Rendering;

/// <summary>The sprite atlases known by name. The resource system installs <see cref="Loader"/>; the generated
/// atlas "Builtin" (plain UI shapes) is always available.</summary>
public static class SpriteAtlases
{
    /// <summary>The name of the generated atlas of plain shapes.</summary>
    public const string BuiltinName = "Builtin";

    private static readonly Dictionary<string, SpriteAtlas> s_atlases = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>Called for an atlas that is not registered; returns it or null. Set by the resource system.</summary>
    public static Func<string, SpriteAtlas?>? Loader { get; set; }

    /// <summary>Registers (or replaces) an atlas under its name.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        lock (s_lock) s_atlases[atlas.Name] = atlas;
    }

    /// <summary>Forgets an atlas.</summary>
    public static void Unregister(string name)
    {
        lock (s_lock) s_atlases.Remove(name);
    }

    /// <summary>The atlas of that name: registered, loaded through <see cref="Loader"/>, or the built-in one; null
    /// when none is found.</summary>
    public static SpriteAtlas? Find(string name)
    {
        lock (s_lock)
        {
            if (s_atlases.TryGetValue(name, out var a)) return a;
        }
        var loaded = Loader?.Invoke(name);
        if (loaded is null && name == BuiltinName) loaded = BuiltinAtlas.Create();
        if (loaded is not null) lock (s_lock) s_atlases[name] = loaded;
        return loaded;
    }

    /// <summary>A new sprite from a named atlas; logs and returns null when the atlas or the sprite is missing.</summary>
    public static Sprite? GetSprite(string atlas, string sprite)
    {
        var a = Find(atlas);
        if (a is null)
        {
            EngineLog.Error($"Sprite atlas '{atlas}' not found (sprite '{sprite}').");
            return null;
        }
        var s = a.GetSprite(sprite);
        if (s is null) EngineLog.Error($"Sprite '{sprite}' not found in atlas '{atlas}'.");
        return s;
    }
}
