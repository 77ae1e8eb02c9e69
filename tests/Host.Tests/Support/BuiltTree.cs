/*
 * Builds one packaged content tree per test collection and deletes it when the collection ends.
 * The constructor copies the repository's content, adds a test panel, compiles a test module and
 * then runs the content builder over the result; the inputs must all be on disk before that last
 * step. Everything lives under Root, so the repository's own files are only read. Test classes
 * that join the collection share the same tree and should leave it unchanged for one another.
 */
using ContentBuilder.Pipeline;

namespace Host.Tests.Support;

/// <summary>The game's content (plus a few test assets and a test module) built once by the content builder into
/// a temporary packaged tree that the bundle tests read.</summary>
public sealed class BuiltTree : IDisposable
{
    public BuiltTree()
    {
        // The GUID gives each run its own folder, so test processes running at the same time, or
        // folders left by an earlier run, cannot mix their files.
        Root = Path.Combine(Path.GetTempPath(), "stormvale-tree-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Root, "content");
        CopyFolder(TestModuleCompiler.RepositoryContent, content);
        // The copy may bring along the repository's build record. It is removed from the build's
        // input, and this build gets a record path of its own under Root. File.Delete does nothing
        // when the file is absent.
        File.Delete(Path.Combine(content, "build-record.json"));
        Directory.CreateDirectory(Path.Combine(content, "UI"));
        // The smallest useful panel: a root node with one child named Label. It has to be written
        // before the build runs, or the packaged tree would not contain it.
        File.WriteAllText(Path.Combine(content, "UI", "TestPanel.prefab"),
            """{ "name": "TestPanel", "nodes": [ { "name": "TestPanel", "children": [ { "name": "Label" } ] } ] }""");
        // The default assembly name of Compile is TestHotfix, which matches the file names written
        // below.
        var (image, symbols) = TestModuleCompiler.Compile(TestModuleCompiler.LoggingEntry);
        var module = Path.Combine(Root, "module");
        Directory.CreateDirectory(module);
        File.WriteAllBytes(Path.Combine(module, "TestHotfix.dll"), image);
        File.WriteAllBytes(Path.Combine(module, "TestHotfix.pdb"), symbols);
        Packaged = Path.Combine(Root, "packaged");
        // A null result means the build failed; the errors are then in the context that comes back
        // through the out parameter.
        var result = ContentBuild.Run(new BuildOptions(content, Packaged, Path.Combine(Root, "record.json"),
            Path.Combine(module, "TestHotfix.dll"), Path.Combine(module, "TestHotfix.pdb"), Root), out var context);
        if (result is null) throw new InvalidOperationException("content build failed:\n" + WriteErrors(context));
    }

    /// <summary>The packaged root (its "Android/" holds the tree).</summary>
    public string Packaged { get; }

    /// <summary>
    /// Holds the content copy, the module, the build record and the packaged output, so deleting
    /// this one folder cleans up all of them.
    /// </summary>
    public string Root { get; }

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open raises IOException, which must not fail
        // a finished test run. A folder that is already gone raises DirectoryNotFoundException,
        // which derives from IOException and is ignored too. Other exceptions still surface.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static string WriteErrors(BuildContext context)
    {
        var w = new StringWriter();
        context.Errors.WriteTo(w);
        return w.ToString();
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come before files because File.Copy does not create missing ones. Each path is
        // moved by swapping its prefix: with from = /repo/content and to = /tmp/t/content,
        // /repo/content/UI becomes /tmp/t/content/UI.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // Needed when the source has no subfolders, since the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), overwrite: true);
    }
}

/// <summary>
/// Makes xUnit create a single BuiltTree for the classes marked with this name, pass it to their
/// constructors and dispose it after the last of them. Classes in one collection run one after
/// another, which the static state set by BootBed depends on.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BuiltTreeCollection : ICollectionFixture<BuiltTree>
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time.
    /// </summary>
    public const string Name = "built tree";
}
