/*
 * Separates ResourceManager from the source of its assets: the facade holds one implementation,
 * set through SetLoader, and passes its calls on to it.
 */
using Engine.Scenes;

namespace GameInit.Framework;

/// <summary>Where the resource facade loads from.</summary>
public interface IResourceLoader
{
    Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode);
    SceneLoadOperation UnloadSceneAsync(string sceneName);
    T? LoadAssetSync<T>(string path) where T : class;
    Task<T?> LoadAssetAsync<T>(string path) where T : class;
    void UnloadRes(string path, bool isForce);
    bool AssetExists(string path);
}
