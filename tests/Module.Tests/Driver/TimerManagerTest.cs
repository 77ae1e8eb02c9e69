/*
 * Drives a TimerManager of its own by calling Update by hand, without an engine. Each Update is
 * one pass: waiting timers join the running ones, time is added, and a due timer fires at most
 * once. Finished or disposed timers then leave the running list. The fired names are collected in
 * order, so the tests can compare both count and sequence.
 */
using GameHotfix.Framework;
using Timer = GameHotfix.Framework.Timer;

namespace Module.Tests.Driver;

public sealed class TimerManagerTest
{
    private readonly TimerManager _timers = new();
    private readonly List<string> _fired = new();

    /// <summary>
    /// Builds an action that ignores its arguments and notes the name.
    /// </summary>
    private Timer.TimerAction Record(string name) => _ => _fired.Add(name);

    [Fact]
    public void ATimerAddedDuringAPassJoinsTheNextPassAndCountsFromThere()
    {
        // The outer timer has no delay and fires in the first pass. "late" joins in the second,
        // stands at 0.5 after it and reaches its 1 second in the third.
        _timers.AddTimer(0f, false, 0, _ => _timers.AddTimer(1f, false, 0, Record("late"), []), []);
        _timers.Update(0.5f); // adds "late" from inside the pass
        _timers.Update(0.5f);
        Assert.Empty(_fired);
        _timers.Update(0.5f);
        Assert.Equal(["late"], _fired);
        Assert.Equal(0, _timers.RunningCount);
    }

    /// <summary>
    /// -1 repeats without end, 3 fires three times, and 0 still fires once before the timer is
    /// disposed.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 10)]
    [InlineData(3, 10, 3)]
    [InlineData(0, 10, 1)]
    public void ARepeatingTimerFiresUntilItsCountIsReached(int repeatCount, int passes, int firings)
    {
        var timer = _timers.AddTimer(1f, true, repeatCount, Record("t"), []);
        for (int i = 0; i < passes; i++) _timers.Update(1f);
        Assert.Equal(firings, _fired.Count);
        Assert.Equal(repeatCount >= 0, timer.IsDisposed);
        Assert.Equal(repeatCount >= 0 ? 0 : 1, _timers.RunningCount);
    }

    [Fact]
    public void AOneShotTimerOnALongerFrameFiresOnceAndIsDisposedAfterThePass()
    {
        object[] args = ["a", 2];
        object[]? seen = null;
        var timer = _timers.AddTimer(0.25f, false, 0, p => seen = p, args);
        // The action must still see "a": the timer keeps the arguments as they were when it was
        // added.
        args[0] = "changed";
        _timers.Update(0.3f);
        Assert.Equal(new object[] { "a", 2 }, seen);
        Assert.True(timer.IsDisposed);
        Assert.Equal(0, _timers.RunningCount);
    }

    [Fact]
    public void ALongFrameFiresOnceAndTheRemainderCatchesUpOnLaterPasses()
    {
        var timer = _timers.AddTimer(1f, true, -1, Record("t"), []);
        // One firing takes 1 second off the 3.5 and leaves 2.5. The passes of zero length then
        // fire at 2.5 and 1.5, and the third finds only 0.5, which makes three firings in all.
        _timers.Update(3.5f);
        Assert.Single(_fired);
        Assert.Equal(2.5f, timer.CurTime, 3);
        _timers.Update(0f);
        _timers.Update(0f);
        _timers.Update(0f);
        Assert.Equal(3, _fired.Count);
    }

    [Fact]
    public void ADisposedTimerNeverFiresAgainAndATimerWithoutActionNeverFinishes()
    {
        var cancelled = _timers.AddTimer(0.5f, true, -1, Record("c"), []);
        // Without an action the timer never counts as finished, so it stays in the running list
        // long after its time.
        var silent = _timers.AddTimer(0.5f, false, 0, null, []);
        _timers.Update(0.5f);
        cancelled.Dispose();
        _timers.Update(0.5f);
        _timers.Update(0.5f);
        Assert.Equal(["c"], _fired);
        Assert.False(silent.IsDisposed);
        Assert.Equal(1, _timers.RunningCount); // the cancelled one left the running list

        // These are disposed while still waiting; two passes must clear them from both lists,
        // leaving only the silent timer.
        for (int i = 0; i < 1000; i++) _timers.AddTimer(5f, true, -1, Record("many"), []).Dispose();
        _timers.Update(0.1f);
        _timers.Update(0.1f);
        Assert.Equal(1, _timers.RunningCount);
        Assert.Equal(0, _timers.WaitingCount);

        _timers.Destroy();
        Assert.True(silent.IsDisposed);
        Assert.Equal(0, _timers.RunningCount);
    }

    [Fact]
    public void StopInsideTheActionEndsAtThatFiring_StopOutsideFiresOnceMoreOnTheNextPass()
    {
        Timer? self = null;
        // Stopping inside the action ends the timer in that same pass. The other has run only 1 of
        // its 5 seconds, yet after Stop the next pass fires it once and then disposes it.
        self = _timers.AddTimer(1f, true, -1, _ => { _fired.Add("self"); self!.Stop(); }, []);
        var other = _timers.AddTimer(5f, true, -1, Record("other"), []);
        _timers.Update(1f);
        Assert.True(self.IsDisposed);
        other.Stop();
        _timers.Update(0f);
        Assert.Equal(["self", "other"], _fired);
        Assert.True(other.IsDisposed);
    }

    [Fact]
    public void DestroyLeavesWaitingTimers()
    {
        _timers.AddTimer(1f, false, 0, Record("w"), []);
        // Destroy reaches only timers that have joined a pass. This one is still waiting, so it
        // survives and fires in the next pass.
        _timers.Destroy();
        Assert.Equal(1, _timers.WaitingCount);
        _timers.Update(1f);
        Assert.Equal(["w"], _fired);
    }
}
