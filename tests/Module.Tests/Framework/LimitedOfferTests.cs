/*
 * Offers are put into PurchaseData and taken out again, either one at a time by PurchaseModel or
 * in bulk by DataProcess.RefreshLimitLevelBundle, which compares them with the bed's clock. An
 * offer pairs a store row ID with its expiry in UTC ticks, held in Count. The list keeps the order
 * of insertion, so neither path may rely on sorting.
 */
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

/// <summary>Limited offers: removed by their store row wherever they stand, and dropped by the bookkeeping once their
/// expiry is not after now, in whatever order they were added.</summary>
public class LimitedOfferTests
{
    private static PurchaseModel Purchase => PurchaseModel.Instance;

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
        // Rows 0 and 2 have no offer, so these calls must change nothing.
        Purchase.RemoveLimitProduct(0);
        Purchase.RemoveLimitProduct(2);
        Assert.Equal([(5, 50L), (1, 11L)], offers.Select(o => (o.Id, o.Count)));
    }

    [Fact]
    public void OffersAddedOutOfExpiryOrder_ExpireByTheirOwnTime_AnOfferDueExactlyNowIsGone()
    {
        using var bed = new DataBed(new DateTime(2026, 5, 1, 8, 0, 0));
        long now = GameClock.UtcTicks;
        // Offers 2, 9 and 6 are due at or before now; 4 has a single tick left and 7 a full hour.
        Purchase.SetLimitProducts(7, now + TimeSpan.FromMinutes(60).Ticks);
        Purchase.SetLimitProducts(2, now - 1);
        Purchase.SetLimitProducts(4, now + 1);
        Purchase.SetLimitProducts(9, now);
        Purchase.SetLimitProducts(6, now - TimeSpan.FromDays(1).Ticks);
        // The call returns the earliest expiry in ticks, here that of offer 6, and not a row ID.
        Assert.Equal(now - TimeSpan.FromDays(1).Ticks, Purchase.GetLimitProductIdByMinTime());

        DataProcess.RefreshLimitLevelBundle();
        Assert.Equal([(7, now + TimeSpan.FromMinutes(60).Ticks), (4, now + 1)],
            LocalDataManager.PurchaseData.LimitProducts.Select(o => (o.Id, o.Count)));
        Assert.Equal(now + 1, Purchase.GetLimitProductIdByMinTime());

        // The clock now equals offer 4's expiry, which is enough to drop it.
        bed.SetUtc(new DateTime(now + 1, DateTimeKind.Utc));
        DataProcess.RefreshLimitLevelBundle();
        Assert.Equal([7], LocalDataManager.PurchaseData.LimitProducts.Select(o => o.Id));
        bed.Jump(TimeSpan.FromHours(1));
        DataProcess.RefreshLimitLevelBundle();
        Assert.False(Purchase.IsExsitLimitProduct());
        // With no offers left, -1 stands in for the earliest expiry.
        Assert.Equal(-1, Purchase.GetLimitProductIdByMinTime());
    }
}
