namespace EndToEnd.Tests;

public sealed class HeadlessStartTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stormvale-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheGameRunsHeadless_ForTheAskedFrames_AndExitsCleanly()
    {
        var r = GameProcess.Run("--headless", "--frames", "30", "--data", _data);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains("Engine stopped after 30 frames.", r.Errors);
    }

    [Fact]
    public void StartUp_RunsBothBootModules_AndDrivesTheModuleEntryFromThePackagedBundles()
    {
        var r = GameProcess.Run("--headless", "--frames", "30", "--data", _data);
        Assert.True(r.ExitCode == 0, r.Errors);
        var steps = r.Errors.Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith("[Log] Boot module entered") || l.StartsWith("[Log] HotfixEntry.")).ToList();
        Assert.Equal(new[]
        {
            "[Log] Boot module entered: AssetBundleUpdateModule",
            "[Log] Boot module entered: SetupHotfixModule",
            "[Log] HotfixEntry.OnCreated",
            "[Log] HotfixEntry.OnStarted",
            "[Log] HotfixEntry.OnFrame (first)",
            "[Log] HotfixEntry.OnQuitting",
            "[Log] HotfixEntry.OnDestroyed",
        }, steps);
        Assert.DoesNotContain("[Error]", r.Errors);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--size", "10x10")]
    public void BadCommandLines_ExitWithUsage(string flag, string value)
    {
        var r = GameProcess.Run("--headless", flag, value);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Options:", r.Errors);
    }
}
