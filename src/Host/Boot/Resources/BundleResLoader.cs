/*
 * Forwards each resource request unchanged to the AssetBundleMgr singleton and keeps no state of
 * its own. It comes into play once an instance is passed to ResourceManager.SetLoader, after which
 * the facade's load, unload and existence calls arrive here.
 */
using Engine.Scenes;

namespace GameInit.Framework;

/// <summary>The resource loader that reads from the resource bundles through <see cref="AssetBundleMgr"/>.</summary>
public class BundleResLoader : IResourceLoader
{
    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => AssetBundleMgr.Instance.LoadSceneAsync(sceneName, loadMode);
    public SceneLoadOperation UnloadSceneAsync(string sceneName) => AssetBundleMgr.Instance.UnloadSceneAsync(sceneName);
    public T? LoadAssetSync<T>(string path) where T : class => AssetBundleMgr.Instance.LoadAssetSync<T>(path);
    public Task<T?> LoadAssetAsync<T>(string path) where T : class => AssetBundleMgr.Instance.LoadAssetAsync<T>(path);
    public void UnloadRes(string path, bool isForce) => AssetBundleMgr.Instance.UnloadRes(path, isForce);
    public bool AssetExists(string path) => AssetBundleMgr.Instance.AssetExists(path);

    /// <summary>
    /// SetLoader concatenates the loader into its log message, so this name identifies it there.
    /// </summary>
    public override string ToString() => nameof(BundleResLoader);
}
