using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using GameInit.Framework;

namespace Gameplay.Tests.Support;

/// <summary>
/// The whole game in this process, started as the executable starts it (first scene "Boot", the packaged tree the
/// game's build wrote, a fresh writable folder), headless on a fake clock or in a window on the real clock. It
/// runs frames, sends play commands as the other screens do, and reads the level state.
/// </summary>
public sealed class PlayBed : IDisposable
{
    public const string GamePlayData = "Game.GameLogic.Hotfix.GamePlayData";
    public const string GameManagerEx = "Game.GameLogic.Hotfix.GameManagerEx";

    private readonly string _data;
    private readonly FakeClock? _fakeClock;

    public PlayBed(LoadDllType mode = LoadDllType.Interpreter, int width = 540, int height = 960, bool window = false)
    {
        Mode = mode;
        _data = Directory.CreateTempSubdirectory("stormvale-play-").FullName;
        ResetHostState();
        FileRoots.Configure(GameOutput, _data);
        IPlatformBackend backend = window ? new RaylibBackend(width, height) : new HeadlessBackend(width, height);
        if (window)
        {
            Engine = new GameEngine(new SystemClock(), backend);
        }
        else
        {
            _fakeClock = new FakeClock();
            Engine = new GameEngine(_fakeClock, backend);
        }
        // As the executable composes the build: the host's components and the device simulator behind the Java bridge.
        ComponentRegistry.RegisterAssembly(typeof(SetUpConfig).Assembly);
        DeviceSdk.DeviceSimulator.Install();
        Engine.Scenes.AddFolderSource(Path.Combine(GameOutput, "BuiltIn", "Scenes"));
        if (Engine.Scenes.LoadNow("Boot") is null) throw new InvalidOperationException("the first scene Boot did not load");
        // Start-up forces the interpreted mode when the boot component is made; the platform mode is chosen after.
        if (SetUpConfig.Instance is { } config) config.HotFixType = mode;
    }

