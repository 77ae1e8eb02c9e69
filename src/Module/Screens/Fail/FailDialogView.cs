/*
 * Runs the dialog shown when a level is lost, offering a revive by advert or by coins, or the way
 * home. Refresh takes the reason and the failure count, reads the Revive item's settings and from
 * them decides which buttons and which face to show. Each button handler ends in a play command:
 * quit for giving up, revive with the reason for the other two. IsClosing and _waitingAdvert
 * together keep one dialog from paying out two revives. The top resource bar is attached
 * asynchronously, so it may arrive after the first Refresh.
 */
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using GameHotfix.Framework;
using Game.GameLogic.Hotfix;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The failure dialog: why the level was lost, and the ways on: revive by a rewarded advert, revive by coins, or
/// give up and go home. A revive sends the revive play command with the reason, and the same level goes on.
/// </summary>
[RequiredChildPaths("UI/uiFail",
    "Root", "Root/SafeArea/TopPanel", "Root/Content", "Root/Content/uiTitle/btnClose", "Root/Content/ButtonVideoRevive",
    "Root/Content/ButtonVideoRevive/uiFreeCount", "Root/Content/ButtonVideoRevive/uiFreeCount/uiTxtValue",
    "Root/Content/ButtonGoldRevive", "Root/Content/ButtonGoldRevive/txtReviveValue",
    "Root/Content/uiTitle/uiTxtFull", "Root/Content/uiTitle/uiTxtTimeout", "Root/Content/uiFail01", "Root/Content/uiFail02")]
public class FailDialogView : EndLevelDialogView
{
    /// <summary>Why a level was lost: the bar overflowed, or the time ran out.</summary>
    public enum ReviveType
    {
        /// <summary>
        /// The fallback when Refresh gets no usable reason. The member names are also sent to
        /// tracking as text, so renaming one changes what is reported.
        /// </summary>
        Full = 0,
        Timeout = 1,
    }

    private RectTransform? _root;
    private RectTransform? _topPanel;
    private RectTransform? _content;
    private Button? _btnClose;
    private Button? _buttonVideoRevive;
    private Button? _buttonGoldRevive;
    private Text? _txtReviveValue;
    private Text? _uiTxtFull;
    private Text? _uiTxtTimeout;
    private SceneObject? _uiFail01;
    private SceneObject? _uiFail02;
    private ReviveType _reviveType;
    private int _reviveCount;
    private Constant.ItemID ID = Constant.ItemID.Revive;
    /// <summary>
    /// The Revive item's settings, read anew at each Refresh; null when the table has no such item,
    /// and then no button is offered.
    /// </summary>
    private ItemDef? mConfig;
    private UITopBannerEx? _uiTopBannerEx;
    /// <summary>
    /// True from the advert request until its callback. It blocks both revive buttons but not the
    /// close button.
    /// </summary>
    private bool _waitingAdvert;

    public FailDialogView() : base("uiFail")
    {
        ShowFadeAni = true;
    }

    /// <summary>The reason shown.</summary>
    public ReviveType Reason => _reviveType;

    /// <summary>The failures in this level that the play control counted.</summary>
    public int ReviveCount => _reviveCount;

    /// <summary>The dialog's top resource bar, once made.</summary>
    public UITopBannerEx? TopBanner => _uiTopBannerEx;

    public override void ParseComponent()
    {
        _root = FindRectTransform("Root");
        _topPanel = FindRectTransform("Root/SafeArea/TopPanel");
        _content = FindRectTransform("Root/Content");
        _btnClose = Find<Button>("Root/Content/uiTitle/btnClose");
        _buttonVideoRevive = Find<Button>("Root/Content/ButtonVideoRevive");
        _buttonGoldRevive = Find<Button>("Root/Content/ButtonGoldRevive");
        _txtReviveValue = Find<Text>("Root/Content/ButtonGoldRevive/txtReviveValue");
        _uiTxtFull = Find<Text>("Root/Content/uiTitle/uiTxtFull");
        _uiTxtTimeout = Find<Text>("Root/Content/uiTitle/uiTxtTimeout");
        _uiFail01 = Find("Root/Content/uiFail01");
        _uiFail02 = Find("Root/Content/uiFail02");
    }

