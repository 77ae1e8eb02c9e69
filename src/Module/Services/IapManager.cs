using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Larkmoor.SDK.Store;

/// <summary>
/// Sells the rows of the "Store" table and grants what a completed purchase bought: items into the bag, the no-ads
/// product, the row's purchase count, the end of a limited offer, the event "OnIapSuccess" and the analytics record.
/// A request grants nothing; every purchase the store reports paid (with a good receipt) is granted exactly once,
/// through <see cref="IapLedger"/>, and only then told to the store as finished.
/// </summary>
public class IapManager
{
    /// <summary>The global event of a granted purchase.</summary>
    public const string EVENT_ID_IAP_SUCCESS = "OnIapSuccess";

    private static IapManager? mInstance;

    /// <summary>The single instance.</summary>
    public static IapManager I => mInstance ??= new IapManager();

    /// <summary>The single instance (the same as <see cref="I"/>).</summary>
    public static IapManager Builder() => I;

    /// <summary>
    /// Undoes a grant cut short by a kill, starts the store bridge and asks the store for the paid purchases not yet
    /// granted. Called once by the loading stage, right after the saved records are read.
    /// </summary>
    public void StartStore()
    {
        IapLedger.Recover();
        try
        {
            StoreProxy.Initialize(OnStorePurchaseComplete, OnStorePurchaseFail);
            StoreProxy.QueryPurchases();
        }
        catch (Exception e)
        {
            Logger.LogError("IapManager.StartStore => the store cannot be reached: " + e.Message);
        }
    }

    /// <summary>Asks the store to sell the row <paramref name="id"/>; a row that does not exist does nothing.</summary>
    public void Purchase(int id)
    {
        var config = StoreConfig.Get(id);
        if (config == null)
        {
            return;
        }
        try
        {
            StoreProxy.Purchase(config.ProductID);
        }
        catch (Exception e)
        {
            Logger.LogError("IapManager.Purchase => the store cannot be reached for " + config.ProductID + ": " + e.Message);
        }
        TrackLogic.TrackClickPurchaseProduct(config.ID, config.ProductID);
    }

    /// <summary>
    /// Grants the completed purchase <paramref name="transactionId"/> of the row <paramref name="config"/>. Every item
    /// is saved before anything is told of it; an error of analytics, the banner or a listener does not stop the
    /// grant, while an error granting an item ends it there.
    /// </summary>
    public void PurchaseOK(StoreDef config, string transactionId)
    {
        Dictionary<int, int>? items = null;
        if (!string.IsNullOrEmpty(config.Items))
        {
            items = config.Items.ToDic(',', '|');
            foreach (var pair in items)
            {
                if (pair.Key == (int)Constant.ItemID.NoAds)
                {
                    var user = LocalDataManager.UserData;
                    user.isRemoveAds = true;
                    user.Save();
                    AdsUtils.I.HideBanner();
                }
                else
                {
                    BagModel.Instance.Add((Constant.ItemID)pair.Key, pair.Value, "iap");
                }
            }
        }
        var purchases = PurchaseModel.Instance;
        purchases.SetPurchaseData(config.ID, purchases.GetPurchaseData(config.ID) + 1);
        if (purchases.LimitProductsContains(config.ID))
        {
            purchases.RemoveLimitProduct(config.ID);
            // The offer is gone for good: a restart must not bring a bought offer back.
            LocalDataManager.PurchaseData.Save();
        }
        try
        {
            Global.DispatchEvent(new IapSuccessEvent(config.ID, config.ProductID, items));
        }
        catch (Exception e)
        {
            Logger.LogError("IapManager.PurchaseOK => a listener of " + EVENT_ID_IAP_SUCCESS + " failed: " + e);
        }
        TrackLogic.TrackPurchaseProduct(config.ID, config.ProductID, config.Price, transactionId);
    }

    /// <summary>A paid purchase reported by the store: granted unless it was granted before, then finished.</summary>
    public void OnStorePurchaseComplete(string productId, string transactionId)
    {
        if (IapLedger.IsGranted(transactionId))
        {
            Finish(transactionId);
            return;
        }
        var config = FindRow(productId);
        if (config == null)
        {
            // Left unfinished: the store delivers it again, and a table that sells the product grants it then.
            Logger.LogError("IapManager => purchase " + transactionId + " of " + productId + " matches no store row");
            return;
        }
        IapLedger.BeginGrant(transactionId);
        try
        {
            PurchaseOK(config, transactionId);
        }
        catch (Exception e)
        {
            Logger.LogError("IapManager.PurchaseOK => the grant of " + transactionId + " ended early: " + e);
        }
        IapLedger.EndGrant(transactionId);
        Finish(transactionId);
    }

    /// <summary>A purchase that was not paid (cancelled, failed, or with a refused receipt): nothing is granted.</summary>
    public void OnStorePurchaseFail(string productId, string status)
    {
        Logger.Log("IapManager => purchase of " + productId + " not completed: " + status);
    }

    /// <summary>The first store row, in table order, that sells the product.</summary>
    public static StoreDef? FindRow(string productId)
    {
        if (string.IsNullOrEmpty(productId))
        {
            return null;
        }
        foreach (var row in StoreConfig.GetDefDic().Values)
        {
            if (row.ProductID == productId)
            {
                return row;
            }
        }
        return null;
    }

    private static void Finish(string transactionId)
    {
        try
        {
            StoreProxy.FinishTransaction(transactionId);
        }
        catch (Exception e)
        {
            Logger.LogError("IapManager => the store was not told that " + transactionId + " was granted: " + e.Message);
        }
    }
}
