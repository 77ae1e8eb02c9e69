using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Gameplay.Tests.Logs;
using Gameplay.Tests.Support;
using Host.Tests.Support;

namespace Gameplay.Tests.Play;

/// <summary>The props, the boosters and the revive on a real board of the running game, with the shared random
/// source seeded where a draw decides.</summary>
[Collection(GameCollection.Name)]
public sealed class PropsTests
{
    private const string Scene = "Game.GameLogic.Hotfix.GameScene";
    private const int Magnet = 10003, Back = 10004, Fan = 10005, Lightning = 30001, Clock = 30002;
    private const int LightningLevel = 10, ClockLevel = 14;

    private readonly PlayBed _bed;
    private readonly PlayerBot _bot;
    private readonly LogCapture _log;

    public PropsTests(GameFixture game)
    {
        _bed = game.Bed;
        _log = game.Log;
        _bot = new PlayerBot(_bed);
        // No guide is due in these levels: the tutorial has its own run.
        GuideWindow.Reset(_bed, 7);
    }

    private ModuleAccess Module => _bed.Module!;

    private void Start(int level, params int[] boosters)
    {
        _bed.CloseDialogs();
        RandomSource.InitState(1600 + level);
        _bed.SetCurrentLevel(level);
        object? payload = null;
        if (boosters.Length > 0) payload = BoosterList(boosters);
        _bed.Command("EVENT_NAME_GAMEPLAY_START", payload);
        // Playing from the first tick on: the count of seconds leaves 0 (the clock booster takes it below 0).
        if (!_bed.RunUntil(() => _bed.Scene is not null && _bed.Level == level && _bed.GameState == 0 && _bed.GameTimer != 0, 600))
        {
            throw new InvalidOperationException("level " + level + " did not start");
        }
        _bed.Frames(60);
    }

    /// <summary>A list of the module's item ids, as the booster picker sends it.</summary>
    private object BoosterList(int[] ids)
    {
        var user = Module.Instance("GameHotfix.Game.UserModel");
        var list = (IList)Module.Call("GameHotfix.Game.UserModel", "get_SelectProps", user)!;
        var copy = (IList)Activator.CreateInstance(list.GetType())!;
        var itemType = list.GetType().GetGenericArguments()[0];
        foreach (var id in ids) copy.Add(Box(itemType, id));
        return copy;
    }

    /// <summary>A tap on the first free board item of the kind, as the touch path reports it.</summary>
    private void Pick(int kind)
    {
        var item = _bot.Tiles().First(t => t.Kind == kind && t.Enabled && !t.Deleted && !_bot.Bar().Any(b => b.Tile == t.Tile));
        Module.Call(Scene, "OnMouseUp", _bed.Scene, item.Tile, Vector3.Zero);
    }

    private bool UseOnBoard(int id) => (bool)Module.Call(Scene, "UseProps", _bed.Scene, ItemId(id))!;

    private object ItemId(int id) => _bot.ItemId(id);

    /// <summary>An item id as the module holds one: its enum when loaded by the platform, a number when interpreted.</summary>
    private static object Box(Type type, int id) => type.IsEnum ? Enum.ToObject(type, id) : Convert.ChangeType(id, type);

    private void Stock(int id, int count)
    {
        var bag = Module.Instance("GameHotfix.Game.BagModel");
        Module.Call("GameHotfix.Game.BagModel", "SetData", bag, id, count);
    }

    private int Count(int id) => (int)Module.Call("GameHotfix.Game.BagModel", "Value", Module.Instance("GameHotfix.Game.BagModel"), ItemId(id))!;

    private int[] BarKinds() => _bot.Bar().Select(b => b.Kind).ToArray();

    private int Goal(int kind) => _bot.Goals().GetValueOrDefault(kind);

    [Theory]
    [InlineData(new[] { 7, 7, 4 }, new[] { 7, 7, 7, 4 })] // one more of the pair; its triple goes
    [InlineData(new[] { 7, 4 }, new[] { 7, 7, 7, 4 })] // a tie: the first group
    [InlineData(new[] { 7, 7, 7, 4 }, new[] { 7, 7, 7, 4, 4, 4 })] // a triple on its way out does not count
    public void TheMagnetFillsTheKindNearestToATriple(int[] bar, int[] after)
    {
        Start(4);
        foreach (var kind in bar) Pick(kind);
        Assert.True(UseOnBoard(Magnet));
        Assert.Equal(after, BarKinds());
        _bed.Wait(1.5);
        Assert.DoesNotContain(7, BarKinds());
    }

