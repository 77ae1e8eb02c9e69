/*
 * Checks that the counts and timed offers set through PurchaseModel are stored and come back after
 * DataBed restarts. The count test never saves explicitly, so the setters themselves must store.
 * The offer test tells the copy in memory, which a frame tick prunes, from the stored copy, which
 * keeps an expired offer until a later save.
 */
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
        // Despite its name, the method returns the earliest end time in ticks, here that of
        // product 3, and not an ID.
        Assert.Equal(now + TimeSpan.FromMinutes(30).Ticks, Purchase.GetLimitProductIdByMinTime());
        DataProcess.Open();
        bed.Run(1);
        Assert.True(Purchase.LimitProductsContains(3));

        bed.Jump(TimeSpan.FromMinutes(30));
        bed.Run(1);
        Assert.False(Purchase.LimitProductsContains(3));
        Assert.True(Purchase.IsExsitLimitProduct());
        // The tick dropped product 3 from memory without storing the change, so the restart brings
        // it back.
        bed.Restart();
        Assert.True(Purchase.LimitProductsContains(3));

        DataProcess.RefreshLimitLevelBundle();
        LocalDataManager.PurchaseData.Save();
        bed.Restart();
        Assert.Equal([4], LocalDataManager.PurchaseData.LimitProducts.Select(p => p.Id));
    }
}
