using System.Numerics;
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
    private int TapNow(PlayerBot.Item item)
    {
        var p = _bot.TapPoint(item) ?? throw new InvalidOperationException("the item went out of sight");
        long f = _bed.Engine.Time.FrameCount; // between frames it names the next one
        float top = _bed.Engine.Backend.ScreenHeight - p.Y;
        _bed.Engine.Script = InputScript.Parse(FormattableString.Invariant($"{f} down {p.X} {top}\n{f + 1} up\n"), "quick");
        return MostPlacesOver(2);
    }

    /// <summary>Items that can be tapped now: <paramref name="first"/> of one kind, then one each of further kinds.</summary>
    private List<PlayerBot.Item> Pick(int first, int others)
    {
        var byKind = new Dictionary<int, List<PlayerBot.Item>>();
        foreach (var t in _bot.Tiles())
        {
            if (!t.Enabled || t.Goods || _bot.TapPoint(t) is null) continue;
            if (!byKind.TryGetValue(t.Kind, out var list)) byKind[t.Kind] = list = new();
            list.Add(t);
        }
        var kinds = byKind.Keys.OrderByDescending(k => byKind[k].Count).ToList();
        Assert.True(kinds.Count > others && byKind[kinds[0]].Count >= first, "too few items in sight");
        var picked = byKind[kinds[0]].Take(first).ToList();
        for (int k = 1; k <= others; k++) picked.Add(byKind[kinds[k]][0]);
        return picked;
    }

    private bool Enabled(PlayerBot.Item item) => (bool)_bed.Module!.Field(item.Tile, "_isEnable")!;

    private void Release(PlayerBot.Item item) =>
        _bed.Module!.Call(GameScene, "OnTouchEvent", _bed.Scene, item.Tile, PointerEventKind.PointerUp, item.Body!.Position);

    [Fact]
    public void TapsOnConsecutiveFrames_NeverPutAnEighthItemBesideATripleWaitingToGo()
    {
        _bed.StartLevel(99);
        // Three alike, then five more kinds, a tap every two frames: all within the bar's 0.3 s layout, so the
        // triple still holds its places when the eighth item comes.
        var items = Pick(3, 5);
        int most = 0;
        foreach (var item in items) most = Math.Max(most, TapNow(item));
        most = Math.Max(most, MostPlacesOver(90));

        Assert.True(most <= 7, $"the bar showed {most} items");
        Assert.True(Enabled(items[^1]), "the refused item is not back on the board");
        Assert.Equal(0, _bed.GameState);
        Assert.Equal(items.Skip(3).Take(4).Select(i => i.Kind).OrderBy(k => k), _bot.Bar().Select(b => b.Kind).OrderBy(k => k));
    }

    [Fact]
    public void TapsDuringTheTriplesPull_WaitForItsPlacesToBeFree()
    {
        _bed.StartLevel(99);
        var items = Pick(3, 6);
        int most = 0;
        // The triple and three more, then let the layout end and the pull begin.
        foreach (var item in items.Take(6)) most = Math.Max(most, TapNow(item));
        most = Math.Max(most, MostPlacesOver(20));
        // Three taps while the triple slides together: it holds its places until it has vanished, so one more item
        // fits and the others are refused.
        foreach (var item in items.Skip(6)) most = Math.Max(most, TapNow(item));
        most = Math.Max(most, MostPlacesOver(90));

        Assert.True(most <= 7, $"the bar showed {most} items");
        Assert.Equal(0, _bed.GameState);
        Assert.True(_bot.Bar().Count <= 7);
        Assert.DoesNotContain(_bot.Bar(), b => b.Kind == items[0].Kind);
    }

    [Fact]
    public void ManyReleasesInOneFrame_FillSevenPlaces_AndTheFullBarLoses()
    {
        _bed.StartLevel(99);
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
        _bed.StartLevel(99); // eight kinds
        var drummed = Pick(1, 0)[0];
        // One item of each of the other seven kinds fills the bar at once.
        var fill = _bot.Tiles().Where(t => t.Enabled && !t.Goods && t.Kind != drummed.Kind).GroupBy(t => t.Kind).Select(g => g.First()).ToList();
        Assert.Equal(7, fill.Count);
        foreach (var item in fill) Release(item);
        Assert.Equal(7, _bot.Bar().Count);
        // The eighth kind, tapped again and again, faster than the bar's layout time.
        int frames = 0;
        while (_bed.GameState == 0 && frames < 120)
        {
            if (_bot.TapPoint(drummed) is not null) TapNow(drummed);
            else _bed.Frames(2);
            frames += 2;
        }
        Assert.Equal(2, _bed.GameState);
        Assert.True(frames <= 30, $"the loss came {frames} frames after the bar was full");
        Assert.Equal(7, _bot.Bar().Count);
        Assert.True(Enabled(drummed), "the refused item is not back on the board");
    }
}
