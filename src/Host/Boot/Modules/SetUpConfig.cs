using System.Globalization;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>The boot component of the first scene: fixes the process-wide settings, queues the boot modules,
/// starts them on its first frame and ticks both timer heaps every frame.</summary>
public class SetUpConfig : Behaviour
{
    /// <summary>Debug mode: adds the debug console and passes the module's symbols on. Forced off at creation.</summary>
    public bool OpenDebug = true;

    /// <summary>How the module image is run. Forced at creation.</summary>
    public LoadDllType HotFixType = LoadDllType.System;

    /// <summary>Resources come from the bundles. Forced on at creation.</summary>
    public bool UseAssetBundle;

    /// <summary>The hot update from the update server is allowed (a setting of the first scene).</summary>
    public bool UseRemoteAssetBundle;

    /// <summary>Base address of the update server (a setting of the first scene).</summary>
    public string GameAssetRemoteUrl = "https://updates.stormvale.example/ftp/hot/drusk";

    private DateTime _upTime;

    /// <summary>The component, set at creation.</summary>
    public static SetUpConfig? Instance { get; private set; }

    /// <summary>When the application started (UTC).</summary>
    public DateTime UpTime => _upTime;

    /// <summary>The load mode start-up forces: the byte-code interpreter.</summary>
    internal static LoadDllType ForcedLoadMode = LoadDllType.Interpreter;

    protected override void OnCreated()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        _upTime = Clock.UtcNow;
        Instance = this;
        OpenDebug = false;
        HotFixType = ForcedLoadMode;
        UseAssetBundle = true;
        Logger.EnableLog = false;
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = Application.NeverSleep;
        if (OpenDebug) AddComponent<GameLogTool>();
        DontDestroyOnLoad(SceneObject);
        UserGroup.Initialize();
        ModuleManager.Instance.Init();
        ModuleManager.Instance.InsertModule(new SetupHotfixModule(), 0);
        ModuleManager.Instance.InsertModule(new AssetBundleUpdateModule(), 0);
        IP2CountryUtils.Instance.StartQuery();
    }

    protected override void OnStarted() => ModuleManager.Instance.Run();

    protected override void OnFrame()
    {
        TimerHeap.Tick();
        FrameTimerHeap.Tick();
    }
}
