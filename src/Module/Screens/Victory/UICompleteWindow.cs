/*
 * Runs the victory window in which a rewarded advert can add a multiple of the stars won. Refresh
 * stores the star count and connects the swinging bar to SetDoubleButtonValue, which keeps the
 * current multiplier in mMulti and writes the offer on the button. OnClickVideo asks for the
 * advert and OnVideoDone adds the stars, plays the floating figure and lets its end call Next.
 * Home and Next instead close the window directly, dispatch their event and ask for an
 * interstitial. The star count and mMulti are the state these steps share.
 */
using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using Game.GameLogic.Hotfix;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Window 4, the star-doubling victory window: the stars won, an arrow swinging over multipliers, and a rewarded
/// advert that multiplies the stars by the one under the arrow; home and next lead on.
/// </summary>
[RequiredChildPaths("UI/uiComplete",
    "Root", "Root/SafeArea/TopPanel", "Root/Content", "Root/Content/UIComplateStar", "Root/Content/UIComplateStar/icon_ani",
    "Root/Content/UIComplateStar/img_bg/txtValue", "Root/Content/UILevelBox/bar/progress", "Root/Content/UILevelBox/txtValue",
    "Root/Content/UIStarBox/bar/progress", "Root/Content/UIStarBox/txtValue", "Root/Content/UIComplateDoubleBar/uiDoubleArrow",
    "Root/Content/UIComplateDoubleBar/area1", "Root/Content/UIComplateDoubleBar/area7",
    "Root/Content/uiButtons/ButtonHome", "Root/Content/uiButtons/ButtonDoubleVideo",
    "Root/Content/uiButtons/ButtonDoubleVideo/txtDoubleStarValue", "Root/Content/uiButtons/ButtonNext",
    "Root/Content/uiTxtRewardStar", "Root/Content/uiTxtRewardStar/uiRewardStar")]
public class UICompleteWindow : UIWindowBase
{
    private RectTransform? _root;
    private RectTransform? _topPanel;
    private RectTransform? _content;
    private UIComplateStar? _uIComplateStar;
    private UILevelBox? _uILevelBox;
    private UIStarBox? _uIStarBox;
    private UIComplateDoubleBar? _uIComplateDoubleBar;
    private Button? _buttonHome;
    private Button? _buttonDoubleVideo;
    private Text? _txtDoubleStarValue;
    private Button? _buttonNext;
    private Text? _uiTxtRewardStar;
    private Image? _uiRewardStar;
    private UITopBannerEx? _uiTopBannerEx;
    private int mStarNumber;
    private int mMulti;
    private bool _waitingAdvert;

    public override void InitWindowParam()
    {
        WindowId = UIWindowId.UI_COMPLETE_WINDOW;
        Layer = WindowLayer.Middle;
        _uiName = "uiComplete";
    }

    /// <summary>The multiplier offered now.</summary>
    public int Multi => mMulti;

    public override void ParseComponent()
    {
        _root = FindRectTransform("Root");
        _topPanel = FindRectTransform("Root/SafeArea/TopPanel");
        _content = FindRectTransform("Root/Content");
        _uIComplateStar = Bind(new UIComplateStar(), "Root/Content/UIComplateStar");
        _uILevelBox = Bind(new UILevelBox(), "Root/Content/UILevelBox");
        _uIStarBox = Bind(new UIStarBox(), "Root/Content/UIStarBox");
        _uIComplateDoubleBar = Bind(new UIComplateDoubleBar(), "Root/Content/UIComplateDoubleBar");
        _buttonHome = Find<Button>("Root/Content/uiButtons/ButtonHome");
        _buttonDoubleVideo = Find<Button>("Root/Content/uiButtons/ButtonDoubleVideo");
        _txtDoubleStarValue = Find<Text>("Root/Content/uiButtons/ButtonDoubleVideo/txtDoubleStarValue");
        _buttonNext = Find<Button>("Root/Content/uiButtons/ButtonNext");
        _uiTxtRewardStar = Find<Text>("Root/Content/uiTxtRewardStar");
        _uiRewardStar = Find<Image>("Root/Content/uiTxtRewardStar/uiRewardStar");
    }

    /// <summary>
    /// The view is returned even when the path finds nothing; it then has no display object set.
    /// </summary>
    private T Bind<T>(T view, string path) where T : UIBaseView
    {
        var go = Find(path);
        if (go != null) view.SetDisplayObject(go);
        return view;
    }

    public override void ParseComponentExt()
    {
        _ = SetUpOnce();
    }

    /// <summary>
    /// Runs without being awaited by ParseComponentExt, so the window can be shown or hidden before
    /// the banner arrives. The buttons get their handlers only after that wait.
    /// </summary>
    private async Task SetUpOnce()
    {
        // A banner that is already attached is kept, so a repeated parse does not attach another.
        if (_uiTopBannerEx == null)
        {
            _uiTopBannerEx = await TopBannerSlot.Attach(_root);
            // Refresh skips a banner that is still null, so a late one has to take the window's
            // present state here.
            if (_isShow) _uiTopBannerEx.Show(null);
            else _uiTopBannerEx.Hide();
        }
        ListenButton(_buttonHome, BtnClickHome);
        ListenButton(_buttonNext, BtnClickNext);
        ListenButton(_buttonDoubleVideo, OnClickVideo);
    }

