using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Net;

namespace GameInit.Framework;

/// <summary>Brings the resource bundles up to date from the update server. The signed release record comes
/// first and ties the remote version file, bundle table and user-group table of one release to this application
/// version; each of those files must match its digest there. A release older than the local resources is
/// refused. The newer bundles of the table (and any local bundle that failed its check) are downloaded into the
/// staging folder; when every one of a pass is in place, the store takes them in one commit with the tables
/// written last, and the bundle manager reads them.</summary>
public class DownloadMgr : Singleton<DownloadMgr>
{
    private const int Passes = 3;

    /// <summary>Largest index file accepted (the release record, its signature, the tables).</summary>
    internal const long IndexMaxBytes = 4L * 1024 * 1024;

    private bool _downloadError;
    private long _remoteAssetsVer;
    private int _repeatCount;
    private string _remoteUrl = "";
    private bool _isShowProgress;

    // The release of this update and its version file as fetched and verified; exactly these bytes are stored.
    private ReleaseRecord? _release;
    private byte[]? _remoteVersionBytes;

    /// <summary>The base address of the update tree of this application version (ends in "/").</summary>
    public string RemoteUrl => _remoteUrl;

    /// <summary>Makes the base address from the boot component's server address and the application version.</summary>
    public void Init() => Init(SetUpConfig.Instance!.GameAssetRemoteUrl);

    /// <summary>Makes the base address from <paramref name="serverUrl"/> and the application version.</summary>
    internal void Init(string serverUrl) =>
        _remoteUrl = serverUrl + "/" + AssetBundleConst.Platform + "/" + Application.Version + "/";

    /// <summary>Runs one update: the signed release, the version check, then up to three download passes.</summary>
    public async Task StartDownload(bool isShowProgress)
    {
        _repeatCount = Passes;
        _isShowProgress = isShowProgress;
        _remoteVersionBytes = null;
        _release = await FetchReleaseAsync();
        if (_release is null) return;
        var local = AssetBundleMgr.LastestAssetVersion;
        if (_release.ResourceVersion < local)
        {
            Logger.LogError("DownloadMgr.StartDownload() => the remote release has resource version " + _release.ResourceVersion
                            + ", older than the local " + local + "; it is refused");
            return;
        }
        var version = await GetRemoteDataAsync(AssetBundleConst.VersionFile);
        if (version is null)
        {
            _remoteAssetsVer = 0;
        }
        else
        {
            if (!MatchesRelease(AssetBundleConst.VersionFile, version)) return;
            try
            {
                _remoteAssetsVer = AssetBundleUtils.DecodeVersion(Encoding.UTF8.GetString(version));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Logger.LogError("DownloadMgr.StartDownload() => the remote " + AssetBundleConst.VersionFile + " is not a version: " + e.Message);
                return;
            }
            if (_remoteAssetsVer != _release.ResourceVersion)
            {
                Logger.LogError("DownloadMgr.StartDownload() => the remote " + AssetBundleConst.VersionFile + " says " + _remoteAssetsVer
                                + " but its release says " + _release.ResourceVersion + "; nothing of this update is stored or used");
                return;
            }
            _remoteVersionBytes = version;
        }
        await CheckRemote();
    }

    /// <summary>The server's release record when its signature verifies with the update key and it was published
    /// for this application version; otherwise null, with an error line.</summary>
    public async Task<ReleaseRecord?> FetchReleaseAsync()
    {
        using var signature = UpdateSignature.FromSetting(HostSettings.Current.UpdatePublicKey, out var keyError);
        if (signature is null)
        {
            Logger.LogError("DownloadMgr.StartDownload() => the hot update is refused: " + keyError);
            return null;
        }
        var bytes = await GetRemoteDataAsync(ReleaseRecord.FileName);
        if (bytes is null) return null;
        var sig = await GetRemoteDataAsync(ReleaseRecord.FileName + UpdateSignature.Suffix);
        if (!signature.Verify(bytes, sig))
        {
            Logger.LogError("DownloadMgr => the remote " + ReleaseRecord.FileName + (sig is null ? " has no signature" : " does not match its signature")
                            + "; nothing of this update is stored or used");
            return null;
        }
        var release = ReleaseRecord.Parse(bytes, out var error);
        if (release is null)
        {
            Logger.LogError("DownloadMgr => the remote " + ReleaseRecord.FileName + " is not a release record: " + error);
            return null;
        }
        if (release.AppVersion != Application.Version)
        {
            Logger.LogError("DownloadMgr => the remote release was published for the application version " + release.AppVersion
                            + ", not " + Application.Version + "; it is refused");
            return null;
        }
        return release;
    }

