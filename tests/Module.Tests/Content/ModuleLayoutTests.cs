using System.Reflection;

namespace Module.Tests.Content;

/// <summary>The module's source files sit in the folders of the design: Framework/, Gameplay/, Screens/ and
/// Services/.</summary>
public sealed class ModuleLayoutTests
{
    private static readonly string[] Folders = ["Framework", "Gameplay", "Screens", "Services"];

    // The entry and its loading stage came before the layout; they stay where they are.
    private static readonly string[] Settled = ["Game/HotfixEntry.cs", "Game/LocalResLoader.cs"];

    private static string ModuleSource => Path.GetFullPath(Path.Combine(
        typeof(ModuleLayoutTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ContentFolder").Value!,
        "..", "src", "Module"));

    [Fact]
    public void EverySourceFileLiesInAFolderOfTheLayout()
    {
        var misplaced = Directory.GetFiles(ModuleSource, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ModuleSource, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Where(f => !Folders.Contains(f.Split('/')[0]) && !Settled.Contains(f))
            .ToList();
        Assert.True(misplaced.Count == 0, "outside Framework/, Gameplay/, Screens/ and Services/: " + string.Join(", ", misplaced));
    }
}
