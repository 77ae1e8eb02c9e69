/*
 * Turns C# source into an in-memory assembly and its symbols with Roslyn, so that tests can load
 * modules without a project on disk. BuiltTree compiles LoggingEntry this way, writes both results
 * to files for the content builder, and takes the content to copy from RepositoryContent, a path
 * stored in the test assembly's metadata.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Host.Tests.Support;

/// <summary>Compiles small module images against the host and engine for the loader tests.</summary>
public static class TestModuleCompiler
{
    /// <summary>Compiles <paramref name="source"/> into a module image and its portable symbols.</summary>
    public static (byte[] Image, byte[] Symbols) Compile(string source, string assemblyName = "TestHotfix", bool debug = true)
    {
        // The runtime keeps the full paths of its platform assemblies in this value, joined by the
        // path separator. Referencing them lets a module use the same base class library as the
        // running tests.
        var tpa = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var refs = tpa.Select(p => MetadataReference.CreateFromFile(p)).ToList();
        // The host and the engine are found through a type of each, so the module compiles against
        // the very assemblies this process has loaded. LoggingEntry needs both, for
        // HotfixBaseEntry and for EngineLog.
        refs.Add(MetadataReference.CreateFromFile(typeof(GameInit.Framework.HotfixBaseEntry).Assembly.Location));
        refs.Add(MetadataReference.CreateFromFile(typeof(Engine.Core.GameEngine).Assembly.Location));
        // The encoding is required: Roslyn refuses to emit debug information for source text that
        // has none. The path is no real file, only the document name that the symbols record.
        var compilation = CSharpCompilation.Create(assemblyName,
            [CSharpSyntaxTree.ParseText(source, path: "TestModule.cs", encoding: System.Text.Encoding.UTF8)], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
                optimizationLevel: debug ? OptimizationLevel.Debug : OptimizationLevel.Release));
        using var image = new MemoryStream();
        using var symbols = new MemoryStream();
        // Portable symbols go to a stream of their own, apart from the image, because callers
        // store or load the two separately.
        var result = compilation.Emit(image, symbols, options: new Microsoft.CodeAnalysis.Emit.EmitOptions(debugInformationFormat: Microsoft.CodeAnalysis.Emit.DebugInformationFormat.PortablePdb));
        // Emit reports compile errors in its result instead of throwing, so they are turned into
        // an exception here. Warnings do not stop the emit and are left out of the message.
        if (!result.Success)
            throw new InvalidOperationException("test module does not compile:\n" + string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        // ToArray copies the whole buffer whatever the stream's position is, so no rewind is
        // needed after the emit.
        return (image.ToArray(), symbols.ToArray());
    }

    /// <summary>A module whose entry writes each hook it receives to the engine log as "entry:Hook".</summary>
    public const string LoggingEntry = """
        using Engine.Core;
        using GameInit.Framework;
        namespace GameHotfix.Game
        {
            public class HotfixEntry : HotfixBaseEntry
            {
                public override void OnCreated() => EngineLog.Log("entry:OnCreated");
                public override void OnStarted() => EngineLog.Log("entry:OnStarted");
                private bool _framed;
                public override void OnFrame() { if (!_framed) { _framed = true; EngineLog.Log("entry:OnFrame"); } }
                public override void OnQuitting() => EngineLog.Log("entry:OnQuitting");
                public override object OnMain2HotFix(int funcType, object[] data) => "main2hotfix:" + funcType;
            }
        }
        """;

    /// <summary>The folder of the content sources in the repository.</summary>
    public static string RepositoryContent =>
        typeof(TestModuleCompiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ContentFolder").Value!;
}
