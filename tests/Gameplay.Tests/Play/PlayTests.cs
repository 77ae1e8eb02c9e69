/*
 * Drives the running game through start, pause, revive, replay and quit commands and through taps,
 * then checks the bar, the goal cards, the clock, the stars and the stored records. The bed and
 * the log come from a shared fixture, so a test starts the level it needs and compares counters
 * with values read beforehand. Members of the game module are reached by name through the bed's
 * module access, which is why their results are cast. GameState reads 0 while a level is played, 1
 * once it is won and 2 once it is lost. The two tapping helpers fill the bar with chosen kinds and
 * fail the test when the board doesn't offer them.
 */
using Host.Tests.Support;
using Gameplay.Tests.Logs;
using Gameplay.Tests;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Gameplay.Tests.Support;

namespace Gameplay.Tests.Play;

/// <summary>Levels played in the whole game, interpreted as start-up selects, by the bot through the pointer path.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayTests
{
    private readonly LogCapture _log;
    private readonly PlayBed _bed;
    private readonly PlayerBot _bot;

    public PlayTests(GameFixture game)
    {
        _bed = game.Bed;
        _log = game.Log;
        // The fixture's log outlives a single test, so it is emptied here or errors logged earlier
        // would count against this one. The list itself is the lock, as it may be written while a
        // test runs.
        lock (_log.Messages) _log.Messages.Clear();
        _bot = new PlayerBot(_bed);
    }

    private string Log => string.Join("\n", _log.Lines().TakeLast(40));

    /// <summary>Taps a visible board item of each of <paramref name="kinds"/> distinct kinds, <paramref name="gap"/> frames apart.</summary>
    private List<PlayerBot.Item> TapDistinctKinds(int kinds, int gap)
    {
        var tapped = new List<PlayerBot.Item>();
        var used = new HashSet<int>();
        foreach (var item in _bot.Tiles())
        {
            if (tapped.Count == kinds) break;
            // Skips items that are disabled, of a kind already taken, or without a point where a
            // tap would reach them, so the tapped items never form a pair.
            if (!item.Enabled || used.Contains(item.Kind) || _bot.TapPoint(item) is not { } p) continue;
            used.Add(item.Kind);
            _bot.Tap(p);
            // Three of the gap's frames are put down to the tap itself: a gap of 20 waits 17 more,
            // a gap of 3 waits none, and Max keeps smaller gaps from going negative.
            _bed.Frames(Math.Max(0, gap - 3));
            tapped.Add(item);
        }
        // Stops here when the board offers too few kinds, because the callers' bar counts rest on
        // this exact number.
        Assert.True(tapped.Count == kinds, $"only {tapped.Count} kinds could be tapped");
        return tapped;
    }

    /// <summary>
    /// Taps one item only, the first of the kind that is enabled and can be reached. The board is
    /// read anew on each call, so repeated calls move on to further items of the kind.
    /// </summary>
    private void TapKind(int kind)
    {
        foreach (var item in _bot.Tiles())
        {
            if (item.Kind == kind && item.Enabled && _bot.TapPoint(item) is { } p)
            {
                _bot.Tap(p);
                return;
            }
        }
        Assert.Fail($"no visible item of kind {kind}");
    }

    [Fact]
    public void TheFirstLevel_IsWonThroughTaps_TheGoalCardsCountDown_AndTheWinGivesTheStarsItsTimeGives()
    {
        _bed.SetCurrentLevel(1);
        // The bag keeps its contents between tests, so the reward is checked as a difference of
        // one and not as a fixed count.
        int tokens = _bed.BagCount(90000);
        var run = LevelRun.Play(_bed, first: true);
        Assert.True(run.Won, Log);
        Assert.Equal(run.ExpectedStars, run.Stars);
        Assert.Equal(2, _bed.RecordInt("UserData", "currentLevel"));
        Assert.Equal(tokens + 1, _bed.BagCount(90000));
        // The cards lag behind the goals, as they are lowered only after the last triple has
        // vanished; the extra frames let them catch up.
        _bed.Frames(60);
        var cards = (System.Collections.IDictionary)_bed.Module!.Field(_bed.Window, "_cards")!;
        Assert.Equal(2, cards.Count);
        foreach (System.Collections.DictionaryEntry card in cards)
        {
            Assert.Equal(0, (int)_bed.Module.Field(card.Value, "_number")!);
            Assert.False(((SceneObject)_bed.Module.Call("Game.GameLogic.Hotfix.UIGameCard", "get_DisplayObject", card.Value)!).ActiveSelf);
        }
        Assert.Empty(_log.Errors());
    }

    [Fact]
    public void TheFirstTickEndsTheReadyPhaseAndCountsASecond_AndTheCardsShowTheGoals()
    {
        _bed.StartLevel(2);
        // The level lasts 180 seconds and its first second is already counted when the start
        // returns, hence 02:59 and not 03:00.
        Assert.Equal("02:59", _bed.TimeText);
        var cards = (System.Collections.IDictionary)_bed.Module!.Field(_bed.Window, "_cards")!;
        Assert.Equal(2, cards.Count); // "3|2,4|1": 6 and 3 items
        var numbers = new List<int>();
        foreach (System.Collections.DictionaryEntry card in cards) numbers.Add((int)_bed.Module.Field(card.Value, "_number")!);
        Assert.Equal(new[] { 6, 3 }, numbers);
        // A finished triple lowers its card at the tap and the card shows it once the triple has vanished.
        for (int i = 0; i < 3; i++)
        {
            // Kind 4 is the second goal and needs a single triple, so three taps take its card
            // from 3 to 0 while the card of kind 3 stays at 6.
            TapKind(4);
            _bed.Frames(20);
        }
        _bed.Frames(60);
        UIGameCardNumbers(cards, numbers);
        Assert.Equal(new[] { 6, 0 }, numbers);
        // FormatTime is called without an instance. 75 seconds split into 1 minute and 15 seconds,
        // and 600 shows that the minutes may take two digits.
        Assert.Equal("01:15", _bed.Module.Call(PlayBed.UIPlayWindow, "FormatTime", null, 75));
        Assert.Equal("10:00", _bed.Module.Call(PlayBed.UIPlayWindow, "FormatTime", null, 600));
        Assert.Equal("00:00", _bed.Module.Call(PlayBed.UIPlayWindow, "FormatTime", null, 0));
    }

    /// <summary>
    /// Refills the caller's list in the dictionary's own order, so a second reading can be compared
    /// position by position with the first.
    /// </summary>
    private void UIGameCardNumbers(System.Collections.IDictionary cards, List<int> numbers)
    {
        numbers.Clear();
        foreach (System.Collections.DictionaryEntry card in cards) numbers.Add((int)_bed.Module!.Field(card.Value, "_number")!);
    }

    [Fact]
    public void TheWindowLeavesTheBoardToThePointer_AndItsPanelsTakeTheirTaps()
    {
        _bed.StartLevel(1);
        var events = EventSystem.Current;
        // Probes 8 by 8 points, x from 40 to 460 and y from 300 to 650. Y grows upwards here: the
        // bar's tray lies at 190 and the top panel at 930.
        for (int x = 40; x <= 500; x += 60)
        {
            for (int y = 300; y <= 650; y += 50)
            {
                Assert.False(events.IsPointerOverUI(new Vector2(x, y)), $"the window covers the board at {x},{y}");
            }
        }
        Assert.True(events.IsPointerOverUI(new Vector2(270, 190))); // the bar's tray
        Assert.True(events.IsPointerOverUI(new Vector2(270, 930))); // the top panel
    }

    [Fact]
    public void ASnowflakeHoldsTheTimeForNineTicks_AndTheTenthCountsAgain()
    {
        _bed.StartLevel(1);
        // The flag is set directly, so neither an item count nor the prop button plays a part. The
        // clock text must stay the same for nine seconds; the tenth clears the flag and counts.
        _bed.Module!.Call(PlayBed.GamePlayData, "set_IsUseSnow", _bed.Data, true);
        string held = _bed.TimeText;
        _bed.Wait(9);
        Assert.Equal(held, _bed.TimeText);
        Assert.True((bool)_bed.Module.Call(PlayBed.GamePlayData, "get_IsUseSnow", _bed.Data)!);
        _bed.Wait(1);
        Assert.NotEqual(held, _bed.TimeText);
        Assert.False((bool)_bed.Module.Call(PlayBed.GamePlayData, "get_IsUseSnow", _bed.Data)!);
    }

    [Fact]
    public void ALateWinGivesFewerStars()
    {
        _bed.StartLevel(2);
        // 45 % of the 180 seconds pass before the first tap: 2 stars are left.
        int stars = _bed.BagCount(LevelRun.Star);
        // Waits 81 seconds. Two stars are given above 40 % and up to 70 % of the time, here from
        // 72 to 126 seconds, which leaves the bot about 45 seconds to win.
        _bed.Wait(0.45 * 180);
        int state = _bot.Play();
        Assert.Equal(1, state);
        Assert.Equal(2, LevelRun.StarsFor(_bed.GameTimer - 1, _bed.LevelTime));
        Assert.Equal(stars + 2, _bed.BagCount(LevelRun.Star));
    }

    [Fact]
    public void SevenKindsInTheBarLoseTheLevel_AndATapThatTheFullBarRefusesPutsTheItemBack()
    {
        _bed.StartLevel(99); // eight kinds
        int failures = _bed.RecordInt("TrackData", "FailNum");
        // Eight taps within the bar's layout time: the eighth finds seven kinds and is refused.
        var tapped = TapDistinctKinds(8, 3);
        var refused = tapped[7];
        // Checked before any further frame runs: the refused eighth item must already be back as a
        // normal board item, enabled, on the tile layer and moved by physics again, so that it can
        // fall and be tapped.
        Assert.Equal(7, _bot.Bar().Count);
        Assert.True((bool)_bed.Module!.Field(refused.Tile, "_isEnable")!);
        Assert.Equal(PhysicsLayers.Number("Tile"), refused.Root!.Layer);
        Assert.False(refused.Body!.IsKinematic);
        Assert.True(refused.Body.UseGravity);
        // The loss isn't expected at the tap that fills the bar but only once the items have had
        // time to settle in it.
        _bed.Frames(60);
        Assert.Equal(2, _bed.GameState);
        Assert.Equal(failures + 1, _bed.RecordInt("TrackData", "FailNum"));
        Assert.Equal(0u, (uint)_bed.Module.Field(_bed.Window, "_levelCountdown")!);
    }

    [Theory]
    [InlineData(20)] // each tap after the last layout
    [InlineData(3)]  // rapid taps: the triple is still counted for removal when the bar holds seven
    public void ASeventhItemThatCompletesATriple_DoesNotLoseTheLevel(int gap)
    {
        _bed.StartLevel(99);
        var kinds = new List<int>();
        // Three kinds tapped twice give six items in the bar, in three pairs. The seventh tap
        // turns the first pair into a triple, and once that has vanished 6 + 1 - 3 = 4 items are
        // left.
        foreach (var item in TapDistinctKinds(3, gap)) kinds.Add(item.Kind);
        foreach (var kind in kinds)
        {
            TapKind(kind);
            _bed.Frames(gap);
        }
        Assert.Equal(6, _bot.Bar().Count);
        TapKind(kinds[0]);
        _bed.Frames(90);
        Assert.Equal(0, _bed.GameState);
        Assert.Equal(4, _bot.Bar().Count);
        Assert.DoesNotContain(_bot.Bar(), b => b.Kind == kinds[0]);
    }

    [Fact]
    public void TheTimeRunsOut_TheLevelIsLostOneTickAfterZeroWasShown()
    {
        _bed.StartLevel(1);
        int failures = _bed.RecordInt("TrackData", "FailNum");
        int time = _bed.LevelTime;
        // The start has already used one second, so this wait ends after the tick that shows zero
        // and before the one that loses the level.
        _bed.Wait(time - 1.5);
        Assert.Equal("00:00", _bed.TimeText);
        Assert.Equal(0, _bed.GameState);
        _bed.Wait(1);
        Assert.Equal(2, _bed.GameState);
        // The timer ends one above the level's time, because the tick after zero is counted too.
        Assert.Equal(time + 1, _bed.GameTimer);
        Assert.Equal("00:00", _bed.TimeText);
        Assert.Equal(failures + 1, _bed.RecordInt("TrackData", "FailNum"));
        // A time-out revive gives 60 seconds from the loss.
        _bed.Command("EVENT_NAME_GAMEPLAY_REVIVE", 1);
        _bed.Frames(2);
        Assert.Equal(0, _bed.GameState);
        Assert.Equal("00:58", _bed.TimeText);
    }

    [Fact]
    public void PauseStopsTheCountdown_AndTheResumeCountsASecondAtOnce()
    {
        _bed.StartLevel(1);
        string before = _bed.TimeText;
        _bed.Command("EVENT_NAME_GAMEPLAY_PAUSE");
        _bed.Wait(3);
        Assert.Equal(before, _bed.TimeText);
        _bed.Command("EVENT_NAME_GAMEPLAY_RECOVER");
        // Two frames are far shorter than a second, so a changed text shows that the resume itself
        // counts and doesn't wait for the next full second.
        _bed.Frames(2);
        Assert.NotEqual(before, _bed.TimeText);
    }

    [Fact]
    public void ADialogOverPlay_DrawsAfterTheGoalCardModels_WhichStayShownUnderIt()
    {
        _bed.StartLevel(1);
        var models = SceneObject.Find("UIRoot/UIModelCamera")!;
        var bar = SceneObject.Find("GameScene/GameCamera/BarCamera")!;
        Assert.True(models.ActiveInHierarchy && bar.ActiveInHierarchy);
        _bed.Command("EVENT_NAME_GAMEPLAY_PAUSE");
        _bed.Frames(2);
        // The cards keep their models (and the bar its items) while the dialog dims them...
        Assert.True(models.ActiveInHierarchy && bar.ActiveInHierarchy);
        // ...because the dialogs' layer is drawn after the cameras that draw them.
        var dialogs = SceneObject.Find("UIRoot/UICanvas/TopRoot")!.GetComponent<Canvas>()!;
        // Cameras of greater depth draw later, so the dialogs' camera has to lie above the higher
        // of these two, and the guide's camera above that of the dialogs.
        float over = MathF.Max(models.GetComponent<Engine.Rendering.Camera>()!.Depth, bar.GetComponent<Engine.Rendering.Camera>()!.Depth);
        Assert.True(dialogs.DrawCamera!.Depth > over);
        Assert.True(SceneObject.Find("UIRoot/UICanvas/GuideRoot")!.GetComponent<Canvas>()!.DrawCamera!.Depth > dialogs.DrawCamera.Depth);
        _bed.Command("EVENT_NAME_GAMEPLAY_RECOVER");
        _bed.Frames(2);
        Assert.True(models.ActiveInHierarchy);
    }

    [Fact]
    public void APressThatBecomesADragPutsTheItemBackWithoutATap()
    {
        _bed.StartLevel(1);
        var item = _bot.Tiles().First(t => _bot.TapPoint(t) is not null);
        var p = _bot.TapPoint(item)!.Value;
        // The input script measures y from the top while tap points measure it from the bottom: on
        // a screen 960 high, 400 becomes 560.
        float top = _bed.Engine.Backend.ScreenHeight - p.Y;
        long f = _bed.Engine.Time.FrameCount + 1;
        // Presses on the next frame, moves 40 pixels sideways two frames later and lets go two
        // frames after that. Invariant formatting keeps a decimal point in the numbers whatever
        // the machine's culture.
        _bed.Engine.Script = Engine.Input.InputScript.Parse(FormattableString.Invariant(
            $"{f} down {p.X} {top}\n{f + 2} move {p.X + 40} {top}\n{f + 4} up\n"), "drag");
        // Runs the press but not yet the move, so the item is still held with all its axes frozen.
        // The next five frames take in the move and the release.
        _bed.Frames(2);
        Assert.Equal(FrozenAxes.All, item.Body!.Frozen);
        _bed.Frames(5);
        Assert.Empty(_bot.Bar());
        Assert.True((bool)_bed.Module!.Field(item.Tile, "_isEnable")!);
        Assert.Equal(FrozenAxes.None, item.Body.Frozen);
    }

    [Fact]
    public void ReplayAndQuitDuringTheFirstSpawn_StopTheOldSpawn()
    {
        _bed.SetCurrentLevel(99);
        _bed.Command("EVENT_NAME_GAMEPLAY_START");
        // Stops as soon as the first item exists, so that the replay arrives while the spawn is
        // still under way.
        _bed.RunUntil(() => _bed.Scene is not null && _bot.Tiles().Count > 0, 600);
        _bed.Command("EVENT_NAME_GAMEPLAY_REPLAY");
        _bed.Frames(120);
        int expected = LevelRun.LevelItems().First(l => l.Level == 99).Items;
        // A spawn that went on after the replay would add its items to the new ones. The count is
        // taken both from the bot and from the scene's children, which would also show items that
        // the game no longer lists.
        Assert.Equal(expected, _bot.Tiles().Count);
        Assert.Equal(expected, SceneObject.Find("GameScene/Tiles")!.Transform.ChildCount);

        _bed.Command("EVENT_NAME_GAMEPLAY_REPLAY");
        // Quits with no frame after the replay, so the new spawn is cut off at its very start.
        // Afterwards neither the scene nor a model outside layer 5 may be left.
        _bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
        _bed.Frames(120);
        Assert.Null(_bed.Scene);
        Assert.Null(SceneObject.Find("GameScene"));
        Assert.DoesNotContain(SceneObject.FindAll<Engine.Models.ModelRenderer>(), m => m.SceneObject.Layer != 5);
    }
    /// <summary>
    /// Takes corners 0 and 2, which lie opposite each other, as minimum and maximum; this holds for
    /// rectangles that aren't rotated. The transform must be a RectTransform or the cast throws.
    /// </summary>
    private static Rect WorldBounds(Transform t)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Fact]
    public void WeeklyGoodsVanishAloneAndCount_AndNeverTakeALevelItemOfTheirKindWithThem()
    {
        const string week = "GameHotfix.Game.WeekChallengeModel";
        var model = _bed.Module!.Instance(week);
        _bed.Module.Call(week, "set_ChallengeIndex", model, 1); // "Gift week": goods of kind 5
        // The challenge has to be set before the level starts, since its goods are spawned with
        // the board. The model is shared, so the finally block locks the challenge again for later
        // tests.
        _bed.Module.Call(week, "set_UnLockChallenge", model, true);
        try
        {
            _bed.StartLevel(35); // kind 5 is also one of the level's items
            var goods = _bot.Tiles().Where(t => t.Goods && _bot.TapPoint(t) is not null).ToList();
            var gifts = _bot.Tiles().Where(t => t.Kind == 5 && !t.Goods && _bot.TapPoint(t) is not null).ToList();
            Assert.NotEmpty(goods);
            Assert.NotEmpty(gifts);
            _bot.Tap(_bot.TapPoint(goods[0])!.Value);
            // The tap point is asked for again here, because the item may have moved since the
            // list was made.
            _bot.Tap(_bot.TapPoint(gifts[0])!.Value);
            _bed.Frames(90);
            // One goods item counts and vanishes by itself, without a triple, while the level item
            // of the same kind 5 stays alone in the bar.
            Assert.Equal(1, (int)_bed.Module.Field(_bed.Data, "WeekActivityFinishCount")!);
            var bar = _bot.Bar();
            Assert.Single(bar);
            Assert.False(bar[0].Goods);
            Assert.Equal(5, bar[0].Kind);
            var cards = (System.Collections.IDictionary)_bed.Module.Field(_bed.Window, "_activityItems")!;
            Assert.Equal(1, (int)_bed.Module.Field(cards[5], "_number")!);
            // The card stands in the dark top banner without its own background: its count stays inside the banner.
            var card = (SceneObject)_bed.Module.Call("Game.GameLogic.Hotfix.UIGameCard", "get_DisplayObject", cards[5])!;
            var window = (SceneObject)_bed.Module.Call(PlayBed.UIPlayWindow, "get_DisplayObject", _bed.Window)!;
            var count = WorldBounds(card.Transform.Find("uiTxtNumber")!);
            var banner = WorldBounds(window.Transform.Find("Root/SafeArea/TopPanel/TopBack")!);
            Assert.True(count.Y >= banner.Y && count.YMax <= banner.YMax && count.X >= banner.X && count.XMax <= banner.XMax,
                $"the weekly-goods count {count} lies outside the top banner {banner}");
        }
        finally
        {
            _bed.Module.Call(week, "set_UnLockChallenge", model, false);
        }
    }
}