    public override void ParseComponentExt()
    {
        // Not awaited, so the dialog can be shown and refreshed before the bar exists.
        _ = SetUpTopBanner();
    }

    private async Task SetUpTopBanner()
    {
        if (_uiTopBannerEx == null)
        {
            _uiTopBannerEx = await TopBannerSlot.Attach(_root);
            // Refresh may have run during the wait, when there was no bar to show, so the bar
            // catches up with the dialog's present state here.
            if (_isShow) _uiTopBannerEx.Show(null);
            else _uiTopBannerEx.Hide();
        }
        // The three buttons are connected only after the wait for the bar.
        ListenButton(_btnClose, OnClickClose);
        ListenButton(_buttonVideoRevive, OnClickVideoRevive);
        ListenButton(_buttonGoldRevive, OnClickGoldRevive);
    }

    public override void Refresh(object[] arg)
    {
        // Both arguments are needed, and each is checked by type: Timeout with 2 is taken as
        // given, while Timeout alone falls back to Full and 1.
        if (arg.Length >= 2)
        {
            _reviveType = arg[0] is ReviveType type ? type : ReviveType.Full;
            _reviveCount = arg[1] is int count ? count : 1;
        }
        else
        {
            _reviveType = ReviveType.Full;
            _reviveCount = 1;
        }
        ID = Constant.ItemID.Revive;
        mConfig = ItemConfig.Get((int)ID);
        // Without settings there is no price or button rule, so the rest of the drawing is
        // skipped.
        if (mConfig == null) return;
        if (_uiTopBannerEx != null) _uiTopBannerEx.Show(null);
        if (_txtReviveValue != null) _txtReviveValue.Value = string.Format("{0}", mConfig.Price);
        ShowButtons();
        RefreshUI();
    }

    private void ShowButtons()
    {
        // Both buttons start hidden, so a kind of purchase not handled below offers neither.
        SetActive(_buttonVideoRevive, false);
        SetActive(_buttonGoldRevive, false);
        if (mConfig == null) return;
        var freeCount = _buttonVideoRevive != null ? _buttonVideoRevive.Transform.Find("uiFreeCount") : null;
        switch ((Constant.GetType)mConfig.GetType)
        {
            case Constant.GetType.Video:
                SetActive(_buttonVideoRevive, true);
                break;
            case Constant.GetType.Coin:
                SetActive(_buttonGoldRevive, true);
                break;
            case Constant.GetType.VideoAndCoin:
                // A FreeCount of -1 means that adverts are not counted: both buttons show and the
                // counter is hidden.
                if (mConfig.FreeCount == -1)
                {
                    SetActive(_buttonVideoRevive, true);
                    SetActive(_buttonGoldRevive, true);
                    if (freeCount != null) freeCount.SceneObject.SetActive(false);
                }
                else
                {
                    // Any other FreeCount limits the adverts. With 2 left both buttons show and
                    // the counter reads "2"; with 0 left only the coin button remains.
                    int left = UserModel.Instance.GetFreeItemValue(ID);
                    if (left <= 0)
                    {
                        SetActive(_buttonGoldRevive, true);
                    }
                    else
                    {
                        SetActive(_buttonVideoRevive, true);
                        SetActive(_buttonGoldRevive, true);
                        if (freeCount != null)
                        {
                            freeCount.SceneObject.SetActive(true);
                            var value = freeCount.Find("uiTxtValue");
                            var text = value != null ? value.SceneObject.GetComponent<Text>() : null;
                            if (text != null) text.Value = string.Format("{0}", left);
                        }
                    }
                }
                break;
        }
    }

