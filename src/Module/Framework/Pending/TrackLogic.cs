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

    public static void TrackStartLevel()
    {
    }

    public static void TrackLevelQuit(int duration)
    {
    }

    public static void TrackLevelVictory(int level, int duration)
    {
    }

    public static void TrackLevelFail(int duration, int time, string type, int remaintarget, int remaingoods)
    {
    }

    public static void TrackLevelRestart(int time)
    {
    }
}
