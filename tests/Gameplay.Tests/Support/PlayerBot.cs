using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Gameplay.Tests.Support;

/// <summary>
/// Plays a level as a player would: it reads the board, the bar and the goals from the running game, chooses an
/// item that it can see, and taps it through the engine's pointer path (the item's screen point from the camera,
/// a press and a release in the input script), so that rays, layers and picking all take part.
/// </summary>
public sealed class PlayerBot(PlayBed bed)
{
    private const int BarPlaces = 7;
    private readonly RayHit[] _hits = new RayHit[1];

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>One item of the board or bar as the game holds it.</summary>
    public sealed record Item(object Tile, int Kind, bool Enabled, bool Deleted, bool Goods, SceneObject? Root, RigidBody? Body);

    public List<Item> Tiles() => Read("_tiles");

    public List<Item> Bar() => Read("_collectTiles");

    private List<Item> Read(string list)
    {
        var module = bed.Module!;
        var result = new List<Item>();
        if (module.Field(bed.Scene, list) is not IEnumerable tiles) return result;
        foreach (var t in tiles)
        {
            result.Add(new Item(t, (int)module.Field(t, "_id")!, (bool)module.Field(t, "_isEnable")!, (bool)module.Field(t, "IsDelete")!,
                Convert.ToInt32(module.Field(t, "ItemType")) == 2, module.Field(t, "_goRoot") as SceneObject, module.Field(t, "_rigidbody") as RigidBody));
        }
        return result;
    }

    /// <summary>The goal kinds still wanted and their counts.</summary>
    public Dictionary<int, int> Goals()
    {
        var map = new Dictionary<int, int>();
        if (bed.Module!.Field(bed.Data, "LevelTargets") is IDictionary targets)
        {
            foreach (DictionaryEntry e in targets) map[(int)e.Key] = (int)e.Value!;
        }
        return map;
    }

    /// <summary>The screen point (pixels from the bottom left) at which a press reaches this item, or null when the
    /// item is hidden behind others, off the screen or under the UI.</summary>
    public Vector2? TapPoint(Item item)
    {
        var cam = Camera.Main;
        if (cam is null || item.Root is null || item.Body is null) return null;
        var centre = item.Body.Position;
        var offsets = new[] { Vector3.Zero, new(0, 0.25f, 0), new(0.2f, 0, 0), new(-0.2f, 0, 0), new(0, 0, 0.2f), new(0, 0, -0.2f) };
        var screen = bed.Engine.Backend;
        foreach (var o in offsets)
        {
            var p = cam.WorldToScreenPoint(centre + o);
            if (p.Z <= 0 || p.X < 1 || p.Y < 1 || p.X > screen.ScreenWidth - 1 || p.Y > screen.ScreenHeight - 1) continue;
            var point = new Vector2(p.X, p.Y);
            if (EventSystem.Current.IsPointerOverUI(point)) continue;
            if (PhysicsWorld.Current.RayCastAll(cam.ScreenPointToRay(point), _hits, 1000f, cam.CullingMask, hitTriggers: true) == 0) continue;
            if (_hits[0].Collider.SceneObject == item.Root) return point;
        }
        return null;
    }

    /// <summary>Presses and releases the pointer at a screen point through the input script, as a mouse click does.</summary>
    public void Tap(Vector2 point)
    {
        long frame = bed.Engine.Time.FrameCount + 1;
        float top = bed.Engine.Backend.ScreenHeight - point.Y;
        bed.Engine.Script = InputScript.Parse(FormattableString.Invariant($"{frame} down {point.X} {top}\n{frame + 1} up\n"), "bot");
        bed.Frames(3);
        Taps++;
    }

