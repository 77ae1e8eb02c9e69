/*
 * Runs the engine's frame and carries out object destruction. Step installs the engine's
 * synchronization context around StepCore, which measures the elapsed time, updates the shared
 * Time values and then calls behaviours, systems, routines and render passes in a fixed order.
 * Systems are picked by phase at set points of that order. Destroy requests made meanwhile collect
 * in a queue that is emptied near the end of the frame, while immediate ones go straight to
 * DestroyNow; both end in the same callbacks and bookkeeping.
 */
using Engine.Tasks;

namespace Engine.Core;

public sealed partial class GameEngine
{
    private bool _focused;
    private bool _paused;

    /// <summary>Runs one frame timed by the clock: input, application events, scene loads, fixed steps, frame
    /// callbacks with continuations and routines, systems, late callbacks, drawing, end-of-frame routines and
    /// the deferred destroys.</summary>
    public void Step()
    {
        var previous = SynchronizationContext.Current;
        // Lets awaits in game code post their continuations to SyncContext, whose RunPending runs
        // them later in a frame; the caller's context is put back afterwards, even when the frame
        // throws.
        if (!ReferenceEquals(previous, SyncContext)) SynchronizationContext.SetSynchronizationContext(SyncContext);
        Time.InFrame = true;
        try { StepCore(); }
        finally
        {
            Time.InFrame = false;
            if (!ReferenceEquals(previous, SyncContext)) SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void StepCore()
    {
        double now = Clock.MonotonicSeconds;
        // NaN marks that no frame has run yet, so the first frame lasts 0 seconds; a clock that
        // steps back also gives 0.
        double real = double.IsNaN(_lastMonotonic) ? 0 : Math.Max(0, now - _lastMonotonic);
        _lastMonotonic = now;
        float unscaled = (float)Math.Min(real, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDelta = unscaled * Time.TimeScale;
        Time.Elapsed += Time.FrameDelta;
        Time.UnscaledElapsed += unscaled;

        // Input.
        InputState.BeginFrame();
        Backend.PollInput(InputState);
        Script?.Apply(this);
        DispatchApplicationEvents();

        Scenes.ProcessPending();
        Behaviours.RunStarts();
        RunSystems(EnginePhase.Input);

        // Fixed steps on scaled time; a long frame runs at most as many steps as the longest frame allows.
        Time.FixedAccumulator += Time.FrameDelta;
        // With the defaults, 1/3 s over 0.02 s is 16.7, so at most 17 steps; the minimum of 1
        // keeps steps running when a step is longer than the longest frame.
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Time.MaximumDeltaTime / Time.FixedDeltaTime));
        int steps = 0;
        // The small tolerance lets a sum that rounding left just under a full step still count as
        // one. At 60 frames per second, two frames add up to 0.0333 s: one step runs and 0.0133 s
        // stays for later.
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            Time.InFixedStep = true;
            try
            {
                // Repeated for each step, so behaviours added during an earlier step can start
                // before this step's callbacks.
                Behaviours.RunStarts();
                Behaviours.ForEachStarted(static b => b.OnFixedStep(), "OnFixedStep");
                RunSystems(EnginePhase.FixedStep);
            }
            finally { Time.InFixedStep = false; }
            Time.FixedElapsed += Time.FixedDeltaTime;
            steps++;
        }
        // Drops time the step limit could not cover, keeping one step at most, so that a backlog
        // does not grow from frame to frame. At time scale 2 a 1/3 s frame adds 0.667 s: 17 steps
        // use 0.34 s and the rest is cut to 0.02 s.
        if (steps == maxSteps) Time.FixedAccumulator = Math.Min(Time.FixedAccumulator, Time.FixedDeltaTime);

        // Frame.
        Behaviours.RunStarts();
        Behaviours.ForEachStarted(static b => b.OnFrame(), "OnFrame");
        SyncContext.RunPending();
        Routines.RunFramePhase();
        RunSystems(EnginePhase.Frame);

        Behaviours.ForEachStarted(static b => b.OnLateFrame(), "OnLateFrame");
        RunSystems(EnginePhase.LateFrame);

        // Drawing.
        if (Backend.CanDraw)
        {
            Backend.BeginDraw(ClearColor);
            for (int i = 0; i < _renderPasses.Count; i++)
            {
                // A failing pass is logged and the others still draw, so EndDraw is reached to
                // match BeginDraw.
                try { _renderPasses[i].Render(this); }
                catch (Exception e) { EngineLog.Exception(e, $"render pass {_renderPasses[i].GetType().Name}"); }
            }
            var shot = ScreenshotRequest;
            // Cleared before EndDraw, so a request is used for one frame only, even if writing the
            // picture throws.
            ScreenshotRequest = null;
            Backend.EndDraw(shot);
        }
        else if (ScreenshotRequest is not null)
        {
            Backend.EndDraw(ScreenshotRequest);
            ScreenshotRequest = null;
        }

        Routines.RunEndOfFrame();
        RunSystems(EnginePhase.EndOfFrame);
        // Runs before the frame count rises, so destroy callbacks still see this frame's number.
        RunDeferredDestroys();
        Time.FrameCount++;
        Time.InFrame = false;
        if (Backend.CloseRequested) Quit();
    }

