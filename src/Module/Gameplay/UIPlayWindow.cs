/*
 * Connects the level state in GamePlayData to the play screen through game events and one
 * repeating timer. ParseComponent, then ParseComponentExt, collect nodes and buttons, and
 * RegisterEvent attaches the handlers. The ready event builds the goal cards and starts the timer;
 * Tick then advances the ready phase, the prop effects and the clock, while pause, finish and fail
 * events remove the timer and recover or revive events start it anew. A prop click sends a
 * command, and stock falls when the use event arrives. These paths share the timer id and the two
 * card dictionaries, which a level start replaces.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The screen over the board while a level is played: level number, time left, goal and goods cards, the four prop
/// buttons and the settings button. It runs the level's one-second countdown and gives the play scene the screen
/// points that the field is fitted to.
/// </summary>
[Engine.Resources.RequiredChildPaths("UI/UIPlay", "Root/SafeArea", "Root/SafeArea/TopPanel/TextLevel", "Root/SafeArea/TopPanel/Time/TextTime",
    "Root/SafeArea/TopPanel/Time/uiEffClock", "Root/SafeArea/TopPanel/UIChallengeItems", "Root/SafeArea/TopPanel/UITarget/UITargetItems",
    "Root/SafeArea/BottomPanel/Props/UIPropMagnet", "Root/SafeArea/BottomPanel/Props/UIPropMagnet/UICount/UIMagnetCount",
    "Root/SafeArea/BottomPanel/Props/UIPropMagnet/UIMagnetAddBtn", "Root/SafeArea/BottomPanel/Props/UIPropMagnet/UILock/UILockLevel",
    "Root/SafeArea/BottomPanel/Props/UIPropTips", "Root/SafeArea/BottomPanel/Props/UIPropTips/UICount/UITipsCount",
    "Root/SafeArea/BottomPanel/Props/UIPropTips/UITipsAddBtn", "Root/SafeArea/BottomPanel/Props/UIPropTips/UILock/UILockLevel",
    "Root/SafeArea/BottomPanel/Props/UIPropEnlarge", "Root/SafeArea/BottomPanel/Props/UIPropEnlarge/UICount/UIEnlargeCount",
    "Root/SafeArea/BottomPanel/Props/UIPropEnlarge/UIEnlargelAddBtn", "Root/SafeArea/BottomPanel/Props/UIPropEnlarge/UILock/UILockLevel",
    "Root/SafeArea/BottomPanel/Props/UIPropSnowflake", "Root/SafeArea/BottomPanel/Props/UIPropSnowflake/UICount/UISnowflakeCount",
    "Root/SafeArea/BottomPanel/Props/UIPropSnowflake/UISnowflakeAddBtn", "Root/SafeArea/BottomPanel/Props/UIPropSnowflake/UILock/UILockLevel",
    "Root/SafeArea/BottomPanel/ButtonSet", "Root/SafeArea/BottomPanel/uiSpriteCollect", "Root/SafeArea/GameArea",
    "Root/SafeArea/GameArea/uiLeft", "Root/SafeArea/GameArea/uiRight", "Root/SafeArea/GameArea/uiFront", "Root/SafeArea/GameArea/uiBottom",
    "Root/SafeArea/uiEffSnow")]
public class UIPlayWindow : UIWindowBase
{
    private const string PropsPath = "Root/SafeArea/BottomPanel/Props/";
    private const int UiLayer = 5;

    private RectTransform? _safeArea;
    private Text? _textLevel;
    private Text? _textTime;
    private SceneObject? _uiEffClock;
    private RectTransform? _uIChallengeItems;
    private RectTransform? _uITargetItems;
    private Button? _uIPropMagnet;
    private Text? _uIMagnetCount;
    private Image? _uIMagnetAddBtn;
    private Button? _uIPropTips;
    private Text? _uITipsCount;
    private Image? _uITipsAddBtn;
    private Button? _uIPropEnlarge;
    private Text? _uIEnlargeCount;
    private Image? _uIEnlargelAddBtn;
    private Button? _uIPropSnowflake;
    private Text? _uISnowflakeCount;
    private Image? _uISnowflakeAddBtn;
    private Button? _buttonSet;
    private RectTransform? _uiSpriteCollect;
    private RectTransform? _gameArea;
    private SceneObject? _uiEffSnow;
    private RectTransform? _uiLeft;
    private RectTransform? _uiRight;
    private RectTransform? _uiFront;
    // Filled from the node named uiBottom, although the field and its getter speak of the back.
    private RectTransform? _uiBack;
    private Camera? _uiCamera;
    // A level start replaces this dictionary instead of clearing it, because CreateTargets
    // compares the reference after each load to learn whether its level start is still the latest.
    private Dictionary<int, UIGameCard> _cards = new Dictionary<int, UIGameCard>();
    // Null until the first ready event, then empty until a goods item is collected.
    // SetActivityItems adds one card for each kind as it turns up, and also relies on the
    // reference changing at a level start.
    private Dictionary<int, UIGameCard>? _activityItems;
    private uint _levelCountdown;

    /// <summary>Draws the cards' 3D models over the UI; it follows the UI camera and runs while the board is live.</summary>
    private Camera? _modelCamera;

    // The delegates are created once in the constructor and kept, so adding and removing a
    // listener pass the same object, and each restart of the timer reuses _tick.
    private readonly Action _tick;
    private readonly Action _onReady;
    private readonly Action _onSnowEnd;
    private readonly Action<BaseEvent> _hReady;
    private readonly Action<BaseEvent> _hPause;
    private readonly Action<BaseEvent> _hRecover;
    private readonly Action<BaseEvent> _hFinish;
    private readonly Action<BaseEvent> _hFail;
    private readonly Action<BaseEvent> _hRevive;
    private readonly Action<BaseEvent> _hDelete;
    private readonly Action<BaseEvent> _hRefreshProp;
    private readonly Action<BaseEvent> _hUseProp;
    private readonly Action<BaseEvent> _hGuide;
    private readonly Action<BaseEvent> _hIap;

    public UIPlayWindow()
    {
        _uiName = "UIPlay";
        _tick = Tick;
        _onReady = OnReadyTick;
        _onSnowEnd = OnSnowEnd;
        _hReady = OnReadyGame;
        _hPause = OnPauseGame;
        _hRecover = OnRecoverGame;
        _hFinish = OnFinishGame;
        _hFail = OnFailGame;
        _hRevive = OnReviveGame;
        _hDelete = OnDelete;
        _hRefreshProp = OnRefreshProps;
        _hUseProp = OnUseProp;
        _hGuide = OnGuide;
        _hIap = OnIapSuccess;
    }

    public override void InitWindowParam()
    {
        WindowId = UIWindowId.UI_PLAY_WINDOW;
        Layer = WindowLayer.Bottom;
    }

    /// <summary>The goal cards by kind.</summary>
    public Dictionary<int, UIGameCard> Cards => _cards;

    /// <summary>The goods cards by kind, or null before the level start.</summary>
    public Dictionary<int, UIGameCard>? ActivityItems => _activityItems;

    /// <summary>The id of the running countdown timer, 0 when none runs.</summary>
    public uint LevelCountdown => _levelCountdown;

    // Reads the label itself, not the level data: after ParseComponentExt it is empty until the
    // first SetTime, and it is also empty when the label is missing.
    public string TimeText => _textTime != null ? _textTime.Value : string.Empty;

    // The paths repeat those in the attribute above the class, so a renamed node has to be changed
    // in both places. The fields stay nullable, and the code that reads or writes them checks for
    // null first.
    public override void ParseComponent()
    {
        _safeArea = FindRectTransform("Root/SafeArea");
        _textLevel = Find<Text>("Root/SafeArea/TopPanel/TextLevel");
        _textTime = Find<Text>("Root/SafeArea/TopPanel/Time/TextTime");
        _uiEffClock = Find("Root/SafeArea/TopPanel/Time/uiEffClock");
        _uIChallengeItems = FindRectTransform("Root/SafeArea/TopPanel/UIChallengeItems");
        _uITargetItems = FindRectTransform("Root/SafeArea/TopPanel/UITarget/UITargetItems");
        _uIPropMagnet = Find<Button>(PropsPath + "UIPropMagnet");
        _uIMagnetCount = Find<Text>(PropsPath + "UIPropMagnet/UICount/UIMagnetCount");
        _uIMagnetAddBtn = Find<Image>(PropsPath + "UIPropMagnet/UIMagnetAddBtn");
        _uIPropTips = Find<Button>(PropsPath + "UIPropTips");
        _uITipsCount = Find<Text>(PropsPath + "UIPropTips/UICount/UITipsCount");
        _uITipsAddBtn = Find<Image>(PropsPath + "UIPropTips/UITipsAddBtn");
        _uIPropEnlarge = Find<Button>(PropsPath + "UIPropEnlarge");
        _uIEnlargeCount = Find<Text>(PropsPath + "UIPropEnlarge/UICount/UIEnlargeCount");
        _uIEnlargelAddBtn = Find<Image>(PropsPath + "UIPropEnlarge/UIEnlargelAddBtn");
        _uIPropSnowflake = Find<Button>(PropsPath + "UIPropSnowflake");
        _uISnowflakeCount = Find<Text>(PropsPath + "UIPropSnowflake/UICount/UISnowflakeCount");
        _uISnowflakeAddBtn = Find<Image>(PropsPath + "UIPropSnowflake/UISnowflakeAddBtn");
        _buttonSet = Find<Button>("Root/SafeArea/BottomPanel/ButtonSet");
        _uiSpriteCollect = FindRectTransform("Root/SafeArea/BottomPanel/uiSpriteCollect");
        _gameArea = FindRectTransform("Root/SafeArea/GameArea");
        _uiEffSnow = Find("Root/SafeArea/uiEffSnow");
    }

    // Needs the fields set by ParseComponent: the four field markers are looked up below
    // _gameArea, and the click handlers are attached to the buttons found there.
    public override void ParseComponentExt()
    {
        // The UI camera lies outside this window, so it is searched in the scene. Without it no
        // model camera is made and ScreenPoint falls back to local positions.
        var uiCamera = SceneObject.Find("UIRoot/UICamera");
        _uiCamera = uiCamera != null ? uiCamera.GetComponent<Camera>() : null;
        if (_gameArea != null)
        {
            _uiLeft = _gameArea.Find("uiLeft") as RectTransform;
            _uiRight = _gameArea.Find("uiRight") as RectTransform;
            _uiFront = _gameArea.Find("uiFront") as RectTransform;
            _uiBack = _gameArea.Find("uiBottom") as RectTransform;
        }
        // Node names and prop kinds differ for two buttons: UIPropTips is the Back prop and
        // UIPropEnlarge is the Fan prop. SetPropBack and SetPropFan use the same pairing, so both
        // places must agree.
        ListenButton(_uIPropMagnet, OnClickMagnet);
        ListenButton(_uIPropTips, OnClickBack);
        ListenButton(_uIPropEnlarge, OnClickFan);
        ListenButton(_uIPropSnowflake, OnClickSnowflake);
        ListenButton(_buttonSet, BtnClickSet);
        if (_textTime != null) _textTime.Value = string.Empty;
        MakeModelCamera();
    }

    private void MakeModelCamera()
    {
        if (_uiCamera == null) return;
        var go = new SceneObject("UIModelCamera");
        // Sharing the UI camera's parent puts both cameras under the same transform. ShowModels
        // later copies the world position and rotation as well.
        go.Transform.SetParent(_uiCamera.Transform.Parent, false);
        _modelCamera = go.AddComponent<Camera>();
        // Stays off until ShowModels(true), because position, size and culling are set only there.
        go.SetActive(false);
    }

    /// <summary>The model camera sees what the UI camera sees of the UI layer, drawn after the UI itself; the board's
    /// bar camera draws the bar's items over the bar picture. Dialogs have a camera of their own drawn after both, so
    /// a dialog over play dims the goal cards' models and the bar's items like the rest of the play window.</summary>
    private void ShowModels(bool show)
    {
        // The bar camera is switched before the check below, so it follows the show flag even when
        // there is no model camera.
        var bar = SceneObject.Find("GameScene/GameCamera/BarCamera");
        if (bar != null) bar.SetActive(show);
        if (_modelCamera == null || _uiCamera == null) return;
        if (show)
        {
            var cam = _modelCamera;
            // The view is copied each time the models are shown, not every frame. A change to the
            // UI camera while the models are visible takes effect at the next ShowModels(true).
            cam.Transform.Position = _uiCamera.Transform.Position;
            cam.Transform.Rotation = _uiCamera.Transform.Rotation;
            cam.Orthographic = _uiCamera.Orthographic;
            cam.OrthographicSize = _uiCamera.OrthographicSize;
            cam.NearClip = _uiCamera.NearClip;
            cam.FarClip = _uiCamera.FarClip;
            cam.Depth = _uiCamera.Depth + 1;
            // Clearing depth only keeps the UI picture already drawn and stops its depth values
            // from hiding the models.
            cam.ClearFlags = CameraClearFlags.DepthOnly;
            // The mask is a bit field with one bit per layer: 1 << 5 gives 32, which selects layer
            // 5 alone.
            cam.CullingMask = 1 << UiLayer;
        }
        _modelCamera.SceneObject.SetActive(show);
    }

    // Each listener added here has its counterpart in UnRegisterEvent; a new event needs a line in
    // both, or its handler would go on running after the window has stopped listening.
    public override void RegisterEvent()
    {
        base.RegisterEvent();
        Global.AddEventListener("OnReadyGame", _hReady);
        Global.AddEventListener("OnPauseGame", _hPause);
        Global.AddEventListener("OnRecoverGame", _hRecover);
        Global.AddEventListener("OnFinishGame", _hFinish);
        Global.AddEventListener("OnFailGame", _hFail);
        Global.AddEventListener("OnReviveGame", _hRevive);
        Global.AddEventListener("OnDelete", _hDelete);
        Global.AddEventListener("OnRefreshProp", _hRefreshProp);
        Global.AddEventListener("OnUseProp", _hUseProp);
        Global.AddEventListener("OnGuide", _hGuide);
        Global.AddEventListener("OnIapSuccess", _hIap);
    }

    public override void UnRegisterEvent()
    {
        base.UnRegisterEvent();
        Global.RemoveEventListener("OnReadyGame", _hReady);
        Global.RemoveEventListener("OnPauseGame", _hPause);
        Global.RemoveEventListener("OnRecoverGame", _hRecover);
        Global.RemoveEventListener("OnFinishGame", _hFinish);
        Global.RemoveEventListener("OnFailGame", _hFail);
        Global.RemoveEventListener("OnReviveGame", _hRevive);
        Global.RemoveEventListener("OnDelete", _hDelete);
        Global.RemoveEventListener("OnRefreshProp", _hRefreshProp);
        Global.RemoveEventListener("OnUseProp", _hUseProp);
        Global.RemoveEventListener("OnGuide", _hGuide);
        Global.RemoveEventListener("OnIapSuccess", _hIap);
        // The timer and the cameras do not depend on the listeners, so they are stopped here too;
        // otherwise Tick would go on counting the level down after the window has unregistered.
        DestroyCountDown();
        ShowModels(false);
    }

    // Also called by OnReadyGame, so a new level starts with its own number, with the snow and
    // clock effects of the previous level hidden, and with prop buttons that match the current
    // stock. The arguments go to the base class only.
    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (_textLevel != null) _textLevel.Value = "Lv." + LocalDataManager.UserData.currentLevel;
        if (_uiEffSnow != null) _uiEffSnow.SetActive(false);
        if (_uiEffClock != null) _uiEffClock.SetActive(false);
        RefreshProps();
    }

    // ---- screen points of the field markers and the bar

    private Vector3 ScreenPoint(RectTransform? marker)
    {
        // A missing marker gives the zero vector, which a caller cannot tell from a real point at
        // the screen's origin.
        if (marker == null) return Vector3.Zero;
        // The window may have been placed this frame: its rectangles are brought up to date first.
        Canvas.ForceUpdateCanvases();
        _ = marker.Rect;
        // Without a UI camera no projection is possible, so the marker's position relative to its
        // parent is returned, in UI units instead of pixels.
        if (_uiCamera == null) return marker.LocalPosition;
        return _uiCamera.WorldToScreenPoint(marker.Position);
    }

    public Vector3 GetLeftScreenPosition() => ScreenPoint(_uiLeft);

    public Vector3 GetRightScreenPosition() => ScreenPoint(_uiRight);

    public Vector3 GetFrontScreenPosition() => ScreenPoint(_uiFront);

    public Vector3 GetBackScreenPosition() => ScreenPoint(_uiBack);

    // Works like ScreenPoint for the collection bar, except that a missing camera gives zero here
    // and not the local position.
    public Vector3 GetCollectScreenPosition()
    {
        if (_uiCamera == null || _uiSpriteCollect == null) return Vector3.Zero;
        Canvas.ForceUpdateCanvases();
        _ = _uiSpriteCollect.Rect;
        return _uiCamera.WorldToScreenPoint(_uiSpriteCollect.Position);
    }

    // ---- level start and countdown

    private void OnReadyGame(BaseEvent evt)
    {
        // The level starts in this order: labels and buttons are reset, cards are rebuilt, the
        // full time is shown, and the timer begins. CreateTargets is not awaited, so the clock may
        // already run while goal cards are still loading.
        Refresh(new object[0]);
        _ = CreateTargets();
        CreateActivityItems();
        var row = GamePlayData.Instance.LevelConfig;
        // Without a level row the label shows 00:00. This sets the text only; the remaining time
        // that Tick uses is kept by GamePlayData.
        SetTime(row != null ? row.Time : 0);
        // Removes a timer left from an earlier level, since CountDown overwrites the stored id and
        // the older timer could then no longer be deleted.
        DestroyCountDown();
        CountDown(1000);
        ShowModels(true);
    }

    private async Task CreateTargets()
    {
        // The old cards are destroyed before the first await, so they are gone at once and do not
        // stand beside the new ones while those load.
        foreach (var card in _cards.Values) card.Destory();
        var cards = new Dictionary<int, UIGameCard>();
        // The new dictionary is published before loading, so OnDelete can already find the cards
        // that are finished. The local reference lets each pass of the loop check that no later
        // call has replaced it.
        _cards = cards;
        // The targets are copied into a list because the loop waits between its steps, and a
        // change to the source collection meanwhile would break a running enumeration.
        var targets = new List<KeyValuePair<int, int>>(GamePlayData.Instance.GetRealLevelTargets());
        try
        {
            for (int i = 0; i < targets.Count; i++)
            {
                var card = await UIGameCard.Create(targets[i].Key, GamePlayData.Instance.GetTargetNumber(targets[i].Key), _uITargetItems);
                if (card == null) throw new InvalidOperationException("the goal card template " + UIGameCard.TemplatePath + " did not load");
                if (cards != _cards)
                {
                    // A newer level start rebuilt the cards while this one loaded.
                    card.Destory();
                    return;
                }
                card.Show(null);
                if (!cards.ContainsKey(targets[i].Key)) cards[targets[i].Key] = card;
            }
        }
        catch (Exception e)
        {
            // OnReadyGame discards the task, so an exception leaving this method would go
            // unnoticed. Cards finished before the failure stay on the screen and in the
            // dictionary.
            Logger.LogError("UIPlayWindow.CreateTargets: " + e.Message);
        }
    }

    private void CreateActivityItems()
    {
        // Goods cards of the previous level are destroyed, and none are made here: the first
        // collected item of a kind creates its card in SetActivityItems.
        if (_activityItems != null)
        {
            foreach (var card in _activityItems.Values) card.Destory();
        }
        _activityItems = new Dictionary<int, UIGameCard>();
    }

    /// <summary>Seconds as "mm:ss".</summary>
    public void SetTime(int seconds)
    {
        if (_textTime != null) _textTime.Value = FormatTime(seconds);
    }

    // Minutes do not roll over into hours: 125 gives 02:05 and 3725 gives 62:05. Each part has at
    // least two digits, so 6000 gives 100:00.
    public static string FormatTime(int seconds) => string.Format("{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    /// <summary>Starts the repeating one-second tick, its first after <paramref name="delay"/> milliseconds.</summary>
    public void CountDown(uint delay)
    {
        // Call DestroyCountDown first when a timer may be running, because only the newest id is
        // kept. A level start passes 1000 for a full second before the first tick; recover and
        // revive pass 0.
        _levelCountdown = TimerHeap.AddTimer(delay, 1000, _tick);
    }

    public void DestroyCountDown()
    {
        // Does nothing when no timer runs, so the handlers may call it without checking. Resetting
        // the id to 0 keeps a later call from deleting the same timer twice.
        if (_levelCountdown == 0) return;
        TimerHeap.DelTimer(_levelCountdown);
        _levelCountdown = 0;
    }

    /// <summary>One second of the level: the ready phase, the fan's lock, the snowflake's freeze, then the clock.</summary>
    private void Tick()
    {
        var data = GamePlayData.Instance;
        // While the ready phase lasts the tick ends here, so neither the props nor the level clock
        // advance. OnReadyTick is passed in as the callback for its end.
        if (data.ReadyCountDown(_onReady)) return;
        // Comes before the snowflake check, so the fan is still advanced during seconds in which
        // the clock is frozen.
        data.UseFan();
        if (data.UseSnow(_onSnowEnd)) return;
        int left = data.CountDown();
        // Zero still counts as time left: after 1 the label shows 00:00 for one tick, and the
        // level fails on the next tick, when the value falls below zero.
        if (left >= 0)
        {
            SetTime(left);
            return;
        }
        // The state is set before the event goes out, so listeners already see 2, and a button
        // refresh made by them switches the props off. Tick leaves the timer running; OnFailGame
        // removes it.
        data.GameState = 2;
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_FAIL, FailDialogView.ReviveType.Timeout);
    }

    private void OnReadyTick()
    {
        // State 0 is what SetProp requires for clicks, so it has to be set before RefreshProps; in
        // the reverse order the buttons would stay without clicks.
        GamePlayData.Instance.GameState = 0;
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_REAL_START, null);
        RefreshProps();
    }

    private void OnSnowEnd()
    {
        if (_uiEffSnow != null) _uiEffSnow.SetActive(false);
    }

    private void OnPauseGame(BaseEvent evt)
    {
        // Only the timer stops. The models stay visible, and the remaining time is kept in
        // GamePlayData for the next start of the timer.
        DestroyCountDown();
    }

    private void OnRecoverGame(BaseEvent evt)
    {
        DestroyCountDown();
        // A delay of 0 makes the first tick due at once, without the one-second wait of a level
        // start.
        CountDown(0);
        ShowModels(true);
    }

    private void OnFinishGame(BaseEvent evt)
    {
        DestroyCountDown();
        GuideManager.Instance.End("GamePlay");
        RefreshProps();
        // Unlike a pause or a failure, a finished level also hides the card models and the bar's
        // items.
        ShowModels(false);
    }

    private void OnFailGame(BaseEvent evt)
    {
        DestroyCountDown();
        RefreshProps();
    }

    private void OnReviveGame(BaseEvent evt)
    {
        DestroyCountDown();
        CountDown(0);
        // The handler does not change GameState, so the buttons take clicks again only if the
        // state is already 0 at this point.
        RefreshProps();
        ShowModels(true);
    }

    private void OnDelete(BaseEvent evt)
    {
        var tile = evt.EventObj as Tile;
        if (tile == null) return;
        if (tile.ItemType == Tile.Type.Normal)
        {
            UIGameCard? card;
            // A kind without a goal card is skipped, which also covers a card that is still
            // loading. When the number reaches 0, SetNumber hides the card but leaves it in the
            // dictionary.
            if (_cards.TryGetValue(tile.ID, out card)) card.SetNumber(GamePlayData.Instance.GetTargetNumber(tile.ID));
        }
        else if (tile.ItemType == Tile.Type.Activity)
        {
            // Goods show the number collected so far, which rises, while goal cards show the
            // number still to collect, which falls.
            _ = SetActivityItems(tile.ID, GamePlayData.Instance.WeekActivityFinishCount);
        }
    }

    private async Task SetActivityItems(int id, int count)
    {
        if (_activityItems == null) return;
        UIGameCard? card;
        if (_activityItems.TryGetValue(id, out card))
        {
            card.SetNumber(count);
            return;
        }
        // Kept across the await, so that afterwards a level start in the meantime can be
        // recognised by the changed reference.
        var items = _activityItems;
        var made = await UIGameCard.Create(id, count, _uIChallengeItems);
        if (made == null)
        {
            Logger.LogError("UIPlayWindow.SetActivityItems: the card template " + UIGameCard.TemplatePath + " did not load");
            return;
        }
        // Two items of one kind may be collected while the first card still loads, and both calls
        // then make a card. If the call for count 1 finishes first, the call for count 2 destroys
        // its own copy and writes 2 on the stored card. After a new level start the copy is only
        // destroyed.
        if (items != _activityItems || items.ContainsKey(id))
        {
            made.Destory();
            if (items == _activityItems) items[id].SetNumber(count);
            return;
        }
        made.Show(null);
        made.ConvertToSpecial();
        items[id] = made;
        made.SetNumber(count);
    }

    // ---- props

    private void RefreshProps()
    {
        SetPropMagnet();
        SetPropBack();
        SetPropFan();
        SetPropSnowflake();
    }

    public void SetPropMagnet() => SetProp(Constant.ItemID.Magnet, _uIPropMagnet, _uIMagnetCount, _uIMagnetAddBtn, ConstantHelper.MagnetItemUnlockLv);

    // The Back prop uses the button and labels of the UIPropTips node.
    public void SetPropBack() => SetProp(Constant.ItemID.Back, _uIPropTips, _uITipsCount, _uITipsAddBtn, ConstantHelper.BackItemUnlockLv);

    // The Fan prop uses the button and labels of the UIPropEnlarge node.
    public void SetPropFan() => SetProp(Constant.ItemID.Fan, _uIPropEnlarge, _uIEnlargeCount, _uIEnlargelAddBtn, ConstantHelper.FanUnlockLv);

    public void SetPropSnowflake() => SetProp(Constant.ItemID.Snowflake, _uIPropSnowflake, _uISnowflakeCount, _uISnowflakeAddBtn, ConstantHelper.SnowFlakeItemUnlockLv);

    /// <summary>A prop button: white with its count or (none left) its "add" badge when unlocked, grey with its unlock level
    /// when locked; it takes clicks only while unlocked and while the level is being played.</summary>
    private static void SetProp(Constant.ItemID id, Button? button, Text? count, Image? badge, int unlockLevel)
    {
        if (button == null) return;
        bool unlocked = DataProcess.IsUnLockProp(id);
        var image = button.SceneObject.GetComponent<Image>();
        var root = button.Transform;
        var lockLevel = root.Find("UILock/UILockLevel");
        if (unlocked)
        {
            if (image != null) image.Color = Color.White;
            // Stock and badge exclude each other: with 3 left the text is 3 and the badge is
            // hidden, while with 0 left the text is empty and the badge shows.
            int value = BagModel.Instance.Value(id);
            if (count != null) count.Value = value > 0 ? value.ToString() : string.Empty;
            if (badge != null) badge.SceneObject.SetActive(value <= 0);
        }
        else
        {
            if (image != null) image.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
            if (count != null) count.Value = string.Empty;
            if (lockLevel != null)
            {
                var text = lockLevel.SceneObject.GetComponent<Text>();
                if (text != null) text.Value = "LV" + unlockLevel;
            }
            if (badge != null) badge.SceneObject.SetActive(false);
        }
        // A locked prop's own image is switched off, and the UILock node with its level text is
        // switched on further down.
        if (image != null) image.Enabled = unlocked;
        button.Enabled = unlocked;
        // This is stricter than Enabled: an unlocked button stays visible in every state but takes
        // clicks only in state 0. The flag is computed just here, so a change of GameState needs a
        // refresh to reach the buttons.
        button.Interactable = unlocked && GamePlayData.Instance.GameState == 0;
        var lockNode = root.Find("UILock");
        if (lockNode != null) lockNode.SceneObject.SetActive(!unlocked);
        // The level text is a child of UILock with an active flag of its own, so switching the
        // parent alone would not bring it back.
        if (lockLevel != null) lockLevel.SceneObject.SetActive(!unlocked);
        // The count's frame shows whenever the prop is unlocked; with none left the "add" badge covers it.
        var countNode = root.Find("UICount");
        if (countNode != null) countNode.SceneObject.SetActive(unlocked);
    }

    private void OnRefreshProps(BaseEvent evt)
    {
        // The event carries the prop kind as a boxed enum; unboxing null would throw. Kinds
        // without a button here are ignored by the switch.
        if (evt.EventObj == null) return;
        switch ((Constant.ItemID)evt.EventObj)
        {
            case Constant.ItemID.Magnet: SetPropMagnet(); break;
            case Constant.ItemID.Back: SetPropBack(); break;
            case Constant.ItemID.Fan: SetPropFan(); break;
            case Constant.ItemID.Snowflake: SetPropSnowflake(); break;
        }
    }

    private void OnIapSuccess(BaseEvent evt)
    {
        RefreshProps();
    }

    public void OnClickMagnet() => DoUseProp(Constant.ItemID.Magnet);

    public void OnClickBack() => DoUseProp(Constant.ItemID.Back);

    public void OnClickFan() => DoUseProp(Constant.ItemID.Fan);

    public void OnClickSnowflake() => DoUseProp(Constant.ItemID.Snowflake);

    /// <summary>A prop click: a locked prop does nothing, one without stock opens the purchase dialog, else the
    /// prop command goes out and the prop's use counter rises.</summary>
    public void DoUseProp(Constant.ItemID id)
    {
        // GameState is not tested here: for clicks, the Interactable flag set by SetProp keeps the
        // level state in check.
        if (!DataProcess.IsUnLockProp(id)) return;
        if (BagModel.Instance.Value(id) <= 0)
        {
            PendingScreens.ShowStorePropsDialog(id);
            return;
        }
        // No stock is taken here. OnUseProp does that when the use event arrives.
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_PROP, id);
        // The key is the enum member's name, such as Magnet, so renaming a member would start a
        // new counter.
        string key = id.ToString();
        TrackModel.Instance.SetTotalPropUseNum(key, TrackModel.Instance.GetTotalPropUseNum(key) + 1);
    }

    private void OnUseProp(BaseEvent evt)
    {
        if (evt.EventObj == null) return;
        var id = (Constant.ItemID)evt.EventObj;
        var data = GamePlayData.Instance;
        switch (id)
        {
            case Constant.ItemID.Magnet:
                GuideManager.Instance.End("Magnet");
                // Stock is taken before the button is refreshed, so the label shows the count
                // after this use. The other props keep the same order.
                UseOne(id);
                SetPropMagnet();
                SoundManager.Instance.PlaySound("AU_Whirlpool", false);
                break;
            case Constant.ItemID.Back:
                GuideManager.Instance.End("Back");
                UseOne(id);
                SetPropBack();
                SoundManager.Instance.PlaySound("AU_Back1", false);
                break;
            case Constant.ItemID.Fan:
                GuideManager.Instance.End("Fan");
                // Only sets the flag; the effect is advanced once per second by the UseFan call in
                // Tick.
                data.IsUseFan = true;
                UseOne(id);
                SetPropFan();
                SoundManager.Instance.PlaySound("AU_Windmill", false);
                break;
            case Constant.ItemID.Snowflake:
                GuideManager.Instance.End("Snow");
                // While a freeze is running, a second snowflake is turned away before UseOne, so
                // it costs nothing. The guide has already been ended by then.
                if (data.IsUseSnow) return;
                data.IsUseSnow = true;
                UseOne(id);
                SetPropSnowflake();
                if (_uiEffSnow != null) _uiEffSnow.SetActive(true);
                SoundManager.Instance.PlaySound("AU_Frozen", false);
                break;
            case Constant.ItemID.ClockBooster:
            case Constant.ItemID.InfiniteClock:
                // The clock kinds take no stock here and have no button on this screen, so they
                // return before the purchase check below. The effect stays on until Refresh hides
                // it.
                data.UseClock();
                if (_uiEffClock != null) _uiEffClock.SetActive(true);
                return;
            default:
                return;
        }
        // Checks the stock left after this use: going from 1 to 0 opens the dialog, going from 2
        // to 1 does not.
        if (BagModel.Instance.Value(id) <= 0) PendingScreens.ShowStorePropsExtendDialog(id);
    }

    private static void UseOne(Constant.ItemID id)
    {
        BagModel.Instance.Use(id, 1, "game", false);
    }

    /// <summary>Settings: pauses the level and opens the pause dialog.</summary>
    public void BtnClickSet()
    {
        // The timer is not touched directly; OnPauseGame removes it when the pause event arrives.
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_PAUSE, null);
        PendingScreens.ShowPauseDialog();
        ConstantHelper.PauseGameingInterstitialAds(true);
    }

    // ---- tutorial hints

    /// <summary>World units between a goal card's lower edge and the first level's text box below it.</summary>
    private const float GuideCardGap = 0.12f;

    /// <summary>World units from a prop button's centre up to the lower edge of its guide's text box: above the
    /// collection bar, so that the bar (which the back prop empties) stays in sight.</summary>
    private const float GuidePropTextRise = 2.5f;

    private void OnGuide(BaseEvent evt)
    {
        var list = evt.EventObj as List<object>;
        // Only the goal-card hint needs the list. The prop hints ignore the event's content and
        // choose their button by level.
        if (GuideManager.Instance.IsGuide("GamePlay"))
        {
            if (list != null) _ = ShowGamePlayGuide(list);
        }
        else if (GuideManager.Instance.IsGuide("Magnet") || GuideManager.Instance.IsGuide("Fan")
            || GuideManager.Instance.IsGuide("Snow") || GuideManager.Instance.IsGuide("Back"))
        {
            _ = UsePropGuide();
        }
    }

    /// <summary>The goal-card hint: the finger on a board item of the next goal kind, the text at its goal card,
    /// without the mask so that the board takes the tap.</summary>
    private async Task ShowGamePlayGuide(List<object> list)
    {
        // The list must hold the item kind as an int, then a Vector3 for the finger; anything else
        // ends the hint quietly instead of failing on a cast.
        if (list.Count < 2 || !(list[0] is int) || !(list[1] is Vector3)) return;
        int kind = (int)list[0];
        var target = (Vector3)list[1];
        UIGameCard? card;
        if (!_cards.TryGetValue(kind, out card) || card.RectTransform == null) return;
        // The text box hangs from just below the card, so that the card's count stays in sight.
        var rect = card.RectTransform.Rect;
        // Takes the middle of the card's lower edge in local units and turns it into a world
        // point. With X -50, Y -60 and width 100 the local point is (0, -60); using the
        // rectangle's own origin keeps this right for any pivot.
        var bottom = card.RectTransform.TransformPoint(new Vector3(rect.X + rect.Width * 0.5f, rect.Y, 0f));
        var window = await GuideManager.Instance.Start(GuideManager.DESC_TXT_GAMEPLAY, new Vector3(target.X - 0.1f, target.Y, target.Z - 0.1f),
            new Vector3(bottom.X, bottom.Y - GuideCardGap, bottom.Z), 1);
        if (window == null) return;
        window.Flip(1f, 180f).HideMask();
    }

    /// <summary>The prop hint: the arrow on the prop button of the level, which is lifted above the mask.</summary>
    private async Task UsePropGuide()
    {
        Button? button;
        string text;
        // The level alone decides which prop is shown: 3 Magnet, 5 Back, 7 Fan and 9 Snowflake.
        // These numbers must fit the levels at which the guides run, since other levels return
        // without a hint.
        switch (UserModel.Instance.GetCurLevel())
        {
            case 3: button = _uIPropMagnet; text = GuideManager.DESC_TXT_MAGNET; break;
            case 5: button = _uIPropTips; text = GuideManager.DESC_TXT_BACK; break;
            case 7: button = _uIPropEnlarge; text = GuideManager.DESC_TXT_FAN; break;
            case 9: button = _uIPropSnowflake; text = GuideManager.DESC_TXT_SNOW; break;
            default: return;
        }
        if (button == null) return;
        var p = button.Transform.Position;
        // The arrow aims 0.25 world units above the button's centre, given as a screen point,
        // while the text box position stays in world units. For a button at height -4 the arrow is
        // at -3.75 and the box at -1.5.
        var screen = _uiCamera != null ? _uiCamera.WorldToScreenPoint(p + new Vector3(0f, 0.25f, 0f)) : p;
        var window = await GuideManager.Instance.Start(text, screen, p + new Vector3(0f, GuidePropTextRise, 0f), 0);
        if (window == null) return;
        // The button can be lifted only once the guide window exists, so this follows the await
        // and the null check.
        window.Flip(0f, 0f).AddHightLightObj(button.Transform);
    }
}
