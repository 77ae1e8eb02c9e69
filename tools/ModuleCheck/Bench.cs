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
    private const string Kernels = """
        using System;
        using System.Collections.Generic;
        using System.Text;
        public abstract class Shape { public abstract int Size(int x); }
        public sealed class Small : Shape { public override int Size(int x) => x & 7; }
        public sealed class Large : Shape { public override int Size(int x) => x >> 3; }
        public sealed class Particle { public int X, Y, Vx, Vy; }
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
          public static int Strings(int n) { var sb = new StringBuilder(); for (int i = 0; i < n / 10; i++) { sb.Append(i % 10); if (sb.Length > 50) sb.Clear(); } return sb.Length; }
        }
        """;

    public static int Run(bool quick)
    {
        (Assembly native, byte[] image) = Compile();
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(image));
        Type kernels = native.GetType("Kernels")!;
        int n = quick ? 20_000 : 400_000;
        Console.WriteLine($"{"kernel",-12} {"native ms",10} {"interp ms",10} {"ratio",8}");
        foreach (string name in new[] { "Loops", "Floats", "Fields", "Arrays", "Virtuals", "Delegates", "Recursion", "HostCalls", "Strings" })
        {
            MethodInfo method = kernels.GetMethod(name)!;
            object? expected = method.Invoke(null, [n]);
            double nativeMs = Time(() => method.Invoke(null, [n]));
            object? actual = null;
            double interpMs = Time(() => actual = domain.Invoke("Kernels", name, null, n));
            string check = Equals(expected, actual) ? "" : $"  MISMATCH native {expected} interpreted {actual}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-12} {nativeMs,10:F2} {interpMs,10:F2} {interpMs / Math.Max(nativeMs, 0.001),8:F0}{check}"));
        }

        return 0;
    }

    private static double Time(Action run)
    {
        run();
        var watch = Stopwatch.StartNew();
        int rounds = 0;
        while (watch.ElapsedMilliseconds < 200 || rounds < 3)
        {
            run();
            rounds++;
        }

        return watch.Elapsed.TotalMilliseconds / rounds;
    }

    private static (Assembly Native, byte[] Image) Compile()
    {
        string tpa = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        MetadataReference[] refs = [.. tpa.Split(Path.PathSeparator).Where(p => Path.GetFileName(p).StartsWith("System", StringComparison.Ordinal)).Select(p => MetadataReference.CreateFromFile(p))];
        CSharpCompilation compilation = CSharpCompilation.Create("BenchKernels",
            [CSharpSyntaxTree.ParseText(Kernels, new CSharpParseOptions(LanguageVersion.CSharp12))],
            refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Release));
        using var stream = new MemoryStream();
        Microsoft.CodeAnalysis.Emit.EmitResult result = compilation.Emit(stream);
        if (!result.Success)
        {
            throw new InvalidOperationException(string.Join("\n", result.Diagnostics));
        }

        byte[] image = stream.ToArray();
        return (Assembly.Load(image), image);
    }
}
