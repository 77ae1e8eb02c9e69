/*
 * Checks the guide keeper, the guide window and the booster picker through calls and fields looked
 * up by name in the game's module. The tests share one PlayBed, and with it the bag, the ticked
 * boosters, the guide progress and the open dialogs, so a test first sets what it relies on.
 * GuideWindow.Reset chooses the guide that is due, then Start runs a level without the picker, or
 * Picker opens the dialog and the test waits for its entries. Some tests end by putting the bag,
 * selection or level back for those that follow.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Gameplay.Tests.Support;

namespace Gameplay.Tests.Tutorial;

/// <summary>The guide keeper and window where a guide cannot be followed, and the booster picker's entries.</summary>
[Collection(GameCollection.Name)]
public sealed class GuideAndPickerTests
{
    private const string Keeper = GuideWindow.Keeper;
    private const string Item = "Game.GameLogic.Hotfix.UIBoosterPropItem";
    private readonly PlayBed _bed;

    private readonly Host.Tests.Support.LogCapture _log;

    public GuideAndPickerTests(GameFixture game)
    {
        _bed = game.Bed;
        _log = game.Log;
        // The game's continuations belong to its frame loop: a frame makes its context this thread's.
        _bed.Frame();
    }

    private ModuleAccess Module => _bed.Module!;

    private object KeeperObj => Module.Instance(Keeper)!;

    private object? ShownDialog => Module.Call("GameHotfix.Framework.AlertDialogView", "get_ShownDialog", null);

    private bool IsGuide(string name) => (bool)Module.Call(Keeper, "IsGuide", KeeperObj, name)!;

    private object Bag => Module.Instance("GameHotfix.Game.BagModel")!;

    private IList Selection => (IList)Module.Call("GameHotfix.Game.UserModel", "get_SelectProps", Module.Instance("GameHotfix.Game.UserModel"))!;

    /// <summary>
    /// Gives an id in the element type of the game's selection list, which is known only at run
    /// time. A boxed int 30001 does not equal a boxed enum of the same value, so both adding to the
    /// list and comparing with it need this conversion.
    /// </summary>
    private object Id(int id)
    {
        var t = Selection.GetType().GetGenericArguments()[0];
        return t.IsEnum ? Enum.ToObject(t, id) : Convert.ChangeType(id, t);
    }

    /// <summary>
    /// Starts a level by command, without the picker even where a player would meet it. It waits
    /// until the scene is there, the level matches, the state is 0 and the timer has reached 1; the
    /// 30 frames after that leave time for a guide to open or be skipped.
    /// </summary>
    private void Start(int level)
    {
        _bed.SetCurrentLevel(level);
        _bed.Command("EVENT_NAME_GAMEPLAY_START");
        Assert.True(_bed.RunUntil(() => _bed.Scene is not null && _bed.Level == level && _bed.GameState == 0 && _bed.GameTimer >= 1, 600));
        _bed.Frames(30);
    }

    /// <summary>Sets a tunable that the constant table does not carry: a row is lent the name for one reload.</summary>
    private void SetTunable(string name, int value)
    {
        var rows = (IDictionary)Module.Call("GameHotfix.Game.ConstantConfig", "GetDefDic", null)!;
        object? row = null;
        foreach (DictionaryEntry r in rows)
        {
            row = r.Value;
            break;
        }
        var keptName = Module.Field(row, "Name");
        var keptValue = Module.Field(row, "Value");
        Module.SetField(row!, "Name", name);
        Module.SetField(row!, "Value", value);
        Module.Call("GameHotfix.Game.ConstantHelper", "Init", null);
        Module.SetField(row!, "Name", keptName);
        Module.SetField(row!, "Value", keptValue);
        Module.Call("GameHotfix.Game.ConstantHelper", "Init", null);
    }

    [Fact]
    public void TheKeeperFollowsItsOrder_AndEndOfAnotherGuideChangesNothing()
    {
        GuideWindow.Reset(_bed);
        _bed.SetCurrentLevel(1);
        // A guide is due only when both its step and its level match: GamePlay is the step here,
        // yet at level 3 the answer turns false.
        Assert.True(IsGuide("GamePlay"));
        _bed.SetCurrentLevel(3);
        Assert.False(IsGuide("GamePlay"));
        Assert.False(IsGuide("Magnet")); // GamePlay has not ended
        // Ending a guide that is not the due one must leave the progress at step 0.
        Module.Call(Keeper, "End", KeeperObj, "Back");
        Assert.Equal(("GamePlay", 0), GuideWindow.Progress(_bed));
        GuideWindow.Reset(_bed, 6);
        // Clock is step 6, so ending it moves the progress to 7, where the name is empty because
        // no guide is left. The stored number must follow.
        Module.Call(Keeper, "End", KeeperObj, "Clock");
        Assert.Equal(("", 7), GuideWindow.Progress(_bed));
        Assert.Equal(7, Engine.Storage.Preferences.GetInt("LOCAL_DATA_GUIDE", 0));
        // Level 14 is the clock guide's own level, so the false answer comes from the finished
        // progress and not from the level.
        _bed.SetCurrentLevel(14);
        Assert.False(IsGuide("Clock"));
    }

    [Fact]
    public void APropGuideWhosePropCannotBeUsedAtItsLevelIsSkipped_SoNoMaskCoversTheLevel()
    {
        GuideWindow.Reset(_bed, 1);
        // With none of this prop in the bag, the magnet guide due at level 3 cannot be followed,
        // and the progress must go from step 1 to step 2 without opening the window.
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 10003, 0);
        Start(3);
        Assert.Equal(("Back", 2), GuideWindow.Progress(_bed));
        Assert.False(GuideWindow.Of(_bed)!.Open);
        // The bag outlives the test, so some of the prop is put back.
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 10003, 2);
    }

    [Fact]
    public void ABoosterGuideOfALevelStartedWithoutThePickerIsSkipped()
    {
        // Step 5 is the guide shown in the picker at level 10. Start never opens the picker, so
        // the step is passed over and Clock, step 6, becomes due.
        GuideWindow.Reset(_bed, 5);
        Start(10);
        Assert.Equal(("Clock", 6), GuideWindow.Progress(_bed));
        Assert.False(GuideWindow.Of(_bed)!.Open);
    }

    [Fact]
    public void AnOpenGuideClosesWhenTheLevelEnds_AndATargetShownTwiceReturnsToItsOwnParent()
    {
        GuideWindow.Reset(_bed, 1);
        // The magnet guide is skipped without a magnet in the bag, and earlier tests may have used them all.
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 10003, 2);
        Start(3);
        var guide = GuideWindow.Of(_bed)!;
        Assert.True(_bed.RunUntil(() => guide.Open && guide.Highlights == 1, 60));
        Assert.True(guide.MaskShown);
        // The lifted object is the play window's own button, moved under the guide. The reference
        // is kept because its parent is checked after the guide has closed.
        var magnet = guide.Lifted!;
        Assert.Equal("UIPropMagnet", magnet.SceneObject.Name);
        // The magnet already sits under the guide at this call. If the guide took that place for
        // its home, closing would not bring it back to Props, which the parent check below would
        // show.
        Module.Call("Game.GameLogic.Hotfix.GameScene", "ShowGuide", _bed.Scene); // the hint again, as after a tap
        _bed.Frames(10);
        Assert.Equal(1, guide.Highlights);
        _bed.Command("EVENT_NAME_GAMEPLAY_FAIL", 1);
        Assert.False(guide.Open);
        Assert.Equal("Props", magnet.Parent!.SceneObject.Name);
        Assert.Equal(("Magnet", 1), GuideWindow.Progress(_bed)); // offered again next time
        _bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
        _bed.Frames(5);
    }

    [Fact]
    public void ADialogOpenedOverAGuideHidesIt_AndTheGuideComesBackWhenTheDialogCloses()
    {
        // Dialogs that earlier tests left open go first: the guide must open over the bare play window.
        _bed.CloseDialogs();
        Assert.Null(ShownDialog);
        GuideWindow.Reset(_bed, 1);
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 10003, 2);
        Start(3);
        var guide = GuideWindow.Of(_bed)!;
        Assert.True(_bed.RunUntil(() => guide.Open && guide.Highlights == 1, 60));
        var magnet = guide.Lifted!;
        // Whether this object is active tells if the guide can be seen, which is a separate matter
        // from whether it is open.
        var root = guide.Lighting!.Parent!.SceneObject;
        Module.Call("Game.GameLogic.Hotfix.UIPlayWindow", "BtnClickSet", _bed.Window);
        object? pause = null;
        Assert.True(_bed.RunUntil(() => (pause = ShownDialog) is not null, 60));
        _bed.Frames(30);
        // Nothing of the guide stands over the dialog, and the lifted magnet is back on the play window, under it.
        Assert.True((bool)Module.Call(GuideWindow.Type, "get_CoveredByDialog", guide.Window)!);
        Assert.False(root.ActiveInHierarchy);
        Assert.Equal("Props", magnet.Parent!.SceneObject.Name);
        Assert.True(magnet.SceneObject.ActiveInHierarchy);
        Module.Call("GameHotfix.Game.PauseDialogView", "OnClickResume", pause);
        Assert.True(_bed.RunUntil(() => ShownDialog is null, 120));
        _bed.Frames(5);
        Assert.True(root.ActiveInHierarchy);
        Assert.True(guide.MaskShown);
        Assert.Equal(1, guide.Highlights);
        // The same button must be lifted again, once, and not a second object beside it.
        Assert.Same(magnet, guide.Lifted);
        Assert.Equal(("Magnet", 1), GuideWindow.Progress(_bed));
        // A guide that was hidden and came back must still close with the level and give the
        // magnet back.
        _bed.Command("EVENT_NAME_GAMEPLAY_FAIL", 1);
        Assert.False(guide.Open);
        Assert.Equal("Props", magnet.Parent!.SceneObject.Name);
        _bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
        _bed.Frames(5);
    }

    // ---- the booster picker

    private object Picker(bool startLevel)
    {
        Module.Call("GameHotfix.Game.PendingScreens", "ShowBoosterPicker", null, startLevel);
        object? shown = null;
        // The dialog appears some frames after it is asked for, and its entries later still, which
        // is why callers wait for the entry count as well.
        _bed.RunUntil(() => (shown = Module.Call("GameHotfix.Framework.AlertDialogView", "get_ShownDialog", null)) is not null, 60);
        return shown!;
    }

    /// <summary>
    /// Gives an empty list while the field holds no list, so a wait can poll the count during
    /// building. The result is a copy: read it again after a rebuild.
    /// </summary>
    private List<object> Entries(object picker) => Module.Field(picker, "selectItems") is IEnumerable list ? list.Cast<object>().ToList() : new List<object>();

    private bool Flag(object entry, string name) => (bool)Module.Call(Item, "get_" + name, entry)!;

    private void Close(object picker) => Module.Call("GameHotfix.Framework.AlertDialogView", "DoCloseAlert", picker);

    [Fact]
    public void ThePickerDropsACountedBoosterOutOfStock_AndShowsLightningThenClock()
    {
        // Step 7 is past the last guide, so no guide opens over the picker.
        GuideWindow.Reset(_bed, 7);
        _bed.SetCurrentLevel(15);
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 30001, 2);
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 30002, 0);
        // Both boosters are ticked beforehand, but only 30001 is in stock. Opening the picker must
        // keep the first tick and drop the second.
        Selection.Clear();
        Selection.Add(Id(30001));
        Selection.Add(Id(30002));
        var picker = Picker(true);
        Assert.True(_bed.RunUntil(() => Entries(picker).Count == 2, 600), Entries(picker).Count + " " + string.Join("\n", Gameplay.Tests.Logs.LogErrors.Errors(_log).TakeLast(5)));
        _bed.Frames(5);
        var e = Entries(picker);
        Assert.Equal(30001, Convert.ToInt32(Module.Field(e[0], "id")));
        Assert.Equal(30002, Convert.ToInt32(Module.Field(e[1], "id")));
        Assert.True(Flag(e[0], "SelectShown"));
        Assert.True(Flag(e[1], "AddShown"));
        Assert.False(Flag(e[1], "SelectShown"));
        Assert.Equal(new object[] { Id(30001) }, Selection.Cast<object>().ToArray());
        Assert.Equal("LEVEL 15", Module.Call("Game.GameLogic.Hotfix.UIPropStartDialogView", "get_TitleText", picker));

        // Rebuilds that overlap leave two entries, never four.
        Module.Call("Game.GameLogic.Hotfix.UIPropStartDialogView", "Refresh", picker, new object[] { new object[] { true } });
        // Sent before any frame has run since the Refresh call, so that the two rebuilds can
        // overlap.
        Module.Call("GameHotfix.Framework.Global", "DispatchEvent", null, "UpDatePropStartDialog", null);
        _bed.Frames(30);
        Assert.Equal(2, Entries(picker).Count);
        var root = (RectTransform)Module.Field(picker, "_uISelectItem")!;
        // The container's children are counted as well as the list, since an entry dropped from
        // the list could still stand on the screen.
        Assert.Equal(2, root.ChildCount);
        Close(picker);
    }

    [Fact]
    public void ALockedBoosterTakesNoTick_AndPlayWithNothingTickedUsesNothing()
    {
        GuideWindow.Reset(_bed, 7);
        _bed.SetCurrentLevel(11); // lightning unlocked, the clock not yet
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 30001, 2);
        Module.Call("GameHotfix.Game.BagModel", "SetData", Bag, 30002, 2);
        Selection.Clear();
        var picker = Picker(true);
        Assert.True(_bed.RunUntil(() => Entries(picker).Count == 2, 600));
        _bed.Frames(5);
        var clock = Entries(picker)[1];
        Assert.True(Flag(clock, "LockShown"));
        // A locked entry shows its lock level only: no count under it, though two are in the bag.
        Assert.False(Flag(clock, "CountShown"));
        Assert.True(Flag(Entries(picker)[0], "CountShown"));
        // A click on the locked entry must leave the selection empty, while the first entry is
        // ticked by one click and cleared by the next.
        Module.Call(Item, "ClickBtnSelect", clock);
        Assert.Empty(Selection);
        Module.Call(Item, "ClickBtnSelect", Entries(picker)[0]);
        Assert.Equal(new object[] { Id(30001) }, Selection.Cast<object>().ToArray());
        Module.Call(Item, "ClickBtnSelect", Entries(picker)[0]);
        Assert.Empty(Selection);
        Module.Call("Game.GameLogic.Hotfix.UIPropStartDialogView", "ClickPlayBtn", picker);
        Assert.True(_bed.RunUntil(() => _bed.Scene is not null && _bed.Level == 11 && _bed.GameState == 0, 600));
        // Both counts must still be 2 after the level has started, as nothing was ticked.
        Assert.Equal(2, (int)Module.Call("GameHotfix.Game.BagModel", "Value", Bag, Id(30001))!);
        Assert.Equal(2, (int)Module.Call("GameHotfix.Game.BagModel", "Value", Bag, Id(30002))!);
    }

    [Fact]
    public void AnUnlimitedBoosterShowsItsTimeLeft_AndItsTickReplacesTheCountedForm()
    {
        GuideWindow.Reset(_bed, 7);
        _bed.SetCurrentLevel(15);
        // With unlimited time for 30003, the first entry carries that id in place of 30001, and
        // the tick set on 30001 goes away.
        Module.Call("GameHotfix.Game.BagModel", "AddInfiniteProp", Bag, Id(30003), 60, "test");
        Selection.Clear();
        Selection.Add(Id(30001));
        var picker = Picker(true);
        Assert.True(_bed.RunUntil(() => Entries(picker).Count == 2, 600));
        _bed.Frames(5);
        var entry = Entries(picker)[0];
        Assert.Equal(30003, Convert.ToInt32(Module.Field(entry, "id")));
        Assert.Empty(Selection); // the counted form is not shown
        Assert.True(Flag(entry, "TimeShown"));
        var left = (string)Module.Call(Item, "get_TimeText", entry)!;
        // The hour granted reads "1h " at 3600 seconds and "59m 59s" one second later, so both
        // forms are accepted.
        Assert.True(left == "1h " || left.StartsWith("59m ", StringComparison.Ordinal), left);
        Module.Call(Item, "ClickBtnSelect", entry);
        Assert.Equal(new object[] { Id(30003) }, Selection.Cast<object>().ToArray());
        Assert.NotNull(Module.Call(Item, "get_RefreshTimer", entry));
        Close(picker);
        var timer = Module.Call(Item, "get_RefreshTimer", entry);
        Assert.Null(timer); // disposed with its entry
        Selection.Clear();
    }

    /// <summary>
    /// Parts that are zero are left out, and hours and minutes keep a space after them: 3725 is
    /// 3600 + 2 * 60 + 5 and gives "1h 2m 5s", while 120 gives "2m " with the space at its end.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h 2m 5s")]
    [InlineData(3600, "1h ")]
    [InlineData(59, "59s")]
    [InlineData(120, "2m ")]
    public void TheTimeLeftReadsInHoursMinutesAndSeconds(long seconds, string text)
    {
        Assert.Equal(text, Module.Call(Item, "FormatLeft", null, seconds));
    }
}
