using Engine.Resources;
using Engine.Scenes;
using GameInit.Framework;

namespace Module.Tests.Support;

/// <summary>A resource loader over text assets held in memory; with <see cref="Hold"/> set, loads wait until released.</summary>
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
        return Files.TryGetValue(path, out var bytes) ? new TextAsset(path, bytes) as T : null;
    }

    public T? LoadAssetSync<T>(string path) where T : class => null;

    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => Task.FromResult<SceneLoadOperation?>(null);

    public SceneLoadOperation UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

    public void UnloadRes(string path, bool isForce)
    {
    }
}
