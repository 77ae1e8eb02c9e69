/*
 * Drives the week challenge dialog on a test bed and reads the result back from its nodes. A test
 * first writes the saved challenge record through `At` and, where exact numbers matter, loads its
 * own reward table; `Open` then launches the dialog and lets it settle before texts, fills and
 * list rows are compared. The record, tables and bag are reached through statics, so this setup
 * has to come before the launch. Time-dependent tests push the bed's clock forward and then run
 * frames, because the dialog reacts on its timer ticks.
 */
using System.Numerics;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using Module.Tests.Support;
using static Module.Tests.Screens.Dialogs.DialogBed;

namespace Module.Tests.Screens.Dialogs;

public sealed class UIChallengeDialogViewTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory row, so every case gets its
    /// own bed and `Dispose` tears it down.
    /// </summary>
    private readonly DialogBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static WeekChallengeModel Week => WeekChallengeModel.Instance;

    /// <summary>
    /// Writes an unlocked challenge whose week begins at the current game time, so nearly the whole
    /// week is left when the dialog opens. `step` is 1-based and matches `order` on the list rows;
    /// `progress` counts within that step, not across the week. A test that skips this call sees
    /// the locked face.
    /// </summary>
    private static void At(int step, int progress, bool complete = false)
    {
        LocalDataManager.WeekChallengeData.unLockChallenge = true;
        LocalDataManager.WeekChallengeData.challengeTime = GameClock.LocalSeconds;
        LocalDataManager.WeekChallengeData.challengeRewardIndex = step;
        LocalDataManager.WeekChallengeData.challengeProgress = progress;
        LocalDataManager.WeekChallengeData.completeChallenge = complete;
    }

    /// <summary>
    /// The half second lets the layout load and the list fill; callers use `List` and the nodes
    /// straight after the return.
    /// </summary>
    private UIChallengeDialogView Open()
    {
        var dialog = _bed.Launch(new UIChallengeDialogView());
        _bed.Run(0.5);
        return dialog;
    }

    /// <summary>
    /// `Items` holds the rows now bound to the view, so a step scrolled out of sight makes `Single`
    /// throw, as would a step bound to two rows.
    /// </summary>
    private static ChallengeListItem RowOf(UIChallengeDialogView d, int step) =>
        (ChallengeListItem)d.List!.Items!.Single(i => ((ChallengeListItem)i).order == step);

    private static bool On(ChallengeListItem row, string path) => row.Find(path)!.ActiveSelf;

    [Fact]
    public void ALockedChallengeShowsOnlyTheLockedFace_AndBothItsButtonsClose()
    {
        // Closing ends a dialog, so each button needs a freshly opened one. `At` is not called
        // here, which leaves the challenge locked.
        foreach (var button in new[] { "Root/UContinueBtn", "Root/UICloseBtn" })
        {
            var dialog = Open();
            Assert.False(dialog.isUnlock);
            Assert.Equal((true, true, false), (Shown(dialog, "Root/UContinueBtn"), Shown(dialog, "Root/Bg/Bg03"), Shown(dialog, "Root/Content")));
            Click(dialog, button);
            _bed.Run(1);
            Assert.Null(AlertDialogView.ShownDialog);
        }
    }

    [Fact]
    public void AtStepFiveTheBarTheRowsAndTheScrollFollowTheStep()
    {
        // Each row is step, amount needed, then item|count. Step 5 needs 8 where the others need
        // 5, so "3/8" can come from row 5 alone, and the count equals the step, so each list row's
        // badge text identifies its own table row.
        TableBytes.Load(new WCRewardConfig(), "WCReward", Enumerable.Range(1, 30).Select(i => $"{i},{(i == 5 ? 8 : 5)},10003|{i}").ToArray());
        At(5, 3);
        var dialog = Open();

        Assert.Equal((false, false, true), (Shown(dialog, "Root/UContinueBtn"), Shown(dialog, "Root/Bg/Bg03"), Shown(dialog, "Root/Content")));
        // 3 / 8 is exactly 0.375 in binary, so the comparison needs no tolerance.
        Assert.Equal(0.375f, dialog.Find<Image>("Root/Content/UIProgress/UIProgress")!.FillAmount);
        Assert.Equal("3/8", Text(dialog, "Root/Content/UIProgress/UIProgressText"));
        Assert.Equal("30", Text(dialog, "Root/Content/UIRewordTips/UIRewordCount"));
        // The week began a moment ago, so the day figure is 7 or has just dropped to 6.
        Assert.Matches("^[67]d ", Text(dialog, "Root/Content/UITime/UITimeText"));

        var list = dialog.List!;
        float row = list.Items![0].Size.Y;
        Assert.True(list.Content!.AnchoredPosition.Y > 0, "the list scrolled toward the current step");
        var shown = list.Items!.Select(i => ((ChallengeListItem)i).order).OrderBy(o => o).ToArray();
        Assert.Contains(5, shown);
        Assert.Contains(6, shown);
        foreach (ChallengeListItem item in list.Items!)
        {
            int o = item.order;
            Assert.Equal(o.ToString(), item.Find<Text>("UIOrder/UIOrderText")!.Value);
            Assert.Equal(o == 5, On(item, "UICurrImage"));
            // The current step still wears the lock beside its current mark; the cross belongs to
            // steps already passed. With step 5, row 4 has the cross, row 5 has lock and current
            // mark, and row 6 has the lock alone.
            Assert.Equal(o >= 5, On(item, "UILock"));
            Assert.Equal(o < 5, On(item, "UICrossImage"));
            Assert.Equal("x" + o, item.Find<Text>("UICount/UICountText01/txt")!.Value);
        }
        Assert.True(row > 0);
    }

    // The list is 5.8 rows of 120 high and clamped at its end: row r lies at content y 120 r to 120 (r + 1), and the
    // current step is the fourth row from the top.
    [ModuleTheory]
    [InlineData(1, 0f)]
    [InlineData(15, 1440f)]
    [InlineData(22, 2280f)]
    [InlineData(30, 2900f)]
    public void TheListOpensOnTheCurrentStep_WithEveryRowInViewBoundAtItsPlace(int step, float y)
    {
        At(step, 0);
        // The layout arrives on a slow machine: each frame a quarter of a second, so the scroll is over within the
        // frame that made the list.
        _bed.Ui.Loader.Hold = true;
        // Launched directly rather than through `Open`, since the layout must stay held for two
        // frames and then arrive at the start of quarter-second frames.
        var dialog = new UIChallengeDialogView();
        AlertDialogView.LaunchImmediate(dialog, new object[0]);
        _bed.Frames(2);
        _bed.Ui.Loader.ReleaseAll();
        _bed.Ui.T.Engine.RunFrames(8, 0.25);
        var list = dialog.List!;
        const float Row = 120f;
        float view = list.RectTransform!.Rect.Height;

        // The expected offsets follow 120 * (step - 3), held within the scroll range: step 15
        // gives 1440 and step 22 gives 2280. Step 1 would give -240 and is held at 0; step 30
        // would give 3240 and is held at 2900, which is 30 rows of 120 less a view of 700.
        Assert.Equal(y, list.Content!.AnchoredPosition.Y, 1);
        // First and last row index in view. The half unit taken off keeps a row that merely
        // touches the lower edge out of the range: at 1440 with a view of 700 the rows are 12 to
        // 17, at 2900 they are 24 to 29.
        int first = (int)(y / Row), last = Math.Min(29, (int)((y + view - 0.5f) / Row));
        // Makes sure the loop below passes the current step's row, otherwise its current mark
        // would go unchecked.
        Assert.Contains(step - 1, Enumerable.Range(first, last - first + 1));
        for (int r = first; r <= last; r++)
        {
            var row = (ChallengeListItem)list.Items!.Single(i => i.Index == r);
            Assert.Equal(r + 1, row.order);
            // Rows are placed by their centre, with y falling downwards: row 12 sits at -(1440 +
            // 60) = -1500.
            Assert.Equal(-(Row * r + Row / 2), row.Position.Y, 1);
            Assert.Equal((r + 1).ToString(), row.Find<Text>("UIOrder/UIOrderText")!.Value);
            Assert.Equal(r + 1 == step, On(row, "UICurrImage"));
        }
    }

    [Fact]
    public void ACompletedChallengeMarksEveryRowReached()
    {
        // The record still points at step 30 with progress 23, so it is the completion flag that
        // must turn the last row from locked to crossed.
        At(30, 23, complete: true);
        var dialog = Open();
        foreach (ChallengeListItem item in dialog.List!.Items!)
        {
            Assert.True(On(item, "UICrossImage"));
            Assert.False(On(item, "UILock"));
        }
    }

    [Theory]
    [InlineData("10001|300", 2, "300", null)]
    [InlineData("30006|60", 3, "60m", "x2")]
    [InlineData("30003|15", 4, "15m", null)]
    [InlineData("10003|2", 1, "x2", null)]
    public void TheRewardBadgeFitsTheItem(string reward, int kind, string text, string? extra)
    {
        // All 30 steps share one reward, so the header badge and the first list row must show the
        // same text.
        TableBytes.Load(new WCRewardConfig(), "WCReward", Enumerable.Range(1, 30).Select(i => $"{i},5,{reward}").ToArray());
        At(1, 0);
        var dialog = Open();
        var count = dialog.Find("Root/Content/UIProgress/UIIconRight/UICount")!;
        // Exactly one of the four badge variants may be active.
        for (int i = 1; i <= 4; i++) Assert.Equal(i == kind, count.Transform.Find("UICountText0" + i)!.SceneObject.ActiveSelf);
        var badge = count.Transform.Find("UICountText0" + kind)!;
        // Variants 1 and 2 keep their text in `txt`, variants 3 and 4 in `UITimeText`; variant 3
        // also has a `UICountText`, which is what `extra` checks.
        string shown = kind <= 2 ? badge.Find("txt")!.SceneObject.GetComponent<Text>()!.Value : badge.Find("UITimeText")!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Equal(text, shown);
        if (extra != null) Assert.Equal(extra, badge.Find("UICountText")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(text, RowOf(dialog, 1).Find<Text>("UICount/UICountText0" + kind + (kind <= 2 ? "/txt" : "/UITimeText"))!.Value);
    }

    [Fact]
    public void ACoinRewardShrinksTheRightPicture_AndTheNextRewardOnTheSameLayoutStartsFromItsOwnScale()
    {
        At(1, 0);
        var coin = Open();
        var right = coin.Find("Root/Content/UIProgress/UIIconRight")!;
        var picture = right.Transform.Find("icon")!;
        // For the coin the shrink sits on the inner picture (0.7) while its holder stays at 1. The
        // magnet below has it the other way round: holder 0.8, picture 1.
        Assert.Equal(new Vector3(0.7f), picture.LocalScale);
        Assert.Equal(Vector3.One, right.Transform.LocalScale);
        Assert.Equal(new Vector3(0.8f), coin.Find("Root/Content/UIProgress/UIIconLeft")!.Transform.LocalScale);
        Click(coin, "Root/UICloseBtn");
        _bed.Run(1);

        At(2, 0);
        var magnet = Open();
        // The second dialog gets the very same node, so the references taken from the first one
        // stay valid, and a 0.7 left on the picture by the coin would show up here.
        Assert.Same(right, magnet.Find("Root/Content/UIProgress/UIIconRight"));
        Assert.Equal(Vector3.One, picture.LocalScale);
        Assert.Equal(new Vector3(0.8f), right.Transform.LocalScale);
    }

    [Fact]
    public void TheDoubleRewardCountsDownEachSecond_AndItsIndicatorGoesWhenItEnds()
    {
        At(1, 0);
        // The amount is in minutes: 60 seconds, less the half second in `Open`, the 20-second jump
        // and the one-second run, leaves about 38.5.
        BagModel.Instance.AddInfiniteProp(Constant.ItemID.DoubleWeekly, 1, "test");
        var dialog = Open();
        const string Indicator = "Root/Content/UIProgress/UIIconLeft/UICountText03";
        Assert.True(Shown(dialog, Indicator));
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromSeconds(20);
        _bed.Run(1);
        // The second's tick wrote the time left then (the clock has gone on by a frame since).
        Assert.Matches("^(39|38)s$", Text(dialog, Indicator + "/UITimeText"));

        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromSeconds(60);
        // A quarter second over one second, so that a full one-second tick falls after the jump.
        _bed.Run(1.25);
        Assert.False(Shown(dialog, Indicator));
    }

    [Fact]
    public void WhenTheWeekEndsWhileOpenTheChallengeRestartsAtStepOne_AndAfterTheCloseNoTimerOfItRuns()
    {
        At(7, 2);
        var dialog = Open();
        Assert.True(RowOf(dialog, 7).Find("UICurrImage")!.ActiveSelf);

        // Moves the clock by the full length of a challenge week, past the end of the one that
        // `At` started.
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromDays(ConstantHelper.WeeklyChallengeItemTime);
        _bed.Run(1.25);
        Assert.Equal(1, Week.ChallengeRewardIndex);
        Assert.Equal("0/5", Text(dialog, "Root/Content/UIProgress/UIProgressText"));
        Assert.True(RowOf(dialog, 1).Find("UICurrImage")!.ActiveSelf);

        Click(dialog, "Root/UICloseBtn");
        _bed.Run(1);
        // A timer id of 0 means that no timer is held.
        Assert.Equal((0u, 0u), (dialog.timer, dialog.doubleWeekChallengeTimer));
        // Step 4 serves as a marker: a timer surviving the close would notice the second week
        // ending and set the step back to 1.
        Week.ChallengeRewardIndex = 4;
        _bed.Ui.T.Clock.UtcNow += TimeSpan.FromDays(ConstantHelper.WeeklyChallengeItemTime);
        _bed.Run(2);
        Assert.Equal(4, Week.ChallengeRewardIndex);
    }

    [Fact]
    public void TheSeamOpensTheDialog()
    {
        PendingScreens.ShowChallengeDialog();
        _bed.Frames(3);
        Assert.IsType<UIChallengeDialogView>(AlertDialogView.ShownDialog);
    }
}
