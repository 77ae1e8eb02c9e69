using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>Base of the saved records: which record it is and when it was last saved.</summary>
public class SerializeData
{
    public LocalDataType Type;

    /// <summary>UTC seconds since 1970 of the last save; 0 for a record never saved.</summary>
    public long LastSyncTime;

    /// <summary>Mends lists that a saved text left null (see <see cref="RecordRepair"/>).</summary>
    public virtual void Repair(RecordRepair repair)
    {
    }

    /// <summary>Stamps the save time and writes the whole record.</summary>
    public void Save()
    {
        LastSyncTime = TimeUtils.GetTimestampToSeconds();
        LocalDataManager.Serializable(this);
    }
}
