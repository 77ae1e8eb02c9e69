/*
 * Runs small C# programs that use reflection on their own types and apply the run time's Enum
 * methods to their own enums, giving each to DifferentialRunner.AssertSame by name. Two shared
 * blocks of declarations supply the types: one has classes and a struct with a deliberate mix of
 * member kinds, the other has enums over several underlying types. CaseTable.Program joins a block
 * with a body of statements, Rows lists the resulting cases for xUnit, and the test method looks
 * the chosen one up. Changing a shared block changes the output of the cases built on it, since
 * many of them list members or names.
 */
namespace Interpreter.Tests.Differential;

/// <summary>Reflection over module types (fields, properties, methods) and the run time's enum operations on module enums.</summary>
public sealed class ReflectionCasesTests
{
    /// <summary>
    /// The using directive has to stay first, since C# allows none after a type declaration; that
    /// is why the Thrower class is appended behind this text and not put in front. Hidden exposes
    /// the private field, so a body can confirm through ordinary code that a reflective write of 11
    /// arrived. Without flags, GetFields finds the six public fields of Tunables, including the
    /// const, and leaves out hidden. Bag's constructor also runs for a BigBag, so creating one of
    /// each makes Made 2. BigBag.Add hides Bag.Add instead of overriding it and adds double: Add(5)
    /// on a new BigBag returns 10.
    /// </summary>
    private const string Tunables = """
        using System.Reflection;
        public static class Tunables { public static int Coins = 1000; public static float Time = 1.5f; public static bool Paused; public static string Title = "t"; private static int hidden = 3; public const int Fixed = 9; public static readonly int Frozen = 4; public static int Hidden => hidden; }
        public class Bag { public int Count; public string Name = "bag"; private double weight = 2.5; public int Size { get; set; } = 3; public string Label => Name + Count; public static int Made; public Bag() { Made++; } public int Add(int n) { Count += n; return Count; } public void Reset() { Count = 0; } private string Secret(string s) => s + weight; public static string Make(int a, string b) => b + a; public override string ToString() => "Bag" + Count; }
        public class BigBag : Bag { public int Extra = 7; public new int Add(int n) { Count += 2 * n; return Count; } }
        public struct Cell { public int X; public int Y { get; set; } public int Sum() => X + Y; }
        """;

    /// <summary>
    /// The values are picked for the edges of enum formatting and comparison. Access names zero and
    /// all its bits, so 0 prints "None", 5 prints "Read, Run" and 7 prints "All", while 9 prints as
    /// a number because bit 8 has no name. Loose has no zero member, so (Loose)0 prints "0". Width
    /// and sign matter too: Tiny.High is C8 in hex, Small.Neg is FFFE, and Wide.Near is sixteen F
    /// digits. Unsigned.Top is 4294967280, which read as a signed int would be -16 and would
    /// wrongly sort below 1.
    /// </summary>
    private const string Enums = """
        public enum Color { Red, Green, Blue }
        [Flags] public enum Access { None = 0, Read = 1, Write = 2, Run = 4, All = 7 }
        [Flags] public enum Loose { A = 1, B = 2 }
        public enum Tiny : byte { Low = 1, High = 200 }
        public enum Wide : long { Near = -1, Far = 1L << 40 }
        public enum Small : short { Neg = -2, Pos = 3 }
        public enum Unsigned : uint { Top = 0xFFFFFFF0 }
        """;