    /// <summary>One file below the base address, or null when the request fails.</summary>
    public async Task<byte[]?> GetRemoteDataAsync(string file)
    {
        var url = (_remoteUrl + file).UrlFormat();
        Logger.Log("DownloadMgr.GetRemoteDataAsync() => url:" + _remoteUrl);
        using var request = WebRequest.Get(url);
        request.Timeout = HostSettings.Current.IndexTimeOut;
        request.IdleTimeout = HostSettings.Current.IdleTimeOut;
        request.MaxResponseBytes = IndexMaxBytes;
        await request.SendAsync();
        var error = WebRequestRunner.ErrorOf(request);
        if (error is not null)
        {
            Logger.LogError("DownloadMgr.GetRemoteDataAsync() => 请求文件出错，url:" + url + ", error:" + error);
            return null;
        }
        return request.Bytes;
    }

    /// <summary>Compares the versions and runs download passes until one succeeds or none is left. With equal
    /// versions a pass still runs when local bundles failed their check, to fetch them again.</summary>
    public async Task CheckRemote()
    {
        while (true)
        {
            var local = AssetBundleMgr.LastestAssetVersion;
            Logger.Log("DownloadMgr.CheckRemote() => remoteVersion: " + _remoteAssetsVer + ", localVersion:" + local);
            bool repair = _remoteVersionBytes is not null && local == _remoteAssetsVer && AssetBundleMgr.NeedsDownload.Count != 0;
            if (local >= _remoteAssetsVer && !repair)
            {
                Logger.Log("DownloadMgr.CheckRemote() => 当前已是最新的资源,不需要更新!");
                return;
            }
            if (repair)
                Logger.Log("DownloadMgr.CheckRemote() => the local bundles " + string.Join(", ", AssetBundleMgr.NeedsDownload.Order(StringComparer.Ordinal))
                           + " failed their check; fetching them again");
            _downloadError = false;
            var outcome = await StartDownloadAssets();
            if (outcome == PassOutcome.Refused) return;
            if (_downloadError)
            {
                _repeatCount--;
                if (_repeatCount > 0) continue;
                return;
            }
            AssetBundleMgr.Instance.UnloadAllBundles();
            await AssetBundleMgr.Instance.Init();
            Logger.Log("DownloadMgr.CheckRemote() => 更新完成");
            return;
        }
    }

    internal enum PassOutcome { Done, Failed, Refused }

