/*
 * Checks star limits, level rows, missing resources, prop buttons, field size and tap handling by
 * calling the game module by name and by playing levels on the shared bed. Several tests change
 * something that outlives them, such as a config row, the resource loader or the screen size, and
 * put it back in a finally block. GameState is -1 while a level is set up, 0 while it is played
 * and 2 when it is lost; some tests start a level by command to catch it at -1.
 */
using Host.Tests.Support;
using Gameplay.Tests.Logs;
using Gameplay.Tests;
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Gameplay.Tests.Support;
using GameInit.Framework;

namespace Gameplay.Tests.Play;

/// <summary>The level state's rules, the play window's prop buttons and the board's fitting, in the running game.</summary>
[Collection(GameCollection.Name)]
public sealed class RulesTests
{
    private readonly LogCapture _log;
    private readonly PlayBed _bed;

    public RulesTests(GameFixture game)
    {
        _bed = game.Bed;
        _log = game.Log;
        // The log is shared with earlier tests, and the missing-row test expects exactly one
        // matching error, so old messages must go first.
        lock (_log.Messages) _log.Messages.Clear();
    }

    private ModuleAccess Module => _bed.Module!;

    [Theory]
    [InlineData(40, 3)]
    [InlineData(41, 2)]
    [InlineData(70, 2)]
    [InlineData(71, 1)]
    [InlineData(-10, 3)] // the clock booster early in the level
    public void StarsComeFromTheTimeLeft_InSinglePrecision(int timer, int stars)
    {
        _bed.StartLevel(1);
        var row = Module.Field(_bed.Data, "LevelConfig")!;
        int time = (int)Module.Field(row, "Time")!;
        try
        {
            // With a time of 100 the timer reads as a percentage: up to 40 gives three stars, up
            // to 70 two, beyond that one. The cases sit on both sides of each limit, where
            // rounding could tip the result.
            Module.SetField(row, "Time", 100);
            Module.SetField(_bed.Data!, "GameTimer", timer);
            Assert.Equal(stars, Module.Call(PlayBed.GamePlayData, "GetStarNumber", _bed.Data));
        }
        finally
        {
            // The row belongs to the game's level table, so a time left at 100 would change level
            // 1 for later tests.
            Module.SetField(row, "Time", time);
        }
    }

    [Theory]
    [InlineData(101, 51)]
    [InlineData(150, 50)]
    [InlineData(199, 99)]
    public void ALevelBeyondTheTableReplaysRows50To99(int level, int row)
    {
        Module.Call(PlayBed.GamePlayData, "SetLevel", _bed.Data, level);
        // The expected rows follow 50 plus the remainder of the level divided by 50: 101 gives 51,
        // 150 gives 50 and 199 gives 99.
        Assert.Equal(row, (int)Module.Field(Module.Field(_bed.Data, "LevelConfig"), "ID")!);
        Assert.Equal(-1, _bed.GameState);
    }

    [Fact]
    public void ALevelWhoseRowIsMissingPlaysRow1_AndSaysSoOnce()
    {
        // This is the table the game itself reads, so removing a row here makes SetLevel miss it.
        // The row is kept and put back at the end.
        var rows = (IDictionary)Module.Call("GameHotfix.Game.LevelConfig", "GetDefDic", null)!;
        var kept = rows[73];
        rows.Remove(73);
        try
        {
            Module.Call(PlayBed.GamePlayData, "SetLevel", _bed.Data, 73);
            // The second call repeats the miss, so the single error expected below shows that it
            // is reported only once.
            Module.Call(PlayBed.GamePlayData, "SetLevel", _bed.Data, 73);
            Assert.Equal(1, (int)Module.Field(Module.Field(_bed.Data, "LevelConfig"), "ID")!);
            Assert.Single(_log.Errors(), e => e.Contains("no level row 73"));
        }
        finally
        {
            rows[73] = kept;
        }
    }

    [Fact]
    public void AMissingBurstIsLogged_AndTheTripleStillVanishesAndCounts()
    {
        var loader = RefusingLoader.Current();
        // Wraps the current loader and refuses just the one effect, so the rest of the level loads
        // as usual. The finally block puts the kept loader back.
        ResourceManager.SetLoader(new RefusingLoader(loader, "Effect/eff_xiaosan.prefab"));
        try
        {
            _bed.SetCurrentLevel(1);
            var run = LevelRun.Play(_bed, first: true);
            Assert.True(run.Won);
            Assert.Contains(_log.Errors(), e => e.Contains("GameScene.DeleteEffect: no effect Effect/eff_xiaosan.prefab"));
            // No goal items may be left, which shows that the triples were counted without their
            // effect.
            Assert.Equal(0, (int)Module.Call(PlayBed.GamePlayData, "GetLeveTargetAllNumber", _bed.Data)!);
        }
        finally
        {
            ResourceManager.SetLoader(loader);
        }
    }

    /// <summary>
    /// Looks the button up by its path below the window's root, so the play window must exist; a
    /// wrong name ends in an exception and not in null.
    /// </summary>
    private Button Prop(string name)
    {
        var root = (SceneObject)Module.Call("GameHotfix.Framework.UIBaseView", "get_DisplayObject", _bed.Window)!;
        return root.Transform.Find("Root/SafeArea/BottomPanel/Props/" + name)!.SceneObject.GetComponent<Button>()!;
    }

