using System.Numerics;
using Engine.Core;
using Engine.Input;
using Gameplay.Tests.Support;
using GameInit.Framework;
using Host.Tests.Support;

namespace Gameplay.Tests.Play;

/// <summary>Quick taps on the collection bar: however fast they come (one a frame through the pointer, or several in
/// one frame), the bar's 7 places hold at most 7 items, and a bar that is full loses the level at the end of its
/// pass, also while the player goes on tapping.</summary>
[Collection(GameCollection.Name)]
public sealed class FastTapTests
{
    private const string GameScene = "Game.GameLogic.Hotfix.GameScene";
    private readonly PlayBed _bed;
    private readonly PlayerBot _bot;
    private readonly LogCapture _log;

    public FastTapTests(GameFixture game)
    {
        _bed = game.Bed;
        _log = game.Log;
        lock (_log.Messages) _log.Messages.Clear();
        _bot = new PlayerBot(_bed);
    }

    /// <summary>The places of the bar that hold an item now: the bar's items, and the items of a removal that have
    /// left the bar's list but have not vanished yet (taken off input, still on the scene, not back on the board).</summary>
    private int PlacesShown()
    {
        var bar = _bot.Bar();
        int leaving = 0;
        foreach (var t in _bot.Tiles())
        {
            if (!t.Enabled && t.Root is { IsDestroyed: false } && !bar.Exists(b => ReferenceEquals(b.Tile, t.Tile))) leaving++;
        }
        return bar.Count + leaving;
    }

    /// <summary>Runs <paramref name="frames"/> frames and answers the most places shown after any of them.</summary>
    private int MostPlacesOver(int frames)
    {
        int most = PlacesShown();
        for (int i = 0; i < frames; i++)
        {
            _bed.Frame();
            most = Math.Max(most, PlacesShown());
        }
        return most;
    }

    /// <summary>A press in one frame and the release in the next, through the input script, as the fastest mouse
    /// clicks come; the next tap may press in the frame after. Answers the most places shown during the two frames.</summary>
    private int TapNow(Vector2 p)
    {
        long f = _bed.Engine.Time.FrameCount; // between frames it names the next one
        float top = _bed.Engine.Backend.ScreenHeight - p.Y;
        _bed.Engine.Script = InputScript.Parse(FormattableString.Invariant($"{f} down {p.X} {top}\n{f + 1} up\n"), "quick");
        return MostPlacesOver(2);
    }

    /// <summary>Starts the level on a board dropped from a fixed seed and lets the drop come to rest, so that every
    /// run taps the same board and no item is still rolling when the taps begin.</summary>
    private void StartLevel(int level)
    {
        RandomSource.InitState(BoardSeed);
        _bed.StartLevel(level);
        _bed.RunUntil(() => _bot.Tiles().TrueForAll(t => t.Body is null || t.Body.IsSleeping), 60 * 10);
    }

    private const int BoardSeed = 99;

    /// <summary>The level items (not weekly goods) on the board that a tap reaches now, by kind.</summary>
    private Dictionary<int, List<(PlayerBot.Item Item, Vector2 Point)>> InSight()
    {
        var byKind = new Dictionary<int, List<(PlayerBot.Item, Vector2)>>();
        foreach (var t in _bot.Tiles())
        {
            if (!t.Enabled || t.Goods || _bot.TapPoint(t) is not { } p) continue;
            if (!byKind.TryGetValue(t.Kind, out var list)) byKind[t.Kind] = list = new();
            list.Add((t, p));
        }
        return byKind;
    }

    /// <summary>Plans the taps by kind: <paramref name="first"/> of the kind with the most items in sight, and
    /// <paramref name="others"/> further kinds, each a kind of its own. Which item of a kind is tapped is chosen at the
    /// moment of its tap from what is in sight then (see <see cref="Tap"/>), as taking items out of the pile lets the
    /// others roll, fall or cover one another.</summary>
    private int Plan(int first, int others)
    {
        var byKind = InSight();
        var kinds = byKind.Keys.OrderByDescending(k => byKind[k].Count).ToList();
        Assert.True(kinds.Count > others && byKind[kinds[0]].Count >= first, "too few items in sight");
        return kinds[0];
    }

    /// <summary>Taps, as soon as this frame, an item that a tap reaches now: one of <paramref name="kind"/>, or with
    /// none given, one of a kind not in <paramref name="used"/> (the kind with the most items in sight). The highest
    /// item of the kind is taken, as nothing falls onto it before the tap lands. The tapped item is added to
    /// <paramref name="tapped"/>; answers the most places shown during the tap.</summary>
    private int Tap(int? kind, List<PlayerBot.Item> tapped)
    {
        var byKind = InSight();
        List<(PlayerBot.Item Item, Vector2 Point)>? choice = null;
        if (kind is { } k) byKind.TryGetValue(k, out choice);
        else
        {
            foreach (var pair in byKind)
            {
                if (tapped.Exists(t => t.Kind == pair.Key)) continue;
                if (choice is null || pair.Value.Count > choice.Count) choice = pair.Value;
            }
        }
        if (choice is null || choice.Count == 0) throw new InvalidOperationException($"no item of {(kind is null ? "a new kind" : "kind " + kind)} in sight");
        var best = choice[0];
        foreach (var c in choice)
        {
            if (c.Item.Body!.Position.Y > best.Item.Body!.Position.Y) best = c;
        }
        tapped.Add(best.Item);
        return TapNow(best.Point);
    }

