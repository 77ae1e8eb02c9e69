using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class PurchaseModelTests
{
    private static PurchaseModel Purchase => PurchaseModel.Instance;

    [Fact]
    public void PurchaseCountsPerStoreRow()
    {
        using var bed = new DataBed();
        Assert.Equal(0, Purchase.GetPurchaseData(10000));
        Purchase.Add(10000);
        Purchase.Add(10000);
        Purchase.SetPurchaseData(5, 4);
        Assert.True(Purchase.PurchaseDataContains(5));
        bed.Restart();
        Assert.Equal((2, 4), (Purchase.GetPurchaseData(10000), Purchase.GetPurchaseData(5)));
        Assert.Equal(2, LocalDataManager.PurchaseData.PurchaseDatas.Count);
    }

    [Fact]
    public void ExpiredLimitedOffersLeaveMemoryOnTheNextTickAndTheStoreWithTheNextSave()
    {
        using var bed = new DataBed(new DateTime(2026, 5, 1, 8, 0, 0));
        long now = GameClock.UtcTicks;
        Purchase.SetLimitProducts(3, now + TimeSpan.FromMinutes(30).Ticks);
        Purchase.SetLimitProducts(4, now + TimeSpan.FromMinutes(90).Ticks);
        Assert.Equal(now + TimeSpan.FromMinutes(30).Ticks, Purchase.GetLimitProductIdByMinTime());
        DataProcess.Open();
        bed.Run(1);
        Assert.True(Purchase.LimitProductsContains(3));

        bed.Jump(TimeSpan.FromMinutes(30));
        bed.Run(1);
        Assert.False(Purchase.LimitProductsContains(3));
        Assert.True(Purchase.IsExsitLimitProduct());
        bed.Restart();
        Assert.True(Purchase.LimitProductsContains(3));

        DataProcess.RefreshLimitLevelBundle();
        LocalDataManager.PurchaseData.Save();
        bed.Restart();
        Assert.Equal([4], LocalDataManager.PurchaseData.LimitProducts.Select(p => p.Id));
    }

    [Fact]
    public void RemovingAnOfferTakesTheFirstOfferOfThatRowWhereverItStands()
    {
        using var bed = new DataBed();
        var offers = LocalDataManager.PurchaseData.LimitProducts;
        // A stored record may hold a row twice; the first of them goes.
        offers.AddRange([new LimitProductItem(5, 50), new LimitProductItem(1, 10), new LimitProductItem(3, 30), new LimitProductItem(1, 11)]);

        Purchase.RemoveLimitProduct(3);
        Assert.Equal([(5, 50L), (1, 10L), (1, 11L)], offers.Select(o => (o.Id, o.Count)));
        Purchase.RemoveLimitProduct(1);
        Assert.Equal([(5, 50L), (1, 11L)], offers.Select(o => (o.Id, o.Count)));
        Purchase.RemoveLimitProduct(0);
        Purchase.RemoveLimitProduct(2);
        Assert.Equal([(5, 50L), (1, 11L)], offers.Select(o => (o.Id, o.Count)));
    }

    [Fact]
    public void OffersAddedOutOfExpiryOrder_ExpireByTheirOwnTime_AnOfferDueExactlyNowIsGone()
    {
        using var bed = new DataBed(new DateTime(2026, 5, 1, 8, 0, 0));
        long now = GameClock.UtcTicks;
        Purchase.SetLimitProducts(7, now + TimeSpan.FromMinutes(60).Ticks);
        Purchase.SetLimitProducts(2, now - 1);
        Purchase.SetLimitProducts(4, now + 1);
        Purchase.SetLimitProducts(9, now);
        Purchase.SetLimitProducts(6, now - TimeSpan.FromDays(1).Ticks);
        Assert.Equal(now - TimeSpan.FromDays(1).Ticks, Purchase.GetLimitProductIdByMinTime());

        DataProcess.RefreshLimitLevelBundle();
        Assert.Equal([(7, now + TimeSpan.FromMinutes(60).Ticks), (4, now + 1)],
            LocalDataManager.PurchaseData.LimitProducts.Select(o => (o.Id, o.Count)));
        Assert.Equal(now + 1, Purchase.GetLimitProductIdByMinTime());

        bed.SetUtc(new DateTime(now + 1, DateTimeKind.Utc));
        DataProcess.RefreshLimitLevelBundle();
        Assert.Equal([7], LocalDataManager.PurchaseData.LimitProducts.Select(o => o.Id));
        bed.Jump(TimeSpan.FromHours(1));
        DataProcess.RefreshLimitLevelBundle();
        Assert.False(Purchase.IsExsitLimitProduct());
        Assert.Equal(-1, Purchase.GetLimitProductIdByMinTime());
    }
}
