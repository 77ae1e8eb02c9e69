using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.Tasks;

namespace GameInit.Framework;

/// <summary>Finds which bundle holds an asset, loads bundles (with reference counts and shared in-flight loads),
/// assets and scenes, and answers the hot update's questions about local bundle versions and checksums.</summary>
public class AssetBundleMgr : Singleton<AssetBundleMgr>
{
    private static long _streamingVersion;
    private static long _persistentVersion;
    private static Dictionary<string, GameAbInfo> _streamingStructDic = new();
    private static Dictionary<string, GameAbInfo> _persistentStructDic = new();
    private static readonly Dictionary<string, List<TaskCompletionSource<bool>>> _tmpLoadTask = new();
    // Whether the writable set is the one in use: newer than the packaged one and every bundle of it whole.
    private static bool _persistentInUse;
    private static HashSet<string> _needsDownload = new(StringComparer.Ordinal);

    /// <summary>Opens a bundle file asynchronously (tests put a failing load here).</summary>
    internal static Func<string, Task<AssetBundle?>> LoadBundleFileAsync = AssetBundle.LoadFromFileAsync;

    private AssetBundleManifest? _abManifest;
    private Dictionary<string, AssetBundle?> _allLoadedBundles = new();
    private Dictionary<string, int> _dictBundleCnt = new();
    private Dictionary<string, string> _assetPath2BundleName = new();
    private bool _sceneSourceAdded;

    /// <summary>The larger of the packaged and the writable resource-set version.</summary>
    public static long LastestAssetVersion => Math.Max(_streamingVersion, _persistentVersion);

    /// <summary>Writable bundles that failed their check at the last <see cref="Init"/>: the next update fetches
    /// them even when the versions match.</summary>
    public static IReadOnlySet<string> NeedsDownload => _needsDownload;

