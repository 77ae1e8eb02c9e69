/*
 * Compiles source text with Roslyn into a DLL with a PDB beside it in the given folder, and
 * returns the path of the DLL. Compile errors fail the calling test with the diagnostics as
 * message.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ContentBuilder.Tests.Support;

/// <summary>Compiles a small stand-in for the game-logic module, referencing the engine and the host.</summary>
public static class ProbeModule
{
    public static string Compile(string folder, string source)
    {
        // A fresh name per call keeps files in the same folder, and assemblies loaded into one
        // process, from clashing.
        var name = "Probe" + Guid.NewGuid().ToString("N");
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Engine.Resources.AssetBundle).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(GameInit.Framework.SetUpConfig).Assembly.Location));
        var compilation = CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var image = Path.Combine(folder, name + ".dll");
        // Both streams are closed before the path is returned, so the caller can open the finished
        // files.
        using (var dll = File.Create(image))
        using (var pdb = File.Create(Path.ChangeExtension(image, ".pdb")))
        {
            var result = compilation.Emit(dll, pdb);
            Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        }
        return image;
    }
}
