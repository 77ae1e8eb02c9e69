using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>Runs <c>await</c> continuations on the frame loop: work posted from any thread is queued and run
/// on the main thread in the frame phase.</summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId;

    public FrameSynchronizationContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that owns the frame loop.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of queued callbacks.</summary>
    public int Pending => _queue.Count;

    private readonly ManualResetEventSlim _posted = new(false);

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted.Set();
    }

    /// <summary>Blocks until work is posted or <paramref name="timeout"/> passes; true when work is waiting.
    /// For tools and tests that drive frames while real I/O completes elsewhere.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        _posted.Reset();
        if (!_queue.IsEmpty) return true;
        return _posted.Wait(timeout) || !_queue.IsEmpty;
    }

    private int _offLoop;

    /// <summary>Work started on this loop that runs elsewhere and has not come back yet (<see cref="OffLoopWork"/>).</summary>
    public int OffLoop => Volatile.Read(ref _offLoop);

    internal void BeginOffLoop() => Interlocked.Increment(ref _offLoop);

    internal void EndOffLoop()
    {
        Interlocked.Decrement(ref _offLoop);
        // Usually this runs on the loop itself; when the work came back elsewhere, wake a waiting driver.
        _posted.Set();
    }

    /// <summary>Blocks while work off the frame loop is in flight and nothing is queued, for at most
    /// <paramref name="timeout"/>; true when work is waiting. Returns at once when nothing is in flight, so a
    /// driver of frames never waits for work that will not come.</summary>
    public bool WaitForOffLoopWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        if (OffLoop == 0) return false;
        _posted.Reset();
        if (!_queue.IsEmpty) return true;
        // Work in flight comes back through Post, which sets the signal.
        return _posted.Wait(timeout) || !_queue.IsEmpty;
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        int n = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { EngineLog.Exception(e, "continuation on the frame loop"); }
            }
        }
        finally { SetSynchronizationContext(previous); }
    }
}
