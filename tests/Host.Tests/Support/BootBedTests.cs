/*
 * Checks how BootBed.Await treats a task that faults, a task that only frames can finish and a
 * task that needs file work off the frame loop. xUnit makes a new instance of the class for each
 * test, so each test gets its own bed and disposes it, while the built tree comes from the
 * collection and is shared. Being in that collection also keeps these tests from running beside
 * others that use it, which matters because a bed sets process-wide boot state.
 */
using System.Collections;
using Engine.Resources;
using Engine.Tasks;

namespace Host.Tests.Support;

[Collection(BuiltTreeCollection.Name)]
public sealed class BootBedTests(BuiltTree tree) : IDisposable
{
    private readonly BootBed _bed = new(tree);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Await_FailsTheTest_WhenTheTaskFaults()
    {
        // The read comes first so that the throw follows an await on off-loop work. The file has
        // to exist in the built tree, since a failed read would raise another exception type and
        // Assert.Throws accepts only the exact type.
        async Task FaultAfterAFileRead()
        {
            await OffLoopWork.ReadAllBytesAsync(Path.Combine(tree.Packaged, "Android", "Ver.dis"));
            throw new InvalidOperationException("broken on purpose");
        }
        // Await reads the result through GetAwaiter().GetResult(), which rethrows the task's own
        // exception. Wait() or Result would wrap it in an AggregateException and this assertion
        // would fail.
        var e = Assert.Throws<InvalidOperationException>(() => _bed.Await(FaultAfterAFileRead()));
        Assert.Equal("broken on purpose", e.Message);
        // An already faulted task is complete before the loop starts, so no frame runs and the
        // fault comes straight from GetResult.
        Assert.Throws<InvalidOperationException>(() => _bed.Await(Task.FromException(new InvalidOperationException())));
    }

    [Fact]
    public void Await_RunsFramesWithoutWaiting_ForWorkThatOnlyFramesFinish()
    {
        // Two seconds of frames on the fake clock: nothing runs off the frame loop, so nothing is waited for.
        var done = new TaskCompletionSource();
        IEnumerator TwoSeconds()
        {
            yield return new WaitForSeconds(2f);
            done.SetResult();
        }
        _bed.Engine.StartRoutine(TwoSeconds());
        // Two seconds within 200 frames needs a frame step of at least about 10 ms on the fake
        // clock. With a smaller step the cap is reached first and Await fails on its own
        // assertion.
        _bed.Await(done.Task, maxFrames: 200);
        Assert.Equal(0, _bed.Engine.SyncContext.OffLoop);
    }

    [Fact]
    public void Await_WaitsForFileWork_StartedOnTheFrameLoop()
    {
        // The load finishes through off-loop file work, so Await has to let that work post its
        // continuation between frames instead of using up its 600 frames at full speed.
        var bundle = _bed.Await(AssetBundle.LoadFromFileAsync(Path.Combine(tree.Packaged, "Android", "GameRes", "GameRes")));
        Assert.NotNull(bundle);
        Assert.Equal(0, _bed.Engine.SyncContext.OffLoop);
        bundle!.Unload(false);
    }
}
