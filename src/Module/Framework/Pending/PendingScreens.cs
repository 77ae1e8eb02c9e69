namespace GameHotfix.Game;

/// <summary>
/// The screens the data layer opens: the weekly challenge dialog and the reward window. Both do
/// nothing until the window framework and those screens land.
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
}
