using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>Offers the one real-money pack of an item (its row's <c>ProductId</c>) after its last unit was used.</summary>
public class StorePropsExtendDialogView : ItemOfferDialogView
{
    private const int BottomPadding = 20;

    private Button? _uiBtnBuy;
    private Text? _uiTxt;
    private Text? _uiTxtPrice;

    public StorePropsExtendDialogView() : base("uiStorePropsExtend")
    {
    }

    public override void ParseComponent()
    {
        base.ParseComponent();
        _uiBtnBuy = Find<Button>("Root/Content/uiButtons/uiBtnBuy");
        _uiTxt = Find<Text>("Root/Content/uiButtons/uiBtnBuy/uiTxt");
        _uiTxtPrice = Find<Text>("Root/Content/uiButtons/uiBtnBuy/uiTxtPrice");
    }

    public override void ParseComponentExt()
    {
        RegisterButtonListener();
        SetBottomPadding(BottomPadding);
    }

    public void RegisterButtonListener()
    {
        ListenButton(_btnClose, OnClickClose);
        ListenButton(_uiBtnBuy, OnClickIAP);
    }

    public override void Refresh(object[] arg)
    {
        _ = RefreshAsync(arg);
    }

    private async Task RefreshAsync(object[] arg)
    {
        if (!ReadItem(arg)) return;
        var config = mConfig!;
        var store = StoreConfig.Get(config.ProductId);
        // The price on the button is the pack's own, from the store table.
        if (_uiTxtPrice != null) _uiTxtPrice.Value = store != null ? UIStoreProduct.PriceText(store.Price) : string.Empty;
        if (!await ShowPicture(_uiPropIcon, config)) return;
        ShowOffer(GetProductNumber(), config);
        SetBottomPadding(BottomPadding);
    }

    /// <summary>How many of the item the single pack holds (0 when it holds none or has no row).</summary>
    public int GetProductNumber()
    {
        if (mConfig == null) return 0;
        var store = StoreConfig.Get(mConfig.ProductId);
        if (store == null) return 0;
        int count;
        return store.Items.ToDic(',', '|').TryGetValue((int)ID, out count) ? count : 0;
    }

    public void OnClickIAP()
    {
        if (mConfig != null) IapManager.I.Purchase(mConfig.ProductId);
    }
}
