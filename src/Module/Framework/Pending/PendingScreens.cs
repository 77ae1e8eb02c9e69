using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The screens the data layer, the other screens and the debug keys open. The shop, prop purchase, weekly
/// challenge, pause and settings dialogs and the home window are opened; the others do nothing until their
/// screens land.
/// </summary>
public static class PendingScreens
{
    /// <summary>Shows the weekly challenge dialog at once, with no arguments.</summary>
    public static void ShowChallengeDialog()
    {
        AlertDialogView.LaunchImmediate(new UIChallengeDialogView(), new object[0]);
    }

    /// <summary>Opens the reward window (window 3) with the items and whether to add them to the bag.</summary>
    public static void OpenRewardWindow(Dictionary<Constant.ItemID, int> items, bool addToBag)
    {
        _ = WindowManager.Instance.OpenWindow(UIWindowId.UI_GETREWARD_WINDOW, new object[] { items, addToBag });
    }

    /// <summary>Opens or refreshes the home window (window 1) with no arguments.</summary>
    public static void OpenHomeWindow()
    {
        _ = WindowManager.Instance.OpenWindow(UIWindowId.UI_HOME_WINDOW, new object[0]);
    }

    /// <summary>Opens the reward window (window 3) with the items, whether to add them to the bag and the source of the gain.</summary>
    public static void OpenRewardWindow(Dictionary<Constant.ItemID, int> items, bool addToBag, string source)
    {
        _ = WindowManager.Instance.OpenWindow(UIWindowId.UI_GETREWARD_WINDOW, new object[] { items, addToBag, source });
    }

    /// <summary>Launches the settings dialog at once with no arguments.</summary>
    public static void ShowSettingDialog()
    {
        AlertDialogView.LaunchImmediate(new SettingDialogView(), new object[0]);
    }

    /// <summary>Launches the shop dialog at once in the given form ("dialog" is the short form of the top bar and home).</summary>
    public static void ShowShopDialog(string form)
    {
        AlertDialogView.LaunchImmediate(new ShopDialogView(), new object[] { form });
    }

    /// <summary>Launches the piggy-bank dialog at once with no arguments.</summary>
    public static void ShowPigBankDialog()
    {
        AlertDialogView.LaunchImmediate(new PigBankView(), new object[0]);
    }

    /// <summary>Launches the booster picker from the home screen: its play starts the level.</summary>
    public static void ShowBoosterPicker()
    {
        ShowBoosterPicker(true);
    }

    /// <summary>Launches the booster picker: <paramref name="startLevel"/> true from the home screen, false after a
    /// victory (its play continues with the next level, its close leaves for the home screen).</summary>
    public static void ShowBoosterPicker(bool startLevel)
    {
        global::Game.GameLogic.Hotfix.UIPropStartDialogView.Launch(startLevel);
    }

    /// <summary>Launches the victory dialog with the stars won and the level time in seconds.</summary>
    public static void ShowVictory(int stars, int time)
    {
        AlertDialogView.LaunchImmediate(new UICompleteDialogView(), new object[] { stars, time });
    }

    /// <summary>Launches the piggy-bank result dialog with the coins it adds, the stars won and the seconds left.</summary>
    public static void ShowPigBankResult(int reward, int stars, int time)
    {
        AlertDialogView.LaunchImmediate(new EndPigBankView(), new object[] { reward, stars, time });
    }

    /// <summary>Launches the failure dialog with the loss reason (a boxed <c>FailDialogView.ReviveType</c>) and the
    /// losses in this play.</summary>
    public static void ShowFailDialog(object reviveType, int failCount)
    {
        AlertDialogView.LaunchImmediate(new FailDialogView(), new object[] { reviveType, failCount });
    }

    /// <summary>Launches the pause dialog with no arguments.</summary>
    public static void ShowPauseDialog()
    {
        AlertDialogView.LaunchImmediate(new PauseDialogView(), new object[0]);
    }

    /// <summary>Launches the prop purchase dialog for a prop that ran out before it was used.</summary>
    public static void ShowStorePropsDialog(Constant.ItemID id)
    {
        AlertDialogView.LaunchImmediate(new StorePropsDialogView(), new object[] { id });
    }

    /// <summary>Launches the extended prop purchase dialog after the last one of a prop was used.</summary>
    public static void ShowStorePropsExtendDialog(Constant.ItemID id)
    {
        AlertDialogView.LaunchImmediate(new StorePropsExtendDialogView(), new object[] { id });
    }
}
