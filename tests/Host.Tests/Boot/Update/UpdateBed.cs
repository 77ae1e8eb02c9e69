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
    private Engine.Tests.ManualClock? _networkClock;
    private int _stallsHandled;

    /// <summary>Puts web requests on a manual clock: whenever the server begins to stall a request, the clock is
    /// moved on by the next of <see cref="StallAdvances"/> (the idle time-out when they run out), so a stalled
    /// request costs that much network time and no real time.</summary>
    public void UseManualNetworkClock()
    {
        _networkClock = new Engine.Tests.ManualClock();
        Network.Clock = _networkClock;
        // The time-outs as shipped: on the manual clock they cost no real time.
        Settings = new HostSettings { UpdatePublicKey = Trees.PublicKey };
    }

    /// <summary>Seconds the manual network clock moves on for each stall in turn.</summary>
    public Queue<int> StallAdvances { get; } = new();

    /// <summary>Seconds the manual network clock moved on in all.</summary>
    public int NetworkSecondsSpent { get; private set; }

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
        var deadline = Environment.TickCount64 + 60_000;
        for (int i = 0; i < 1_000_000 && !done() && Environment.TickCount64 < deadline; i++)
        {
            Bed.Frames(1);
            MoveNetworkClockPastStalls();
            if (!done()) Bed.Engine.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(200));
        }
    }

    private void MoveNetworkClockPastStalls()
    {
        if (_networkClock is null) return;
        while (_stallsHandled < Server.Stalls)
        {
            _stallsHandled++;
            var seconds = StallAdvances.Count > 0 ? StallAdvances.Dequeue() : Settings.IdleTimeOut;
            NetworkSecondsSpent += seconds;
            _networkClock.Advance(TimeSpan.FromSeconds(seconds));
        }
    }

    /// <summary>Whether the update module has exited (the next boot module was entered).</summary>
    public bool Exited => ModuleManager.Instance.Current is not AssetBundleUpdateModule && Log.Has("Boot module entered: SetupHotfixModule");

    /// <summary>Runs an update directly (as the config reload does) on the tables read afresh.</summary>
    public void RunUpdate(bool isShowProgress = false)
    {
        HostSettings.Current = Settings;
        Start();
        DownloadMgr.Instance.Init(Server.BaseUrl);
        var update = DownloadMgr.Instance.StartDownload(isShowProgress);
        RunUntil(() => update.IsCompleted);
        Assert.True(update.IsCompletedSuccessfully, "the update did not finish: " + update.Exception);
    }

    /// <summary>Reads the bundle tables afresh, as a start does (offline: nothing else).</summary>
    public void Start()
    {
        var init = AssetBundleMgr.Instance.Init();
        RunUntil(() => init.IsCompleted);
        Assert.True(init.IsCompletedSuccessfully, "the tables were not read: " + init.Exception);
    }

    public string ServerFile(string file) => Path.Combine(UpdateTrees.VersionFolder(Server.Root), file);

    /// <summary>The served file name of a bundle ("name_version") as the server's table gives its version.</summary>
    public string ServedBundle(string bundle)
    {
        var line = File.ReadAllLines(ServerFile("ABAssetsInfo.dis")).Single(l => l.StartsWith(bundle + "|", StringComparison.Ordinal));
        return bundle + "_" + line.Split('|')[3];
    }

    public string[] WritableFiles() =>
        Directory.Exists(WritableAndroid) ? Directory.GetFiles(WritableAndroid, "*", SearchOption.AllDirectories) : [];

    public void Dispose()
    {
        // Start-up is let finish, so no bundle load is left in flight.
        if (_booted) StartUpReachedTheModule();
        Server.Dispose();
        Network.Clock = TimeProvider.System;
        HostSettings.Reset();
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Preferences.Close();
        Bed.Dispose();
    }
}
