/*
 * Holds small C# programs as text and hands them one at a time, by name, to
 * DifferentialRunner.AssertSame. CaseTable.Program builds the text of a case from a body of
 * statements, with optional members the body can call and optional type declarations. Rows turns
 * the table into theory data, and the test method uses the name in a row to fetch the program
 * back. The bodies report what they see as strings through t.Add and state no expected values
 * beside them, so a case checks only what its body writes out. The table is the only state the
 * tests share, and nothing here changes it after it is built.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Classes, structs, enums, interfaces, statics and generics.</summary>
public sealed class ObjectCasesTests
{
    /// <summary>
    /// Types for the virtual call case. ToString is written once in Shape and reaches Name and Area
    /// through virtual dispatch, so one inherited method gives a different text for each concrete
    /// class. Circle(2) has area 3 * 2 * 2 and gives "circle:12". Square keeps the inherited Name,
    /// so Side 3 gives "shape:9". Unit sets Side to 1 in its constructor, and its base.Name must be
    /// a non-virtual call: Square has no override, so the lookup goes on to Shape and the result is
    /// "unit shape:1". Calling Name virtually there would recurse without end. The whole-number
    /// factor keeps the printed areas short.
    /// </summary>
    private const string Shapes = """
        public interface IShape { double Area(); string Name { get; } }
        public abstract class Shape : IShape { public abstract double Area(); public virtual string Name => "shape"; public override string ToString() => Name + ":" + Area(); }
        public class Circle : Shape { private readonly double r; public Circle(double r) { this.r = r; } public override double Area() => 3 * r * r; public override string Name => "circle"; }
        public class Square : Shape { public double Side; public override double Area() => Side * Side; }
        public sealed class Unit : Square { public Unit() { Side = 1; } public override string Name => "unit " + base.Name; }
        """;

    /// <summary>
    /// Keys must be distinct: the index initialiser lets a repeated key silently replace the
    /// earlier program. Bodies print both sides of a copy, so an aliasing mistake shows.
    /// Through(ref a, a) sets a.X to 7 but returns 1 from its copy, and m.TakeFrom(m) returns 3
    /// while m.X becomes 40. Order counts as well: in the static constructor case Log.Lines holds
    /// 12 entries when Generic&lt;int&gt; is first touched, so its Id is "Int32#12",
    /// Generic&lt;string&gt; then gets "String#13", and the second read of Generic&lt;int&gt; is
    /// unchanged. An extra, missing or early log entry shifts those numbers.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["struct arguments passed without a copy keep value semantics"] = CaseTable.Program("""
            var a = new P(1, 2); var b = new P(10, 20);
            t.Add("read " + Sum(a) + " " + a.Dot(b) + " " + a.Dot(a) + " " + new Box(a).Inner.X);
            t.Add("callee writes its copy " + Bump(a) + " " + a.X);
            t.Add("same local by reference " + Through(ref a, a) + " " + a.X);
            var m = new M { X = 3 }; t.Add("receiver is the argument " + m.TakeFrom(m) + " " + m.X);
            t.Add("address taken " + Addr(a) + " " + a.X);
            var box = new Box(a); a.X = 99; t.Add("stored then changed " + box.Inner.X + " " + a.X);
            P c = new P(5, 6); c = new P(c.Y, c.X); t.Add("rebuilt " + c.X + " " + c.Y + " " + Make(c).X);
            """, members: """
            static int Sum(P p) => p.X + p.Y;
            static int Bump(P p) { p.X += 100; return p.X; }
            static int Through(ref P r, P p) { r.X = 7; return p.X; }
            static int Addr(P p) { ref P q = ref p; q.X = 50; return p.X; }
            static P Make(P p) { var k = p; k.X++; return k; }
            """, types: """
            public struct P { public int X, Y; public P(int x, int y) { X = x; Y = y; } public int Dot(P o) => X * o.X + Y * o.Y; }
            public struct M { public int X; public int TakeFrom(M other) { X = 40; return other.X; } }
            public sealed class Box { public P Inner; public Box(P p) { Inner = p; } }
            """),
        ["a call site seen before runs the same method again"] = CaseTable.Program("""
            var items = new Counter[] { new Counter(), new Counter(), null };
            foreach (var c in items) { try { t.Add("count " + c.Next() + " " + Later.Value(c == null ? 0 : 1)); } catch (NullReferenceException) { t.Add("null receiver"); } }
            var ps = new Pt[] { new Pt { X = 1 }, new Pt { X = 2 } }; for (int i = 0; i < 4; i++) t.Add("struct " + ps[i & 1].Grow() + " " + ps[i & 1].X);
            t.Add("initialised " + Later.Inits);
            """, types: """
            public sealed class Counter { int n; public int Next() => ++n; }
            public struct Pt { public int X; public int Grow() => X += 10; }
            public static class Later { public static int Inits; static Later() { Inits++; } public static int Value(int k) => k * 3 + Inits; }
            """),
        ["virtual calls and base calls"] = CaseTable.Program("""
            var shapes = new List<Shape> { new Circle(2), new Square { Side = 3 }, new Unit() };
            foreach (var s in shapes) t.Add(s.ToString() + " " + ((IShape)s).Name + " " + s.GetType().Name);
            object o = shapes[0]; t.Add((o is Shape) + " " + (o is Square) + " " + (o as Square == null) + " " + (o is IShape));
            try { var sq = (Square)o; t.Add("no"); } catch (InvalidCastException ex) { t.Add(ex.Message); }
            t.Add(shapes[2].Equals(shapes[2]) + " " + shapes[1].Equals(shapes[2]) + " " + (shapes[0].GetHashCode() == shapes[0].GetHashCode()));
            """, types: Shapes),
        ["explicit interface implementations"] = CaseTable.Program("""
            var c = new Counter(); IA a = c; IB b = c; a.Hit(); b.Hit(); b.Hit(); t.Add(c.A + " " + c.B + " " + ((IA)c).Label + " " + ((IB)c).Label);
            IComparable<Counter> cmp = c; t.Add(cmp.CompareTo(new Counter()) + "");
            """, types: """
            public interface IA { void Hit(); string Label { get; } }
            public interface IB { void Hit(); string Label { get; } }
            public class Counter : IA, IB, IComparable<Counter> { public int A, B; void IA.Hit() => A++; void IB.Hit() => B += 10; string IA.Label => "a"; string IB.Label => "b"; public int CompareTo(Counter other) => (A + B).CompareTo(other.A + other.B); }
            """),
        ["static fields and initialisers"] = CaseTable.Program("""
            t.Add("start"); t.Add(Config.Value + " " + Config.Count); Config.Count++; t.Add(Config.Count + " " + Lazy.Name); t.Add(Registry.Items.Count + "");
            """, types: """
            public static class Config { public static int Count = 5; public static string Value; static Config() { Value = "v" + Count; Trace.Log.Add("config init"); } }
            public class Lazy { public static readonly string Name = "lazy"; }
            public static class Registry { public static readonly List<string> Items = new List<string> { "a", "b" }; }
            public static class Trace { public static List<string> Log = new List<string>(); }
            """),
        ["self-typed generic singletons"] = CaseTable.Program("""
            Audio.Instance.Play("a"); Audio.Instance.Play("b"); Score.Instance.Add(5); t.Add(Audio.Instance.Played + " " + Score.Instance.Total + " " + (Audio.Instance == Audio.Instance) + " " + Manager<Audio>.Created);
            """, types: """
            public abstract class Manager<T> where T : Manager<T>, new() { private static T instance; public static int Created; public static T Instance { get { if (instance == null) { instance = new T(); Created++; instance.Init(); } return instance; } } protected virtual void Init() { } }
            public sealed class Audio : Manager<Audio> { public string Played = ""; public void Play(string s) => Played += s; protected override void Init() => Played = "init:"; }
            public sealed class Score : Manager<Score> { public int Total; public void Add(int n) => Total += n; }
            """),
        ["static constructor triggers"] = CaseTable.Program("""
            Log.Lines.Add("start"); int v = Precise.Value; Log.Lines.Add("read " + v); ByCall.Touch(); Log.Lines.Add("called"); var o = new ByNew(); Log.Lines.Add("made");
            ByCall.Touch(); new ByNew(); t.Add(string.Join(",", Log.Lines)); t.Add(Generic<int>.Id + " " + Generic<string>.Id + " " + Generic<int>.Id);
            """, types: """
            public static class Log { public static List<string> Lines = new List<string>(); }
            public static class Precise { public static int Value = Init(); static Precise() { Log.Lines.Add("precise cctor"); } static int Init() { Log.Lines.Add("precise field"); return 7; } }
            public static class ByCall { static ByCall() { Log.Lines.Add("bycall cctor"); } public static void Touch() { Log.Lines.Add("touch"); } }
            public class ByNew { static ByNew() { Log.Lines.Add("bynew cctor"); } public ByNew() { Log.Lines.Add("ctor"); } }
            public static class Generic<T> { public static readonly string Id; static Generic() { Id = typeof(T).Name + "#" + Log.Lines.Count; Log.Lines.Add("generic " + typeof(T).Name); } }
            """),
        ["structs copy by value"] = CaseTable.Program("""
            var p = new Point(1, 2); var q = p; q.X = 10; t.Add(p + " " + q); var arr = new Point[2]; arr[0].X = 5; arr[1] = p; arr[1].Move(3); t.Add(arr[0] + " " + arr[1] + " " + p);
            var list = new List<Point> { p }; var r = list[0]; r.Move(100); t.Add(list[0] + " " + r); Point d = default; t.Add(d + " " + d.Equals(new Point(0, 0)) + " " + p.Equals(q));
            var h = new Holder(); h.P.Move(7); t.Add(h.P.ToString()); object boxed = p; p.Move(1); t.Add(boxed + " " + p + " " + ((Point)boxed).X);
            var grid = new Point[2, 2]; grid[1, 1].X = 4; grid[0, 1] = q; t.Add(grid[1, 1] + " " + grid[0, 0] + " " + grid[0, 1]);
            var pair = new Pair { A = p, B = q }; var pair2 = pair; pair2.A.X = 99; t.Add(pair.A.X + " " + pair2.A.X);
            """, types: """
            public struct Point { public int X, Y; public Point(int x, int y) { X = x; Y = y; } public void Move(int dx) { X += dx; } public override string ToString() => "(" + X + "," + Y + ")"; }
            public class Holder { public Point P = new Point(1, 1); }
            public struct Pair { public Point A; public Point B; }
            """),
        ["enums"] = CaseTable.Program("""
            Color c = Color.Green; t.Add(c + " " + (int)c + " " + (c == Color.Green) + " " + (Color)2 + " " + (Color)9 + " " + c.ToString() + $" {c}");
            var f = Flags.A | Flags.C; t.Add((int)f + " " + ((f & Flags.C) != 0) + " " + f.HasFlag(Flags.A)); object o = c; t.Add(o.ToString() + " " + (o is Color) + " " + (Color)o);
            var d = new Dictionary<Color, int> { [Color.Red] = 1, [Color.Blue] = 3 }; t.Add(d[Color.Blue] + " " + d.ContainsKey(Color.Green));
            Big b = Big.Huge; t.Add((long)b + " " + b + " " + c.ToString("D") + " " + string.Join(",", Enum.GetNames(typeof(Color))) + " " + Enum.Parse(typeof(Color), "Blue") + " " + Enum.IsDefined(typeof(Color), "Pink"));
            t.Add(Enum.Parse<Color>("Green") + " " + Enum.TryParse<Color>("Blue", out var parsed) + parsed + " " + Enum.TryParse("Nope", out Color none) + none + " " + Enum.TryParse<DayOfWeek>("Friday", out var day) + day);
            foreach (Color each in Enum.GetValues(typeof(Color))) t.Add("each " + each + " " + (int)each);
            Color? maybe = null; t.Add((maybe == null) + " " + (maybe ?? Color.Blue)); maybe = Color.Red; t.Add(maybe.Value + " " + maybe.HasValue);
            Point? pt = null; t.Add(pt.HasValue + ""); pt = new Point(3, 4); t.Add(pt.Value.X + " " + pt.GetValueOrDefault().Y + " " + pt); switch (c) { case Color.Red: t.Add("r"); break; case Color.Green: t.Add("g"); break; }
            """, types: """
            public enum Color { Red, Green, Blue }
            public struct Point { public int X, Y; public Point(int x, int y) { X = x; Y = y; } public override string ToString() => X + ":" + Y; }
            [Flags] public enum Flags { A = 1, B = 2, C = 4 }
            public enum Big : long { Small = 1, Huge = 1L << 40 }
            """),
        ["generic classes and methods"] = CaseTable.Program("""
            var b = new Box<int>(3); var s = new Box<string>("x"); t.Add(b.Get() + s.Get() + " " + Box<int>.Made + " " + Box<string>.Made);
            t.Add(Util.Max(3, 9) + " " + Util.Max("a", "b") + " " + Util.Describe(new Box<double>(2.5)) + " " + Util.Default<int>() + " " + (Util.Default<string>() == null));
            var stack = new MyStack<Point2>(); stack.Push(new Point2 { X = 1 }); stack.Push(new Point2 { X = 2 }); t.Add(stack.Pop().X + " " + stack.Count);
            var pairs = new List<KeyValuePair<string, Box<int>>> { new KeyValuePair<string, Box<int>>("k", b) }; t.Add(pairs[0].Key + pairs[0].Value.Get());
            var map = new Dictionary<string, List<Box<int>>>(); map["a"] = new List<Box<int>> { b }; t.Add(map["a"][0].Get() + " " + map.Count);
            t.Add(Util.Sum(new[] { 1, 2, 3 }) + " " + Util.First(new List<string> { "q" }) + " " + new Wrapper<Point2>().Describe());
            """, types: """
            public class Box<T> { public static int Made; private readonly T value; public Box(T v) { value = v; Made++; } public T Get() => value; }
            public struct Point2 { public int X; }
            public class MyStack<T> { private readonly List<T> items = new List<T>(); public int Count => items.Count; public void Push(T x) => items.Add(x); public T Pop() { var x = items[items.Count - 1]; items.RemoveAt(items.Count - 1); return x; } }
            public class Wrapper<T> where T : struct { public T Value; public string Describe() => typeof(T).Name + " " + Value.Equals(default(T)); }
            public static class Util {
              public static T Max<T>(T a, T b) where T : IComparable<T> => a.CompareTo(b) > 0 ? a : b;
              public static string Describe<T>(Box<T> b) => typeof(T).Name + "=" + b.Get();
              public static T Default<T>() => default(T);
              public static int Sum(IEnumerable<int> xs) { int s = 0; foreach (var x in xs) s += x; return s; }
              public static T First<T>(IList<T> xs) => xs[0];
            }
            """),
        ["ref and out arguments"] = CaseTable.Program("""
            int a = 1, b = 2; Swap(ref a, ref b); t.Add(a + " " + b); t.Add(int.TryParse("42", out var n) + " " + n + " " + int.TryParse("x", out var m) + " " + m);
            var d = new Dictionary<string, int> { ["k"] = 7 }; t.Add(d.TryGetValue("k", out var v) + " " + v); var arr = new[] { 5 }; Inc(ref arr[0]); t.Add(arr[0] + "");
            var p = new P(); Inc(ref p.F); t.Add(p.F + ""); string s = null; Fill(out s); t.Add(s); double.TryParse("2.5", out double dd); t.Add(dd + "");
            """, members: """
            static void Swap(ref int x, ref int y) { int t = x; x = y; y = t; }
            static void Inc(ref int x) => x++;
            static void Fill(out string s) { s = "filled"; }
            public class P { public int F = 3; }
            """),
        ["object initialisers and collections"] = CaseTable.Program("""
            var list = new List<int> { 3, 1, 2 }; list.Sort(); list.Reverse(); t.Add(string.Join(",", list));
            var set = new HashSet<string> { "a", "b", "a" }; t.Add(set.Count + " " + set.Contains("b"));
            var q = new Queue<int>(); q.Enqueue(1); q.Enqueue(2); t.Add(q.Dequeue() + " " + q.Count);
            var people = new List<Person> { new Person { Name = "Ann", Age = 30 }, new Person { Name = "Bob", Age = 20 } };
            people.Sort((x, y) => x.Age.CompareTo(y.Age)); t.Add(people[0].Name + " " + people.Find(p => p.Age > 25).Name + " " + people.Exists(p => p.Name == "Bob"));
            var byName = new Dictionary<string, Person>(); foreach (var p in people) byName[p.Name] = p; t.Add(byName["Ann"].Age + "");
            foreach (var kv in byName) t.Add(kv.Key + "=" + kv.Value.Age);
            """, types: "public class Person { public string Name { get; set; } public int Age { get; set; } }"),
    };

    /// <summary>
    /// Must stay public and static, because xUnit's MemberData reads it by reflection without an
    /// instance. A row carries the case's key and a flag, not the program text, so a row stays
    /// short enough to read as a test name, and a new entry in Cases needs no other registration
    /// here. The rows are built anew whenever the property is read.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// The parameter order must match the TheoryData type arguments, string then bool. Cases is
    /// indexed directly, so a name that is not a key throws KeyNotFoundException before the runner
    /// is called. The optimize flag is passed on untouched and plays no part in choosing the
    /// program, which means the same source is used whatever its value. All judging of the result
    /// is left to AssertSame; a case therefore fails or passes as a whole, and the text its body
    /// adds beside each value is what tells one step from another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
