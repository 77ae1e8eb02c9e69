/*
 * Holds small C# programs as text, keyed by name, and hands them one at a time to
 * DifferentialRunner.AssertSame. CaseTable.Program turns a statement body, with optional member
 * and type declarations, into the source of a case. A body reports by turning what it observes
 * (values, type tests, caught exceptions) into text and adding it to the list t, so a difference
 * in behaviour has to reach t to be seen. Rows supplies the names and an optimize flag, and the
 * test method uses the name to find the source again in Cases.
 */
namespace Interpreter.Tests.Differential;

/// <summary>
/// Where the interpreter must keep the run time's own rules: value copies in host code, array types, literals,
/// casts, type initialisation, delegates, interfaces and numeric edges. What it cannot keep the dialect check
/// refuses (see <see cref="DialectTests"/>): writes through a host struct's field holding a module struct, and
/// host types over nullable module structs.
/// </summary>
public sealed class RuntimeSemanticsCasesTests
{
    /// <summary>
    /// Declarations shared by the cases that pass types: Types; the others declare their own. S has
    /// a writable field so that a changed copy can be told from its source, and its ToString shows
    /// the value: new S(1) prints "S1", a default element "S0". B inherits ToString from A, so a B
    /// with V = 2 prints "A2", not "B2". Small is backed by uint because the numeric case asks
    /// whether a boxed int[] counts as a uint[] or as an array of such an enum. An edit here
    /// changes the source of all cases that use it.
    /// </summary>
    private const string Types = """
        public struct S { public int X; public S(int x) { X = x; } public override string ToString() => "S" + X; }
        public class A { public int V; public override string ToString() => "A" + V; }
        public class B : A { }
        public class Oops : Exception { public Oops(string m) : base(m) { } }
        public delegate int Op(int x);
        public enum Small : uint { One = 1, Two = 2 }
        """;

