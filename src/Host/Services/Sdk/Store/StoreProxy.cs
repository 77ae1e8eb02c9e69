using Engine.Core;
using Engine.JavaBridge;
using GameInit.Framework;
using Larkmoor.SDK.Common;

namespace Larkmoor.SDK.Store;

/// <summary>
/// The store bridge: asks the SDK's store for purchases and receives its answers on the persistent scene object
/// "StoreProxy". A paid purchase reaches the listener only with a receipt that <see cref="ReceiptValidator"/>
/// accepts; the listener grants it and then calls <see cref="FinishTransaction"/>, until which the store delivers
/// it again on every <see cref="QueryPurchases"/> (the game asks at every start).
/// </summary>
[JavaReceiver(ReceiverName)]
public class StoreProxy : Behaviour
{
    /// <summary>The receiver object's name.</summary>
    public const string ReceiverName = "StoreProxy";

    /// <summary>The status of a paid purchase whose receipt was refused.</summary>
    public const string InvalidReceiptStatus = "invalid_receipt";

    private static StoreProxy? _instance;
    private static Action<string, string>? _onPurchaseCompleteDelegate;
    private static Action<string, string>? _onPurchaseFailDelegate;
    private static readonly JavaClass StoreProxyAndroid = new("com.larkmoor.sdk.store.StoreProxy");

    /// <summary>Decides whether a paid purchase's receipt is good; see <see cref="StoreReceipt"/>.</summary>
    public static Func<StorePurchase, bool> ReceiptValidator = StoreReceipt.IsSimulatedReceiptOf;

    /// <summary>The bridge's component, once <see cref="Initialize"/> has run.</summary>
    public static StoreProxy? Instance => _instance;

    /// <summary>Creates the receiver object and starts the store. <paramref name="onComplete"/> gets the product id
    /// and the transaction id of every paid purchase with a good receipt; <paramref name="onFail"/> the product id and
    /// the status ("cancel", "fail", "invalid_receipt") of every purchase that was not.</summary>
    public static void Initialize(Action<string, string> onComplete, Action<string, string> onFail)
    {
        _onPurchaseCompleteDelegate = onComplete;
        _onPurchaseFailDelegate = onFail;
        _instance = SdkReceiver.Create(_instance, ReceiverName);
        CallAndroidFunc("initialize");
    }

    /// <summary>Asks the store to sell the product; the answer comes as a message.</summary>
    public static void Purchase(string productId) => CallAndroidFunc("purchase", productId);

    /// <summary>Tells the store that the purchase was granted.</summary>
    public static void FinishTransaction(string transactionId) => CallAndroidFunc("finishTransaction", transactionId);

    /// <summary>Asks the store to deliver again every paid purchase not finished yet.</summary>
    public static void QueryPurchases() => CallAndroidFunc("queryPurchases");

    [JavaMessageHandler]
    public void OnPurchaseComplete(string msg)
    {
        var purchase = Read(msg);
        if (purchase is null || purchase.TransactionId.Length == 0)
        {
            EngineLog.Error("StoreProxy: a paid purchase without a transaction id is ignored");
            return;
        }
        bool valid;
        try
        {
            valid = ReceiptValidator(purchase);
        }
        catch (Exception e)
        {
            EngineLog.Error("StoreProxy: the receipt check failed: " + e.Message);
            valid = false;
        }
        if (!valid)
        {
            // Not finished: a purchase whose receipt a later check accepts is still granted then.
            EngineLog.Error($"StoreProxy: purchase {purchase.TransactionId} of {purchase.ProductId} has a receipt that was refused");
            _onPurchaseFailDelegate?.Invoke(purchase.ProductId, InvalidReceiptStatus);
            return;
        }
        _onPurchaseCompleteDelegate?.Invoke(purchase.ProductId, purchase.TransactionId);
    }

    [JavaMessageHandler]
    public void OnPurchaseFail(string msg)
    {
        var purchase = Read(msg) ?? new StorePurchase();
        _onPurchaseFailDelegate?.Invoke(purchase.ProductId, purchase.Status);
    }

    // A message that is not the expected JSON is one error line, not an exception in the message pump.
    private static StorePurchase? Read(string msg)
    {
        try
        {
            return JsonMapper.ToObject<StorePurchase?>(msg);
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineLog.Error("StoreProxy: a store message that is not JSON is ignored: " + e.Message);
            return null;
        }
    }

    private static void CallAndroidFunc(string method, params object?[] args) => SdkJava.Call(StoreProxyAndroid, method, args);

    internal static void ResetState()
    {
        _instance = null;
        _onPurchaseCompleteDelegate = _onPurchaseFailDelegate = null;
        ReceiptValidator = StoreReceipt.IsSimulatedReceiptOf;
    }
}
