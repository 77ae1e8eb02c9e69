/*
 * A purchase that is already paid is written to the store ledger before the game first starts, and
 * two runs on the same data folder follow it through. The first run must grant it, report it to
 * analytics and mark it finished in the ledger. The second must show the saved coins and must not
 * report the purchase again. AnalyticsAudit reads the events file after each run and checks it
 * against the catalogue.
 */
using Module.Tests.Services.Catalogue;

namespace EndToEnd.Tests;

/// <summary>The real game, headless and interpreted: what it sends to analytics, and a paid purchase it had not granted.</summary>
public sealed class HeadlessServicesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stormvale-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// One ledger record is one line of JSON. The receipt is itself JSON held in a string, hence
    /// the doubled escaping.
    /// </summary>
    private const string PaidLine =
        "{\"TransactionId\":\"sim-000001\",\"ProductId\":\"com.larkmoor.stormvale.coin500\",\"State\":\"completed\",\"Receipt\":"
        + "\"{\\\"Store\\\":\\\"simulated\\\",\\\"TransactionId\\\":\\\"sim-000001\\\",\\\"ProductId\\\":\\\"com.larkmoor.stormvale.coin500\\\"}\"}\n";

    [Fact]
    public void AStartSendsWhatTheCatalogueSays_AndGrantsAPurchasePaidBeforeTheGameStopped()
    {
        // The store took the money, then the game was killed before it granted the purchase.
        File.WriteAllText(Path.Combine(_data, "store-ledger.jsonl"), PaidLine);

        var first = GameProcess.Run("--headless", "--frames", "120", "--data", _data);
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.DoesNotContain("[Error]", first.Errors);
        var audit = AnalyticsAudit.Read(Path.Combine(_data, "analytics.jsonl"));
        Assert.Empty(AnalyticsAudit.Check(audit));
        var userSet = audit.First(l => l.Method == "userSet" && l.Properties!.ContainsKey("MaxLevel"));
        Assert.Contains(audit, l => l.Method == "userSet" && l.Properties!.ToJsonString() == "{\"Source\":\"Organic\"}");
        Assert.Equal(["LoginTime", "GameVersion", "MaxLevel", "OpenNum", "PlayDays"], userSet.Properties!.Select(p => p.Key));
        var events = AnalyticsAudit.Events(audit).Select(e => e.ToString()).ToList();
        Assert.Contains("get_item {\"type\":\"Coin\",\"num\":500,\"placement\":\"iap\",\"level_id\":1}", events);
        // The filter takes in any event starting with "purchase_", so this also proves that no
        // other purchase event was sent.
        Assert.Equal(["purchase_finish {\"id\":101,\"product_id\":\"com.larkmoor.stormvale.coin500\",\"receipt\":\"sim-000001\",\"price\":0.99,\"level_id\":1}"],
            events.Where(e => e.StartsWith("purchase_", StringComparison.Ordinal)));
        // State stands just before Receipt in the record, so cutting there leaves text that ends
        // with the state and keeps the escaped receipt out of the comparison.
        Assert.EndsWith("\"State\":\"finished\"", File.ReadAllLines(Path.Combine(_data, "store-ledger.jsonl")).Last().Split(",\"Receipt\"")[0]);

        var second = GameProcess.Run("--headless", "--frames", "60", "--data", _data);
        Assert.True(second.ExitCode == 0, second.Errors);
        // The 1000 coins of a new player plus the 500 bought make 1500.
        Assert.Contains("current level 1, coins 1500)", second.Errors);
        // The second run adds to the same analytics file, so skipping the first run's lines leaves
        // the new ones.
        var again = AnalyticsAudit.Read(Path.Combine(_data, "analytics.jsonl")).Skip(audit.Count).ToList();
        Assert.Empty(AnalyticsAudit.Check(again));
        Assert.DoesNotContain(again, l => l.Name == "purchase_finish");
    }
}
