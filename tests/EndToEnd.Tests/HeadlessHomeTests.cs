/*
 * A scripted pair of taps drives the real game from its loading bar into a level. The test writes
 * the input script into its temporary data folder, runs the game for 440 frames, then checks the
 * order and number of log lines.
 */
namespace EndToEnd.Tests;

public sealed class HeadlessHomeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stormvale-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void AfterTheLoadingBar_TheHomeWindowOpens_AndPlaySendsOneLevelStartForTwoQuickTaps()
    {
        // Each script line gives a frame number, an action and a window position; x 270 is the
        // middle of the 540-wide window.
        var script = Path.Combine(_data, "play.txt");
        // The home window's Play button, at the default 540 x 960 window; the second tap comes while the level is set up.
        File.WriteAllText(script, "400 click 270 750\n404 click 270 750\n");

        var r = GameProcess.Run("--headless", "--frames", "440", "--input", script, "--data", _data);

        Assert.True(r.ExitCode == 0, r.Errors);
        var lines = r.Errors.Split('\n').Select(l => l.Trim()).ToList();
        int loaded = lines.IndexOf("[Log] Game Loading... Completed");
        int opened = lines.IndexOf("[Log] GameHome: home window opened");
        // IndexOf gives -1 for a missing line, so this one condition covers both absence and wrong
        // order.
        Assert.True(loaded >= 0 && opened > loaded, r.Errors);
        Assert.Single(lines, "[Log] Start Level...");
        Assert.DoesNotContain("[Error]", r.Errors);
    }
}
