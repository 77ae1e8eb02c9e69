using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A headless engine on a fake clock for one test; dispose it at the end of the test.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly TempRoots _roots = new();

    public TestEngine(DateTime? utcStart = null)
    {
        Clock = new FakeClock(utcStart);
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Clock, Backend);
    }

    public FakeClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public GameEngine Engine { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n = 1) => Engine.RunFrames(n);

    /// <summary>Runs 1/60 s frames until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds) => Engine.Advance(seconds);

    /// <summary>Runs frames of 1/60 s until <paramref name="done"/> holds, for at most <paramref name="maxFrames"/>
    /// frames; true when it holds. Between frames it waits for file or network work that finishes elsewhere to post
    /// its continuation to the loop: it goes on as soon as something is posted, and after 200 ms at most.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600) => RunUntil(Engine, done, maxFrames);

    /// <summary>Runs frames of <paramref name="engine"/> as <see cref="RunUntil(Func{bool}, int)"/> does.</summary>
    public static bool RunUntil(GameEngine engine, Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            engine.RunFrames(1);
            if (!done()) engine.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(200));
        }
        return done();
    }

    /// <summary>Runs frames until <paramref name="task"/> is done (see <see cref="RunUntil(Func{bool}, int)"/>) and
    /// passes on its fault; the task's end wakes the wait between frames at once.</summary>
    public void Await(Task task, int maxFrames = 600)
    {
        task.ContinueWith(static (_, loop) => ((SynchronizationContext)loop!).Post(static _ => { }, null), Engine.SyncContext,
            TaskScheduler.Default);
        Assert.True(RunUntil(() => task.IsCompleted, maxFrames), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>The test's own writable data folder.</summary>
    public string DataFolder => _roots.Folder;

    public void Dispose()
    {
        Engine.Dispose();
        _roots.Dispose();
    }
}
