using Engine.Storage;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Owns the six saved records: reads each once from its JSON text in the preference store and writes
/// a record whenever its <see cref="SerializeData.Save"/> runs.
/// </summary>
public static class LocalDataManager
{
    /// <summary>The ending of the side key that keeps a stored text that could not be read.</summary>
    public const string BadTextSuffix = ".bad";

    /// <summary>The ending of the side key that keeps a copy of the last text written under the key, read when
    /// the key itself is lost or unreadable.</summary>
    public const string LastGoodSuffix = ".last";

    public static UserData UserData { get; set; } = null!;
    public static ActivityData ActivityData { get; set; } = null!;
    public static BagData BagData { get; set; } = null!;
    public static TrackData TrackData { get; set; } = null!;
    public static PurchaseData PurchaseData { get; set; } = null!;
    public static WeekChallengeData WeekChallengeData { get; set; } = null!;

    /// <summary>Called after each successful write.</summary>
    public static Action<SerializeData>? OnDataSaveNotify { get; set; }

    /// <summary>Reads the six records, the user record first.</summary>
    public static void Init()
    {
        UserData = Deserialize<UserData>(LocalDataType.UserData);
        ActivityData = Deserialize<ActivityData>(LocalDataType.ActivityData);
        BagData = Deserialize<BagData>(LocalDataType.BagData);
        TrackData = Deserialize<TrackData>(LocalDataType.TrackData);
        PurchaseData = Deserialize<PurchaseData>(LocalDataType.PurchaseData);
        WeekChallengeData = Deserialize<WeekChallengeData>(LocalDataType.WeekChallengeData);
    }

    /// <summary>
    /// Reads one record; a missing or empty text gives the defaults. A text that cannot be read is first kept
    /// under the key + ".bad" so the progress in it can be recovered after the next save overwrites the key;
    /// then the last good copy (key + ".last") is read in its place, and only when that fails too the record
    /// starts from the defaults. A text that reads only once its null lists are repaired gives way to a last good
    /// copy that needs no repair. Which of them was used is logged.
    /// </summary>
    public static T Deserialize<T>(LocalDataType dataType) where T : SerializeData, new()
    {
        var key = dataType.ToString();
        var text = Preferences.HasKey(key) ? Preferences.GetString(key) : string.Empty;
        var lastGood = key + LastGoodSuffix;
        T? result = null;
        var repair = new RecordRepair();
        if (!string.IsNullOrEmpty(text))
        {
            result = TryRead<T>(key, text, repair);
            if (result is null)
            {
                KeepBadText(key, text);
            }
        }
        if ((result is null || repair.Count > 0) && Preferences.HasKey(lastGood)
            && Preferences.GetString(lastGood) is { Length: > 0 } copy && copy != text)
        {
            var copyRepair = new RecordRepair();
            var fromCopy = TryRead<T>(lastGood, copy, copyRepair);
            if (fromCopy is not null && (result is null || copyRepair.Count == 0))
            {
                result = fromCopy;
                Logger.LogError("LocalDataManager.Deserialize() => " + key + ": read from its last good copy");
            }
            else if (result is null)
            {
                Logger.LogError("LocalDataManager.Deserialize() => " + key + ": the last good copy cannot be read either; the record starts from its defaults");
            }
        }
        result ??= new T();
        result.Type = dataType;
        return result;
    }

    private static T? TryRead<T>(string key, string text, RecordRepair repair) where T : SerializeData, new()
    {
        try
        {
            var result = JsonMapper.ToObject<T>(text) ?? throw new InvalidDataException("the text holds no object");
            result.Repair(repair);
            if (repair.Count > 0)
            {
                Logger.LogError("LocalDataManager.Deserialize() => " + key + ": " + repair.Count + " missing list(s) or entries repaired to empty");
            }
            return result;
        }
        catch (Exception e)
        {
            Logger.LogError("LocalDataManager.Deserialize() => 反序列化数据出错，Error:" + e.Message);
            return null;
        }
    }

    /// <summary>Writes a record's text under its key and the copy beside it, then flushes the store.</summary>
    private static void Store(string key, string text)
    {
        Preferences.SetString(key, text);
        Preferences.SetString(key + LastGoodSuffix, text);
        Preferences.Save();
    }

    private static void KeepBadText(string key, string text)
    {
        try
        {
            Preferences.SetString(key + BadTextSuffix, text);
            Preferences.Save();
        }
        catch (Exception e)
        {
            Logger.LogError("LocalDataManager.Deserialize() => " + key + BadTextSuffix + ": " + e.Message);
        }
    }

    /// <summary>Writes a record under the key of its <see cref="SerializeData.Type"/> and flushes the store.</summary>
    public static void Serializable<T>(T data) where T : SerializeData
    {
        try
        {
            Store(data.Type.ToString(), JsonMapper.ToJson(data));
            OnDataSaveNotify?.Invoke(data);
        }
        catch (Exception e)
        {
            Logger.LogError("LocalDataManager.Serializable() => 序列化数据出错，保存失败, Error:" + e.Message);
        }
    }

    public static void InitData()
    {
    }

    /// <summary>Deletes every key of the store and starts all six records again from their defaults.</summary>
    public static void SwitchAccount()
    {
        Preferences.DeleteAll();
        Init();
    }

    /// <summary>Adopts a user or bag record and its text from elsewhere; the other records are left alone.</summary>
    public static void SyncServerData(SerializeData data, string jsonData)
    {
        switch (data)
        {
            case UserData user when data.Type == LocalDataType.UserData:
                UserData = user;
                break;
            case BagData bag when data.Type == LocalDataType.BagData:
                BagData = bag;
                break;
            default:
                return;
        }
        Store(data.Type.ToString(), jsonData);
    }
}
