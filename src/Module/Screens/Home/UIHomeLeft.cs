/*
 * Shows the level tokens held against the price of the current level-box row, and hides the
 * no-adverts button once the removal is bought. Refresh draws both from BagModel, the config and
 * the saved user data; after that OnRefreshLevelBoxEvent redraws only the box and OnIapSuccess
 * only the button. A tap on the box hands HomeBoxOpening the row, the token item and the name of
 * the refresh event this panel listens to.
 */
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The left home panel: the level box, opened with level tokens, and the button that buys the removal of adverts.</summary>
public class UIHomeLeft : UIBaseView
{
    private uiHomeLevelBox? _uiHomeLevelBox;
    private RectTransform? _uiLeftIcons;
    private Button? _uiNoAds;

    /// <summary>The column of left icons.</summary>
    public RectTransform? uiLeftIcons => _uiLeftIcons;

    public override void ParseComponent()
    {
        _uiHomeLevelBox = new uiHomeLevelBox();
        _uiHomeLevelBox.SetDisplayObject(Find("uiHomeLevelBox"));
        _uiLeftIcons = FindRectTransform("uiLeftIcons");
        _uiNoAds = Find<Button>("uiLeftIcons/uiNoAds");
    }

    public override void ParseComponentExt()
    {
        if (_uiHomeLevelBox != null) ListenButton(_uiHomeLevelBox.FindOnSelf<Button>(), OnClickLeveBox);
        ListenButton(_uiNoAds, OnClickNoAds);
    }

    public override void RegisterEvent()
    {
        Global.AddEventListener("OnRefreshLevelBoxEvent", OnRefershLevelBox);
        Global.AddEventListener("OnIapSuccess", OnIapSuccess);
    }

    public override void UnRegisterEvent()
    {
        // Takes off the same two pairs of name and handler that RegisterEvent adds; a listener
        // added there needs its line here too.
        Global.RemoveEventListener("OnRefreshLevelBoxEvent", OnRefershLevelBox);
        Global.RemoveEventListener("OnIapSuccess", OnIapSuccess);
    }

    public override void Refresh(object[] arg)
    {
        SetLevelBox(BagModel.Instance.Value(Constant.ItemID.Level));
        ShowNoAds();
    }

    /// <summary>Draws the level box of the current row with <paramref name="value"/> tokens.</summary>
    public void SetLevelBox(int value)
    {
        // Without a row the price falls to 0, which HomeBoxView.SetValue draws as a full bar
        // reading "Open". With a price of 10, 3 tokens give a fill of 0.3 and "3/10".
        var row = ConfigExtention.GetLeveBoxConfig(LocalDataManager.UserData.leveBoxID);
        if (_uiHomeLevelBox != null) _uiHomeLevelBox.SetValue(value, row != null ? row.Consume : 0);
    }

    /// <summary>The no-adverts button shows until the removal was bought.</summary>
    public void ShowNoAds()
    {
        if (_uiNoAds != null) _uiNoAds.SceneObject.SetActive(!LocalDataManager.UserData.isRemoveAds);
    }

    public void OnClickLeveBox()
    {
        HomeBoxOpening.TryOpen(ConfigExtention.GetLeveBoxConfig(LocalDataManager.UserData.leveBoxID),
            Constant.ItemID.Level, "level_box", "OnRefreshLevelBoxEvent");
    }

    public void OnClickNoAds()
    {
        IapManager.I.Purchase(Constant.Normal.PRODUCT_NO_ADS);
    }

    public void OnRefershLevelBox(BaseEvent evt)
    {
        SetLevelBox(BagModel.Instance.Value(Constant.ItemID.Level));
    }

    public void OnIapSuccess(BaseEvent evt)
    {
        ShowNoAds();
    }
}
