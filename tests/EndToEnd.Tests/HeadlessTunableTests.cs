/*
 * A constant added to the content tables must reach the running game. The test builds a changed
 * copy of the game, starts it on an empty data folder and reads the coin count from the log.
 */
namespace EndToEnd.Tests;

public sealed class HeadlessTunableTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stormvale-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void APackagedConstantRow_ReplacesTheTunable_InTheInterpretedStart()
    {
        using var game = new ChangedContentGame(content =>
        {
            var table = Path.Combine(content, "tables", "Constant.csv");
            var rows = File.ReadAllLines(table);
            // The row's first column is the current line count: a header and rows 1 to 9 make ten
            // lines, so the new row gets 10.
            File.AppendAllLines(table, [$"{rows.Length},Coins of the first-run gift,NewUserFreeCoin,1234"]);
        });

        var r = game.Run("--headless", "--frames", "120", "--data", _data);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.DoesNotContain("[Error]", r.Errors);
        Assert.Contains("[Log] LocalResLoader: saved records read (current level 1, coins 1234, first-run gift granted)", r.Errors);
    }
}
