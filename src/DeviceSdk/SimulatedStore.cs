using System.Text.Json;
using Engine.Core;
using Engine.JavaBridge;
using Engine.Storage;

namespace DeviceSdk;

/// <summary>
/// The simulated store ("com.larkmoor.sdk.store.StoreProxy"). A purchase opens a transaction in the store's books and
/// puts up a payment sheet: in a window the player confirms, cancels or makes it fail; without one (or with the sheet
/// switched off) the settings' answer is taken at once. A paid purchase is written to the books first and then
/// delivered to the receiver object "StoreProxy" with its receipt; it stays "completed" and is delivered again on
/// every "queryPurchases" until the game finishes it, so a game that was stopped before granting gets it back.
/// </summary>
[JavaClass("com.larkmoor.sdk.store.StoreProxy")]
public sealed class SimulatedStore
{
    /// <summary>The scene object that receives the store's messages.</summary>
    public const string Receiver = "StoreProxy";

    /// <summary>The mark of the simulated store in every receipt it writes.</summary>
    public const string ReceiptStore = "simulated";

    private readonly DeviceSimulator _device;
    private StoreLedger? _ledger;
    private PaymentSheet? _sheet;

    internal SimulatedStore(DeviceSimulator device) => _device = device;

    /// <summary>The store's books (read from the writable root on first use).</summary>
    public StoreLedger Ledger => _ledger ??= new StoreLedger(Path.Combine(FileRoots.WritableRoot, StoreLedger.FileName));

    /// <summary>True once "initialize" was called.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The transaction whose payment sheet is up, or null.</summary>
    public StoreTransaction? Asking { get; private set; }

    [JavaName("getInstance")]
    public static SimulatedStore GetInstance() => DeviceSimulator.Current.Store;

    [JavaName("initialize")]
    public void Initialize()
    {
        Initialized = true;
        EngineLog.Log($"DeviceSdk: store started ({Ledger.Unfinished.Count} paid purchases not finished)");
    }

    /// <summary>Starts a purchase of <paramref name="productId"/>.</summary>
    [JavaName("purchase")]
    public void Purchase(string productId)
    {
        _device.Check("StoreProxy", "purchase");
        if (!Initialized || string.IsNullOrEmpty(productId) || Asking is not null)
        {
            var reason = !Initialized ? "the store has not started" : Asking is not null ? "another purchase is being paid" : "no product";
            EngineLog.Warning($"DeviceSdk: purchase of '{productId}' refused: {reason}");
            SendFailure(productId, "", "fail");
            return;
        }
        var open = Ledger.Open(productId);
        EngineLog.Log($"DeviceSdk: purchase {open.TransactionId} of {productId} opened");
        var engine = GameEngine.Current;
        if (_device.Settings.PaymentSheet && engine is not null && engine.Backend.CanDraw)
        {
            Asking = open;
            (_sheet ??= new PaymentSheet(this)).Show();
            return;
        }
        Answer(open, _device.Settings.PaymentAnswer);
    }

    /// <summary>The game has granted the purchase: it is not delivered again.</summary>
    [JavaName("finishTransaction")]
    public void FinishTransaction(string transactionId)
    {
        _device.Check("StoreProxy", "finishTransaction");
        var transaction = Ledger.Find(transactionId);
        if (transaction is not { State: "completed" })
        {
            EngineLog.Warning($"DeviceSdk: finishTransaction of '{transactionId}', which is {transaction?.State ?? "unknown"}");
            return;
        }
        Ledger.Finish(transaction);
        EngineLog.Log($"DeviceSdk: purchase {transactionId} finished");
    }

    /// <summary>Delivers every paid purchase the game has not finished, oldest first.</summary>
    [JavaName("queryPurchases")]
    public void QueryPurchases()
    {
        _device.Check("StoreProxy", "queryPurchases");
        foreach (var transaction in Ledger.Unfinished) Deliver(transaction);
    }

    /// <summary>Answers the payment sheet of the transaction now up: "confirm", "cancel" or "fail".</summary>
    public void AnswerSheet(string answer)
    {
        var open = Asking;
        if (open is null) return;
        Asking = null;
        Answer(open, answer);
    }

    private void Answer(StoreTransaction open, string answer)
    {
        switch (answer)
        {
            case "confirm":
                var receipt = JsonSerializer.Serialize(new Dictionary<string, string>
                {
                    ["Store"] = ReceiptStore,
                    ["TransactionId"] = open.TransactionId,
                    ["ProductId"] = open.ProductId,
                });
                var paid = Ledger.Complete(open, receipt);
                EngineLog.Log($"DeviceSdk: purchase {paid.TransactionId} of {paid.ProductId} paid");
                Deliver(paid);
                if (_device.Settings.DuplicateDelivery) Deliver(paid);
                break;
            case "cancel":
                Ledger.End(open, "cancelled");
                EngineLog.Log($"DeviceSdk: purchase {open.TransactionId} cancelled");
                SendFailure(open.ProductId, open.TransactionId, "cancel");
                break;
            default:
                Ledger.End(open, "failed");
                EngineLog.Log($"DeviceSdk: purchase {open.TransactionId} failed");
                SendFailure(open.ProductId, open.TransactionId, "fail");
                break;
        }
    }

    private static void Deliver(StoreTransaction paid) =>
        JavaRuntime.SendMessage(Receiver, "OnPurchaseComplete", JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["TransactionId"] = paid.TransactionId,
            ["ProductId"] = paid.ProductId,
            ["Receipt"] = paid.Receipt ?? "",
        }));

    private static void SendFailure(string productId, string transactionId, string status) =>
        JavaRuntime.SendMessage(Receiver, "OnPurchaseFail", JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["TransactionId"] = transactionId,
            ["ProductId"] = productId ?? "",
            ["Status"] = status,
        }));
}
