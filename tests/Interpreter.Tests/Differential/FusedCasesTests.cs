/*
 * Drives the interpreter's combined instructions through ordinary C# and compares the outcome with
 * native execution, then checks separately that faults inside them are reported at the right
 * source line. The table tests go from Cases through Rows to Runs_like_native, which gives one
 * program and one optimize setting to DifferentialRunner.AssertSame. The last test bypasses that
 * runner: it compiles a module itself, loads it with its symbols into an InterpreterDomain, and
 * provokes two faults from outside. The shape of the C# matters throughout, because a statement
 * rewritten into an equivalent form may compile to a different instruction sequence and stop
 * exercising the intended one.
 */
using Interpreter.Interop;

namespace Interpreter.Tests.Differential;

/// <summary>
/// The compiler's short sequences that the interpreter runs as one instruction (counters, compound
/// assignments, compare-and-branch, field and element read-modify-write), at their edges: wrap-around,
/// unsigned and small integers, NaN, aliasing pointers, and the values that make such an instruction fall
/// back to the plain ones (nulls, indices out of range, pointers of other kinds).
/// </summary>
public sealed class FusedCasesTests
{
    /// <summary>
    /// The arithmetic cases depend on unchecked evaluation. Counting five times from int.MaxValue -
    /// 2 passes int.MaxValue on the second step and int.MinValue on the third, and ten increments
    /// of a byte at 250 give 260 - 256 = 4. Shift counts of an int use their low five bits, so 37
    /// &lt;&lt; 33 is 37 &lt;&lt; 1 = 74 and 37 &gt;&gt; 34 is 37 &gt;&gt; 2 = 9. For NaN both nan
    /// &lt; 1.0 and nan &gt;= 1.0 are false while !(nan &lt; 1.0) is true, so a floating-point
    /// branch cannot be inverted by simply swapping the comparison.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["counters and constants wrap around"] = CaseTable.Program("""
            int i = int.MaxValue - 2; for (int k = 0; k < 5; k++) { i++; t.Add(i + ""); }
            int m = 1 << 30; t.Add((m * 7) + " " + (m + m + m) + " " + (m << 3) + " " + (m >> 31) + " " + (-m >> 2) + " " + (m ^ -1) + " " + (m | 5) + " " + (m & 0x70000000));
            int s = 37; t.Add((s << 33) + " " + (s >> 34) + " " + (s - int.MinValue) + " " + (s * -1));
            uint u = uint.MaxValue - 1; u++; t.Add(u + ""); u++; t.Add(u + ""); u += 5; t.Add(u + " " + (u == 5u) + " " + (u != 4u));
            byte b = 250; for (int k = 0; k < 10; k++) b++; t.Add(b + ""); short h = short.MaxValue; h++; t.Add(h + "");
            char c = 'a'; int code = c + 1; t.Add(code + " " + (c * 2));
            bool flag = true; int fi = flag ? 1 : 0; t.Add((fi & 1) + "");
            """),
        ["for loop steps and tests, long accumulators"] = CaseTable.Program("""
            int n = 0; for (int i = int.MaxValue - 3; i < int.MaxValue; i++) n++; t.Add(n + "");
            long s = 0; for (int i = -5; i < 7; i += 3) { s += i; s -= (i & 1); } t.Add(s + "");
            int j = 0, k = 10; for (int i = 0; j < k; i++) j += i; t.Add(j + "");
            int c = 0; for (int i = 0; i < 10; i++) { if (i == 3) i += 2; c += i; } t.Add(c + "");
            int z = 0; for (int i = 0; i < 0; i++) z++; for (int i = 5; i < 3; i++) z--; t.Add(z + "");
            long big = long.MaxValue - 1; int one = 1; big += one; big += one; t.Add(big + ""); long neg = 0; int m = int.MinValue; neg -= m; neg += m; neg += m; t.Add(neg + "");
            long acc = long.MaxValue - 40; int p = int.MinValue, q = -1; for (int i = 0; i < 4; i++) { acc += (i * 31) ^ (i >> 2); acc += p * q; acc += p & q; acc += p | i; acc += p - i; acc += p + q; } t.Add(acc + "");
            int limit = 3; int steps = 0; for (int i = 0; i < limit; i++) { limit = 5; steps++; } t.Add(steps + "");
            """),
        ["compare and branch on locals and constants"] = CaseTable.Program("""
            int[] xs = { int.MinValue, -1, 0, 1, 999, 1000, 1001, int.MaxValue };
            foreach (int x in xs) {
              string r = "";
              if (x > 1000) r += "gt "; if (x >= 1000) r += "ge "; if (x < 0) r += "lt0 "; if (x <= -1) r += "le "; if (x == 999) r += "eq "; if (x != 1) r += "ne ";
              int y = 1000; if (x < y) r += "lty "; if (x >= y) r += "gey "; if (x == y) r += "eqy "; if (x != y) r += "ney "; if (x > y) r += "gty "; if (x <= y) r += "ley ";
              if ((x & 15) == 0) r += "m16 "; if ((x & 1) != 0) r += "odd";
              t.Add(r);
            }
            uint ua = 3, ub = 4000000000; int cnt = 0; for (uint k = ua; k < ub && cnt < 3; k += 1000000000) cnt++; t.Add(cnt + " " + (ua < ub));
            long big = 5000000000; int n = 0; for (long k = 0; k < big; k += 1000000000) n++; t.Add(n + "");
            """),
        ["double locals with constants, NaN and infinities"] = CaseTable.Program("""
            double a = 1, b = 0.5, nan = double.NaN, inf = double.PositiveInfinity;
            for (int i = 0; i < 5; i++) { a = a * 1.5 + b; b = b * 0.25 - (i & 1); }
            t.Add(a.ToString("R") + " " + b.ToString("R"));
            double p = nan * 2.0, q = inf - 1.0, r = inf * 0.0, z = 1.0 / 0.0, w = a / 3.0;
            t.Add(p + " " + q + " " + r + " " + z + " " + w.ToString("R"));
            double acc = 0; for (int i = 0; i < 4; i++) { acc += i; acc -= 0.5; } t.Add(acc + "");
            t.Add((nan < 1.0) + " " + (nan >= 1.0) + " " + !(nan < 1.0) + " " + (p == p));
            float f = 0.1f; float g = f * 3f + f; t.Add(g.ToString("R"));
            float fn = float.NaN, fbig = float.MaxValue; float fz = fn * 2f; fbig *= 2f; float fs = fbig - 1f; float fd = f / 0f; float fq = f / 3f; float fm = fq - f; fm = fm * fq; t.Add(fz + " " + fbig + " " + fs + " " + fd + " " + fq.ToString("R") + " " + fm.ToString("R"));
            float facc = 0; for (int i = 0; i < 10; i++) { facc += i * 0.1f; facc *= 1.01f; facc -= f / 3f; float q2 = i; facc += q2; } double wide = facc; t.Add(facc.ToString("R") + " " + wide.ToString("R") + " " + (float)(wide * 1e-3));
            long l = 1L << 40; long m = l * 3 + l; long d = m - l * 5; t.Add(m + " " + d);
            int ii = 7; double mix = ii; mix = mix * 0.5 + ii; t.Add(mix + "");
            """),
        ["field read-modify-write"] = CaseTable.Program("""
            var p = new P { Vx = 3, Vy = -2 };
            for (int i = 0; i < 5; i++) { p.X += p.Vx; p.Y += p.Vy; p.Count++; p.Count -= 3; p.X += i; if (p.X > 20) p.Vx = -1; }
            t.Add(p.X + " " + p.Y + " " + p.Count + " " + p.Vx);
            p.X = int.MaxValue; p.X += p.Vy; p.X += 5; p.U = uint.MaxValue; p.U += 2; t.Add(p.X + " " + p.U);
            var alias = p; alias.Y += alias.Vy; t.Add(p.Y + "");
            var s = new S { A = 4 }; s.A += 3; S copy = s; copy.A++; t.Add(s.A + " " + copy.A + " " + s.Sum() + " " + s.Twice());
            P none = null;
            try { none.X += 1; t.Add("no fault"); } catch (NullReferenceException) { t.Add("null caught"); }
            try { none.X += none.Vx; } catch (NullReferenceException) { t.Add("null caught again"); }
            var q = new P(); q.X += 2; t.Add(q.X + "");
            """,
            types: """
            public sealed class P { public int X, Y, Vx, Vy, Count; public uint U; }
            public struct S { public int A, B; public int Sum() => A + B; public int Twice() { B += A; return B; } }
            """),
        ["element read-modify-write"] = CaseTable.Program("""
            var a = new int[8]; for (int i = 0; i < 20; i++) { a[i & 7] += i; a[i & 3] -= 1; a[(i + 1) & 7]++; }
            t.Add(string.Join(",", a));
            var cells = new C[4]; for (int i = 0; i < 10; i++) { cells[i & 3].X++; cells[i & 3].Y += i; cells[i & 1].X -= 2; }
            t.Add(cells[0].X + " " + cells[1].X + " " + cells[2].Y + " " + cells[3].Y);
            var copy = cells[2]; copy.X += 100; t.Add(cells[2].X + " " + copy.X);
            a[0] = int.MaxValue; a[0] += 1; t.Add(a[0] + "");
            uint[] us = { uint.MaxValue, 1 }; us[0] += 2; int z = 1; us[z] += 3; us[z & 1] -= 1; t.Add(us[0] + " " + us[1]);
            try { a[8] += 1; t.Add("no fault"); } catch (IndexOutOfRangeException) { t.Add("range caught"); }
            try { int k = -1; a[k]++; } catch (IndexOutOfRangeException) { t.Add("negative caught"); }
            int[] none = null; try { none[0] += 1; } catch (NullReferenceException) { t.Add("null caught"); }
            try { cells[4].X++; } catch (IndexOutOfRangeException) { t.Add("cells range caught"); }
            for (int i = 0; i < 3; i++) a[i] += i; t.Add(a[1] + " " + a[2]);
            """,
            types: "public struct C { public int X, Y; }"),
        ["pointer read-modify-write and aliasing"] = CaseTable.Program("""
            int s = 0; for (int i = 0; i < 5; i++) { Bump(ref s); Add(ref s, i); } t.Add(s + "");
            var a = new int[3]; Bump(ref a[1]); Add(ref a[1], 10); Bump(ref a[1]); t.Add(a[1] + "");
            var h = new Holder(); Bump(ref h.V); Add(ref h.V, 4); t.Add(h.V + "");
            int x = 1; Twice(ref x, ref x); t.Add(x + "");
            int m = int.MaxValue; Bump(ref m); t.Add(m + "");
            Bump(ref s); t.Add(s + "");
            """,
            members: """
            static void Bump(ref int v) { v++; }
            static void Add(ref int v, int d) { v += d; }
            static void Twice(ref int a, ref int b) { a += 1; b += a; }
            """,
            types: "public sealed class Holder { public int V; }"),
        ["frameless pointer updates on every kind of cell"] = CaseTable.Program("""
            int s = int.MaxValue - 1; Bump(ref s); Bump(ref s); Down(ref s); Add(ref s, -3); t.Add(s + "");
            uint u = uint.MaxValue; UBump(ref u); UAdd(ref u, 7u); t.Add(u + "");
            var a = new int[4]; Bump(ref a[3]); Add(ref a[0], int.MinValue); Add(ref a[0], -1); t.Add(string.Join(",", a));
            var cells = new C[2]; Bump(ref cells[1].X); Add(ref cells[1].Y, 9); t.Add(cells[1].X + " " + cells[1].Y);
            C local = default; Bump(ref local.X); C copy = local; Bump(ref copy.X); t.Add(local.X + " " + copy.X);
            var h = new Holder(); Bump(ref h.V); Add(ref h.V, h.V); t.Add(h.V + "");
            Bump(ref Shared); Add(ref Shared, 40); t.Add(Shared + "");
            Pass(ref s); t.Add(s + "");
            int x = 0, y = 100, z = int.MaxValue; uint w = uint.MaxValue - 2;
            for (int i = 0; i < 6; i++) { Bump(ref x); Down(ref y); Bump(ref (i & 1) == 0 ? ref x : ref y); Bump(ref z); UBump(ref w); } t.Add(x + " " + y + " " + z + " " + w);
            byte b = 255; ByteBump(ref b); long l = long.MaxValue; LongBump(ref l); t.Add(b + " " + l);
            Holder none = null;
            try { Bump(ref none.V); t.Add("no fault"); } catch (NullReferenceException) { t.Add("null caught"); }
            int[] nothing = null;
            try { Bump(ref nothing[0]); t.Add("no fault"); } catch (NullReferenceException) { t.Add("null array caught"); }
            try { Bump(ref a[4]); t.Add("no fault"); } catch (IndexOutOfRangeException) { t.Add("range caught"); }
            """,
            members: """
            static int Shared = 2;
            static void Bump(ref int v) { v++; }
            static void Down(ref int v) { v -= 2; }
            static void Add(ref int v, int d) { v += d; }
            static void UBump(ref uint v) { v++; }
            static void UAdd(ref uint v, uint d) { v += d; }
            static void ByteBump(ref byte v) { v++; }
            static void LongBump(ref long v) { v++; }
            static void Pass(ref int v) { Bump(ref v); Add(ref v, 2); }
            """,
            types: """
            public sealed class Holder { public int V; }
            public struct C { public int X, Y; }
            """),
        ["negation, remainder and reference element loads inside fast loops"] = CaseTable.Program("""
            int s = 0; for (int i = -20; i < 20; i++) { s += (-i) % 7; s ^= i % -3; s += -(i * 3) % 5; s += i / 3 - (-i) / -4; } t.Add(s + "");
            uint us = 7; for (uint k = 1; k < 5; k++) us += (us % k) + (us / k); t.Add(us + "");
            int min = int.MinValue, zero = 0, minusOne = -1; t.Add((-min) + " " + (min % 3) + " " + (-(-min)));
            for (int i = 0; i < 2; i++) { try { t.Add((i % zero) + ""); } catch (DivideByZeroException) { t.Add("zero caught " + i); } }
            for (int i = 0; i < 2; i++) { try { t.Add(((min + i) % minusOne) + ""); } catch (OverflowException) { t.Add("overflow caught " + i); } }
            long l = long.MinValue + 5; l = -l; t.Add((l % 4) + " " + (-l)); double d = 2.5; d = -d; t.Add((d % 2.0) + "");
            var shapes = new Shape[] { new Shape { N = 3 }, null, new Shape { N = 5 } };
            int total = 0, nulls = 0; for (int i = 0; i < 9; i++) { Shape sh = shapes[i % 3]; if (sh == null) nulls++; else total += sh.N; } t.Add(total + " " + nulls);
            string[] words = { "ab", "cde" }; object[] asObjects = words; int len = 0; for (int i = 0; i < 4; i++) len += ((string)asObjects[i & 1]).Length; t.Add(len + "");
            var vals = new V[2]; vals[1].N = 4; for (int i = 0; i < 2; i++) { V v = vals[i]; v.N++; total += v.N; } t.Add(vals[1].N + " " + total);
            try { for (int i = 0; i < 5; i++) total += shapes[i].N; } catch (NullReferenceException) { t.Add("null element caught " + total); }
            try { for (int i = 2; i < 5; i++) total += shapes[i].N; } catch (IndexOutOfRangeException) { t.Add("range caught " + total); }
            Shape[] none = null; try { for (int i = 0; i < 2; i++) total += none[i].N; } catch (NullReferenceException) { t.Add("null array caught"); }
            """,
            types: """
            public sealed class Shape { public int N; }
            public struct V { public int N; }
            """),
        ["small recursive methods: arguments and locals offset for the call, compares with constants"] = CaseTable.Program("""
            t.Add(Fib(15) + " " + Down(int.MinValue + 3, 3) + " " + Up(int.MaxValue - 1, 3) + " " + LFib(12) + " " + Grow(1));
            t.Add(Edge(1) + " " + Edge(2) + " " + Edge(3) + " " + Edge(-5) + " " + Edge(41) + " " + Edge(int.MinValue));
            try { t.Add(Thrower(3) + ""); } catch (InvalidOperationException e) { t.Add(e.Message); }
            object o = null; try { t.Add(Fails(2, o) + ""); } catch (NullReferenceException) { t.Add("null caught"); }
            """,
            members: """
            static int Fib(int k) => k < 2 ? k : Fib(k - 1) + Fib(k - 2);
            static int Down(int k, int n) => n <= 0 ? k : Down(k - 2, n - 1);
            static int Up(int k, int n) => n > 0 ? Up(k + 1, n - 1) : k;
            static long LFib(long k) => k < 2 ? k : LFib(k - 1) + LFib(k - 2);
            static int Grow(int n) { int m = n * 3; return m >= 100 ? m : Grow(m + 1); }
            static int Edge(int k) { if (k <= 1) return -1; if (k > 2) return 1 + Edge(k - 2); return 0; }
            static int Thrower(int k) => k >= 0 ? Thrower(k - 1) + 1 : throw new InvalidOperationException("bottom " + k);
            static int Fails(int k, object o) => k < 1 ? o.GetHashCode() : Fails(k - 1, o) + 1;
            """),
    };

    /// <summary>
    /// Pairs the names in Cases with values for the optimize parameter. The flag belongs in the row
    /// because compiling with and without optimisation can give different instruction sequences for
    /// the same statement, so a combined instruction may be reached in one build and not in the
    /// other. A new entry in Cases is meant to be picked up from here, without a test method of its
    /// own.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// Several programs give a different number if an operand is read at the wrong time or with the
    /// wrong sign. Twice(ref x, ref x) with x = 1 stores 2 through a, then adds a to b, which is
    /// the same cell, giving 4; a value of b loaded before the first store would give 3. The loop
    /// that raises limit from 3 to 5 takes 5 steps, because the bound is read again at each test.
    /// The uint loop up to 4000000000 counts to 3, whereas a signed comparison would see a negative
    /// bound and never enter it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);

    /// <summary>A fault inside a fused sequence reports the line of the statement that faulted.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fault_in_a_fused_sequence_names_its_line(bool optimize)
    {
        // The layout of this literal is part of the test. The two statements that fault stand on
        // its fourth and seventh lines, and the assertions expect 5 and 8, so CaseTable.Usings has
        // to push the text down by exactly one line. Adding or joining a line here, or changing
        // the line count of Usings, means changing the expected numbers. Each faulting statement
        // is kept off the line of its loop header, so a report that blamed the header would say 4
        // or 7 and fail.
        string source = CaseTable.Usings + """
            public sealed class P { public int X, Vx; }
            public static class Program {
              public static int Fields(P p, int n) { int s = 0; for (int i = 0; i < n; i++) { s += i;
                p.X += p.Vx; }
                return s; }
              public static int Elements(int[] a, int n) { for (int i = 0; i < n; i++) {
                a[i] += i; }
                return a.Length; }
            }
            """;
        (byte[] image, byte[] pdb) = ModuleCompiler.Compile(source, optimize);
        // One domain serves both calls below, so the second also shows that the domain can still
        // run module code after an exception has left it.
        var domain = new InterpreterDomain();
        // The PDB is loaded together with the image because it holds the mapping from instructions
        // to source lines. Both must come from the same compilation, or the offsets would not
        // match the code being run.
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(pdb));

        // The last two arguments are those of Fields: p is null and n is 3. The loop is therefore
        // entered, s += i succeeds, and p.X += p.Vx faults in the first pass. With n at 0 the
        // method would return without touching p. Assert.Throws accepts the exact type alone, so
        // the exception has to leave Invoke as itself and not inside a wrapper such as
        // TargetInvocationException.
        var nullFault = Assert.Throws<NullReferenceException>(() => domain.Invoke("Program", "Fields", null, null, 3));
        // The module's own trace travels in the exception's Data dictionary under this key. Data
        // returns null for a key that is absent, and the null-forgiving operator merely quiets the
        // compiler, so a missing trace makes Assert.Contains fail rather than pass unnoticed.
        Assert.Contains("line 5", (string)nullFault.Data["ModuleStackTrace"]!);
        // The array has two elements and n is 3, so a[0] and a[1] are updated normally and the
        // fault comes at i = 2. The combined instruction has thus already succeeded twice in this
        // call before it meets an index out of range, which differs from the null case above,
        // where the first execution faults.
        var rangeFault = Assert.Throws<IndexOutOfRangeException>(() => domain.Invoke("Program", "Elements", null, new int[2], 3));
        Assert.Contains("line 8", (string)rangeFault.Data["ModuleStackTrace"]!);
    }
}
