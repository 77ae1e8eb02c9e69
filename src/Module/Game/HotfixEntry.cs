using Engine.Core;
using Engine.Storage;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The module entry. It writes each hook it receives to the engine log; its start task runs the data
/// steps of loading in order: register and load the tables, read the saved records, the first-run
/// gift, the daily bookkeeping.
/// </summary>
public class HotfixEntry : HotfixBaseEntry
{
    private long _frames;

    public override void OnCreated() => EngineLog.Log("HotfixEntry.OnCreated");

    public override void OnStarted()
    {
        EngineLog.Log("HotfixEntry.OnStarted");
        _ = Start();
    }

    public override void OnFrame()
    {
        if (_frames++ == 0) EngineLog.Log("HotfixEntry.OnFrame (first)");
    }

    public override void OnDestroyed() => EngineLog.Log("HotfixEntry.OnDestroyed");

    public override void OnPauseChanged(bool pause) => EngineLog.Log("HotfixEntry.OnPauseChanged " + pause);

    public override void OnFocusChanged(bool focus) => EngineLog.Log("HotfixEntry.OnFocusChanged " + focus);

    public override void OnQuitting() => EngineLog.Log("HotfixEntry.OnQuitting");

    /// <summary>The start task. A table that fails to load ends it before the records are read.</summary>
    public static async Task Start()
    {
        Logger.LogPurple("HotfixEntry.Start..");
        try
        {
            AddConfig();
            await ConfigManager.Instance.LoadConfig(false);
        }
        catch (Exception e)
        {
            EngineLog.Error("HotfixEntry.Start() => config load failed: " + e.Message);
            return;
        }
        var configs = ConfigManager.Instance.Configs;
        EngineLog.Log("HotfixEntry: " + configs.Count + " config tables loaded from level " + ConfigManager.Instance.Level
            + " (" + string.Join(", ", configs.Select(c => c.Key)) + ")");
        ConstantHelper.Init();
        var stored = Enum.GetValues<LocalDataType>().Select(t => t + (Preferences.HasKey(t.ToString()) ? " stored" : " new"));
        EngineLog.Log("HotfixEntry: saved records " + string.Join(", ", stored));
        LocalDataManager.Init();
        bool firstRun = LocalDataManager.UserData.InstallStatus;
        DataProcess.Install();
        DataProcess.Open();
        EngineLog.Log("HotfixEntry: saved records read (current level " + UserModel.Instance.GetCurLevel()
            + ", coins " + BagModel.Instance.Value(Constant.ItemID.Coin)
            + (firstRun ? ", first-run gift granted)" : ")"));
    }

    /// <summary>Registers the eleven config tables in loading order.</summary>
    public static void AddConfig()
    {
        var manager = ConfigManager.Instance;
        manager.AddConfig("Constant", new ConstantConfig());
        manager.AddConfig("Activity", new ActivityConfig());
        manager.AddConfig("Item", new ItemConfig());
        manager.AddConfig("Level", new LevelConfig());
        manager.AddConfig("LevelBox", new LevelBoxConfig());
        manager.AddConfig("SoundVol", new SoundVolConfig());
        manager.AddConfig("StarBox", new StarBoxConfig());
        manager.AddConfig("Store", new StoreConfig());
        manager.AddConfig("Type", new TypeConfig());
        manager.AddConfig("WCReward", new WCRewardConfig());
        manager.AddConfig("WeeklyChallenge", new WeeklyChallengeConfig());
    }
}