    [Fact]
    public void OnAnEmptyBarTheMagnetPullsTheGoalWithTheFewestLeft()
    {
        Start(6); // goals: kind 1 six, kind 5 three
        Assert.True(UseOnBoard(Magnet));
        Assert.Equal(new[] { 5, 5, 5 }, BarKinds());
        _bed.Wait(1.5);
        Assert.Equal(0, Goal(5));
        Assert.Equal(6, Goal(1));
    }

    [Fact]
    public void SixKindsInTheBarRefuseTheMagnet_AndNothingIsUsed()
    {
        Start(30);
        foreach (var kind in new[] { 7, 8, 6, 2, 5, 4 }) Pick(kind);
        Stock(Magnet, 2);
        _bed.Command("EVENT_NAME_PROP", ItemId(Magnet));
        _bed.Frames(2);
        Assert.Equal(new[] { 7, 8, 6, 2, 5, 4 }, BarKinds());
        Assert.Equal(2, Count(Magnet));
    }

    [Theory]
    [InlineData(new[] { 7, 7, 8, 8, 6, 6, 2 })] // seven places taken: not even the one more of the pair fits
    [InlineData(new[] { 7, 7, 7, 8, 6, 5 })] // the triple on its way out holds its places: one is free, two are needed
    public void TheMagnetIsRefusedAndNotUsed_WhenTooFewPlacesAreFreeForItsItems(int[] bar)
    {
        Start(30);
        foreach (var kind in bar) Pick(kind);
        var board = _bot.Tiles().Count(t => t.Enabled);
        Stock(Magnet, 2);
        _bed.Command("EVENT_NAME_PROP", ItemId(Magnet));
        _bed.Frames(2);
        Assert.Equal(bar, BarKinds());
        Assert.Equal(board, _bot.Tiles().Count(t => t.Enabled));
        Assert.Equal(2, Count(Magnet));
    }

    [Fact]
    public void TheMagnetFillsTheLastFreePlaces()
    {
        Start(30);
        foreach (var kind in new[] { 7, 7, 7, 8, 6 }) Pick(kind);
        Stock(Magnet, 2);
        _bed.Command("EVENT_NAME_PROP", ItemId(Magnet));
        _bed.Frames(2);
        Assert.Equal(new[] { 7, 7, 7, 8, 8, 8, 6 }, BarKinds());
        Assert.Equal(1, Count(Magnet));
    }

    [Fact]
    public void BackReturnsTheLastBarItem_TheOthersKeepTheirSlots_AndItTakesTapsAgainOnceDown()
    {
        Start(5);
        Pick(1);
        Pick(1);
        Pick(4);
        _bed.Wait(1);
        var slots = _bot.Bar().Select(b => b.Body!.Position).ToArray();
        var last = _bot.Bar()[2];
        Stock(Back, 3);
        _bed.Command("EVENT_NAME_PROP", ItemId(Back));
        Assert.Equal(2, Count(Back));
        Assert.Equal(new[] { 1, 1 }, BarKinds());
        _bed.Frames(10);
        Assert.False(_bot.Tiles().Single(t => t.Tile == last.Tile).Enabled); // still on its way
        _bed.Wait(0.75);
        var returned = _bot.Tiles().Single(t => t.Tile == last.Tile);
        Assert.True(returned.Enabled);
        Assert.True(returned.Body!.Position.Y > slots[2].Y - 0.5f || returned.Body.Position.Z < slots[2].Z);
        var now = _bot.Bar().Select(b => b.Body!.Position).ToArray();
        Assert.Equal(slots[0], now[0]);
        Assert.Equal(slots[1], now[1]);
    }

    [Fact]
    public void BackSkipsATripleOnItsWayOut_AndWithNothingToReturnIsRefusedFree()
    {
        Start(5);
        Stock(Back, 3);
        _bed.Command("EVENT_NAME_PROP", ItemId(Back)); // empty bar
        Assert.Equal(3, Count(Back));
        Pick(4);
        Pick(1);
        Pick(1);
        Pick(1); // the triple of 1 is counted and waits for its removal
        _bed.Command("EVENT_NAME_PROP", ItemId(Back)); // the 4 returns, not the last 1
        Assert.Equal(2, Count(Back));
        Assert.Equal(new[] { 1, 1, 1 }, BarKinds());
        Assert.Equal(3, _bot.Bar().Count(b => b.Deleted));
        Assert.False(UseOnBoard(Back)); // only the triple is left, and it is not returned
        _bed.Command("EVENT_NAME_PROP", ItemId(Back));
        Assert.Equal(2, Count(Back));
        _bed.Wait(1.5);
        Assert.Empty(_bot.Bar());
        Assert.Equal(3, Goal(1));
    }

