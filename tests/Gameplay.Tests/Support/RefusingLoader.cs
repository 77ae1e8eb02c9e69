/*
 * Passes calls through to an inner loader, except that for the one refused path both asset loads
 * give null and AssetExists gives false. Scene calls and UnloadRes reach the inner loader
 * unchanged, even for that path. Current reads the loader in use from a private static field by
 * reflection, so a test can get hold of it to wrap.
 */
using Engine.Scenes;
using GameInit.Framework;

namespace Gameplay.Tests.Support;

/// <summary>The game's resource loader with one asset taken away, as if a bundle lacked it.</summary>
public sealed class RefusingLoader(IResourceLoader inner, string refused) : IResourceLoader
{
    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => inner.LoadSceneAsync(sceneName, loadMode);

    public SceneLoadOperation UnloadSceneAsync(string sceneName) => inner.UnloadSceneAsync(sceneName);

    public T? LoadAssetSync<T>(string path) where T : class => path == refused ? null : inner.LoadAssetSync<T>(path);

    /// <summary>
    /// The refused case is an already completed task, so awaiting it does not wait.
    /// </summary>
    public Task<T?> LoadAssetAsync<T>(string path) where T : class => path == refused ? Task.FromResult<T?>(null) : inner.LoadAssetAsync<T>(path);

    public void UnloadRes(string path, bool isForce) => inner.UnloadRes(path, isForce);

    public bool AssetExists(string path) => path != refused && inner.AssetExists(path);

    /// <summary>The loader the resource facade uses now.</summary>
    public static IResourceLoader Current() =>
        (IResourceLoader)typeof(ResourceManager).GetField("_loader", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
}