    /// <summary>
    /// Bodies check that a reflective write reached the real member by reading it back in ordinary
    /// code. The Cell is held as object so that both SetValue calls act on one box, giving 9 + 4 =
    /// 13 from Sum; with a Cell variable each call would box a fresh copy and lose the write.
    /// Refusals are tested by exception type: a wrongly typed argument raises ArgumentException,
    /// whereas an exception thrown inside an invoked method comes back wrapped in
    /// TargetInvocationException, with "boom" on the inner one. Color.Red.Equals(0) is false
    /// although the number matches, because the boxed int has another type.
    /// </summary>
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["static fields read and written by name"] = CaseTable.Program("""
            foreach (var f in typeof(Tunables).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.Name))
                t.Add(f.Name + ":" + f.FieldType.Name + "=" + f.GetValue(null) + " " + f.IsStatic + f.IsPublic + f.IsLiteral + f.IsInitOnly);
            var coins = typeof(Tunables).GetField("Coins");
            coins.SetValue(null, 1234); t.Add(Tunables.Coins + " " + (coins.FieldType == typeof(int)) + " " + (coins.DeclaringType == typeof(Tunables)));
            typeof(Tunables).GetField("Time").SetValue(null, (float)7); t.Add(Tunables.Time + "");
            typeof(Tunables).GetField("Title").SetValue(null, "new"); t.Add(Tunables.Title);
            var hidden = typeof(Tunables).GetField("hidden", BindingFlags.NonPublic | BindingFlags.Static); hidden.SetValue(null, 11); t.Add(Tunables.Hidden + " " + hidden.IsPrivate);
            t.Add((typeof(Tunables).GetField("Nope") == null) + " " + (typeof(Tunables).GetField("hidden") == null) + " " + typeof(Tunables).GetFields().Length);
            try { coins.SetValue(null, "text"); t.Add("no"); } catch (ArgumentException) { t.Add("wrong type refused"); }
            """, types: Tunables),
        ["instance fields and properties"] = CaseTable.Program("""
            var bag = new Bag(); var type = bag.GetType();
            t.Add(string.Join(",", type.GetFields().Select(f => f.Name + ":" + f.FieldType.Name)));
            t.Add(string.Join(",", type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Select(f => f.Name)));
            type.GetField("Count").SetValue(bag, 5); t.Add(bag.Count + " " + type.GetField("Count").GetValue(bag) + " " + type.GetField("weight", BindingFlags.Instance | BindingFlags.NonPublic).GetValue(bag));
            foreach (var p in type.GetProperties().OrderBy(p => p.Name)) t.Add(p.Name + ":" + p.PropertyType.Name + " " + p.CanRead + p.CanWrite + " " + p.GetValue(bag));
            type.GetProperty("Size").SetValue(bag, 42); t.Add(bag.Size + " " + (type.GetProperty("Missing") == null));
            var big = new BigBag(); t.Add(string.Join(",", typeof(BigBag).GetFields().Select(f => f.Name + "@" + f.DeclaringType.Name)) + " " + typeof(BigBag).GetField("Count").GetValue(big));
            t.Add(string.Join(",", typeof(BigBag).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name)));
            t.Add(string.Join(",", typeof(Bag).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name + "=" + f.GetValue(null))));
            object cell = new Cell { X = 2 }; typeof(Cell).GetField("X").SetValue(cell, 9); typeof(Cell).GetProperty("Y").SetValue(cell, 4); t.Add(((Cell)cell).Sum() + " " + typeof(Cell).GetField("X").GetValue(cell));
            t.Add(typeof(Bag).IsAssignableFrom(typeof(BigBag)) + " " + typeof(BigBag).IsAssignableFrom(typeof(Bag)) + " " + typeof(BigBag).IsSubclassOf(typeof(Bag)) + " " + (typeof(BigBag).BaseType == typeof(Bag)) + " " + typeof(Bag).IsClass + " " + typeof(Cell).IsValueType);
            """, types: Tunables),
        ["methods found and invoked"] = CaseTable.Program("""
            var bag = new Bag(); var type = typeof(Bag);
            var add = type.GetMethod("Add"); t.Add(add.Name + " " + add.ReturnType.Name + " " + add.GetParameters().Length + " " + add.GetParameters()[0].Name + ":" + add.GetParameters()[0].ParameterType.Name);
            t.Add(add.Invoke(bag, new object[] { 4 }) + " " + bag.Count); type.GetMethod("Reset").Invoke(bag, null); t.Add(bag.Count + "");
            t.Add(type.GetMethod("Make").Invoke(null, new object[] { 3, "x" }) + " " + type.GetMethod("Secret", BindingFlags.Instance | BindingFlags.NonPublic).Invoke(bag, new object[] { "w" }));
            t.Add(string.Join(",", type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(m => m.Name).OrderBy(n => n)));
            t.Add(type.GetMethod("Add", new[] { typeof(int) }).Name + " " + (type.GetMethod("Add", new[] { typeof(string) }) == null) + " " + type.GetMethod("ToString").Invoke(bag, null));
            t.Add(typeof(BigBag).GetMethod("Add", BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Invoke(new BigBag(), new object[] { 5 }) + "");
            try { type.GetMethod("Add").Invoke(bag, new object[] { "x" }); } catch (ArgumentException) { t.Add("bad argument"); }
            try { typeof(Thrower).GetMethod("Fail").Invoke(null, null); } catch (System.Reflection.TargetInvocationException ex) { t.Add("wrapped " + ex.InnerException.Message); }
            """, types: Tunables + "public static class Thrower { public static void Fail() { throw new InvalidOperationException(\"boom\"); } }"),
        ["enum names, values and formats"] = CaseTable.Program("""
            t.Add(Enum.GetName(typeof(Color), Color.Blue) + " " + Enum.GetName(typeof(Color), 1) + " " + (Enum.GetName(typeof(Color), 7) == null) + " " + Enum.GetName(Color.Red));
            t.Add(string.Join(",", Enum.GetValues(typeof(Access)).Cast<Access>()) + " " + string.Join(",", Enum.GetValues<Tiny>()) + " " + string.Join(",", Enum.GetNames<Wide>()));
            t.Add(Enum.GetValues(typeof(Color)).Length + " " + Enum.GetValues(typeof(Color)).GetValue(2) + " " + typeof(Color).GetEnumUnderlyingType().Name + " " + Enum.GetUnderlyingType(typeof(Tiny)).Name + " " + string.Join(",", typeof(Color).GetEnumNames()));
            Access a = Access.Read | Access.Run; t.Add(a + " " + a.ToString() + " " + (Access.Read | Access.Write | Access.Run) + " " + Access.None + " " + (Access)8 + " " + (Access)9 + " " + (Loose)3 + " " + (Loose)0 + " " + (Color)5);
            t.Add(a.ToString("D") + " " + a.ToString("X") + " " + a.ToString("G") + " " + a.ToString("F") + " " + Color.Blue.ToString("d") + " " + Color.Green.ToString("x") + " " + ((Color)9).ToString("G") + " " + ((Loose)3).ToString("F"));
            t.Add(Tiny.High.ToString("X") + " " + Tiny.High.ToString("D") + " " + Wide.Near.ToString("X") + " " + Wide.Far.ToString("D") + " " + Small.Neg.ToString("X") + " " + Small.Neg.ToString("D") + " " + Unsigned.Top.ToString("D") + " " + Unsigned.Top.ToString("X") + " " + Unsigned.Top);
            t.Add($"{a} {a:D} {Color.Blue:X} {Tiny.Low,6}|" + string.Format("{0} {0:D}", Color.Green));
            object boxed = Access.Write; t.Add(boxed.ToString() + " " + ((Enum)boxed).ToString("D") + " " + (boxed is Enum) + " " + Enum.IsDefined(typeof(Access), 3) + " " + Enum.IsDefined(typeof(Access), 4) + " " + Enum.Format(typeof(Access), a, "G") + " " + Enum.Format(typeof(Color), 2, "D"));
            t.Add(Enum.Parse(typeof(Access), "Read, Write") + " " + Enum.Parse<Access>("Run,Read") + " " + Enum.ToObject(typeof(Color), 2) + " " + (Color)Enum.ToObject(typeof(Color), 1));
            """, types: Enums),
        ["enum comparisons"] = CaseTable.Program("""
            t.Add(Color.Red.CompareTo(Color.Blue) + " " + Color.Blue.CompareTo(Color.Red) + " " + Color.Green.CompareTo(Color.Green) + " " + Wide.Near.CompareTo(Wide.Far) + " " + Unsigned.Top.CompareTo((Unsigned)1) + " " + Small.Neg.CompareTo(Small.Pos));
            t.Add(Cmp(Color.Blue, Color.Green) + " " + Cmp(Tiny.Low, Tiny.High) + " " + Cmp(Wide.Far, Wide.Near) + " " + Max(Color.Red, Color.Blue) + " " + Max(Small.Neg, Small.Pos));
            IComparable c = Color.Green; t.Add(c.CompareTo(Color.Blue) + " " + c.CompareTo(null) + " " + ((IComparable)Unsigned.Top).CompareTo((Unsigned)2));
            try { c.CompareTo(Access.Read); t.Add("no"); } catch (ArgumentException) { t.Add("other enum refused"); }
            var list = new List<Color> { Color.Blue, Color.Red, Color.Green }; list.Sort(); t.Add(string.Join(",", list) + " " + list.Max() + " " + Comparer<Color>.Default.Compare(Color.Blue, Color.Red));
            t.Add(string.Join(",", new[] { Small.Pos, Small.Neg }.OrderBy(x => x)) + " " + EqualityComparer<Color>.Default.Equals(Color.Red, Color.Red) + " " + Color.Red.Equals(Color.Red) + " " + Color.Red.Equals(0) + " " + Color.Red.GetHashCode());
            """, members: """
            static int Cmp<T>(T a, T b) where T : IComparable => a.CompareTo(b);
            static T Max<T>(T a, T b) where T : struct, Enum => a.CompareTo(b) >= 0 ? a : b;
            """, types: Enums),
    };

    /// <summary>
    /// Supplies one key and flag per row to the theory below, which finds it by name through
    /// nameof, so a rename that misses either side breaks the build and not the test run. It reads
    /// the static Cases table, which the type's static initialisation has filled before this getter
    /// can use it.
    /// </summary>
    public static TheoryData<string, bool> Rows => CaseTable.Rows(Cases);

    /// <summary>
    /// Fetches the program by its key and leaves running and comparing to AssertSame, so this
    /// method needs no change when a case is added. The key has to match exactly, including case
    /// and punctuation, as the dictionary uses the default string comparison. An exception that a
    /// body expects must be caught in that body and turned into text, as the refused conversions
    /// and the wrapped "boom" are, because there is no handling for it here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Runs_like_native(string name, bool optimize) => DifferentialRunner.AssertSame(Cases[name], optimize);
}