    /// <summary>Chooses the next item to tap: the kind nearest to a triple in the bar that still fits, goal kinds
    /// first, and of it an item the pointer can reach. A new kind is begun only when it can be finished from what
    /// is in sight, unless <paramref name="bold"/>. Null when no visible item fits now.</summary>
    public (Item Item, Vector2 Point)? Choose(bool bold = false)
    {
        var tiles = Tiles();
        var bar = Bar();
        var goals = Goals();
        int standing = 0;
        var inBar = new Dictionary<int, int>();
        var kinds = new HashSet<int>();
        foreach (var b in bar)
        {
            kinds.Add(b.Kind);
            if (b.Deleted) continue;
            standing++;
            inBar[Key(b)] = inBar.GetValueOrDefault(Key(b)) + 1;
        }
        var free = new Dictionary<int, List<Item>>();
        var seen = new Dictionary<int, List<(Item Item, Vector2 Point)>>();
        foreach (var t in tiles)
        {
            if (!t.Enabled || t.Root is null) continue;
            if (!free.TryGetValue(Key(t), out var list)) free[Key(t)] = list = new List<Item>();
            list.Add(t);
            if (TapPoint(t) is { } p)
            {
                if (!seen.TryGetValue(Key(t), out var s)) seen[Key(t)] = s = new();
                s.Add((t, p));
            }
        }
        var order = new List<int>(seen.Keys);
        order.Sort((a, b) =>
        {
            int ha = Have(a), hb = Have(b);
            if (ha != hb) return hb.CompareTo(ha);
            bool ga = goals.GetValueOrDefault(a) > 0, gb = goals.GetValueOrDefault(b) > 0; // goods keys are negative
            if (ga != gb) return gb.CompareTo(ga);
            return seen[b].Count.CompareTo(seen[a].Count);
        });
        int Have(int kind) => seen[kind][0].Item.Goods ? 2 : inBar.GetValueOrDefault(kind) % 3;
        foreach (var kind in order)
        {
            bool goods = seen[kind][0].Item.Goods;
            int need = goods ? 1 : 3 - Have(kind);
            if (standing + need > BarPlaces) continue;
            int id = goods ? -kind - 1 : kind;
            if (!kinds.Contains(id) && kinds.Count >= BarPlaces - 1) continue;
            if (free[kind].Count < need) continue;
            if (!bold && !goods && seen[kind].Count < need && standing + need > 4) continue;
            return seen[kind][0];
        }
        return null;
    }

    /// <summary>Level items by kind; weekly goods, which the bar groups apart, by the negative key -kind - 1.</summary>
    private static int Key(Item item) => item.Goods ? -item.Kind - 1 : item.Kind;

    /// <summary>Plays the level being played until it is won or lost, or <paramref name="maxSeconds"/> of game time
    /// pass. Answers the final game state (1 won, 2 lost, 0 still playing).</summary>
    public int Play(double maxSeconds = 900)
    {
        double end = bed.Elapsed + maxSeconds;
        // Playing from the first tick on: the count of seconds leaves 0 (the clock booster takes it below 0).
        bed.RunUntil(() => bed.Scene is not null && bed.GameState == 0 && bed.GameTimer != 0, 60 * 5);
        // Let the drop settle before the first tap.
        bed.Frames(60);
        int idle = 0;
        while (bed.Elapsed < end)
        {
            int state = bed.GameState;
            if (state != 0) return state;
            if (FollowGuide())
            {
                bed.Frames(10);
                continue;
            }
            if (Bar().Exists(b => b.Deleted))
            {
                bed.Frame();
                continue;
            }
            var choice = Choose(bold: idle > 30);
            if (UsesProps && UseAProp(choice is null ? idle : -1))
            {
                idle = 0;
                bed.Frames(30);
                continue;
            }
            if (choice is null)
            {
                idle++;
                bed.Frames(10);
                if (idle > 600) return bed.GameState;
                continue;
            }
            idle = 0;
            Tap(choice.Value.Point);
        }
        return bed.GameState;
    }

    /// <summary>Whether <see cref="Play"/> uses the level's props where they help: the magnet, the fan and the
    /// snowflake at the start; back when the bar ends in a lone item that what is in sight cannot finish; and when no
    /// visible item fits, the magnet (when its pull fits the bar), else the fan.</summary>
    public bool UsesProps { get; init; }

    public const int Magnet = 10003, Back = 10004, Fan = 10005, Snowflake = 10006;

    /// <summary>Props that took effect, by item id (the bag gave one for each).</summary>
    public Dictionary<int, int> PropsUsed { get; } = new();

    private bool _opened;

    private bool UseAProp(int idle)
    {
        if (!_opened)
        {
            // At the start: the magnet pulls the goal kind with the fewest left, the fan shakes items out from under
            // others and off the walls, and the snowflake stops the clock.
            _opened = true;
            bool any = Press(Magnet);
            bed.Frames(30);
            if (Press(Fan))
            {
                any = true;
                bed.Wait(2);
            }
            return Press(Snowflake) | any;
        }
        var bar = Bar();
        // A lone last item of a kind that cannot be finished from what is in sight takes a place for long: back
        // returns it (each item once, so that the bot does not take it and return it over and over).
        if (bar.Count > 0 && !_returned.Contains(bar[^1].Tile) && bar.FindAll(b => b.Kind == bar[^1].Kind).Count == 1)
        {
            _returned.Add(bar[^1].Tile);
            if (InSight(bar[^1].Kind) < 3 && Press(Back)) return true;
        }
        if (idle < 3) return false;
        if (bar.Count > 0 && MagnetFits(bar) && Press(Magnet)) return true;
        return !FanLocked() && Press(Fan);
    }

