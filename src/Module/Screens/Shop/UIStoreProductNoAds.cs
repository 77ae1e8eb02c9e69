/*
 * Adds a title to the shared shop row: parsing finds its label, and each refresh writes the store
 * row's name after the base sets the price.
 */
using Engine.UI;

namespace GameHotfix.Game;

/// <summary>The no-advert product row: its title and price.</summary>
public class UIStoreProductNoAds : UIStoreProduct
{
    private Text? _uiTxtTitle;

    public override void ParseComponent()
    {
        base.ParseComponent();
        _uiTxtTitle = Find<Text>("ads/uiTxtValue");
    }

    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (_uiTxtTitle != null && mConfig != null) _uiTxtTitle.Value = mConfig.Name;
    }
}
