/*
 * Shows the saved piggy-bank coins against the least and the maximum amount, and sells the bank
 * through the in-app purchase manager. Refresh loads the two limits and the store row, then places
 * the least-amount marker and calls UpdateGold, which redraws whatever depends on the current
 * coins. OnClickBuy only starts the purchase; the result comes back as the success event, which
 * RegisterEvent subscribes to. By then PigBankPayout.Grant must have moved the coins, because
 * OnIapSuccess reads the amount from LastPayout. It then plays the opening, and OnOpened shows the
 * coins in the reward window.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The piggy-bank dialog of the home screen: the saved coins, the amounts at which the bank can be bought and is
/// full, and the buy button. Buying pays the bank out through the purchase grant; the dialog then shows the pig
/// opening and the coins in the reward window.
/// </summary>
[RequiredChildPaths("UI/uiPigBank",
    "SafeArea/GoldSG", "SafeArea/GoldSG/Progress", "SafeArea/GoldSG/Progress/GoldProgressImage", "SafeArea/GoldSG/Progress/MinReward",
    "SafeArea/GoldSG/Progress/MinReward/MixGoldRewardText", "SafeArea/GoldSG/Progress/MinReward/SmallPriceText",
    "SafeArea/GoldSG/Progress/MaxGoldReward/MaxGoldRewardText", "SafeArea/GoldSG/Progress/MaxGoldReward/BigPriceText",
    "SafeArea/TitleText", "SafeArea/CloseButton", "SafeArea/ContentText", "SafeArea/ObjFullHint", "SafeArea/NowGold/NowGoldText",
    "SafeArea/OkButton", "SafeArea/OkButton/gray", "SafeArea/OkButton/Valuegray")]
public class PigBankView : EndLevelDialogView
{
    private SceneObject? _goldSG;
    private RectTransform? _progress;
    private Image? _goldProgressImage;
    private SceneObject? _minReward;
    private Text? _mixGoldRewardText;
    private Text? _smallPriceText;
    private Text? _maxGoldRewardText;
    private Text? _bigPriceText;
    private Text? _titleText;
    private Button? _closeButton;
    private Text? _contentText;
    private SceneObject? _objFullHint;
    private Text? _nowGoldText;
    private Button? _okButton;
    private SkeletonView? _sg;
    /// <summary>
    /// Least amount at which buying is allowed; like maxGoldReward it is copied from ConstantHelper
    /// on each Refresh and is 0 before the first.
    /// </summary>
    private int mixGoldReward;
    private int maxGoldReward;
    /// <summary>
    /// Null when the store table has no piggy-bank row: the price texts then keep their content, a
    /// tap on buy only logs, and success events are ignored.
    /// </summary>
    private StoreDef? goldPigStoreCfg;
    /// <summary>
    /// Keeps the paid amount for the reward window, since the bank itself is already back at 0 when
    /// the opening animation ends.
    /// </summary>
    private int cacheGold;

    public PigBankView() : base("uiPigBank")
    {
    }

    /// <summary>The coins the last payout shown brought.</summary>
    public int CacheGold => cacheGold;

    public override void ParseComponent()
    {
        _goldSG = Find("SafeArea/GoldSG");
        _progress = FindRectTransform("SafeArea/GoldSG/Progress");
        _goldProgressImage = Find<Image>("SafeArea/GoldSG/Progress/GoldProgressImage");
        _minReward = Find("SafeArea/GoldSG/Progress/MinReward");
        _mixGoldRewardText = Find<Text>("SafeArea/GoldSG/Progress/MinReward/MixGoldRewardText");
        _smallPriceText = Find<Text>("SafeArea/GoldSG/Progress/MinReward/SmallPriceText");
        _maxGoldRewardText = Find<Text>("SafeArea/GoldSG/Progress/MaxGoldReward/MaxGoldRewardText");
        _bigPriceText = Find<Text>("SafeArea/GoldSG/Progress/MaxGoldReward/BigPriceText");
        _titleText = Find<Text>("SafeArea/TitleText");
        _closeButton = Find<Button>("SafeArea/CloseButton");
        _contentText = Find<Text>("SafeArea/ContentText");
        _objFullHint = Find("SafeArea/ObjFullHint");
        _nowGoldText = Find<Text>("SafeArea/NowGold/NowGoldText");
        _okButton = Find<Button>("SafeArea/OkButton");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_closeButton, OnClickClose);
        ListenButton(_okButton, OnClickBuy);
    }

    public override void RegisterEvent()
    {
        // UnRegisterEvent passes the same method; delegates made from one instance and one method
        // compare equal, so no copy has to be stored.
        Global.AddEventListener(IapManager.EVENT_ID_IAP_SUCCESS, OnIapSuccess);
    }

    public override void UnRegisterEvent()
    {
        Global.RemoveEventListener(IapManager.EVENT_ID_IAP_SUCCESS, OnIapSuccess);
    }

    public override void Refresh(object[] arg)
    {
        // Limits and store row come first, because PlaceMinMarker and UpdateGold below calculate
        // with them.
        mixGoldReward = ConstantHelper.nPigMixGoldReward;
        maxGoldReward = ConstantHelper.nPigMaxGoldReward;
        goldPigStoreCfg = PigBankPayout.FindProduct();
        if (_sg == null && _goldSG != null) _sg = _goldSG.GetComponent<SkeletonView>();
        ConstantHelper.PlaySkeletonAnim(_sg, 0, "01_continuous", false);
        if (_mixGoldRewardText != null) _mixGoldRewardText.Value = mixGoldReward.ToString();
        if (_maxGoldRewardText != null) _maxGoldRewardText.Value = maxGoldReward.ToString();
        // Needs the maximum already written to its text above. The replacement overwrites the
        // caption itself, so on a later Refresh "XXX" is gone and this step is skipped.
        if (_contentText != null && _maxGoldRewardText != null && _contentText.Value.Contains("XXX"))
        {
            _contentText.Value = _contentText.Value.Replace("XXX", _maxGoldRewardText.Value);
        }
        // The hint under the grey button names the least amount the same way.
        var hint = _okButton != null ? _okButton.Transform.Find("Valuegray") : null;
        var hintText = hint != null ? hint.SceneObject.GetComponent<Text>() : null;
        if (hintText != null && _mixGoldRewardText != null && hintText.Value.Contains("XXX"))
        {
            hintText.Value = hintText.Value.Replace("XXX", _mixGoldRewardText.Value);
        }
        PlaceMinMarker();
        UpdateGold();
    }

    /// <summary>Puts the least-amount marker where the bar's fill reaches that amount.</summary>
    private void PlaceMinMarker()
    {
        var marker = _minReward != null ? _minReward.Transform as RectTransform : null;
        // Without a positive maximum there is no fraction to calculate, so the marker stays where
        // the layout put it.
        if (marker == null || maxGoldReward <= 0) return;
        // The cast comes before the division, since two ints would truncate to 0. For example, a
        // least amount of 600 and a maximum of 1000 give 0.6; a least amount above the maximum is
        // held at 1, the bar's end.
        float at = Math.Clamp((float)mixGoldReward / maxGoldReward, 0f, 1f);
        // Setting both horizontal anchors to one fraction ties the marker to a point of its
        // parent's width, so it keeps its place when the parent is resized. The offset of 0 below
        // then puts it exactly on that point, while the vertical values stay as they were.
        marker.AnchorMin = new System.Numerics.Vector2(at, marker.AnchorMin.Y);
        marker.AnchorMax = new System.Numerics.Vector2(at, marker.AnchorMax.Y);
        marker.AnchoredPosition = new System.Numerics.Vector2(0f, marker.AnchoredPosition.Y);
    }

    /// <summary>Redraws the saved coins, the bar, the buy button and the markers.</summary>
    public void UpdateGold()
    {
        int gold = UserModel.Instance.GetPigBankGold();
        if (_nowGoldText != null) _nowGoldText.Value = gold.ToString();
        if (_goldProgressImage != null) _goldProgressImage.FillAmount = maxGoldReward > 0 ? (float)gold / maxGoldReward : 0f;
        // The least amount itself is enough: with a limit of 600, 600 coins enable the button,
        // while 599 disable it and show the grey overlay and its hint.
        bool canBuy = gold >= mixGoldReward;
        if (_okButton != null)
        {
            _okButton.Interactable = canBuy;
            var gray = _okButton.Transform.Find("gray");
            if (gray != null) gray.SceneObject.SetActive(!canBuy);
            var valueGray = _okButton.Transform.Find("Valuegray");
            if (valueGray != null) valueGray.SceneObject.SetActive(!canBuy);
        }
        if (goldPigStoreCfg != null)
        {
            // The invariant culture keeps the decimal point, so 4.99 reads "$4.99" under any
            // device language.
            string price = "$" + goldPigStoreCfg.Price.ToString(CultureInfo.InvariantCulture);
            if (_smallPriceText != null) _smallPriceText.Value = price;
            if (_bigPriceText != null) _bigPriceText.Value = price;
        }
        // Marker and full hint test opposite conditions, so reaching the maximum hides the one and
        // shows the other.
        if (_minReward != null) _minReward.SetActive(gold < maxGoldReward);
        if (_objFullHint != null) _objFullHint.SetActive(gold >= maxGoldReward);
    }

    public void OnClickClose()
    {
        BeginCloseAnimated();
    }

    public void OnClickBuy()
    {
        // A tap while the dialog is already closing must not start a purchase.
        if (IsClosing) return;
        if (goldPigStoreCfg == null)
        {
            Logger.LogError("PigBankView => the Store table has no piggy-bank row (Type " + PigBankPayout.StoreType + ")");
            return;
        }
        IapManager.I.Purchase(goldPigStoreCfg.ID);
    }

    /// <summary>A granted purchase: when it was the piggy bank, shows the payout the grant made.</summary>
    public void OnIapSuccess(BaseEvent? evt)
    {
        // Purchases of other products raise no payout here: only an event carrying the ID of the
        // piggy-bank row goes on.
        if (evt == null || goldPigStoreCfg == null || IapSuccessEvent.RowOf(evt) != goldPigStoreCfg.ID) return;
        cacheGold = PigBankPayout.LastPayout;
        // The bank is empty now: the figures say so at once, not only after the opening.
        UpdateGold();
        TimerHeap.AddTimer(200, 0, PlayOpenSound);
        var sg = _sg;
        ConstantHelper.PlaySkeletonAnim(sg, 0, "02_open", false, OnOpened);
    }

    private static void PlayOpenSound()
    {
        SoundManager.Instance.PlaySound("AU_PigOpen", false);
    }

    /// <summary>
    /// Passed as the callback of the "02_open" animation; uses the amount kept in cacheGold, not
    /// the bank, which is empty.
    /// </summary>
    private void OnOpened()
    {
        var items = new Dictionary<Constant.ItemID, int>();
        items[Constant.ItemID.Coin] = cacheGold;
        // The false flag tells UIGetRewardWindow to display the coins without adding them. Grant
        // has already put them in the bag, so true would pay them twice. The task is not awaited,
        // so the lines below do not wait for the window to finish opening.
        _ = WindowManager.Instance.OpenWindow(UIWindowId.UI_GETREWARD_WINDOW, new object[] { items, false, "iap_gold_pig" });
        UpdateGold();
        ConstantHelper.PlaySkeletonAnim(_sg, 0, "03_open_loop", true);
    }
}
