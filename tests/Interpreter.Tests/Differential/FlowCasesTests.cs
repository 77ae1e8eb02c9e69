/*
 * Checks that control flow which leaves the straight line behaves the same interpreted as native:
 * throws, filters, finally blocks, delegates, iterators and awaits. Cases maps a readable name to
 * a whole program built by CaseTable.Program, and Rows turns that table into pairs of name and
 * optimize flag. xUnit feeds the pairs to Runs_like_native, which looks the source up again and
 * passes it to DifferentialRunner.AssertSame. The programs log with t.Add at each point of
 * interest, so the order of steps is tested as well as the values. Two cases let an exception
 * escape the body on purpose, which makes an uncaught throw one of the tested outcomes.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Exceptions and handlers, delegates and closures, iterators and asynchronous methods.</summary>
public sealed class FlowCasesTests
{
    /// <summary>
    /// The first argument is a method body that uses t without declaring it, so that name must be
    /// in scope where CaseTable.Program places the body. Code in members is called unqualified from
    /// the body and so shares its class, while types stands outside: TaskExt has an extension
    /// method, which C# accepts only in a top-level static class. The filter case pins two-pass
    /// handling: for code 1 the log reads "filter 1", "finally 1", "general code 1", because
    /// filters run before the inner finally. Unwinding first would swap the first two entries. The
    /// index initialiser overwrites silently, so a reused name drops the earlier case.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["try catch finally order"] = CaseTable.Program("""
            try { t.Add("try"); Thrower(1); t.Add("not reached"); } catch (InvalidOperationException e) { t.Add("catch " + e.Message); } finally { t.Add("finally"); }
            try { try { Thrower(2); } finally { t.Add("inner finally"); } } catch (ArgumentException e) { t.Add("outer " + e.GetType().Name + " " + e.Message); }
            for (int i = 0; i < 3; i++) { try { if (i == 1) continue; t.Add("body " + i); } finally { t.Add("fin " + i); } }
            t.Add(ReturnInFinally() + " " + Nested());
            """, members: """
            static void Thrower(int k) { if (k == 1) throw new InvalidOperationException("bad op"); throw new ArgumentException("bad arg"); }
            static int ReturnInFinally() { int x = 1; try { return x; } finally { x = 5; } }
            static string Nested() { var s = ""; try { try { throw new Exception("e1"); } catch (Exception e) { s += e.Message; throw new Exception("e2"); } finally { s += "f1"; } } catch (Exception e) { s += e.Message; } return s; }
            """),
        ["filters and rethrow"] = CaseTable.Program("""
            foreach (var code in new[] { 1, 2, 3 }) {
              try { try { throw new CodeException(code); } finally { t.Add("finally " + code); } }
              catch (CodeException e) when (Log(t, "filter " + e.Code) && e.Code == 2) { t.Add("caught two"); }
              catch (CodeException e) when (e.Code == 3) { t.Add("caught three"); }
              catch (Exception e) { t.Add("general " + e.Message); }
            }
            try { try { throw new CodeException(7); } catch (CodeException) { t.Add("rethrowing"); throw; } } catch (CodeException e) { t.Add("outer " + e.Code + " " + e.Message); }
            try { try { throw new CodeException(8); } catch (CodeException e) when (e.Code > 100) { t.Add("no"); } } catch (Exception e) { t.Add(e.GetType().Name + " " + (e is CodeException)); }
            """, members: "static bool Log(List<string> t, string s) { t.Add(s); return true; }",
            types: "public class CodeException : Exception { public int Code; public CodeException(int c) : base(\"code \" + c) { Code = c; } }"),
        ["host exceptions caught by type"] = CaseTable.Program("""
            try { object o = null; o.ToString(); } catch (NullReferenceException e) { t.Add("npe " + e.Message); }
            try { var l = new List<int>(); var x = l[3]; } catch (ArgumentOutOfRangeException e) { t.Add("range " + e.GetType().Name); }
            try { int.Parse("zz"); } catch (FormatException e) { t.Add(e.Message); }
            try { var d = new Dictionary<string, int>(); var x = d["missing"]; } catch (KeyNotFoundException e) { t.Add(e.Message); }
            try { object s = "str"; var i = (int)s; } catch (InvalidCastException e) { t.Add(e.Message); }
            try { object l = new List<int>(); var d = (Dictionary<string, int>)l; } catch (InvalidCastException e) { t.Add(e.Message); }
            try { Deep(0); } catch (Exception e) { t.Add("deep " + e.Message); }
            """, members: "static int Deep(int n) { if (n == 50) throw new Exception(\"bottom\"); return Deep(n + 1) + 1; }"),
        ["exceptions through host frames"] = CaseTable.Program("""
            var list = new List<int> { 3, 1, 2 };
            try { list.Sort((a, b) => throw new MyError("in comparer")); } catch (InvalidOperationException e) { t.Add(e.GetType().Name + " / " + e.InnerException.GetType().Name + " " + e.InnerException.Message); }
            try { list.ForEach(x => { if (x == 1) throw new MyError("in action " + x); t.Add("saw " + x); }); } catch (MyError e) { t.Add("caught " + e.Message); }
            try { var r = list.Select(x => 10 / (x - 1)).ToList(); } catch (DivideByZeroException e) { t.Add(e.Message); }
            Func<string> f = new Shape2().ToString; Func<string> g = ((object)new Shape2()).ToString; t.Add(f() + " " + g());
            """, types: "public class MyError : Exception { public MyError(string m) : base(m) { } }\npublic class Shape2 { public override string ToString() => \"shape2\"; }"),
        ["uncaught module exception"] = CaseTable.Program("""t.Add("before"); throw new MyError("it broke");""", types: "public class MyError : Exception { public MyError(string m) : base(m) { } }"),
        ["exception without message"] = CaseTable.Program("""try { throw new Quiet(); } catch (Exception e) { t.Add(e.Message); } t.Add(new Quiet().Message);""", types: "public class Quiet : Exception { }"),
        ["uncaught host exception"] = CaseTable.Program("""t.Add("before"); throw new InvalidOperationException("host broke");"""),
        ["exception in static initialiser"] = CaseTable.Program("""
            try { t.Add(Broken.Value + ""); } catch (TypeInitializationException e) { t.Add(e.Message + " / " + e.InnerException.Message); }
            try { t.Add(Broken.Value + ""); } catch (TypeInitializationException e) { t.Add("again " + e.InnerException.GetType().Name); }
            """, types: "public static class Broken { public static int Value; static Broken() { Value = 1; throw new InvalidOperationException(\"init failed\"); } }"),
        ["delegates and closures"] = CaseTable.Program("""
            int counter = 0; Action inc = () => counter++; inc(); inc(); t.Add(counter + "");
            Func<int, int> sq = x => x * x; Func<int, int, int> add = (a, b) => a + b; t.Add(sq(7) + " " + add(2, 3) + " " + Apply(sq, 4));
            var fs = new List<Func<int>>(); for (int i = 0; i < 3; i++) { int j = i; fs.Add(() => j * 10); } t.Add(string.Join(",", fs.Select(f => f())));
            Action<string> log = s => t.Add("log " + s); log += s => t.Add("second " + s); log("x");
            Func<string> bound = new Greeter("hi").Greet; t.Add(bound()); Comparison<int> cmp = (a, b) => b.CompareTo(a); var list = new List<int> { 1, 3, 2 }; list.Sort(cmp); t.Add(string.Join(",", list));
            Predicate<int> even = IsEven; t.Add(list.FindAll(even).Count + " " + list.ConvertAll(x => "n" + x)[0]);
            MyHandler h = Twice; h += Twice; int total = 0; h(ref total); t.Add(total + ""); h -= Twice; total = 0; h(ref total); t.Add(total + "");
            Func<int, int> f1 = Square, f2 = Square; t.Add((f1 == f2) + " " + f1.Equals(f2));
            """, members: """
            public delegate void MyHandler(ref int x);
            static int Apply(Func<int, int> f, int v) => f(v) + 1;
            static bool IsEven(int x) => x % 2 == 0;
            static int Square(int x) => x * x;
            static void Twice(ref int x) => x += 2;
            public class Greeter { private readonly string word; public Greeter(string w) { word = w; } public string Greet() => word + "!"; }
            """),
        ["linq"] = CaseTable.Program("""
            var xs = Enumerable.Range(1, 10).ToList(); t.Add(string.Join(",", xs.Where(x => x % 2 == 0).Select(x => x * x)));
            t.Add(xs.Sum() + " " + xs.Max() + " " + xs.Average() + " " + xs.Any(x => x > 9) + " " + xs.First(x => x > 4) + " " + xs.Count(x => x < 3));
            var words = new[] { "pear", "apple", "fig" }; t.Add(string.Join(",", words.OrderBy(w => w.Length)) + " " + string.Join(",", words.OrderByDescending(w => w)));
            var groups = words.GroupBy(w => w.Length > 3).Select(g => g.Key + ":" + g.Count()); t.Add(string.Join(",", groups));
            var d = words.ToDictionary(w => w, w => w.Length); t.Add(d["apple"] + "");
            """),
        ["iterators"] = CaseTable.Program("""
            foreach (var x in Count(3)) t.Add("got " + x);
            t.Add(string.Join(",", Count(4))); var e = Count(2).GetEnumerator(); e.MoveNext(); t.Add("first " + e.Current); e.Dispose();
            t.Add(string.Join(",", Evens().Take(4))); t.Add(Count(5).Sum() + " " + Count(3).Last());
            foreach (var s in Lines()) t.Add(s);
            """, members: """
            static IEnumerable<int> Count(int n) { try { for (int i = 0; i < n; i++) yield return i; } finally { Trace.Add("iter done"); } }
            static IEnumerable<int> Evens() { int i = 0; while (true) { yield return i; i += 2; } }
            static IEnumerable<string> Lines() { yield return "a"; yield return "b"; yield break; }
            static List<string> Trace = new List<string>();
            """),
        ["async methods"] = CaseTable.Program("""
            var tcs = new System.Threading.Tasks.TaskCompletionSource<int>(); var task = Compute(tcs.Task, t); t.Add("started " + task.IsCompleted);
            tcs.SetResult(20); t.Add("done " + task.IsCompleted + " " + task.Result);
            var v = ValueAsync(t); t.Add("value " + v.IsCompleted + " " + v.Result); var f = Fails(); t.Add("faulted " + f.IsFaulted + " " + f.Exception.InnerException.Message);
            """, members: """
            static async System.Threading.Tasks.Task<int> Compute(System.Threading.Tasks.Task<int> input, List<string> t) { t.Add("before await"); int x = await input; t.Add("after await " + x); await System.Threading.Tasks.Task.CompletedTask; return x * 2 + await Plain(); }
            static async System.Threading.Tasks.Task<int> Plain() { await System.Threading.Tasks.Task.Yield().GetAwaiter().IsCompleted.ToString().Length.ToTask(); return 1; }
            static async System.Threading.Tasks.Task<string> ValueAsync(List<string> t) { t.Add("sync part"); return "v"; }
            static async System.Threading.Tasks.Task Fails() { await System.Threading.Tasks.Task.CompletedTask; throw new InvalidOperationException("async fail"); }
            """, types: "public static class TaskExt { public static System.Threading.Tasks.Task<int> ToTask(this int v) => System.Threading.Tasks.Task.FromResult(v); }"),
        ["async control flow"] = CaseTable.Program("""
            var gate = new System.Threading.Tasks.TaskCompletionSource<bool>(); var work = Loop(gate.Task, t); t.Add("after start");
            gate.SetResult(true); t.Add("result " + work.Result); var vt = Twice(21); t.Add("valuetask " + vt.Result); Fire(t); t.Add("fired");
            var failing = Guarded(t); t.Add("guarded " + failing.Result);
            """, members: """
            static async System.Threading.Tasks.Task<int> Loop(System.Threading.Tasks.Task<bool> gate, List<string> t) {
              int sum = 0;
              for (int i = 0; i < 3; i++) { try { if (i == 1) await gate; sum += i; t.Add("step " + i); } finally { t.Add("finally " + i); } }
              return sum;
            }
            static async System.Threading.Tasks.ValueTask<int> Twice(int x) { await System.Threading.Tasks.Task.CompletedTask; return x * 2; }
            static async void Fire(List<string> t) { await System.Threading.Tasks.Task.CompletedTask; t.Add("async void ran"); }
            static async System.Threading.Tasks.Task<string> Guarded(List<string> t) {
              try { await Throws(); return "no"; } catch (InvalidOperationException e) { return "caught " + e.Message; }
            }
            static async System.Threading.Tasks.Task Throws() { await System.Threading.Tasks.Task.CompletedTask; throw new InvalidOperationException("inner"); }
            """),
        ["awaits resumed inline by a completion source, in completion order"] = CaseTable.Program("""
            var first = Open("one", t); var second = Open("two", t); t.Add("both waiting");
            Loads.Gate.SetResult(true); t.Add("released " + first.IsCompleted + " " + second.IsCompleted);
            """, members: """
            static async System.Threading.Tasks.Task Open(string name, List<string> t) { var r = await Loads.Shared(t); t.Add("open " + name + " got " + r); }
            """, types: """
            public static class Loads {
              public static System.Threading.Tasks.TaskCompletionSource<bool> Gate = new System.Threading.Tasks.TaskCompletionSource<bool>();
              static List<System.Threading.Tasks.TaskCompletionSource<bool>> waiting;
              public static async System.Threading.Tasks.Task<int> Shared(List<string> t) {
                if (waiting != null) { var s = new System.Threading.Tasks.TaskCompletionSource<bool>(); waiting.Add(s); await s.Task; t.Add("joined load ends"); return 2; }
                waiting = new List<System.Threading.Tasks.TaskCompletionSource<bool>>();
                await Gate.Task;
                foreach (var s in waiting) s.TrySetResult(true);
                waiting = null; t.Add("first load ends"); return 1;
              }
            }
            """),
        ["comparable module values sorted by host code"] = CaseTable.Program("""
            var xs = new List<Money> { new Money(5), new Money(2), new Money(9) }; xs.Sort(); t.Add(string.Join(",", xs));
            var arr = new[] { new Name("b"), new Name("a") }; Array.Sort(arr); t.Add(arr[0].Text + " " + xs.Max() + " " + xs.Min().Cents);
            var sorted = new SortedSet<Money>(xs); t.Add(sorted.Count + " " + sorted.Min);
            """, types: """
            public struct Money : IComparable<Money> { public int Cents; public Money(int c) { Cents = c; } public int CompareTo(Money o) => Cents.CompareTo(o.Cents); public override string ToString() => Cents + "c"; }
            public class Name : IComparable { public string Text; public Name(string t) { Text = t; } public int CompareTo(object o) => string.CompareOrdinal(Text, ((Name)o).Text); }
            """),
    };

    /// <summary>
    /// Rows carry the case name and a flag, not the source, which keeps test names short but makes
    /// the name a key: it has to match an entry in Cases exactly, or the lookup in the test throws
    /// KeyNotFoundException. xUnit reads this through MemberData, so it must stay public and
    /// static. As a computed property it runs when read, after the static initialiser of Cases has
    /// finished; a static field placed above Cases would see null instead.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// When a case fails, work out the expected log by hand first. ReturnInFinally gives 1, since
    /// the return value is taken before finally sets x to 5, and Nested gives "e1f1e2". In Loop,
    /// suspending at i == 1 must not run the finally: "finally 1" comes after the gate opens, and
    /// the sum is 0 + 1 + 2 = 3. In the completion source case, opening the gate resumes the
    /// waiters inside SetResult, so the log reads "joined load ends", "open two got 2", "first load
    /// ends", "open one got 1", and only then "released True True".
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
