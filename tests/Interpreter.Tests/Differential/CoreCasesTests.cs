/*
 * Checks how the interpreter handles everyday C# by running short statement bodies natively and
 * interpreted and requiring equal traces. The bodies sit in a dictionary keyed by name; Rows
 * yields each key once per compile setting, and the theory looks the body up again and hands it to
 * DifferentialRunner.AssertSame. No expected values are written down, because the native run
 * supplies them, so a body only has to be deterministic and append what it observes to t. Where
 * later statements must still run after a fault, the body catches it and traces the message or a
 * marker such as "ovf3".
 */
namespace Interpreter.Tests.Differential;

/// <summary>Numbers, conversions, comparisons, branches and switches.</summary>
public sealed class CoreCasesTests
{
    /// <summary>
    /// Operands mostly sit in locals, because the C# compiler folds constant expressions and would
    /// leave the interpreter no operation to perform. Keep the names unique: with this indexer
    /// initialiser a repeated key replaces the earlier body without an error. Some results to check
    /// against: a &lt;&lt; 33 gives 14, as an int shift uses only the low five bits of its count;
    /// "branches and loops" starts with "2700 5"; in "integer switch" the value 6 jumps to case 0
    /// and traces "zero"; the ovf4 statement does not throw and traces "2555000000000", while ovf5
    /// throws because 205 does not fit an sbyte.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["int arithmetic"] = CaseTable.Program("""
            int a = 7, b = -3; t.Add((a + b) + " " + (a - b) + " " + (a * b) + " " + (a / b) + " " + (a % b) + " " + (a & b) + " " + (a | b) + " " + (a ^ b) + " " + (~a) + " " + (-a));
            t.Add((a << 3) + " " + (b >> 1) + " " + ((uint)b >> 1) + " " + (a << 33) + " " + (int.MaxValue + a));
            uint u = 4000000000u; t.Add((u / 3) + " " + (u % 7) + " " + (u > 5u) + " " + ((int)u));
            """),
        ["long and unsigned"] = CaseTable.Program("""
            long x = long.MaxValue - 5; ulong y = ulong.MaxValue; t.Add((x + 10) + " " + (y / 3) + " " + (y % 10) + " " + (y >> 60) + " " + (x >> 62) + " " + (-x));
            long m = 1L << 40; t.Add((m * 3) + " " + (m / -7) + " " + (m % 9) + " " + (y > 1UL) + " " + ((long)y));
            """),
        ["floats"] = CaseTable.Program("""
            float f = 0.1f, g = 0.2f; double d = 0.1, e = 0.2; t.Add((f + g).ToString("R") + " " + (f * g + f).ToString("R") + " " + (d + e).ToString("R") + " " + (d / 0) + " " + (0.0 / 0.0));
            t.Add((f / 3f).ToString("R") + " " + (5.5 % 2) + " " + (-f) + " " + (float.MaxValue * 2) + " " + Math.Sqrt(2).ToString("R") + " " + (f < g) + " " + (double.NaN < 1) + " " + (double.NaN != double.NaN));
            """),
        ["conversions"] = CaseTable.Program("""
            double d = 1e10; float f = -3.7f; long l = -1; int i = 300;
            t.Add((int)d + " " + (long)d + " " + (byte)i + " " + (sbyte)i + " " + unchecked((short)(i * 300)) + " " + (ushort)l + " " + (uint)l + " " + (ulong)l + " " + (char)(i - 235));
            t.Add((int)f + " " + (uint)3.9 + " " + (float)d + " " + (double)f + " " + (float)l + " " + (double)ulong.MaxValue + " " + (float)uint.MaxValue + " " + (int)(d * double.NaN));
            t.Add((long)(ulong)l + " " + (ulong)(uint)i + " " + (decimal)i + " " + (int)(decimal)3.99m);
            """),
        ["checked conversions"] = CaseTable.Program("""
            long big = 5000000000; int i = -1; double d = 3e9;
            try { t.Add("" + checked((int)big)); } catch (OverflowException ex) { t.Add("ovf1 " + ex.Message); }
            try { t.Add("" + checked((uint)i)); } catch (OverflowException ex) { t.Add("ovf2 " + ex.Message); }
            try { t.Add("" + checked((int)d)); } catch (OverflowException) { t.Add("ovf3"); }
            try { t.Add("" + checked((byte)255) + checked((ulong)big)); } catch (OverflowException) { t.Add("ovf4"); }
            try { uint u = 5; t.Add("" + checked((int)u) + checked((sbyte)(u + 200))); } catch (OverflowException) { t.Add("ovf5"); }
            try { int m = int.MaxValue; t.Add("" + checked(m + 1)); } catch (OverflowException) { t.Add("ovf6"); }
            try { uint z = 0; t.Add("" + checked(z - 1)); } catch (OverflowException) { t.Add("ovf7"); }
            try { long q = long.MaxValue; t.Add("" + checked(q * 2)); } catch (OverflowException) { t.Add("ovf8"); }
            """),
        ["division faults"] = CaseTable.Program("""
            int zero = 0, min = int.MinValue, minus = -1;
            try { t.Add("" + (5 / zero)); } catch (DivideByZeroException ex) { t.Add(ex.Message); }
            try { t.Add("" + (min / minus)); } catch (OverflowException ex) { t.Add(ex.Message); }
            try { t.Add("" + (5L % zero)); } catch (DivideByZeroException) { t.Add("rem"); }
            """),
        ["branches and loops"] = CaseTable.Program("""
            int sum = 0; for (int i = 0; i < 100; i++) { if (i % 3 == 0) continue; if (i > 90) break; sum += i; }
            int j = 10; while (j > 0) j -= 3; do { j++; } while (j < 5);
            t.Add(sum + " " + j); bool a = sum > 5 && j < 100 || false; t.Add(a ? "yes" : "no");
            uint ua = 3, ub = 4000000000; t.Add((ua < ub) + " " + (ua >= ub)); double n = double.NaN; t.Add((n >= 0 ? "ge" : "not ge") + (!(n < 0) ? " notlt" : ""));
            """),
        ["integer switch"] = CaseTable.Program("""
            for (int i = -1; i < 8; i++) { switch (i) { case 0: t.Add("zero"); break; case 1: case 2: t.Add("small"); break; case 5: t.Add("five"); break; case 6: goto case 0; default: t.Add("other " + i); break; } }
            long big = 1000; switch (big) { case 10: t.Add("a"); break; case 1000: t.Add("b"); break; }
            """),
        ["string switch"] = CaseTable.Program("""
            string[] words = { "alpha", "beta", "gamma", "delta", "epsilon", "zeta", "eta", "theta", null, "" };
            foreach (var w in words) { switch (w) { case "alpha": t.Add("1"); break; case "beta": t.Add("2"); break; case "gamma": t.Add("3"); break; case "delta": t.Add("4"); break; case "epsilon": t.Add("5"); break; case "zeta": t.Add("6"); break; case "eta": t.Add("7"); break; case null: t.Add("null"); break; default: t.Add("?" + w); break; } }
            """),
        ["pattern switch"] = CaseTable.Program("""
            object[] xs = { 1, "s", 2.5, null, 'c', 7L, new int[] { 1 } };
            foreach (var x in xs) { string r = x switch { int i when i > 0 => "pos int", string s => "str " + s, double d => "dbl " + d, null => "null", char c => "chr", long l => "long " + l, _ => "other" }; t.Add(r); }
            int n = 42; t.Add(n is > 40 and < 50 ? "in" : "out");
            """),
        ["strings and chars"] = CaseTable.Program("""
            var sb = new StringBuilder(); for (char c = 'a'; c < 'f'; c++) sb.Append(c).Append((int)c);
            t.Add(sb.ToString()); string s = "Hello"; t.Add(s.Length + s.ToUpperInvariant() + s[1] + s.Substring(2) + string.Join(",", s.Split('l')) + $"{s}-{s.Length:D3}-{1.5:F2}");
            char q = 'q'; string w = "w"; t.Add(q + w + q + "-" + 'x' + w + 'y' + "|" + w + q + w + q); string e = null; t.Add(q + e + q);
            t.Add(string.Format("{0} {1} {2}", 1, "two", 3.0) + " " + ("a" == "a") + " " + string.Concat("x", "y", "z", "w", "v"));
            """),
        ["host call shapes"] = CaseTable.Program("""
            byte b1 = 200, b2 = 100; short sh = -5; ushort us = 65000; char c = '7'; sbyte sb = -100; uint ui = 4000000000; ulong ul = ulong.MaxValue; float fl = 2.5f;
            t.Add(Math.Max(b1, b2) + " " + Math.Abs(sh) + " " + Math.Min(us, (ushort)7) + " " + char.IsDigit(c) + " " + char.ToUpperInvariant('q') + " " + Math.Sign(sb) + " " + Math.Max(ui, 5u) + " " + Math.Min(ul, ulong.MaxValue - 1));
            t.Add(MathF.Sqrt(fl).ToString("R") + " " + Math.Round(2.567, 2) + " " + "hello".IndexOf('l') + " " + "a,b".Contains(',') + " " + Convert.ToBoolean(1) + " " + BitConverter.IsLittleEndian + " " + string.IsNullOrEmpty(null));
            IList<int> il = new List<int> { 1, 2 }; ICollection<int> ic = il; object boxed = 42; t.Add(il.Count + " " + ic.Contains(2) + " " + boxed.ToString() + " " + boxed.Equals(42) + " " + new StringBuilder("sb").ToString() + " " + ((object)"s").GetHashCode().Equals("s".GetHashCode()));
            t.Add(TimeSpan.FromSeconds(90).TotalMinutes + " " + new DateTime(2020, 1, 2).AddDays(30).DayOfYear + " " + Environment.NewLine.Length + " " + Math.Clamp(15, 0, 10) + " " + double.IsNaN(0.0 / 0.0));
            """),
        ["arrays"] = CaseTable.Program("""
            int[] a = { 5, 3, 9, 1 }; Array.Sort(a); t.Add(string.Join(",", a) + " " + a.Length);
            var m = new int[3, 4]; m[1, 2] = 7; m[2, 3] += 2; t.Add(m[1, 2] + " " + m[2, 3] + " " + m.Length + " " + m.GetLength(1));
            var jag = new int[2][]; jag[0] = new int[] { 1, 2 }; jag[1] = new int[3]; jag[1][2] = 4; t.Add(jag[0][1] + jag[1][2] + "");
            byte[] bs = { 1, 2, 255 }; bs[0] += 10; t.Add(bs[0] + " " + bs[2]); long[] ls = new long[2]; ls[1] = -5; t.Add("" + ls[1]);
            double[] ds = { 1.5, 2.5 }; ds[0] *= 2; t.Add(ds[0] + ds[1] + ""); string[] ss = new string[2]; ss[1] = "x"; t.Add((ss[0] ?? "null") + ss[1]);
            char[] cs = "hello".ToCharArray(); cs[0] = 'j'; t.Add(new string(cs)); bool[] flags = new bool[3]; flags[1] = true; t.Add(flags[1] + " " + flags[0]);
            try { t.Add("" + a[10]); } catch (IndexOutOfRangeException ex) { t.Add(ex.Message); }
            object[] objs = new string[1]; try { objs[0] = 1; } catch (ArrayTypeMismatchException) { t.Add("mismatch"); }
            var big = new short[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }; t.Add(big.Sum(x => x) + "");
            """),
        ["nullable values"] = CaseTable.Program("""
            int? a = 5, b = null; t.Add((a + 1) + " " + (b + 1 == null) + " " + a.HasValue + " " + b.GetValueOrDefault(9) + " " + (a ?? 0) + " " + (b ?? 3));
            object boxed = a; object boxedNull = b; t.Add((boxed is int) + " " + (boxedNull == null) + " " + (int)boxed);
            int? c = (int?)boxed; t.Add(c.Value + ""); try { t.Add(b.Value + ""); } catch (InvalidOperationException ex) { t.Add(ex.Message); }
            double? d = 2.5; d *= 2; t.Add(d + " " + (d > 4));
            """),
    };

    /// <summary>
    /// Gives 28 rows for the 14 bodies above, pairing each name with false and then true, as in
    /// ("int arithmetic", false) and ("int arithmetic", true). Both settings matter because the C#
    /// compiler emits different IL for Debug and Release, for instance around branches and
    /// temporary locals, and the interpreter has to cope with both shapes. Only the name travels in
    /// the row, so test names stay short and the source stays in Cases. The property must remain
    /// public and static for MemberData to find it. It builds its table from Cases on each read, so
    /// a new body needs no registration here.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// Looks the body up by the name in the row, so a name that is not a key throws
    /// KeyNotFoundException before anything is compiled. A case passes when both runs append the
    /// same strings in the same order; one differing entry fails the whole case, and the message
    /// prints both traces. A body must append at least one entry, because AssertSame rejects an
    /// empty native trace. An exception that leaves a body is compared too, as the last entry with
    /// its type and message, but the statements after it then go untested in both runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
