namespace ContentBuilder.Tests.Support;

/// <summary>Finds the repository root (the folder holding Stormvale.slnx) above the test binaries.</summary>
public static class Repository
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stormvale.slnx")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The built game-logic module (copied beside the tests), as the builder is given it.</summary>
    public static string ModuleImage => typeof(GameHotfix.Game.HotfixEntry).Assembly.Location;

    /// <summary>Copies the repository's content folder (without its build record) into a folder.</summary>
    public static string CopyContent(string target)
    {
        foreach (var file in Directory.GetFiles(Content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Content, file);
            if (relative.StartsWith("build-record", StringComparison.Ordinal))
            {
                continue;
            }
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        return target;
    }
}
