/*
 * Keeps a game-like program as source text and passes it by name to DifferentialRunner.AssertSame.
 * The program mixes events, LINQ, a readonly struct, a cloned save object and timers whose
 * callbacks add further timers, and it writes what it sees to the list t. Its random numbers come
 * from a fixed seed, so the same items are drawn in every run.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Larger programs in the shape of game logic: many features at once, as module code mixes them.</summary>
public sealed class ScenarioCasesTest
{
    /// <summary>
    /// Add inserts an item behind the last of its kind and removes a kind once it has three, so
    /// three kinds leave at most six items, under the capacity of 7, and the loop takes its full 20
    /// turns. Score grows before Matched is raised, so the first match reports 30. Timers due on
    /// the same tick run in the order they were added: ticks 1 and 2 give 10 and 110, the nested
    /// timer joins the first one on tick 3, and fired ends at 1111. Tick removes an entry before
    /// calling it, because the callback may re-sort the queue.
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
    };

    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// The name selects the source in Cases, so it must be one of its keys; the comparison and its
    /// failure message are left to AssertSame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
