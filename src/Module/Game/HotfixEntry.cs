using Engine.Core;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The module entry. It brings up the windows and the sound players, registers and loads the tables and the
/// sprite-atlas index, then hands over to the loading stage, which it advances every frame. Each hook it
/// receives is also written to the engine log.
/// </summary>
public class HotfixEntry : HotfixBaseEntry
{
    private long _frames;

    public override void OnCreated()
    {
        EngineLog.Log("HotfixEntry.OnCreated");
        UIWindowHelper.Init();
        SoundManager.Instance.Init();
    }

    public override void OnStarted()
    {
        EngineLog.Log("HotfixEntry.OnStarted");
        _ = Start();
    }

    public override void OnFrame()
    {
        if (_frames++ == 0) EngineLog.Log("HotfixEntry.OnFrame (first)");
        SoundManager.Instance.Update();
        LocalResLoader.Instance.Update();
    }

    public override void OnDestroyed()
    {
        EngineLog.Log("HotfixEntry.OnDestroyed");
        SoundManager.Instance.Destroy();
    }

    public override void OnPauseChanged(bool pause) => EngineLog.Log("HotfixEntry.OnPauseChanged " + pause);

    public override void OnFocusChanged(bool focus) => EngineLog.Log("HotfixEntry.OnFocusChanged " + focus);

    public override void OnQuitting() => EngineLog.Log("HotfixEntry.OnQuitting");

    /// <summary>The start task: tables, atlas index, then the loading stage. A table that fails to load is
    /// logged and ends the task before the loading stage starts.</summary>
    public static Task Start() => Start(LocalResLoader.Instance);

    internal static async Task Start(LocalResLoader stage)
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
        await SpriteAtlasMgr.Instance.ReloadAtlasInfo();
        stage.Init();
        stage.Load();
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
