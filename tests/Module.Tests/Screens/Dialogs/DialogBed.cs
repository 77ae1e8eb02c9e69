using System.Text;
using System.Text.RegularExpressions;
using ContentBuilder.Diagnostics;
using ContentBuilder.Sprites;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Module.Tests.Support;
using Module.Tests.UI;

namespace Module.Tests.Screens.Dialogs;

/// <summary>
/// The home bed with the game's own dialog and store-row layouts and the shipped "Store", "Item" and "WCReward"
/// tables. <see cref="Launch"/> opens a dialog as its callers do and runs the frames that bind and show it.
/// </summary>
public sealed class DialogBed : IDisposable
{
    public static readonly string[] Layouts =
    [
        "uiShop", "Store/uiStoreNoAds", "Store/uiStoreCoin", "Store/uiStoreBundle", "Store/uiStoreMore",
        "uiStoreProps", "uiStorePropsExtend", "UIChallengeDialog", "uiPause", "uiSetting", "uiPigBank",
    ];

    public DialogBed()
    {
        Home = new HomeBed();
        foreach (var name in Layouts) AddLayout(name);
        TableBytes.Load(new StoreConfig(), "Store", Rows("Store"));
        TableBytes.Load(new ItemConfig(), "Item", Rows("Item"));
        TableBytes.Load(new WCRewardConfig(), "WCReward", Rows("WCReward"));
    }

    public HomeBed Home { get; }

    public UiBed Ui => Home.Ui;

    /// <summary>The data rows of a shipped table, as CSV lines.</summary>
    public static string[] Rows(string table) =>
        File.ReadAllLines(Path.Combine(RepositoryTables.Folder, table + ".csv")).Skip(1).Where(l => l.Length > 0).ToArray();

    /// <summary>Launches <paramref name="view"/> at once with <paramref name="args"/> and runs the frames that show it.</summary>
    public T Launch<T>(T view, params object[] args) where T : AlertDialogView
    {
        AlertDialogView.LaunchImmediate(view, args);
        Frames(3);
        return view;
    }

    public void Frames(int n) => Ui.T.Frames(n);

    /// <summary>Runs quarter-second frames for <paramref name="seconds"/>, with both timer services.</summary>
    public void Run(double seconds) => Home.Run(seconds);

    public static SceneObject Node(UIBaseView view, string path) => view.Find(path) ?? throw new InvalidOperationException("no node " + path);

    public static string Text(UIBaseView view, string path) => Node(view, path).GetComponent<Text>()!.Value;

    public static bool Shown(UIBaseView view, string path) => Node(view, path).ActiveInHierarchy;

    public static void Click(UIBaseView view, string path) => Node(view, path).GetComponent<Button>()!.OnClick.Invoke();

    public void Dispose() => Home.Dispose();

    private void AddLayout(string name)
    {
        var file = Path.Combine(Path.GetDirectoryName(RepositoryTables.Folder)!, "UI", name + ".prefab");
        var errors = new ErrorList();
        var json = Encoding.UTF8.GetString(LayoutStyle.Apply(file, File.ReadAllBytes(file), errors));
        Assert.False(errors.HasErrors, name);
        // The atlases are not loaded here; the pictures do not matter to these tests.
        json = Regex.Replace(json, "\"Sprite\": \"[^\"]*\",?\\s*", "");
        Ui.Loader.Layouts[ResPathUtils.GetUIPrefab(name)] = SceneDocument.Parse(json, name);
    }
}
