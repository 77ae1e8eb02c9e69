using System.Text;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Resources;

/// <summary>Turns asset bytes into typed assets: text assets, templates (".prefab" documents), the bundle
/// manifest, and whatever other subsystems register (sprite atlases, fonts, audio clips).</summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, Func<string, byte[], object?>> s_decoders = new();

    static AssetDecoders()
    {
        Register<TextAsset>((path, bytes) => new TextAsset(AssetPaths.GetAssetName(path), bytes));
        Register<SceneObject>((path, bytes) => DocumentBuilder.BuildTemplate(SceneDocument.Parse(Encoding.UTF8.GetString(bytes), path)));
        Register<SceneDocument>((path, bytes) => SceneDocument.Parse(Encoding.UTF8.GetString(bytes), path));
        Register<AssetBundleManifest>((path, bytes) =>
            AssetBundleManifest.TryParse(bytes, out var m, out var error) ? m : throw new FormatException($"{path}: {error}"));
    }

    /// <summary>Registers how an asset of type <typeparamref name="T"/> is made from its path and bytes; the
    /// decoder may throw <see cref="FormatException"/> or <see cref="DocumentException"/> for bad bytes.</summary>
    public static void Register<T>(Func<string, byte[], T?> decode) where T : class
    {
        lock (s_decoders) s_decoders[typeof(T)] = decode;
    }

    /// <summary>True when assets of <paramref name="type"/> can be decoded.</summary>
    public static bool CanDecode(Type type)
    {
        lock (s_decoders) return s_decoders.ContainsKey(type) || (type == typeof(object));
    }

    /// <summary>Decodes <paramref name="bytes"/> stored at <paramref name="path"/> as <paramref name="type"/>;
    /// null with an engine log error when no decoder fits or the bytes are bad.</summary>
    public static object? Decode(Type type, string path, byte[] bytes)
    {
        Func<string, byte[], object?>? decoder;
        lock (s_decoders)
        {
            if (!s_decoders.TryGetValue(type, out decoder) && type == typeof(object))
                decoder = s_decoders[typeof(TextAsset)];
        }
        if (decoder is null)
        {
            EngineLog.Error($"No asset decoder for {type.Name} (asset {path}).");
            return null;
        }
        try { return decoder(path, bytes); }
        catch (Exception e) when (e is FormatException or DocumentException or InvalidDataException)
        {
            EngineLog.Error($"Asset {path} could not be read as {type.Name}: {e.Message}");
            return null;
        }
    }
}
