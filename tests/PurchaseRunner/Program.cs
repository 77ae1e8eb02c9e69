using DeviceSdk;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using GameHotfix.Game;
using Larkmoor.SDK.Ironsource;

// Usage: PurchaseRunner <data folder> buy|check [duplicate]
// "buy": starts as the game does (the records, the ledger's recovery, the store and its redelivery), prints
// "ready", then buys store rows 101 and 301 by turns for ever, printing "granted N" after each grant.
// "check": starts the same way, lets the store redeliver, and prints what the records and the ledger hold.
if (args.Length < 2 || args[1] is not ("buy" or "check"))
{
    Console.Error.WriteLine("usage: PurchaseRunner <data folder> buy|check [duplicate]");
    return 2;
}
var data = args[0];
FileRoots.Configure(null, data);
using var engine = new GameEngine(new FakeClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc)), new HeadlessBackend());
Preferences.Open(Path.Combine(data, Preferences.FileName));
DeviceSimulator.Install();
DeviceSimulator.Current.Settings = new SimulatorSettings
{
    OverlaySeconds = 0, PaymentSheet = false, PaymentAnswer = "confirm", DuplicateDelivery = args.Length > 2 && args[2] == "duplicate",
};
var rows = StoreConfig.GetDefDic();
rows[101] = new StoreDef { ID = 101, Type = 3, Price = 0.99f, Items = "10001|500", ProductID = "com.larkmoor.stormvale.coin500" };
rows[301] = new StoreDef { ID = 301, Type = 2, Price = 0.99f, Items = "10003|5,10001|100", ProductID = "com.larkmoor.stormvale.magnet" };
LocalDataManager.Init();
IronsourceAndroidSDK.Initialize();
string undone = IapLedger.Pending;
IapManager.I.StartStore();
engine.RunFrames(2);
if (args[1] == "check")
{
    var bag = BagModel.Instance;
    var purchases = PurchaseModel.Instance;
    var ledger = Preferences.GetString(IapLedger.Key);
    Console.WriteLine($"coins {bag.Value(Constant.ItemID.Coin)} magnets {bag.Value(Constant.ItemID.Magnet)} " +
                      $"bought101 {purchases.GetPurchaseData(101)} bought301 {purchases.GetPurchaseData(301)} undone {(undone.Length > 0 ? 1 : 0)}");
    Console.WriteLine("ledger " + ledger);
    return 0;
}
Console.WriteLine("ready" + (undone.Length > 0 ? " undone " + undone : ""));
for (int i = 0; ; i++)
{
    IapManager.I.Purchase(i % 2 == 0 ? 101 : 301);
    engine.RunFrames(1);
    Console.WriteLine("granted " + i);
}