    [Fact]
    public void AReviveAfterAFullBarReturnsTheLastThree_AndSkipsATripleOnItsWayOut()
    {
        Start(30);
        foreach (var kind in new[] { 7, 7, 8, 8, 6, 6, 2 }) Pick(kind);
        _bed.Wait(1);
        Assert.Equal(2, _bed.GameState);
        var bar = _bot.Bar();
        var kept = bar.Take(4).Select(b => (b.Tile, b.Body!.Position)).ToArray();
        _bed.Command("EVENT_NAME_GAMEPLAY_REVIVE", 0);
        Assert.Equal(0, _bed.GameState);
        Assert.Equal(new[] { 7, 7, 8, 8 }, BarKinds());
        _bed.Wait(1);
        var now = _bot.Bar();
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(kept[i].Tile, now[i].Tile);
            Assert.Equal(kept[i].Position, now[i].Body!.Position);
        }
        foreach (var back in bar.Skip(4)) Assert.True(_bot.Tiles().Single(t => t.Tile == back.Tile).Enabled);

        // With a triple waiting for its removal at the end, the revive takes the three before it.
        Pick(2);
        Pick(2);
        Pick(2); // 7 7 8 8 2 2 2: the triple of 2 waits for its removal
        Module.Call(Scene, "Revive", _bed.Scene);
        Assert.Equal(new[] { 7, 2, 2, 2 }, BarKinds());
        Assert.All(_bot.Bar().Where(b => b.Kind == 2), b => Assert.True(b.Deleted));
    }

    [Fact]
    public void TheFanThrowsEveryBoardItemUp_AndTheBarStaysStill()
    {
        Start(7);
        Pick(3);
        Pick(1);
        _bed.Wait(1);
        var bar = _bot.Bar().Select(b => b.Body!.Position).ToArray();
        var board = _bot.Tiles().Where(t => t.Enabled && t.Body is not null).ToList();
        var before = board.Select(t => t.Body!.Velocity).ToArray();
        Stock(Fan, 2);
        _bed.Command("EVENT_NAME_PROP", ItemId(Fan));
        Assert.Equal(1, Count(Fan));
        _bed.Command("EVENT_NAME_PROP", ItemId(Fan)); // within the fan's lock
        Assert.Equal(1, Count(Fan));
        _bed.Frame();
        for (int i = 0; i < board.Count; i++)
        {
            var body = board[i].Body!;
            float rise = (body.Velocity.Y - before[i].Y) * body.Mass;
            Assert.InRange(rise, 3f - 0.5f * body.Mass, 20f + 0.1f);
        }
        Assert.Equal(bar, _bot.Bar().Select(b => b.Body!.Position).ToArray());
    }

    [Fact]
    public void ALightningThatClearsTheGoalsWinsTheLevel_ItemsGoOneEveryFifthOfASecond()
    {
        Stock(Lightning, 1);
        RandomSource.InitState(1601);
        _bed.SetCurrentLevel(1);
        _bed.Command("EVENT_NAME_GAMEPLAY_START", BoosterList(new[] { Lightning }));
        Assert.True(_bed.RunUntil(() => _bed.Scene is not null && _bed.Level == 1 && _bed.GameState == 0, 600));
        double strike = _bed.Elapsed;
        // The goals drop at the real start, before any item vanishes.
        Assert.Equal(0, Goal(1));
        Assert.Equal(0, Goal(2));
        Assert.All(_bot.Tiles(), t => Assert.True(t.Deleted && !t.Enabled));
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            while (_bed.Elapsed < strike + 0.25 + 0.2 * i) _bed.Frame();
            counts.Add(_bot.Tiles().Count);
        }
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }, counts);
        Assert.Equal(0, _bed.GameState);
        while (_bed.Elapsed < strike + 1.4) _bed.Frame();
        Assert.Empty(_bot.Tiles());
        Assert.Equal(1, _bed.GameState);
    }

    [Fact]
    public void TheLightningStrikesThreeOfEachOfThreeDrawnKinds()
    {
        RandomSource.InitState(77);
        Start(30, Lightning);
        _bed.Wait(2.5);
        var left = _bot.Tiles().GroupBy(t => t.Kind).ToDictionary(g => g.Key, g => g.Count());
        var spawned = new Dictionary<int, int> { [7] = 6, [8] = 9, [6] = 9, [2] = 3, [5] = 3, [4] = 3 };
        var struck = spawned.Where(p => left.GetValueOrDefault(p.Key) != p.Value).ToList();
        Assert.Equal(3, struck.Count);
        Assert.All(struck, p => Assert.Equal(p.Value - 3, left.GetValueOrDefault(p.Key)));
        Assert.Equal(spawned.Values.Sum() - 9, _bot.Tiles().Count);
    }

    [Fact]
    public void AnItemDestroyedFromTheBarLeavesTheBarList()
    {
        Start(5);
        Pick(4);
        var tile = _bot.Bar()[0].Tile;
        Module.Call(Scene, "DestroyTile", _bed.Scene, tile);
        Assert.Empty(_bot.Bar());
        Assert.DoesNotContain(_bot.Tiles(), t => t.Tile == tile);
    }

    /// <summary>Every shipped level in one game, each from its start command with the boosters its level has
    /// unlocked, played by the bot with the props it has unlocked (each stocked), with the random source seeded.</summary>
    [Fact]
    public void APropButtonShowsItsCountInAPill_AndWithNoneLeftTheAddBadgeOverAnEmptyPill()
    {
        Stock(Magnet, 0);
        Stock(Back, 3);
        Start(9);
        var window = (SceneObject)Module.Call("GameHotfix.Framework.UIBaseView", "get_DisplayObject", _bed.Window)!;
        var props = window.Transform.Find("Root/SafeArea/BottomPanel/Props")!;
        bool Shown(string path) => props.Find(path)!.SceneObject.ActiveInHierarchy;
        Assert.True(Shown("UIPropMagnet/UICount"));
        Assert.Equal("", props.Find("UIPropMagnet/UICount/UIMagnetCount")!.SceneObject.GetComponent<Engine.UI.Text>()!.Value);
        Assert.True(Shown("UIPropMagnet/UIMagnetAddBtn"));
        Assert.True(Shown("UIPropTips/UICount"));
        Assert.Equal("3", props.Find("UIPropTips/UICount/UITipsCount")!.SceneObject.GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(Shown("UIPropTips/UITipsAddBtn"));
        Stock(Magnet, 2);
        Module.Call("Game.GameLogic.Hotfix.UIPlayWindow", "SetPropMagnet", _bed.Window);
        Assert.True(Shown("UIPropMagnet/UICount"));
        Assert.False(Shown("UIPropMagnet/UIMagnetAddBtn"));
    }

    [Fact]
    public void TheBotUsingPropsAndBoostersWinsEveryShippedLevel()
    {
        var lost = new List<string>();
        var used = new Dictionary<int, int>();
        int struck = 0;
        foreach (var (level, _) in LevelRun.LevelItems())
        {
            foreach (var id in new[] { Magnet, Back, Fan, PlayerBot.Snowflake }) Stock(id, 9);
            var boosters = new List<int>();
            if (level >= LightningLevel) boosters.Add(Lightning);
            if (level >= ClockLevel) boosters.Add(Clock);
            Start(level, boosters.ToArray());
            if (level >= LightningLevel && _bot.Tiles().Count(t => t.Deleted) > 0) struck++;
            var bot = new PlayerBot(_bed) { UsesProps = true };
            int state = bot.Play();
            foreach (var (id, n) in bot.PropsUsed) used[id] = used.GetValueOrDefault(id) + n;
            if (state != 1)
            {
                lost.Add($"level {level}: state {state}, props {string.Join(",", bot.PropsUsed)}, bar {string.Join(",", BarKinds())}, goals {string.Join(",", _bot.Goals())}");
                if (state == 2) _bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
                continue;
            }
            // The victory dialog comes up after the win's animation; a player closes it before the next level.
            _bed.Wait(4);
            _bed.CloseDialogs();
        }
        Assert.True(lost.Count == 0, string.Join("\n", lost));
        foreach (var id in new[] { Magnet, Back, Fan, PlayerBot.Snowflake }) Assert.True(used.GetValueOrDefault(id) > 0, $"prop {id} was never used");
        Assert.True(struck > 0, "the lightning struck in no level");
    }
}
