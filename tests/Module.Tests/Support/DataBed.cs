using System.Reflection;
using Engine.Storage;
using Engine.Tests;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Module.Tests.Support;

/// <summary>
/// A headless engine on a fake clock, a real preference store in the test's own folder, empty tables,
/// default tunables and freshly read records. Dispose it at the end of the test.
/// </summary>
public sealed class DataBed : IDisposable
{
    private static readonly FieldInfo[] TunableFields = typeof(ConstantHelper).GetFields(BindingFlags.Public | BindingFlags.Static);
    private readonly object?[] _tunables;

    public DataBed(DateTime? utcStart = null, TimeSpan? localOffset = null)
    {
        Engine = new TestEngine(utcStart);
        if (localOffset is { } offset) Engine.Clock.LocalOffset = offset;
        _tunables = TunableFields.Select(f => f.GetValue(null)).ToArray();
        StorePath = Path.Combine(Engine.DataFolder, "prefs.db");
        Preferences.Open(StorePath);
        FrameTimerHeap.Reset();
        DesignDataFaults.Reset();
        foreach (var table in AllTables) table.Deserialize(new byte[4]);
        LocalDataManager.Init();
    }

    public TestEngine Engine { get; }

    public string StorePath { get; }

    public static BaseConfig[] AllTables =>
    [
        new ConstantConfig(), new ActivityConfig(), new ItemConfig(), new LevelConfig(), new LevelBoxConfig(),
        new SoundVolConfig(), new StarBoxConfig(), new StoreConfig(), new TypeConfig(), new WCRewardConfig(),
        new WeeklyChallengeConfig(), new BundleLevelConfig(), new LevelBundleConfig(), new CirclePassActivityConfig(),
        new LuckyBonusActivityConfig(), new PassLevelPackConfig(),
    ];

    /// <summary>"Item" rows for the seven items of the new-day reset, with free counts 1, 2, ... 7.</summary>
    public static void LoadDailyItems()
    {
        int[] ids = [10003, 10004, 10005, 10006, 30001, 30002, 20002];
        TableBytes.Load(new ItemConfig(), "Item",
            ids.Select((id, i) => $"{id},item{id},100,1,2,{i + 1},,0,,,").ToArray());
    }

    /// <summary>Closes the store and opens it again, as the next run of the game would.</summary>
    public void Restart()
    {
        Preferences.Close();
        Preferences.Open(StorePath);
        LocalDataManager.Init();
    }

    /// <summary>Runs frames of a quarter second for <paramref name="seconds"/>, ticking the frame timers after each.</summary>
    public void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 4); i++)
        {
            Engine.Engine.RunFrames(1, 0.25);
            FrameTimerHeap.Tick();
        }
    }

    /// <summary>Moves the wall clock (not the frame clock), as when the device sleeps or its time is set.</summary>
    public void Jump(TimeSpan span) => Engine.Clock.UtcNow += span;

    /// <summary>Sets the wall clock to a UTC time.</summary>
    public void SetUtc(DateTime utc) => Engine.Clock.UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public void Dispose()
    {
        for (int i = 0; i < TunableFields.Length; i++) TunableFields[i].SetValue(null, _tunables[i]);
        FrameTimerHeap.Reset();
        Preferences.Close();
        Engine.Dispose();
    }
}
