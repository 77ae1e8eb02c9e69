/*
 * Runs purchases through the simulated store and checks both the messages sent back and the ledger
 * file behind them. A purchase is opened in the ledger, then completed, cancelled or failed
 * according to the PaymentAnswer setting. A completed one is delivered again on each query until
 * finishTransaction closes it, so a game that stops between payment and reward does not lose the
 * purchase. The last test works on StoreLedger alone and reads the file back after a cut write.
 */
using System.Text.Json;
using Engine.Core;
using Engine.JavaBridge;
using Engine.Tests;

namespace DeviceSdk.Tests.Simulator;

public sealed class StoreTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public StoreTests() => DeviceSimulator.Install();

    public void Dispose() => _engine.Dispose();

    private static JavaObject Store() => new JavaClass("com.larkmoor.sdk.store.StoreProxy").CallStatic<JavaObject>("getInstance");

    private string LedgerPath => Path.Combine(_engine.DataFolder, StoreLedger.FileName);

    private StoreReceiver Start(string answer = "confirm")
    {
        // The settings are replaced before the store starts, so the answer is fixed in advance and
        // no overlay time is added. No frame is run here; callers must run one to receive
        // messages.
        DeviceSimulator.Current.Settings = new SimulatorSettings { PaymentAnswer = answer, OverlaySeconds = 0 };
        var receiver = new SceneObject(SimulatedStore.Receiver).AddComponent<StoreReceiver>();
        Store().Call("initialize");
        return receiver;
    }

    /// <summary>
    /// Works only while each value is a JSON string; a number or nested object would make
    /// deserialising fail.
    /// </summary>
    private static Dictionary<string, string> Json(string text) => JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;

    [Fact]
    public void APaidPurchaseIsWrittenThenDeliveredWithAMarkedReceipt_AndAgainUntilFinished()
    {
        var receiver = Start();
        Store().Call("purchase", "coins");
        _engine.Frames(1);

        var paid = Json(receiver.Received.Single().Text);
        Assert.Equal("OnPurchaseComplete", receiver.Received.Single().Method);
        Assert.Equal(("sim-000001", "coins"), (paid["TransactionId"], paid["ProductId"]));
        // The receipt is itself JSON held as text inside the message, so it is parsed a second
        // time.
        Assert.Equal(new Dictionary<string, string> { ["Store"] = "simulated", ["TransactionId"] = "sim-000001", ["ProductId"] = "coins" }, Json(paid["Receipt"]));
        Assert.Contains("\"State\":\"completed\"", File.ReadAllLines(LedgerPath).Last());

        Store().Call("queryPurchases");
        _engine.Frames(1);
        // The count goes from 1 to 2 because the purchase is completed but not finished. After
        // finishTransaction the same query adds nothing, so it stays at 2.
        Assert.Equal(2, receiver.Received.Count);
        Store().Call("finishTransaction", "sim-000001");
        Store().Call("queryPurchases");
        _engine.Frames(1);
        Assert.Equal(2, receiver.Received.Count);
        Assert.Equal("finished", DeviceSimulator.Current.Store.Ledger.Find("sim-000001")!.State);
    }

    [Theory]
    [InlineData("cancel", "cancelled")]
    [InlineData("fail", "failed")]
    public void APurchaseNotPaidIsAnsweredAsSuch_AndNeverDelivered(string answer, string state)
    {
        var receiver = Start(answer);
        Store().Call("purchase", "coins");
        // The query would deliver any completed purchase again, so the single message expected
        // below shows that an unpaid one is not treated as owed.
        Store().Call("queryPurchases");
        _engine.Frames(1);
        Assert.Equal("OnPurchaseFail", receiver.Received.Single().Method);
        Assert.Equal(answer, Json(receiver.Received.Single().Text)["Status"]);
        Assert.Equal(state, DeviceSimulator.Current.Store.Ledger.Transactions.Single().State);
    }

    [Fact]
    public void AStoreNotStartedOrWithoutAProductRefusesThePurchase()
    {
        // Start is not used because it initialises the store, and the first purchase must come
        // before that. The second fails for its empty product, and neither leaves a transaction
        // behind.
        DeviceSimulator.Current.Settings = new SimulatorSettings { OverlaySeconds = 0 };
        var receiver = new SceneObject(SimulatedStore.Receiver).AddComponent<StoreReceiver>();
        Store().Call("purchase", "coins");
        Store().Call("initialize");
        Store().Call("purchase", "");
        _engine.Frames(1);
        Assert.Equal(["OnPurchaseFail", "OnPurchaseFail"], receiver.Received.Select(r => r.Method));
        Assert.Empty(DeviceSimulator.Current.Store.Ledger.Transactions);
    }

    /// <summary>The books survive a kill in the middle of a line: the cut line is dropped and the next one starts clean.</summary>
    [Fact]
    public void TheBooksAreReadBackAfterAKillInTheMiddleOfALine()
    {
        var ledger = new StoreLedger(LedgerPath);
        var first = ledger.Complete(ledger.Open("a"), "r1");
        ledger.Open("b");
        // Imitates the kill: part of a record with no closing brace and no line end.
        File.AppendAllText(LedgerPath, "{\"TransactionId\":\"sim-0000");

        var again = new StoreLedger(LedgerPath);
        // The empty with makes a copy, which still compares equal because records compare by
        // value.
        Assert.Equal([first with { }, new StoreTransaction("sim-000002", "b", "open", null)], again.Transactions);
        var third = again.Open("c");
        // Numbering goes on from the two whole records; the cut one uses up no number.
        Assert.Equal("sim-000003", third.TransactionId);
        // Read from disk once more: had the new record been joined to the cut line, the third
        // transaction would be missing.
        Assert.Equal(["sim-000001", "sim-000002", "sim-000003"], new StoreLedger(LedgerPath).Transactions.Select(t => t.TransactionId));
        // Only the completed purchase counts as unfinished; b and c are still open, so they are
        // not owed to the player.
        Assert.Equal([first], new StoreLedger(LedgerPath).Unfinished);
    }
}
