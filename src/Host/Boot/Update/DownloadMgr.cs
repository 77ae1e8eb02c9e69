using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Net;

namespace GameInit.Framework;

/// <summary>Brings the resource bundles up to date from the update server: compares the signed remote version
/// with the local one, downloads the newer bundles of the signed remote table and, when a whole pass succeeded,
/// stores the index files it verified and has the bundle manager read them.</summary>
public class DownloadMgr : Singleton<DownloadMgr>
{
    private const int Passes = 3;
    private const int WritesBetweenTableSaves = 10;

    private bool _downloadError;
    private long _remoteAssetsVer;
    private int _repeatCount;
    private string _remoteUrl = "";
    private bool _isShowProgress;

    // The index files as fetched and verified in this update; exactly these bytes are stored at the end of a pass.
    private byte[]? _remoteVersionBytes;
    private UpdateSignature? _signature;

    /// <summary>The base address of the update tree of this application version (ends in "/").</summary>
    public string RemoteUrl => _remoteUrl;

    /// <summary>Makes the base address from the boot component's server address and the application version.</summary>
    public void Init() => Init(SetUpConfig.Instance!.GameAssetRemoteUrl);

    /// <summary>Makes the base address from <paramref name="serverUrl"/> and the application version.</summary>
    internal void Init(string serverUrl) =>
        _remoteUrl = serverUrl + "/" + AssetBundleConst.Platform + "/" + Application.Version + "/";

    /// <summary>Runs one update: version check, then up to three download passes.</summary>
    public async Task StartDownload(bool isShowProgress)
    {
        _repeatCount = Passes;
        _isShowProgress = isShowProgress;
        _remoteVersionBytes = null;
        _signature?.Dispose();
        _signature = UpdateSignature.FromSetting(HostSettings.Current.UpdatePublicKey, out var keyError);
        if (_signature is null)
        {
            Logger.LogError("DownloadMgr.StartDownload() => the hot update is refused: " + keyError);
            return;
        }
        try
        {
            var version = await GetRemoteDataAsync(AssetBundleConst.VersionFile);
            if (version is null)
            {
                _remoteAssetsVer = 0;
            }
            else
            {
                if (!await VerifyAsync(AssetBundleConst.VersionFile, version)) return;
                try
                {
                    _remoteAssetsVer = AssetBundleUtils.DecodeVersion(Encoding.UTF8.GetString(version));
                }
                catch (Exception e) when (e is FormatException or OverflowException)
                {
                    Logger.LogError("DownloadMgr.StartDownload() => the remote " + AssetBundleConst.VersionFile + " is not a version: " + e.Message);
                    return;
                }
                _remoteVersionBytes = version;
            }
            await CheckRemote();
        }
        finally
        {
            _signature?.Dispose();
            _signature = null;
        }
    }

    /// <summary>One file below the base address, or null when the request fails.</summary>
    public async Task<byte[]?> GetRemoteDataAsync(string file)
    {
        var url = (_remoteUrl + file).UrlFormat();
        Logger.Log("DownloadMgr.GetRemoteDataAsync() => url:" + _remoteUrl);
        using var request = WebRequest.Get(url);
        request.Timeout = HostSettings.Current.IndexTimeOut;
        await request.SendAsync();
        var error = WebRequestRunner.ErrorOf(request);
        if (error is not null)
        {
            Logger.LogError("DownloadMgr.GetRemoteDataAsync() => 请求文件出错，url:" + url + ", error:" + error);
            return null;
        }
        return request.Bytes;
    }

