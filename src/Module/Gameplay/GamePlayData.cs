using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The state of the level being played: its row, the goal counts still to collect, the seconds counted, the game
/// state, the losses in this play, the chosen boosters and the two timed prop effects.
/// </summary>
public class GamePlayData : GameHotfix.Framework.Singleton<GamePlayData>
{
    /// <summary>Rows 50 to 99 are replayed by levels beyond the table.</summary>
    private const int ReplayFirstRow = 50;

    public int Level;
    public LevelDef? LevelConfig;

    /// <summary>-1 set up and waiting for the real start, 0 playing, 1 won, 2 lost.</summary>
    public int GameState;

    /// <summary>Seconds of play counted so far; the clock booster and a time-out revive lower it.</summary>
    public int GameTimer;

    /// <summary>Milliseconds counted in the ready phase.</summary>
    public int GameReadyTimer;

    public int FailCount;
    public int WeekActivityFinishCount;
    private List<Constant.ItemID> _boosterIds = new List<Constant.ItemID>();
    private bool _isUseSnow;
    private int _snowTimer;
    private bool _isUseFan;
    private uint _fanTimer;
    public Dictionary<int, int>? LevelTargets;
    /// <summary>The last level whose missing row was reported, so that replays of it say so once.</summary>
    private int _missingRowLogged;

    public List<Constant.ItemID> BoosterIds => _boosterIds;

    public bool IsUseSnow
    {
        get => _isUseSnow;
        set => _isUseSnow = value;
    }

    public bool IsUseFan
    {
        get => _isUseFan;
        set => _isUseFan = value;
    }

    /// <summary>Sets the level up: clears the timed effects and counters, chooses the row and builds the goals.</summary>
    public void SetLevel(int level)
    {
        Level = level;
        _isUseSnow = false;
        _snowTimer = 0;
        _isUseFan = false;
        _fanTimer = 0;
        FailCount = 0;
        WeekActivityFinishCount = 0;
        GameTimer = 0;
        GameReadyTimer = 0;
        GameState = -1;
        LevelConfig = ChooseRow(level);
        BuildLevelTargets();
    }

    /// <summary>The row of a level: beyond the table rows 50 to 99 come round again; a row missing inside the
    /// table falls back to row 1 (logged once per level number).</summary>
    private LevelDef? ChooseRow(int level)
    {
        int highest = int.MinValue;
        foreach (var id in GameHotfix.Game.LevelConfig.GetDefDic().Keys)
        {
            if (id > highest) highest = id;
        }
        int rowId = highest < level ? level % 50 + ReplayFirstRow : level;
        var row = GameHotfix.Game.LevelConfig.Get(rowId);
        if (row != null) return row;
        if (_missingRowLogged != level)
        {
            _missingRowLogged = level;
            Logger.LogError("GamePlayData.SetLevel: no level row " + rowId + " for level " + level + ", playing row 1");
        }
        return GameHotfix.Game.LevelConfig.Get(1);
    }

    /// <summary>A copy of the chosen boosters; none gives an empty list.</summary>
    public void SetBooster(List<Constant.ItemID>? ids)
    {
        _boosterIds = ids == null ? new List<Constant.ItemID>() : new List<Constant.ItemID>(ids);
    }

    /// <summary>The goal counts: every kind of the row's goal text with its number of triples times 3.</summary>
    public void BuildLevelTargets()
    {
        LevelTargets = new Dictionary<int, int>();
        foreach (var pair in GetLevelTargets())
        {
            LevelTargets[pair.Key] = pair.Value * 3;
        }
    }

    /// <summary>The row's goal kinds and their triples, in the row's order.</summary>
    public Dictionary<int, int> GetLevelTargets() =>
        LevelConfig == null ? new Dictionary<int, int>() : LevelConfig.Collect.ToDic(',', '|');

    /// <summary>The row's interference kinds and their triples.</summary>
    public Dictionary<int, int> GetLevelOthers() =>
        LevelConfig == null ? new Dictionary<int, int>() : LevelConfig.InterfereTypes.ToDic(',', '|');

    /// <summary>Goal and interference kinds together, the triples of a kind in both added up.</summary>
    public Dictionary<int, int> GetModels()
    {
        var models = GetLevelTargets();
        foreach (var pair in GetLevelOthers())
        {
            int count;
            models[pair.Key] = models.TryGetValue(pair.Key, out count) ? count + pair.Value : pair.Value;
        }
        return models;
    }

    public Dictionary<int, int> GetRealLevelTargets() => LevelTargets ?? new Dictionary<int, int>();

    /// <summary>The goal items still to be removed, all kinds together.</summary>
    public int GetLeveTargetAllNumber()
    {
        int sum = 0;
        if (LevelTargets == null) return 0;
        foreach (var count in LevelTargets.Values) sum += count;
        return sum;
    }

    /// <summary>One goal item of the kind was collected; a count never goes below 0.</summary>
    public void DeleteTargets(int id)
    {
        int count;
        if (LevelTargets == null || !LevelTargets.TryGetValue(id, out count)) return;
        LevelTargets[id] = count > 0 ? count - 1 : 0;
    }

    public int GetTargetNumber(int id)
    {
        int count;
        return LevelTargets != null && LevelTargets.TryGetValue(id, out count) ? count : 0;
    }

    /// <summary>The first goal kind still wanted, 0 when none is.</summary>
    public int PopTargetID()
    {
        if (LevelTargets == null) return 0;
        foreach (var pair in LevelTargets)
        {
            if (pair.Value != 0) return pair.Key;
        }
        return 0;
    }

    public bool IsFinish()
    {
        if (LevelTargets == null) return true;
        foreach (var count in LevelTargets.Values)
        {
            if (count > 0) return false;
        }
        return true;
    }

    /// <summary>3 stars for 60 % of the time left or more, 2 for 30 % or more, else 1; in single precision.</summary>
    public int GetStarNumber()
    {
        int time = LevelConfig != null ? LevelConfig.Time : 0;
        if (time <= 0) return 1;
        float x = 1f - (float)GameTimer / (float)time;
        if (x >= 0.6f) return 3;
        if (x >= 0.3f) return 2;
        return 1;
    }

    /// <summary>Counts one second; the answer is the seconds left.</summary>
    public int CountDown()
    {
        GameTimer += 1;
        return (LevelConfig != null ? LevelConfig.Time : 0) - GameTimer;
    }

    /// <summary>The ready phase of the tick: true while it goes on (the tick then ends).</summary>
    public bool ReadyCountDown(Action? callFunc)
    {
        if (GameState != -1) return false;
        GameReadyTimer += 1000;
        if (GameReadyTimer < 1000) return true;
        GameState = 0;
        if (callFunc != null) callFunc();
        return GameState == -1;
    }

    /// <summary>The snowflake's freeze: true while the time stands still; the callback runs when it ends.</summary>
    public bool UseSnow(Action? callFunc)
    {
        if (!_isUseSnow) return false;
        _snowTimer += 1000;
        if (_snowTimer < 10000) return _isUseSnow;
        _isUseSnow = false;
        _snowTimer = 0;
        if (callFunc != null) callFunc();
        return false;
    }

    /// <summary>The fan's lock lasts until the next tick.</summary>
    public bool UseFan()
    {
        if (!_isUseFan) return false;
        _fanTimer += 1000;
        if (_fanTimer >= 3)
        {
            _isUseFan = false;
            _fanTimer = 0;
        }
        return _isUseFan;
    }

    /// <summary>The clock booster: 30 seconds more.</summary>
    public void UseClock()
    {
        GameTimer -= 30;
    }
}
