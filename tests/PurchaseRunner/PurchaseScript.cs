using GameHotfix.Game;
using Larkmoor.SDK.Ironsource;

namespace PurchaseRunner;

/// <summary>The runner's calls into the module: run compiled, or inside the interpreter as the game runs the
/// module (the program keeps the engine, the device and the files on the host side).</summary>
public static class PurchaseScript
{
    /// <summary>Starts as the game does (the records, the ledger's recovery, the store and its redelivery); gives
    /// the grants the ledger found cut short and undid, or "".</summary>
    public static string Start()
    {
        var rows = StoreConfig.GetDefDic();
        rows[101] = new StoreDef { ID = 101, Type = 3, Price = 0.99f, Items = "10001|500", ProductID = "com.larkmoor.stormvale.coin500" };
        rows[301] = new StoreDef { ID = 301, Type = 2, Price = 0.99f, Items = "10003|5,10001|100", ProductID = "com.larkmoor.stormvale.magnet" };
        LocalDataManager.Init();
        IronsourceAndroidSDK.Initialize();
        string undone = IapLedger.Pending;
        IapManager.I.StartStore();
        return undone;
    }

    /// <summary>Buys store row 101 on even turns and 301 on odd ones.</summary>
    public static void Buy(int turn) => IapManager.I.Purchase(turn % 2 == 0 ? 101 : 301);

    /// <summary>What the records hold: coins, magnets and the two rows' purchase counts.</summary>
    public static string Holdings()
    {
        var bag = BagModel.Instance;
        var purchases = PurchaseModel.Instance;
        return "coins " + bag.Value(Constant.ItemID.Coin) + " magnets " + bag.Value(Constant.ItemID.Magnet)
               + " bought101 " + purchases.GetPurchaseData(101) + " bought301 " + purchases.GetPurchaseData(301);
    }
}
