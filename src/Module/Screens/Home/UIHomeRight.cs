/*
 * Shows the stars held against the price of the current star-box row, and the piggy-bank button by
 * level. Refresh draws both, while OnRefreshStartBox redraws the box alone. A tap on the box
 * passes HomeBoxOpening that same event name, so the string must stay equal in RegisterEvent,
 * UnRegisterEvent and OnClickStarBox.
 */
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The right home panel: the star box, opened with stars, and the piggy-bank button.</summary>
public class UIHomeRight : UIBaseView
{
    private uiHomeStarBox? _uiHomeStarBox;
    private Button? _uiPig;

    public override void ParseComponent()
    {
        _uiHomeStarBox = new uiHomeStarBox();
        _uiHomeStarBox.SetDisplayObject(Find("uiHomeStarBox"));
        _uiPig = Find<Button>("uiPig");
    }

    public override void ParseComponentExt()
    {
        if (_uiHomeStarBox != null) ListenButton(_uiHomeStarBox.FindOnSelf<Button>(), OnClickStarBox);
        ListenButton(_uiPig, ClickPig);
    }

    public override void RegisterEvent()
    {
        Global.AddEventListener("OnRefreshStartBox", OnRefreshStarBox);
    }

    public override void UnRegisterEvent()
    {
        Global.RemoveEventListener("OnRefreshStartBox", OnRefreshStarBox);
    }

    public override void Refresh(object[] arg)
    {
        SetStarBox(BagModel.Instance.Value(Constant.ItemID.Star));
        SetPig();
    }

    /// <summary>Draws the star box of the current row with <paramref name="value"/> stars.</summary>
    public void SetStarBox(int value)
    {
        // A missing row gives a price of 0, which the box draws as full with the text "Open"; 12
        // stars against a price of 20 give a fill of 0.6 and "12/20".
        var row = ConfigExtention.GetStarBoxConfig(LocalDataManager.UserData.starBoxID);
        if (_uiHomeStarBox != null) _uiHomeStarBox.SetValue(value, row != null ? row.Consume : 0);
    }

    /// <summary>The piggy-bank button shows from its opening level on.</summary>
    public void SetPig()
    {
        // Checked only when SetPig runs, and the opening level itself already counts: at exactly
        // PigOpenLevel the button shows.
        if (_uiPig != null) _uiPig.SceneObject.SetActive(UserModel.Instance.GetCurLevel() >= ConstantHelper.PigOpenLevel);
    }

    public void ClickPig()
    {
        PendingScreens.ShowPigBankDialog();
    }

    public void OnClickStarBox()
    {
        HomeBoxOpening.TryOpen(ConfigExtention.GetStarBoxConfig(LocalDataManager.UserData.starBoxID),
            Constant.ItemID.Star, "star_box", "OnRefreshStartBox");
    }

    public void OnRefreshStarBox(BaseEvent evt)
    {
        SetStarBox(BagModel.Instance.Value(Constant.ItemID.Star));
    }
}
