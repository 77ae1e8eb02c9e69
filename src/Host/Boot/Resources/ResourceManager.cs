using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace GameInit.Framework;

/// <summary>The one entry for loading assets and scenes and for pooled instances of templates.</summary>
public static class ResourceManager
{
    private static IResourceLoader? _loader;
    private static readonly DictionaryList<string, ResourceInfo> _pathResourceInfoDic = new();
    private static readonly DictionaryList<SceneObject, string> _objPathDic = new();
    private static readonly Dictionary<string, List<TaskCompletionSource<bool>>> _tmpLoadTask = new();

    /// <summary>Makes <paramref name="loader"/> the active loader; null is ignored.</summary>
    public static void SetLoader(IResourceLoader? loader)
    {
        if (loader is null) return;
        Logger.Log("ResourceManager.SetLoader() => 设置加载器，loader:" + loader);
        _loader = loader;
    }

    public static T? LoadAssetSync<T>(string path) where T : class => _loader?.LoadAssetSync<T>(path);

    public static Task<T?> LoadAssetAsync<T>(string path) where T : class => Loader.LoadAssetAsync<T>(path);

    public static Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode mode) => Loader.LoadSceneAsync(sceneName, mode);

    public static void UnloadSceneAsync(string sceneName) => Loader.UnloadSceneAsync(sceneName);

    public static bool AssetExists(string path) => Loader.AssetExists(path);

    public static void UnloadRes(string path, bool unload) => _loader?.UnloadRes(path, unload);

    private static IResourceLoader Loader => _loader ?? throw new InvalidOperationException("No resource loader is set.");

    /// <summary>An instance of the template at <paramref name="path"/>: a pooled one (active at the origin), or,
    /// for the first request of a template, a new one left inactive under the pool root.</summary>
    public static async Task<SceneObject?> ConstructObjAsync(string path)
    {
        var pooled = CreateObjFromPool(path);
        if (pooled is not null) return pooled;
        if (_tmpLoadTask.TryGetValue(path, out var waiting))
        {
            var source = new TaskCompletionSource<bool>();
            waiting.Add(source);
            await source.Task;
            return CreateObjFromPool(path);
        }
        var list = new List<TaskCompletionSource<bool>>();
        _tmpLoadTask[path] = list;
        SceneObject? template;
        try { template = await Loader.LoadAssetAsync<SceneObject>(path); }
        catch (Exception e)
        {
            // A load that throws still ends the wait of every request that joined it: they fail alike.
            _tmpLoadTask.Remove(path);
            foreach (var s in list) s.TrySetException(e);
            throw;
        }
        var info = ClassPoolsManager<ResourceInfo>.Pop();
        info.res = template;
        _pathResourceInfoDic.Add(path, info);
        var go = info.Pop();
        if (go is null)
        {
            Logger.LogError("ResourceManager.ConstructObjAsync() => 加载资源出错，资源不存在，path:" + path);
            _pathResourceInfoDic.Remove(path);
        }
        else
        {
            _objPathDic.Add(go, path);
        }
        foreach (var s in list) s.TrySetResult(true);
        _tmpLoadTask.Remove(path);
        return go;
    }

    /// <summary>Takes back an instance handed out by <see cref="ConstructObjAsync"/>; other objects are destroyed.</summary>
    public static void CollectObj(SceneObject? go, bool isDestroyImmediate)
    {
        if (go is null) return;
        if (_objPathDic.TryGetValue(go, out var path) && path is not null)
        {
            _objPathDic.Remove(go);
            if (_pathResourceInfoDic.TryGetValue(path, out var info) && info is not null)
            {
                if (info.useCount > 0) info.useCount--;
                info.Push(go, isDestroyImmediate);
                UnloadRes(path, false);
                return;
            }
            Logger.LogYellow("回收资源时找不到资源信息");
            EngineObject.Destroy(go);
            return;
        }
        EngineObject.Destroy(go);
    }

    private static SceneObject? CreateObjFromPool(string path)
    {
        if (!_pathResourceInfoDic.TryGetValue(path, out var info) || info is null) return null;
        var go = info.Pop();
        if (go is null) return null;
        _objPathDic.Add(go, path);
        info.useCount++;
        go.Transform.Position = Vector3.Zero;
        go.SetActive(true);
        return go;
    }

    /// <summary>The pool record of a template path, or null.</summary>
    internal static ResourceInfo? GetResourceInfo(string path) => _pathResourceInfoDic.GetValue(path);

    /// <summary>Forgets the loader and every pool (tests start from a clean process state).</summary>
    internal static void ResetForTests()
    {
        _loader = null;
        _pathResourceInfoDic.Clear();
        _objPathDic.Clear();
        _tmpLoadTask.Clear();
    }
}
