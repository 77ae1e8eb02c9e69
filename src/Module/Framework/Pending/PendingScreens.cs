namespace GameHotfix.Game;

/// <summary>
/// The screens the data layer and the debug keys open: the weekly challenge dialog, the reward window, the
/// home window, the booster picker and the victory dialog. They do nothing until the window framework and
/// those screens land.
/// </summary>
public static class PendingScreens
{
    /// <summary>Shows the weekly challenge dialog at once, with no arguments.</summary>
    public static void ShowChallengeDialog()
    {
    }

    /// <summary>Opens the reward window (window 3) with the items and whether to add them to the bag.</summary>
    public static void OpenRewardWindow(Dictionary<Constant.ItemID, int> items, bool addToBag)
    {
    }

    /// <summary>Opens or refreshes the home window (window 1) with no arguments.</summary>
    public static void OpenHomeWindow()
    {
    }

    /// <summary>Launches the booster picker dialog with no arguments.</summary>
    public static void ShowBoosterPicker()
    {
    }

    /// <summary>Launches the victory dialog with the stars won and the level time in seconds.</summary>
    public static void ShowVictory(int stars, int time)
    {
    }
}
