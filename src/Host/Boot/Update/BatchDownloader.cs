using Engine.Net;

namespace GameInit.Framework;

/// <summary>Fetches queued files one after another, each with up to three attempts of growing time-outs and an
/// idle time-out beside them. A body is streamed into a partial file beside its target, limited to the file's
/// size; a file with an expected MD5 takes its name only when the partial file has that size and digest.</summary>
public class BatchDownloader
{
    private readonly Queue<DownloadInfo> _downloadInfoQueue = new(100);
    private readonly InternalYieldInstruction _loadYieldInstruction = new();
    private DownloadInfo _currentDownloadInfo;
    private WebRequest? _currentRequest;
    private DownloadStep _curDownloadStep;
    private long _downloadedContentSize;
    private bool _waiting;

    /// <summary>Total size of all queued files.</summary>
    public long contentSize { get; private set; }

    /// <summary>Address of the current attempt.</summary>
    public string CurrentDownUrl { get; private set; } = "";

    /// <summary>Time-out of the current attempt in seconds.</summary>
    public int CurrentTimeOut { get; private set; }

    /// <summary>File name of the current file.</summary>
    public string CurrentContentName { get; private set; } = "";

    /// <summary>Size of the current file.</summary>
    public long currentContentSize;

    /// <summary>Expected checksum of the current file.</summary>
    public string currentContentMD5 { get; private set; } = "";

    /// <summary>Number of queued files.</summary>
    public int totalFileCnt { get; private set; }

    /// <summary>Error text of the current file after its last attempt failed; empty otherwise.</summary>
    public string error { get; private set; } = "";

    /// <summary>Bytes completed so far, plus the received share of the current file.</summary>
    public long downloadedContentSize =>
        _downloadedContentSize + (_waiting && _currentRequest is { } r ? (long)(r.DownloadProgress * currentContentSize) : 0);

    /// <summary>Share of the whole batch received, 0 to 1.</summary>
    public float contentProgress => contentSize == 0 ? 1f : (float)downloadedContentSize / contentSize;

    /// <summary>Whether the current file has completed (successfully or not).</summary>
    public bool isCurrentLoadOk => !_loadYieldInstruction.KeepWaiting;

    /// <summary>Appends a file; the folders get a trailing "/" when they lack one.</summary>
    public void AddFile(string dir, string url, string fileName, long size, string md5, string ver)
    {
        _downloadInfoQueue.Enqueue(new DownloadInfo(FileUtil.FormatPath(url), FileUtil.FormatPath(dir), fileName, size, md5 ?? "", ver ?? ""));
        contentSize += size;
        totalFileCnt = _downloadInfoQueue.Count;
    }

    /// <summary>Takes the next file off the queue; false when the queue is empty.</summary>
    public bool MoveNext()
    {
        if (_downloadInfoQueue.Count == 0) return false;
        _currentDownloadInfo = _downloadInfoQueue.Dequeue();
        CurrentContentName = Path.GetFileName(_currentDownloadInfo.fileName);
        currentContentSize = _currentDownloadInfo.fileSize;
        currentContentMD5 = _currentDownloadInfo.fileMD5;
        return true;
    }

    /// <summary>Starts the first attempt of the current file unless one is waiting; the flags have no effect.</summary>
    public InternalYieldInstruction LoadCurrent(bool overrideFile = true, bool urlGet = true)
    {
        if (!_waiting)
        {
            error = "";
            _curDownloadStep = DownloadStep.CdnUrl;
            RequestDownload();
        }
        return _loadYieldInstruction;
    }

    /// <summary>Starts one attempt of the current file.</summary>
    public void RequestDownload()
    {
        var settings = HostSettings.Current;
        var url = _currentDownloadInfo.url + _currentDownloadInfo.fileName;
        int timeout = settings.BundleTimeOut + settings.BundleTimeOutStep * (int)_curDownloadStep;
        if (_currentDownloadInfo.fileVer.Length == 0)
            url = url.UrlFormat();
        else
        {
            url += "_" + _currentDownloadInfo.fileVer;
            if (_curDownloadStep == DownloadStep.BackupCdnUrl) url = url.UrlFormat();
        }
        CurrentDownUrl = url;
        CurrentTimeOut = timeout;
        Directory.CreateDirectory(_currentDownloadInfo.dir);
        _currentRequest = WebRequest.Get(url);
        _currentRequest.IdleTimeout = settings.IdleTimeOut;
        _currentRequest.DownloadPath = PartFile;
        if (currentContentMD5.Length != 0) _currentRequest.MaxResponseBytes = Math.Max(0, currentContentSize);
        _waiting = true;
        _loadYieldInstruction.InternalSetWaiting(true);
        WebRequestRunner.SendWebRequest(_currentRequest, OnDownloadFinish, OnDownloadFailed, timeout);
    }

    /// <summary>The attempt arrived: checks the partial file and gives it the file's name.</summary>
    public void OnDownloadFinish()
    {
        var target = _currentDownloadInfo.dir + _currentDownloadInfo.fileName;
        try
        {
            if (currentContentMD5.Length != 0)
            {
                var record = new GameAbInfo { AbName = _currentDownloadInfo.fileName, AbMd5 = currentContentMD5, FileSize = currentContentSize };
                if (BundleCheck.Check(PartFile, record) is { } reason)
                {
                    File.Delete(PartFile);
                    OnDownloadFailed(reason);
                    return;
                }
            }
            File.Move(PartFile, target, overwrite: true);
            BundleStore.Step("staged " + _currentDownloadInfo.fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OnDownloadFailed("the file could not be written: " + e.Message);
            return;
        }
        _downloadedContentSize += currentContentSize;
        Release();
        _waiting = false;
        _loadYieldInstruction.InternalSetWaiting(false);
    }

    private string PartFile => BundleStore.PartFile(_currentDownloadInfo.dir + _currentDownloadInfo.fileName);

    /// <summary>The attempt failed: the next attempt starts, or after the last one the file fails.</summary>
    public void OnDownloadFailed(string errorMsg)
    {
        Release();
        try { File.Delete(PartFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (_curDownloadStep == DownloadStep.BackToSource)
        {
            error = string.IsNullOrEmpty(errorMsg) ? "unknown error" : errorMsg;
            _waiting = false;
            _loadYieldInstruction.InternalSetWaiting(false);
            return;
        }
        _curDownloadStep++;
        RequestDownload();
    }

    private void Release()
    {
        _currentRequest?.Dispose();
        _currentRequest = null;
    }
}
