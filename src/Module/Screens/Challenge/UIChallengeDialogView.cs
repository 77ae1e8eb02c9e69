/*
 * Shows the weekly challenge dialog, in a locked or an unlocked form, from WeekChallengeModel and
 * the reward tables. Parsing the layout starts a timer that rewrites the remaining time; Refresh
 * and the "ChallengeDialog" event both lead to UpdateView, which redraws the rest. The icons load
 * asynchronously in SetChallengeIcon, which also starts a second timer while the double reward
 * runs. Both timers call back into this view, so Dispose has to delete them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The weekly challenge: the time left, the progress toward the next step with its reward, the final reward and
/// the 30 steps; while the challenge is locked, a locked face with a continue button instead.
/// </summary>
public class UIChallengeDialogView : AlertDialogView
{
    private SceneObject? _bg03;
    private Button? _uICloseBtn;
    private Button? _uContinueBtn;
    private SceneObject? _content;
    private Button? _uITipsBtn;
    private Image? _uIRewordIcon;
    private Text? _uIRewordCount;
    private Text? _uITimeText;
    private Image? _uIProgress;
    private SceneObject? _uIIconLeft;
    private SceneObject? _uIIconRight;
    private Text? _uIProgressText;
    private UIChallengeList? _uIChallengeList;
    /// <summary>
    /// These three delegates are made once and reused, so the handler removed is the one that was
    /// added, and restarting a timer allocates nothing new.
    /// </summary>
    private Action<BaseEvent>? _onChallenge;
    private Action? _tick;
    private Action? _doubleTick;

    /// <summary>
    /// Set from the model by UpdateView; Dispose reads it too.
    /// </summary>
    public bool isUnlock = true;
    /// <summary>
    /// Timer ids, with 0 standing for none; they are kept so that a timer can be replaced or
    /// deleted later.
    /// </summary>
    public uint doubleWeekChallengeTimer;
    public uint timer;

    public UIChallengeDialogView() : base("UIChallengeDialog")
    {
    }

    /// <summary>The step list.</summary>
    public UIChallengeList? List => _uIChallengeList;

    public override void ParseComponent()
    {
        _bg03 = Find("Root/Bg/Bg03");
        _uICloseBtn = Find<Button>("Root/UICloseBtn");
        _uContinueBtn = Find<Button>("Root/UContinueBtn");
        _content = Find("Root/Content");
        _uITipsBtn = Find<Button>("Root/Content/UITipsBtn");
        _uIRewordIcon = Find<Image>("Root/Content/UIRewordTips/UIRewordIcon");
        _uIRewordCount = Find<Text>("Root/Content/UIRewordTips/UIRewordCount");
        _uITimeText = Find<Text>("Root/Content/UITime/UITimeText");
        _uIProgress = Find<Image>("Root/Content/UIProgress/UIProgress");
        _uIIconLeft = Find("Root/Content/UIProgress/UIIconLeft");
        _uIIconRight = Find("Root/Content/UIProgress/UIIconRight");
        _uIProgressText = Find<Text>("Root/Content/UIProgress/UIProgressText");
        var list = Find("Root/Content/UIChallengeList");
        if (list != null)
        {
            // The list is a view of its own over a child of this layout; without that child the
            // field stays null and the steps are left out.
            _uIChallengeList = new UIChallengeList();
            _uIChallengeList.SetDisplayObject(list);
        }
    }

    public override void ParseComponentExt()
    {
        // The countdown starts here whatever the lock state, so the model is checked for a new
        // week behind the locked face as well.
        ShowChallengeTiem();
        ListenButton(_uICloseBtn, CloseAlert);
        // The continue button of the locked face does just what the close button does.
        ListenButton(_uContinueBtn, CloseAlert);
    }

    /// <summary>Writes the time left now and every second, and lets the model start a new week when it is up.</summary>
    public void ShowChallengeTiem()
    {
        if (_uITimeText != null) _uITimeText.Value = WeekChallengeModel.Instance.GetTimeRemainingStr();
        // The previous timer goes first: overwriting its id would leave it ticking with no way to
        // delete it.
        TimerHeap.DelTimer(timer);
        _tick ??= Tick;
        timer = TimerHeap.AddTimer(0, 1000, _tick);
    }

    private void Tick()
    {
        if (_uITimeText != null) _uITimeText.Value = WeekChallengeModel.Instance.GetTimeRemainingStr();
        WeekChallengeModel.Instance.JudgeUpdateChallenge();
    }

    public override void RegisterEvent()
    {
        _onChallenge ??= UpdateView;
        Global.AddEventListener("ChallengeDialog", _onChallenge);
    }

    public override void UnRegisterEvent()
    {
        if (_onChallenge != null) Global.RemoveEventListener("ChallengeDialog", _onChallenge);
    }

    public override void Refresh(object[] arg)
    {
        // The arguments are ignored, since everything drawn comes from the models and tables.
        UpdateView(null);
    }

    /// <summary>Draws the locked or the unlocked face from the challenge state.</summary>
    public void UpdateView(BaseEvent? evt)
    {
        var week = WeekChallengeModel.Instance;
        isUnlock = week.UnLockChallenge;
        SetActive(_uContinueBtn != null ? _uContinueBtn.SceneObject : null, !isUnlock);
        SetActive(_bg03, !isUnlock);
        SetActive(_content, isUnlock);
        // The locked face is complete here; progress, icons and list keep what they had, as their
        // parent is hidden.
        if (!isUnlock) return;

        var step = WCRewardConfig.Get(week.ChallengeRewardIndex);
        int progress = week.ChallengeProgress;
        int consume = step != null ? step.Consume : 0;
        // The cast keeps the fraction: 3 of 10 fills 0.3, where integer division would give 0. A
        // missing step counts as a consume of 0, which leaves the bar empty and avoids a division
        // by zero.
        if (_uIProgress != null) _uIProgress.FillAmount = consume > 0 ? (float)progress / consume : 0f;
        if (_uIProgressText != null) _uIProgressText.Value = progress + "/" + consume;

        // Not awaited, so the final reward and the list are drawn without waiting for the sprites.
        _ = SetChallengeIcon();

        // The number of definitions serves as the key of the last step, which holds only while the
        // steps are numbered from 1 without gaps. Of its "item|count" text the count alone is
        // shown, so "7|3" gives "3".
        var last = WCRewardConfig.Get(WCRewardConfig.GetDefDic().Count);
        var pieces = last != null ? last.Rewards.Split('|') : new string[0];
        if (_uIRewordCount != null) _uIRewordCount.Value = pieces.Length > 1 ? pieces[1] : string.Empty;

        if (_uIChallengeList != null) _uIChallengeList.Show(new object[0]);
    }

    /// <summary>The goods' picture on the left, the current step's reward on the right, and the double-reward countdown.</summary>
    public async Task SetChallengeIcon()
    {
        var week = WeekChallengeModel.Instance;
        var step = WCRewardConfig.Get(week.ChallengeRewardIndex);
        int itemId;
        int n;
        ChallengeReward.Parse(step != null ? step.Rewards : null, out itemId, out n);

        // The layout is pooled: the scales a reward set last time go back to one before this one's.
        var leftIcon = IconOf(_uIIconLeft);
        var rightIcon = IconOf(_uIIconRight);
        SetScale(_uIIconLeft, 1f);
        SetScale(_uIIconRight, 1f);
        SetScale(rightIcon != null ? rightIcon.SceneObject : null, 1f);

        var challenge = WeeklyChallengeConfig.Get(week.ChallengeIndex);
        var kind = challenge != null ? TypeConfig.Get(challenge.Type) : null;
        if (kind != null)
        {
            var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Items", kind.Icon);
            // The layout may be gone once the sprite arrives; leaving here also keeps the
            // countdown below from starting for a closed dialog.
            if (DisplayObject == null) return;
            Put(leftIcon, sprite);
        }
        SetScale(_uIIconLeft, 0.8f);

        var doubled = Child(_uIIconLeft, "UICountText03");
        bool running = BagModel.Instance.IsNoOverdue(Constant.ItemID.DoubleWeekly);
        SetActive(doubled, running);
        // UpdateView can run many times while the dialog is open, so an older countdown is
        // replaced, not doubled. When the bonus is not running nothing is deleted here, because
        // DoubleTick ends its own timer.
        if (running)
        {
            TimerHeap.DelTimer(doubleWeekChallengeTimer);
            _doubleTick ??= DoubleTick;
            doubleWeekChallengeTimer = TimerHeap.AddTimer(0, 1000, _doubleTick);
        }

        var item = ItemConfig.Get(itemId);
        if (item != null)
        {
            var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", item.Icon);
            if (DisplayObject == null) return;
            Put(rightIcon, sprite);
        }
        // For coins only the picture shrinks and its holder stays at full size, so the badge, a
        // child of the holder, keeps its size too. Other rewards shrink the holder, and the badge
        // with it.
        if (itemId == (int)Constant.ItemID.Coin) SetScale(rightIcon != null ? rightIcon.SceneObject : null, 0.7f);
        else SetScale(_uIIconRight, 0.8f);
        ShowRewordInfo();
    }

    private void DoubleTick()
    {
        // Looked up again at each tick; Child accepts a null parent, so a missing piece just skips
        // the text.
        var indicator = Child(_uIIconLeft, "UICountText03");
        var text = Child(indicator, "UITimeText");
        var label = text != null ? text.GetComponent<Text>() : null;
        if (label != null) label.Value = WeekChallengeModel.Instance.GetEndTimeStr(Constant.ItemID.DoubleWeekly);
        // Once the bonus has expired the badge is hidden and the timer deletes itself; the id goes
        // back to 0 so that no later call uses a stale one.
        if (!BagModel.Instance.IsNoOverdue(Constant.ItemID.DoubleWeekly))
        {
            SetActive(indicator, false);
            TimerHeap.DelTimer(doubleWeekChallengeTimer);
            doubleWeekChallengeTimer = 0;
        }
    }

    /// <summary>The badge of the current step's reward under the right icon.</summary>
    public void ShowRewordInfo()
    {
        var step = WCRewardConfig.Get(WeekChallengeModel.Instance.ChallengeRewardIndex);
        ChallengeReward.ShowBadge(Child(_uIIconRight, "UICount"), step != null ? step.Rewards : null);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Without these deletions the ticks would go on calling a disposed view.
        TimerHeap.DelTimer(timer);
        TimerHeap.DelTimer(doubleWeekChallengeTimer);
        timer = 0;
        doubleWeekChallengeTimer = 0;
        if (isUnlock && _uIChallengeList != null) _uIChallengeList.Dispose();
    }

    private static Image? IconOf(SceneObject? holder)
    {
        var icon = Child(holder, "icon");
        return icon != null ? icon.GetComponent<Image>() : null;
    }

    private static void Put(Image? image, Engine.Rendering.Sprite? sprite)
    {
        // A sprite that did not load leaves the present picture in place.
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    private static SceneObject? Child(SceneObject? parent, string path)
    {
        // Null in gives null out, so lookups can be chained without a check between them.
        if (parent == null) return null;
        var t = parent.Transform.Find(path);
        return t != null ? t.SceneObject : null;
    }

    private static void SetScale(SceneObject? go, float scale)
    {
        if (go != null) go.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
