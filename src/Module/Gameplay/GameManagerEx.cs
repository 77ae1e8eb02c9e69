using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The play control: receives the play commands that the screens, the play scene and the play window send
/// on its own dispatcher and turns them into steps on the play scene and the level state.
/// </summary>
public class GameManagerEx : GameHotfix.Framework.Singleton<GameManagerEx>
{
    private GameScene? _gameScene;
    private readonly EventDispatcher _dispatcher;

    public GameManagerEx()
    {
        _dispatcher = new EventDispatcher();
        RegisterEvent();
    }

    /// <summary>The play scene, or null before the first start and after a quit.</summary>
    public GameScene? Scene => _gameScene;

    /// <summary>Sends a play command; it is delivered at once, and a command without a listener does nothing.</summary>
    public void DispatchEvent(string type, object? eventObj) => _dispatcher.DispatchEvent(type, eventObj);

    public void AddEventListener(string type, Action<BaseEvent> listener) => _dispatcher.AddEventListener(type, listener);

    public void RemoveEventListener(string type, Action<BaseEvent> listener) => _dispatcher.RemoveEventListener(type, listener);

    private void RegisterEvent()
    {
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_START, OnStartGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_REAL_START, OnRealStartGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_NEXT, OnNextGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_REPLAY, OnReplayGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_REVIVE, OnReviveGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_PAUSE, OnPauseGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_RECOVER, OnRecoverGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_QUIT, OnQuitGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_FINISH, OnFinishGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_FAIL, OnFailGame);
        _dispatcher.AddEventListener(GameEventName.EVENT_NAME_PROP, OnUseProps);
    }

    private static List<Constant.ItemID>? Boosters(BaseEvent evt) => evt.EventObj as List<Constant.ItemID>;

    public void OnStartGame(BaseEvent evt)
    {
        GamePlayData.Instance.SetBooster(Boosters(evt));
        _ = ReadyGame();
        TrackLogic.TrackStartLevel();
    }

    public void OnNextGame(BaseEvent evt)
    {
        GamePlayData.Instance.SetBooster(Boosters(evt));
        _ = ReadyGame();
    }

    public void OnReplayGame(BaseEvent evt)
    {
        GamePlayData.Instance.SetBooster(Boosters(evt));
        _ = ReadyGame();
        TrackModel.Instance.ResetStart = TrackModel.Instance.ResetStart + 1;
        TrackLogic.TrackLevelRestart(TrackModel.Instance.ResetStart);
    }

    /// <summary>Builds the play scene when there is none, then sets the level up and announces it.</summary>
    public async Task ReadyGame()
    {
        try
        {
            if (_gameScene == null)
            {
                _gameScene = await GameScene.LoadScene();
            }
            _ = _gameScene.ReadyGame(LocalDataManager.UserData.currentLevel);
            Global.DispatchEvent("OnReadyGame", null);
            SoundManager.Instance.PlaySound("AU_GameStart", false);
            TrackModel.Instance.ClearTotalPropUseNum();
        }
        catch (Exception e)
        {
            Logger.LogError("GameManagerEx.ReadyGame: " + e.Message);
        }
    }

    /// <summary>The first tick: the chosen boosters take effect, then the tutorial hint shows.</summary>
    public void OnRealStartGame(BaseEvent evt)
    {
        if (_gameScene == null) return;
        GuideManager.Instance.SkipUnavailable();
        var boosters = GamePlayData.Instance.BoosterIds;
        for (int i = 0; i < boosters.Count; i++)
        {
            if (_gameScene.UseProps(boosters[i])) Global.DispatchEvent("OnUseProp", boosters[i]);
        }
        _gameScene.ShowGuide();
    }

    /// <summary>A prop from the play window: taken only while the level is played; a second fan within the fan's
    /// lock and a prop the board refuses cost nothing.</summary>
    public void OnUseProps(BaseEvent evt)
    {
        if (_gameScene == null || evt.EventObj == null) return;
        if (GamePlayData.Instance.GameState != 0) return;
        var id = (Constant.ItemID)evt.EventObj;
        if (id == Constant.ItemID.Fan && GamePlayData.Instance.IsUseFan) return;
        if (_gameScene.UseProps(id)) Global.DispatchEvent("OnUseProp", id);
    }

    public void OnPauseGame(BaseEvent evt)
    {
        Global.DispatchEvent("OnPauseGame", null);
    }

    public void OnRecoverGame(BaseEvent evt)
    {
        Global.DispatchEvent("OnRecoverGame", null);
    }

    public void OnQuitGame(BaseEvent evt)
    {
        if (_gameScene != null)
        {
            _gameScene.DestroyScene();
            _gameScene = null;
        }
        _ = WindowManager.Instance.OpenWindow(UIWindowId.UI_HOME_WINDOW, null);
        GuideManager.Instance.Quit();
        TrackLogic.TrackLevelQuit(GamePlayData.Instance.GameTimer);
    }

    /// <summary>A win: the stars and a level token go to the bag, the level rises, and the result dialog opens.</summary>
    public void OnFinishGame(BaseEvent evt)
    {
        var data = GamePlayData.Instance;
        Global.DispatchEvent("OnFinishGame", null);
        int level = UserModel.Instance.GetCurLevel();
        UserModel.Instance.PassLevel();
        int stars = data.GetStarNumber();
        int time = data.CountDown();
        BagModel.Instance.Add(Constant.ItemID.Star, stars, "pass_level");
        BagModel.Instance.Add(Constant.ItemID.Level, 1, "pass_level");
        WeekChallengeModel.Instance.JudgeUnlockChallenge();
        WeekChallengeModel.Instance.ChallengeProgress = WeekChallengeModel.Instance.ChallengeProgress + data.WeekActivityFinishCount;
        // A guide still open (its step not taken) must not cover the result.
        GuideManager.Instance.Quit();
        GameComplete(stars, time);
        TrackModel.Instance.FailNum = 0;
        TrackModel.Instance.ResetStart = 0;
        TrackModel.Instance.ReviveNum = 0;
        TrackLogic.TrackLevelVictory(level, data.GameTimer);
    }

    /// <summary>The victory dialog before the piggy bank opens, the piggy-bank result from then on.</summary>
    public void GameComplete(int starNumber, int time)
    {
        if (UserModel.Instance.GetCurLevel() < ConstantHelper.PigOpenLevel)
        {
            PendingScreens.ShowVictory(starNumber, time + 1);
        }
        else
        {
            PendingScreens.ShowPigBankResult(ConstantHelper.nPigReward, starNumber, time);
        }
    }

    /// <summary>The loss reason of a fail or revive command; a plain number names the same reasons.</summary>
    private static FailDialogView.ReviveType ReasonOf(object? payload)
    {
        if (payload is FailDialogView.ReviveType t) return t;
        if (payload is int i) return (FailDialogView.ReviveType)i;
        return FailDialogView.ReviveType.Full;
    }

    public void OnFailGame(BaseEvent evt)
    {
        var data = GamePlayData.Instance;
        Global.DispatchEvent("OnFailGame", null);
        data.FailCount += 1;
        var type = ReasonOf(evt.EventObj);
        GuideManager.Instance.Quit();
        PendingScreens.ShowFailDialog(type, data.FailCount);
        SoundManager.Instance.PlaySound("AU_GameEnd", false);
        TrackModel.Instance.FailNum = TrackModel.Instance.FailNum + 1;
        TrackLogic.TrackLevelFail(data.GameTimer, TrackModel.Instance.FailNum, type.ToString(), data.GetLeveTargetAllNumber(), 0);
    }

    /// <summary>A revive: 60 more seconds after a time-out, the last three bar items back on the board after a full bar.</summary>
    public void OnReviveGame(BaseEvent evt)
    {
        var data = GamePlayData.Instance;
        data.GameState = 0;
        var type = ReasonOf(evt.EventObj);
        if (type == FailDialogView.ReviveType.Timeout) data.GameTimer -= 60;
        else if (_gameScene != null) _gameScene.Revive();
        Global.DispatchEvent("OnReviveGame", type);
    }
}
