/*
 * Keeps a table of small C# programs and runs each through DifferentialRunner, which is to find
 * the same behaviour as in native execution. A program is put together by CaseTable.Program from a
 * body, optional static members and optional types, and records what it sees as strings added to
 * the list t. Cases supplies the names for Rows, xUnit turns these into test runs, and the test
 * looks the source up again by name. No expected output is stored, so a program should add only
 * values that repeat from run to run; a string's hash code, which .NET varies per process, would
 * not do.
 */
namespace Interpreter.Tests.Differential;

/// <summary>The edges of the call paths that skip the general preparation, and of struct values reused in place.</summary>
public sealed class CallCasesTests
{
    /// <summary>
    /// Keys serve as test names and must be unique: with this initialiser form a repeated key
    /// silently replaces the earlier program. The programs aim at results that go wrong if a struct
    /// is overwritten too early or an argument is evaluated twice. In the first case v leaves the
    /// loop as (4,1), so after old = v and v = v.Add(w) the line must read copy kept (4,1) (7,0).
    /// In the case of small bodies, Next(ref n) raises n to 1 and returns 10, so Square gives 100;
    /// evaluating the argument twice would give 10 * 20 = 200.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["struct values returned into a local"] = CaseTable.Program("""
            var v = new V(1, 2); var w = new V(3, -1); int s = 0;
            for (int i = 0; i < 6; i++) { s += v.Dot(w); v = v.Add(w); if ((i & 3) == 0) v = new V(1, 2); }
            t.Add("loop " + s + " " + v);
            var old = v; v = v.Add(w); t.Add("copy kept " + old + " " + v);
            var list = new List<V> { v }; v = v.Add(w); t.Add("host copy kept " + list[0] + " " + v);
            var arr = new V[2]; arr[0] = v; v = v.Add(w); t.Add("element kept " + arr[0] + " " + v);
            V b; b = arr[1] = new V(4, 4); b = Make(7); t.Add("shared store " + arr[1] + " " + b);
            V c, d; c = d = new V(1, 1); c = Make(2); t.Add("chained " + c + " " + d);
            c = Make(5); var keep = Last.Value; c = Make(6); t.Add("ctor copies this " + keep + " " + Last.Value + " " + c);
            c = Deep(3); t.Add("through returns " + c);
            c = Finally(); t.Add("through finally " + c);
            try { c = Make(-1); } catch (ArgumentException) { t.Add("ctor threw, kept " + c); }
            var n = new N(new V(1, 2), 3); n = Grow(n); t.Add("nested " + n.In + " " + n.Z);
            var r = new R("a", 1); r = Append(r, "b"); t.Add("with reference " + r.Name + r.K);
            var g = new G<int>(1); g = G<int>.Of(2); var gs = new G<string>("x"); gs = G<string>.Of("y"); t.Add("generic " + g.Value + gs.Value);
            ref readonly int x = ref v.X; v = v.Add(w); t.Add("pointer into the local " + x + " " + v);
            """, members: """
            static V Make(int k) => new V(k, -k);
            static V Deep(int n) => n == 0 ? new V(0, 0) : Step(Deep(n - 1));
            static V Step(V p) => new V(p.X + 1, p.Y + 2);
            static V Finally() { try { return new V(8, 9); } finally { Last.Value = new V(0, 1); } }
            static N Grow(N p) => new N(p.In.Add(p.In), p.Z + 1);
            static R Append(R p, string s) => new R(p.Name + s, p.K + 1);
            """, types: """
            public readonly struct V
            {
                public readonly int X, Y;
                public V(int x, int y) { if (x < 0 && y > 0) throw new ArgumentException("negative"); X = x; Y = y; Last.Value = this; }
                public int Dot(V o) => X * o.X + Y * o.Y;
                public V Add(V o) => new V(X + o.X, Y + o.Y);
                public override string ToString() => "(" + X + "," + Y + ")";
            }
            public static class Last { public static V Value; }
            public struct N { public V In; public int Z; public N(V i, int z) { In = i; Z = z; } }
            public struct R { public string Name; public int K; public R(string n, int k) { Name = n; K = k; } }
            public struct G<T> { public T Value; public G(T v) { Value = v; } public static G<T> Of(T v) => new G<T>(v); }
            """),
        ["virtual call sites over many classes"] = CaseTable.Program("""
            var all = new Animal[] { new Cat(), new Dog(), new Cat(), new Fish(), new Dog(), null, new Cat(), new Puppy() };
            foreach (var a in all) { try { t.Add(a.Speak(1) + " " + a.Legs); } catch (NullReferenceException) { t.Add("null"); } }
            ISpeak[] talkers = { new Cat(), new Parrot { Word = "hi" }, new Parrot { Word = "yo" } };
            for (int i = 0; i < 6; i++) t.Add(talkers[i % 3].Speak(i));
            Parrot p = new Parrot { Word = "a" }; ISpeak boxed = p; p.Word = "b"; t.Add(boxed.Speak(0) + p.Speak(0));
            """, types: """
            public interface ISpeak { string Speak(int n); }
            public abstract class Animal : ISpeak { public abstract string Speak(int n); public virtual int Legs => 4; }
            public class Cat : Animal { public override string Speak(int n) => "meow" + n; }
            public class Dog : Animal { public override string Speak(int n) => "woof" + n; }
            public sealed class Puppy : Dog { public override string Speak(int n) => "yip" + base.Speak(n); }
            public sealed class Fish : Animal { public override string Speak(int n) => "..."; public override int Legs => 0; }
            public struct Parrot : ISpeak { public string Word; public string Speak(int n) => Word + n; }
            """),
        ["delegate invocations"] = CaseTable.Program("""
            Op twice = Twice; Op plus = x => x + 1; int k = 10; Op closure = x => x + k; var c = new Counter(); Op bound = c.Add;
            var s = new Acc { N = 1 }; Op ofStruct = s.Plus; s.N = 100;
            t.Add(twice(3) + " " + plus(3) + " " + closure(3) + " " + bound(3) + bound(3) + " " + ofStruct(3) + " " + s.N);
            Op both = twice + plus; t.Add("multi " + both(5)); both -= plus; t.Add("back to one " + both(5));
            Op none = null; try { none(1); } catch (NullReferenceException) { t.Add("null delegate"); }
            Op thrower = Throws; try { thrower(1); } catch (InvalidOperationException e) { t.Add("caught " + e.Message); }
            Func<int, int> f = x => x * 3; Func<int, int> g = Twice; Func<int, int> h = Math.Abs; Func<int, int> hb = c.Add; Func<int, int> hs = s.Plus;
            int total = 0; for (int i = 0; i < 5; i++) total = f(total) + g(i) + h(-i) + hb(1) + hs(0); t.Add("host " + total + " " + c.Sum);
            Func<byte, byte> narrow = b => (byte)(b + 1); t.Add("narrowed " + narrow(255) + " " + narrow((byte)7));
            Action<List<string>> act = l => l.Add("action"); act(t);
            Op abs = Math.Abs; Base vb = new Over(); Op virt = vb.Twice; Op gen = Id<int>; Op multi = twice; multi += abs; multi += virt;
            t.Add("targets " + abs(-4) + " " + virt(4) + " " + gen(4) + " " + multi(-3));
                        Func<int, int> rec = null; rec = n => n < 2 ? n : rec(n - 1) + rec(n - 2); t.Add("recursive " + rec(12));
            """, members: """
            static int Twice(int x) => 2 * x;
            static int Throws(int x) => throw new InvalidOperationException("in target " + x);
            public class Counter { public int Sum; public int Add(int x) => Sum += x; }
            public struct Acc { public int N; public int Plus(int x) => N + x; }
            public class Base { public virtual int Twice(int x) => 2 * x; }
            public class Over : Base { public override int Twice(int x) => 20 * x; }
            static T Id<T>(T x) => x;
            """, types: "public delegate int Op(int x);"),
        ["constructor call sites run again"] = CaseTable.Program("""
            for (int i = 0; i < 3; i++) { try { t.Add("made " + new Bad(i).K); } catch (TypeInitializationException) { t.Add("bad type"); } }
            for (int i = 0; i < 3; i++) { var d = new Derived(i); t.Add(d.K + " " + d.Tag + " " + Order.Text); }
            for (int i = 0; i < 2; i++) { var k = new Kinds((byte)(250 + i), (short)-i, (char)('a' + i), i == 1, 1.5f + i, -7L - i, "s" + i, null); t.Add("kinds " + k.B + " " + k.S + " " + k.C + " " + k.F + " " + k.R + " " + k.L + " " + k.Text + " " + (k.Other == null)); }
            var sw = new Swapped(1, 2); var twice = new Twice(3); var lazy = new WithInit(4); var kid = new Kid(5); t.Add("shapes " + sw.A + sw.B + " " + twice.A + twice.B + " " + lazy.A + lazy.Z + " " + kid.A + kid.B);
            Kinds copy = new Kinds(1, 2, 'c', true, 2f, 3, "t", new object()); var keepCopy = copy; copy = new Kinds(9, 9, 'z', false, 0f, 0, "u", null); t.Add("struct kinds " + keepCopy.B + keepCopy.Text + " " + copy.B + copy.Text);
            var ps = new List<P>(); for (int i = 0; i < 3; i++) ps.Add(new P(i, i * 2)); P sum = default; foreach (var p in ps) sum = new P(sum.X + p.X, sum.Y + p.Y); t.Add("sum " + sum.X + " " + sum.Y);
            """, types: """
            public sealed class Bad { public static readonly int Seed = int.Parse("x"); public int K; public Bad(int k) { K = k + Seed; } }
            public static class Order { public static string Text = ""; }
            public class Base { static Base() { Order.Text += "B"; } public int K; public Base(int k) { K = k; } }
            public sealed class Derived : Base { static readonly string Made = Mark(); static string Mark() { Order.Text += "D"; return "d"; } public string Tag = Made; public Derived(int k) : base(k * 10) { } }
            public struct P { public int X, Y; public P(int x, int y) { X = x; Y = y; } }
            public struct Kinds { public byte B; public short S; public char C; public bool F; public float R; public long L; public string Text; public object Other;
              public Kinds(byte b, short s, char c, bool f, float r, long l, string text, object other) { B = b; S = s; C = c; F = f; R = r; L = l; Text = text; Other = other; } }
            public sealed class Swapped { public int A, B; public Swapped(int a, int b) { B = a; A = b; } }
            public sealed class Twice { public int A, B; public Twice(int a) { A = a; B = a; } }
            public sealed class WithInit { public int A; public int Z = 9; public WithInit(int a) { A = a; } }
            public class Parent { public int A; }
            public sealed class Kid : Parent { public int B; public Kid(int b) { A = b + 1; B = b; } }
            """),
        ["small integer bodies"] = CaseTable.Program("""
            int s = 0;
            for (int i = -3; i < 40; i += 7) { s ^= Mix(i, int.MaxValue - i) + Shift(i, i) + Shift(-i, 33 - i) + Const() + (int)Pick(Color.Green, i) + Wide(i, 1L << 40) + Small((byte)i, (short)-i); t.Add(s + " " + new Calc(i).Scale(i * 1000003)); }
            var cell = new Cell { X = 3, Y = 4 }; var box = new Holder { V = 5 }; Cell[] cells = { cell, new Cell { X = 7 } }; Holder none = null;
            for (int i = 0; i < 3; i++) t.Add("fields " + cell.Sum() + " " + cell.Dot(cells[1]) + " " + cells[1].Sum() + " " + box.Value + " " + box.Twice + " " + ((ISum)cell).Sum() + " " + cell.Kind + " " + (int)cell.Kind);
            try { t.Add(none.Value + ""); } catch (NullReferenceException) { t.Add("null getter"); }
                        Func<int, int> f = Mix2; Calc c = new Calc(2); Func<int, int> g = c.Scale; t.Add(f(int.MinValue) + " " + g(int.MaxValue) + " " + f(7) + " " + g(-5));
            """, members: """
            static int Mix(int a, int b) => a * 31 + b * 17 - (a ^ b) | (a & 7);
            static int Shift(int a, int n) => (a << n) + (a >> n);
            static int Const() => 12345 * 54321;
            static Color Pick(Color c, int n) => c + n;
            static int Wide(int a, long b) => a + (int)b;
            static int Small(byte b, short s) => b + s;
            static int Mix2(int x) => x - 1 + x * x;
            public enum Color { Red, Green }
            public interface ISum { int Sum(); }
            public struct Cell : ISum { public int X, Y; public Color Kind; public int Sum() => X + Y; public int Dot(Cell o) => X * o.X + Y * o.Y; }
            public sealed class Holder { public int V; public int Value => V; public int Twice => V + V; }
            public sealed class Calc { private readonly int k; public Calc(int k) { this.k = k; } public int Scale(int x) => x * 3 + 1; }
            """),
        ["getters"] = CaseTable.Program("""
            var items = new Item[] { new Item("a", 1), new Special("b", 2), null };
            for (int r = 0; r < 2; r++) foreach (var it in items) { try { t.Add(it.Name + " " + it.Count + " " + it.Ready + " " + it.Small + " " + it.Big + " " + it.Ratio + " " + it.Half + " " + it.Tag + " " + it.Kind + " " + (it.Other == null) + " " + it.Label + " " + ((INamed)it).Name); } catch (NullReferenceException) { t.Add("null item"); } }
            var p = new Pt { X = 3 }; var ps = new Pt[] { p, new Pt { X = 9 } }; for (int r = 0; r < 2; r++) t.Add(p.GetX + " " + ps[1].GetX + " " + ps[r].GetX + " " + ((IHasX)p).GetX);
            """, types: """
            public interface INamed { string Name { get; } }
            public interface IHasX { int GetX { get; } }
            public enum Kind : byte { One = 1, Two = 200 }
            public class Item : INamed
            {
                private readonly string name; private readonly int count; public bool Flag; public byte B = 250; public long L = 1L << 40; public double D = 0.25; public float F = 1.5f; public char C = 'q'; public Kind K = Kind.Two; public object O;
                public Item(string n, int c) { name = n; count = c; Flag = c > 1; }
                public string Name => name; public int Count => count; public bool Ready => Flag; public byte Small => B; public long Big => L; public double Ratio => D; public float Half => F; public char Tag => C; public Kind Kind => K; public object Other => O;
                public virtual string Label => name;
            }
            public sealed class Special : Item { public Special(string n, int c) : base(n, c) { } public override string Label => "special " + Name; }
            public struct Pt : IHasX { public int X; public int GetX => X; }
            """),
        ["small bodies run in place"] = CaseTable.Program("""
            var a = new P(1, 2); var w = new P(3, -1);
            t.Add("self " + a.Dot(a) + " " + a.Dot(w) + " " + a.Add(a) + " " + a.Add(w).Add(a));
            a.Bump(); t.Add("changed through this " + a);
            t.Add("copy of the argument " + a.SetAndRead(a) + " " + a);
            t.Add("changed copy " + Mutate(a) + " " + a + " " + MutateRef(ref a) + " " + a);
            int k = 5; t.Add("argument stored " + Twice(k) + " " + k);
            t.Add("branches " + Clamp(-3) + " " + Clamp(4) + " " + Clamp(99) + " " + IsSmall(3) + IsSmall(30));
            int r = 1; Inc(ref r); Inc(ref r); t.Add("by reference " + r);
            t.Add("nested " + Outer(3) + " " + Sum(in a) + " " + Id(7) + Id("s"));
            int n = 0; t.Add("once " + Square(Next(ref n)) + " " + n + " order " + Minus(n++, n++) + " " + n);
            try { t.Add("" + Div(1, 0)); } catch (DivideByZeroException) { t.Add("caught in the caller"); }
            Box nb = null; try { t.Add("" + XOf(nb)); } catch (NullReferenceException) { t.Add("null in place"); }
            var arr = new P[] { new P(2, 3), w }; var h = new Holder { Q = new P(4, 5) };
            t.Add("element " + arr[0].Dot(w) + " field " + h.Q.Dot(arr[1]) + " " + arr[1].Self() + " " + (h.Q = h.Q.Add(w)));
            int s = 0; for (int i = 0; i < 20; i++) { s += Clamp(i - 5) * Twice(i); if (IsSmall(i)) s -= Outer(i); } t.Add("loop " + s);
            byte b1 = 200; t.Add("narrow " + Widen(b1) + " " + Widen((byte)(b1 + 100)));
            t.Add("initialised " + Init.Log.Count + " " + Init.Get() + " " + Init.Log.Count);
            """, members: """
            static int Twice(int x) { x += x; return x; }
            static int Clamp(int x) { if (x < 0) return 0; if (x > 10) return 10; return x; }
            static bool IsSmall(int x) => x < 10;
            static void Inc(ref int x) => x += 2;
            static int Outer(int x) => Inner(x) + 1;
            static int Inner(int x) => Innermost(x) * 2;
            static int Innermost(int x) => x - 1;
            static int Sum(in P p) => p.X + p.Y;
            static T Id<T>(T x) => x;
            static int Next(ref int c) { c++; return c * 10; }
            static int Square(int x) => x * x;
            static int Minus(int x, int y) => x - y;
            static int Div(int x, int y) => x / y;
            static int XOf(Box b) => b.X;
            static int Mutate(P p) { p.X = 9; return p.X + p.Y; }
            static int MutateRef(ref P p) { p.Y = 7; return p.X + p.Y; }
            static int Widen(byte b) => b;
            """, types: """
            public struct P
            {
                public int X, Y;
                public P(int x, int y) { X = x; Y = y; }
                public int Dot(P o) => X * o.X + Y * o.Y;
                public P Add(P o) => new P(X + o.X, Y + o.Y);
                public void Bump() { X++; Y += 2; }
                public int SetAndRead(P o) { X = 50; return o.X; }
                public P Self() => this;
                public override string ToString() => "(" + X + "," + Y + ")";
            }
            public sealed class Box { public int X; }
            public sealed class Holder { public P Q; }
            public static class Init { public static readonly List<string> Log = new(); static Init() { Log.Add("ran"); } public static int Get() => 3; }
            """),
        ["host calls among fused instructions"] = CaseTable.Program("""
            var list = new List<int> { 1, 2, 3 }; int s = 0;
            for (int i = 0; i < 5; i++) { s += i * 2; try { s += list[i]; } catch (ArgumentOutOfRangeException) { s += 100; } }
            t.Add("thrown in a try " + s);
            int total = 0; Action<int> add = x => total += x;
            for (int i = 0; i < 4; i++) { total += i * 3; list.ForEach(add); total ^= i; }
            t.Add("called back " + total);
            try { for (int i = 0; i < 10; i++) { total += i & 3; total += list[i]; } } catch (ArgumentOutOfRangeException) { t.Add("left the loop " + total); }
            var keys = new Dictionary<int, int>(); for (int i = 0; i < 50; i++) { keys[i & 7] = i; total += keys.Count; } t.Add("dictionary " + total + " " + keys[3]);
            """),
        ["struct locals held field by field"] = CaseTable.Program("""
            var v = new V(1, 2); var w = new V(3, -1); int s = 0;
            for (int i = 0; i < 9; i++) { s += v.Dot(w); v = v.Add(w); if ((i & 3) == 0) v = new V(1, 2); }
            t.Add("loop " + s + " " + v.X + " " + v.Y);
            var a = v; v = new V(9, 9); t.Add("copy kept " + a.X + " " + v.X); a = w; w = new V(0, 0); t.Add("copy again " + a.Y + " " + w.Y);
            var m = new M(); m.X++; m.Y += 5; ref int r = ref m.X; r *= 10; t.Add("by field address " + m.X + " " + m.Y);
            M cleared = default; m = cleared; m.Y--; t.Add("cleared " + m.X + " " + m.Y + " " + cleared.Y); m = new M(); t.Add("new() clears " + m.X + m.Y);
            Mixed none = default; t.Add("cleared kinds " + none.B + none.L + none.F + none.D + none.Flag + (int)none.C + (none.S == null) + none.H);
            var o = new Out(4, 7); t.Add("stores out of order " + o.A + " " + o.B);
            var mixed = new Mixed((byte)300.5f.GetHashCode(), 1L << 40, 0.25f, 1.5, true, 'q', "str", (short)-2); mixed = new Mixed((byte)(mixed.B + 255), mixed.L * 3, mixed.F * 3, mixed.D / 3, !mixed.Flag, (char)(mixed.C + 1), mixed.S + "!", (short)(mixed.H - 40000));
            t.Add("kinds " + mixed.B + " " + mixed.L + " " + mixed.F + " " + mixed.D + " " + mixed.Flag + " " + mixed.C + " " + mixed.S + " " + mixed.H);
            bool flip = s > 0; var joined = flip ? new V(5, 6) : new V(7, 8); t.Add("joined " + joined.X + joined.Y);
            var ordered = new Logged(1); t.Add("static constructor ran " + Log.Text); t.Add("zero " + V.Zero.X + " " + ordered.K);
            var calc = new Calc(3); t.Add("computing constructor " + calc.X + " " + calc.Y);
            var g = new G<long>(5); g = new G<long>(g.Value * 2); var gs = new G<string>("x"); t.Add("generic " + g.Value + " " + gs.Value);
            V inTry = new V(1, 1);
            try { inTry = new V(2, 2); int zero = inTry.X - 2; inTry = new V(10 / zero, 3); } catch (DivideByZeroException) { t.Add("kept through a throw " + inTry.X + " " + inTry.Y); }
            var whole = new V(3, 4); t.Add("passed whole " + Sum(whole) + " " + whole.Equals(new V(3, 4)) + " " + whole.X);
            int count = 0; for (var p = new V(0, 1); p.X < 5; p = new V(p.X + 1, p.Y * 2)) count += p.Y; t.Add("loop variable " + count);
            """, members: """
            static int Sum(V p) => p.X + p.Y;
            """, types: """
            public readonly struct V
            {
                public static readonly V Zero = new V(0, 0);
                public readonly int X, Y;
                public V(int x, int y) { X = x; Y = y; }
                public int Dot(V o) => X * o.X + Y * o.Y;
                public V Add(V o) => new V(X + o.X, Y + o.Y);
            }
            public struct M { public int X, Y; }
            public struct Out { public int A, B; public Out(int a, int b) { B = b; A = a; } }
            public struct Mixed
            {
                public byte B; public long L; public float F; public double D; public bool Flag; public char C; public string S; public short H;
                public Mixed(byte b, long l, float f, double d, bool flag, char c, string s, short h) { B = b; L = l; F = f; D = d; Flag = flag; C = c; S = s; H = h; }
            }
            public static class Log { public static string Text = ""; }
            public struct Logged { public int K; static Logged() { Log.Text += "cctor"; } public Logged(int k) { K = k; } }
            public struct Calc { public int X, Y; public Calc(int a) { X = a; Y = a * 2; } }
            public struct G<T> { public T Value; public G(T v) { Value = v; } }
            """),
        ["delegates called from locals in loops"] = CaseTable.Program("""
            Func<int, int> f = x => x + 1; Func<int, int> g = x => x * 3; int s = 0;
            for (int i = 0; i < 12; i++) { s = f(s); if (i == 5) f = g; if (i == 8) f = x => x ^ 7; }
            t.Add("swapped " + s);
            Func<int, int> none = null; try { for (int i = 0; i < 3; i++) { s = f(s); if (i == 1) f = none; } } catch (NullReferenceException) { t.Add("null after " + s); }
            int k = 2; Func<int, int> c = x => x + k; for (int i = 0; i < 4; i++) { s = c(s); k++; } t.Add("closure " + s);
            var arr = new int[2]; Func<int, int> h = x => x - 1; for (int i = 0; i < 3; i++) { arr[i & 1] = h(s); s = h(s) + h(i); } t.Add("not to a local " + arr[0] + " " + arr[1] + " " + s);
            Func<long, long> wide = x => x << 33; long w = 1; for (int i = 0; i < 2; i++) w = wide(w); t.Add("wide " + w);
            Func<int, int> sh = x => x << 31; int big = 3; for (int i = 0; i < 2; i++) big = sh(big); t.Add("shift " + big);
            object boxed = 5; Func<object, object> same = o => o; for (int i = 0; i < 2; i++) boxed = same(boxed); t.Add("objects " + boxed);
            """),
        ["accumulators, swaps and values built from computed fields"] = CaseTable.Program("""
            int a = 3, b = -7, s = 1; long l = 5; uint u = 9;
            for (int i = 0; i < 5; i++) { s += a * b + (a ^ i); s = s * (s + 1) + 0; l += a * 3L - i; u *= (uint)(a + i) | 1; s = s - (a * i); }
            t.Add("accumulators " + s + " " + l + " " + u);
            (a, b) = (b, a); t.Add("swapped " + a + " " + b);
            int x = 1, y = 2, z = 3; (x, y, z) = (y + z, x * 2, x + y); t.Add("rotated " + x + " " + y + " " + z);
            int p = 4, q = 5; (p, q) = (p + 1, p + q); t.Add("reads its own " + p + " " + q);
            double d = 0.1; for (int i = 0; i < 3; i++) d += d * 0.5 + i; t.Add("floats " + d);
            int e = 10, f = 0; try { for (int i = 0; i < 3; i++) { e += e * 2 - i; f = e / (2 - i); } } catch (DivideByZeroException) { t.Add("kept through a throw " + e + " " + f); }
            var v = new V(1, 2); for (int i = 0; i < 4; i++) v = new V(v.Y * 2, v.X - i); t.Add("built " + v.X + " " + v.Y);
            var w = new V(1, 2); for (int i = 0; i < 4; i++) w = new V(w.X + w.Y, w.X); t.Add("built from both " + w.X + " " + w.Y);
            int m = 7; m = (m & 3) + (m | 8) * (m << 2); int c = a * b; int c2 = c + a * b; t.Add("mixed " + m + " " + c + " " + c2);
            """, types: """
            public readonly struct V { public readonly int X, Y; public V(int x, int y) { X = x; Y = y; } }
            """),
        ["fused field pairs and loads"] = CaseTable.Program("""
            var a = new Box { X = 3, Y = 4 }; var b = new Box { X = -2, Y = 5 }; Box none = null; int s = 0;
            for (int i = 0; i < 4; i++) { s += a.X * b.X - a.Y * b.Y; s ^= a.X + b.Y; b.X -= a.Y - b.X; }
            t.Add("objects " + s + " " + b.X);
            var cb = new Box { X = 0 }; int hits = 0;
            for (int i = 0; i < 12; i++) { cb.X = i - 6; if (cb.X == 2) hits += 1; if (cb.X != 3) hits += 10; if (cb.X >= 4) hits += 100; if (cb.X > -2) hits += 1000; if (cb.X <= 0) hits += 10000; if (cb.X < -4) hits += 100000; }
            t.Add("fields against constants " + hits);
            for (int i = 0; i < 3; i++) { Box c = i == 1 ? none : a; try { s += c.X * b.Y; } catch (NullReferenceException) { t.Add("null owner at " + i + " " + s); } try { s += a.X * b.X + c.Y * b.Y; } catch (NullReferenceException) { t.Add("second of a pair at " + i + " " + s); } }
            var p = new V { X = 7, Y = -1 }; var q = new V { X = 2, Y = 9 }; t.Add("struct locals " + (p.X * q.X + p.Y * q.Y) + " " + (p.X - q.Y));
            int big = int.MaxValue; int one = 1; string word = "w"; long wide = 1L << 40; double d = 0.5;
            t.Add("pairs " + (big + one) + word + one + (wide + one) + (d + one) + (one + d));
            uint u = 3; Step(ref u); int k = 0; Step(ref k); Step(ref k); t.Add("by address " + u + " " + k);
            """, members: """
            static void Step(ref int v) => v += 5;
            static void Step(ref uint v) => v -= 4;
            """, types: """
            public sealed class Box { public int X, Y; }
            public struct V { public int X, Y; }
            """),
        ["host calls through compiled invokers"] = CaseTable.Program("""
            var list = new List<int>(); int s = 0;
            for (int i = 0; i < 300; i++) { list.Add(i); s += Math.Abs(-i) % 7; if (list.Count > 100) list.Clear(); }
            t.Add(s + " " + list.Count + " " + list[list.Count - 1]);
            var sb = new StringBuilder(); for (int i = 0; i < 30; i++) { sb.Append(i % 10).Append(' '); if (sb.Length > 20) sb.Clear(); } t.Add("[" + sb + "] " + sb.Length);
            List<int> missing = null; try { missing.Add(1); } catch (NullReferenceException) { t.Add("null receiver"); }
            try { t.Add(Math.Abs(int.MinValue) + ""); } catch (OverflowException) { t.Add("overflow"); }
            byte a = 200, b = 100; t.Add(Math.Max(a, b) + " " + Math.Min((short)-3, (short)4) + " " + Math.Abs(-2.5f) + " " + Math.Round(2.5) + " " + char.ToUpper('q'));
            object o = 5; IComparable cmp = (IComparable)o; t.Add(cmp.CompareTo(3) + " " + o.GetHashCode() + " " + "abc".IndexOf('c') + " " + string.Concat("x", "y"));
            var own = new Mine(); t.Add(own.ToString() + " " + own.GetHashCode() + " " + own.Equals(own));
            System.IO.TextWriter w = new System.IO.StringWriter(); w.Write(5); w.Write('x'); ICollection<int> col = list; object lo = list; t.Add(w.ToString() + " " + col.Count + " " + lo.Equals(list) + " " + (lo.ToString().Length > 0));
            """, types: "public class Mine { public override string ToString() => \"mine\"; public override int GetHashCode() => 42; }"),
    };

    /// <summary>
    /// A row carries only a case's name and the optimize flag, in the order of the test's
    /// parameters, so the test list shows short names instead of whole programs. The flag matters
    /// because the compiler emits different instructions for the same source: unoptimised code
    /// stores more values in locals and branches more, so a shortcut that recognises an instruction
    /// pattern may apply in one form and not in the other. MemberData requires this member to be
    /// public and static.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// Failures can be checked by hand, since the added strings carry labels. In the delegate case
    /// both = twice + plus returns its last target's result, so both(5) is 6, and after both -=
    /// plus it is 10. There ofStruct was bound to a copy of s taken while N was 1, so ofStruct(3)
    /// is 4 although s.N is 100 by then. In the accumulator case the tuple's right side is read in
    /// full before any store: x, y, z = 1, 2, 3 becomes 5, 2, 3, and p, q = 4, 5 becomes 5, 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
