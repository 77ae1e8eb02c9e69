/*
 * Turns source text into an in-memory assembly image and its portable symbols with Roslyn. Compile
 * names the assembly, parses and emits it, and throws with the compiler's errors if that fails, so
 * callers get only complete images. The references come from LoadReferences, run once on first use
 * and then shared by all compilations.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;

namespace Interpreter.Tests;

/// <summary>Compiles small C# programs with the module's compiler settings into an image and portable symbols.</summary>
internal static class ModuleCompiler
{
    /// <summary>The module project's language version; <see cref="DialectTests"/> keeps it equal to Module.csproj.</summary>
    public const LanguageVersion ModuleLanguage = LanguageVersion.CSharp12;

    private static readonly Lazy<ImmutableArray<MetadataReference>> References = new(LoadReferences);
    private static int counter;

    public static (byte[] Image, byte[] Symbols) Compile(string source, bool optimize, string? name = null)
    {
        // Interlocked keeps default names such as Case1 and Case2 distinct even when test classes
        // run in parallel.
        name ??= "Case" + Interlocked.Increment(ref counter);
        var parse = new CSharpParseOptions(ModuleLanguage);
        // The encoding is required: Roslyn refuses to emit debug information for source text
        // without one. The path is the file name recorded in the symbols.
        SyntaxTree tree = CSharpSyntaxTree.ParseText(source, parse, path: name + ".cs", encoding: System.Text.Encoding.UTF8);
        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
            optimizationLevel: optimize ? OptimizationLevel.Release : OptimizationLevel.Debug,
            nullableContextOptions: NullableContextOptions.Enable,
            allowUnsafe: false);
        CSharpCompilation compilation = CSharpCompilation.Create(name, [tree], References.Value, options);
        using var image = new MemoryStream();
        using var pdb = new MemoryStream();
        EmitResult result = compilation.Emit(image, pdb, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        if (!result.Success)
        {
            throw new InvalidOperationException("compile failed:\n" + string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        }

        return (image.ToArray(), pdb.ToArray());
    }

    private static ImmutableArray<MetadataReference> LoadReferences()
    {
        string tpa = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        // The platform list holds full paths joined by the path separator. Only file names count
        // here: System.Runtime.dll stays, Microsoft.CSharp.dll goes.
        var refs = tpa.Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System", StringComparison.Ordinal) || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll")
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToList();
        // Lets module source name the host fixtures of this test assembly, such as HostMath.
        refs.Add(MetadataReference.CreateFromFile(typeof(ModuleCompiler).Assembly.Location));
        return [.. refs];
    }
}
