using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The piggy bank's side of a purchase: buying the piggy-bank product pays the saved coins into the bag and
/// empties the bank. The purchase grant calls it for that product only; the bank dialog just shows the result.
/// </summary>
public static class PigBankPayout
{
    /// <summary>The store <c>Type</c> of the piggy-bank product.</summary>
    public const int StoreType = 11;

    /// <summary>The coins the last payout put into the bag.</summary>
    public static int LastPayout { get; private set; }

    /// <summary>The piggy-bank product: the first "Store" row of <see cref="StoreType"/> in table order, or null.</summary>
    public static StoreDef? FindProduct()
    {
        foreach (var row in StoreConfig.GetDefDic().Values)
        {
            if (row.Type == StoreType) return row;
        }
        return null;
    }

    /// <summary>Whether <paramref name="row"/> is the piggy-bank product.</summary>
    public static bool IsProduct(StoreDef? row) => row != null && row.Type == StoreType;

    /// <summary>Pays out the bank: every saved coin into the bag ("iap_gold_pig"), then the bank back to 0.</summary>
    public static int Grant()
    {
        int gold = UserModel.Instance.GetPigBankGold();
        BagModel.Instance.Add(Constant.ItemID.Coin, gold, "iap_gold_pig");
        UserModel.Instance.SetPigBankGold(0);
        LastPayout = gold;
        return gold;
    }
}
