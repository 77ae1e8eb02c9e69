using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Gameplay.Tests.Support;
using Host.Tests.Support;
using Interpreter;

namespace Gameplay.Tests.EndLevel;

/// <summary>
/// The whole game with a player bot, driven to the screens of the end of a level: it wins with a chosen number of
/// stars, loses by a full bar or by the clock, and taps the dialogs' buttons through the pointer path. With the
/// environment variable STORMVALE_SHOTS naming a folder, the same runs play in a window and save screenshots there.
/// </summary>
public sealed class EndLevelBed : IDisposable
{
    public const string AlertDialogView = "GameHotfix.Framework.AlertDialogView";
    public const string UIBaseView = "GameHotfix.Framework.UIBaseView";

    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("STORMVALE_SHOTS");

    public EndLevelBed()
    {
        Log = new LogCapture();
        // The bed finds the module of the last load: the one of an earlier bed in this process must not be taken
        // for this game's before it has loaded its own.
        ForgetLoadedModule();
        Bed = new PlayBed(window: ShotFolder is { Length: > 0 });
        Bot = new PlayerBot(Bed);
    }

    public LogCapture Log { get; }
    public PlayBed Bed { get; }
    public PlayerBot Bot { get; }
    public ModuleAccess Module => Bed.Module!;

    /// <summary>Runs until the home window would open; the player starts on <paramref name="level"/>.</summary>
    public void Boot(int level = 1)
    {
        Bed.WaitForStart();
        // A purchase is paid at once, as without a window, instead of through the simulated payment sheet.
        DeviceSdk.DeviceSimulator.Current.Settings.PaymentSheet = false;
        if (level != 1) Module.Call("GameHotfix.Game.UserModel", "SetCurLevel", User, level);
    }

    /// <summary>Starts the current level and waits until it is being played.</summary>
    public void StartLevel()
    {
        Bed.Command("EVENT_NAME_GAMEPLAY_START");
        bool playing = Until(() => Bed.Scene is not null && Bed.GameState == 0 && Bed.GameTimer >= 1, 8);
        Assert.True(playing, "the level did not start\n" + Tail());
        Bed.Frames(60);
    }

    public object? User => Module.Call("GameHotfix.Game.UserModel", "get_Instance", null);
    public object? Bag => Module.Call("GameHotfix.Game.BagModel", "get_Instance", null);

    public int Coins => (int)Module.Call("GameHotfix.Game.BagModel", "Value", Bag, Item(10001))!;
    public int Stars => (int)Module.Call("GameHotfix.Game.BagModel", "Value", Bag, Item(20001))!;
    public int PigGold => (int)Module.Call("GameHotfix.Game.UserModel", "GetPigBankGold", User)!;

    /// <summary>An item id as the module takes it.</summary>
    public object Item(int id) => Module.Interpreted ? id : Enum.ToObject(ItemIdType(), id);

    private Type ItemIdType() => SystemAssembly().GetType("GameHotfix.Game.Constant+ItemID", true)!;

    private static System.Reflection.Assembly SystemAssembly() => GameInit.Framework.SystemDllLoader.assembly!;

    /// <summary>Plays the level to a win, setting the clock before the last goals go so that the win earns
    /// <paramref name="stars"/> stars (0: leave the clock alone).</summary>
    public void WinWith(int stars)
    {
        bool set = stars == 0;
        int idle = 0;
        double end = Bed.Elapsed + 900;
        while (Bed.GameState == 0 && Bed.Elapsed < end)
        {
            if (!set && GoalsLeft() <= 3)
            {
                int time = Bed.LevelTime;
                double used = stars == 3 ? 0.1 : stars == 2 ? 0.5 : 0.85;
                SetField(Bed.Data, "GameTimer", (int)(time * used));
                set = true;
            }
            if (Bot.Bar().Exists(b => b.Deleted)) { Bed.Frame(); continue; }
            var choice = Bot.Choose();
            if (choice is null)
            {
                Bed.Frames(10);
                Assert.True(++idle < 600, $"the bot found nothing to tap: {Bot.Tiles().Count} tiles, {Bot.Bar().Count} in the bar, goals {GoalsLeft()}, state {Bed.GameState}, dialog {DialogType}\n" + Tail());
                continue;
            }
            idle = 0;
            Bot.Tap(choice.Value.Point);
        }
        Assert.True(Bed.GameState == 1, $"state {Bed.GameState} after {Bot.Taps} taps\n" + Tail());
    }

    /// <summary>Fills the bar without ever making three alike (two of a kind at most), so the level is lost; the level
    /// needs four kinds or more.</summary>
    public void LoseByFullBar()
    {
        double end = Bed.Elapsed + 120;
        while (Bed.GameState == 0 && Bed.Elapsed < end)
        {
            var inBar = new Dictionary<int, int>();
            foreach (var b in Bot.Bar()) if (!b.Deleted) inBar[b.Kind] = inBar.GetValueOrDefault(b.Kind) + 1;
            Vector2? point = null;
            foreach (var t in Bot.Tiles())
            {
                if (!t.Enabled || t.Root is null || inBar.GetValueOrDefault(t.Kind) >= 2) continue;
                if (Bot.TapPoint(t) is { } p) { point = p; break; }
            }
            if (point is null) { Frames(0.15); continue; }
            Bot.Tap(point.Value);
            Frames(0.35);
        }
        var bar = string.Join(",", Bot.Bar().Select(b => b.Kind + (b.Deleted ? "x" : "")));
        var tiles = string.Join(",", Bot.Tiles().Select(t => t.Kind + (t.Enabled ? "" : "-") + (Bot.TapPoint(t) is null ? "?" : "")));
        Assert.True(Bed.GameState == 2 && Bed.GameTimer < Bed.LevelTime, $"state {Bed.GameState}, timer {Bed.GameTimer}, bar {bar}, tiles {tiles}\n" + Tail());
    }