    /// <summary>Rereads the bundle tables and the manifest (packaged or writable, whichever wins). A commit of
    /// an update that was cut off is finished first; the writable set is used only when every bundle of it
    /// that its table takes from the writable folder is present with its size and MD5, otherwise the whole
    /// packaged set is used and the failing bundles are marked for download.</summary>
    public async Task Init()
    {
        _streamingStructDic = new Dictionary<string, GameAbInfo>();
        _persistentStructDic = new Dictionary<string, GameAbInfo>();
        _persistentInUse = false;
        _needsDownload = new HashSet<string>(StringComparer.Ordinal);
        BundleStore.Recover();

        // The packaged tree lies in the application folder on the desktop, so its files are read directly.
        _streamingVersion = AssetBundleUtils.DecodeVersion(await OffLoopWork.ReadAllTextAsync(AssetBundleConst.StreamingVersionFile));
        Logger.LogMagenta("AssetBundleMgr.Init() => StreamingAssets目录下资源版版本是:" + _streamingVersion);
        var streamingTable = await OffLoopWork.ReadAllBytesAsync(AssetBundleConst.StreamingAbAssetFile);
        _streamingStructDic = AssetBundleUtils.DecodeStringPair(streamingTable, false);

        bool persistentUsable = true;
        if (File.Exists(AssetBundleConst.PersistentVersionFile))
        {
            try { _persistentVersion = AssetBundleUtils.DecodeVersion(await OffLoopWork.ReadAllTextAsync(AssetBundleConst.PersistentVersionFile)); }
            catch (Exception e) when (e is FormatException or OverflowException or IOException)
            {
                Logger.LogError("AssetBundleMgr.Init() => unreadable " + AssetBundleConst.PersistentVersionFile + ", using the packaged resources: " + e.Message);
                persistentUsable = false;
            }
        }
        Logger.LogMagenta("AssetBundleMgr.Init() => PersistentAssets目录下资源版版本是:" + _persistentVersion);
        if (persistentUsable && File.Exists(AssetBundleConst.PersistentAbAssetFile))
        {
            try { _persistentStructDic = AssetBundleUtils.DecodeStringPair(await OffLoopWork.ReadAllBytesAsync(AssetBundleConst.PersistentAbAssetFile), false); }
            catch (Exception e) when (e is FormatException or OverflowException or IOException)
            {
                Logger.LogError("AssetBundleMgr.Init() => unreadable " + AssetBundleConst.PersistentAbAssetFile + ", using the packaged resources: " + e.Message);
                _persistentStructDic = new Dictionary<string, GameAbInfo>();
                persistentUsable = false;
            }
        }

        bool usePersistent = persistentUsable && _streamingVersion < _persistentVersion
                             && _persistentStructDic.ContainsKey(AssetBundleConst.AssetsDirectory);
        if (usePersistent)
        {
            _persistentInUse = true;
            foreach (var info in _persistentStructDic.Values)
            {
                var file = GetAssetBundlePath(info.AbName);
                if (!file.StartsWith(AssetBundleConst.PersistentABPath + "/", StringComparison.Ordinal)) continue;
                if (BundleCheck.Check(file, info) is not { } reason) continue;
                Logger.LogError("AssetBundleMgr.Init() => the downloaded bundle " + info.AbName + " is damaged (" + reason
                                + "); starting on the packaged bundles, and the next update fetches it again");
                _needsDownload.Add(info.AbName);
            }
            if (_needsDownload.Count != 0) usePersistent = _persistentInUse = false;
        }
        string tableFile = usePersistent ? AssetBundleConst.PersistentAbAssetFile : AssetBundleConst.StreamingAbAssetFile;
        string manifestFile = usePersistent ? GetAssetBundlePath(AssetBundleConst.AssetsDirectory) : AssetBundleConst.StreamingManifestFile;

        byte[] tableBytes = File.Exists(tableFile) ? await OffLoopWork.ReadAllBytesAsync(tableFile) : [];
        _allLoadedBundles = new Dictionary<string, AssetBundle?>();
        _dictBundleCnt = new Dictionary<string, int>();
        _assetPath2BundleName = new Dictionary<string, string>();
        foreach (var info in AssetBundleUtils.DecodeStringPair(tableBytes, false).Values)
        {
            foreach (var include in info.IncludeFiles)
            {
                if (include.Length == 0) continue;
                var key = include.ToLowerInvariant();
                if (_assetPath2BundleName.TryGetValue(key, out var kept))
                    EngineLog.Log("[AssetBundleUtil.InitAssetBundle_Cor() => filename:" + key + ", abname:" + info.AbName + ", oldName:" + kept + "]");
                else
                    _assetPath2BundleName[key] = info.AbName;
            }
        }

        var manifestBundle = await AssetBundle.LoadFromFileAsync(manifestFile);
        _abManifest = manifestBundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        manifestBundle?.Unload(false);
        if (_abManifest is null) Logger.LogError("AssetBundleMgr.Init() => no dependency manifest in " + manifestFile);

        // Layouts name their sprites by atlas and their fonts by name; both come from the bundles.
        SpriteAtlases.Loader = name => LoadAssetSync<SpriteAtlas>(ResPathUtils.GetSpriteAtlasPath(name));
        Font.Loader = name => LoadAssetSync<Font>(ResPathUtils.GetFontPath(name));

        if (!_sceneSourceAdded && GameEngine.Current is { } engine)
        {
            engine.Scenes.AddSource(FindLoadedScene);
            _sceneSourceAdded = true;
        }
    }

    /// <summary>The asset at <paramref name="assetPath"/> from its bundle, loaded synchronously; null when no bundle
    /// holds the path or the asset's bytes are bad.</summary>
    /// <exception cref="InvalidCastException">The asset is of another type than <typeparamref name="T"/>.</exception>
    public T? LoadAssetSync<T>(string assetPath) where T : class
    {
        if (!_assetPath2BundleName.TryGetValue(AssetPaths.GetLookupKey(assetPath), out var bundleName))
        {
            EngineLog.Error("AssetBundleMgr.LoadAssetSync() => 加载资源失败，资源路径找不到对应的AssetBundle, assetPath:" + assetPath);
            return null;
        }
        var bundle = LoadAssetBundleSync(bundleName);
        return bundle?.LoadAsset<T>(AssetPaths.GetAssetName(assetPath));
    }

    /// <summary>The asset as <see cref="LoadAssetSync{T}"/> gives it, loaded asynchronously; an asset of another type
    /// fails the task with the same <see cref="InvalidCastException"/>.</summary>
    public async Task<T?> LoadAssetAsync<T>(string assetPath) where T : class
    {
        if (!_assetPath2BundleName.TryGetValue(AssetPaths.GetLookupKey(assetPath), out var bundleName))
        {
            EngineLog.Error("AssetBundleMgr.LoadAssetAsync() => 找不到资源路径为:" + assetPath + "对应的ab名字");
            return null;
        }
        var bundle = await LoadAssetBundleAsync(bundleName);
        if (bundle is null) return null;
        return await bundle.LoadAssetAsync<T>(AssetPaths.GetAssetName(assetPath));
    }

