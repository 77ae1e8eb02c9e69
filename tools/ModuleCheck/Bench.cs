/*
 * Measures how much slower the interpreter runs a set of small kernels than the native runtime
 * does. Compile builds the kernel source once into an assembly image, which is loaded natively and
 * also given to an InterpreterDomain, so both sides execute the same IL. Run then goes through the
 * kernel names, takes the native result as the expected one, and lets Measure time the interpreter
 * and compare its result. With a baseline folder, a second interpreter build is loaded through
 * reflection and measured against the same native figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Interpreter;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ModuleCheck;

/// <summary>Runs compute kernels and host calls natively and interpreted and prints the time ratios.</summary>
internal static class Bench
{
    /// <summary>
    /// Each kernel takes the iteration count and returns a value computed from its work, which
    /// Measure compares, so the result must depend on n alone. Recursion and Strings divide n to
    /// keep their run time down: with n = 20,000 they do 1,000 calls of Fib(10) and 2,000 appends.
    /// Their bytes per iteration are still divided by the full n.
    /// </summary>
    private const string Kernels = """
        using System;
        using System.Collections.Generic;
        using System.Text;
        public abstract class Shape { public abstract int Size(int x); }
        public sealed class Small : Shape { public override int Size(int x) => x & 7; }
        public sealed class Large : Shape { public override int Size(int x) => x >> 3; }
        public sealed class Particle { public int X, Y, Vx, Vy; }
        public struct Cell { public int X, Y; }
        public readonly struct Vec { public readonly int X, Y; public Vec(int x, int y) { X = x; Y = y; } public int Dot(Vec o) => X * o.X + Y * o.Y; public Vec Add(Vec o) => new Vec(X + o.X, Y + o.Y); }
        public static class Kernels {
          public static long Loops(int n) { long s = 0; for (int i = 0; i < n; i++) { s += (i * 31) ^ (i >> 2); if ((i & 15) == 0) s -= i; } return s; }
          public static double Floats(int n) { double a = 1, b = 0.5; for (int i = 0; i < n; i++) { a = a * 1.0000001 + b; b = b * 0.999 + (i & 1); } return a + b; }
          public static int Fields(int n) { var p = new Particle { Vx = 1, Vy = 2 }; for (int i = 0; i < n; i++) { p.X += p.Vx; p.Y += p.Vy; if (p.X > 1000) p.Vx = -1; if (p.X < 0) p.Vx = 1; } return p.X + p.Y; }
          public static int Arrays(int n) { var a = new int[1024]; for (int i = 0; i < n; i++) { a[i & 1023] += i; } int s = 0; for (int i = 0; i < a.Length; i++) s ^= a[i]; return s; }
          public static int Virtuals(int n) { Shape[] shapes = { new Small(), new Large() }; int s = 0; for (int i = 0; i < n; i++) s += shapes[i & 1].Size(i); return s; }
          public static int Delegates(int n) { Func<int, int> f = x => x + 1; int s = 0; for (int i = 0; i < n; i++) s = f(s); return s; }
          public static int Recursion(int n) { int s = 0; for (int i = 0; i < n / 20; i++) s += Fib(10); return s; }
          static int Fib(int k) => k < 2 ? k : Fib(k - 1) + Fib(k - 2);
          public static int HostCalls(int n) { var list = new List<int>(); int s = 0; for (int i = 0; i < n; i++) { list.Add(i); s += Math.Abs(-i) % 7; if (list.Count > 100) list.Clear(); } return s; }
          public static int Addresses(int n) { var a = new int[64]; var cells = new Cell[64]; int s = 0; for (int i = 0; i < n; i++) { a[i & 63] += i; cells[i & 63].X++; Bump(ref s); } return s + a[5] + cells[7].X; }
          static void Bump(ref int v) { v++; }
          public static int StructCalls(int n) { var v = new Vec(1, 2); var w = new Vec(3, -1); int s = 0; for (int i = 0; i < n; i++) { s += v.Dot(w); v = v.Add(w); if ((i & 255) == 0) v = new Vec(1, 2); } return s; }
          public static int Strings(int n) { var sb = new StringBuilder(); for (int i = 0; i < n / 10; i++) { sb.Append(i % 10); if (sb.Length > 50) sb.Clear(); } return sb.Length; }
        }
        """;

    /// <summary>
    /// The rows of the output, in this order. Each name must be a public static method of Kernels,
    /// as Run looks it up by reflection; a new kernel needs an entry here to be run.
    /// </summary>
    private static readonly string[] Names = ["Loops", "Floats", "Fields", "Arrays", "Addresses", "StructCalls", "Virtuals", "Delegates", "Recursion", "HostCalls", "Strings"];

    /// <summary>
    /// Prints, per kernel, native and interpreted time, their ratio and the bytes the interpreter allocates
    /// per iteration; with <paramref name="baseline"/> (the folder of another build's Interpreter.dll) the
    /// same figures of that build beside them, from the same run.
    /// </summary>
    public static int Run(bool quick, string? baseline)
    {
        (Assembly native, byte[] image) = Compile();
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        Func<string, int, object?> current = (name, n) => domain.Invoke("Kernels", name, null, n);
        // Stays null without a baseline folder, which leaves out the second group of columns.
        Func<string, int, object?>? before = baseline is null ? null : Baseline(baseline, image);
        Type kernels = native.GetType("Kernels")!;
        int n = quick ? 20_000 : 400_000;
        Console.Write($"{"kernel",-12} {"native ms",10} {"interp ms",10} {"ratio",6} {"B/iter",7}");
        Console.WriteLine(before is null ? "" : $" | {"before ms",10} {"ratio",6} {"B/iter",7}");
        foreach (string name in Names)
        {
            MethodInfo method = kernels.GetMethod(name)!;
            // The native result serves as reference for both interpreter builds.
            object? expected = method.Invoke(null, [n]);
            // The native call also goes through reflection, but that cost falls once per call and
            // is spread over n iterations.
            double nativeMs = Time(() => method.Invoke(null, [n]));
            (double ms, double bytes, string check) = Measure(current, name, n, expected);
            // The floor of 0.001 ms keeps the ratio finite when the native time is close to zero.
            // The invariant culture gives a decimal point on every machine.
            string line = string.Create(CultureInfo.InvariantCulture, $"{name,-12} {nativeMs,10:F2} {ms,10:F2} {ms / Math.Max(nativeMs, 0.001),6:F0} {bytes,7:F1}");
            if (before is not null)
            {
                (double bms, double bbytes, string bcheck) = Measure(before, name, n, expected);
                line += string.Create(CultureInfo.InvariantCulture, $" | {bms,10:F2} {bms / Math.Max(nativeMs, 0.001),6:F0} {bbytes,7:F1}{bcheck}");
            }

            Console.WriteLine(line + check);
        }

        return 0;
    }

    /// <summary>
    /// Times the kernel, then runs it once more to count allocations, so that the warm-up and the
    /// timing rounds do not enter the byte count. The bytes are those of the whole call, including
    /// boxing and argument arrays, divided by n: 40,000 bytes at n = 20,000 print as 2.0.
    /// </summary>
    private static (double Ms, double BytesPerIteration, string Check) Measure(Func<string, int, object?> run, string name, int n, object? expected)
    {
        object? actual = null;
        double ms = Time(() => actual = run(name, n));
        // The counter covers only the calling thread, so the kernel has to run on it for the
        // difference to mean anything.
        long start = GC.GetAllocatedBytesForCurrentThread();
        run(name, n);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)n;
        // Compares boxed values, so type and value must both match: a long 5 differs from an int
        // 5, and doubles are compared without tolerance.
        string check = Equals(expected, actual) || (expected is null && actual is null) ? "" : $"  MISMATCH native {expected} interpreted {actual}";
        return (ms, bytes, check);
    }

    /// <summary>Another build's interpreter, loaded apart, running the same kernels image.</summary>
    private static Func<string, int, object?>? Baseline(string folder, byte[] image)
    {
        // A separate context lets two assemblies named Interpreter live in one process.
        var context = new System.Runtime.Loader.AssemblyLoadContext("baseline");
        // Raised only for names that the normal lookup, including the default context, did not
        // resolve; null leaves the name unresolved.
        context.Resolving += (ctx, name) => File.Exists(Path.Combine(folder, name.Name + ".dll")) ? ctx.LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
        Assembly interpreter = context.LoadFromAssemblyPath(Path.GetFullPath(Path.Combine(folder, "Interpreter.dll")));
        // This type is distinct from the InterpreterDomain compiled against here, even with the
        // same name, so a cast would fail and all calls go through reflection.
        Type domainType = interpreter.GetType("Interpreter.InterpreterDomain", throwOnError: true)!;
        object domain = Activator.CreateInstance(domainType)!;
        // Reflection does not fill in optional arguments, so the second stream is passed as null.
        // The other build must have exactly these signatures.
        domainType.GetMethod("LoadAssembly", [typeof(Stream), typeof(Stream)])!.Invoke(domain, [new MemoryStream(image), null]);
        MethodInfo invoke = domainType.GetMethod("Invoke", [typeof(string), typeof(string), typeof(object), typeof(object[])])!;
        // The outer list holds the four arguments of Invoke; the inner array is the kernel's own
        // argument list.
        return (name, n) => invoke.Invoke(domain, ["Kernels", name, null, new object?[] { n }]);
    }

    /// <summary>
    /// Gives the mean milliseconds per call.
    /// </summary>
    private static double Time(Action run)
    {
        // An untimed first call keeps JIT compilation and other first-use work out of the figure.
        run();
        var watch = Stopwatch.StartNew();
        int rounds = 0;
        // Goes on until both 200 ms and three rounds are reached: a 1 ms kernel runs about 200
        // times, a 500 ms kernel three times.
        while (watch.ElapsedMilliseconds < 200 || rounds < 3)
        {
            run();
            rounds++;
        }

        return watch.Elapsed.TotalMilliseconds / rounds;
    }

    private static (Assembly Native, byte[] Image) Compile()
    {
        // The host's list of platform assembly paths, so the kernels compile against the runtime
        // that is running.
        string tpa = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        // Only assemblies whose file name starts with "System" are referenced; a kernel that needs
        // a type from elsewhere would not compile.
        MetadataReference[] refs = [.. tpa.Split(Path.PathSeparator).Where(p => Path.GetFileName(p).StartsWith("System", StringComparison.Ordinal)).Select(p => MetadataReference.CreateFromFile(p))];
        CSharpCompilation compilation = CSharpCompilation.Create("BenchKernels",
            [CSharpSyntaxTree.ParseText(Kernels, new CSharpParseOptions(LanguageVersion.CSharp12))],
            refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Release));
        using var stream = new MemoryStream();
        Microsoft.CodeAnalysis.Emit.EmitResult result = compilation.Emit(stream);
        // A mistake in the kernel text shows up only here, at run time, so the compiler's messages
        // go into the exception.
        if (!result.Success)
        {
            throw new InvalidOperationException(string.Join("\n", result.Diagnostics));
        }

        byte[] image = stream.ToArray();
        return (Assembly.Load(image), image);
    }
}
