namespace GameHotfix.Game;

/// <summary>A reward pair: an item id and a number.</summary>
public class RewardInfo
{
    public int id;
    public int number;
}