    private void RunSystems(EnginePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase) continue;
            try { s.Run(this); }
            catch (Exception e) { EngineLog.Exception(e, $"engine system {s.GetType().Name}"); }
        }
    }

    /// <summary>Sends focus and pause changes of the back end to the behaviours. Going to the background sends
    /// focus lost and then pause; coming back sends resume and then focus gained.</summary>
    private void DispatchApplicationEvents()
    {
        bool focused = Backend.IsFocused, paused = Backend.IsPaused;
        // Testing lost focus before the pause change and gained focus after it gives the promised
        // order when both change in one frame.
        if (!focused && _focused) SendFocus(false);
        if (paused != _paused)
        {
            _paused = paused;
            Behaviours.ForEachLive(paused ? static b => b.OnPauseChanged(true) : static b => b.OnPauseChanged(false), "OnPauseChanged");
        }
        if (focused && !_focused) SendFocus(true);
        _focused = focused;
    }

    private void SendFocus(bool focused)
    {
        // Updated before the callbacks, so a behaviour that reads IsFocused gets the new value.
        _focused = focused;
        Behaviours.ForEachLive(focused ? static b => b.OnFocusChanged(true) : static b => b.OnFocusChanged(false), "OnFocusChanged");
    }

    /// <summary>True while the application is paused (in the background).</summary>
    public bool IsPaused => _paused;

    /// <summary>True while the application has the focus.</summary>
    public bool IsFocused => _focused;

    /// <summary>Test and tool helper: advances a <see cref="FakeClock"/> by <paramref name="delta"/> seconds and
    /// runs one frame, <paramref name="frames"/> times.</summary>
    public void RunFrames(int frames, double delta = 1.0 / 60.0)
    {
        var fake = Clock as FakeClock ?? throw new InvalidOperationException("RunFrames needs a FakeClock; use Step with a real clock.");
        for (int i = 0; i < frames; i++)
        {
            // The first frame of a fresh engine does not move the clock, so three frames of 0.5 s
            // advance it by 1 s there and by 1.5 s later on.
            if (Time.FrameCount > 0 || !double.IsNaN(_lastMonotonic)) fake.Advance(delta);
            Step();
        }
    }

    /// <summary>Test helper: runs frames of <paramref name="delta"/> until <paramref name="seconds"/> have passed on the fake clock.</summary>
    public void Advance(double seconds, double delta = 1.0 / 60.0)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / delta));
        RunFrames(frames, delta);
    }

    internal void DestroyLater(EngineObject obj)
    {
        // The set filters out repeated requests, while the list keeps the order in which they
        // came.
        if (_destroyQueue.Add(obj)) _destroyOrder.Add(obj);
    }

    private void RunDeferredDestroys()
    {
        // Destroy callbacks may queue further objects. Both collections are emptied before the
        // batch runs, so such requests form a new batch, handled in the same frame.
        while (_destroyOrder.Count > 0)
        {
            var batch = _destroyOrder.ToArray();
            _destroyOrder.Clear();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            // Must come before the Component case: destroying a transform takes its whole scene
            // object along.
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// Objects are marked destroyed only after all callbacks have run, so during them the subtree
    /// still compares as non-null. The component lists are copied because callbacks may change
    /// them.
    /// </summary>
    private void DestroyObject(SceneObject so)
    {
        var all = new List<SceneObject>();
        Collect(so, all);
        // Disable callbacks for the whole subtree first, then destroy callbacks, parents before children.
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour { Live: true } b) { Behaviours.Forget(b); BehaviourRunner.Invoke(b, static x => x.OnDisabled(), "OnDisabled"); }
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour { Created: true } b && !b.IsDestroyed) BehaviourRunner.Invoke(b, static x => x.OnDestroyed(), "OnDestroyed");
        // A callback may have destroyed this same object already; that nested call then did the
        // remaining work.
        if (so.IsDestroyed) return;
        so.Transform.DetachForDestroy();
        so.Scene?.RemoveRoot(so);
        foreach (var o in all)
        {
            foreach (var c in o.Components) { c.IsDestroyed = true; if (c is Behaviour b) Routines.StopAll(b); }
            o.IsDestroyed = true;
        }
    }

    private static void Collect(SceneObject so, List<SceneObject> into)
    {
        // Adds the parent before its children, depth first: A with children B and D, where B has
        // child C, gives A, B, C, D.
        into.Add(so);
        foreach (var c in so.Transform.Children) Collect(c.SceneObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Live) { Behaviours.Forget(b); BehaviourRunner.Invoke(b, static x => x.OnDisabled(), "OnDisabled"); }
            if (b.Created && !b.IsDestroyed) BehaviourRunner.Invoke(b, static x => x.OnDestroyed(), "OnDestroyed");
            Routines.StopAll(b);
        }
        // As with whole objects, a callback above may already have destroyed this component, and
        // its entry must not be removed twice.
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c.IsAttached) c.SceneObject.RemoveComponentEntry(c);
    }
}
