/*
 * Binds the home screen's controls, redraws them from the saved user data and the weekly challenge
 * model, and turns taps into level starts and dialogs. ParseComponent looks up the parts, then
 * SetUpOnce waits for the top bar and wires the buttons, so Ready turns true only after that wait.
 * Refresh is the central redraw: it frees the Play guard, runs UpdateChallenge and shows the top
 * bar and the side panels. Two one-second timers drive the countdowns; they are not stopped when
 * the window hides, and their ticks return early on _isShow instead.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using GameHotfix.Framework;
using Game.GameLogic.Hotfix;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The home window (window 1), the screen between levels: the current level and the Play button, the weekly
/// challenge banner with its timer, the shop, settings and challenge buttons, the two side panels with their
/// reward boxes and the top resource bar.
/// </summary>
[RequiredChildPaths("UI/uiHome",
    "Root", "Root/SafeArea/TopPanel/UIHomeLeft", "Root/SafeArea/TopPanel/UIHomeRight",
    "Root/SafeArea/TopPanel/UIHomeLeft/uiHomeLevelBox", "Root/SafeArea/TopPanel/UIHomeLeft/uiHomeLevelBox/bar/progress",
    "Root/SafeArea/TopPanel/UIHomeLeft/uiHomeLevelBox/bar/txtAmountValue", "Root/SafeArea/TopPanel/UIHomeLeft/uiLeftIcons",
    "Root/SafeArea/TopPanel/UIHomeLeft/uiLeftIcons/uiNoAds",
    "Root/SafeArea/TopPanel/UIHomeRight/uiHomeStarBox", "Root/SafeArea/TopPanel/UIHomeRight/uiHomeStarBox/bar/progress",
    "Root/SafeArea/TopPanel/UIHomeRight/uiHomeStarBox/bar/txtAmountValue", "Root/SafeArea/TopPanel/UIHomeRight/uiPig",
    "Root/SafeArea/TopPanel/UIChallenge/ChallengeBg", "Root/SafeArea/TopPanel/UIChallenge/UIChallengeBar",
    "Root/SafeArea/TopPanel/UIChallenge/UIChallengeBar/UIChallengeProgress", "Root/SafeArea/TopPanel/UIChallenge/UIIconLeft",
    "Root/SafeArea/TopPanel/UIChallenge/UIIconLeft/icon", "Root/SafeArea/TopPanel/UIChallenge/UIIconLeft/UICountText03/UITimeText",
    "Root/SafeArea/TopPanel/UIChallenge/UIIconRight", "Root/SafeArea/TopPanel/UIChallenge/UIIconRight/icon",
    "Root/SafeArea/TopPanel/UIChallenge/UIIconRight/UICount/UICountText01", "Root/SafeArea/TopPanel/UIChallenge/UIIconRight/UICount/UICountText02",
    "Root/SafeArea/TopPanel/UIChallenge/UIIconRight/UICount/UICountText03/UITimeText",
    "Root/SafeArea/TopPanel/UIChallenge/UIIconRight/UICount/UICountText03/UICountText",
    "Root/SafeArea/TopPanel/UIChallenge/UIIconRight/UICount/UICountText04/UITimeText",
    "Root/SafeArea/TopPanel/UIChallenge/UIChallengeTimeText", "Root/SafeArea/TopPanel/UIChallenge/UIProgressText",
    "Root/SafeArea/TopPanel/UIChallenge/UIChallengeBanner", "Root/SafeArea/TopPanel/UIChallenge/UIChallengeBanner/UIUnlockLevelText",
    "Root/SafeArea/TopPanel/UIChallenge/UIChallengeBtn",
    "Root/MiddlePanel/uiLevel/txtLevelValue", "Root/MiddlePanel/uiLevel/txtLevel",
    "Root/BottomPanel/btnPlay", "Root/BottomPanel/btnPlay/txtPlay", "Root/BottomPanel/uiStore", "Root/BottomPanel/uiHome",
    "Root/BottomPanel/uiSet", "Root/BottomPanel/uiLevel", "Root/BottomPanel/uiLevelA")]
public class UIHomeWindow : UIWindowBase
{
    private const string Challenge = "Root/SafeArea/TopPanel/UIChallenge/";

    /// <summary>Seconds after a Play tap during which further taps are ignored unless the level came up sooner.</summary>
    private const float StartGuardSeconds = 5f;

    private static readonly object[] NoArgs = new object[0];

    private RectTransform? _root;
    private UIHomeLeft? _uIHomeLeft;
    private UIHomeRight? _uIHomeRight;
    private SceneObject? _challengeBg;
    private SceneObject? _uIChallengeBar;
    private Image? _uIChallengeProgress;
    private SceneObject? _uIIconLeft;
    private SceneObject? _uIIconRight;
    private Text? _uIChallengeTimeText;
    private Text? _uIProgressText;
    private SceneObject? _uIChallengeBanner;
    private Text? _uIUnlockLevelText;
    private Button? _uIChallengeBtn;
    private Text? _txtLevelValue;
    private Text? _txtLevel;
    private Button? _btnPlay;
    private Text? _txtPlay;
    private Button? _uiStore;
    private Button? _uiHome;
    private Button? _uiSet;
    private Button? _uiLevel;
    private Button? _uiLevelA;
    private UITopBannerEx? _uiTopBannerEx;
    // Ids of the repeating timers, kept so that the old timer can be deleted before a new one is
    // added. Without that, each redraw during a double-reward period would leave one more
    // DoubleWeekTick running every second.
    private uint doubleWeekChallengeTimer;
    private uint challengeTimer;
    private Action? _challengeTick;
    private Action? _doubleWeekTick;
    private bool _levelStarting;
    private readonly List<UIHomeIcon> _leftHIconList = new List<UIHomeIcon>();
    private readonly List<UIHomeIcon> _rightHIconList = new List<UIHomeIcon>();

    public UIHomeWindow()
    {
        _uiName = "uiHome";
    }

    /// <summary>The top resource bar once it has been made.</summary>
    public UITopBannerEx? TopBanner => _uiTopBannerEx;

    /// <summary>The left panel (level box, no adverts).</summary>
    public UIHomeLeft? HomeLeft => _uIHomeLeft;

    /// <summary>The right panel (star box, piggy bank).</summary>
    public UIHomeRight? HomeRight => _uIHomeRight;

    /// <summary>True from the first layout binding on, once the top bar has arrived and the buttons are wired.</summary>
    public bool Ready { get; private set; }

    public override void InitWindowParam()
    {
        WindowId = UIWindowId.UI_HOME_WINDOW;
        Layer = WindowLayer.Bottom;
    }

    public override void ParseComponent()
    {
        _root = FindRectTransform("Root");
        // The panels are separate views bound to objects inside this window's layout. They are
        // made here, shown by Refresh and hidden by UnRegisterEvent, so a new panel needs a line
        // in all three places.
        _uIHomeLeft = new UIHomeLeft();
        _uIHomeLeft.SetDisplayObject(Find("Root/SafeArea/TopPanel/UIHomeLeft"));
        _uIHomeRight = new UIHomeRight();
        _uIHomeRight.SetDisplayObject(Find("Root/SafeArea/TopPanel/UIHomeRight"));
        _challengeBg = Find(Challenge + "ChallengeBg");
        _uIChallengeBar = Find(Challenge + "UIChallengeBar");
        _uIChallengeProgress = Find<Image>(Challenge + "UIChallengeBar/UIChallengeProgress");
        _uIIconLeft = Find(Challenge + "UIIconLeft");
        _uIIconRight = Find(Challenge + "UIIconRight");
        _uIChallengeTimeText = Find<Text>(Challenge + "UIChallengeTimeText");
        _uIProgressText = Find<Text>(Challenge + "UIProgressText");
        _uIChallengeBanner = Find(Challenge + "UIChallengeBanner");
        _uIUnlockLevelText = Find<Text>(Challenge + "UIChallengeBanner/UIUnlockLevelText");
        _uIChallengeBtn = Find<Button>(Challenge + "UIChallengeBtn");
        _txtLevelValue = Find<Text>("Root/MiddlePanel/uiLevel/txtLevelValue");
        _txtLevel = Find<Text>("Root/MiddlePanel/uiLevel/txtLevel");
        _btnPlay = Find<Button>("Root/BottomPanel/btnPlay");
        _txtPlay = Find<Text>("Root/BottomPanel/btnPlay/txtPlay");
        _uiStore = Find<Button>("Root/BottomPanel/uiStore");
        _uiHome = Find<Button>("Root/BottomPanel/uiHome");
        _uiSet = Find<Button>("Root/BottomPanel/uiSet");
        _uiLevel = Find<Button>("Root/BottomPanel/uiLevel");
        _uiLevelA = Find<Button>("Root/BottomPanel/uiLevelA");
    }

    public override void ParseComponentExt()
    {
        // The task is not awaited: this method returns at the first real wait inside SetUpOnce,
        // when the buttons are not wired yet. Code that depends on them or on TopBanner has to
        // look at Ready first.
        _ = SetUpOnce();
    }

    private async Task SetUpOnce()
    {
        ShowChallengeTime();
        if (_uiTopBannerEx == null)
        {
            // Refresh may run during this wait, find no bar and skip it, so the bar is shown here
            // with the same three resources. UnRegisterEvent likewise cannot hide a bar that does
            // not exist yet, hence the _isShow check afterwards.
            _uiTopBannerEx = await UITopBannerEx.Create(_root);
            _uiTopBannerEx.Show(new object[] { UITopBannerEx.Banner.Coin, UITopBannerEx.Banner.Life, UITopBannerEx.Banner.Star });
            if (!_isShow) _uiTopBannerEx.Hide();
        }
        ListenButton(_btnPlay, BtnClickStart);
        ListenButton(_uiSet, BtnClickSet);
        ListenButton(_uiStore, OnClickStore);
        ListenButton(_uIChallengeBtn, OnClickChallenge);
        ListenButton(_uiLevel, OnClickLevelUp);
        ListenButton(_uiLevelA, OnClickLevelDown);
        Ready = true;
    }

    /// <summary>The side activity icons of the left and right columns.</summary>
    public List<UIHomeIcon> LeftIcons => _leftHIconList;

    // The live list, not a copy: an icon added through it gets its countdown redrawn by
    // EventUpdateHomeIcon and is destroyed by EventCreateHomeIcon.
    public List<UIHomeIcon> RightIcons => _rightHIconList;

    public override void RegisterEvent()
    {
        Global.AddEventListener("Event_CreateHomeIcon", EventCreateHomeIcon);
        Global.AddEventListener("Event_UpdateHomeIcon", EventUpdateHomeIcon);
        Global.AddEventListener("Home_UpDateChallenge", UpdateChallenge);
    }

    public override void UnRegisterEvent()
    {
        _levelStarting = false;
        if (_uiTopBannerEx != null) _uiTopBannerEx.Hide();
        if (_uIHomeLeft != null) _uIHomeLeft.Hide();
        if (_uIHomeRight != null) _uIHomeRight.Hide();
        Global.RemoveEventListener("Event_CreateHomeIcon", EventCreateHomeIcon);
        Global.RemoveEventListener("Event_UpdateHomeIcon", EventUpdateHomeIcon);
        Global.RemoveEventListener("Home_UpDateChallenge", UpdateChallenge);
    }

    /// <summary>Destroys every side icon and empties both lists.</summary>
    public void EventCreateHomeIcon(BaseEvent evt)
    {
        DestroyIcons(_leftHIconList);
        DestroyIcons(_rightHIconList);
    }

    /// <summary>Redraws the countdown of every side icon.</summary>
    public void EventUpdateHomeIcon(BaseEvent evt)
    {
        for (int i = 0; i < _leftHIconList.Count; i++) _leftHIconList[i].SetTime();
        for (int i = 0; i < _rightHIconList.Count; i++) _rightHIconList[i].SetTime();
    }

    private static void DestroyIcons(List<UIHomeIcon> icons)
    {
        // DestroyObj kills the pulse tween and destroys the object; clearing the list afterwards
        // keeps EventUpdateHomeIcon from calling SetTime on destroyed icons.
        for (int i = 0; i < icons.Count; i++) icons[i].DestroyObj();
        icons.Clear();
    }

    public override void Refresh(object[] arg)
    {
        // A redraw frees the Play guard, so a player back from a level can tap at once even if the
        // five seconds have not run out.
        _levelStarting = false;
        UpdateChallenge(null);
        if (_uiTopBannerEx != null)
        {
            _uiTopBannerEx.Show(new object[] { UITopBannerEx.Banner.Coin, UITopBannerEx.Banner.Life, UITopBannerEx.Banner.Star });
        }
        if (_uIHomeLeft != null) _uIHomeLeft.Show(NoArgs);
        if (_uIHomeRight != null) _uIHomeRight.Show(NoArgs);
        if (_txtLevelValue != null) _txtLevelValue.Value = string.Format("{0}", LocalDataManager.UserData.currentLevel);
    }

    /// <summary>
    /// Starts the level at once below the booster unlock level (unless an unlimited booster runs), else opens the
    /// booster picker. Taps while a level is being set up are ignored.
    /// </summary>
    public void BtnClickStart()
    {
        var bag = BagModel.Instance;
        // A direct start needs all three conditions: a level below the unlock level and neither
        // unlimited booster running. If the unlock level were 10, level 9 would start directly,
        // level 10 would open the picker, and so would level 9 with an unlimited clock running.
        if (UserModel.Instance.GetCurLevel() < ConstantHelper.lightningBoosterUnlockLv
            && !bag.IsNoOverdue(Constant.ItemID.Infinitelightning) && !bag.IsNoOverdue(Constant.ItemID.InfiniteClock))
        {
            if (_levelStarting) return;
            _levelStarting = true;
            // The timer is the way out when no level comes up: if neither Refresh nor
            // UnRegisterEvent runs, nothing else would clear the flag and Play would stay dead.
            // The flag is set before the event goes out, so a second tap already finds it.
            TimerManager.Instance.AddTimer(StartGuardSeconds, false, 0, EndStartGuard, NoArgs);
            // Always in the engine log (the host's logger is off in a release start), so a run shows each level start.
            EngineLog.Log("Start Level...");
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_START, null);
        }
        else
        {
            PendingScreens.ShowBoosterPicker();
        }
    }

    private void EndStartGuard(object[] param)
    {
        _levelStarting = false;
    }

    public void BtnClickSet()
    {
        PendingScreens.ShowSettingDialog();
    }

    public void OnClickStore()
    {
        PendingScreens.ShowShopDialog("dialog");
    }

    /// <summary>Opens the weekly-challenge dialog, which shows its locked face while the challenge is locked.</summary>
    public void OnClickChallenge()
    {
        PendingScreens.ShowChallengeDialog();
    }

    /// <summary>Developer control: one level up and one level token.</summary>
    public void OnClickLevelUp()
    {
        UserModel.Instance.SetCurLevel(UserModel.Instance.GetCurLevel() + 1);
        BagModel.Instance.Add(Constant.ItemID.Level, 1, "Test");
        Refresh(NoArgs);
    }

    /// <summary>Developer control: one level down (never below 1); it too adds one level token.</summary>
    public void OnClickLevelDown()
    {
        UserModel.Instance.SetCurLevel(Math.Max(UserModel.Instance.GetCurLevel() - 1, 1));
        BagModel.Instance.Add(Constant.ItemID.Level, 1, "Test");
        Refresh(NoArgs);
    }

    /// <summary>Unlocks and pays the weekly challenge as due, then draws the banner: progress when unlocked, the lock plate when not.</summary>
    public void UpdateChallenge(BaseEvent? evt)
    {
        var week = WeekChallengeModel.Instance;
        // Order matters: both judging calls may change the model, so the unlock state, progress
        // and reward index are read only after them. Reading earlier could draw the previous step.
        week.JudgeUnlockChallenge();
        week.JudgeChallengeProgress();
        bool unlocked = week.UnLockChallenge;
        if (unlocked)
        {
            int progress = week.ChallengeProgress;
            var step = WCRewardConfig.Get(week.ChallengeRewardIndex);
            int consume = step != null ? step.Consume : 0;
            // The casts prevent integer division, which would leave the bar empty until the step
            // is reached. 30 of 40 fills 0.75; 50 of 40 would be capped at 1 while the text still
            // reads "50/40". With no reward row the price is 0, and the bar is full beside a text
            // such as "50/0".
            if (_uIChallengeProgress != null) _uIChallengeProgress.FillAmount = consume > 0 ? Math.Min(1f, (float)progress / (float)consume) : 1f;
            if (_uIProgressText != null) _uIProgressText.Value = progress + "/" + consume;
            // Not awaited: the visibility switches below do not wait for the sprites, so the
            // banner can appear first and the pictures follow as they load.
            _ = SetChallengeIcon();
        }
        else if (_uIUnlockLevelText != null)
        {
            _uIUnlockLevelText.Value = "UNLOCK AT \n" + ConstantHelper.WeeklyChallengeOpen.ToString(CultureInfo.InvariantCulture);
        }
        SetActive(_challengeBg, unlocked);
        SetActive(_uIChallengeBar, unlocked);
        SetActive(_uIProgressText, unlocked);
        SetActive(_uIIconLeft, unlocked);
        SetActive(_uIIconRight, unlocked);
        SetActive(_uIChallengeTimeText, unlocked);
        SetActive(_uIChallengeBanner, !unlocked);
    }

    /// <summary>Writes the week's remaining time now and once a second, and starts a new week when this one is over.</summary>
    public void ShowChallengeTime()
    {
        if (_uIChallengeTimeText != null) _uIChallengeTimeText.Value = WeekChallengeModel.Instance.GetTimeRemainingStr();
        // Deleting the old timer first keeps a single challenge tick alive however often this is
        // called. The text was already written above, so it does not depend on the first tick.
        TimerHeap.DelTimer(challengeTimer);
        _challengeTick ??= ChallengeTick;
        challengeTimer = TimerHeap.AddTimer(0, 1000, _challengeTick);
    }

    private void ChallengeTick()
    {
        // Hidden (a level is played), the home waits: a new week and its dialog come when the home is back.
        if (!_isShow) return;
        if (_uIChallengeTimeText != null) _uIChallengeTimeText.Value = WeekChallengeModel.Instance.GetTimeRemainingStr();
        WeekChallengeModel.Instance.JudgeUpdateChallenge();
    }

    /// <summary>Puts the challenge goods on the left icon, the step's reward on the right one, and the double-reward countdown.</summary>
    public async Task SetChallengeIcon()
    {
        var week = WeekChallengeModel.Instance;
        var step = WCRewardConfig.Get(week.ChallengeRewardIndex);
        // Rewards is text split by '|', the item id first and the amount second. For "7|15" itemId
        // becomes 7; a missing row or an unreadable id gives 0, which is then looked up in
        // ItemConfig like any other id.
        var reward = step != null ? step.Rewards.Split('|') : new string[0];
        int itemId = reward.Length > 0 ? ParseInt(reward[0]) : 0;

        var challenge = WeeklyChallengeConfig.Get(week.ChallengeIndex);
        var kind = challenge != null ? TypeConfig.Get(challenge.Type) : null;
        if (kind != null)
        {
            var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Items", kind.Icon);
            SetIcon(_uIIconLeft, sprite, 1f);
        }
        else
        {
            DesignDataFaults.Report("UIHomeWindow.SetChallengeIcon() => no goods kind for challenge " + week.ChallengeIndex);
        }

        bool doubled = BagModel.Instance.IsNoOverdue(Constant.ItemID.DoubleWeekly);
        SetActive(Child(_uIIconLeft, "UICountText03"), doubled);
        // UpdateChallenge comes here on each redraw while unlocked, so the earlier countdown timer
        // is removed before a new one starts. When the reward is not doubled, no timer is touched:
        // one still running notices the expiry and deletes itself in DoubleWeekTick.
        if (doubled)
        {
            TimerHeap.DelTimer(doubleWeekChallengeTimer);
            _doubleWeekTick ??= DoubleWeekTick;
            doubleWeekChallengeTimer = TimerHeap.AddTimer(0, 1000, _doubleWeekTick);
        }

        var item = ItemConfig.Get(itemId);
        if (item != null)
        {
            var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", item.Icon);
            SetIcon(_uIIconRight, sprite, itemId == (int)Constant.ItemID.Coin ? 0.7f : 1f);
        }
        else
        {
            DesignDataFaults.Report("UIHomeWindow.SetChallengeIcon() => no Item row for reward " + itemId);
        }
        ShowRewordInfo();
    }

    private void DoubleWeekTick()
    {
        if (!_isShow) return;
        // The timer is ended before the redraw. For an unlocked challenge UpdateChallenge leads to
        // SetChallengeIcon, which finds no double reward, hides the countdown and starts no new
        // timer, so this does not loop. An expiry while hidden is handled on the first tick after
        // the window shows again.
        if (!BagModel.Instance.IsNoOverdue(Constant.ItemID.DoubleWeekly))
        {
            TimerHeap.DelTimer(doubleWeekChallengeTimer);
            doubleWeekChallengeTimer = 0;
            UpdateChallenge(null);
            return;
        }
        var text = ChildText(Child(_uIIconLeft, "UICountText03"), "UITimeText");
        if (text != null) text.Value = WeekChallengeModel.Instance.GetEndTimeStr(Constant.ItemID.DoubleWeekly);
    }

    /// <summary>Shows the badge of the current step's reward kind with its count or minutes.</summary>
    public void ShowRewordInfo()
    {
        var step = WCRewardConfig.Get(WeekChallengeModel.Instance.ChallengeRewardIndex);
        var reward = step != null ? step.Rewards.Split('|') : new string[0];
        int id = reward.Length > 0 ? ParseInt(reward[0]) : 0;
        int n = reward.Length > 1 ? ParseInt(reward[1]) : 0;
        int kind = RewardBadgeKind(id);
        var count = Child(_uIIconRight, "UICount");
        // Switches on the one badge whose number equals kind and the others off, so a badge left
        // from the previous step disappears. RewardBadgeKind returns 1 to 4, matching the nodes
        // UICountText01 to UICountText04.
        for (int i = 1; i <= 4; i++)
        {
            SetActive(Child(count, "UICountText0" + i), i == kind);
        }
        var badge = Child(count, "UICountText0" + kind);
        // With an amount of 15, kind 1 reads "x15", kind 2 "15", and kinds 3 and 4 "15m"; kind 3
        // also carries a fixed "x2". Kinds 1 and 2 find their text by component type, 3 and 4 by
        // child name.
        if (kind == 1)
        {
            SetText(FirstText(badge), "x" + n);
        }
        else if (kind == 2)
        {
            SetText(FirstText(badge), n.ToString(CultureInfo.InvariantCulture));
        }
        else if (kind == 3)
        {
            SetText(ChildText(badge, "UITimeText"), n + "m");
            SetText(ChildText(badge, "UICountText"), "x2");
        }
        else
        {
            SetText(ChildText(badge, "UITimeText"), n + "m");
        }
    }

    /// <summary>The reward badge of an item: 2 coins, 4 unlimited boosters and lives, 3 the double reward, 1 counted items.</summary>
    public static int RewardBadgeKind(int id)
    {
        if (id == (int)Constant.ItemID.Coin) return 2;
        // Relies on the numbering of the items: each id from Infinitelightning to InfiniteLife,
        // both included, gets the minutes badge. A new item numbered inside that span would get it
        // too, and since this check comes first, DoubleWeekly must lie outside the span to reach
        // badge 3.
        if (id >= (int)Constant.ItemID.Infinitelightning && id <= (int)Constant.ItemID.InfiniteLife) return 4;
        if (id == (int)Constant.ItemID.DoubleWeekly) return 3;
        return 1;
    }

    private static int ParseInt(string text)
    {
        int value;
        // Text that is no whole number, such as "12.5", and values beyond the int range give 0
        // instead of throwing, so a bad config entry yields reward 0. The invariant culture keeps
        // the result the same under each device language.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) ? value : 0;
    }

    private static void SetIcon(SceneObject? holder, Engine.Rendering.Sprite? sprite, float scale)
    {
        var icon = Child(holder, "icon");
        var image = icon != null ? icon.GetComponent<Image>() : null;
        // Leaves the previous picture in place when there is no sprite. The sprite is assigned
        // before SetNativeSize because the size is taken from it, and the scale comes on top. Past
        // this check icon cannot be null, since image was read from it.
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
        icon!.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private static SceneObject? Child(SceneObject? parent, string path)
    {
        // A null parent gives null, so lookups can be chained: one missing node turns the whole
        // chain into null, which SetText and SetActive then ignore.
        if (parent == null) return null;
        var t = parent.Transform.Find(path);
        return t != null ? t.SceneObject : null;
    }

    private static Text? ChildText(SceneObject? parent, string path)
    {
        var child = Child(parent, path);
        return child != null ? child.GetComponent<Text>() : null;
    }

    private static Text? FirstText(SceneObject? parent)
    {
        return parent != null ? parent.GetComponentInChildren<Text>(true) : null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    private static void SetActive(Component? component, bool active)
    {
        // Switches the object that holds the component, so a text and whatever hangs below it
        // disappear together.
        if (component != null) component.SceneObject.SetActive(active);
    }
}
