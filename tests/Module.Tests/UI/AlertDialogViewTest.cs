/*
 * Tests how alert dialogs take turns, move in and out, and cope with layouts that load late or not
 * at all. Launched shows a probe dialog through LaunchImmediate, which displaces the one on show
 * into StackDialogs; Launch instead puts the new one in the queue. Closing the shown dialog brings
 * back the first one waiting. The tests read the static ShownDialog and StackDialogs and the
 * probe's call log in P.Calls, and they drive time by hand through the bed.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using Host.Tests.Support;

namespace Module.Tests.UI;

public sealed class AlertDialogViewTest : IDisposable
{
    private readonly UiBed _bed = new();
    private readonly string _layout;

    public AlertDialogViewTest() => _layout = _bed.AddPanel("Dialog");

    public void Dispose() => _bed.Dispose();

    private ProbeDialog Dialog() => new(_layout);

    /// <summary>
    /// With Hold off the loader answers before it returns, so a caller can expect a visible dialog
    /// right away, with no frame run. The argument comes back in the probe's log, as in refresh(a).
    /// </summary>
    private ProbeDialog Launched(string arg)
    {
        var d = Dialog();
        AlertDialogView.LaunchImmediate(d, [arg]);
        return d;
    }

    [Fact]
    public void ADisplacedDialogWaits_AndComesBackWithItsOwnArgumentsWhenTheNewerOneCloses()
    {
        var a = Launched("a");
        Assert.True(a.Visible);
        Assert.Same(_bed.LayerRoot("TopRoot"), a.RectTransform!.Parent);

        var b = Launched("b");
        Assert.True(b.Visible);
        Assert.False(a.Visible);
        Assert.Same(b, AlertDialogView.ShownDialog);
        // Kept before the close, since closing sets the dialog's own DisplayObject to null.
        var bObject = b.DisplayObject!;

        b.DoCloseAlert();

        Assert.Same(a, AlertDialogView.ShownDialog);
        Assert.True(a.Visible);
        // Parsing happens once, on the first binding. Being displaced unregisters the dialog, and
        // its return registers and refreshes again with the argument it was launched with.
        Assert.Equal(["parse", "register", "refresh(a)", "unregister", "register", "refresh(a)"], a.P.Calls);
        Assert.Null(b.DisplayObject);
        Assert.False(bObject.ActiveSelf); // back in the pool
        Assert.Empty(AlertDialogView.StackDialogs);
    }

    [Fact]
    public void DisplacedDialogsQueueBehindThoseAlreadyWaiting()
    {
        var a = Launched("a");
        var b = Launched("b");
        var c = Launched("c");
        // The queue is first in, first out: b displaced a, then c displaced b, so a waits ahead of
        // b and is shown first when c closes.
        Assert.Equal([a, b], AlertDialogView.StackDialogs);

        c.DoCloseAlert();
        Assert.Same(a, AlertDialogView.ShownDialog);
        Assert.True(a.Visible && !b.Visible);

        a.DoCloseAlert();
        Assert.Same(b, AlertDialogView.ShownDialog);
        Assert.True(b.Visible);
        Assert.Equal("refresh(b)", b.P.Refreshes.Last());
    }

    [Fact]
    public void ALaunchWaitsBehindTheShownDialogWithoutLoading()
    {
        var a = Launched("a");
        var b = Dialog();
        // Both dialogs use the same layout path, and the loader lists a path at each request, so
        // an unchanged count shows that Launch asked for nothing.
        int loads = _bed.Loader.Loaded.Count;

        AlertDialogView.Launch(b, ["b"]);
        Assert.Null(b.DisplayObject);
        Assert.True(a.Visible);
        Assert.Equal(loads, _bed.Loader.Loaded.Count);

        a.DoCloseAlert();
        Assert.True(b.Visible);
        Assert.Equal(["parse", "register", "refresh(b)"], b.P.Calls);
    }

    /// <summary>
    /// Samples the height after each of 24 frames, so index i is the state after i + 1 frames.
    /// </summary>
    private List<float> EntryHeights(RectTransform rect)
    {
        var heights = new List<float>();
        for (int frame = 0; frame < 24; frame++)
        {
            _bed.T.Frames(1);
            heights.Add(rect.LocalPosition.Y);
        }
        return heights;
    }

    private static void AssertSlidesIn(List<float> heights)
    {
        Assert.True(heights[0] > 150, $"the first frames start near 200, not at {heights[0]}");
        Assert.InRange(heights[6], 20f, 180f); // a tenth of a second in: on its way down
        // The fall must be strict up to index 14. A second motion writing to the same layout, or
        // one that starts late, would break it.
        for (int i = 1; i < 15; i++) Assert.True(heights[i] < heights[i - 1], $"moving down at frame {i}: {string.Join(", ", heights)}");
        Assert.InRange(heights.Min(), -10.001f, -5f); // the overshoot below the resting place
        Assert.Equal(0f, heights[^1], 3);
    }

    [Fact]
    public void TheEntryOfAFreshlyLoadedLayout_SlidesInFromTwoHundred_AlongThePath() =>
        AssertSlidesIn(EntryHeights(Launched("a").RectTransform!));

    [Fact]
    public void ADialogClosedDuringItsEntry_LeavesNoMotionOnThePooledLayout_ForTheNextDialog()
    {
        var a = Launched("a");
        var layout = a.DisplayObject;
        // A tenth of a second leaves the entry half done, and DoCloseAlert closes at once without
        // the exit motion, so the layout goes to the pool in mid-flight.
        _bed.T.Advance(0.1);
        a.DoCloseAlert();
        var b = Launched("b");
        Assert.Same(layout, b.DisplayObject); // the pooled instance comes back
        AssertSlidesIn(EntryHeights(b.RectTransform!));
        // The fade is checked too: a leftover from the cut-off entry could leave the reused layout
        // partly transparent.
        Assert.Equal(1f, b.RectTransform!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void EntryAndExitRunOnUnscaledTime_TheExitClosesAfterItsThirtyFiveHundredths()
    {
        // At time scale 0 scaled time stands still, so any movement seen below must come from
        // unscaled time.
        _bed.T.Engine.Time.TimeScale = 0;
        var a = Launched("a");
        var rect = a.RectTransform!;
        var group = rect.SceneObject.GetComponent<CanvasGroup>()!;
        // Launching sets the starting pose itself: the layout is at 200 and transparent before any
        // frame has run.
        Assert.Equal(new Vector3(0, 200, 0), rect.LocalPosition);
        Assert.Equal(0f, group.Alpha);

        _bed.T.Advance(0.4);
        Assert.Equal(Vector3.Zero, rect.LocalPosition);
        Assert.Equal(1f, group.Alpha);

        var b = Launched("b");
        _bed.T.Advance(0.4);
        b.CloseAlert();
        // The exit takes 0.35 s. After 0.3 s the dialog is still the shown one; a further 0.1 s
        // makes 0.4 s, and it is gone.
        _bed.T.Advance(0.3);
        Assert.Same(b, AlertDialogView.ShownDialog);
        Assert.True(b.RectTransform!.LocalPosition.Y > 100, "on its way up");
        // The group belongs to a's layout, not b's: the waiting dialog is hidden without touching
        // its alpha, and b's exit does not fade it.
        Assert.True(group.Alpha == 1f && !a.Visible);

        _bed.T.Advance(0.1);
        Assert.Null(b.DisplayObject);
        Assert.Same(a, AlertDialogView.ShownDialog);
        Assert.True(a.Visible);
    }

    [Fact]
    public void ADialogDisplacedBeforeItsLayoutArrivesShowsOnlyWhenItsTurnComes()
    {
        _bed.Loader.Hold = true;
        var a = Launched("a");
        var b = Launched("b");
        _bed.Release();

        Assert.True(b.Visible);
        // The layout that arrives late is still bound to a and parsed, but registering and
        // refreshing wait until a is shown.
        Assert.NotNull(a.DisplayObject);
        Assert.False(a.Visible);
        Assert.Equal(["parse"], a.P.Calls);

        b.DoCloseAlert();
        Assert.True(a.Visible);
        Assert.Equal(["parse", "register", "refresh(a)"], a.P.Calls);
    }

    [Fact]
    public void ADialogWhoseTurnComesWhileItsLayoutStillLoadsBindsOneInstance()
    {
        _bed.Loader.Hold = true;
        var a = Launched("a");
        // Hold is read when a load starts, so clearing it leaves a's load waiting while b's goes
        // straight through. a then gets its turn before its layout is there, and must not bind a
        // second one when the load ends.
        _bed.Loader.Hold = false;
        var b = new ProbeDialog(_bed.AddPanel("Other"));
        AlertDialogView.LaunchImmediate(b, ["b"]);
        Assert.True(b.Visible);
        b.DoCloseAlert();
        _bed.Release();

        Assert.Same(a, AlertDialogView.ShownDialog);
        Assert.True(a.Visible);
        Assert.Equal(["parse", "register", "refresh(a)"], a.P.Calls);
        Assert.Equal(2, _bed.ButtonCount); // b's pooled instance and a's
    }

    [Fact]
    public void ADialogDisplacedDuringItsExitLeavesTheQueueWhenTheExitEnds()
    {
        var a = Launched("a");
        a.CloseAlert();
        // a is still the shown dialog during its exit, so this launch displaces it into the queue.
        // The end of the exit must take it out again, or it would come back after b.
        var b = Launched("b");

        _bed.T.Advance(0.5);

        Assert.Null(a.DisplayObject);
        Assert.Same(b, AlertDialogView.ShownDialog);
        Assert.True(b.Visible);
        Assert.Empty(AlertDialogView.StackDialogs);
    }

    [Fact]
    public void PressingCloseTwiceClosesOnce()
    {
        var a = Launched("a");
        var b = Launched("b");
        var ok = b.Find<Button>("Panel/Ok")!;

        // Both presses fall before the exit has ended. Each one plays the button sound, but only
        // one may close: a second close carried through could take away a, which has just come
        // back.
        ok.OnClick.Invoke();
        ok.OnClick.Invoke();
        _bed.T.Advance(0.5);

        Assert.Same(a, AlertDialogView.ShownDialog);
        Assert.True(a.Visible);
        Assert.Equal(["AU_Button", "AU_Button"], _bed.Sounds);
    }

    [Fact]
    public void ADialogWithoutItsLayoutLogsStaysShownAndIsDisplacedByTheNextLaunch()
    {
        using var log = new LogCapture();
        // This path was never added, so the loader returns null for it.
        var broken = new ProbeDialog(_bed.Prefix + "Missing");
        AlertDialogView.LaunchImmediate(broken, null);

        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text.EndsWith("View:ProbeDialog", StringComparison.Ordinal));
        Assert.Same(broken, AlertDialogView.ShownDialog);

        var a = Launched("a");
        Assert.True(a.Visible);
        // A dialog that never got a layout is queued on displacement like any other.
        Assert.Equal([broken], AlertDialogView.StackDialogs);
    }
}