    /// <summary>The game executable's output folder, which holds the packaged tree "Android/".</summary>
    public static string GameOutput { get; } = typeof(PlayBed).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "GameOutput").Value!;

    /// <summary>The repository's content folder (the design tables the game was built from).</summary>
    public static string ContentFolder { get; } = typeof(PlayBed).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ContentFolder").Value!;

    public LoadDllType Mode { get; }
    public GameEngine Engine { get; }
    /// <summary>The running module. Whoever reaches for it is about to run module code, which may start async work:
    /// the frame loop's context is made current first, so that its continuations come back on the frame loop and
    /// not on the test runner's context (which resumes them on a pool thread, or waits for them after the test).</summary>
    public ModuleAccess? Module
    {
        get
        {
            OwnContext();
            return _module;
        }
        private set => _module = value;
    }

    private ModuleAccess? _module;

    private void OwnContext()
    {
        if (!ReferenceEquals(SynchronizationContext.Current, Engine.SyncContext)) SynchronizationContext.SetSynchronizationContext(Engine.SyncContext);
    }

    /// <summary>Seconds of frame time since start-up.</summary>
    public double Elapsed => Engine.Time.UnscaledElapsed;

    /// <summary>Runs one frame; headless frames are 1/60 s of the fake clock, and work finishing off the frame loop
    /// (file reads) is given a moment to post its continuation.</summary>
    public void Frame()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RunOneFrame();
        FrameTimed?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Called after every frame with its wall time in milliseconds.</summary>
    public Action<double>? FrameTimed { get; set; }

    private void RunOneFrame()
    {
        // Tests of one shared game may run on different threads; the game's continuations belong to its frame loop.
        OwnContext();
        if (_fakeClock is not null)
        {
            Engine.RunFrames(1);
            Engine.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(1));
        }
        else
        {
            Engine.Step();
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass in quarter-second frames (headless), for waits in
    /// which nothing needs a smooth frame.</summary>
    public void Wait(double seconds)
    {
        if (_fakeClock is null)
        {
            double end = Elapsed + seconds;
            while (Elapsed < end) Frame();
            return;
        }
        int n = (int)Math.Ceiling(seconds / 0.25);
        for (int i = 0; i < n; i++) Engine.RunFrames(1, 0.25);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Runs until the home window would open (the loading bar is full and the module is up).</summary>
    public void WaitForStart()
    {
        bool up = RunUntil(() => (Module ??= ModuleAccess.Current(Mode)) is not null && SceneObject.Find("GameManager") is not null
            && Engine.Scenes.ActiveScene.Name == "Game", 60 * 30);
        if (!up) throw new InvalidOperationException("the game did not reach the scene Game within 30 seconds");
        Frames(60 * 4);
        // The home controller closes the loading view once the home window opens; with no home window yet, the
        // bed asks for that close itself.
        Module!.Call("GameHotfix.Framework.Global", "DispatchEvent", null, "Event_CloseLoadingWindow", null);
        Frames(2);
    }

    /// <summary>Sends a play command on the play control, as the home window and the dialogs do.</summary>
    public void Command(string name, object? payload = null)
    {
        var gm = Module!.Instance(GameManagerEx);
        Module.Call(GameManagerEx, "DispatchEvent", gm, name, payload);
    }

    public object? Data => Module!.Instance(GamePlayData);

    /// <summary>Sets the player's current level, the level the next start plays.</summary>
    public void SetCurrentLevel(int level)
    {
        Module!.Call("GameHotfix.Game.UserModel", "SetCurLevel", Module.Instance("GameHotfix.Game.UserModel"), level);
    }

    public int GameState => (int)Module!.Field(Data, "GameState")!;

    public int GameTimer => (int)Module!.Field(Data, "GameTimer")!;

    public int LevelTime => (int)Module!.Field(Module.Field(Data, "LevelConfig"), "Time")!;

    public int Level => (int)Module!.Field(Data, "Level")!;

    public const string UIPlayWindow = "Game.GameLogic.Hotfix.UIPlayWindow";

    /// <summary>The play window (window 2).</summary>
    public object? Window => Module!.Call("GameHotfix.Framework.WindowManager", "GetWindow", Module.Instance("GameHotfix.Framework.WindowManager"), 2u);

    /// <summary>The time the play window shows.</summary>
    public string TimeText => (string)Module!.Call(UIPlayWindow, "get_TimeText", Window)!;

    /// <summary>Starts the player's current level with the start command and runs until the first tick has made it
    /// playable.</summary>
    public void StartLevel(int level)
    {
        CloseDialogs();
        SetCurrentLevel(level);
        Command("EVENT_NAME_GAMEPLAY_START");
        if (!RunUntil(() => Scene is not null && GameState == 0 && GameTimer >= 1, 60 * 5)) throw new InvalidOperationException("the level did not start");
        // The drop settles.
        Frames(60);
    }

    /// <summary>Closes the dialogs an earlier level left open (a victory, a failure), as a player leaves them.</summary>
    public void CloseDialogs()
    {
        for (int i = 0; i < 10; i++)
        {
            var dialog = Module!.Call("GameHotfix.Framework.AlertDialogView", "get_ShownDialog", null);
            if (dialog is null) break;
            Module.Call("GameHotfix.Framework.AlertDialogView", "DoCloseAlert", dialog);
            Frames(2);
        }
    }

    /// <summary>The play scene, or null.</summary>
    public object? Scene => Module!.Field(Module.Instance(GameManagerEx), "_gameScene");

    /// <summary>A saved record's field, read from the preference store as the game wrote it.</summary>
    public int RecordInt(string record, string field)
    {
        var json = Preferences.GetString(record, "");
        if (json.Length == 0) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.TryGetProperty(field, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number ? v.GetInt32() : 0;
    }

    /// <summary>The bag's count of an item, as saved.</summary>
    public int BagCount(int id)
    {
        var json = Preferences.GetString("BagData", "");
        if (json.Length == 0) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("data", out var list)) return 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.TryGetProperty("Id", out var i) && i.GetInt32() == id && item.TryGetProperty("Count", out var c)) return c.GetInt32();
        }
        return 0;
    }

    /// <summary>Writes a screenshot of the next frame (window only).</summary>
    public void Screenshot(string path)
    {
        Engine.ScreenshotRequest = path;
        Frame();
    }

    private static void ResetHostState()
    {
        // Each bed is a new device: the host's process-wide boot state goes back to its start.
        foreach (var type in new[] { typeof(ResourceManager), typeof(AssetBundleMgr), typeof(HotFixManager), typeof(SpriteAtlasMgr) })
        {
            type.GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)?.Invoke(null, null);
        }
        typeof(LoadingManager).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Instance)?.Invoke(LoadingManager.Instance, null);
        TimerHeap.Reset();
    }

    public void Dispose()
    {
        Preferences.Close();
        Engine.Dispose();
        FileRoots.Configure(null, null);
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