    /// <summary>Asserts that the tap reached the item: it left the board for the bar (or for a removal).</summary>
    private void Taken(PlayerBot.Item item) => Assert.False(Enabled(item), "the tap missed the item it was aimed at");

    private bool Enabled(PlayerBot.Item item) => (bool)_bed.Module!.Field(item.Tile, "_isEnable")!;

    private void Release(PlayerBot.Item item) =>
        _bed.Module!.Call(GameScene, "OnTouchEvent", _bed.Scene, item.Tile, PointerEventKind.PointerUp, item.Body!.Position);

    [Fact]
    public void TapsOnConsecutiveFrames_NeverPutAnEighthItemBesideATripleWaitingToGo()
    {
        StartLevel(99);
        // Three alike, then five more kinds, a tap every two frames: all within the bar's 0.3 s layout, so the
        // triple still holds its places when the eighth item comes.
        int triple = Plan(3, 5);
        var items = new List<PlayerBot.Item>();
        int most = 0;
        for (int i = 0; i < 3; i++) most = Math.Max(most, Tap(triple, items));
        for (int i = 0; i < 5; i++) most = Math.Max(most, Tap(null, items));
        for (int i = 0; i < 7; i++) Taken(items[i]);
        most = Math.Max(most, MostPlacesOver(90));

        Assert.True(most <= 7, $"the bar showed {most} items");
        Assert.True(Enabled(items[^1]), "the refused item is not back on the board");
        Assert.Equal(0, _bed.GameState);
        Assert.Equal(items.Skip(3).Take(4).Select(i => i.Kind).OrderBy(k => k), _bot.Bar().Select(b => b.Kind).OrderBy(k => k));
    }

    [Fact]
    public void TapsDuringTheTriplesPull_WaitForItsPlacesToBeFree()
    {
        StartLevel(99);
        int triple = Plan(3, 6);
        var items = new List<PlayerBot.Item>();
        int most = 0;
        // The triple and three more, then let the layout end and the pull begin.
        for (int i = 0; i < 3; i++) most = Math.Max(most, Tap(triple, items));
        for (int i = 0; i < 3; i++) most = Math.Max(most, Tap(null, items));
        foreach (var item in items) Taken(item);
        most = Math.Max(most, MostPlacesOver(20));
        // Three taps while the triple slides together: it holds its places until it has vanished, so one more item
        // fits and the others are refused.
        for (int i = 0; i < 3; i++) most = Math.Max(most, Tap(null, items));
        Taken(items[6]);
        most = Math.Max(most, MostPlacesOver(90));

        Assert.True(most <= 7, $"the bar showed {most} items");
        Assert.Equal(0, _bed.GameState);
        Assert.True(_bot.Bar().Count <= 7);
        Assert.DoesNotContain(_bot.Bar(), b => b.Kind == items[0].Kind);
    }

    [Fact]
    public void ManyReleasesInOneFrame_FillSevenPlaces_AndTheFullBarLoses()
    {
        StartLevel(99);
        // Two each of four kinds and one more: nine items, five kinds, all released in the same frame.
        var byKind = _bot.Tiles().Where(t => t.Enabled && !t.Goods).GroupBy(t => t.Kind).Where(g => g.Count() >= 2).Take(5).ToList();
        Assert.Equal(5, byKind.Count);
        var items = byKind.Take(4).SelectMany(g => g.Take(2)).Append(byKind[4].First()).ToList();
        foreach (var item in items) Release(item);

        Assert.Equal(7, _bot.Bar().Count);
        Assert.True(Enabled(items[7]) && Enabled(items[8]), "a refused item is not back on the board");
        int most = MostPlacesOver(60);
        Assert.True(most <= 7, $"the bar showed {most} items");
        Assert.Equal(2, _bed.GameState);
    }

    [Fact]
    public void AFullBarLoses_WhileThePlayerGoesOnTapping()
    {
        StartLevel(99); // eight kinds
        int drummed = Plan(1, 0);
        // One item of each of the other seven kinds fills the bar at once.
        var fill = _bot.Tiles().Where(t => t.Enabled && !t.Goods && t.Kind != drummed).GroupBy(t => t.Kind).Select(g => g.First()).ToList();
        Assert.Equal(7, fill.Count);
        foreach (var item in fill) Release(item);
        Assert.Equal(7, _bot.Bar().Count);
        // The eighth kind, tapped again and again, faster than the bar's layout time.
        int frames = 0, taps = 0;
        var tapped = new List<PlayerBot.Item>();
        while (_bed.GameState == 0 && frames < 120)
        {
            if (InSight().ContainsKey(drummed))
            {
                Tap(drummed, tapped);
                taps++;
            }
            else _bed.Frames(2);
            frames += 2;
        }
        Assert.Equal(2, _bed.GameState);
        Assert.True(taps > 1, $"only {taps} taps came before the loss");
        Assert.True(frames <= 30, $"the loss came {frames} frames after the bar was full");
        Assert.Equal(7, _bot.Bar().Count);
        Assert.True(tapped.TrueForAll(Enabled), "a refused item is not back on the board");
    }
}
