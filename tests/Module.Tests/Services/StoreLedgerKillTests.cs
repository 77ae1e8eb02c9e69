/*
 * Starts a runner program as a child process again and again over one data folder, kills it after
 * a random number of output lines, and finally starts it in "check" mode to print what the game
 * holds. The test then reads the store's own ledger from the same folder and compares the two
 * sides: transaction ids, purchase counts, coins and magnets. Saves and ledger must survive from
 * run to run, so the folder is deleted only in Dispose.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DeviceSdk;
using Xunit.Abstractions;
using Module.Tests.Support;

namespace Module.Tests.Services;

/// <summary>
/// The purchase path in a child process that buys without pause and is killed at random moments, then started again,
/// many times over; at the end every paid purchase of the store's books must be granted exactly once. In the
/// interpreted case the child runs the module in the interpreter.
/// </summary>
[ModuleInChildProcess]
public sealed class StoreLedgerKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stormvale-kill-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The path is stored in the assembly's metadata at build time; Single throws if the key is
    /// missing or doubled.
    /// </summary>
    private static string Runner => typeof(StoreLedgerKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "PurchaseRunnerPath").Value!;

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Runner);
        psi.ArgumentList.Add(_data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (InterpretedRun.Interpreting) psi.ArgumentList.Add("interpreted");
        return Process.Start(psi)!;
    }

    [ModuleFact]
    public void RandomKillsDuringPurchasesLoseAndDoubleNothing()
    {
        const int runs = 40;
        // The fixed seed repeats the drawn numbers, though not the exact moment at which a kill
        // lands.
        var random = new Random(20261227);
        int kills = 0, undone = 0, leftPaid = 0;
        for (int run = 0; run < runs; run++)
        {
            // Runs 3, 7, 11 and so on add duplicate deliveries, ten of the 40.
            using var child = Start(run % 4 == 3 ? ["buy", "duplicate"] : ["buy"]);
            var errors = new StringBuilder();
            // Arrives on another thread, hence the lock. Reading the stream all along also keeps a
            // full pipe from blocking the child.
            child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            child.BeginErrorReadLine();
            string? line = child.StandardOutput.ReadLine();
            Assert.True(line is not null && line.StartsWith("ready", StringComparison.Ordinal), "the runner did not start: " + errors);
            if (line.Contains("undone", StringComparison.Ordinal)) undone++;
            // Kill after a random number of grants; the child goes on meanwhile, so the kill lands anywhere in its work.
            int grants = random.Next(0, 25);
            // Draws 0 to 24 lines, and stops early if the child closes its output.
            for (int i = 0; i < grants && line is not null; i++) line = child.StandardOutput.ReadLine();
            child.Kill(entireProcessTree: true);
            // Also waits until the redirected error lines have been handled, so the match below
            // sees them all.
            child.WaitForExit();
            kills++;
            lock (errors)
            {
                var m = Regex.Match(errors.ToString(), @"store started \((\d+) paid purchases not finished\)");
                if (m.Success) leftPaid += int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        using var check = Start("check");
        // Read before waiting: a child blocked on a full pipe would never exit.
        var report = check.StandardOutput.ReadToEnd();
        check.WaitForExit();
        Assert.Equal(0, check.ExitCode);
        var figures = Regex.Match(report, @"coins (\d+) magnets (\d+) bought101 (\d+) bought301 (\d+) undone (\d)");
        Assert.True(figures.Success, report);
        int F(int g) => int.Parse(figures.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The check is a start as well and may undo the grant that the last kill cut short.
        undone += F(5);

        var books = new StoreLedger(Path.Combine(_data, StoreLedger.FileName)).Transactions;
        var paid = books.Where(t => t.State is "completed" or "finished").ToList();
        int paid101 = paid.Count(t => t.ProductId.EndsWith("coin500", StringComparison.Ordinal));
        // The child buys rows 101 and 301 only, so what is not coin500 is row 301.
        int paid301 = paid.Count - paid101;
        // Skips the seven characters of "ledger " and parses the rest as JSON.
        var granted = JsonNode.Parse(report[(report.IndexOf("ledger ", StringComparison.Ordinal) + 7)..])!["granted"]!.AsArray()
            .Select(n => (string)n!).ToList();

        output.WriteLine($"{runs} runs, {kills} kills, {books.Count} purchases opened, {paid.Count} paid ({paid101} of row 101, {paid301} of row 301), "
                         + $"{books.Count(t => t.State == "open")} left open by a kill before payment, {leftPaid} paid but not finished found at a start, "
                         + $"{undone} grants cut short and undone, {granted.Count} granted");
        Assert.True(paid.Count > runs, "too few purchases to mean anything");
        Assert.All(paid, t => Assert.Equal("finished", t.State));
        Assert.Equal(granted.Count, granted.Distinct().Count());
        // Equal sorted ids rule out both a lost purchase and a grant without payment.
        Assert.Equal(paid.Select(t => t.TransactionId).Order(), granted.Order());
        Assert.Equal((paid101, paid301), (F(3), F(4)));
        // With 60 and 40 purchases this is 60 * 500 + 40 * 100 = 34000 coins, and 40 * 5 = 200
        // magnets below.
        Assert.Equal(paid101 * 500 + paid301 * 100, F(1));
        Assert.Equal(paid301 * 5, F(2));
    }
}
