using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// A dialog that offers one item of the bag (launched with its <c>Constant.ItemID</c>): the item's picture, count
/// and description, a close button, and a close on any completed real-money purchase.
/// </summary>
public abstract class ItemOfferDialogView : AlertDialogView
{
    protected SceneObject? _topPanel;
    protected SceneObject? _content;
    protected Button? _btnClose;
    protected Image? _uiPropIcon;
    protected Text? _uiTxtValue;
    protected Text? _uiTxtDesc;
    protected VerticalLayoutGroup? _contentLayout;
    private Action<BaseEvent>? _onIapSuccess;

    public Constant.ItemID ID;
    public ItemDef? mConfig;

    protected ItemOfferDialogView(string uiName) : base(uiName)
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
        _contentLayout = _content != null ? _content.GetComponent<VerticalLayoutGroup>() : null;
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

    /// <summary>Reads the item of the launch arguments into <see cref="ID"/> and <see cref="mConfig"/>; false
    /// (and the layout's content left) when there is none or it has no "Item" row.</summary>
    protected bool ReadItem(object[] arg)
    {
        if (arg.Length == 0 || !(arg[0] is Constant.ItemID)) return false;
        ID = (Constant.ItemID)arg[0];
        mConfig = ItemConfig.Get((int)ID);
        return mConfig != null;
    }

    /// <summary>Puts the item's picture (its <c>resource</c> in the atlas "Icon") on <paramref name="image"/> at its
    /// native size; false when the dialog closed while it loaded.</summary>
    protected async Task<bool> ShowPicture(Image? image, ItemDef config)
    {
        var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", config.resource);
        if (DisplayObject == null) return false;
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        return true;
    }

    /// <summary>Writes the count and the description of the offer.</summary>
    protected void ShowOffer(int count, ItemDef config)
    {
        if (_uiTxtValue != null) _uiTxtValue.Value = string.Format("x{0}", count);
        if (_uiTxtDesc != null) _uiTxtDesc.Value = config.PurchaseDesc ?? string.Empty;
    }

    protected void SetBottomPadding(int bottom)
    {
        if (_contentLayout != null) _contentLayout.Padding.Bottom = bottom;
    }

    public void OnClickClose()
    {
        CloseAlert();
    }

    /// <summary>Any completed purchase closes the dialog.</summary>
    public void OnIapSuccess(BaseEvent evt)
    {
        CloseAlert();
    }
}
