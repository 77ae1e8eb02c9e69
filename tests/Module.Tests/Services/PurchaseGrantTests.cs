/*
 * Follows a store purchase from IapManager.Purchase through the simulated store's message to the
 * grant, and checks what it leaves in the bag, the purchase counts, the success event, the
 * analytics and the store's ledger. The bed's Buy runs the two frames that deliver and grant;
 * tests that need a stop in between call Purchase themselves and deliver or drop the message by
 * hand. A restart is played as Data.Restart, IapLedger.Reset and StartStore, in that order,
 * because the store is asked again only after the saved data is back.
 */
using DeviceSdk;
using GameHotfix.Game;
using Module.Tests.Services.Catalogue;

namespace Module.Tests.Services;

public sealed class PurchaseGrantTests
{
    /// <summary>
    /// Single throws unless exactly one grant was raised, so reading the payload also checks the
    /// count. The result is null for a row without items.
    /// </summary>
    private static Dictionary<int, int>? Payload(ServicesBed bed) => (Dictionary<int, int>?)bed.Grants.Single().EventObj;

    [Fact]
    public void ACoinRowGrantsItsItemsOnce_CountsThePurchase_AndIsRecordedInOrder()
    {
        using var bed = new ServicesBed(level: 3);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        bed.Buy(102);

        Assert.Equal(coins + 1800, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal(1, PurchaseModel.Instance.GetPurchaseData(102));
        // The payload maps an item id to the amount granted: 10001 is the coin.
        Assert.Equal(new Dictionary<int, int> { [10001] = 1800 }, Payload(bed));
        Assert.Equal(102, IapSuccessEvent.RowOf(bed.Grants.Single()));
        // The order is part of the check: click, then the item, then the finish. The receipt
        // property holds the transaction id, and level_id follows the bed's level of 3.
        Assert.Equal(
        [
            "purchase_click {\"id\":102,\"product_id\":\"com.larkmoor.stormvale.coin1800\",\"level_id\":3}",
            "get_item {\"type\":\"Coin\",\"num\":1800,\"placement\":\"iap\",\"level_id\":3}",
            "purchase_finish {\"id\":102,\"product_id\":\"com.larkmoor.stormvale.coin1800\",\"receipt\":\"sim-000001\",\"price\":2.99,\"level_id\":3}",
        ], bed.Events());
        Assert.Empty(AnalyticsAudit.Check(bed.Audit()));
        Assert.Equal("finished", bed.Device.Store.Ledger.Find("sim-000001")!.State);

        bed.Data.Restart();
        Assert.Equal(coins + 1800, BagModel.Instance.Value(Constant.ItemID.Coin));
    }

    [Fact]
    public void TheNoAdsRowSetsTheFlag_AddsNothingToTheBag_AndPaysTheMapOfItsRow()
    {
        using var bed = new ServicesBed();
        // Counts the entries of the bag, so a no-ads item wrongly stored as a new kind would show
        // up as one more.
        int kinds = LocalDataManager.BagData.data.Count;
        bed.Buy(10000);
        Assert.True(LocalDataManager.UserData.isRemoveAds);
        Assert.Equal(kinds, LocalDataManager.BagData.data.Count);
        Assert.Equal(new Dictionary<int, int> { [10000] = 1 }, Payload(bed));
        bed.Data.Restart();
        Assert.True(LocalDataManager.UserData.isRemoveAds);
    }

    [Fact]
    public void ARowOfSeveralItemsGrantsThemInTheRowsOrder()
    {
        using var bed = new ServicesBed();
        bed.Buy(301);
        // Compared as a sequence: the magnet (10003) has to come before the coin (10001).
        Assert.Equal([10003, 10001], Payload(bed)!.Keys);
        Assert.Equal(["Magnet 5 iap", "Coin 100 iap"], AnalyticsAudit.Events(bed.Audit()).Where(e => e.Name == "get_item")
            .Select(e => System.Text.Json.Nodes.JsonNode.Parse(e.Properties)!)
            .Select(p => $"{(string)p["type"]!} {(int)p["num"]!} {(string)p["placement"]!}"));
    }

    [Fact]
    public void AnEmptyRowStillCountsRemovesItsOfferRaisesANullPayloadAndIsRecorded()
    {
        using var bed = new ServicesBed();
        bed.Buy(500);
        // Read before the second purchase, since Payload accepts one grant only.
        Assert.Null(Payload(bed));
        Assert.Equal(500, IapSuccessEvent.RowOf(bed.Grants.Single()));
        Assert.Equal(1, PurchaseModel.Instance.GetPurchaseData(500));
        Assert.StartsWith("purchase_finish {\"id\":500", bed.Events().Last());
        bed.Buy(500);
        // The row can be bought again, and the count goes from 1 to 2.
        Assert.Equal(2, PurchaseModel.Instance.GetPurchaseData(500));
    }

    [Fact]
    public void ARowThatDoesNotExistDoesNothing()
    {
        using var bed = new ServicesBed();
        IapManager.I.Purchase(4242);
        bed.Frames(2);
        // Not even purchase_click is sent: an unknown row is turned away before analytics and
        // before the store opens a transaction.
        Assert.Empty(bed.Events());
        Assert.Empty(bed.Device.Store.Ledger.Transactions);
    }

    /// <summary>
    /// Both answers leave a transaction in the store's ledger, told apart by its state, while the
    /// game reports the click and nothing after it.
    /// </summary>
    [Theory]
    [InlineData("cancel", "cancelled")]
    [InlineData("fail", "failed")]
    public void APurchaseThatIsNotPaidGrantsNothing(string answer, string state)
    {
        using var bed = new ServicesBed(settings: s => s.PaymentAnswer = answer);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        bed.Buy(101);
        Assert.Equal(coins, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Empty(bed.Grants);
        Assert.Equal(0, PurchaseModel.Instance.GetPurchaseData(101));
        Assert.Equal(["purchase_click"], AnalyticsAudit.Events(bed.Audit()).Select(e => e.Name));
        Assert.Equal(state, bed.Device.Store.Ledger.Transactions.Single().State);
    }

    [Fact]
    public void APurchaseDeliveredTwiceIsGrantedOnce()
    {
        using var bed = new ServicesBed(settings: s => s.DuplicateDelivery = true);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        bed.Buy(101);
        // One lot of 500; a second grant would make it 1000.
        Assert.Equal(coins + 500, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Single(bed.Grants);
        Assert.Equal(1, PurchaseModel.Instance.GetPurchaseData(101));
        Assert.True(IapLedger.IsGranted("sim-000001"));
    }

    /// <summary>Paid, then the game stopped before the message arrived: the next start asks the store and grants it.</summary>
    [Fact]
    public void APaidPurchaseNotDeliveredBeforeAStopIsGrantedAtTheNextStart()
    {
        using var bed = new ServicesBed();
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        IapManager.I.Purchase(101);
        // Delivers the message at once without running a frame. This first purchase arrives
        // normally and is the contrast to the next one.
        Engine.JavaBridge.JavaRuntime.DeliverPending();
        Assert.Equal(coins + 500, BagModel.Instance.Value(Constant.ItemID.Coin));

        // No delivery follows, so the restart comes while the purchase is paid but unknown to the
        // game.
        IapManager.I.Purchase(102);
        bed.Data.Restart();
        IapLedger.Reset();
        // Asks the store for unfinished purchases; the frames after it bring the answer and the
        // grant.
        IapManager.I.StartStore();
        bed.Frames(2);
        Assert.Equal(coins + 500 + 1800, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal(1, PurchaseModel.Instance.GetPurchaseData(102));
        Assert.Empty(bed.Device.Store.Ledger.Unfinished);
    }

    /// <summary>A grant cut short after some of its items were saved is undone at the next start and granted whole.</summary>
    [Fact]
    public void AGrantCutShortIsUndoneAndGrantedWholeAtTheNextStart()
    {
        // Keeps the store from marking the purchase finished while the interrupted grant is
        // staged.
        using var bed = new ServicesBed(settings: s => s.FailingMethods = ["finishTransaction"]);
        int coins = BagModel.Instance.Value(Constant.ItemID.Coin);
        IapManager.I.Purchase(201);
        var paid = bed.Device.Store.Ledger.Transactions.Single();
        // As if the game died inside the grant: begun, two items saved, never done.
        IapLedger.BeginGrant(paid.TransactionId);
        // Saved after BeginGrant, so the ledger can tell that these amounts belong to a grant that
        // was never completed.
        BagModel.Instance.Add(Constant.ItemID.Coin, 1000, "iap");
        BagModel.Instance.Add(Constant.ItemID.Magnet, 2, "iap");

        // Lets the later, whole grant finish its transaction.
        bed.Device.Settings.FailingMethods = [];
        // The game is gone: its receiver with it, and the store's message is lost.
        Engine.Core.EngineObject.DestroyImmediate(Engine.Core.SceneObject.Find("StoreProxy"));
        Engine.JavaBridge.JavaRuntime.DeliverPending();
        bed.Data.Restart();
        // The partial grant outlived the restart, so there is something to undo.
        Assert.Equal(coins + 1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        IapLedger.Reset();
        IapManager.I.StartStore();
        // StartStore alone takes the partial grant back, before a frame brings the purchase again.
        Assert.Equal(coins, BagModel.Instance.Value(Constant.ItemID.Coin));
        bed.Frames(2);

        // 1000 and not 2000: the undone part is not added to the whole grant. The 2 magnets below
        // show the same.
        Assert.Equal(coins + 1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal(2, BagModel.Instance.Value(Constant.ItemID.Magnet));
        Assert.Equal(1, PurchaseModel.Instance.GetPurchaseData(201));
        Assert.Equal("finished", bed.Device.Store.Ledger.Find(paid.TransactionId)!.State);
        Assert.True(bed.Log.Has("was cut short"));
    }

    [Fact]
    public void AReceiptThatIsRefusedGrantsNothing_AndTheStoreKeepsThePurchase()
    {
        using var bed = new ServicesBed();
        // The validator is static, so the finally block puts the usual check back for other tests.
        Larkmoor.SDK.Store.StoreProxy.ReceiptValidator = _ => false;
        try
        {
            bed.Buy(101);
            Assert.Empty(bed.Grants);
            // "completed" means paid but not yet finished, so the purchase is still there to be
            // offered again.
            Assert.Equal("completed", bed.Device.Store.Ledger.Transactions.Single().State);
            Assert.True(bed.Log.Has("has a receipt that was refused"));
        }
        finally
        {
            Larkmoor.SDK.Store.StoreProxy.ReceiptValidator = Larkmoor.SDK.Store.StoreReceipt.IsSimulatedReceiptOf;
        }
        Assert.True(Larkmoor.SDK.Store.StoreReceipt.IsSimulatedReceiptOf(new()
        {
            TransactionId = "sim-000001", ProductId = "p", Receipt = "{\"Store\":\"simulated\",\"TransactionId\":\"sim-000001\",\"ProductId\":\"p\"}",
        }));
        // The product matches, but the receipt names transaction 000001 and the purchase is
        // 000002, so it must not pass.
        Assert.False(Larkmoor.SDK.Store.StoreReceipt.IsSimulatedReceiptOf(new()
        {
            TransactionId = "sim-000002", ProductId = "p", Receipt = "{\"Store\":\"simulated\",\"TransactionId\":\"sim-000001\",\"ProductId\":\"p\"}",
        }));
    }
}
