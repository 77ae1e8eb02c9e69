/*
 * The command line of the real game is tested from outside, through its exit code, standard output
 * and standard error. Code 0 stands for a clean run or help, 2 for arguments that are refused and
 * 3 for a start without a display. xUnit builds a new instance for each test and each theory row,
 * so no run sees the data folder of another.
 */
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
        // The whole list is compared, so each step must appear once and in this order; the frame
        // line comes once although 30 frames run.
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

    /// <summary>
    /// The run passes no frame count of its own, because one of the rows tests that very flag.
    /// Standard error must begin with the flag's name, so nothing may be logged before the
    /// arguments are refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--size", "10x10")]
    public void BadCommandLines_ExitWithTheirError_AndAPointerToHelp(string flag, string value)
    {
        var r = GameProcess.Run("--headless", flag, value);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(flag, r.Errors);
        Assert.Contains("--help", r.Errors);
    }

    /// <summary>
    /// The first string is the expected message and the remaining ones become the full argument
    /// list, so each row has to name --headless itself.
    /// </summary>
    [Theory]
    [InlineData("unknown option --frame", "--headless", "--frame", "5")]
    [InlineData("unexpected argument 'now'", "--headless", "now")]
    public void WordsThatAreNoOption_ExitWithUsage(string message, params string[] args)
    {
        var r = GameProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(message, r.Errors);
        Assert.Contains("Options:", r.Errors);
    }

    [Fact]
    public void Help_PrintsTheUsage_AndExitsCleanly()
    {
        var r = GameProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless", r.Output);
    }

    /// <summary>
    /// An attribute can hold only constants, so an empty value stands for the temporary folder,
    /// whose path is known only at run time. The --input row therefore hands the game a folder
    /// where a script file is expected.
    /// </summary>
    [Theory]
    [InlineData("--input: ", "--input", "")]
    [InlineData("--scene: there is no scene named 'NoSuchScene'", "--scene", "NoSuchScene")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "100000x100000")]
    public void WrongValues_GiveOneClearLine_AndExit2(string line, string flag, string value)
    {
        var r = GameProcess.Run("--headless", "--frames", "5", "--data", _data, flag, value == "" ? _data : value);
        Assert.Equal(2, r.ExitCode);
        // Ordinary log lines may come before the refusal, so they are dropped and the first line
        // left must be the error.
        var errors = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[Log]")).ToList();
        Assert.StartsWith(line, errors[0]);
        Assert.True(errors.Count <= 2, r.Errors); // the line and a pointer to --help, no stack trace
        Assert.DoesNotContain("   at ", r.Errors);
    }

    /// <summary>
    /// A null value removes the variable from the child process, so the result is the same on a
    /// machine that does have a display. The --headless flag is left out on purpose, since it is
    /// what the message must suggest.
    /// </summary>
    [Fact]
    public void WithoutADisplay_TheWindowIsNotTried_AndTheMessageSaysWhatToDo()
    {
        var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data", _data);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("No display", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }
}
