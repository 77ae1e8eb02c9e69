using Engine.Core;
using Engine.Storage;
using GameInit.Framework;

namespace Host.Tests.Support;

/// <summary>A headless engine whose packaged root is the built tree and whose writable root is a fresh folder,
/// with the host's process-wide boot state put back to its start.</summary>
public sealed class BootBed : IDisposable
{
    private readonly Engine.Tests.TestEngine _engine;

    public BootBed(BuiltTree tree)
    {
        _engine = new Engine.Tests.TestEngine();
        FileRoots.Configure(tree.Packaged, _engine.DataFolder);
        ResourceManager.ResetForTests();
        // Each test is a new device: the writable version and loads cut off by an earlier test are forgotten.
        AssetBundleMgr.ResetForTests();
        HotFixManager.ResetForTests();
        SpriteAtlasMgr.ResetForTests();
        LoadingManager.Instance.ResetForTests();
        Logger.EnableLog = true;
        Log = new LogCapture();
    }

    /// <summary>A bed whose resource facade reads the built tree's bundles (loader set, bundle tables read).</summary>
    public static BootBed WithBundleLoader(BuiltTree tree)
    {
        var bed = new BootBed(tree);
        try
        {
            ResourceManager.SetLoader(new BundleResLoader());
            bed.Await(AssetBundleMgr.Instance.Init());
            return bed;
        }
        catch
        {
            bed.Dispose();
            throw;
        }
    }

    public LogCapture Log { get; }
    public GameEngine Engine => _engine.Engine;
    public FakeClock Clock => _engine.Clock;
    public string Writable => _engine.DataFolder;

    public void Frames(int n = 1) => _engine.Frames(n);

    /// <summary>Runs frames until the task is done and gives its result; a fault of the task fails the test.
    /// Between frames it waits only while file or network work started on the frame loop is in flight, for that
    /// work to post its continuation (bounded, so a stuck task fails the test).</summary>
    public T Await<T>(Task<T> task, int maxFrames = 600)
    {
        RunUntilDone(task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the task is done (see <see cref="Await{T}"/>); a fault of the task fails the test.</summary>
    public void Await(Task task, int maxFrames = 600)
    {
        RunUntilDone(task, maxFrames);
        task.GetAwaiter().GetResult();
    }

    private void RunUntilDone(Task task, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            _engine.Frames(1);
            if (!task.IsCompleted) Engine.SyncContext.WaitForOffLoopWork(OffLoopBound);
        }
        Assert.True(task.IsCompleted, "the task did not finish on the frame loop");
    }

    // Longest real wait for one piece of file or network work to come back before the test gives up.
    private static readonly TimeSpan OffLoopBound = TimeSpan.FromSeconds(30);

    public void Dispose()
    {
        Log.Dispose();
        // Start-up opens the preference store in this bed's writable root; the next bed gets its own.
        Preferences.Close();
        _engine.Dispose();
        FileRoots.Configure(null, null);
    }
}
