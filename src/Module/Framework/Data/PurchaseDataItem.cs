namespace GameHotfix.Game;

/// <summary>How often a store row was bought.</summary>
public class PurchaseDataItem
{
    public int Id;
    public int Count;

    public PurchaseDataItem()
    {
    }

    public PurchaseDataItem(int id, int count)
    {
        Id = id;
        Count = count;
    }
}
