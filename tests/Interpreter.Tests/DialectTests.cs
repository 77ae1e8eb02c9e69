/*
 * Tests which C# constructs a module may use and how DialectCheck reports the rest. Most tests
 * compile a source text, load the image into a new InterpreterDomain and compare the problems
 * found with the expected method and wording; one also runs the code to see how an unsupported
 * call fails. Another test ties the compiler settings used here to the module project's file, so
 * that the sources are judged under the same language version as the real module.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis.CSharp;

namespace Interpreter.Tests;

/// <summary>The module dialect: the compiler settings of the module project and the check that enforces them.</summary>
public sealed partial class DialectTests
{
    /// <summary>
    /// Puts the shared using directives in front of the source, compiles it optimised and drops the
    /// symbols, so a test that needs source lines has to load the image itself. The source must be
    /// valid C# even when the dialect forbids what it does, because the check works on the compiled
    /// image.
    /// </summary>
    private static InterpreterDomain Load(string source)
    {
        (byte[] image, _) = ModuleCompiler.Compile(Differential.CaseTable.Usings + source, optimize: true);
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        return domain;
    }

    [Fact]
    public void Test_programs_compile_with_the_module_projects_language_version()
    {
        // Climbs from the test output folder to the one that holds the solution file. The base
        // directory ends with a separator, so the first step only strips it: /r/bin/ becomes
        // /r/bin, then /r. Above the file system root GetDirectoryName gives null and Path.Combine
        // throws, so the loop also ends outside a checkout.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Stormvale.slnx")))
        {
            dir = Path.GetDirectoryName(dir)!;
        }

        // The project is read as plain text, not evaluated, so a language version set in an
        // imported file would not be seen here.
        string project = File.ReadAllText(Path.Combine(dir, "src", "Module", "Module.csproj"));
        Match m = LangVersion().Match(project);

        Assert.True(m.Success, "Module.csproj fixes no LangVersion");
        // Compares parsed versions instead of text, so different spellings of a version count as
        // equal: 9 and 9.0 both parse to CSharp9.
        Assert.True(LanguageVersionFacts.TryParse(m.Groups[1].Value, out LanguageVersion fixedVersion));
        Assert.Equal(ModuleCompiler.ModuleLanguage, fixedVersion);
    }

    [Fact]
    public void Idiomatic_module_passes_the_check()
    {
        // Guards against false alarms. The source uses constructs that lie close to rejected ones:
        // Numbers has a nullable of its type parameter and is accepted, whereas a nullable of a
        // concrete module struct is reported in the cases below. The async method, the iterator
        // and the record also bring in types and methods that the compiler generates, and the
        // check must accept those too.
        InterpreterDomain domain = Load("""
            namespace Game;
            public record Item(int Id, string Name);
            public enum Kind { A, B }
            public class Numbers<T> where T : struct { public T? Maybe; public List<T?> All = new(); public bool Has => Maybe.HasValue; }
            public class Bag<T> { private readonly List<T> items = new(); public void Add(T x) => items.Add(x); public IEnumerable<T> All() { foreach (var x in items) yield return x; } }
            public static class Logic {
              public static async System.Threading.Tasks.Task<int> LoadAsync() { await System.Threading.Tasks.Task.Yield(); return 1; }
              public static string Describe(Item i, Kind k) => $"{i.Name}#{i.Id} {k}" + k switch { Kind.A => "a", _ => "b" };
              public static int Sum(int[] xs) { int s = 0; foreach (var x in xs) s += x; return s; }
            }
            """);

        Assert.Empty(DialectCheck.Check(domain));
    }

    /// <summary>
    /// Each row gives a source, the start of the expected method name and a fragment of the
    /// message. The row for Broken expects a type name, since the base class is the problem and no
    /// method is involved. P..cctor is the type P, a dot and the runtime's name .cctor for a static
    /// constructor, which is where a static field's initialiser is compiled to.
    /// </summary>
    [Theory]
    [InlineData("public static class P { public static int F() { Span<int> s = stackalloc int[2]; return s.Length; } }", "P.F", "localloc")]
    [InlineData("public static class P { public static int F(string s) => s.AsSpan(1).Length; }", "P.F", "ReadOnlySpan")]
    [InlineData("public class Broken : System.Collections.Generic.List<int> { }", "Broken", "cross-binding adaptor")]
    [InlineData("public struct S { public int X; } public static class P { public static int F() { var pair = (new S(), 2); pair.Item1.X = 9; return pair.Item1.X; } }", "P.F", "field Item1 of the host struct")]
    [InlineData("public struct S { public int X; } public static class P { public static int F() { var all = new List<S?> { new S() }; return all.Count; } }", "P.F", "nullable module struct S?")]
    [InlineData("public struct S { public int X; } public static class P { public static Dictionary<int, S?> Made = new(); }", "P..cctor", "nullable module struct S?")]
    [InlineData("public delegate void H(); public static class P { public static H On; public static int F() => On?.GetInvocationList().Length ?? 0; }", "P.F", "GetInvocationList() on a delegate that may be of a delegate type declared in the module (H)")]
    [InlineData("public delegate void H(); public static class P { public static int F(Delegate d) => d.GetInvocationList().Length; }", "P.F", "GetInvocationList()")]
    [InlineData("public static class P { static void Bump(ref int v) => v++; public static int F(object o) { Bump(ref System.Runtime.CompilerServices.Unsafe.Unbox<int>(o)); return (int)o; } }", "P.F", "Unsafe.Unbox")]
    public void Unsupported_constructs_are_named_with_their_method(string source, string method, string what)
    {
        IReadOnlyList<DialectProblem> problems = DialectCheck.Check(Load(source));

        // Method and wording must match on the same problem. Further problems are allowed, and
        // only the start of the method name is compared, so whatever follows it is ignored.
        Assert.Contains(problems, p => p.Message.Contains(what, StringComparison.Ordinal) && p.Method.StartsWith(method, StringComparison.Ordinal));
    }

    [Fact]
    public void Invocation_lists_of_host_delegates_pass_the_check_and_those_of_module_delegates_fail_clearly_when_run()
    {
        // Act is an Action, a delegate type of the host, while H is declared in the module. Module
        // takes a plain Delegate, so its code alone does not show which kind it will receive; Run
        // hands it an H.
        InterpreterDomain domain = Load("""
            public delegate void H();
            public static class P {
              public static Action Act = () => { };
              public static H On = () => { };
              public static int Host() { Act += () => { }; return Act.GetInvocationList().Length; }
              public static int Module(Delegate d) => d.GetInvocationList().Length;
              public static int Run() => Module(On);
            }
            """);

        IReadOnlyList<DialectProblem> problems = DialectCheck.Check(domain);
        // Act starts with one lambda and Host adds a second, so the invocation list has two
        // entries.
        Assert.Equal(2, domain.Invoke("P", "Host", null));
        // A single problem shows both halves of the rule: the call in Host is accepted and the one
        // in Module is reported.
        DialectProblem problem = Assert.Single(problems);
        Assert.StartsWith("P.Module", problem.Method, StringComparison.Ordinal);
        // The check only reports, so the domain still runs the method. The call must then end in
        // an exception that names the delegate type, not in a wrong count.
        var error = Assert.Throws<NotSupportedException>(() => domain.Invoke("P", "Run", null));
        Assert.Contains("GetInvocationList of H", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_problem_names_its_source_line_when_symbols_are_loaded()
    {
        (byte[] image, byte[] pdb) = ModuleCompiler.Compile(Differential.CaseTable.Usings + "public struct S { public int X; }\npublic static class P {\n  public static int F() {\n    var pair = (new S(), 2);\n    pair.Item1.X = 9;\n    return pair.Item2;\n  }\n}\n", optimize: true);
        var domain = new InterpreterDomain();
        // The second stream holds the symbols, from which the check can map an instruction back to
        // a source line.
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(pdb));

        DialectProblem problem = Assert.Single(DialectCheck.Check(domain));

        Assert.EndsWith(":line 6", problem.Source, StringComparison.Ordinal);
        // The text form puts the source position in brackets before the description, so a reader
        // can go straight to the line.
        Assert.Contains("(" + problem.Source + "): takes the address of field Item1", problem.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The generator supplies the body at build time, which is why the method and its class are
    /// partial. Group 1 takes at least one character up to the next angle bracket, so an empty
    /// LangVersion element or one with attributes does not match.
    /// </summary>
    [GeneratedRegex("<LangVersion>([^<]+)</LangVersion>")]
    private static partial Regex LangVersion();
}
