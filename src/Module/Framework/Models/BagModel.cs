using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>The bag: counted items and timed unlimited items. Every gain and use is reported with its source text.</summary>
public class BagModel : DataModelBase<BagModel>
{
    private static BagData Data => LocalDataManager.BagData;

    private static BagItem? Entry(int id) => Data.data.Find(b => b.Id == id);

    private static InfiniteProp? InfiniteEntry(int id) => Data.InfiniteProps.Find(p => p.Id == id);

    public int Value(Constant.ItemID id) => Entry((int)id)?.Count ?? 0;

    public bool Contanis(int id) => Entry(id) is not null;

    /// <summary>Adds to the item's count (a negative value lowers it) and returns the new count.</summary>
    public int Add(Constant.ItemID id, int value, string placement)
    {
        var entry = Entry((int)id);
        if (entry is not null)
        {
            entry.Count += value;
            // Saved before it is reported: a gain must not depend on analytics.
            Data.Save();
            TrackLogic.TrackGetItem(ItemText.Of(id), value, placement);
            return entry.Count;
        }
        Data.data.Add(new BagItem((int)id, value));
        Data.Save();
        TrackLogic.TrackGetItem(ItemText.Of(id), value, placement);
        return value;
    }

    /// <summary>
    /// Takes value from the item's count and returns what is left. The count has no floor (callers test
    /// first); a count that falls below 0 is kept and logged as a warning.
    /// </summary>
    public int Use(Constant.ItemID id, int value, string placement, bool changeNumber)
    {
        if (value <= 0)
        {
            return 0;
        }
        var entry = Entry((int)id);
        if (entry is null)
        {
            return 0;
        }
        entry.Count -= value;
        if (entry.Count < 0)
        {
            Logger.LogWarning("BagModel.Use() => " + ItemText.Of(id) + " count below 0: " + entry.Count + " (" + placement + ")");
        }
        TrackLogic.TrackUseItem(ItemText.Of(id), value, placement);
        Data.Save();
        return entry.Count;
    }

    public bool IsFull(Constant.ItemID id, int baseValue) => Value(id) >= baseValue;

    /// <summary>Sets the count of an existing entry and saves; a new entry is appended without a save.</summary>
    public void SetData(int id, int count)
    {
        var entry = Entry(id);
        if (entry is null)
        {
            Data.data.Add(new BagItem(id, count));
            return;
        }
        entry.Count = count;
        Data.Save();
    }

    /// <summary>Adds minutes of unlimited use, from the running end or else from now; returns the new end.</summary>
    public long AddInfiniteProp(Constant.ItemID id, int time, string placement)
    {
        long end = GetInfinitePropTime(id);
        if (end == 0)
        {
            end = GetCurrTime();
        }
        end += time * 60L;
        var entry = InfiniteEntry((int)id);
        if (entry is not null)
        {
            entry.endTime = end;
        }
        else
        {
            Data.InfiniteProps.Add(new InfiniteProp((int)id, end));
        }
        Data.Save();
        TrackLogic.TrackGetItem(ItemText.Of(id), time, placement);
        return end;
    }

    /// <summary>The end of the item's unlimited use in local seconds; 0 when it has none or it ran out.</summary>
    public long GetInfinitePropTime(Constant.ItemID id)
    {
        UpdateInfinitePropTime();
        return InfiniteEntry((int)id)?.endTime ?? 0;
    }

    /// <summary>Sets the end of every use that has run out to 0, in memory only.</summary>
    public void UpdateInfinitePropTime()
    {
        long now = GetCurrTime();
        foreach (var prop in Data.InfiniteProps)
        {
            if (prop.endTime <= now)
            {
                prop.endTime = 0;
            }
        }
    }

    public long GetCurrTime() => GameClock.LocalSeconds;

    public bool IsNoOverdue(Constant.ItemID id) => GetInfinitePropTime(id) > 0;
}
