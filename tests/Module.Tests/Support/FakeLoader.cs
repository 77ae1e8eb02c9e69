using Engine.Resources;
using Engine.Scenes;
using GameInit.Framework;

namespace Module.Tests.Support;

/// <summary>A resource loader over asset bytes held in memory: text assets as they are, other types (audio clips,
/// templates) through the engine's asset decoders; with <see cref="Hold"/> set, asynchronous loads wait until released.</summary>
public sealed class FakeLoader : IResourceLoader
{
    private readonly List<TaskCompletionSource> _held = new();

    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public List<string> Loaded { get; } = new();

    public bool Hold { get; set; }

    /// <summary>Lets the loads held now go on (loads they start are held again).</summary>
    public void ReleaseAll()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var gate in held)
        {
            gate.SetResult();
        }
    }

    public bool AssetExists(string path) => Files.ContainsKey(path);

    public async Task<T?> LoadAssetAsync<T>(string path) where T : class
    {
        Loaded.Add(path);
        if (Hold)
        {
            var gate = new TaskCompletionSource();
            _held.Add(gate);
            await gate.Task;
        }
        return Decode<T>(path);
    }

    public T? LoadAssetSync<T>(string path) where T : class => Decode<T>(path);

    private T? Decode<T>(string path) where T : class
    {
        if (!Files.TryGetValue(path, out var bytes)) return null;
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object)) return new TextAsset(path, bytes) as T;
        return AssetDecoders.Decode(typeof(T), new AssetSource(path, bytes, other => Files.GetValueOrDefault(other))) as T;
    }

    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => Task.FromResult<SceneLoadOperation?>(null);

    public SceneLoadOperation UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

    public void UnloadRes(string path, bool isForce)
    {
    }
}