    public bool AssetExists(string assetPath) => _assetPath2BundleName.ContainsKey(AssetPaths.GetLookupKey(assetPath));

    public async Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode)
    {
        if (!_assetPath2BundleName.TryGetValue(sceneName.ToLowerInvariant(), out var bundleName))
        {
            Logger.LogError("AssetBundleMgr.LoadSceneAsync() => 找不到资源路径为:" + sceneName + "对应的ab名字");
            return null;
        }
        await LoadAssetBundleAsync(bundleName);
        return GameEngine.Require().Scenes.LoadSceneAsync(sceneName, loadMode);
    }

    public SceneLoadOperation UnloadSceneAsync(string sceneName)
    {
        if (_assetPath2BundleName.TryGetValue(sceneName.ToLowerInvariant(), out var bundleName))
            UnloadAssetBundle(bundleName, false);
        else
            Logger.LogMagenta("AssetBundleMgr.UnloadSceneAsync() => 找不到sceneName:" + sceneName + "对应的ab资源");
        return GameEngine.Require().Scenes.UnloadSceneAsync(sceneName);
    }

    /// <summary>Releases the bundle registered under <paramref name="assetPath"/> exactly as given (a lookup key).</summary>
    public void UnloadRes(string assetPath, bool isForce)
    {
        if (_assetPath2BundleName.TryGetValue(assetPath, out var bundleName)) UnloadAssetBundle(bundleName, isForce);
    }

    public async Task PrepareCommonAssetBundle(string bundleName) => await LoadAssetBundleAsync(bundleName);

    internal AssetBundle? LoadAssetBundleSync(string bundleName)
    {
        if (!_allLoadedBundles.TryGetValue(bundleName, out var bundle))
        {
            bundle = AssetBundle.LoadFromFile(GetAssetBundlePath(bundleName));
            _allLoadedBundles[bundleName] = bundle;
        }
        IncBundleDependCnt(bundleName);
        if (_abManifest is not null)
            foreach (var dep in _abManifest.GetDirectDependencies(bundleName)) LoadAssetBundleSync(dep);
        return bundle;
    }

    internal async Task<AssetBundle?> LoadAssetBundleAsync(string bundleName)
    {
        AssetBundle? bundle;
        if (!_allLoadedBundles.TryGetValue(bundleName, out bundle))
        {
            var path = GetAssetBundlePath(bundleName);
            if (_tmpLoadTask.TryGetValue(path, out var waiting))
            {
                var source = new TaskCompletionSource<bool>();
                waiting.Add(source);
                await source.Task;
                _allLoadedBundles.TryGetValue(bundleName, out bundle);
            }
            else
            {
                var list = new List<TaskCompletionSource<bool>>();
                _tmpLoadTask[path] = list;
                try
                {
                    bundle = await LoadBundleFileAsync(path);
                    if (bundle is not null) _allLoadedBundles[bundleName] = bundle;
                }
                finally
                {
                    // A load that throws still releases the requests waiting for it; they find no bundle.
                    _tmpLoadTask.Remove(path);
                    foreach (var s in list) s.TrySetResult(true);
                }
            }
        }
        IncBundleDependCnt(bundleName);
        if (_abManifest is not null)
        {
            foreach (var dep in _abManifest.GetAllDependencies(bundleName))
                if (!_allLoadedBundles.ContainsKey(dep)) await LoadAssetBundleAsync(dep);
        }
        return bundle;
    }

    internal void UnloadAssetBundle(string bundleName, bool needForceUnload)
    {
        if (_abManifest is not null)
            foreach (var dep in _abManifest.GetDirectDependencies(bundleName)) UnloadAssetBundle(dep, needForceUnload);
        DecBundleDependCnt(bundleName, needForceUnload);
    }

    internal void IncBundleDependCnt(string bundleName)
    {
        _dictBundleCnt.TryGetValue(bundleName, out var n);
        _dictBundleCnt[bundleName] = n + 1;
    }

    internal void DecBundleDependCnt(string bundleName, bool needForceUnload)
    {
        if (!_dictBundleCnt.TryGetValue(bundleName, out var n)) return;
        n--;
        _dictBundleCnt[bundleName] = n;
        if (!needForceUnload && n != 0) return;
        _dictBundleCnt.Remove(bundleName);
        try
        {
            if (_allLoadedBundles.TryGetValue(bundleName, out var b)) b?.Unload(true);
        }
        catch (Exception e)
        {
            Logger.LogMagenta("AssetBundleMgr.DecBundleDependCnt:释放ab出错，error:" + e.Message);
        }
        _allLoadedBundles.Remove(bundleName);
    }

    /// <summary>Forgets the tables, versions and loads in flight (tests start from a clean process state).</summary>
    internal static void ResetForTests()
    {
        _streamingVersion = 0;
        _persistentVersion = 0;
        _streamingStructDic = new Dictionary<string, GameAbInfo>();
        _persistentStructDic = new Dictionary<string, GameAbInfo>();
        _persistentInUse = false;
        _needsDownload = new HashSet<string>(StringComparer.Ordinal);
        _tmpLoadTask.Clear();
        LoadBundleFileAsync = AssetBundle.LoadFromFileAsync;
    }

    /// <summary>The reference count of a loaded bundle (0 when it has none).</summary>
    internal int GetBundleCount(string bundleName) => _dictBundleCnt.TryGetValue(bundleName, out var n) ? n : 0;

    /// <summary>Unloads every loaded bundle, keeping the objects already made from them (before a re-init).</summary>
    internal void UnloadAllBundles()
    {
        foreach (var b in _allLoadedBundles.Values) b?.Unload(false);
        _allLoadedBundles.Clear();
        _dictBundleCnt.Clear();
    }

    /// <summary>The file of a bundle: the writable copy when the writable set is in use and the bundle's record
    /// there is newer and differs from the packaged one; otherwise the packaged copy.</summary>
    internal string GetAssetBundlePath(string assetBundle)
    {
        if (!_streamingStructDic.TryGetValue(assetBundle, out var packaged))
        {
            packaged = new GameAbInfo { AbName = assetBundle, AbMd5 = "", FileVer = 0 };
            _streamingStructDic[assetBundle] = packaged;
        }
        if (_persistentInUse && _persistentStructDic.TryGetValue(assetBundle, out var writable) && writable.AbMd5 != packaged.AbMd5 && writable.FileVer > packaged.FileVer)
            return AssetBundleConst.PersistentABPath + "/" + assetBundle;
        return AssetBundleConst.StreamingABPath + "/" + assetBundle;
    }

    public static long GetLastestAssetVer(string bundleName)
    {
        bool hasP = _streamingStructDic.TryGetValue(bundleName, out var p);
        bool hasW = _persistentStructDic.TryGetValue(bundleName, out var w);
        if (hasP && hasW) return Math.Max(p!.FileVer, w!.FileVer);
        return hasP ? p!.FileVer : hasW ? w!.FileVer : 0;
    }

    public static string? GetLastestMD5(string bundleName)
    {
        bool hasP = _streamingStructDic.TryGetValue(bundleName, out var p);
        bool hasW = _persistentStructDic.TryGetValue(bundleName, out var w);
        if (!hasP && !hasW) return null;
        if (hasW && (!hasP || w!.FileVer >= p!.FileVer)) return w!.AbMd5;
        return p!.AbMd5;
    }

    public static void UpdateMD5ToPersistentFile(GameAbInfo remoteAbInfo) => _persistentStructDic[remoteAbInfo.AbName] = remoteAbInfo;

    public static void WriteMD5ToPersistentFile(GameAbInfo remoteAbInfo, bool security)
    {
        Directory.CreateDirectory(AssetBundleConst.PersistentDataPath);
        UpdateMD5ToPersistentFile(remoteAbInfo);
        AtomicFile.WriteAllBytes(AssetBundleConst.PersistentAbAssetFile, AssetBundleUtils.EncodeStringPair(_persistentStructDic, security));
    }

    private SceneDocument? FindLoadedScene(string sceneName)
    {
        if (!_assetPath2BundleName.TryGetValue(sceneName.ToLowerInvariant(), out var bundleName)) return null;
        return _allLoadedBundles.TryGetValue(bundleName, out var bundle) ? bundle?.LoadAsset<SceneDocument>(sceneName) : null;
    }
}
