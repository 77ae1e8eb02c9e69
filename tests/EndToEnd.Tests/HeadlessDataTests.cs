/*
 * Two runs of the real game share one data folder here, so the second start has to find what the
 * first one saved. Both runs are judged by their exit code and by the log lines that DataLines
 * picks from standard error, compared as a whole list in order. The order of the runs matters: the
 * first needs the empty folder that the field creates, and the second needs what the first left in
 * it.
 */
namespace EndToEnd.Tests;

public sealed class HeadlessDataTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stormvale-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Trim also drops a carriage return. The text kept after each prefix is compared literally, so
    /// rewording one of these log messages in the game breaks the test.
    /// </summary>
    private static string[] DataLines(GameProcess.Result r) =>
        r.Errors.Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith("[Log] HotfixEntry: ", StringComparison.Ordinal) || l.StartsWith("[Log] LocalResLoader: ", StringComparison.Ordinal)
                || l.StartsWith("[Log] Game Loading... ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void TheStartLoadsTheTablesAndTheRecords_AndTheNextRunReadsThemBack()
    {
        var first = GameProcess.Run("--headless", "--frames", "120", "--data", _data);
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.DoesNotContain("[Error]", first.Errors);
        Assert.Equal(new[]
        {
            "[Log] HotfixEntry: 11 config tables loaded from level 0 (Constant, Activity, Item, Level, LevelBox, SoundVol, StarBox, Store, Type, WCReward, WeeklyChallenge)",
            "[Log] Game Loading... Enter",
            "[Log] LocalResLoader: saved records UserData new, ActivityData new, BagData new, TrackData new, PurchaseData new, WeekChallengeData new",
            "[Log] LocalResLoader: saved records read (current level 1, coins 1000, first-run gift granted)",
            "[Log] Game Loading... Completed",
            "[Log] LocalResLoader: scene Game loaded",
        }, DataLines(first).Where(l => l != "[Log] Game Loading... Out")); // 120 frames may or may not reach the 3-second bar

        // 300 paced frames take at least 5 seconds: the bar is full and the stage is out.
        var second = GameProcess.Run("--headless", "--frames", "300", "--data", _data);
        Assert.True(second.ExitCode == 0, second.Errors);
        // Three records now read "stored" and three still read "new", so a start alone does not
        // save them all. The coins stay at 1000 with no mention of the gift, which shows that it
        // is not granted twice. The Out line is required this time.
        Assert.Equal(new[]
        {
            "[Log] HotfixEntry: 11 config tables loaded from level 0 (Constant, Activity, Item, Level, LevelBox, SoundVol, StarBox, Store, Type, WCReward, WeeklyChallenge)",
            "[Log] Game Loading... Enter",
            "[Log] LocalResLoader: saved records UserData stored, ActivityData new, BagData stored, TrackData stored, PurchaseData new, WeekChallengeData new",
            "[Log] LocalResLoader: saved records read (current level 1, coins 1000)",
            "[Log] Game Loading... Completed",
            "[Log] LocalResLoader: scene Game loaded",
            "[Log] Game Loading... Out",
        }, DataLines(second));
    }
}