    private Text PropText(string path)
    {
        var root = (SceneObject)Module.Call("GameHotfix.Framework.UIBaseView", "get_DisplayObject", _bed.Window)!;
        return root.Transform.Find("Root/SafeArea/BottomPanel/Props/" + path)!.SceneObject.GetComponent<Text>()!;
    }

    [Fact]
    public void PropButtonsTakeClicksOnlyWhilePlayed_AndLockedOnesShowTheirLevel()
    {
        _bed.SetCurrentLevel(3);
        _bed.Command("EVENT_NAME_GAMEPLAY_START");
        // Waits for the set-up phase, which lasts only until the first tick, to see the button
        // while it is still closed to clicks.
        _bed.RunUntil(() => _bed.Scene is not null && _bed.GameState == -1 && _bed.Level == 3, 600);
        Assert.False(Prop("UIPropMagnet").Interactable); // set up, before the real start
        _bed.RunUntil(() => _bed.GameState == 0, 120);
        Assert.True(Prop("UIPropMagnet").Interactable);
        Assert.False(Prop("UIPropTips").Enabled);
        Assert.Equal("LV5", PropText("UIPropTips/UILock/UILockLevel").Value);
        Assert.Equal("LV9", PropText("UIPropSnowflake/UILock/UILockLevel").Value);
        // Waiting one second longer than the level lasts, without a tap, loses it on time.
        _bed.Wait(_bed.LevelTime + 1);
        Assert.Equal(2, _bed.GameState);
        Assert.False(Prop("UIPropMagnet").Interactable);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1366)]
    [InlineData(1280, 720)]
    public void TheFieldLeavesRoomForEveryDropRange_AndTheBarFitsTheScreen(int width, int height)
    {
        var backend = (HeadlessBackend)_bed.Engine.Backend;
        try
        {
            backend.ScreenWidth = width;
            backend.ScreenHeight = height;
            // The canvas must be set up again after the size changes, and the running level is
            // quit so that the next start fits its field to the new screen.
            Module.Call("GameHotfix.Framework.WindowManager", "InitCanvas", Module.Instance("GameHotfix.Framework.WindowManager"));
            _bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
            _bed.Frames(2);
            _bed.StartLevel(1);
            // Level 1 takes 2 x 1.2 = 2.4 off the width and 2 + 3 = 5 off the depth, so a field no
            // larger than that would leave no room to drop items.
            var area = Module.Field(_bed.Scene, "_gameArea");
            float left = (float)Module.Field(area, "_left")!, right = (float)Module.Field(area, "_right")!;
            float front = (float)Module.Field(area, "_front")!, back = (float)Module.Field(area, "_back")!;
            // Level 1 drops 1.2 from the sides, 2 from the near and 3 from the far edge; the others 1 from every edge.
            Assert.True(right - left > 2.4f && front - back > 5f, $"field {left}..{right} x {back}..{front}");
            Assert.DoesNotContain(_log.Errors(), e => e.Contains("not supported"));
            var first = (System.Numerics.Vector3)Module.Field(_bed.Scene, "_basePosition")!;
            var cam = Camera.Main!;
            // The bar has seven slots 1.59 apart, so the last lies six steps from the first. If
            // both ends are on the screen, the slots between them are too.
            foreach (var slot in new[] { first, first + new System.Numerics.Vector3(1.59f * 6, 0, 0) })
            {
                var p = cam.WorldToScreenPoint(slot);
                Assert.InRange(p.X, 0, width);
                Assert.InRange(p.Y, 0, height);
            }
        }
        finally
        {
            // Restores the size the other tests' screen points rely on, then sets up the canvas
            // and quits the level built for the changed screen.
            backend.ScreenWidth = 540;
            backend.ScreenHeight = 960;
            Module.Call("GameHotfix.Framework.WindowManager", "InitCanvas", Module.Instance("GameHotfix.Framework.WindowManager"));
            _bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
            _bed.Frames(2);
        }
    }
    [Fact]
    public void TapsActOnlyWhileTheLevelIsPlayed()
    {
        var bot = new PlayerBot(_bed);
        _bed.SetCurrentLevel(1);
        _bed.Command("EVENT_NAME_GAMEPLAY_START");
        // All six items of level 1 are on the board but the level isn't yet played, so a tap can
        // hit an item and must still have no effect.
        _bed.RunUntil(() => _bed.Scene is not null && _bed.GameState == -1 && bot.Tiles().Count == 6, 120);
        _bed.Frames(40); // the drop settles; the first tick comes at one second
        Assert.Equal(-1, _bed.GameState);
        var item = bot.Tiles().First(t => bot.TapPoint(t) is not null);
        bot.Tap(bot.TapPoint(item)!.Value);
        Assert.Empty(bot.Bar());

        _bed.RunUntil(() => _bed.GameState == 0, 120);
        _bed.Wait(_bed.LevelTime + 1);
        Assert.Equal(2, _bed.GameState);
        // Picks an item anew after the loss; it must stay out of the bar and stay enabled.
        item = bot.Tiles().First(t => bot.TapPoint(t) is not null);
        bot.Tap(bot.TapPoint(item)!.Value);
        _bed.Frames(30);
        Assert.Empty(bot.Bar());
        Assert.True((bool)Module.Field(item.Tile, "_isEnable")!);
    }
}
