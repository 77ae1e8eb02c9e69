/*
 * Stores several game-like programs as source text and runs them by name through
 * DifferentialRunner.AssertSame. Within a program, small classes work on each other through
 * delegates, iterators, generics and structs, and report by adding text to the list t. Some take t
 * as an argument (the window manager, the routines, the loader), so their lines interleave with
 * those of the main body, and the order of the lines shows the order of execution. Input is fixed:
 * a seeded Random, literal tables and a task gate that the program itself opens.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Larger programs in the shape of game logic: many features at once, as module code mixes them.</summary>
public sealed class ScenarioCasesTests
{
    /// <summary>
    /// Order matters inside these programs. Scheduler.Step advances the top of each stack once, and
    /// a routine that is yielded gets pushed but first moves on the next step: Nested starts in
    /// frame 0, its inner Blink runs in frames 1 and 2 and is popped in frame 3, and "nested end"
    /// comes in frame 4. EventBus.Emit catches per handler, so after 5 and -2 coins is 3 and the
    /// errors read "negative -2|no missing". LoadAll runs synchronously until it awaits the gate
    /// with one of two names done, so progress is one half before SetResult.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["collect three alike"] = CaseTable.Program("""
            var bar = new CollectionBar(7); var rng = new Random(42); var kinds = new[] { ItemKind.Apple, ItemKind.Carrot, ItemKind.Cupcake };
            bar.Matched += (kind, count) => t.Add($"matched {kind} x{count} score {bar.Score}");
            bar.Full += () => t.Add("bar full");
            for (int i = 0; i < 20 && !bar.IsFull; i++) { var item = new Item(i, kinds[rng.Next(kinds.Length)]); bar.Add(item); }
            t.Add(string.Join(" ", bar.Slots.Select(s => s.Kind.ToString()[0] + s.Id.ToString())));
            var stats = bar.History.GroupBy(h => h).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"); t.Add(string.Join(",", stats));
            var save = new SaveData { Level = 3, Coins = 120 }; save.Items[ItemKind.Apple] = 2; var copy = save.Clone(); copy.Items[ItemKind.Apple]++; copy.Level++;
            t.Add($"{save.Level} {copy.Level} {save.Items[ItemKind.Apple]} {copy.Items[ItemKind.Apple]} {save}");
            var timers = new TimerHeap(); int fired = 0; timers.Add(3, () => fired += 1); timers.Add(1, () => fired += 10); timers.Add(2, () => { fired += 100; timers.Add(1, () => fired += 1000); });
            for (int tick = 0; tick < 5; tick++) timers.Tick(); t.Add("fired " + fired);
            """, types: """
            public enum ItemKind { Apple, Carrot, Cupcake }
            public readonly struct Item { public readonly int Id; public readonly ItemKind Kind; public Item(int id, ItemKind kind) { Id = id; Kind = kind; } }
            public sealed class CollectionBar {
              private readonly int capacity; public readonly List<Item> Slots = new(); public readonly List<ItemKind> History = new();
              public event Action<ItemKind, int> Matched; public event Action Full; public int Score { get; private set; }
              public CollectionBar(int capacity) { this.capacity = capacity; }
              public bool IsFull => Slots.Count >= capacity;
              public void Add(Item item) {
                int at = Slots.FindLastIndex(s => s.Kind == item.Kind); Slots.Insert(at < 0 ? Slots.Count : at + 1, item);
                var same = Slots.Where(s => s.Kind == item.Kind).ToList();
                if (same.Count >= 3) { foreach (var s in same) Slots.Remove(s); Score += 10 * same.Count; History.Add(item.Kind); Matched?.Invoke(item.Kind, same.Count); }
                else if (IsFull) Full?.Invoke();
              }
            }
            public class SaveData {
              public int Level; public int Coins; public Dictionary<ItemKind, int> Items = new();
              public SaveData Clone() { var c = (SaveData)MemberwiseClone(); c.Items = new Dictionary<ItemKind, int>(Items); return c; }
              public override string ToString() => $"L{Level} C{Coins} [{string.Join(";", Items.Select(kv => kv.Key + "=" + kv.Value))}]";
            }
            public sealed class TimerHeap {
              private readonly List<(int Due, int Seq, Action Call)> queue = new(); private int now, seq;
              public void Add(int delay, Action call) { queue.Add((now + delay, seq++, call)); queue.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq)); }
              public void Tick() { now++; while (queue.Count > 0 && queue[0].Due <= now) { var next = queue[0]; queue.RemoveAt(0); next.Call(); } }
            }
            """),
        ["windows, tables and routines"] = CaseTable.Program("""
            var wm = new WindowManager(t); wm.Register<HomeWindow>(1); wm.Register<ShopWindow>(2);
            wm.Open(1, "hello"); wm.Open(2, 5); wm.Open(9); wm.CloseTop(); wm.CloseTop(); wm.CloseTop();
            var table = ConfigTable.Parse("id,name,price\n1,apple,10\n2,carrot,5\n3,cupcake,25"); t.Add(table.Count + " " + table[2].Name + " " + table.Values.Sum(r => r.Price) + " " + table.Values.Where(r => r.Price > 6).Select(r => r.Name).Aggregate((a, b) => a + "+" + b));
            var sched = new Scheduler(); sched.Start(Blink(t, "a", 2)); sched.Start(Nested(t)); for (int f = 0; f < 6; f++) { t.Add("frame " + f); sched.Step(); }
            var services = new Dictionary<Type, object> { [typeof(HomeWindow)] = "home", [typeof(ShopWindow)] = "shop" }; t.Add(services[typeof(ShopWindow)] + " " + services.ContainsKey(typeof(Window)) + " " + (Activator.CreateInstance(typeof(ShopWindow)) is Window));
            """, members: """
            static IEnumerator<object> Blink(List<string> t, string name, int times) { for (int i = 0; i < times; i++) { t.Add(name + " on " + i); yield return null; t.Add(name + " off " + i); yield return null; } }
            static IEnumerator<object> Nested(List<string> t) { t.Add("nested start"); yield return Blink(t, "inner", 1); t.Add("nested end"); }
            """, types: """
            public abstract class Window { public int Id; protected List<string> Log; public void Bind(int id, List<string> log) { Id = id; Log = log; } public virtual void OnOpen(object[] args) => Log.Add(GetType().Name + " open " + args.Length); public virtual void OnClose() => Log.Add(GetType().Name + " close"); }
            public class HomeWindow : Window { public override void OnOpen(object[] args) { base.OnOpen(args); Log.Add("home says " + args[0]); } }
            public sealed class ShopWindow : Window { private int coins; public override void OnOpen(object[] args) { coins = (int)args[0]; Log.Add("shop coins " + coins); } public override void OnClose() { base.OnClose(); Log.Add("shop spent " + coins); } }
            public sealed class WindowManager {
              private readonly Dictionary<int, Func<Window>> factories = new(); private readonly Stack<Window> open = new(); private readonly List<string> log;
              public WindowManager(List<string> log) { this.log = log; }
              public void Register<T>(int id) where T : Window, new() => factories[id] = () => new T();
              public void Open(int id, params object[] args) { if (!factories.TryGetValue(id, out var make)) { log.Add("no window " + id); return; } var w = make(); w.Bind(id, log); open.Push(w); w.OnOpen(args); }
              public void CloseTop() { if (open.Count == 0) { log.Add("nothing open"); return; } open.Pop().OnClose(); }
            }
            public sealed class Row { public int Id; public string Name; public int Price; }
            public sealed class ConfigTable {
              private readonly Dictionary<int, Row> rows = new(); public int Count => rows.Count; public Row this[int id] => rows[id]; public IEnumerable<Row> Values => rows.Values;
              public static ConfigTable Parse(string text) { var table = new ConfigTable(); var lines = text.Split('\n'); var head = lines[0].Split(',');
                for (int i = 1; i < lines.Length; i++) { var cells = lines[i].Split(','); var row = new Row { Id = int.Parse(cells[Array.IndexOf(head, "id")]), Name = cells[1], Price = int.Parse(cells[2]) }; table.rows.Add(row.Id, row); }
                return table; }
            }
            public sealed class Scheduler {
              private readonly List<Stack<IEnumerator<object>>> routines = new();
              public void Start(IEnumerator<object> r) { var s = new Stack<IEnumerator<object>>(); s.Push(r); routines.Add(s); }
              public void Step() { foreach (var s in routines.ToArray()) { if (s.Count == 0) continue; var top = s.Peek(); if (top.MoveNext()) { if (top.Current is IEnumerator<object> inner) s.Push(inner); } else { s.Pop(); top.Dispose(); } } routines.RemoveAll(x => x.Count == 0); }
            }
            """),
        ["event bus, loading and ranking"] = CaseTable.Program("""
            var bus = new EventBus(); int coins = 0;
            bus.On<int>("coins", n => coins += n); bus.On<int>("coins", n => { if (n < 0) throw new InvalidOperationException("negative " + n); });
            bus.On<string>("log", s => t.Add("log: " + s)); bus.Emit("coins", 5); bus.Emit("coins", -2); bus.Emit("log", "hi"); bus.Emit("missing", 1.5);
            t.Add("coins " + coins + " errors " + string.Join("|", bus.Errors));
            var loader = new Loader(); var gate = new System.Threading.Tasks.TaskCompletionSource<string>(); var all = loader.LoadAll(new[] { "a", "b" }, gate.Task, t);
            t.Add("loading " + all.IsCompleted + " " + loader.Progress.ToString("P0")); gate.SetResult("ok"); t.Add("loaded " + all.Result + " " + loader.Progress.ToString("F1"));
            var players = new List<Player> { new("ann", 30, 2), new("bob", 30, 5), new("cid", 45, 1) }; players.Sort(new ByScoreThenName());
            foreach (var p in players) t.Add($"{p.Name,-5}|{p.Score,4}|{p.Level:D2}"); t.Add(Cache<Player>.Describe() + " " + Cache<int>.Describe() + " " + Cache<Player>.Describe());
            """, types: """
            public sealed class EventBus {
              private readonly Dictionary<string, List<Delegate>> handlers = new(); public readonly List<string> Errors = new();
              public void On<T>(string key, Action<T> handler) { if (!handlers.TryGetValue(key, out var list)) handlers[key] = list = new List<Delegate>(); list.Add(handler); }
              public void Emit<T>(string key, T value) { if (!handlers.TryGetValue(key, out var list)) { Errors.Add("no " + key); return; } foreach (var h in list) { try { ((Action<T>)h)(value); } catch (Exception e) { Errors.Add(e.Message); } } }
            }
            public sealed class Loader {
              public float Progress { get; private set; }
              public async System.Threading.Tasks.Task<int> LoadAll(string[] names, System.Threading.Tasks.Task<string> gate, List<string> t) {
                int done = 0; foreach (var n in names) { t.Add("load " + n); if (done == 1) t.Add("gate " + await gate); done++; Progress = done / (float)names.Length; } return done; }
            }
            public record Player(string Name, int Score, int Level);
            public sealed class ByScoreThenName : IComparer<Player> { public int Compare(Player a, Player b) { int c = b.Score.CompareTo(a.Score); return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name); } }
            public static class Cache<T> { private static int hits; public static string Describe() => typeof(T).Name + "#" + (++hits); }
            """),
        ["grid physics with value types"] = CaseTable.Program("""
            var grid = new Grid(6, 4); grid.Fill((x, y) => (x * 7 + y * 3) % 3);
            t.Add("region " + grid.FloodCount(0, 0) + " " + grid.FloodCount(2, 1) + " cells " + grid.Cells.Length);
            var bodies = new Body[3]; for (int i = 0; i < bodies.Length; i++) bodies[i] = new Body { Pos = new Vec(i, 10), Vel = new Vec(1, 0) };
            for (int step = 0; step < 5; step++) for (int i = 0; i < bodies.Length; i++) { ref var b = ref bodies[i]; b.Vel += Vec.Down * 0.5f; b.Pos += b.Vel; if (b.Pos.Y < 8) { b.Pos = new Vec(b.Pos.X, 8); b.Vel = new Vec(b.Vel.X, -b.Vel.Y * 0.5f); } }
            foreach (var b in bodies) t.Add(b.ToString());
            Array.Sort(bodies, (a, c) => c.Pos.Y.CompareTo(a.Pos.Y)); t.Add(string.Join(";", bodies.Select(b => b.Pos.X.ToString("F1"))));
            IMovable m = bodies[0]; m.Nudge(); t.Add(bodies[0].Pos + " vs " + ((Body)m).Pos); var seen = new HashSet<(int, int)>(); var q = new Queue<(int, int)>(); q.Enqueue((0, 0));
            while (q.Count > 0) { var (x, y) = q.Dequeue(); if (x > 3 || y > 3 || !seen.Add((x, y))) continue; q.Enqueue((x + 1, y)); q.Enqueue((x, y + 2)); } t.Add("visited " + seen.Count);
            """, types: """
            public readonly struct Vec { public readonly float X, Y; public Vec(float x, float y) { X = x; Y = y; } public static readonly Vec Down = new Vec(0, -1);
              public static Vec operator +(Vec a, Vec b) => new Vec(a.X + b.X, a.Y + b.Y); public static Vec operator *(Vec a, float k) => new Vec(a.X * k, a.Y * k);
              public override string ToString() => $"({X:F2},{Y:F2})"; }
            public interface IMovable { void Nudge(); }
            public struct Body : IMovable { public Vec Pos, Vel; public void Nudge() => Pos += new Vec(100, 0); public override string ToString() => Pos + "/" + Vel; }
            public sealed class Grid { public readonly int[] Cells; private readonly int w, h; public Grid(int w, int h) { this.w = w; this.h = h; Cells = new int[w * h]; }
              public void Fill(Func<int, int, int> f) { for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) Cells[y * w + x] = f(x, y); }
              public int FloodCount(int x, int y) { var seen = new bool[w * h]; return Flood(x, y, Cells[y * w + x], seen); }
              private int Flood(int x, int y, int kind, bool[] seen) { if (x < 0 || y < 0 || x >= w || y >= h) return 0; int i = y * w + x; if (seen[i] || Cells[i] != kind) return 0; seen[i] = true;
                return 1 + Flood(x + 1, y, kind, seen) + Flood(x - 1, y, kind, seen) + Flood(x, y + 1, kind, seen) + Flood(x, y - 1, kind, seen); } }
            """),
    };

    /// <summary>
    /// Built from the keys of the dictionary above, so a program is picked up by being added there.
    /// Its key has to differ from the others, as a second entry under the same key would replace
    /// the first without an error.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// When a grid row differs, these values can be checked by hand. The fill (x * 7 + y * 3) % 3
    /// equals x % 3, so a region is one column of 4 cells. A body falls from Y 10 to 9.5, 8.5 and
    /// 7, is set back to 8 with its speed turned to 0.75, then ends at Y 8 with speed -0.25. Nudge
    /// acts on the boxed copy, so X in the array stays 100 lower. The queue walk accepts x from 0
    /// to 3 and y of 0 or 2, hence 8 visited.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