    /// <summary>
    /// Keys must stay unique: an index initialiser overwrites silently, so a repeated name would
    /// drop the earlier case. Order of evaluation is often the point. In "element and local
    /// pointers", a[1] += Bump(a, 3) reads a[1] as 0 before the call; Bump leaves 2 there, but the
    /// outer store writes 0 + 3 = 3. Then a[2] becomes 1, a[a[2]] += 10 makes a[1] 13, and the line
    /// reads "0,13,1,0". In the static constructor case the run time logs derived cctor, base
    /// cctor, base ctor, derived ctor, since the base type is first touched from the derived
    /// constructor.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["struct copies in host code"] = CaseTable.Program("""
            var src = new[] { new S(1), new S(2) };
            var copy = new S[2]; Array.Copy(src, copy, 2); copy[0].X = 10; t.Add(src[0] + " " + copy[0]);
            var clone = (S[])src.Clone(); clone[1].X = 20; t.Add(src[1] + " " + clone[1]);
            var to = new S[2]; src.CopyTo(to, 0); to[0].X = 30; t.Add(src[0] + " " + to[0]);
            var arr = src.ToArray(); arr[0].X = 40; t.Add(src[0] + " " + arr[0]);
            var list = new List<S>(src); var e = list[0]; e.X = 50; list[0] = e; t.Add(src[0] + " " + list[0]);
            var grown = src; Array.Resize(ref grown, 4); t.Add(grown[3] + " " + grown[3].X + " " + grown.Length);
            var cleared = new[] { new S(5), new S(6) }; Array.Clear(cleared); t.Add(cleared[0] + " " + cleared[1].X);
            var pair = (new S(1), 2); var first = pair.Item1; first.X = 9; pair.Item1 = first; t.Add(pair.Item1 + " " + pair);
            """, types: Types),
        ["arrays of module classes"] = CaseTable.Program("""
            object bs = new B[] { new B() }; t.Add((bs is A[]) + " " + (bs is B[]) + " " + (bs is object[]) + " " + (bs as A[] != null) + " " + (bs is string[]));
            object aa = new A[1]; t.Add((aa is B[]) + " " + (aa as B[] == null));
            A[] cov = new B[1]; try { cov[0] = new A(); t.Add("stored"); } catch (ArrayTypeMismatchException) { t.Add("store refused"); }
            t.Add(new A[0].GetType().Name + " " + new B[0, 0].GetType().Name + " " + new S[0].GetType().Name + " " + typeof(A[]).Name);
            Exception[] errors = { new Oops("o"), new InvalidOperationException("i") }; t.Add(errors[0].Message + " " + (errors[0] is Oops) + " " + errors.Length);
            object[] mixed = { new A { V = 1 }, new B { V = 2 }, "x", new A { V = 3 } };
            t.Add(string.Join(",", mixed.OfType<B>()) + " " + string.Join(",", mixed.OfType<A>()) + " " + mixed.OfType<A>().Count());
            try { t.Add(string.Join(",", mixed.Cast<A>())); } catch (InvalidCastException) { t.Add("cast refused"); }
            t.Add(string.Join(",", new object[] { new B { V = 5 } }.Cast<A>()));
            """, types: Types),
        ["string literals are interned"] = CaseTable.Program("""
            object a = "h", b = "h"; t.Add(ReferenceEquals(a, b) + " " + (a == b) + " " + ReferenceEquals("hi", Other()) + " " + ReferenceEquals(string.Intern(new string('h', 1)), a));
            """, members: "static string Other() => \"hi\";"),
        ["nullable casts"] = CaseTable.Program("""
            object boxed = new S(2); t.Add((boxed is S?) + " " + (boxed is S) + " " + ((S?)boxed).Value + " " + (boxed as S?));
            object number = 5; try { var bad = (S?)number; t.Add("no"); } catch (InvalidCastException) { t.Add("unbox refused"); }
            object none = null; S? empty = (S?)none; t.Add(empty.HasValue + "");
            object i = 7; int? n = (int?)i; t.Add(n + " " + (i is int?) + " " + (i is long?));
            """, types: Types),
        ["base class static constructor runs for a derived object"] = CaseTable.Program("""
            new Derived(); t.AddRange(Log.Lines);
            """, types: """
            public static class Log { public static List<string> Lines = new List<string>(); }
            public class Base { static Base() { Log.Lines.Add("base cctor"); } public Base() { Log.Lines.Add("base ctor"); } }
            public class Derived : Base { static Derived() { Log.Lines.Add("derived cctor"); } public Derived() { Log.Lines.Add("derived ctor"); } }
            """),
        ["module delegate types"] = CaseTable.Program("""
            Op twice = Twice, again = Twice; Op plus = x => x + 1;
            t.Add((twice == again) + " " + (twice == plus) + " " + (twice != null));
            Op both = twice; both += plus; t.Add(both(3) + ""); both -= twice; t.Add(both(3) + " " + (both == plus));
            Func<int, int> host = Twice; t.Add(host.Method.Name + " " + (host.Target == null) + " " + host(4));
            var counter = new Counter(); Func<int> bound = counter.Next; t.Add(bound.Method.Name + " " + (bound.Target == counter) + " " + bound() + bound());
            var fs = new List<Func<int>>(); for (int i = 0; i < 2; i++) { int k = i; fs.Add(() => k); } t.Add((fs[0] == fs[1]) + " " + ReferenceEquals(fs[0], fs[1]) + " " + fs[0]() + fs[1]());
            """, members: "static int Twice(int x) => 2 * x; public class Counter { int n; public int Next() => ++n; }", types: Types),
        ["default interface methods"] = CaseTable.Program("""
            IGreet g = new Plain(); IGreet h = new Loud(); ILoud l = new Loud(); t.Add(g.Greet() + " " + h.Greet() + " " + l.Greet() + " " + new Own().Greet2());
            """, types: """
            public interface IGreet { string Greet() => "hi"; }
            public interface ILoud : IGreet { string IGreet.Greet() => "HI"; }
            public class Plain : IGreet { }
            public class Loud : ILoud { }
            public class Own : IGreet { public string Greet() => "own"; public string Greet2() => ((IGreet)this).Greet(); }
            """),
        ["static abstract interface members"] = CaseTable.Program("""
            t.Add(Build<Dot>().Name + " " + Build<Line>().Name + " " + Twice<Dot>());
            """, members: "static T Build<T>() where T : IMake<T> => T.Make(); static int Twice<T>() where T : IMake<T> => T.Size * 2;", types: """
            public interface IMake<T> where T : IMake<T> { static abstract T Make(); static abstract int Size { get; } string Name { get; } }
            public struct Dot : IMake<Dot> { public static Dot Make() => new Dot(); public static int Size => 1; public string Name => "dot"; }
            public class Line : IMake<Line> { public static Line Make() => new Line(); public static int Size => 2; public string Name => "line"; }
            """),
        ["element and local pointers"] = CaseTable.Program("""
            var a = new int[4]; a[1] += Bump(a, 3); a[2]++; a[a[2]] += 10; t.Add(string.Join(",", a));
            var cells = new S[3]; cells[0].X++; cells[1].X += cells[0].X + Deep(cells, 2); var c = cells[1]; c.X = 99; t.Add(cells[0] + " " + cells[1] + " " + cells[2] + " " + c);
            var f = new float[2]; f[0] += 1.5f; f[1] -= f[0]; t.Add(f[0] + " " + f[1]);
            int x = 1, y = 2; Swap(ref x, ref y); Swap(ref x, ref x); t.Add(x + " " + y); ref int r = ref a[0]; a[0] = 7; r += 1; t.Add(a[0] + "");
            """, members: """
            static int Bump(int[] a, int n) { if (n == 0) return 1; a[1] += Bump(a, n - 1); return n; }
            static int Deep(S[] cells, int n) { if (n == 0) return 0; cells[2].X += n + Deep(cells, n - 1); return n; }
            static void Swap(ref int p, ref int q) { int t = p; p = q; q = t; }
            """, types: Types),
        ["numeric edges"] = CaseTable.Program("""
            ulong big = 0xFFFFFFFFFFFFF7FF; t.Add(((float)big).ToString("R") + " " + ((double)big).ToString("R") + " " + ((float)(ulong)0x8000008000000001).ToString("R"));
            int len = -1; try { var a = new int[len]; t.Add("made"); } catch (OverflowException) { t.Add("overflow"); }
            object ints = new int[] { 1 }; t.Add((ints is uint[]) + " " + (ints is Small[]) + " " + (new Small[0] is object));
            t.Add(typeof(List<int>).Name + " " + typeof(Dictionary<string, A>).Name + " " + new List<A>().GetType().Name + " " + typeof(Box<A>).Name + " " + typeof(Box<int>).FullName);
            """, types: Types + "public class Box<T> { }"),
    };

    /// <summary>
    /// A property rather than a field, so it is evaluated when xUnit asks for the data, after the
    /// static initialiser has filled Cases. A case added to the dictionary needs no test method of
    /// its own. The string of a row has to be a key of Cases, because the test looks the source up
    /// by it.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// Rows carry the short name instead of the program, which keeps the test title readable; the
    /// source is fetched by Cases[name], and a name that is no key fails with KeyNotFoundException
    /// before anything is compared. The method makes no assertion itself: AssertSame gets the
    /// source and the flag. For that reason the expected text is written nowhere in this class, and
    /// a new case needs only a body whose lines in t come out the same on every run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
