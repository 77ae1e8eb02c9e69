using ContentBuilder.Pipeline;

namespace EndToEnd.Tests;

/// <summary>
/// A copy of the built game whose packaged tree is built from the repository's content with some
/// authored files changed, so that a test starts the real game on its own design data.
/// </summary>
public sealed class ChangedContentGame : IDisposable
{
    /// <param name="change">Edits the copied content folder before the tree is built.</param>
    public ChangedContentGame(Action<string> change)
    {
        Root = Directory.CreateTempSubdirectory("stormvale-e2e-game-").FullName;
        Folder = Path.Combine(Root, "game");
        CopyFolder(GameProcess.Output, Folder, skip: Path.Combine(GameProcess.Output, "Android"));
        var content = Path.Combine(Root, "content");
        CopyFolder(Path.Combine(GameProcess.RepositoryRoot, "content"), content, skip: null);
        change(content);

        // The module image that the game's own build packed (built as its reference, in the same configuration).
        var module = Path.Combine(GameProcess.RepositoryRoot, "src/Module/bin", Configuration, "net10.0/Module.dll");
        var result = ContentBuild.Run(new BuildOptions(content, Folder, Path.Combine(Root, "record.json"), module, Path.ChangeExtension(module, ".pdb"), Root), out var context);
        if (result is null)
        {
            var errors = new StringWriter();
            context.Errors.WriteTo(errors);
            throw new InvalidOperationException("content build failed:\n" + errors);
        }
    }

    /// <summary>The folder holding the copied executable and the changed tree.</summary>
    public string Folder { get; }

    private string Root { get; }

    private static string Configuration => Path.GetFileName(Path.GetDirectoryName(GameProcess.Output.TrimEnd('/'))!);

    public GameProcess.Result Run(params string[] args) => GameProcess.RunIn(Folder, null, args);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void CopyFolder(string from, string to, string? skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (skip is null || Path.GetFullPath(dir) != Path.GetFullPath(skip))
                CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)), null);
        }
    }
}
