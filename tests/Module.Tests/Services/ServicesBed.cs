using DeviceSdk;
using GameHotfix.Framework;
using GameHotfix.Game;
using Host.Tests.Support;
using Larkmoor.SDK.Ironsource;
using Module.Tests.Services.Catalogue;
using Module.Tests.Support;

namespace Module.Tests.Services;

/// <summary>
/// The saved records of <see cref="DataBed"/>, the shipped "Store" table, a fresh simulated device that answers
/// purchases at once, the advert and store bridges started as the loading stage starts them, and the game driver
/// that counts the advert cool-downs down. Quarter-second frames on the fake clock.
/// </summary>
public sealed class ServicesBed : IDisposable
{
    private readonly int _auditStart;

    public ServicesBed(int level = 1, Action<SimulatorSettings>? settings = null)
    {
        Data = new DataBed();
        DeviceSimulator.Install();
        var device = new SimulatorSettings { OverlaySeconds = 0, PaymentSheet = false };
        settings?.Invoke(device);
        Device.Settings = device;
        TableBytes.Load(new StoreConfig(), "Store", StoreRows());
        IronsourceAndroidSDK.Initialize();
        IapLedger.Reset();
        IapManager.I.StartStore();
        LocalDataManager.UserData.currentLevel = level;
        Global.AddEventListener(AdsUtils.EVENT_TOAST, OnToast);
        Global.AddEventListener(IapManager.EVENT_ID_IAP_SUCCESS, OnIapSuccess);
        Frames(2);
        _auditStart = AuditLines().Count;
    }

    public DataBed Data { get; }

    public LogCapture Log { get; } = new();

    public DeviceSimulator Device => DeviceSimulator.Current;

    /// <summary>The texts of the toasts raised.</summary>
    public List<string> Toasts { get; } = new();

    /// <summary>The "OnIapSuccess" events raised.</summary>
    public List<BaseEvent> Grants { get; } = new();

    /// <summary>The shipped store rows as CSV lines.</summary>
    public static string[] StoreRows() =>
        File.ReadAllLines(Path.Combine(RepositoryTables.Folder, "Store.csv")).Skip(1).Where(l => l.Length > 0).ToArray();

    /// <summary>Runs quarter-second frames (the bridges' messages arrive at the start of the next one).</summary>
    public void Frames(int n = 1) => Data.Run(n / 4.0);

    /// <summary>Runs quarter-second frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds) => Data.Run(seconds);

    /// <summary>Every line of the audit file.</summary>
    public List<AnalyticsAudit.Line> AuditLines()
    {
        var path = Path.Combine(Data.Engine.DataFolder, AnalyticsLog.FileName);
        return File.Exists(path) ? AnalyticsAudit.Read(path) : [];
    }

    /// <summary>The audit lines written since the bed was ready.</summary>
    public List<AnalyticsAudit.Line> Audit() => AuditLines().Skip(_auditStart).ToList();

    /// <summary>The events sent since the bed was ready, as "name {properties}".</summary>
    public List<string> Events() => AnalyticsAudit.Events(Audit()).Select(e => e.ToString()).ToList();

    /// <summary>Buys the store row and runs the frames that deliver and grant it.</summary>
    public void Buy(int id)
    {
        IapManager.I.Purchase(id);
        Frames(2);
    }

    /// <summary>A fresh game driver on its persistent object, as the loading stage makes it.</summary>
    public void StartDriver() => new LocalResLoader().LoadingGameManager();

    private void OnToast(BaseEvent e) => Toasts.Add(e.EventObj as string ?? "");

    private void OnIapSuccess(BaseEvent e) => Grants.Add(e);

    public void Dispose()
    {
        Global.RemoveEventListener(AdsUtils.EVENT_TOAST, OnToast);
        Global.RemoveEventListener(IapManager.EVENT_ID_IAP_SUCCESS, OnIapSuccess);
        Log.Dispose();
        Data.Dispose();
    }
}
