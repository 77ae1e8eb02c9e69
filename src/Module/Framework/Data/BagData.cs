namespace GameHotfix.Game;

/// <summary>The bag: counted items and items of timed unlimited use.</summary>
public class BagData : SerializeData
{
    public List<BagItem> data = [];
    public List<InfiniteProp> InfiniteProps = [];

    public void Clear()
    {
        data.Clear();
        Save();
    }

    public override void Repair(RecordRepair repair)
    {
        data = repair.Keep(data);
        InfiniteProps = repair.Keep(InfiniteProps);
    }
}
