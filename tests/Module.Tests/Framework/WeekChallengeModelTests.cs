/*
 * Covers the weekly challenge from unlocking to roll-over, driven through WeekChallengeModel on a
 * DataBed whose clock the tests move by hand. A test first loads small design tables where it
 * needs them, sets the user's level and calls JudgeUnlockChallenge, which starts the week at the
 * current local second. JudgeChallengeProgress then pays reward steps into BagModel, and
 * JudgeUpdateChallenge starts the next week once seven days have passed. The model is a shared
 * instance, so each test makes its own bed before touching it.
 */
using GameHotfix.Framework;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class WeekChallengeModelTests
{
    private static WeekChallengeModel Week => WeekChallengeModel.Instance;

    /// <summary>
    /// Reward rows read as ID, progress needed and item|count, so row 1 pays 200 of item 10001 at
    /// progress 10. Challenge row i carries item ID i + 4, and the number of weeks sets where the
    /// challenge index wraps.
    /// </summary>
    private static void LoadDesign(int weeks = 2)
    {
        TableBytes.Load(new WCRewardConfig(), "WCReward", "1,10,10001|200", "2,10,30003|120", "3,10,10003|1", "4,10,10001|300", "5,20,30005|30");
        TableBytes.Load(new WeeklyChallengeConfig(), "WeeklyChallenge",
            Enumerable.Range(1, weeks).Select(i => $"{i},{i + 4},week {i},").ToArray());
    }

    [Fact]
    public void UnlocksOnceTheOpeningLevelIsReached()
    {
        using var bed = new DataBed();
        LoadDesign();
        // Level 10 is still too low; the PassLevel below reaches 11, where the challenge opens.
        UserModel.Instance.SetCurLevel(10);
        Week.JudgeUnlockChallenge();
        Assert.False(Week.UnLockChallenge);
        Assert.Equal(-1, Week.GetItemId());

        UserModel.Instance.PassLevel();
        Week.JudgeUnlockChallenge();
        Assert.True(Week.UnLockChallenge);
        Assert.Equal(1, Week.ChallengeCount);
        Assert.Equal(GameClock.LocalSeconds, Week.ChallengeTime);
        Assert.Equal(5, Week.GetItemId());
        // A repeated call must not count a second challenge, so callers may ask again after the
        // unlock.
        Week.JudgeUnlockChallenge();
        Assert.Equal(1, Week.ChallengeCount);
    }

    [Fact]
    public void StepsPayOneAtATimeUntilTheWeekIsComplete()
    {
        using var bed = new DataBed();
        LoadDesign();
        UserModel.Instance.SetCurLevel(11);
        Week.JudgeUnlockChallenge();
        var bag = BagModel.Instance;

        // 12 passes the 10 that row 1 needs. The progress ends at 0, so the surplus 2 is not
        // carried over and the second call pays nothing.
        Week.ChallengeProgress = 12;
        Week.JudgeChallengeProgress();
        Week.JudgeChallengeProgress();
        Assert.Equal((2, 0), (Week.ChallengeRewardIndex, Week.ChallengeProgress));
        Assert.Equal(200, bag.Value(Constant.ItemID.Coin));

        Week.ChallengeProgress = 10;
        Week.JudgeChallengeProgress();
        // For this item the count is a duration in minutes: 120 * 60 seconds are added to the
        // current time, and the ordinary bag count stays 0.
        Assert.Equal(GameClock.LocalSeconds + 120 * 60, bag.GetInfinitePropTime(Constant.ItemID.Infinitelightning));
        Assert.Equal(0, bag.Value(Constant.ItemID.Infinitelightning));

        for (int step = 3; step <= 5; step++)
        {
            Week.ChallengeProgress = 20;
            Week.JudgeChallengeProgress();
        }
        Assert.Equal((5, 70, true), (Week.ChallengeRewardIndex, Week.ChallengeProgress, Week.CompleteChallenge));
        // Coins come from rows 1 and 4, 200 + 300; the other rows pay different items. The call
        // after completion must leave this sum alone.
        Assert.Equal(500, bag.Value(Constant.ItemID.Coin));
        Week.JudgeChallengeProgress();
        Assert.Equal(500, bag.Value(Constant.ItemID.Coin));
    }

    [Fact]
    public void WeekRollOverRepeatsAnIncompleteWeekAndAdvancesAfterACompleteOne()
    {
        using var bed = new DataBed();
        LoadDesign(weeks: 2);
        UserModel.Instance.SetCurLevel(11);
        Week.JudgeUnlockChallenge();
        int events = 0;
        void Count(BaseEvent e) => events++;
        // Global is static, so the finally block removes the listener even when an assertion
        // throws; otherwise it could go on counting outside this test.
        Global.AddEventListener("Home_UpDateChallenge", Count);
        try
        {
            Week.ChallengeProgress = 4;
            // One second before the seven days are over the week must stay; the next jump lands
            // exactly on the limit, which already counts as expired.
            bed.Jump(TimeSpan.FromDays(7) - TimeSpan.FromSeconds(1));
            Assert.Equal("1s", Week.GetTimeRemainingStr());
            Assert.False(Week.JudgeUpdateChallenge());
            bed.Jump(TimeSpan.FromSeconds(1));
            Assert.True(Week.JudgeUpdateChallenge());
            // The unfinished week starts over: challenge index and count stay 1, the reward step
            // returns to 1 and the progress of 4 is lost.
            Assert.Equal((1, 1, 0, 1), (Week.ChallengeIndex, Week.ChallengeRewardIndex, Week.ChallengeProgress, Week.ChallengeCount));
            Assert.Equal(GameClock.LocalSeconds, Week.ChallengeTime);
            Assert.Equal("7d ", Week.GetTimeRemainingStr());

            for (int week = 0; week < 2; week++)
            {
                Week.CompleteChallenge = true;
                bed.Jump(TimeSpan.FromDays(7));
                Assert.True(Week.JudgeUpdateChallenge());
            }
            // Two completed weeks take the index from 1 to 2 and, with just two rows loaded, back
            // to 1, while the count goes on to 3. The three events match the three roll-overs, so
            // the refused update raised none.
            Assert.Equal((1, 3, false), (Week.ChallengeIndex, Week.ChallengeCount, Week.CompleteChallenge));
            Assert.Equal(3, events);
        }
        finally
        {
            Global.RemoveEventListener("Home_UpDateChallenge", Count);
        }
    }

    [Fact]
    public void MissingDesignRowsAreReportedOnceAndSkipped()
    {
        using var bed = new DataBed();
        // LoadDesign is left out on purpose here, so the unlock works but the row lookups find
        // nothing.
        UserModel.Instance.SetCurLevel(11);
        Week.JudgeUnlockChallenge();
        Week.ChallengeProgress = 50;
        using var log = new LogCapture();
        for (int i = 0; i < 5; i++)
        {
            Week.JudgeChallengeProgress();
            Assert.Equal(-1, Week.GetItemId());
        }
        // An entry without the | separator is logged and pays nothing, which the coin count of 0
        // confirms.
        Week.GetReward(["10001"]);
        Assert.Equal(1, log.Count("no WCReward row 1"));
        Assert.Equal(1, log.Count("no WeeklyChallenge row 1"));
        Assert.Equal(1, log.Count("reward is not id|count"));
        Assert.Equal(0, BagModel.Instance.Value(Constant.ItemID.Coin));
    }

    [Theory]
    [InlineData(59, "59s")]
    [InlineData(86400, "1d ")]
    [InlineData(2 * 86400 + 3 * 3600 + 5, "2d 3h ")]
    [InlineData(3 * 3600 + 60 + 1, "3h 1m 1s")]
    public void RemainingTimeText(long left, string expected)
    {
        using var bed = new DataBed();
        // Moves the start back so that exactly the given number of seconds remains of the seven
        // days. With days left, minutes and seconds are dropped: 2 days, 3 hours and 5 seconds
        // read "2d 3h ", trailing space included.
        LocalDataManager.WeekChallengeData.challengeTime = GameClock.LocalSeconds - 7 * 86400 + left;
        Assert.Equal(expected, Week.GetTimeRemainingStr());
    }
}
