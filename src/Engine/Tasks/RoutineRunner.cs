/*
 * Drives iterators as routines that suspend on whatever they yield. Starting one runs it at once
 * to its first wait, and only an unfinished routine joins the list. Each pass then tests the
 * stored wait and, once it is over, advances the iterator to its next one. Stopping only sets a
 * done flag; entries leave the list when a pass ends, so indices stay valid while routines start
 * or stop others.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>Resumes routines in the frame phase (after the frame callbacks) and at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly FrameTime _time;

    public RoutineRunner(FrameTime time) => _time = time;

    public int Count => _routines.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Advance(r);
        if (!r.IsDone) _routines.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
    }

    /// <summary>Resumes routines waiting for a frame, seconds, a custom wait, a nested routine or a task.</summary>
    public void RunFramePhase() => Run(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // Routines started during this pass land beyond n and are first looked at in a later pass.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            // An inactive owner ends the routine for good; reactivating it resumes nothing.
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)) { r.IsDone = true; continue; }
            bool isEnd = r.Waiting is WaitForEndOfFrame;
            if (isEnd != endOfFrame) continue;
            if (!endOfFrame && StillWaiting(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// A faulted or cancelled task also counts as completed, and its exception is not raised here.
    /// </summary>
    private bool StillWaiting(Routine r) => r.Waiting switch
    {
        null => _time.FrameCount <= r.WaitFrame,
        WaitForSeconds => _time.Elapsed < r.WaitUntilTime,
        WaitForSecondsRealtime => _time.UnscaledElapsed < r.WaitUntilTime,
        CustomWait c => SafeKeepWaiting(c),
        Routine inner => !inner.IsDone,
        Task t => !t.IsCompleted,
        _ => false,
    };

    private static bool SafeKeepWaiting(CustomWait c)
    {
        try { return c.KeepWaiting; }
        catch (Exception e) { EngineLog.Exception(e, "routine wait"); return false; }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        // A null yield in frame 10 stores 10, so it resumes in frame 11; outside a frame it stores
        // 9, so a pass at count 10 can resume it.
        r.WaitFrame = _time.InFrame ? _time.FrameCount : _time.FrameCount - 1;
        while (r.Frames.Count > 0 && !r.IsDone)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // The exception ends the whole stack; outer iterators cannot catch it.
                EngineLog.Exception(e, $"routine of {r.Owner?.GetType().Name ?? "engine"}");
                r.IsDone = true;
                return;
            }
            if (!moved) { r.Frames.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                // The nested iterator runs in this same call, and its parent continues without
                // losing a frame when it ends.
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case WaitForSeconds s:
                    r.WaitUntilTime = _time.Elapsed + s.Seconds;
                    break;
                case WaitForSecondsRealtime s:
                    r.WaitUntilTime = _time.UnscaledElapsed + s.Seconds;
                    break;
                // A condition already met costs no frame.
                case CustomWait c when !SafeKeepWaiting(c):
                    continue;
            }
            r.Waiting = y;
            return;
        }
        r.IsDone = true;
    }
}
