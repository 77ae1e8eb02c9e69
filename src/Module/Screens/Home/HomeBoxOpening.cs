using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Opens a home reward box: checks the row and its reward first, then spends the price, moves the player on to
/// the next box (saved at once), shows the reward and raises the box's redraw event.
/// </summary>
public static class HomeBoxOpening
{
    /// <summary>
    /// Opens the box of <paramref name="row"/> with <paramref name="token"/>; false when too few tokens are held or
    /// the row cannot be paid out (a broken row is logged and nothing is spent).
    /// </summary>
    public static bool TryOpen(ConsumeRewardsDef? row, Constant.ItemID token, string source, string refreshEvent)
    {
        if (row is null)
        {
            DesignDataFaults.Report("HomeBoxOpening.TryOpen() => no " + source + " row");
            return false;
        }
        if (row.Consume <= 0)
        {
            DesignDataFaults.Report("HomeBoxOpening.TryOpen() => " + source + " row " + row.ID + " costs " + row.Consume);
            return false;
        }
        int tokens = BagModel.Instance.Value(token);
        if ((float)tokens < (float)row.Consume)
        {
            return false;
        }
        var reward = row.Rewards.ToList('|');
        if (reward.Count < 2 || reward[0] <= 0 || reward[1] <= 0)
        {
            DesignDataFaults.Report("HomeBoxOpening.TryOpen() => " + source + " row " + row.ID + " reward is not id|count: " + row.Rewards);
            return false;
        }
        BagModel.Instance.Use(token, row.Consume, source, false);
        var user = LocalDataManager.UserData;
        if (token == Constant.ItemID.Star)
        {
            user.starBoxID = user.starBoxID + 1;
        }
        else
        {
            user.leveBoxID = user.leveBoxID + 1;
        }
        user.Save();
        var items = new Dictionary<Constant.ItemID, int>();
        items[(Constant.ItemID)reward[0]] = reward[1];
        PendingScreens.OpenRewardWindow(items, true, source);
        Global.DispatchEvent(refreshEvent, null);
        return true;
    }
}
