namespace GameHotfix.Game;

/// <summary>Uses of one prop in the current level, by the prop's item name.</summary>
public class TotalPropItem
{
    public string Name;
    public int Count;

    public TotalPropItem(string name, int count)
    {
        Name = name;
        Count = count;
    }
}