    private void RefreshUI()
    {
        // All four pieces are hidden first, because the pooled layout may still show the reason of
        // an earlier failure.
        SetActive(_uiFail01, false);
        SetActive(_uiFail02, false);
        SetActive(_uiTxtFull, false);
        SetActive(_uiTxtTimeout, false);
        if (_reviveType == ReviveType.Timeout)
        {
            SetActive(_uiFail02, true);
            SetActive(_uiTxtTimeout, true);
        }
        else
        {
            SetActive(_uiFail01, true);
            SetActive(_uiTxtFull, true);
        }
    }

    private static void SetActive(Component? component, bool active)
    {
        // This overload takes buttons and texts, the next one plain scene objects; both ignore a
        // piece the layout lacks.
        if (component != null) component.SceneObject.SetActive(active);
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    /// <summary>Give up: home, with the paced interstitial.</summary>
    public void OnClickClose()
    {
        // The quit command and the advert follow only if the close really began, so repeated taps
        // do not send them again.
        if (!BeginCloseAnimated()) return;
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_QUIT, null);
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_fail_home, null);
    }

    /// <summary>Revive by a rewarded advert.</summary>
    public void OnClickVideoRevive()
    {
        // One advert at a time: a second tap while one is asked for, or once the dialog closes, does nothing.
        if (IsClosing || _waitingAdvert) return;
        // Set before the request, so that a callback arriving during the call itself can still
        // clear it.
        _waitingAdvert = true;
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_revive, OnVideoReviveDone);
        TrackLogic.TrackLevelClickRevive(_reviveType.ToString(), TrackModel.Instance.ReviveNum);
    }

    private void OnVideoReviveDone(bool success)
    {
        // Cleared on failure too, otherwise an advert that was not completed would leave both
        // revive buttons dead.
        _waitingAdvert = false;
        // The dialog may have been closed while the advert was pending; its result then no longer
        // revives.
        if (!success || IsClosing) return;
        // A free use is spent only after a successful advert, and only where adverts are limited:
        // FreeCount 3 with 1 left spends that one, while -1 spends nothing.
        if (mConfig != null && mConfig.FreeCount > 0 && UserModel.Instance.GetFreeItemValue(ID) > 0)
        {
            UserModel.Instance.UseFreeItem(ID, 1);
        }
        BeginCloseAnimated();
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_REVIVE, _reviveType);
        CountRevive();
    }

    /// <summary>Revive by coins, or the shop when they are short.</summary>
    public void OnClickGoldRevive()
    {
        // Coins cannot be spent while an advert is pending, since its callback could then revive a
        // second time.
        if (IsClosing || _waitingAdvert) return;
        // A balance equal to the price is enough. When short, the shop opens and this dialog
        // stays, so the player can buy coins and tap again.
        if (BagModel.Instance.Value(Constant.ItemID.Coin) < ConstantHelper.ReviveCoinNum)
        {
            PendingScreens.ShowShopDialog("dialog");
        }
        else
        {
            // The coins are taken before the revive command goes out.
            BagModel.Instance.Use(Constant.ItemID.Coin, ConstantHelper.ReviveCoinNum, "fail_revive", false);
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_REVIVE, _reviveType);
            BeginCloseAnimated();
            CountRevive();
        }
        // Reached on both branches, so a tap that only led to the shop is tracked as a click as
        // well.
        TrackLogic.TrackLevelClickRevive(_reviveType.ToString(), TrackModel.Instance.ReviveNum);
    }

    private void CountRevive()
    {
        var track = TrackModel.Instance;
        // Raised before the report, so the number sent includes this revive: the first one,
        // starting from 0, is reported as 1.
        track.ReviveNum = track.ReviveNum + 1;
        track.TotalReviveNum = track.TotalReviveNum + 1;
        TrackLogic.TrackLevelRevive(_reviveType.ToString(), track.ReviveNum);
    }

    public override void Dispose()
    {
        // The bar stays in the pooled layout for the next failure; only this dialog's hold on it ends.
        if (_uiTopBannerEx != null)
        {
            _uiTopBannerEx.Dispose();
            // SetUpTopBanner attaches a bar only when this field is null, so clearing it allows a
            // new one to be attached.
            _uiTopBannerEx = null;
        }
        base.Dispose();
    }
}
