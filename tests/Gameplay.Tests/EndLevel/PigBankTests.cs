/*
 * Plays the end-of-level piggy bank through a running game: the result dialog that adds a win's
 * coins to the pig, and the bank dialog that sells them back. Game code is reached by type and
 * method name through the module, while texts, nodes and balances are read from the bed after a
 * chosen stretch of game time. xUnit builds a new instance per test, so the pig, the coins and the
 * dialogs start afresh with the bed. A test boots first, then sets the pig's gold, then opens a
 * dialog, because the dialog's content depends on that gold.
 */
using DeviceSdk;
using Engine.Core;
using Engine.UI;

namespace Gameplay.Tests.EndLevel;

public sealed class PigBankTests : IDisposable
{
    /// <summary>
    /// The type is named by a string, so renaming it in the game breaks these tests only when they
    /// run, not when they compile.
    /// </summary>
    private const string Pending = "GameHotfix.Game.PendingScreens";
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    private void SetPigGold(int gold) => _run.Module.Call("GameHotfix.Game.UserModel", "SetPigBankGold", _run.User, gold);

    private object? StoreRow(int id) => _run.Module.Call("GameHotfix.Game.StoreConfig", "Get", null, id);

    /// <summary>
    /// Hands a store row straight to the purchase callback, skipping the buy button and the store.
    /// The purchase manager comes from its static getter, hence the null target in that call.
    /// </summary>
    private void Grant(int row, string transaction)
    {
        var iap = _run.Module.Call("IapManager", "get_I", null);
        _run.Module.Call("IapManager", "PurchaseOK", iap, StoreRow(row), transaction);
    }

    private bool RewardWindowShown() => _run.WindowShown(3);

