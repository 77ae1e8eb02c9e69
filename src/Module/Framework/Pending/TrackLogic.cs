namespace GameHotfix.Game;

/// <summary>The analytics senders the data layer calls; they send nothing until the analytics catalogue lands.</summary>
public static class TrackLogic
{
    public static void TrackGetItem(string type, int num, string placement)
    {
    }

    public static void TrackUseItem(string type, int num, string placement)
    {
    }

    public static void TrackWeekChallengeCount(int activitytime)
    {
    }
}
