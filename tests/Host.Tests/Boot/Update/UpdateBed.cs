using System.Reflection;
using Engine.Core;
using Engine.Net;
using Engine.Scenes;
using Engine.Storage;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Update;

/// <summary>A boot bed with its own preference store, host settings that trust the update trees' key with short
/// time-outs, and a loopback server; it boots the first scene with the hot update allowed.</summary>
public sealed class UpdateBed : IDisposable
{
    public UpdateBed(BuiltTree tree, string? serverRoot = null)
    {
        Bed = new BootBed(tree);
        Trees = UpdateTrees.For(tree);
        Preferences.Open(Path.Combine(Bed.Writable, Preferences.FileName));
        Settings = new HostSettings { UpdatePublicKey = Trees.PublicKey, IndexTimeOut = 2, BundleTimeOut = 2, BundleTimeOutStep = 0 };
        Server = new LoopbackServer(serverRoot ?? Trees.NewerServer);
    }

    private bool _booted;

    public BootBed Bed { get; }
    public UpdateTrees Trees { get; }
    public LoopbackServer Server { get; }
    public LogCapture Log => Bed.Log;

    /// <summary>The settings applied when the boot starts.</summary>
    public HostSettings Settings { get; set; }

    public string WritableAndroid => Path.Combine(Bed.Writable, "Android");

    /// <summary>Loads a first scene with the hot update allowed against the loopback server and runs frames until
    /// the update module has exited (bounded).</summary>
    public void BootUntilUpdateEnds(bool useRemote = true, string? serverUrl = null)
    {
        HostSettings.Current = Settings;
        _booted = true;
        var url = serverUrl ?? Server.BaseUrl;
        var scene = $$"""
            { "name": "Boot", "nodes": [
              { "name": "Config", "components": [ { "type": "GameInit.Framework.SetUpConfig",
                "fields": { "UseRemoteAssetBundle": {{(useRemote ? "true" : "false")}}, "GameAssetRemoteUrl": "{{url}}" } } ] },
              { "name": "TopRoot" } ] }
            """;
        Bed.Engine.Scenes.AddSource(name => name == "Boot" ? SceneDocument.Parse(scene, "boot.json") : null);
        Assert.NotNull(Bed.Engine.Scenes.LoadNow("Boot"));
        // Start-up switches the host's ordinary log off; the tests read it.
        Logger.EnableLog = true;
        RunUntil(() => Exited);
        Assert.True(Exited, "the update module did not exit");
    }

    /// <summary>Runs frames until the module entry has been created (start-up went on past the update).</summary>
    public bool StartUpReachedTheModule()
    {
        RunUntil(() => Log.Has("entry:OnCreated"));
        return Log.Has("entry:OnCreated");
    }

    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        for (int i = 0; i < 1_000_000 && !done() && DateTime.UtcNow < deadline; i++)
        {
            Bed.Frames(1);
            if (!done()) Bed.Engine.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(200));
        }
    }

    /// <summary>Whether the update module has exited (the next boot module was entered).</summary>
    public bool Exited => ModuleManager.Instance.Current is not AssetBundleUpdateModule && Log.Has("Boot module entered: SetupHotfixModule");

    /// <summary>Runs an update directly (as the config reload does) on the tables read afresh.</summary>
    public void RunUpdate(bool isShowProgress = false)
    {
        HostSettings.Current = Settings;
        Bed.Await(AssetBundleMgr.Instance.Init());
        DownloadMgr.Instance.Init(Server.BaseUrl);
        Bed.Await(DownloadMgr.Instance.StartDownload(isShowProgress), maxFrames: 1_000_000);
    }

    public string ServerFile(string file) => Path.Combine(UpdateTrees.VersionFolder(Server.Root), file);

    public string[] WritableFiles() =>
        Directory.Exists(WritableAndroid) ? Directory.GetFiles(WritableAndroid, "*", SearchOption.AllDirectories) : [];

    public void Dispose()
    {
        // Start-up is let finish, so no bundle load is left in flight.
        if (_booted) StartUpReachedTheModule();
        Server.Dispose();
        HostSettings.Reset();
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Preferences.Close();
        Bed.Dispose();
    }
}
