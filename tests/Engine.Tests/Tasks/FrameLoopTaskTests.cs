/*
 * Checks that awaited work comes back to the engine's frame loop at a fixed point in the frame,
 * and that routines resume when their waits allow it. The tests step a headless TestEngine by
 * hand, so a queued continuation stays queued until Frames or Advance runs a frame. Results are
 * read from the shared CallbackLog, from the log kept by Runner, or from the sync context's
 * OffLoop count.
 */
using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.Tests.Core;

namespace Engine.Tests.Tasks;

public sealed class FrameLoopTaskTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>
    /// The log is static while xUnit builds a new instance per test, so clearing it here keeps
    /// entries of an earlier test out of the exact list comparisons.
    /// </summary>
    public FrameLoopTaskTests() => CallbackLog.Clear();

    public void Dispose() => _t.Dispose();

    private sealed class Phases : Behaviour
    {
        protected override void OnFrame() => CallbackLog.Entries.Add("frame");
        protected override void OnLateFrame() => CallbackLog.Entries.Add("late");
    }

    [Fact]
    public void AwaitContinuations_ResumeOnTheFrameLoop_AfterFrameCallbacks()
    {
        new SceneObject("p").AddComponent<Phases>();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var gate = new TaskCompletionSource();

        async Task Work()
        {
            CallbackLog.Entries.Add("before");
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            CallbackLog.Entries.Add("after await");
            // Yielding queues the rest of the method for the next frame, not the current one:
            // "after yield" is absent from the list checked after the first frame.
            await Task.Yield();
            CallbackLog.Entries.Add("after yield");
        }

        var task = Work();
        // Complete the awaited task from another thread: the continuation must still come back to the loop.
        var other = new Thread(() => gate.SetResult());
        other.Start();
        other.Join();
        // Work ran synchronously up to its first await. The gate is open by now, but the
        // continuation is merely queued until a frame runs.
        Assert.Equal(new[] { "before" }, CallbackLog.Entries);
        _t.Frames(1);
        Assert.Equal(new[] { "before", "frame", "after await", "late" }, CallbackLog.Entries);
        Assert.Equal(mainThread, resumedOn);
        _t.Frames(1);
        Assert.True(task.IsCompletedSuccessfully);
        // The last entry is the second frame's "late", so the one before it shows that the yield
        // also resumed ahead of the late callbacks.
        Assert.Equal("after yield", CallbackLog.Entries[^2]);
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Body()
        {
            Log.Add($"start@{Time.FrameCount}");
            yield return null;
            Log.Add($"next@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            Log.Add($"end@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"seconds@{Time.Elapsed:0.00}");
            yield return Inner();
            Log.Add("after inner");
            int polls = 0;
            yield return new WaitUntil(() => ++polls >= 3);
            Log.Add($"until after {polls} polls");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
        }
    }

    [Fact]
    public void Routines_WaitForFramesEndOfFrameSecondsNestedAndCustomWaits()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        _t.Frames(1); // frame 0
        var routine = r.StartRoutine(r.Body());
        // StartRoutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(new[] { "start@1" }, r.Log);
        _t.Frames(1);
        Assert.Equal(new[] { "start@1", "next@1", "end@1" }, r.Log);
        // 0.45 s is short of the 0.5 s wait; the 0.1 s added below makes 0.55 s and passes it.
        _t.Advance(0.45);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("seconds"));
        _t.Advance(0.1);
        Assert.Contains(r.Log, l => l.StartsWith("seconds@"));
        _t.Frames(10);
        Assert.Equal("until after 3 polls", r.Log[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_WaitingForSeconds_StandStillAtTimeScaleZero_AndStopWithTheirObject()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine(r.Body());
        _t.Frames(2);
        _t.Engine.Time.TimeScale = 0;
        _t.Advance(2);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("seconds"));
        // Deactivated before time runs again, so that the inactive object, not the stopped clock,
        // is what holds the routine back in the last check.
        r.SceneObject.SetActive(false);
        _t.Engine.Time.TimeScale = 1;
        _t.Advance(2);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("seconds"));
    }

    [Fact]
    public void OffLoopWork_CountsUntilItsContinuationRanOnTheLoop_AndTheWaitReturnsAtOnceWithNothingInFlight()
    {
        var context = _t.Engine.SyncContext;
        // With nothing in flight the answer is false at once; if it really waited, the long
        // timeout would stall the test.
        Assert.False(context.WaitForOffLoopWork(TimeSpan.FromMinutes(5)));

        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var tracked = OffLoopWork.Track(gate.Task);
        Assert.Equal(1, context.OffLoop);
        _ = Task.Run(() => gate.SetResult(7));
        Assert.True(context.WaitForOffLoopWork(TimeSpan.FromMinutes(5)));
        Assert.Equal(1, context.OffLoop); // back only once the loop ran the continuation
        _t.Frames(1);
        Assert.Equal(0, context.OffLoop);
        Assert.True(tracked.IsCompletedSuccessfully);
        Assert.False(context.WaitForOffLoopWork(TimeSpan.FromMinutes(5)));
    }
}