    public override void Refresh(object[] arg)
    {
        // Set before SetDoubleButtonValue is called below, because the offer is computed from it.
        mStarNumber = arg.Length > 0 && arg[0] is int stars ? stars : 0;
        if (_uiTopBannerEx != null) _uiTopBannerEx.Show(null);
        if (_uIComplateStar != null) _uIComplateStar.Show(new object[] { mStarNumber });
        if (_uIComplateDoubleBar != null) _uIComplateDoubleBar.Show(null);
        // Matches the x2 area where the arrow starts, so the button has a value before the bar's
        // first report: 3 stars read "+6".
        SetDoubleButtonValue(2);
        // Plain assignment rather than adding a handler, so showing the window again still gives
        // one call per report.
        if (_uIComplateDoubleBar != null) _uIComplateDoubleBar.OnMoveHandle = SetDoubleButtonValue;
        if (_uiTxtRewardStar != null) _uiTxtRewardStar.SceneObject.SetActive(false);
        // The window instance is reused, and both Next and a rewarded advert leave the buttons
        // disabled.
        SetButtonsInteractable(true);
        SoundManager.Instance.PlaySound("AU_Victory", false);
    }

    public override void UnRegisterEvent()
    {
        if (_uiTopBannerEx != null) _uiTopBannerEx.Hide();
    }

    /// <summary>Offers <paramref name="multi"/> times the stars on the double button.</summary>
    public void SetDoubleButtonValue(int multi)
    {
        mMulti = multi;
        if (_txtDoubleStarValue != null) _txtDoubleStarValue.Value = string.Format("+{0}", mMulti * mStarNumber);
    }

    private void SetButtonsInteractable(bool on)
    {
        if (_buttonHome != null) _buttonHome.Interactable = on;
        if (_buttonDoubleVideo != null) _buttonDoubleVideo.Interactable = on;
        if (_buttonNext != null) _buttonNext.Interactable = on;
    }

    public void BtnClickHome()
    {
        WindowManager.Instance.CloseWindow(this);
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_QUIT, null);
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_home, null);
    }

    public void BtnClickNext()
    {
        Next();
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_next, null);
    }

    /// <summary>
    /// Shared by the next button and the end of the reward animation. The interstitial is asked for
    /// in BtnClickNext, so the path through a rewarded advert does not request one.
    /// </summary>
    private void Next()
    {
        SetButtonsInteractable(false);
        WindowManager.Instance.CloseWindow(this);
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_NEXT, null);
    }

    public void OnClickVideo()
    {
        if (_waitingAdvert) return;
        _waitingAdvert = true;
        AdsUtils.I.ShowRewardAds(AdPlacement.ad_stardouble, OnVideoDone);
    }

    private void OnVideoDone(bool success)
    {
        _waitingAdvert = false;
        // A failed advert, or a window no longer shown, changes neither the bag nor the display.
        if (!success || !_isShow) return;
        // The product is added on top of the stars won: 3 stars at x4 put 12 more in the bag, and
        // the star figure shows 15.
        int increment = mStarNumber * mMulti;
        BagModel.Instance.Add(Constant.ItemID.Star, increment, "double_star");
        if (_uIComplateStar != null) _uIComplateStar.Show(new object[] { mStarNumber + increment });
        PlayMultiAni(increment, Next);
        SetButtonsInteractable(false);
        if (_uiTopBannerEx != null)
        {
            _uiTopBannerEx.Show(new object[] { UITopBannerEx.Banner.Star });
            // The bag already holds the increment, so it is subtracted to get the starting figure:
            // with 40 before and 12 added, the banner starts from 52 - 12 = 40.
            _uiTopBannerEx.ScrollTo(UITopBannerEx.Banner.Star, BagModel.Instance.Value(Constant.ItemID.Star) - increment, increment, 10);
        }
    }

    /// <summary>
    /// Brings the floating text back to its starting state. Movement is tweened on the transform
    /// and fading on the text and the image, so each of the three targets is killed before its
    /// values are reset; a running tween would overwrite them.
    /// </summary>
    private void ResetMultiAni()
    {
        if (_uiTxtRewardStar == null) return;
        Tweens.Kill(_uiTxtRewardStar.Transform);
        if (_uiRewardStar != null) Tweens.Kill(_uiRewardStar);
        Tweens.Kill(_uiTxtRewardStar);
        var p = _uiTxtRewardStar.Transform.LocalPosition;
        // PlayMultiAni moves relative to the current height, so without this reset each run would
        // start 30 higher. From 71 the text rises to 101.
        _uiTxtRewardStar.Transform.LocalPosition = new Vector3(p.X, 71f, p.Z);
        // Alpha goes back to 1 here and on the image, since an earlier fade may have left both
        // transparent.
        _uiTxtRewardStar.Color = new Color(0f, 0.53f, 0.82f, 1f);
        if (_uiRewardStar != null) _uiRewardStar.Color = Color.White;
        _uiTxtRewardStar.SceneObject.SetActive(true);
    }

    /// <summary>The increment floats up and fades; <paramref name="complete"/> runs after one second.</summary>
    public void PlayMultiAni(int value, Action? complete)
    {
        ResetMultiAni();
        if (_uiTxtRewardStar == null) return;
        var t = _uiTxtRewardStar.Transform;
        Tweens.LocalMoveY(t, t.LocalPosition.Y + 30f, 1f);
        Tweens.Fade(_uiTxtRewardStar, 0f, 1.5f);
        if (_uiRewardStar != null) Tweens.Fade(_uiRewardStar, 0f, 1.5f);
        _uiTxtRewardStar.Value = string.Format("+{0}", value);
        // The callback comes at 1 second, when the rise ends but the 1.5 second fade is still
        // running.
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() => { if (complete != null) complete(); });
    }
}
