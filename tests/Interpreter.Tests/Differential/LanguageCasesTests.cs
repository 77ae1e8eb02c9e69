/*
 * Runs programs written in everyday modern C# and compares the interpreted outcome with the native
 * one, covering features the compiler expands into generated members, hidden classes or helper
 * calls. Cases holds the programs by name, Rows lists the names with an optimize flag, and
 * Runs_like_native resolves a name back to its source for DifferentialRunner.AssertSame. Many
 * programs also pass types declared in the module to generic collections and LINQ from the host,
 * so equality, hashing, copying and comparison of module values are reached from host code as well
 * as from the module.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Language features an idiomatic module uses: records, tuples, events, disposal, operators, host generics over module types.</summary>
public sealed class LanguageCasesTests
{
    /// <summary>
    /// The bodies use t without declaring it, members are called unqualified by the body, and types
    /// holds declarations that stand beside its class. Where value and reference semantics differ,
    /// the programs print both sides. Two Item records with equal contents compare equal, yet
    /// cards.Contains(new Card("a", 1)) is false because Card keeps reference equality. Changing
    /// s.Row to 9 leaves spots["x"].Row at 1, since the dictionary hands out a copy of the struct,
    /// and two equal Spot values leave one entry in the HashSet. Entries are set by index, so
    /// repeating a name replaces the earlier program without an error.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["records"] = CaseTable.Program("""
            var a = new Item(1, "one"); var b = a with { Name = "uno" }; var c = new Item(1, "one");
            t.Add(a.ToString()); t.Add(b.ToString()); t.Add((a == c) + " " + (a == b) + " " + a.Equals(c) + " " + (a.GetHashCode() == c.GetHashCode()));
            var (id, name) = b; t.Add(id + name);
            """, types: "public record Item(int Id, string Name);"),
        ["tuples and deconstruction"] = CaseTable.Program("""
            var p = MinMax(new[] { 4, -2, 9 }); t.Add(p.Min + " " + p.Max + " " + p); (int x, string y) q = (5, "five"); q.x += 1; t.Add(q.x + q.y + " " + q.Item2);
            var list = new List<(string, int)> { ("a", 2), ("b", 1) }; list.Sort((l, r) => l.Item2.CompareTo(r.Item2)); t.Add(list[0].Item1);
            var d = new Dictionary<(int, int), string> { [(1, 2)] = "pair" }; t.Add(d[(1, 2)]);
            """, members: "static (int Min, int Max) MinMax(int[] xs) { int lo = int.MaxValue, hi = int.MinValue; foreach (var x in xs) { if (x < lo) lo = x; if (x > hi) hi = x; } return (lo, hi); }"),
        ["events and disposal"] = CaseTable.Program("""
            var b = new Button(); int clicks = 0; Action<int> h = n => clicks += n; b.Clicked += h; b.Clicked += n => t.Add("second " + n); b.Click(2); b.Clicked -= h; b.Click(5); t.Add("clicks " + clicks);
            using (var r = new Res("one", t)) { t.Add("using body"); } using var r2 = new Res("two", t); t.Add("end of run");
            var o = new object(); lock (o) { t.Add("locked"); }
            """, types: """
            public class Button { public event Action<int> Clicked; public void Click(int n) => Clicked?.Invoke(n); }
            public sealed class Res : IDisposable { private readonly string name; private readonly List<string> t; public Res(string n, List<string> t) { name = n; this.t = t; } public void Dispose() => t.Add("dispose " + name); }
            """),
        ["operators properties and indexers"] = CaseTable.Program("""
            var a = new Money(5); var b = new Money(7); t.Add((a + b).ToString() + " " + (a < b) + " " + (a == new Money(5)) + " " + (int)b + " " + ((Money)3).Cents);
            var g = new Grid(); g[1, 2] = 9; t.Add(g[1, 2] + " " + g.Count + " " + g.Name); g.Name = "renamed"; t.Add(g.Name);
            t.Add(Sum() + " " + Sum(1) + " " + Sum(1, 2, 3) + " " + Greet() + " " + Greet(name: "z", punct: "?"));
            t.Add(nameof(Grid) + " " + typeof(Grid).Name + " " + typeof(Grid).FullName + " " + (g.GetType() == typeof(Grid)) + " " + typeof(List<Grid>).Name);
            """, members: """
            static int Sum(params int[] xs) { int s = 0; foreach (var x in xs) s += x; return s; }
            static string Greet(string name = "you", string punct = "!") => "hi " + name + punct;
            """, types: """
            public readonly struct Money { public readonly int Cents; public Money(int c) { Cents = c; }
              public static Money operator +(Money a, Money b) => new Money(a.Cents + b.Cents);
              public static bool operator <(Money a, Money b) => a.Cents < b.Cents; public static bool operator >(Money a, Money b) => a.Cents > b.Cents;
              public static bool operator ==(Money a, Money b) => a.Cents == b.Cents; public static bool operator !=(Money a, Money b) => !(a == b);
              public static explicit operator int(Money m) => m.Cents; public static implicit operator Money(int c) => new Money(c);
              public override bool Equals(object o) => o is Money m && m == this; public override int GetHashCode() => Cents; public override string ToString() => Cents + "c"; }
            public class Grid { private readonly Dictionary<(int, int), int> cells = new(); public int this[int x, int y] { get => cells.TryGetValue((x, y), out var v) ? v : 0; set => cells[(x, y)] = value; }
              public int Count => cells.Count; public string Name { get; set; } = "grid"; }
            """),
        ["host generics over module types"] = CaseTable.Program("""
            var cards = new List<Card> { new Card("b", 2), new Card("a", 1), new Card("c", 3) };
            cards.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name)); t.Add(string.Join(",", cards.Select(c => c.Name)) + " " + cards.IndexOf(cards[1]) + " " + cards.Contains(new Card("a", 1)));
            var byValue = cards.ToDictionary(c => c.Value); t.Add(byValue[3].Name); var spots = new Dictionary<string, Spot> { ["x"] = new Spot { Row = 1 } };
            var s = spots["x"]; s.Row = 9; t.Add(spots["x"].Row + " " + s.Row); var queue = new Queue<Card>(cards); t.Add(queue.Dequeue().Name + queue.Count);
            var arr = cards.ToArray(); Array.Reverse(arr); t.Add(arr[0].Name + " " + arr.Length); var hs = new HashSet<Spot> { new Spot { Row = 1 }, new Spot { Row = 1 } }; t.Add(hs.Count + "");
            var found = spots.TryGetValue("missing", out var miss); t.Add(found + " " + miss.Row + " " + new List<Spot>().FirstOrDefault().Row + " " + new List<Spot> { new Spot { Row = 2 } }.Find(x => x.Row > 5).Row);
            Card[] none = Array.Empty<Card>(); t.Add(none.Length + " " + cards.OrderByDescending(c => c.Value).First().Name + " " + cards.Max(c => c.Value));
            """, types: """
            public class Card { public string Name; public int Value; public Card(string n, int v) { Name = n; Value = v; } public override string ToString() => Name; }
            public struct Spot { public int Row; }
            """),
        ["collection expressions and enum helpers"] = CaseTable.Program("""
            List<int> nums = [3, 1, 2]; List<Card> cards = [new Card("x", 1), new Card("y", 2)]; int[] arr = [4, 5]; List<string> none = [];
            t.Add(string.Join(",", nums) + " " + cards.Count + cards[1].Name + " " + arr.Sum() + " " + none.Count);
            List<int> more = [.. nums, .. arr, 9]; t.Add(string.Join(",", more)); IEnumerable<int> seq = [7, 8]; t.Add(string.Join(",", seq));
            t.Add(string.Join(",", Enum.GetValues<Kind>().Select(k => k.ToString())) + " " + Enum.IsDefined(Kind.B) + " " + Enum.IsDefined((Kind)7) + " " + Enum.GetName(Kind.C) + " " + string.Join("/", Enum.GetNames<Kind>()) + " " + Enum.GetValues<DayOfWeek>().Length);
            """, types: "public class Card { public string Name; public int V; public Card(string n, int v) { Name = n; V = v; } }\npublic enum Kind { A, B, C }"),
        ["newer language features"] = CaseTable.Program("""
            IGreeter g = new Quiet(); t.Add(g.Greet("a") + " " + new Loud().Greet("b"));
            var p1 = new Pos(1, 2); var p2 = p1 with { Y = 5 }; t.Add(p1 + " " + p2 + " " + (p1 == new Pos(1, 2)) + " " + p1.Equals(p2) + " " + (p1.GetHashCode() == new Pos(1, 2).GetHashCode()));
            var acc = new Account("ann", 10); acc.Deposit(5); t.Add(acc.Describe() + " " + new Settings { Name = "n", Volume = 3 }.Volume);
            int[] xs = { 1, 2, 3, 4 }; var list = new List<int> { 9, 8 };
            t.Add((xs is [1, .., 4]) + " " + (xs is [_, 2, ..]) + " " + (list is [9, var second] ? second : -1) + " " + (xs is [.., > 3] ? "ends big" : "no"));
            """, types: """
            public interface IGreeter { string Name => "anon"; string Greet(string who) => Name + " greets " + who; }
            public class Quiet : IGreeter { }
            public class Loud : IGreeter { public string Greet(string who) => "HEY " + who; }
            public readonly record struct Pos(int X, int Y);
            public class Account(string owner, int balance) { private int total = balance; public void Deposit(int n) => total += n; public string Describe() => owner + ":" + total; }
            public class Settings { public required string Name { get; init; } public int Volume { get; init; } = 1; }
            """),
        ["local functions and static lambdas"] = CaseTable.Program("""
            int total = 0; void AddUp(int k) { total += k; } for (int i = 0; i < 4; i++) AddUp(i); t.Add(total + " " + Fact(5));
            static int Fact(int n) => n <= 1 ? 1 : n * Fact(n - 1);
            Func<int, int> twice = static x => x * 2; t.Add(twice(21) + ""); var counter = MakeCounter(); counter(); t.Add(counter() + "");
            """, members: "static Func<int> MakeCounter() { int c = 0; return () => ++c; }"),
        ["interfaces with generic methods"] = CaseTable.Program("""
            IVisitor v = new Printer(); t.Add(v.Visit(3) + " " + v.Visit("s") + " " + Run<Printer>());
            IStore<int> st = new Store<int>(); st.Put(4); st.Put(5); t.Add(st.Get(1) + " " + st.Count);
            """, members: "static string Run<T>() where T : IVisitor, new() => new T().Visit(1.5);", types: """
            public interface IVisitor { string Visit<T>(T value); }
            public class Printer : IVisitor { public string Visit<T>(T value) => typeof(T).Name + "=" + value; }
            public interface IStore<T> { void Put(T x); T Get(int i); int Count { get; } }
            public class Store<T> : IStore<T> { private readonly List<T> items = new List<T>(); public void Put(T x) => items.Add(x); public T Get(int i) => items[i]; public int Count => items.Count; }
            """),
    };

    /// <summary>
    /// Derived from Cases at the time of reading, so the table is the one place to edit when a
    /// language feature is added. The name in a row is the lookup key used by the test, which is
    /// why it must be unique and why renaming an entry also renames its test rows. The member has
    /// to remain public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// The order of log entries matters most in the events and disposal case. Click(2) raises
    /// clicks to 2 and logs "second 2"; after h is removed, Click(5) logs "second 5" and clicks
    /// stays 2. The using block logs "dispose one" right after its body, but the using declaration
    /// r2 lasts to the end of the method, so "dispose two" follows "end of run" and "locked".
    /// Elsewhere state must survive between calls: the second call of the closure from MakeCounter
    /// returns 2, and Account keeps its constructor parameter owner alive to describe itself as
    /// "ann:15".
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
