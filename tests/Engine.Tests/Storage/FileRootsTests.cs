/*
 * Checks where the writable and the packaged root lie and that relative paths cannot lead out of
 * them. The roots depend on state shared by the whole process, namely FileRoots.Configure and an
 * environment variable, so each test sets what it needs and Dispose puts both back.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FileRootsTests : IDisposable
{
    /// <summary>
    /// Read before a test changes it; null means it was not set, and writing null back removes it
    /// again.
    /// </summary>
    readonly string? savedVariable = Environment.GetEnvironmentVariable(FileRoots.DataVariable);
    readonly string scratch = Path.Combine(Path.GetTempPath(), "stormvale-roots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(FileRoots.DataVariable, savedVariable);
        // Two nulls drop the configured roots, so later tests meet the defaults.
        FileRoots.Configure(null, null);
        if (Directory.Exists(scratch))
            Directory.Delete(scratch, recursive: true);
    }

    /// <summary>
    /// The first row sets both flag and variable, and the flag wins. A null expectation stands for
    /// the folder under the user's local application data.
    /// </summary>
    [Theory]
    [InlineData(true, true, "flag")]
    [InlineData(false, true, "variable")]
    [InlineData(false, false, null)]
    public void WritableRoot_PrefersFlagThenVariableThenUserDataFolder(bool withFlag, bool withVariable, string? expected)
    {
        Environment.SetEnvironmentVariable(FileRoots.DataVariable, withVariable ? Path.Combine(scratch, "variable") : null);
        FileRoots.Configure(null, withFlag ? Path.Combine(scratch, "flag") : null);

        string root = FileRoots.WritableRoot;

        string expectedRoot = expected is null
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Stormvale")
            : Path.Combine(scratch, expected);
        Assert.Equal(expectedRoot, root);
        // Reading WritableRoot also creates the folder, unlike the packaged root.
        Assert.True(Directory.Exists(root));
    }

    [Fact]
    public void PackagedRoot_IsBesideTheExecutableUnlessConfigured()
    {
        Assert.Equal(AppContext.BaseDirectory, FileRoots.PackagedRoot);

        FileRoots.Configure(scratch, null);

        Assert.Equal(Path.Combine(scratch, "Android", "Ver.dis"), FileRoots.GetPackagedPath("Android/Ver.dis"));
        Assert.False(Directory.Exists(scratch), "the packaged root is read-only and never created");
    }

    /// <summary>
    /// In the second row "a/.." cancels out and the remaining ".." climbs above the root; the third
    /// is an absolute path.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_LeavingTheRootAreRefused(string relative)
    {
        FileRoots.Configure(scratch, Path.Combine(scratch, "data"));

        Assert.Throws<ArgumentException>(() => FileRoots.GetWritablePath(relative));
        Assert.Throws<ArgumentException>(() => FileRoots.GetPackagedPath(relative));
    }

    [Fact]
    public void Paths_StayingInsideTheRootAreResolved()
    {
        FileRoots.Configure(null, Path.Combine(scratch, "data"));

        // Dots are allowed as long as the result stays inside: "a/.." cancels out and leaves
        // b/c.txt.
        Assert.Equal(Path.Combine(scratch, "data", "b", "c.txt"), FileRoots.GetWritablePath("a/../b/c.txt"));
    }
}
