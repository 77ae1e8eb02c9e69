namespace GameHotfix.Game;

/// <summary>A limited offer of a store row; <see cref="Count"/> is its expiry in UTC ticks.</summary>
public class LimitProductItem
{
    public int Id;
    public long Count;

    public LimitProductItem(int id, long count)
    {
        Id = id;
        Count = count;
    }
}
