/*
 * Keeps two lists in the local purchase record: counts per store row, and limited offers whose
 * Count field holds an expiry. Lookups take the first entry with the id and fall back to 0, so an
 * absent row needs no setup. Setters overwrite that entry or append a new one, then save at once;
 * removing an offer does not save, so it needs a later save to persist.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>How often each store row was bought, and the limited offers with their expiry in UTC ticks.</summary>
public class PurchaseModel : DataModelBase<PurchaseModel>
{
    private static PurchaseData Data => LocalDataManager.PurchaseData;

    public int GetPurchaseData(int id) => Data.PurchaseDatas.Find(p => p.Id == id)?.Count ?? 0;

    public void SetPurchaseData(int id, int value)
    {
        var entry = Data.PurchaseDatas.Find(p => p.Id == id);
        if (entry is null)
        {
            Data.PurchaseDatas.Add(new PurchaseDataItem(id, value));
        }
        else
        {
            entry.Count = value;
        }
        Data.Save();
    }

    /// <summary>
    /// Starts from 0 for a row without an entry, so the first call stores 1; SetPurchaseData does
    /// the saving.
    /// </summary>
    public void Add(int id) => SetPurchaseData(id, GetPurchaseData(id) + 1);

    public bool PurchaseDataContains(int id) => Data.PurchaseDatas.Exists(p => p.Id == id);

    public void SetLimitProducts(int id, long value)
    {
        var entry = Data.LimitProducts.Find(p => p.Id == id);
        if (entry is null)
        {
            Data.LimitProducts.Add(new LimitProductItem(id, value));
        }
        else
        {
            entry.Count = value;
        }
        Data.Save();
    }

    /// <summary>
    /// A result of 0 can mean no offer or a stored 0; LimitProductsContains tells them apart.
    /// </summary>
    public long GetLimitProducts(int id) => Data.LimitProducts.Find(p => p.Id == id)?.Count ?? 0;

    public bool LimitProductsContains(int id) => Data.LimitProducts.Exists(p => p.Id == id);

    public bool IsExsitLimitProduct() => Data.LimitProducts.Count > 0;

    /// <summary>The earliest expiry among the limited offers; -1 when there are none.</summary>
    public long GetLimitProductIdByMinTime() => Data.LimitProducts.Count == 0 ? -1 : Data.LimitProducts.Min(p => p.Count);

    /// <summary>Removes the first offer of the row, in memory only.</summary>
    public void RemoveLimitProduct(int id)
    {
        // FindIndex gives -1 for an absent id and RemoveAt would throw on it, hence the check
        // first.
        if (LimitProductsContains(id))
        {
            Data.LimitProducts.RemoveAt(Data.LimitProducts.FindIndex(p => p.Id == id));
        }
    }

    public int LimitProductLevel
    {
        get => Data.limitProductLevel;
        set
        {
            Data.limitProductLevel = value;
            Data.Save();
        }
    }
}
