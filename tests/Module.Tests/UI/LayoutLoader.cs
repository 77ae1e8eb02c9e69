/*
 * Serves layouts by exact path from a dictionary and lists each asynchronous request in Loaded.
 * While Hold is set, a load waits on its own gate until ReleaseAll opens it; otherwise its task is
 * complete on return.
 */
using Engine.Resources;
using Engine.Scenes;
using GameInit.Framework;

namespace Module.Tests.UI;

/// <summary>A resource loader of layout documents held in memory; with <see cref="Hold"/> set, loads wait until released.</summary>
public sealed class LayoutLoader : IResourceLoader
{
    private readonly List<TaskCompletionSource> _held = new();

    public Dictionary<string, SceneDocument> Layouts { get; } = new(StringComparer.Ordinal);

    public List<string> Loaded { get; } = new();

    public bool Hold { get; set; }

    /// <summary>Lets the loads held now go on.</summary>
    public void ReleaseAll()
    {
        // The list is copied and emptied first because SetResult can run the waiting load's
        // continuation at once, and that may start another held load.
        var held = _held.ToArray();
        _held.Clear();
        foreach (var gate in held) gate.SetResult();
    }

    public bool AssetExists(string path) => Layouts.ContainsKey(path);

    public async Task<T?> LoadAssetAsync<T>(string path) where T : class
    {
        Loaded.Add(path);
        if (Hold)
        {
            var gate = new TaskCompletionSource();
            _held.Add(gate);
            await gate.Task;
        }
        // Looked up after the wait, so a layout added meanwhile is found. An unknown path gives
        // null.
        return Layouts.TryGetValue(path, out var doc) ? DocumentBuilder.BuildTemplate(doc) as T : null;
    }

    public T? LoadAssetSync<T>(string path) where T : class => null;

    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => Task.FromResult<SceneLoadOperation?>(null);

    public SceneLoadOperation UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

    public void UnloadRes(string path, bool isForce)
    {
    }
}
