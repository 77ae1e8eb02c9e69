using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>Offers the one real-money pack of an item (its row's <c>ProductId</c>) after its last unit was used.</summary>
public class StorePropsExtendDialogView : AlertDialogView
{
    private const int BottomPadding = 20;

    private SceneObject? _topPanel;
    private SceneObject? _content;
    private Button? _btnClose;
    private Image? _uiPropIcon;
    private Text? _uiTxtValue;
    private Text? _uiTxtDesc;
    private Button? _uiBtnBuy;
    private Text? _uiTxt;
    private Text? _uiTxtPrice;
    private VerticalLayoutGroup? _contentLayout;
    private Action<BaseEvent>? _onIapSuccess;

    public Constant.ItemID ID;
    public ItemDef? mConfig;

    public StorePropsExtendDialogView() : base("uiStorePropsExtend")
    {
    }

    public override void ParseComponent()
    {
        _topPanel = Find("Root/SafeArea/TopPanel");
        _content = Find("Root/Content");
        _btnClose = Find<Button>("Root/Content/uiTitle/btnClose");
        _uiPropIcon = Find<Image>("Root/Content/uiProps/uiPropIcon");
        _uiTxtValue = Find<Text>("Root/Content/uiProps/uiTxtValue");
        _uiTxtDesc = Find<Text>("Root/Content/uiDesc/uiTxtDesc");
        _uiBtnBuy = Find<Button>("Root/Content/uiButtons/uiBtnBuy");
        _uiTxt = Find<Text>("Root/Content/uiButtons/uiBtnBuy/uiTxt");
        _uiTxtPrice = Find<Text>("Root/Content/uiButtons/uiBtnBuy/uiTxtPrice");
        _contentLayout = _content != null ? _content.GetComponent<VerticalLayoutGroup>() : null;
    }

    public override void ParseComponentExt()
    {
        RegisterButtonListener();
        SetBottomPadding();
    }

    public void RegisterButtonListener()
    {
        ListenButton(_btnClose, OnClickClose);
        ListenButton(_uiBtnBuy, OnClickIAP);
    }

    public override void RegisterEvent()
    {
        _onIapSuccess ??= OnIapSuccess;
        Global.AddEventListener(IapManager.EVENT_ID_IAP_SUCCESS, _onIapSuccess);
    }

    public override void UnRegisterEvent()
    {
        if (_onIapSuccess != null) Global.RemoveEventListener(IapManager.EVENT_ID_IAP_SUCCESS, _onIapSuccess);
    }

    public override void Refresh(object[] arg)
    {
        _ = RefreshAsync(arg);
    }

    private async Task RefreshAsync(object[] arg)
    {
        if (arg.Length == 0 || !(arg[0] is Constant.ItemID)) return;
        ID = (Constant.ItemID)arg[0];
        mConfig = ItemConfig.Get((int)ID);
        if (mConfig == null) return;
        var config = mConfig;
        var store = StoreConfig.Get(config.ProductId);
        // The price on the button is the pack's own, from the store table.
        if (_uiTxtPrice != null) _uiTxtPrice.Value = store != null ? UIStoreProduct.PriceText(store.Price) : string.Empty;
        var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", config.resource);
        if (DisplayObject == null) return;
        if (_uiPropIcon != null && sprite != null)
        {
            _uiPropIcon.Sprite = sprite;
            _uiPropIcon.SetNativeSize();
        }
        if (_uiTxtValue != null) _uiTxtValue.Value = string.Format("x{0}", GetProductNumber());
        if (_uiTxtDesc != null) _uiTxtDesc.Value = config.PurchaseDesc ?? string.Empty;
        SetBottomPadding();
    }

    private void SetBottomPadding()
    {
        if (_contentLayout != null) _contentLayout.Padding.Bottom = BottomPadding;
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

    public void OnClickClose()
    {
        CloseAlert();
    }

    public void OnIapSuccess(BaseEvent evt)
    {
        CloseAlert();
    }
}
