/*
 * Drives a dialog that gives out one bag item for coins or a watched advert, or sells packs
 * holding it through IapManager. Parsing records the layout's parts and starts loading the top bar
 * without waiting for it; a refresh then reads the item, loads its picture and fills the buttons
 * and pack slots. Slots, pack ids and buy buttons are tied together by index. The coin and advert
 * handlers change the bag themselves, announce it through Global events and close the dialog,
 * while a pack click only starts a purchase and the success event does the closing.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Sells one item of the bag: for coins, for a rewarded advert or both (as the item's row says), and, from the
/// level that unlocks them, in real-money packs that hold the item. Launched with the item's id.
/// </summary>
public class StorePropsDialogView : ItemOfferDialogView
{
    private const int HiddenPacksBottomPadding = 20;

    private SceneObject? _root;
    private SceneObject? _uiButtonsSingle;
    private Button? _uiBtnBuy1;
    private Text? _uiTxtGoldValue1;
    private Button? _uiBtnVideo1;
    private SceneObject? _uiButtonDouble;
    private Button? _uiBtnBuy2;
    private Text? _uiTxtGoldValue2;
    private Button? _uiBtnVideo2;
    private SceneObject? _uiProducts;
    private List<SceneObject> _uiTsfProducts = new List<SceneObject>();
    private UITopBannerEx? _uiTopBannerEx;
    /// <summary>
    /// The layout's own bottom padding, read once at parsing, before any refresh narrows it for
    /// hidden packs, and written back by each refresh and by Dispose.
    /// </summary>
    private int _layoutBottomPadding;
    private Action<bool>? _onVideo;


    public StorePropsDialogView() : base("uiStoreProps")
    {
    }

    /// <summary>The dialog's top bar, once made.</summary>
    public UITopBannerEx? TopBanner => _uiTopBannerEx;

    public override void ParseComponent()
    {
        base.ParseComponent();
        _root = Find("Root");
        _uiButtonsSingle = Find("Root/Content/uiButtons/uiButtonsSingle");
        _uiBtnBuy1 = Find<Button>("Root/Content/uiButtons/uiButtonsSingle/uiBtnBuy1");
        _uiTxtGoldValue1 = Find<Text>("Root/Content/uiButtons/uiButtonsSingle/uiBtnBuy1/uiTxtGoldValue1");
        _uiBtnVideo1 = Find<Button>("Root/Content/uiButtons/uiButtonsSingle/uiBtnVideo1");
        _uiButtonDouble = Find("Root/Content/uiButtons/uiButtonDouble");
        _uiBtnBuy2 = Find<Button>("Root/Content/uiButtons/uiButtonDouble/uiBtnBuy2");
        _uiTxtGoldValue2 = Find<Text>("Root/Content/uiButtons/uiButtonDouble/uiBtnBuy2/uiTxtGoldValue2");
        _uiBtnVideo2 = Find<Button>("Root/Content/uiButtons/uiButtonDouble/uiBtnVideo2");
        _uiProducts = Find("Root/Content/uiProducts");
        // Needs the base parse above, which finds _contentLayout.
        _layoutBottomPadding = _contentLayout != null ? _contentLayout.Padding.Bottom : 0;
    }

    public override void ParseComponentExt()
    {
        // The slot list must exist before RegisterPackButtons walks it. The bar loads unawaited,
        // so _uiTopBannerEx can still be null while the dialog is already in use.
        InitData();
        RegisterButtonListener();
        _ = ParseCustomerComponent();
    }

    /// <summary>The pack slots are the children of the pack area, in child order.</summary>
    public void InitData()
    {
        _uiTsfProducts = new List<SceneObject>();
        if (_uiProducts == null) return;
        var t = _uiProducts.Transform;
        for (int i = 0; i < t.ChildCount; i++) _uiTsfProducts.Add(t.GetChild(i).SceneObject);
    }

    /// <summary>Close, coin and advert buttons.</summary>
    public void RegisterButtonListener()
    {
        ListenButton(_btnClose, OnClickClose);
        // Both coin buttons share one handler, as do both advert buttons, because ShowButtons
        // shows at most one of the two button groups.
        ListenButton(_uiBtnBuy1, OnClickGoldBuy);
        ListenButton(_uiBtnBuy2, OnClickGoldBuy);
        ListenButton(_uiBtnVideo1, OnClickVideoBuy);
        ListenButton(_uiBtnVideo2, OnClickVideoBuy);
    }

    /// <summary>Wires each pack slot's buy button to its index. Runs on every show, since a hide removes them.</summary>
    private void RegisterPackButtons()
    {
        for (int i = 0; i < _uiTsfProducts.Count; i++)
        {
            var btn = PackButton(i);
            if (btn == null) continue;
            // Clearing first keeps one listener per button, so a repeated registration can't start
            // two purchases with one click.
            btn.OnClick.RemoveAllListeners();
            // The lambda captures the variable, not its value, and a for loop has a single i.
            // Without this copy, with three slots every button would pass 3.
            int index = i;
            btn.OnClick.AddListener(() => OnClickIAP(index));
        }
    }

    private Button? PackButton(int i)
    {
        var t = _uiTsfProducts[i].Transform.Find("uiBtnBuy");
        return t != null ? t.SceneObject.GetComponent<Button>() : null;
    }

    /// <summary>Makes the dialog's top bar once, with no slot shown.</summary>
    public async Task ParseCustomerComponent()
    {
        if (_uiTopBannerEx != null || _root == null) return;
        var bar = await UITopBannerEx.Create(_root.Transform as RectTransform);
        // The dialog may have closed while the bar loaded. Dispose had no bar to destroy then, so
        // the late one is destroyed here instead of being stored.
        if (DisplayObject == null)
        {
            if (bar.DisplayObject != null) EngineObject.Destroy(bar.DisplayObject);
            return;
        }
        _uiTopBannerEx = bar;
        bar.Show(new object[0]);
    }

    public override void RegisterEvent()
    {
        base.RegisterEvent();
        RegisterPackButtons();
    }

    public override void UnRegisterEvent()
    {
        base.UnRegisterEvent();
        for (int i = 0; i < _uiTsfProducts.Count; i++)
        {
            var btn = PackButton(i);
            if (btn != null) btn.OnClick.RemoveAllListeners();
        }
    }

    public override void Refresh(object[] arg)
    {
        _ = RefreshAsync(arg);
    }

    /// <summary>
    /// Nothing awaits this from Refresh, so it checks after each picture load whether the dialog is
    /// still open. The steps before the first await, resetting the padding and reading the item,
    /// are done by the time Refresh returns.
    /// </summary>
    private async Task RefreshAsync(object[] arg)
    {
        // The layout is pooled: what an earlier dialog changed on it goes back to the layout's own values.
        SetBottomPadding(_layoutBottomPadding);
        if (!ReadItem(arg)) return;
        var config = mConfig!;
        if (!await ShowPicture(_uiPropIcon, config)) return;
        ShowOffer(config.Num, config);
        string price = config.Price.ToString(CultureInfo.InvariantCulture);
        if (_uiTxtGoldValue1 != null) _uiTxtGoldValue1.Value = price;
        if (_uiTxtGoldValue2 != null) _uiTxtGoldValue2.Value = price;
        ShowButtons();
        // Started but not yet awaited: an async method runs synchronously up to its first pending
        // await, and the pack area is switched on or off before that. The padding check below
        // therefore sees the new state without waiting for the pack pictures.
        var packs = RefreshProductUI();
        if (_uiProducts != null && !_uiProducts.ActiveSelf) SetBottomPadding(HiddenPacksBottomPadding);
        await packs;
    }

    /// <summary>Shows the coin and advert buttons the item's row allows.</summary>
    public void ShowButtons()
    {
        // Both groups go off first, so a row whose GetType matches no case shows no buttons, and
        // nothing stays visible from an earlier item.
        SetActive(_uiButtonsSingle, false);
        SetActive(_uiButtonDouble, false);
        if (mConfig == null) return;
        // GetType is a data member of the item row here, not the reflection method of object.
        switch (mConfig.GetType)
        {
            case (int)Constant.GetType.Video:
                ShowSingle(false, true);
                break;
            case (int)Constant.GetType.Coin:
                ShowSingle(true, false);
                break;
            case (int)Constant.GetType.VideoAndCoin:
                // A FreeCount of -1 means adverts without a limit: both buttons, no badge.
                // Otherwise the uses left decide: with 2 left both buttons show and the badge
                // reads 2, with 0 left only the coin button remains.
                if (mConfig.FreeCount == -1)
                {
                    ShowDouble(-1);
                    break;
                }
                int left = UserModel.Instance.GetFreeItemValue(ID);
                if (left > 0) ShowDouble(left);
                else ShowSingle(true, false);
                break;
        }
    }

    private void ShowSingle(bool coin, bool video)
    {
        SetActive(_uiButtonsSingle, true);
        SetActive(_uiBtnBuy1 != null ? _uiBtnBuy1.SceneObject : null, coin);
        SetActive(_uiBtnVideo1 != null ? _uiBtnVideo1.SceneObject : null, video);
    }

    /// <summary>Both buttons; the free-use badge shows <paramref name="freeLeft"/>, or is hidden for -1.</summary>
    private void ShowDouble(int freeLeft)
    {
        SetActive(_uiButtonDouble, true);
        var badge = _uiBtnVideo2 != null ? _uiBtnVideo2.Transform.Find("uiFreeCount") : null;
        if (badge == null) return;
        badge.SceneObject.SetActive(freeLeft >= 0);
        var text = badge.Find("uiTxtValue");
        var label = text != null ? text.SceneObject.GetComponent<Text>() : null;
        if (label != null && freeLeft >= 0) label.Value = string.Format("{0}", freeLeft);
    }

    /// <summary>Shows the pack area from the unlocking level and fills one slot per pack id, as far as both go.</summary>
    public async Task RefreshProductUI()
    {
        // The unlocking level itself counts as unlocked.
        SetActive(_uiProducts, LocalDataManager.UserData.currentLevel >= ConstantHelper.UnLockPropIAPLevel);
        if (mConfig == null) return;
        var config = mConfig;
        var ids = GetProductIds();
        // Slot i always stands for ids[i]. A pack that can't be shown hides its slot without
        // moving later packs up, because OnClickIAP looks the id up by the same index.
        for (int i = 0; i < ids.Count && i < _uiTsfProducts.Count; i++)
        {
            var slot = _uiTsfProducts[i];
            var store = StoreConfig.Get(ids[i]);
            int count;
            // The pack's item list is keyed by item id, and count becomes the amount of this
            // dialog's item in the pack, not the pack's total.
            if (store == null || !store.Items.ToDic(',', '|').TryGetValue((int)ID, out count))
            {
                Logger.LogError("StorePropsDialogView.RefreshProductUI() => pack " + ids[i] + " of item " + (int)ID
                    + (store == null ? " has no Store row" : " does not hold the item") + "; the slot is left out");
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            SetSlotText(slot, "uiTxtValue", "x" + count);
            SetSlotText(slot, "uiBtnBuy/uiTxtPrice", UIStoreProduct.PriceText(store.Price));
            var icon = slot.Transform.Find("uiIcon");
            // The packs show the item's own picture, loaded one slot after another; a false result
            // means the dialog closed meanwhile, so the remaining slots are left alone.
            if (!await ShowPicture(icon != null ? icon.SceneObject.GetComponent<Image>() : null, config)) return;
        }
    }

    private static void SetSlotText(SceneObject slot, string path, string value)
    {
        var t = slot.Transform.Find(path);
        var text = t != null ? t.SceneObject.GetComponent<Text>() : null;
        if (text != null) text.Value = value;
    }

    /// <summary>The item's pack ids ("," between them; an unreadable one reads 0).</summary>
    public List<int> GetProductIds()
    {
        if (mConfig == null || string.IsNullOrEmpty(mConfig.ProductIds)) return new List<int>();
        return mConfig.ProductIds.ToList(',');
    }

    /// <summary>Buys <c>Num</c> of the item for <c>Price</c> coins, or opens the shop when the coins are short.</summary>
    public void OnClickGoldBuy()
    {
        if (mConfig == null) return;
        // With too few coins nothing is bought and this dialog isn't closed; the shop is launched
        // in its dialog mode.
        if (!BagModel.Instance.IsFull(Constant.ItemID.Coin, mConfig.Price))
        {
            AlertDialogView.LaunchImmediate(new ShopDialogView(), new object[] { ShopDialogView.ModeDialog });
            return;
        }
        BagModel.Instance.Add(ID, mConfig.Num, "gold_buy");
        BagModel.Instance.Use(Constant.ItemID.Coin, mConfig.Price, "buy_prop", false);
        // Sent only after the bag has both changes, because listeners such as the top bar read the
        // balance from the bag rather than from the event.
        Global.DispatchEvent("OnRefreshCoin", null);
        Global.DispatchEvent("OnRefreshProp", ID);
        CloseAlert();
    }

    /// <summary>Shows a rewarded advert; a watched one grants <c>Num</c> of the item.</summary>
    public void OnClickVideoBuy()
    {
        _onVideo ??= OnVideoEnd;
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_get_prop, _onVideo);
    }

    /// <summary>
    /// Receives the advert's result. An unwatched advert changes nothing and leaves the dialog
    /// open.
    /// </summary>
    internal void OnVideoEnd(bool watched)
    {
        if (!watched || mConfig == null) return;
        BagModel.Instance.Add(ID, mConfig.Num, "video_buy");
        if (ID == Constant.ItemID.Coin && _uiTopBannerEx != null)
        {
            // Show comes first, since it makes the coin slot visible and writes the full balance,
            // which ScrollTo then replaces with the starting figure.
            _uiTopBannerEx.Show(new object[] { UITopBannerEx.Banner.Coin });
            // The bag already includes the grant, so the start is the balance less Num. With a
            // balance of 125 and Num 25, the figure starts at 100, steps by 25 % 10 = 5, then by
            // 25 / 10 = 2 ten times, and ends at 125.
            _uiTopBannerEx.ScrollTo(UITopBannerEx.Banner.Coin, BagModel.Instance.Value(Constant.ItemID.Coin) - mConfig.Num, mConfig.Num, 10);
        }
        // Only a limited allowance is used up: a FreeCount of -1 fails the first test, and the
        // second keeps the count from being drawn on at zero.
        if (mConfig.FreeCount > 0 && UserModel.Instance.GetFreeItemValue(ID) > 0) UserModel.Instance.UseFreeItem(ID, 1);
        CloseAlert();
        Global.DispatchEvent("OnRefreshProp", ID);
    }

    /// <summary>Buys the pack of slot <paramref name="index"/>; an index beyond the item's packs does nothing.</summary>
    public void OnClickIAP(int index)
    {
        Logger.LogBlue("StorePropsDialogView.OnClickIAP() => " + index);
        var ids = GetProductIds();
        // The ids are read again at the click, so the purchase follows the item currently in
        // mConfig.
        if (index < ids.Count) IapManager.I.Purchase(ids[index]);
    }

    public override void Dispose()
    {
        SetBottomPadding(_layoutBottomPadding);
        if (_uiTopBannerEx != null)
        {
            // The object is taken before the view is disposed, so Destroy doesn't depend on what
            // Dispose leaves in the property. Clearing the field afterwards lets
            // ParseCustomerComponent make a new bar.
            var bar = _uiTopBannerEx.DisplayObject;
            _uiTopBannerEx.Hide();
            _uiTopBannerEx.Dispose();
            if (bar != null) EngineObject.Destroy(bar);
            _uiTopBannerEx = null;
        }
        base.Dispose();
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
