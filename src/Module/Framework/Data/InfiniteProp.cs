namespace GameHotfix.Game;

/// <summary>An item of timed unlimited use; <see cref="endTime"/> in local seconds, 0 when none or expired.</summary>
public class InfiniteProp
{
    public int Id;
    public long endTime;

    public InfiniteProp()
    {
    }

    public InfiniteProp(int id, long endTime)
    {
        Id = id;
        this.endTime = endTime;
    }
}
