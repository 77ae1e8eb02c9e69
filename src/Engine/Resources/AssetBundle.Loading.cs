using Engine.Core;
using Engine.Tasks;

namespace Engine.Resources;

public sealed partial class AssetBundle
{
    private readonly Dictionary<(string, Type), object?> _loaded = new();
    private bool _unloaded;

    /// <summary>True once <see cref="Unload"/> ran; the bundle yields no more assets.</summary>
    public bool IsUnloaded => _unloaded;

    /// <summary>Opens a bundle file; null (and an engine log error) when it is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string filePath)
    {
        if (TryLoadFromFile(filePath, out var bundle, out var error)) return bundle;
        EngineLog.Error($"AssetBundle.LoadFromFile: {error}");
        return null;
    }

    /// <summary>Opens a bundle file, reading it off the frame loop; completes on the frame loop.</summary>
    public static async Task<AssetBundle?> LoadFromFileAsync(string filePath)
    {
        byte[]? bytes;
        string? readError = null;
        try { bytes = await OffLoopWork.ReadAllBytesAsync(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            readError = $"cannot read bundle file {filePath}: {e.Message}";
        }
        if (bytes is null)
        {
            EngineLog.Error($"AssetBundle.LoadFromFileAsync: {readError}");
            return null;
        }
        if (TryLoadFromMemory(Path.GetFileName(filePath), bytes, out var bundle, out var error)) return bundle;
        EngineLog.Error($"AssetBundle.LoadFromFileAsync: {error}");
        return null;
    }

    /// <summary>The asset named by path, lookup key or short name, as <typeparamref name="T"/>; the same object
    /// for every call while the bundle is loaded. Null when the bundle lacks it or its bytes are bad (logged).</summary>
    /// <exception cref="InvalidCastException">The asset is of another type than <typeparamref name="T"/>.</exception>
    public T? LoadAsset<T>(string asset) where T : class => LoadAsset(asset, typeof(T)) as T;

    /// <summary>The asset as <paramref name="type"/> (see <see cref="LoadAsset{T}"/>).</summary>
    /// <exception cref="InvalidCastException">The asset is of another type than <paramref name="type"/>.</exception>
    public object? LoadAsset(string asset, Type type)
    {
        if (_unloaded || !TryGetAssetPath(asset, out var path)) return null;
        // An asset of another type is refused before anything is read or kept.
        type = AssetDecoders.Resolve(type, path);
        if (_loaded.TryGetValue((path, type), out var cached)) return cached;
        var bytes = LoadAssetBytes(path);
        var made = bytes is null ? null : AssetDecoders.Decode(type, new AssetSource(path, bytes, LoadAssetBytes));
        _loaded[(path, type)] = made;
        return made;
    }

    /// <summary>Loads an asset asynchronously; the result arrives on the frame loop at the next frame. An asset of
    /// another type fails the task with the <see cref="InvalidCastException"/> of <see cref="LoadAsset{T}"/>.</summary>
    public async Task<T?> LoadAssetAsync<T>(string asset) where T : class
    {
        await Task.Yield();
        return LoadAsset<T>(asset);
    }

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects made from it
    /// (templates) are destroyed as well; otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var o in _loaded.Values)
                if (o is EngineObject eo && GameEngine.Current is not null) EngineObject.DestroyImmediate(eo);
        }
        _loaded.Clear();
        Dispose();
    }
}
