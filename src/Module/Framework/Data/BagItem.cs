/*
 * Pairs an item ID with a count, as held in BagData's saved list.
 */
namespace GameHotfix.Game;

/// <summary>A counted bag item.</summary>
public class BagItem
{
    public int Id;
    public int Count;

    public BagItem()
    {
    }

    public BagItem(int id, int count)
    {
        Id = id;
        Count = count;
    }
}
