/*
 * Tests how the window manager opens, covers, restores and closes windows, with ProbeWindow
 * recording the hooks they receive. A layer shows one window at a time: opening another pushes the
 * shown one on a hide stack, and closing the shown one pops the stack. The bed must exist first,
 * because it builds the UI root and initialises the process-wide manager, and its Dispose destroys
 * that manager's state. Unless a test sets Loader.Hold, layouts load at once, so an open has
 * finished by the time OpenWindow returns and is not awaited.
 */
using Engine.Core;
using GameHotfix.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.UI;

public sealed class WindowManagerTest : IDisposable
{
    private readonly UiBed _bed = new();
    /// <summary>
    /// Field initialisers run in order, so the bed above has already initialised the manager on its
    /// own UI root.
    /// </summary>
    private readonly WindowManager _wm = WindowManager.Instance;
    private readonly ProbeWindow _a;
    private readonly ProbeWindow _b;
    private readonly ProbeWindow _top;

    /// <summary>
    /// Windows 1 and 2 share the Bottom layer and so compete for it, while 3 sits alone on Top.
    /// Registering loads nothing; a layout is fetched on opening.
    /// </summary>
    public WindowManagerTest()
    {
        _a = ProbeWindow.Make(1, WindowLayer.Bottom, _bed.AddPanel("A"));
        _b = ProbeWindow.Make(2, WindowLayer.Bottom, _bed.AddPanel("B"));
        _top = ProbeWindow.Make(3, WindowLayer.Top, _bed.AddPanel("Top"));
        _wm.RegisterWindow(1, _a);
        _wm.RegisterWindow(2, _b);
        _wm.RegisterWindow(3, _top);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Tells whether the window is really on screen: bound to a scene object that is active along
    /// with its parents. IsActive differs, as it stays true for a window that is merely covered.
    /// </summary>
    private static bool Visible(UIWindowBase w) => w.DisplayObject is { } go && go.ActiveInHierarchy;

    [Fact]
    public void InitFindsTheLayerRoots_AndADialogRootOnTop()
    {
        Assert.Same(_bed.LayerRoot("TopRoot"), AlertDialogView.AlertRoot);
        Assert.Same(_bed.Camera, _wm.UICamera);

        _wm.OpenWindow(1, null);
        _wm.OpenWindow(3, null);

        Assert.Same(_bed.LayerRoot("BottomRoot"), _a.RectTransform!.Parent);
        Assert.Same(_bed.LayerRoot("TopRoot"), _top.RectTransform!.Parent);
        Assert.True(Visible(_a) && Visible(_top), "one window per layer, both layers shown");
    }

    /// <summary>
    /// 16:9 is about 1.7778. 1920 / 1080 equals it and matches height (1); 2340 / 1080 is about
    /// 2.17 and matches width (0). 1366 / 768 is about 1.7786, just over the limit, and so matches
    /// width too.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(768, 1366, 0f)]
    public void TheCanvasMatchesWidthOnlyOnScreensTallerThanSixteenByNine(int width, int height, float match)
    {
        _bed.T.Backend.ScreenWidth = width;
        _bed.T.Backend.ScreenHeight = height;
        // The bed ran Init at its own 768 x 1366, so the canvas is set up again after the size
        // changes.
        _wm.InitCanvas();
        Assert.Equal(match, _bed.Scaler.MatchWidthOrHeight);
        Assert.Equal(match < 0.5f, _wm.FixedWithWidth());
    }

    [Fact]
    public void OpeningTheShownWindowAgainOnlyRefreshesIt()
    {
        _wm.OpenWindow(1, ["first"]);
        // Taken after the first open, so an equal count later proves that the second open loaded
        // nothing. A single "parse" and "register" show that it did not bind or register again
        // either.
        int loads = _bed.Loader.Loaded.Count;

        var again = _wm.OpenWindow(1, ["second"]);

        Assert.True(again.IsCompleted);
        Assert.Equal(loads, _bed.Loader.Loaded.Count);
        Assert.Equal(["parse", "register", "refresh(first)", "refresh(second)"], _a.P.Calls);
    }

    [Fact]
    public void ANewerWindowCoversTheShownOne_AndClosingItBringsTheCoveredOneBackWithNoArguments()
    {
        _wm.OpenWindow(1, ["a"]);
        _wm.OpenWindow(2, ["b"]);

        Assert.False(Visible(_a));
        Assert.True(_a.IsActive, "covered, not closed");
        Assert.True(Visible(_b));
        // A covered window has unregistered its listeners, so this ping does not reach A; the same
        // ping after B closes does.
        Global.DispatchEvent(Probe.PingEvent, null);
        Assert.Equal(0, _a.P.Pings);

        _wm.CloseWindow(2);

        Assert.False(Visible(_b));
        Assert.False(_b.IsActive);
        Assert.True(Visible(_a));
        // The arguments of the first open are not kept for the return: A registers again and gets
        // an empty refresh. A window that needs its arguments after being covered has to remember
        // them itself.
        Assert.Equal(["parse", "register", "refresh(a)", "unregister", "register", "refresh()"], _a.P.Calls);
        Global.DispatchEvent(Probe.PingEvent, null);
        Assert.Equal(1, _a.P.Pings);
    }

    [Fact]
    public void ClosingACoveredWindow_LeavesTheShownOneAlone_AndTakesItOffTheStack()
    {
        _wm.OpenWindow(1, null); // shown: A
        _wm.OpenWindow(2, null); // stack A; shown B

        _wm.CloseWindow(1); // A is covered: it closes and is forgotten by the stack

        Assert.False(_a.IsActive);
        Assert.False(Visible(_a));
        Assert.True(Visible(_b), "the shown window stays");
        _wm.CloseWindow(2);
        Assert.False(Visible(_a) || Visible(_b)); // nothing comes back: A was closed
        // Being taken off the stack does not spoil the window: it can be opened again as usual.
        _wm.OpenWindow(1, null);
        Assert.True(Visible(_a));
    }

    /// <summary>
    /// Had A been pushed a second time, the stack would be A, B, A and the first close of B would
    /// bring back A. With A, B it pops B's own older entry, so B is shown again and needs a second
    /// close.
    /// </summary>
    [Fact]
    public void AWindowAlreadyOnTheHideStackIsNotPushedTwice()
    {
        _wm.OpenWindow(1, null); // shown: A
        _wm.OpenWindow(2, null); // stack A; shown B
        _wm.OpenWindow(1, null); // stack A, B; shown A
        _wm.OpenWindow(2, null); // A is on the stack already; shown B

        _wm.CloseWindow(2); // pops B, which comes back
        Assert.True(Visible(_b));
        _wm.CloseWindow(2); // pops A
        Assert.True(Visible(_a));
        _wm.CloseWindow(1); // nothing left
        Assert.False(Visible(_a) || Visible(_b));
    }

    [Fact]
    public void ClosingAWindowWhileItsLayoutLoadsReturnsTheArrivingInstanceToThePool()
    {
        // Must be set before the open, so that the close below falls between the request and the
        // arrival of the layout.
        _bed.Loader.Hold = true;
        _wm.OpenWindow(1, ["a"]);
        _wm.CloseWindow(1);
        _bed.Release();

        Assert.Null(_a.DisplayObject);
        Assert.Empty(_a.P.Calls);
        // The load did produce an instance, one panel with one button, but it was never bound to
        // A: no "parse" was logged.
        Assert.Equal(1, _bed.ButtonCount);

        _bed.Loader.Hold = false;
        _wm.OpenWindow(1, ["again"]);
        Assert.True(Visible(_a));
        Assert.Equal(1, _bed.ButtonCount); // the pooled instance, not a second copy
    }

    [Fact]
    public void ASecondOpenDuringTheLoadShowsFirstWhenTheLayoutIsBound_ThenTheFirstOpensShowRuns()
    {
        // Holding the load puts the second open in the middle of the first. Its show waits on the
        // unbound window and is replayed by the binding, giving "refresh(two)"; the first open
        // then goes on after its load and refreshes with "one". The older arguments are thus the
        // last to arrive.
        _bed.Loader.Hold = true;
        var first = _wm.OpenWindow(1, ["one"]);
        _wm.OpenWindow(1, ["two"]);
        _bed.Release();

        Assert.True(first.IsCompleted);
        Assert.Equal(["parse", "register", "refresh(two)", "refresh(one)"], _a.P.Calls);
        // Both opens share one load; of this test's layouts, A's is the one whose path ends in
        // "A.prefab".
        Assert.Single(_bed.Loader.Loaded, p => p.Contains("A.prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void AWindowCoveredWhileItsLayoutLoadsStaysHiddenUntilTheNewerOneCloses()
    {
        _bed.Loader.Hold = true;
        _wm.OpenWindow(1, ["a"]);
        _wm.OpenWindow(2, ["b"]);
        _bed.Release();

        Assert.True(Visible(_b));
        Assert.False(Visible(_a));
        // A's layout was bound on arrival, but as B already covered it, A was not shown and so did
        // not register.
        Assert.DoesNotContain("register", _a.P.Calls);

        _wm.CloseWindow(_b);
        Assert.True(Visible(_a));
        // A's first visible refresh comes from uncovering, so it is empty and the "a" of the
        // original open is never delivered.
        Assert.Equal(["parse", "register", "refresh()"], _a.P.Calls);
    }

    [Fact]
    public void RegisteringAnIdTwiceKeepsTheFirstWindowAndLogsOnce()
    {
        using var log = new LogCapture();
        // The constructor has already registered id 1, so a second window under it is enough for
        // the clash. Both lookup forms must still give _a.
        var other = ProbeWindow.Make(1, WindowLayer.Middle, _bed.AddPanel("Other"));

        _wm.RegisterWindow(1, other);

        Assert.Same(_a, _wm.GetWindow(1));
        Assert.Same(_a, _wm.GetWindow<ProbeWindow>(1));
        Assert.Equal(1, log.Count("重复注册Module, window id:1"));
    }

    [Fact]
    public void UnknownIdsAreLoggedOnOpen_IgnoredOnClose_AndGiveNoWindow()
    {
        using var log = new LogCapture();

        // An unknown id gives a finished task and a logged error rather than an exception, so
        // callers who await it are not stuck.
        var task = _wm.OpenWindow(99, null);
        _wm.CloseWindow(99);

        Assert.True(task.IsCompleted);
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text == "打开Window失败，windowId:99未注册");
        Assert.Null(_wm.GetWindow(99));
        Assert.Null(_wm.GetWindow<ProbeWindow>(99));
    }

    [Fact]
    public void DisposeReturnsTheLayoutToThePool()
    {
        _wm.OpenWindow(1, null);
        // Held in a local because Dispose clears DisplayObject. Inactive but not destroyed is how
        // an instance waits in the pool for the next open.
        var go = _a.DisplayObject!;

        _a.Dispose();

        Assert.False(_a.IsActive);
        Assert.Null(_a.DisplayObject);
        Assert.False(go.ActiveSelf);
        Assert.False(go.IsDestroyed);
        Assert.Equal("unregister", _a.P.Calls[^1]);
    }
}
