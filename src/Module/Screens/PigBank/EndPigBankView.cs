/*
 * Adds the coins of a win to the saved piggy bank, capped at the bank's maximum, and shows the
 * change before the victory dialog opens. Refresh reads reward, stars and time from its arguments
 * and calls Init, which on its first pass saves the new total, starts the animation and arms one
 * close timer. The total is written to the user model before anything moves, so the animation only
 * replays the step from the old figure to the new one. When the timer fires, OnShowEnd closes this
 * dialog and passes the kept stars and time on to UICompleteDialogView.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The piggy-bank result after a win: the coins of the win drop into the pig with an animation, then the victory
/// dialog takes over.
/// </summary>
[RequiredChildPaths("UI/uiEndPigBank",
    "Root/SafeArea/TopPanel", "Root/Content", "Root/Content/PigAnim", "Root/Content/TextObj", "Root/Content/TextObj/AddPigGoldText",
    "Root/Content/ImageBg/ProgressPigImage", "Root/Content/FullGoldObj")]
public class EndPigBankView : EndLevelDialogView
{
    /// <summary>Seconds the result stays before the victory dialog.</summary>
    public const float ShowSeconds = 2f;

    private RectTransform? _topPanel;
    private RectTransform? _content;
    private SceneObject? _pigAnimObject;
    private SceneObject? _textObj;
    private Text? _addPigGoldText;
    private Image? _progressPigImage;
    private SceneObject? _fullGoldObj;
    private int starNum;
    private int timeRemaining;
    /// <summary>
    /// Bank total before this win; with endPigGold it is set in SaveGold, and PlayWndAnim compares
    /// the two to choose its animation.
    /// </summary>
    private int nowPigGold;
    private int endPigGold;
    private SkeletonView? pigAnim;
    private int _reward;
    private bool _started;

    public EndPigBankView() : base("uiEndPigBank")
    {
        ShowFadeAni = true;
    }

    public int NowPigGold => nowPigGold;

    public int EndPigGold => endPigGold;

    public override void ParseComponent()
    {
        _topPanel = FindRectTransform("Root/SafeArea/TopPanel");
        _content = FindRectTransform("Root/Content");
        _pigAnimObject = Find("Root/Content/PigAnim");
        _textObj = Find("Root/Content/TextObj");
        _addPigGoldText = Find<Text>("Root/Content/TextObj/AddPigGoldText");
        _progressPigImage = Find<Image>("Root/Content/ImageBg/ProgressPigImage");
        _fullGoldObj = Find("Root/Content/FullGoldObj");
    }

    public override void Refresh(object[] arg)
    {
        // A missing or non-int argument counts as 0; a reward of 0 leaves nothing to fill, so
        // PlayWndAnim takes its else branch.
        _reward = arg.Length > 0 && arg[0] is int reward ? reward : 0;
        starNum = arg.Length > 1 && arg[1] is int stars ? stars : 0;
        timeRemaining = arg.Length > 2 && arg[2] is int time ? time : 0;
        Init();
    }

    private void Init()
    {
        EngineLog.Log("Init");
        // A dialog that a newer one displaced is shown again later: the coins go in and the close is armed once.
        if (_started) return;
        _started = true;
        // Has to come before PlayWndAnim, which reads the two totals set here.
        SaveGold();
        PlayWndAnim();
        TimerManager.Instance.AddTimer(ShowSeconds, false, 0, OnShowEnd, new object[0]);
    }

    private void SaveGold()
    {
        var user = UserModel.Instance;
        nowPigGold = user.GetPigBankGold();
        // If the maximum were 1000, a bank of 950 and a reward of 100 would give 1050, cut to
        // 1000: the bar grows by 50 and the other 50 coins are not saved.
        endPigGold = Math.Min(nowPigGold + _reward, ConstantHelper.nPigMaxGoldReward);
        user.SetPigBankGold(endPigGold);
    }

    private void PlayWndAnim()
    {
        if (pigAnim == null && _pigAnimObject != null) pigAnim = _pigAnimObject.GetComponent<SkeletonView>();
        float max = ConstantHelper.nPigMaxGoldReward;
        // The float maximum keeps the division from truncating to 0; a maximum of 0 or less counts
        // as a full bar instead of dividing by zero.
        float from = max > 0 ? nowPigGold / max : 1f;
        float to = max > 0 ? endPigGold / max : 1f;
        if (_progressPigImage != null) _progressPigImage.FillAmount = from;
        if (_addPigGoldText != null) _addPigGoldText.Value = nowPigGold.ToString();
        if (_fullGoldObj != null) _fullGoldObj.SetActive(to >= 1f);
        if (nowPigGold < endPigGold)
        {
            PlaySoundLater(0.25f, "AU_PigBankInto");
            PlaySoundLater(0.5f, "AU_PigBankInto");
            PlaySoundLater(0.74f, "AU_PigBankInto");
            ConstantHelper.PlaySkeletonAnim(pigAnim, 0, "into", false);
            var text = _addPigGoldText;
            // Number and bar both run 1.2 seconds, so they arrive together; the cast drops the
            // fraction of the values in between.
            TweenHelper.NumberTo(1.2f, nowPigGold, endPigGold, v => { if (text != null) text.Value = ((int)v).ToString(); }, null).SetTarget(this);
            var bar = _progressPigImage;
            if (bar != null) Tweens.To(bar, () => bar.FillAmount, v => bar.FillAmount = v, to, 1.2f);
        }
        else
        {
            PlaySoundLater(0.16f, "AU_PigBankOut");
            PlaySoundLater(0.43f, "AU_PigBankOut");
            var pig = pigAnim;
            // The callback starts "out" once more without a callback of its own, so the chain ends
            // after the second play.
            ConstantHelper.PlaySkeletonAnim(pig, 0, "out", false, () => ConstantHelper.PlaySkeletonAnim(pig, 0, "out", false));
            if (_textObj != null) _textObj.SetActive(false);
        }
    }

    private static void PlaySoundLater(float seconds, string sound)
    {
        TimerManager.Instance.AddTimer(seconds, false, 0, p => SoundManager.Instance.PlaySound(sound, false), new object[0]);
    }

    private void OnShowEnd(object[] param)
    {
        // If the close does not begin, the victory dialog is not opened either.
        if (!BeginCloseNow()) return;
        AlertDialogView.LaunchImmediate(new UICompleteDialogView(), new object[] { starNum, timeRemaining + 1 });
    }
}