    /// <summary>One download pass: the bundles to fetch go to the staging folder; when all are there, one commit
    /// moves them in and writes the verified index files last.</summary>
    internal async Task<PassOutcome> StartDownloadAssets()
    {
        var tableBytes = await GetRemoteDataAsync(AssetBundleConst.AbAssetsInfoFile);
        if (tableBytes is null)
        {
            // Without the table the pass has nothing to store: it fails, and no new version is written.
            Logger.LogError("DownloadMgr.StartDownloadAssets() => the remote " + AssetBundleConst.AbAssetsInfoFile + " could not be fetched; the pass fails");
            _downloadError = true;
            return PassOutcome.Failed;
        }
        if (_remoteVersionBytes is null || !MatchesRelease(AssetBundleConst.AbAssetsInfoFile, tableBytes)) return PassOutcome.Refused;
        Dictionary<string, GameAbInfo> remote;
        try
        {
            remote = AssetBundleUtils.DecodeStringPair(tableBytes, false);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Logger.LogError("DownloadMgr.StartDownloadAssets() => the remote " + AssetBundleConst.AbAssetsInfoFile + " is not valid, the update ends: " + e.Message);
            return PassOutcome.Refused;
        }
        if (BundleNames.FirstUnsafe(remote.Keys, AssetBundleConst.PersistentABPath) is { } bad)
        {
            Logger.LogError("DownloadMgr.StartDownloadAssets() => the remote " + AssetBundleConst.AbAssetsInfoFile
                            + " names the bundle '" + bad + "', which is not a safe file name; the whole table is refused");
            return PassOutcome.Refused;
        }

        BundleStore.PrepareStaging();
        var pass = new List<string>();
        var downloader = new BatchDownloader();
        foreach (var info in remote.Values)
        {
            if (!AssetBundleMgr.NeedsDownload.Contains(info.AbName))
            {
                if (AssetBundleMgr.GetLastestAssetVer(info.AbName) >= info.FileVer) continue;
                var localMd5 = AssetBundleMgr.GetLastestMD5(info.AbName);
                if (!string.IsNullOrEmpty(localMd5) && localMd5 == info.AbMd5) continue;
            }
            pass.Add(info.AbName);
            // A bundle that an earlier pass staged and that still matches the table is not fetched again.
            if (BundleStore.IsStaged(info)) continue;
            downloader.AddFile(BundleStore.StagingPath, _remoteUrl + AssetBundleConst.AssetsDirectory, info.AbName,
                info.FileSize, info.AbMd5, info.FileVer.ToString(CultureInfo.InvariantCulture));
        }
        Logger.Log("DownloadMgr.StartDownloadAssets() => 开始下载远程资源: totalFileCnt:" + downloader.totalFileCnt + ", contentSize:" + downloader.contentSize);
        if (_isShowProgress)
            LoadingManager.Instance.ShowLoading("开始下载远程资源，本次更新" + FormatFileSize(downloader.contentSize), 1);

        _downloadError = false;
        while (downloader.MoveNext())
        {
            downloader.LoadCurrent(true, true);
            while (!downloader.isCurrentLoadOk)
            {
                if (_isShowProgress) LoadingManager.Instance.UpdateProgress(downloader.contentProgress);
                await WebRequestRunner.EndOfFrame();
            }
            if (downloader.error.Length != 0)
            {
                Logger.LogError("DownloadMgr.StartDownloadAssets() => 下载文件出错,文件url:" + downloader.CurrentDownUrl + ", 文件名:"
                                + downloader.CurrentContentName + ", 设置的超时时间:" + downloader.CurrentTimeOut + ", error:" + downloader.error + "]");
                _downloadError = true;
                return PassOutcome.Failed;
            }
            Logger.Log("下载完成 " + downloader.CurrentContentName);
        }

        try
        {
            BundleStore.Commit(pass, tableBytes, _remoteVersionBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was moved in is finished or caught by the store's check when the tables are read again.
            Logger.LogError("DownloadMgr.StartDownloadAssets() => the downloaded bundles could not be taken in: " + e.Message);
            AssetBundleMgr.Instance.UnloadAllBundles();
            await AssetBundleMgr.Instance.Init();
            return PassOutcome.Refused;
        }
        Logger.Log("下载完成 " + AssetBundleConst.AbAssetsInfoFile);
        Logger.Log("下载完成 " + AssetBundleConst.VersionFile);
        return PassOutcome.Done;
    }

    /// <summary>The size as "{n}B", "{n}KB" or "{n}MB", the number a whole-number quotient.</summary>
    public static string FormatFileSize(long size)
    {
        if (size < 1024) return string.Format(CultureInfo.InvariantCulture, "{0:0.##}B", size);
        if (size < 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:0.##}KB", size / 1024);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##}MB", size / 1048576);
    }

    // Whether a fetched index file is the one of this update's signed release; an error line when it is not.
    private bool MatchesRelease(string file, byte[] bytes)
    {
        if (_release is not null && _release.Matches(file, bytes)) return true;
        Logger.LogError("DownloadMgr => the remote " + file + " is not the one of the signed release; nothing of this update is stored or used");
        return false;
    }
}
