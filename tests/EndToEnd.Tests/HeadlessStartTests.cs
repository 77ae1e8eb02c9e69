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
