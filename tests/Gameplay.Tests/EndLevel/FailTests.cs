/*
 * Drives the whole game to a lost level, by a full bar or by the clock, and checks what the
 * failure dialog then offers, charges and restores. Each test boots its own bed, starts a level,
 * forces the loss and waits for the dialog before it looks up nodes, because paths resolve below
 * whichever dialog is shown at that moment. Buttons are tapped through the pointer path, and the
 * results are read back from the game's own coins, clock and state, where 0 is play in progress
 * and 2 is a loss.
 */
using DeviceSdk;
using Engine.Core;
using Engine.UI;

namespace Gameplay.Tests.EndLevel;

public sealed class FailTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so coins, clock and dialogs start
    /// afresh in a newly created bed.
    /// </summary>
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Counts the direct children of the shown dialog's Root that hold a star item at the top bar's
    /// path. A dialog must be open, or the node lookup fails the test.
    /// </summary>
    private int TopBarsUnderRoot()
    {
        var root = _run.Node("Root").Transform;
        int n = 0;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).Find("TopPanel/Items/uiStar") != null) n++;
        }
        return n;
    }

    [Fact]
    public void AFullBarLoses_AGoldReviveChargesOnceForADoubleTap_AndTheNextLossReusesTheTopBar()
    {
        // Level 12 has four kinds, enough to fill the bar without three alike.
        _run.Boot(level: 12);
        _run.StartLevel();
        _run.LoseByFullBar();
        _run.WaitForDialog("FailDialogView");
        _run.Frames(0.6);
        Assert.True(_run.Node("Root/Content/uiTitle/uiTxtFull").ActiveSelf, $"reason {_run.Module.Field(_run.Dialog, "_reviveType")}, count {_run.Module.Field(_run.Dialog, "_reviveCount")}, timeout shown {_run.Node("Root/Content/uiTitle/uiTxtTimeout").ActiveSelf}, timer {_run.Bed.GameTimer}/{_run.Bed.LevelTime}");
        Assert.False(_run.Node("Root/Content/uiTitle/uiTxtTimeout").ActiveSelf);
        Assert.True(_run.Node("Root/Content/uiFail01").ActiveSelf);
        Assert.False(_run.Node("Root/Content/uiFail02").ActiveSelf);
        Assert.True(_run.Node("Root/Content/ButtonGoldRevive").ActiveSelf);
        Assert.True(_run.Node("Root/Content/ButtonVideoRevive").ActiveSelf);
        Assert.Equal("100", _run.TextOf("Root/Content/ButtonGoldRevive/txtReviveValue"));
        Assert.Equal(1, TopBarsUnderRoot());
        _run.Shot("fail-full-bar");

        int coins = _run.Coins;
        // The node is looked up once and kept for both taps: a lookup by path for the second would
        // search the dialog shown by then, which the first tap may have closed.
        var gold = _run.Node("Root/Content/ButtonGoldRevive");
        _run.Tap(gold);
        _run.Tap(gold);
        Assert.Equal(coins - 100, _run.Coins);
        // State 0 again means the revive resumed the level, which the second loss below needs,
        // since the bot only plays on while the state is 0.
        Assert.Equal(0, _run.Bed.GameState);
        _run.Frames(1);
        Assert.Equal("", _run.DialogType);

        // The bar was given back three places; fill it again for a second loss.
        _run.LoseByFullBar();
        _run.WaitForDialog("FailDialogView");
        _run.Frames(0.6);
        // Still one bar after a second failure dialog: a bar added per loss would give 2 here.
        Assert.Equal(1, TopBarsUnderRoot());
    }

    [Fact]
    public void TheClockRunningOutLoses_AndAVideoReviveAsksForOneAdvertAndGivesSixtySeconds()
    {
        _run.Boot();
        _run.StartLevel();
        _run.LoseByTime();
        _run.WaitForDialog("FailDialogView");
        _run.Frames(0.6);
        Assert.True(_run.Node("Root/Content/uiTitle/uiTxtTimeout").ActiveSelf);
        Assert.False(_run.Node("Root/Content/uiTitle/uiTxtFull").ActiveSelf);
        Assert.True(_run.Node("Root/Content/uiFail02").ActiveSelf);
        _run.Shot("fail-time-out");

        int coins = _run.Coins;
        int timer = _run.Bed.GameTimer;
        var video = _run.Node("Root/Content/ButtonVideoRevive");
        _run.Tap(video);
        _run.Tap(video);
        _run.Frames(0.8);
        _run.Shot("revive-advert");
        bool revived = _run.Until(() => _run.Bed.GameState == 0, 6);
        Assert.True(revived, "no revive after the advert\n" + _run.Tail());
        // The clock counts up towards the level time, so sixty seconds given means sixty taken off
        // it. With a loss at 300 the range is 240 to 242, the upper end allowing for play that
        // runs on before the check.
        Assert.InRange(_run.Bed.GameTimer, timer - 60, timer - 58);
        Assert.Equal(coins, _run.Coins);
        // Two taps went to the button, yet exactly one advert with this placement may be recorded.
        Assert.Single(DeviceSimulator.Current.Adverts, a => a.Placement == "ad_revive");
        _run.Frames(1);
        Assert.Equal("", _run.DialogType);
        _run.Shot("revived-play");
    }

    [Fact]
    public void WithTooFewCoinsTheGoldReviveChargesNothing_AndTheDialogStays()
    {
        _run.Boot();
        _run.StartLevel();
        // Spends all but 99 coins, one short of the price of 100: from 500 coins it would use 401.
        _run.Module.Call("GameHotfix.Game.BagModel", "Use", _run.Bag, _run.Item(10001), _run.Coins - 99, "test", false);
        _run.LoseByTime();
        _run.WaitForDialog("FailDialogView");
        _run.Frames(0.6);
        _run.Tap("Root/Content/ButtonGoldRevive");
        _run.Frames(0.5);
        Assert.Equal(99, _run.Coins);
        Assert.Equal(2, _run.Bed.GameState);
        // The shop opens over the failure dialog, which waits and comes back when the shop closes.
        Assert.Equal("ShopDialogView", _run.DialogType);
        var shop = _run.Module.Call("GameHotfix.Framework.AlertDialogView", "get_ShownDialog", null);
        // Closes the shop by calling the module directly, not through a button, so only the return
        // of the waiting dialog is under test.
        _run.Module.Call("GameHotfix.Framework.AlertDialogView", "DoCloseAlert", shop);
        bool back = _run.Until(() => _run.DialogType == "FailDialogView", 2);
        Assert.True(back, "the failure dialog did not come back\n" + _run.Tail());
        _run.Frames(0.6);

        // Giving up goes home, once, however often the close is tapped.
        var close = _run.Node("Root/Content/uiTitle/btnClose");
        _run.Tap(close);
        _run.Tap(close);
        // Both conditions must hold together: the play scene is gone, and the empty type name
        // shows that no dialog is left open.
        bool home = _run.Until(() => _run.Bed.Scene is null && _run.DialogType == "", 3);
        Assert.True(home, "the play scene stayed\n" + _run.Tail());
    }
}