    /// <summary>Compares the versions and runs download passes until one succeeds or none is left.</summary>
    public async Task CheckRemote()
    {
        while (true)
        {
            var local = AssetBundleMgr.LastestAssetVersion;
            Logger.Log("DownloadMgr.CheckRemote() => remoteVersion: " + _remoteAssetsVer + ", localVersion:" + local);
            if (local >= _remoteAssetsVer)
            {
                Logger.Log("DownloadMgr.CheckRemote() => 当前已是最新的资源,不需要更新!");
                return;
            }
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

    /// <summary>One download pass: the newer bundles of the remote table, then the verified index files.</summary>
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
        if (_remoteVersionBytes is null || !await VerifyAsync(AssetBundleConst.AbAssetsInfoFile, tableBytes)) return PassOutcome.Refused;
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

        var downloader = new BatchDownloader();
        foreach (var info in remote.Values)
        {
            if (AssetBundleMgr.GetLastestAssetVer(info.AbName) >= info.FileVer) continue;
            var localMd5 = AssetBundleMgr.GetLastestMD5(info.AbName);
            if (!string.IsNullOrEmpty(localMd5) && localMd5 == info.AbMd5) continue;
            downloader.AddFile(AssetBundleConst.PersistentABPath, _remoteUrl + AssetBundleConst.AssetsDirectory, info.AbName,
                info.FileSize, info.AbMd5, info.FileVer.ToString(CultureInfo.InvariantCulture));
        }
        Logger.Log("DownloadMgr.StartDownloadAssets() => 开始下载远程资源: totalFileCnt:" + downloader.totalFileCnt + ", contentSize:" + downloader.contentSize);
        if (_isShowProgress)
            LoadingManager.Instance.ShowLoading("开始下载远程资源，本次更新" + FormatFileSize(downloader.contentSize), 1);

        _downloadError = false;
        int writes = 0;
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
            if (remote.TryGetValue(downloader.CurrentContentName, out var record))
            {
                writes++;
                if (writes <= WritesBetweenTableSaves)
                    AssetBundleMgr.UpdateMD5ToPersistentFile(record);
                else
                {
                    writes = 0;
                    AssetBundleMgr.WriteMD5ToPersistentFile(record, false);
                }
            }
            Logger.Log("下载完成 " + downloader.CurrentContentName);
        }

        if (!EnsureWritableManifest(remote))
        {
            _downloadError = true;
            return PassOutcome.Failed;
        }
        // The table before the version that announces it, both exactly as verified above.
        AtomicFile.WriteAllBytes(AssetBundleConst.PersistentAbAssetFile, tableBytes);
        Logger.Log("下载完成 " + AssetBundleConst.AbAssetsInfoFile);
        AtomicFile.WriteAllBytes(AssetBundleConst.PersistentVersionFile, _remoteVersionBytes);
        Logger.Log("下载完成 " + AssetBundleConst.VersionFile);
        return PassOutcome.Done;
    }

    // The writable table is read with the writable manifest bundle, so the writable tree needs one even when the
    // manifest did not change and was not downloaded: then the packaged one, whose digest the signed table names,
    // is copied beside the downloaded bundles.
    private static bool EnsureWritableManifest(Dictionary<string, GameAbInfo> remote)
    {
        if (!remote.TryGetValue(AssetBundleConst.AssetsDirectory, out var record)) return true;
        var writable = AssetBundleConst.PersistentManifestFile;
        if (File.Exists(writable) && string.Equals(MD5Util.OfBytes(File.ReadAllBytes(writable)), record.AbMd5, StringComparison.OrdinalIgnoreCase))
            return true;
        var packaged = AssetBundleConst.StreamingManifestFile;
        var bytes = File.Exists(packaged) ? File.ReadAllBytes(packaged) : null;
        if (bytes is null || !string.Equals(MD5Util.OfBytes(bytes), record.AbMd5, StringComparison.OrdinalIgnoreCase))
        {
            Logger.LogError("DownloadMgr.StartDownloadAssets() => the manifest bundle " + AssetBundleConst.AssetsDirectory
                            + " of the remote table is neither downloaded nor packaged; the pass fails");
            return false;
        }
        AtomicFile.WriteAllBytes(writable, bytes);
        return true;
    }

    /// <summary>The size as "{n}B", "{n}KB" or "{n}MB", the number a whole-number quotient.</summary>
    public static string FormatFileSize(long size)
    {
        if (size < 1024) return string.Format(CultureInfo.InvariantCulture, "{0:0.##}B", size);
        if (size < 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:0.##}KB", size / 1024);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##}MB", size / 1048576);
    }

    // Fetches the file's signature and checks it; an error line and false when it is missing or does not verify.
    private async Task<bool> VerifyAsync(string file, byte[] bytes)
    {
        var signature = await GetRemoteDataAsync(file + UpdateSignature.Suffix);
        if (_signature is not null && _signature.Verify(bytes, signature)) return true;
        Logger.LogError("DownloadMgr => the remote " + file + (signature is null ? " has no signature" : " does not match its signature")
                        + "; nothing of this update is stored or used");
        return false;
    }
}
