using System.Text;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Resources;

/// <summary>Turns asset bytes into typed assets: text assets, templates (".prefab" documents), scene documents,
/// the bundle manifest, textures, sprite atlases and fonts, and whatever other subsystems register (audio clips).</summary>
/// <remarks>
/// An asset's kind is told by its stored path (its extension; the manifest by its name), as the content builder
/// packs it. Each decoder says which kinds it reads, so a load tells an asset of another type, a type error for
/// the caller, from an asset of the right kind whose bytes are bad, which is logged and gives null.
/// </remarks>
public static class AssetDecoders
{
    private sealed record Entry(Type Type, Func<string, bool> Reads, Func<AssetSource, object?> Decode);

    // In registration order: a request for object takes the first decoder that reads the asset.
    private static readonly List<Entry> s_decoders = new();

    static AssetDecoders()
    {
        Register(s => new TextAsset(AssetPaths.GetAssetName(s.Path), s.Bytes), ".bytes", ".txt", ".json", ".csv", ".xml");
        Register(s => DocumentBuilder.BuildTemplate(SceneDocument.Parse(Encoding.UTF8.GetString(s.Bytes), s.Path)), ".prefab");
        Register(s => SceneDocument.Parse(Encoding.UTF8.GetString(s.Bytes), s.Path), ".scene", ".prefab");
        Register(IsManifest, s => AssetBundleManifest.TryParse(s.Bytes, out var m, out var error) ? m : throw new FormatException(error));
        Register(s => Texture2D.FromImageBytes(s.Bytes, AssetPaths.GetAssetName(s.Path), Path.GetExtension(s.Path)), ".png", ".jpg", ".jpeg");
        Register(s => Font.FromBytes(s.Bytes, AssetPaths.GetAssetName(s.Path)), ".ttf", ".otf");
        Register(ReadAtlas, ".spriteatlas");
        Register(s => AudioClip.FromOgg(AssetPaths.GetAssetName(s.Path), s.Bytes), ".ogg");
    }

    /// <summary>Registers how an asset of type <typeparamref name="T"/> is made from the assets whose extension is
    /// one of <paramref name="extensions"/> (letter case ignored); see <see cref="Register{T}(Func{string, bool}, Func{AssetSource, T})"/>.</summary>
    public static void Register<T>(Func<AssetSource, T?> decode, params string[] extensions) where T : class
    {
        var kinds = new HashSet<string>(extensions, StringComparer.OrdinalIgnoreCase);
        Register(path => kinds.Contains(Path.GetExtension(path)), decode);
    }

    /// <summary>Registers how an asset of type <typeparamref name="T"/> is made, replacing an earlier decoder of
    /// that type. <paramref name="reads"/> tells by an asset's stored path whether it is of a kind the decoder
    /// reads; <paramref name="decode"/> may throw <see cref="FormatException"/> or
    /// <see cref="DocumentException"/> for bad bytes of such an asset.</summary>
    public static void Register<T>(Func<string, bool> reads, Func<AssetSource, T?> decode) where T : class
    {
        lock (s_decoders)
        {
            s_decoders.RemoveAll(e => e.Type == typeof(T));
            s_decoders.Add(new Entry(typeof(T), reads, decode));
        }
    }

    /// <summary>Decodes an asset as <paramref name="type"/> (<see cref="object"/>: as the first type that reads
    /// it); null with one engine log error when its bytes are bad.</summary>
    /// <exception cref="InvalidCastException">The asset is not of that type: no decoder of the type reads its kind.</exception>
    public static object? Decode(Type type, AssetSource source)
    {
        var entry = Find(type, source.Path);
        try { return entry.Decode(source); }
        catch (Exception e) when (e is FormatException or DocumentException or InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"Asset {source.Path} could not be read as {entry.Type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The type an asset at <paramref name="path"/> is decoded to when asked for as <paramref name="type"/>:
    /// the type itself, or for <see cref="object"/> the asset's own type.</summary>
    /// <exception cref="InvalidCastException">The asset is not of that type.</exception>
    public static Type Resolve(Type type, string path) => Find(type, path).Type;

    private static Entry Find(Type type, string path)
    {
        var entry = TryFind(type, path);
        if (entry is not null) return entry;
        string? kind = null;
        lock (s_decoders)
        {
            foreach (var e in s_decoders)
                if (e.Reads(path)) { kind = e.Type.Name; break; }
        }
        throw new InvalidCastException(kind is null
            ? $"Asset {path} is of no known kind and cannot be loaded as {type.Name}."
            : $"Asset {path} is of type {kind}, not {type.Name}.");
    }

    private static Entry? TryFind(Type type, string path)
    {
        lock (s_decoders)
        {
            foreach (var e in s_decoders)
                if ((e.Type == type || type == typeof(object)) && e.Reads(path)) return e;
        }
        return null;
    }

    private static bool IsManifest(string path) => path == AssetBundleManifest.AssetName;

    /// <summary>An atlas document with its texture, which is another asset of the same bundle.</summary>
    private static SpriteAtlas ReadAtlas(AssetSource s)
    {
        var texturePath = SpriteAtlasReader.ReadTexturePath(s.Bytes, s.Path);
        var png = s.ReadOther(texturePath) ?? throw new FormatException($"{s.Path}: the atlas texture {texturePath} is not in the bundle");
        return SpriteAtlasReader.Read(s.Bytes, s.Path, Texture2D.FromImageBytes(png, AssetPaths.GetAssetName(texturePath)));
    }
}
