/*
 * Drives StoreProxy through a simulated store and collects what its two listeners hear as lines in
 * one list. Purchases go through the device and are answered in the next frame, while the receipt
 * test hands messages straight to the proxy's handler.
 */
using DeviceSdk;
using Larkmoor.SDK.Store;

namespace Host.Tests.Services;

public sealed class StoreProxyTests : IDisposable
{
    private readonly SdkBed _bed = new();
    private readonly List<string> _calls = new();

    public StoreProxyTests()
    {
        // StoreProxy keeps static state, so it is reset before each test as well as after it.
        StoreProxy.ResetState();
        // Without a payment sheet or overlay time, a purchase is answered within a single frame.
        _bed.Device.Settings = new SimulatorSettings { OverlaySeconds = 0, PaymentSheet = false };
        StoreProxy.Initialize((product, txn) => _calls.Add("paid " + product + " " + txn), (product, status) => _calls.Add("not paid " + product + " " + status));
    }

    public void Dispose()
    {
        StoreProxy.ResetState();
        _bed.Dispose();
    }

    [Fact]
    public void APaidPurchaseReachesTheListenerWithItsTransaction_AndAnUnpaidOneWithItsStatus()
    {
        StoreProxy.Purchase("coins");
        _bed.Frames();
        _bed.Device.Settings.PaymentAnswer = "cancel";
        StoreProxy.Purchase("coins");
        _bed.Frames();
        Assert.Equal(["paid coins sim-000001", "not paid coins cancel"], _calls);
    }

    [Fact]
    public void AReceiptOfAnotherPurchaseOrABrokenMessageGrantsNothing()
    {
        // The message names transaction sim-000009 but its receipt names sim-000001, so the
        // receipt is refused.
        StoreProxy.Instance!.OnPurchaseComplete("{\"TransactionId\":\"sim-000009\",\"ProductId\":\"coins\",\"Receipt\":"
            + "\"{\\\"Store\\\":\\\"simulated\\\",\\\"TransactionId\\\":\\\"sim-000001\\\",\\\"ProductId\\\":\\\"coins\\\"}\"}");
        StoreProxy.Instance.OnPurchaseComplete("{\"TransactionId\":\"sim-000010\",\"ProductId\":\"coins\",\"Receipt\":\"unsigned\"}");
        StoreProxy.Instance.OnPurchaseComplete("not json");
        StoreProxy.Instance.OnPurchaseComplete("{\"ProductId\":\"coins\"}");
        // Four messages give two refusals: the unreadable one and the one without a transaction id
        // reach only the log.
        Assert.Equal(["not paid coins invalid_receipt", "not paid coins invalid_receipt"], _calls);
        Assert.True(_bed.Log.Has("StoreProxy: a store message that is not JSON is ignored"));
        Assert.True(_bed.Log.Has("StoreProxy: a paid purchase without a transaction id is ignored"));
    }

    [Fact]
    public void AFailingReceiptCheckCountsAsARefusal()
    {
        StoreProxy.ReceiptValidator = _ => throw new InvalidOperationException("no server");
        StoreProxy.Purchase("coins");
        _bed.Frames();
        Assert.Equal(["not paid coins invalid_receipt"], _calls);
        Assert.True(_bed.Log.Has("StoreProxy: the receipt check failed: no server"));
        // The refusal concerns the game's side only; the store's ledger still shows the payment as
        // completed.
        Assert.Equal("completed", _bed.Device.Store.Ledger.Transactions.Single().State);
    }
}
