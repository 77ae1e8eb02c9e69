using System.Text;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Resources;

/// <summary>Turns asset bytes into typed assets: text assets, templates (".prefab" documents), scene documents,
/// the bundle manifest, textures, sprite atlases and fonts, and whatever other subsystems register (audio clips).</summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, Func<AssetSource, object?>> s_decoders = new();

    static AssetDecoders()
    {
        Register(s => new TextAsset(AssetPaths.GetAssetName(s.Path), s.Bytes));
        Register(s => DocumentBuilder.BuildTemplate(SceneDocument.Parse(Encoding.UTF8.GetString(s.Bytes), s.Path)));
        Register(s => SceneDocument.Parse(Encoding.UTF8.GetString(s.Bytes), s.Path));
        Register(s => AssetBundleManifest.TryParse(s.Bytes, out var m, out var error) ? m : throw new FormatException(error));
        Register(s => Texture2D.FromImageBytes(s.Bytes, AssetPaths.GetAssetName(s.Path), Path.GetExtension(s.Path)));
        Register(s => Font.FromBytes(s.Bytes, AssetPaths.GetAssetName(s.Path)));
        Register(ReadAtlas);
        Register(s => AudioClip.FromOgg(AssetPaths.GetAssetName(s.Path), s.Bytes));
    }

    /// <summary>Registers how an asset of type <typeparamref name="T"/> is made; the decoder may throw
    /// <see cref="FormatException"/> or <see cref="DocumentException"/> for bad bytes.</summary>
    public static void Register<T>(Func<AssetSource, T?> decode) where T : class
    {
        lock (s_decoders) s_decoders[typeof(T)] = decode;
    }

    /// <summary>Decodes an asset as <paramref name="type"/>; null with an engine log error when no decoder fits
    /// or the bytes are bad.</summary>
    public static object? Decode(Type type, AssetSource source)
    {
        Func<AssetSource, object?>? decoder;
        lock (s_decoders)
        {
            if (!s_decoders.TryGetValue(type, out decoder) && type == typeof(object)) decoder = s_decoders[typeof(TextAsset)];
        }
        if (decoder is null)
        {
            EngineLog.Error($"No asset decoder for {type.Name} (asset {source.Path}).");
            return null;
        }
        try { return decoder(source); }
        catch (Exception e) when (e is FormatException or DocumentException or InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"Asset {source.Path} could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>An atlas document with its texture, which is another asset of the same bundle.</summary>
    private static SpriteAtlas ReadAtlas(AssetSource s)
    {
        var texturePath = SpriteAtlasReader.ReadTexturePath(s.Bytes, s.Path);
        var png = s.ReadOther(texturePath) ?? throw new FormatException($"{s.Path}: the atlas texture {texturePath} is not in the bundle");
        return SpriteAtlasReader.Read(s.Bytes, s.Path, Texture2D.FromImageBytes(png, AssetPaths.GetAssetName(texturePath)));
    }
}