    private bool FanLocked() => (bool)bed.Module!.Call(PlayBed.GamePlayData, "get_IsUseFan", bed.Data)!;

    private readonly HashSet<object> _returned = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many board items of the kind the pointer can reach now.</summary>
    private int InSight(int kind)
    {
        int n = 0;
        foreach (var t in Tiles())
        {
            if (t.Kind == kind && t.Enabled && !t.Goods && TapPoint(t) is not null) n++;
        }
        return n;
    }

    /// <summary>Whether the magnet's pull fits the bar: it fills the bar kind nearest to a triple (weekly goods
    /// never), or with none pulls three of a goal kind, and with six kinds in the bar it is refused.</summary>
    private static bool MagnetFits(List<Item> bar)
    {
        var counts = new List<(int Kind, bool Goods, int Count)>();
        foreach (var b in bar)
        {
            int at = counts.FindIndex(c => c.Kind == b.Kind);
            if (at < 0) counts.Add((b.Kind, b.Goods, 1));
            else counts[at] = (b.Kind, b.Goods, counts[at].Count + 1);
        }
        if (counts.Count > 5) return false;
        int have = 0;
        foreach (var c in counts)
        {
            if (c.Count <= 2 && !c.Goods && c.Count > have) have = c.Count;
        }
        // Until the last pulled item completes the triple, the bar holds two more than it has left room for.
        return bar.Count + 2 - have <= BarPlaces - 1;
    }

    /// <summary>Taps a prop's button in the play window, as a player does; true when the prop took effect (the bag
    /// gave one). A locked prop, or one without stock, is not tapped.</summary>
    public bool Press(int id)
    {
        var module = bed.Module!;
        var bag = module.Instance("GameHotfix.Game.BagModel");
        int before = (int)module.Call("GameHotfix.Game.BagModel", "Value", bag, ItemId(id))!;
        if (before <= 0 || !(bool)module.Call("GameHotfix.Game.DataProcess", "IsUnLockProp", null, ItemId(id))!) return false;
        string field = id switch { Magnet => "_uIPropMagnet", Back => "_uIPropTips", Fan => "_uIPropEnlarge", _ => "_uIPropSnowflake" };
        if (module.Field(bed.Window, field) is not Button button || button.Transform is not RectTransform rect) return false;
        Tap(RectTransformUtility.ScreenRect(rect).Center);
        if ((int)module.Call("GameHotfix.Game.BagModel", "Value", bag, ItemId(id))! >= before) return false;
        PropsUsed[id] = PropsUsed.GetValueOrDefault(id) + 1;
        return true;
    }

    /// <summary>An item id as the module holds one: its enum when loaded by the platform, a number when interpreted.</summary>
    public object ItemId(int id)
    {
        var user = bed.Module!.Instance("GameHotfix.Game.UserModel");
        var list = (IList)bed.Module.Call("GameHotfix.Game.UserModel", "get_SelectProps", user)!;
        var type = list.GetType().GetGenericArguments()[0];
        return type.IsEnum ? Enum.ToObject(type, id) : Convert.ChangeType(id, type);
    }

    /// <summary>Guides followed so far, by the text they showed.</summary>
    public List<string> GuidesFollowed { get; } = new();

    /// <summary>Called with the guide's text whenever the bot is about to follow a guide (for screenshots).</summary>
    public Action<string>? OnGuide { get; set; }

    /// <summary>When a guide window with its mask is open, taps what it asks for: its continue button when shown,
    /// else the control lifted above the mask. A guide without mask (the first level's) asks for a board tap, which
    /// the bot's own choice gives. True when it tapped.</summary>
    public bool FollowGuide()
    {
        var guide = GuideWindow.Of(bed);
        if (guide is null || !guide.Open || !guide.MaskShown) return false;
        RectTransform? target = guide.ButtonShown ? guide.Button : guide.Lifted;
        if (target is null) return false;
        var rect = RectTransformUtility.ScreenRect(target);
        if (rect.Width <= 0) return false;
        OnGuide?.Invoke(guide.Text);
        GuidesFollowed.Add(guide.Text);
        Tap(rect.Center);
        return true;
    }
}