    /// <summary>Lets the level clock run out.</summary>
    public void LoseByTime()
    {
        SetField(Bed.Data, "GameTimer", Bed.LevelTime - 2);
        bool lost = Until(() => Bed.GameState == 2, 8);
        Assert.True(lost, $"state {Bed.GameState}\n" + Tail());
    }

    public int GoalsLeft()
    {
        int n = 0;
        foreach (var v in Bot.Goals().Values) n += v;
        return n;
    }

    /// <summary>The dialog shown now, or null.</summary>
    public object? Dialog => Module.Call(AlertDialogView, "get_ShownDialog", null);

    /// <summary>The module class name of the dialog shown now, or "".</summary>
    public string DialogType
    {
        get
        {
            var d = Dialog;
            if (d is null) return "";
            return InterpreterDomain.GetModuleObject(d) is { } mo ? mo.Type.Name : d.GetType().Name;
        }
    }

    /// <summary>Runs until the dialog of class <paramref name="type"/> is shown and bound.</summary>
    public void WaitForDialog(string type, double seconds = 6)
    {
        bool up = Until(() => DialogType == type && Module.Call(UIBaseView, "get_DisplayObject", Dialog) is SceneObject
            && Module.Call(UIBaseView, "get_IsShow", Dialog) is true, seconds);
        Assert.True(up, $"no {type}; shown: '{DialogType}'\n" + Tail());
        // The entry animation (0.35 s) ends before anything is tapped.
        Frames(0.4);
    }

    private object? Windows => Module.Call("GameHotfix.Framework.WindowManager", "get_Instance", null);

    /// <summary>The window registered under <paramref name="id"/>.</summary>
    public object? Window(uint id) => Module.Call("GameHotfix.Framework.WindowManager", "GetWindow", Windows, id);

    public bool WindowShown(uint id) => Window(id) is { } w && Module.Call(UIBaseView, "get_IsShow", w) is true;

    /// <summary>Opens a window by id, as the game's screens do, and waits until it is shown (the first open loads it).</summary>
    public void OpenWindow(uint id, params object?[] args)
    {
        Module.Call("GameHotfix.Framework.WindowManager", "OpenWindow", Windows, id, args);
        Assert.True(Until(() => WindowShown(id), 2), $"window {id} did not open\n" + Tail());
    }

    /// <summary>The node at <paramref name="path"/> below the dialog shown now.</summary>
    public SceneObject Node(string path) => Node(Dialog, path);

    public SceneObject Node(object? view, string path)
    {
        var go = Module.Call(UIBaseView, "Find", view, path) as SceneObject;
        Assert.True(go is not null, "no node " + path);
        return go!;
    }

    public string TextOf(string path) => Node(path).GetComponent<Text>()!.Value;

    public string TextOf(object? view, string path) => Node(view, path).GetComponent<Text>()!.Value;

    /// <summary>Taps the middle of a node on the screen through the pointer path.</summary>
    public void Tap(SceneObject node)
    {
        var rect = RectTransformUtility.ScreenRect((RectTransform)node.Transform);
        Bot.Tap(rect.Center);
    }

    public void Tap(string path) => Tap(Node(path));

    public void SetField(object? obj, string name, object? value)
    {
        if (InterpreterDomain.GetModuleObject(obj) is { } mo) { mo.SetFieldValue(name, value); return; }
        for (var t = obj!.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            if (f is not null) { f.SetValue(obj, value); return; }
        }
        throw new MissingFieldException(name);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of frame time pass.</summary>
    public bool Until(Func<bool> done, double seconds)
    {
        double end = Bed.Elapsed + seconds;
        while (!done())
        {
            if (Bed.Elapsed >= end) return false;
            Bed.Frame();
        }
        return true;
    }

    /// <summary>Lets game time pass (frame by frame in a window, quarter seconds headless).</summary>
    public void Wait(double seconds) => Bed.Wait(seconds);

    /// <summary>Runs smooth frames for <paramref name="seconds"/>.</summary>
    public void Frames(double seconds)
    {
        double end = Bed.Elapsed + seconds;
        while (Bed.Elapsed < end) Bed.Frame();
    }

    /// <summary>Saves a screenshot named <paramref name="name"/> when screenshots were asked for.</summary>
    public void Shot(string name)
    {
        if (ShotFolder is not { Length: > 0 }) return;
        Directory.CreateDirectory(ShotFolder);
        Bed.Screenshot(Path.Combine(ShotFolder, name + ".png"));
    }

    public string Tail() => string.Join("\n", Log.Texts.TakeLast(40));

    private static void ForgetLoadedModule() =>
        typeof(GameInit.Framework.InterpreterDllLoader).GetField("_appdomain", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, null);

    public void Dispose()
    {
        Bed.Dispose();
        Log.Dispose();
        // Nor is this game's module taken for the next bed's.
        ForgetLoadedModule();
    }
}
