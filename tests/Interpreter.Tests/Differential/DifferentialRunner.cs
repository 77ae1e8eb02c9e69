/*
 * Compiles a source text once and executes the same image twice, first through reflection on the
 * host runtime, then inside a new InterpreterDomain. Each run fills its own list, and AssertSame
 * compares the two in order, with the native list as the expected result.
 */
using System.Globalization;
using System.Reflection;
using Interpreter.Interop;

namespace Interpreter.Tests.Differential;

/// <summary>
/// Runs a program's <c>Program.Run(List&lt;string&gt; trace)</c> natively and interpreted and returns both
/// traces; an exception leaving Run ends the trace with its type and message.
/// </summary>
internal static class DifferentialRunner
{
    public static (List<string> Native, List<string> Interpreted) Run(string source, bool optimize, Action<InterpreterDomain>? setup = null)
    {
        (byte[] image, byte[] pdb) = ModuleCompiler.Compile(source, optimize);
        // Set before both runs, so that numbers format alike whatever the machine's culture, 2.5
        // as "2.5".
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var native = new List<string>();
        try
        {
            Assembly asm = Assembly.Load(image);
            // DoNotWrapExceptions lets the program's own exception through instead of a
            // TargetInvocationException, so its real type reaches the trace.
            asm.GetType("Program")!.GetMethod("Run")!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [native], null);
        }
        catch (Exception ex)
        {
            native.Add(Describe(ex.GetType().FullName!, ex.Message));
        }

        var interpreted = new List<string>();
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image), new MemoryStream(pdb));
        setup?.Invoke(domain);
        // An InterpreterException passes the filter and fails the test, rather than being recorded
        // as program behaviour.
        try
        {
            domain.Invoke("Program", "Run", null, interpreted);
        }
        catch (Exception ex) when (ex is not Runtime.InterpreterException)
        {
            string type = ex is ModuleException me ? me.ModuleType.FullName : ex.GetType().FullName!;
            interpreted.Add(Describe(type, ex.Message));
            Trace = (ex.Data["ModuleStackTrace"] as string) + ex.StackTrace;
        }

        return (native, interpreted);
    }

    /// <summary>Module and host stack of the last interpreted exception, for failure messages.</summary>
    public static string? Trace { get; private set; }

    private static string Describe(string type, string message) => $"exception {type}: {message}";

    public static void AssertSame(string source, bool optimize)
    {
        (List<string> native, List<string> interpreted) = Run(source, optimize);
        // Two empty traces would compare equal and prove nothing.
        Assert.NotEmpty(native);
        Assert.True(native.SequenceEqual(interpreted), $"native:\n{string.Join("\n", native)}\ninterpreted:\n{string.Join("\n", interpreted)}\n{Trace}");
    }
}
