/*
 * Keeps purchase counts and limited offers as one saved record, whose null lists and null entries
 * Repair mends after reading.
 */
namespace GameHotfix.Game;

/// <summary>Purchase counts and limited offers.</summary>
public class PurchaseData : SerializeData
{
    public List<PurchaseDataItem> PurchaseDatas = [];
    public List<LimitProductItem> LimitProducts = [];
    public int limitProductLevel = -1;

    public override void Repair(RecordRepair repair)
    {
        PurchaseDatas = repair.Keep(PurchaseDatas);
        LimitProducts = repair.Keep(LimitProducts);
    }
}
