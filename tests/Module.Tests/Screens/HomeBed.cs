using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using ContentBuilder.Diagnostics;
using ContentBuilder.Sprites;
using Engine.Core;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Game.GameLogic.Hotfix;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Module.Tests.Support;
using Module.Tests.UI;

namespace Module.Tests.Screens;

/// <summary>
/// The UI root of the first scene with the game's own home and top-bar layouts, fresh saved records, small box and
/// challenge tables, the window registry and the home controller. Play commands sent to the play control are
/// counted. <see cref="Run"/> moves frames, the seconds timers and the millisecond timers together.
/// </summary>
public sealed class HomeBed : IDisposable
{
    private static readonly FieldInfo[] TunableFields = typeof(ConstantHelper).GetFields(BindingFlags.Public | BindingFlags.Static);
    private readonly object?[] _tunables;
    private readonly Action<BaseEvent> _onStart;
    private readonly Action<BaseEvent> _onCloseLoading;

    public HomeBed(int width = 768, int height = 1366)
    {
        // The resource pools are process-wide; a window's layout path is fixed, so every bed starts them afresh.
        typeof(ResourceManager).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        Ui = new UiBed(width, height);
        _tunables = TunableFields.Select(f => f.GetValue(null)).ToArray();
        Preferences.Open(Path.Combine(Ui.T.DataFolder, "prefs.db"));
        DropSecondsTimers();
        TimerHeap.Reset();
        TimerHeap.Tick();
        FrameTimerHeap.Reset();
        DesignDataFaults.Reset();
        foreach (var table in DataBed.AllTables) table.Deserialize(new byte[4]);
        LocalDataManager.Init();
        TableBytes.Load(new LevelBoxConfig(), "LevelBox", "1,10,10001|50", "2,8,10003|2", "-1,20,10001|100");
        TableBytes.Load(new StarBoxConfig(), "StarBox", "1,15,10001|80", "-1,30,10001|200");
        TableBytes.Load(new WCRewardConfig(), "WCReward", "1,10,10001|500", "2,10,10003|2", "3,5,30006|30");
        TableBytes.Load(new WeeklyChallengeConfig(), "WeeklyChallenge", "1,1,Apple week,");
        TableBytes.Load(new TypeConfig(), "Type", "1,Apple,Apple,item_apple,\"1,1,1\",0|0|0,\"0.8,0.8,0.8\",\"0,0,0\"");
        TableBytes.Load(new ItemConfig(), "Item", "10001,Coin,0,0,5,-1,,0,icon_coin,icon_coin,x", "10003,Magnet,120,1,2,1,,0,icon_magnet,icon_magnet,x",
            "30006,DoubleWeekly,0,0,0,-1,,0,icon_double_weekly,icon_double_weekly,x");
        AddLayout("uiHome");
        AddLayout("uiTopBannerEx");
        AddLayout("HomeItem/AcItem");
        _onStart = _ => Starts++;
        _onCloseLoading = _ => LoadingCloses++;
        GameManagerEx.Instance.AddEventListener(GameEventName.EVENT_NAME_START, _onStart);
        Global.AddEventListener("Event_CloseLoadingWindow", _onCloseLoading);
        UIWindowHelper.Init();
        GameHome.Instance.Init();
    }

    public UiBed Ui { get; }

    /// <summary>Play commands received by the play control.</summary>
    public int Starts { get; private set; }

    /// <summary>"Event_CloseLoadingWindow" raised so far.</summary>
    public int LoadingCloses { get; private set; }

    public UIHomeWindow Window => WindowManager.Instance.GetWindow<UIHomeWindow>(UIWindowId.UI_HOME_WINDOW)!;

    /// <summary>The loading stage's request, then frames until the layouts are bound and the buttons wired.</summary>
    public UIHomeWindow Open()
    {
        Global.DispatchEvent("Event_OpenHomeWindow", null);
        Ui.T.Frames(3);
        Assert.True(Window.Ready, "the home window is set up");
        return Window;
    }

    /// <summary>Runs quarter-second frames for <paramref name="seconds"/>, with both timer services.</summary>
    public void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 4); i++)
        {
            Ui.T.Advance(0.25);
            TimerManager.Instance.Update(0.25f);
            TimerHeap.Tick();
        }
    }

    public SceneObject Node(string path) => Window.Find(path) ?? throw new InvalidOperationException("no node " + path);

    public string TextAt(string path) => Node(path).GetComponent<Text>()!.Value;

    public bool Shown(string path) => Node(path).ActiveInHierarchy;

    public void Click(string path) => Node(path).GetComponent<Button>()!.OnClick.Invoke();

    public SceneObject BarNode(string path) => Window.TopBanner!.Find(path) ?? throw new InvalidOperationException("no bar node " + path);

    public void Dispose()
    {
        GameManagerEx.Instance.RemoveEventListener(GameEventName.EVENT_NAME_START, _onStart);
        Global.RemoveEventListener("Event_CloseLoadingWindow", _onCloseLoading);
        GameHome.Instance.Destroy();
        var window = WindowManager.Instance.GetWindow<UIHomeWindow>(UIWindowId.UI_HOME_WINDOW);
        window?.Hide();
        window?.TopBanner?.Hide();
        DropSecondsTimers();
        TimerHeap.Reset();
        for (int i = 0; i < TunableFields.Length; i++) TunableFields[i].SetValue(null, _tunables[i]);
        Ui.Dispose();
        Preferences.Close();
    }

    /// <summary>Drops the seconds timers, also those made since the last pass (which the driver's own destroy keeps).</summary>
    private static void DropSecondsTimers()
    {
        TimerManager.Instance.Update(0f);
        TimerManager.Instance.Destroy();
    }

    private void AddLayout(string name)
    {
        var file = Path.Combine(Path.GetDirectoryName(RepositoryTables.Folder)!, "UI", name + ".prefab");
        var errors = new ErrorList();
        var json = Encoding.UTF8.GetString(LayoutStyle.Apply(file, File.ReadAllBytes(file), errors));
        Assert.False(errors.HasErrors);
        // The atlases are not loaded here; the pictures do not matter to these tests.
        json = Regex.Replace(json, "\"Sprite\": \"[^\"]*\",?\\s*", "");
        Ui.Loader.Layouts[ResPathUtils.GetUIPrefab(name)] = SceneDocument.Parse(json, name);
    }
}
