/*
 * Stands in for the system clock in code that takes a TimeProvider, so that time-outs can be
 * tested without waiting. Timers join a shared list when armed and leave it when they fall due or
 * are disposed; Advance moves the time, collects the due timers and runs their callbacks on the
 * calling thread.
 */
namespace Engine.Tests;

/// <summary>A clock that moves only when told; its timers fire inside <see cref="Advance"/>.</summary>
public sealed class ManualClock : TimeProvider
{
    readonly Lock gate = new();
    readonly List<ManualTimer> timers = [];
    DateTimeOffset now = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return now;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            now += by;
            // The copy is needed because Rearm changes the timers list while the loop below runs.
            due = timers.Where(t => t.DueAt <= now).ToList();
            foreach (ManualTimer timer in due)
                timer.Rearm(now);
        }
        // Callbacks run outside the lock, so one that waits for another thread using this clock
        // cannot deadlock.
        foreach (ManualTimer timer in due)
            timer.Fire();
    }

    sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        TimeSpan period = Timeout.InfiniteTimeSpan;

        public DateTimeOffset DueAt { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                // Removing first keeps a timer in the list at most once and lets an infinite due
                // time disarm it.
                clock.timers.Remove(this);
                this.period = period;
                if (dueTime != Timeout.InfiniteTimeSpan)
                {
                    DueAt = clock.now + dueTime;
                    clock.timers.Add(this);
                }
            }
            return true;
        }

        public void Rearm(DateTimeOffset now)
        {
            clock.timers.Remove(this);
            if (period != Timeout.InfiniteTimeSpan && period > TimeSpan.Zero)
            {
                // The next due time counts from the new time, so a timer of 1 s fires once when
                // the clock jumps 5 s.
                DueAt = now + period;
                clock.timers.Add(this);
            }
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.gate)
                clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
