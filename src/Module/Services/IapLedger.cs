using Engine.Storage;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Makes every paid purchase be granted exactly once, also when the game is killed during a grant and when the store
/// delivers a purchase twice. Before a grant begins, the ledger saves the transaction id with the three records a
/// grant changes (user, bag, purchases) as they are; once the grant is done, it saves the id as granted. At the next
/// start, a grant that was begun and not done is undone by putting those records back, and the store, which was not
/// told that it was granted, delivers it again. Kept under the preference key "IapLedger", in the same store as the
/// records.
/// </summary>
public static class IapLedger
{
    /// <summary>The preference key of the ledger.</summary>
    public const string Key = "IapLedger";

    private static IapLedgerData? _data;

    private static IapLedgerData Data => _data ??= Read();

    /// <summary>Whether the transaction was granted.</summary>
    public static bool IsGranted(string transactionId) => Data.granted.Contains(transactionId);

    /// <summary>The transaction whose grant was begun and not done, or the empty text.</summary>
    public static string Pending => Data.pending;

    /// <summary>Saves the transaction as being granted, with the records as they are now.</summary>
    public static void BeginGrant(string transactionId)
    {
        var data = Data;
        data.pending = transactionId;
        data.userData = JsonMapper.ToJson(LocalDataManager.UserData);
        data.bagData = JsonMapper.ToJson(LocalDataManager.BagData);
        data.purchaseData = JsonMapper.ToJson(LocalDataManager.PurchaseData);
        Write(data);
    }

    /// <summary>Saves the transaction as granted.</summary>
    public static void EndGrant(string transactionId)
    {
        var data = Data;
        if (!data.granted.Contains(transactionId))
        {
            data.granted.Add(transactionId);
        }
        ClearPending(data);
        Write(data);
    }

    /// <summary>
    /// Reads the ledger again (as at a start) and undoes a grant that was cut short: the user, bag and purchase
    /// records go back to what they were before it, in the store and in memory. Returns the transaction undone, or
    /// the empty text. Call it right after the records are read, before anything changes them.
    /// </summary>
    public static string Recover()
    {
        _data = Read();
        var data = _data;
        string undone = data.pending;
        if (undone.Length == 0)
        {
            return undone;
        }
        Restore(LocalDataType.UserData, data.userData);
        Restore(LocalDataType.BagData, data.bagData);
        Restore(LocalDataType.PurchaseData, data.purchaseData);
        Preferences.Save();
        LocalDataManager.UserData = LocalDataManager.Deserialize<UserData>(LocalDataType.UserData);
        LocalDataManager.BagData = LocalDataManager.Deserialize<BagData>(LocalDataType.BagData);
        LocalDataManager.PurchaseData = LocalDataManager.Deserialize<PurchaseData>(LocalDataType.PurchaseData);
        ClearPending(data);
        Write(data);
        Logger.LogWarning("IapLedger => the grant of " + undone + " was cut short; the records are back as before it and the store delivers it again");
        return undone;
    }

    /// <summary>Forgets the ledger in memory (the next use reads it from the store).</summary>
    public static void Reset() => _data = null;

    private static void Restore(LocalDataType type, string text)
    {
        if (text.Length == 0)
        {
            Preferences.DeleteKey(type.ToString());
        }
        else
        {
            Preferences.SetString(type.ToString(), text);
        }
    }

    private static void ClearPending(IapLedgerData data)
    {
        data.pending = string.Empty;
        data.userData = string.Empty;
        data.bagData = string.Empty;
        data.purchaseData = string.Empty;
    }

    private static IapLedgerData Read()
    {
        if (!Preferences.HasKey(Key))
        {
            return new IapLedgerData();
        }
        var text = Preferences.GetString(Key);
        try
        {
            var data = JsonMapper.ToObject<IapLedgerData>(text);
            if (data != null)
            {
                return data;
            }
        }
        catch (Exception e)
        {
            Logger.LogError("IapLedger => the ledger cannot be read (" + e.Message + "); it is kept under " + Key + LocalDataManager.BadTextSuffix);
        }
        Preferences.SetString(Key + LocalDataManager.BadTextSuffix, text);
        return new IapLedgerData();
    }

    private static void Write(IapLedgerData data)
    {
        Preferences.SetString(Key, JsonMapper.ToJson(data));
        Preferences.Save();
    }
}