    /// <summary>The coins a win puts into the pig: the shipped Constant table's "nPigReward", else its default 500.</summary>
    private static int WinReward()
    {
        foreach (var line in File.ReadLines(Path.Combine(Support.PlayBed.ContentFolder, "tables", "Constant.csv")).Skip(1))
        {
            var cells = line.Split(',');
            // The name is the last cell but one and the value the last, so columns added in front
            // do no harm. A row of fewer than four cells is passed over, and a value that is no
            // whole number throws instead of falling back to 500.
            if (cells.Length >= 4 && cells[^2] == "nPigReward") return int.Parse(cells[^1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return 500;
    }

    [Fact]
    public void TheWinOfLevelFiveFillsThePig_ThenTheVictoryDialogFollows()
    {
        _run.Boot(level: 5);
        _run.StartLevel();
        _run.WinWith(3);
        _run.WaitForDialog("EndPigBankView");
        int reward = WinReward();
        Assert.Equal(reward, _run.PigGold);
        _run.Frames(0.6);
        var amount = int.Parse(_run.TextOf("Root/Content/TextObj/AddPigGoldText"));
        // The amount is caught while it is still counting up: with a reward of 500, anything from
        // 1 to 499 passes. At 1.4 s in all it must have reached the full reward.
        Assert.InRange(amount, 1, reward - 1);
        _run.Shot("piggy-result");
        _run.Frames(0.8);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), _run.TextOf("Root/Content/TextObj/AddPigGoldText"));
        Assert.False(_run.Node("Root/Content/FullGoldObj").ActiveSelf);
        // Nothing is tapped here: the result dialog has to give way to the victory dialog by
        // itself.
        _run.WaitForDialog("UICompleteDialogView", 2);
        Assert.Equal(reward, _run.PigGold);
    }

    [Fact]
    public void AFullPigTakesNothingMore_AndHidesTheAmount()
    {
        _run.Boot(level: 6);
        SetPigGold(4800);
        _run.Module.Call(Pending, "ShowPigBankResult", null, 500, 2, 30);
        _run.WaitForDialog("EndPigBankView");
        // The pig is capped at 5000: 4800 + 500 would be 5300, so only 200 of the offered coins go
        // in.
        Assert.Equal(5000, _run.PigGold);
        _run.Frames(1.4);
        Assert.Equal("5000", _run.TextOf("Root/Content/TextObj/AddPigGoldText"));
        Assert.True(_run.Node("Root/Content/FullGoldObj").ActiveSelf);
        _run.WaitForDialog("UICompleteDialogView", 2);

        _run.Module.Call(Pending, "ShowPigBankResult", null, 500, 2, 30);
        _run.WaitForDialog("EndPigBankView");
        Assert.Equal(5000, _run.PigGold);
        // The pig was full before this second call, so there is no amount to show and the text's
        // parent is hidden. In the first call 200 coins still went in, so the amount and the full
        // mark were both visible.
        Assert.False(_run.Node("Root/Content/TextObj").ActiveSelf);
        Assert.True(_run.Node("Root/Content/FullGoldObj").ActiveSelf);
        _run.Frames(0.5);
        _run.Shot("piggy-result-full");
    }

    [Fact]
    public void AResultDialogShownAgainAfterAnotherCountsItsCoinsAndArmsItsCloseOnce()
    {
        _run.Boot(level: 6);
        SetPigGold(1000);
        _run.Module.Call(Pending, "ShowPigBankResult", null, 500, 2, 30);
        _run.WaitForDialog("EndPigBankView");
        Assert.Equal(1500, _run.PigGold);

        // The bank dialog is opened while the result dialog is up. Closing it brings the result
        // dialog back, which must not add its 500 a second time: the pig stays at 1500.
        _run.Module.Call(Pending, "ShowPigBankDialog", null);
        _run.WaitForDialog("PigBankView");
        _run.Tap("SafeArea/CloseButton");
        _run.WaitForDialog("EndPigBankView");
        Assert.Equal(1500, _run.PigGold);
        _run.WaitForDialog("UICompleteDialogView", 3);
        // Three more seconds give a second close, if one had been armed, time to act. The victory
        // dialog must still be in front with no dialog waiting behind it.
        _run.Frames(3);
        Assert.Equal("UICompleteDialogView", _run.DialogType);
        var waiting = (System.Collections.ICollection)_run.Module.Call(EndLevelBed.AlertDialogView, "get_StackDialogs", null)!;
        Assert.Empty(waiting);
        Assert.Equal(1500, _run.PigGold);
    }

    [Fact]
    public void TheBankPaysOutOnlyForItsOwnRow_AndShowsTheCoinsAtOnce()
    {
        _run.Boot(level: 8);
        SetPigGold(2499);
        _run.Module.Call(Pending, "ShowPigBankDialog", null);
        _run.WaitForDialog("PigBankView");
        // 2499 is too little to buy and 3000 below is enough, so the limit these checks allow lies
        // above 2499 and no higher than 3000.
        Assert.False(_run.Node("SafeArea/OkButton").GetComponent<Button>()!.Interactable);
        Assert.True(_run.Node("SafeArea/OkButton/gray").ActiveSelf);
        _run.Tap("SafeArea/CloseButton");
        _run.Frames(1);

        SetPigGold(3000);
        _run.Module.Call(Pending, "ShowPigBankDialog", null);
        _run.WaitForDialog("PigBankView");
        _run.Frames(0.6);
        Assert.Equal("3000", _run.TextOf("SafeArea/NowGold/NowGoldText"));
        Assert.True(_run.Node("SafeArea/OkButton").GetComponent<Button>()!.Interactable);
        Assert.Equal("$1.99", _run.TextOf("SafeArea/GoldSG/Progress/MinReward/SmallPriceText"));
        Assert.DoesNotContain("XXX", _run.TextOf("SafeArea/ContentText"));
        _run.Shot("piggy-bank");

        // Read once before both purchases, so the later sums build on it: 1800 from the other row,
        // then 3000 from the pig, 4800 in all.
        int coins = _run.Coins;
        Grant(102, "other-row");
        // A purchase of another row pays its own coins and must leave the pig and the open
        // dialog's figure alone.
        Assert.Equal(3000, _run.PigGold);
        Assert.Equal(coins + 1800, _run.Coins);
        Assert.Equal("3000", _run.TextOf("SafeArea/NowGold/NowGoldText"));

        // The real purchase path: the buy button, the store, the grant of the piggy row.
        _run.Tap("SafeArea/OkButton");
        bool paid = _run.Until(() => _run.PigGold == 0, 4);
        Assert.True(paid, "no payout\n" + _run.Tail());
        Assert.Equal(coins + 1800 + 3000, _run.Coins);
        Assert.Equal("0", _run.TextOf("SafeArea/NowGold/NowGoldText"));
        // The coins are already paid and the pig emptied before the reward window opens, so the
        // window only displays the payout. The last check on the coins proves that it adds nothing
        // again.
        Assert.False(RewardWindowShown());
        _run.Frames(0.5);
        _run.Shot("piggy-opening");
        bool shown = _run.Until(RewardWindowShown, 4);
        Assert.True(shown, "no reward window\n" + _run.Tail());
        _run.Frames(1.5);
        _run.Shot("piggy-payout-reward");
        Assert.Equal(coins + 4800, _run.Coins);
    }
}
