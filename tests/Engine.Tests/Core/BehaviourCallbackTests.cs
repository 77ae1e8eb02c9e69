/*
 * The order and timing of behaviour callbacks are pinned down here. Recorder components write each
 * callback to the static CallbackLog, the tests move the engine by whole frames or change objects
 * directly, and Take returns what was written since the last call. Most comparisons are on the
 * exact list, so a new callback or a changed order in the engine shows up at once. Fixed steps are
 * filtered out where their number depends on the time gathered so far.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class BehaviourCallbackTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>
    /// The log is static and outlives a test, so entries from an earlier one must be removed first.
    /// </summary>
    public BehaviourCallbackTests() => CallbackLog.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The copy is needed because Clear empties the shared list itself. Calling Take and ignoring
    /// the result discards the entries of the set-up.
    /// </summary>
    private static List<string> Take()
    {
        var copy = CallbackLog.Entries.ToList();
        CallbackLog.Clear();
        return copy;
    }

    [Fact]
    public void AddComponent_RunsCreationCallbacksAtOnce_StartBeforeFirstFrame()
    {
        var so = new SceneObject("a");
        so.AddComponent<Recorder>();
        Assert.Equal(new[] { "a:Created", "a:Enabled" }, Take());

        _t.Frames(1);
        // 1/60 s is less than one 0.02 s fixed step on the first frame (its delta is 0).
        Assert.Equal(new[] { "a:Started", "a:Frame", "a:Late" }, Take());

        // Two more frames add about 0.033 s, enough for a fixed step of 0.02 s.
        _t.Frames(2);
        Assert.Contains("a:Fixed", Take());
    }

    [Fact]
    public void CallbacksRunInCreationOrder_AcrossObjects()
    {
        var b = new SceneObject("b");
        var a = new SceneObject("a");
        b.AddComponent<Recorder>();
        a.AddComponent<Recorder>();
        // Order follows the creation of the components, not of their objects, so this second one
        // on b comes after a. Its label is set after AddComponent has returned, so its creation
        // entries still say "b"; the Take below drops them.
        b.AddComponent<Recorder>().Label = "b2";
        Take();
        _t.Frames(1);
        Assert.Equal(new[] { "b:Started", "a:Started", "b2:Started", "b:Frame", "a:Frame", "b2:Frame", "b:Late", "a:Late", "b2:Late" }, Take());
    }

    [Fact]
    public void ObjectCreatedDuringFrame_StartsNextFrame_DestroyedDuringFrame_GoesAtFrameEnd()
    {
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        SceneObject? child = null;
        spawner.OnFrameAction = r =>
        {
            // The first frame creates the child and the second destroys it; the action then
            // removes itself.
            if (child is null)
            {
                child = new SceneObject("late");
                child.AddComponent<Recorder>();
            }
            else
            {
                EngineObject.Destroy(child);
                r.OnFrameAction = null;
            }
        };
        _t.Frames(1);
        // Creation runs at once, inside the spawner's frame callback, but the new behaviour gets
        // no start, frame or late callback until the next frame.
        Assert.Equal(new[] { "spawner:Created", "spawner:Enabled", "spawner:Started", "spawner:Frame", "late:Created", "late:Enabled", "spawner:Late" }, Take());

        _t.Frames(1);
        var second = Take().Where(e => !e.EndsWith(":Fixed")).ToList();
        // The object destroyed in this frame still gets its late callback; destruction comes at the frame end.
        Assert.Equal(new[] { "late:Started", "spawner:Frame", "late:Frame", "spawner:Late", "late:Late", "late:Disabled", "late:Destroyed" }, second);
        // The variable still holds a reference; the engine's own comparison makes a destroyed
        // object equal to null, so Assert.Null would not do here.
        Assert.True(child == null);
    }

    [Fact]
    public void Deactivation_DisablesSubtree_InactiveObjectDefersCreation()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        child.AddComponent<Recorder>();
        Assert.Empty(Take()); // not active in the hierarchy: creation waits

        // The creation callback held back above runs now, just before the enabling one.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Created", "c:Enabled" }, Take());

        parent.SetActive(false);
        Assert.Equal(new[] { "c:Disabled" }, Take());
        // Turning off the parent changes the child's state in the hierarchy, not its own flag.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DisabledBehaviour_GetsNoFrames_AndStartsOnlyWhenEnabled()
    {
        var r = new SceneObject("x").AddComponent<Recorder>();
        r.Enabled = false;
        Take();
        _t.Frames(2);
        // Start was not lost while the behaviour was off: it runs in the first frame after
        // enabling, as the list below shows.
        Assert.Empty(Take());
        r.Enabled = true;
        _t.Frames(1);
        Assert.Equal(new[] { "x:Enabled", "x:Started", "x:Frame", "x:Late" }, Take().Where(e => !e.EndsWith(":Fixed")));
    }

    [Fact]
    public void DestroyImmediate_RunsDisableAndDestroy_ChildrenToo()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Take();
        EngineObject.DestroyImmediate(parent);
        // No frame is run in between. The whole subtree is disabled before anything in it is
        // destroyed, parent first in both passes.
        Assert.Equal(new[] { "p:Disabled", "c:Disabled", "p:Destroyed", "c:Destroyed" }, Take());
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.Null(SceneObject.Find("p"));
    }

    [Fact]
    public void ExceptionInCallback_IsLogged_AndTheLoopGoesOn()
    {
        var thrower = new SceneObject("t").AddComponent<Recorder>();
        thrower.OnFrameAction = _ => throw new InvalidOperationException("boom");
        // This one is created after the thrower and so runs after it, which makes its frame entry
        // the proof that the loop went on.
        new SceneObject("after").AddComponent<Recorder>();
        var logged = new List<string>();
        void OnLog(string text, string stack, LogKind kind)
        {
            if (kind == LogKind.Exception) logged.Add(text + "\n" + stack);
        }
        EngineLog.MessageLogged += OnLog;
        try
        {
            Take();
            _t.Frames(1);
        }
        finally { EngineLog.MessageLogged -= OnLog; }
        Assert.Contains("after:Frame", Take());
        // The stack must name this class, because the throwing lambda was written in it.
        Assert.Contains(logged, l => l.Contains("boom") && l.Contains(nameof(BehaviourCallbackTests)));
    }

    [Fact]
    public void PauseAndFocus_ArriveInPhoneOrder_QuitReachesEveryone()
    {
        new SceneObject("a").AddComponent<Recorder>();
        _t.Frames(1);
        Take();
        _t.Backend.IsFocused = false;
        _t.Backend.IsPaused = true;
        _t.Frames(1);
        // Both states change before the same frame, yet focus is lost before the pause begins, and
        // on return the pause ends before focus comes back. Only these two callbacks write an
        // equals sign, which is what the filter relies on.
        Assert.Equal(new[] { "a:Focus=False", "a:Pause=True" }, Take().Where(e => e.Contains('=')));
        _t.Backend.IsFocused = true;
        _t.Backend.IsPaused = false;
        _t.Frames(1);
        Assert.Equal(new[] { "a:Pause=False", "a:Focus=True" }, Take().Where(e => e.Contains('=')));
        _t.Engine.Shutdown();
        Assert.Equal(new[] { "a:Quit", "a:Disabled", "a:Destroyed" }, Take());
    }
}
