/*
 * Extends the shared row's parse and refresh steps, each calling the base first, so the button is
 * found and the price written before the coin figure is added.
 */
using System.Globalization;
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A coin product row: the coins it holds and its price.</summary>
public class UIStoreProductCoin : UIStoreProduct
{
    private Text? _uiTxtCoinValue;

    public override void ParseComponent()
    {
        base.ParseComponent();
        _uiTxtCoinValue = Find<Text>("coin/uiTxtValue");
    }

    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (_uiTxtCoinValue == null || mConfig == null) return;
        var items = mConfig.Items.ToDic(',', '|');
        int coins;
        // A row that lists no coins leaves this at 0.
        items.TryGetValue((int)Constant.ItemID.Coin, out coins);
        _uiTxtCoinValue.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
