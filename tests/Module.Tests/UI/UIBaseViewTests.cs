/*
 * Tests how a view binds to a scene object, shows, hides, wires its buttons and lets go, using a
 * ProbeView whose hooks write to P.Calls so that order can be compared as a list. The bed comes
 * first: it supplies the engine and the panel layout, and _panel holds the prefixed name under
 * which that layout was added. The tests make a view, bind it with SetDisplayObject and then drive
 * it. The test framework builds a new instance of the class per test, so no view or bed is shared
 * between them.
 */
using Engine.Core;
using GameHotfix.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.UI;

public sealed class UIBaseViewTests : IDisposable
{
    private readonly UiBed _bed = new();
    private readonly string _panel;

    public UIBaseViewTests() => _panel = _bed.AddPanel("Panel");

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void AShowBeforeBindingWaits_AndRunsAfterTheNodesAndButtonsAreBound()
    {
        var view = new ProbeView();
        // With nothing bound, Show can only keep its arguments; SetDisplayObject replays them
        // after parse and parseExt, so Refresh may rely on nodes found there. The array ["a", 1]
        // is logged as "refresh(a,1)".
        view.Show(["a", 1]);
        Assert.Empty(view.P.Calls);

        var go = _bed.Instance(_panel);
        view.SetDisplayObject(go);

        Assert.Equal(["parse", "parseExt", "register", "refresh(a,1)"], view.P.Calls);
        Assert.True(go.ActiveSelf);
        Assert.Same(go.Transform, view.RectTransform);
    }

    [Fact]
    public void AHideBeforeBindingCancelsThePendingShow()
    {
        var view = new ProbeView();
        view.Show(["a"]);
        view.Hide();
        view.SetDisplayObject(_bed.Instance(_panel));

        // Neither register nor unregister appears: the cancelled show never registered, so Hide
        // had nothing to undo.
        Assert.Equal(["parse", "parseExt"], view.P.Calls);
    }

    [Fact]
    public void ListenersAreRegisteredExactlyWhileShown_AndEveryShowRefreshes()
    {
        var view = new ProbeView();
        view.SetDisplayObject(_bed.Instance(_panel));
        // Drops the parse entries that binding logged, so the expected list starts at the first
        // show.
        view.P.Calls.Clear();

        view.Show(["x"]);
        // The second Show refreshes without registering again, and the second Hide below logs no
        // second "unregister". Of the two pings, the one sent between Show and Hide counts and the
        // one after Hide does not, which gives 1.
        view.Show(["y"]);
        Global.DispatchEvent(Probe.PingEvent, null);
        view.Hide();
        view.Hide();
        Global.DispatchEvent(Probe.PingEvent, null);

        Assert.Equal(["register", "refresh(x)", "refresh(y)", "unregister"], view.P.Calls);
        Assert.Equal(1, view.P.Pings);
        Assert.False(view.DisplayObject!.ActiveSelf);
    }

    [Fact]
    public void DisposeUnregistersAViewThatWasNeverShown_AndUnbindsItsButtons()
    {
        var view = new ProbeView();
        var go = _bed.Instance(_panel);
        view.SetDisplayObject(go);
        // Kept in a local so the listener count can still be read once the view has let go of its
        // scene object. The one listener comes from ParseComponentExt.
        var ok = view.Ok!;
        Assert.Equal(1, ok.OnClick.ListenerCount);

        view.Dispose();

        Assert.Equal(["parse", "parseExt", "unregister"], view.P.Calls);
        Assert.Equal(0, ok.OnClick.ListenerCount);
        Assert.Null(view.DisplayObject);
        Assert.Null(view.RectTransform);
        // Dispose drops the view's references but leaves the scene object alive; destroying or
        // pooling it is up to whoever supplied it.
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void NullDisplayObject_LogsTheViewClass_AndThePendingShowStaysPending()
    {
        using var log = new LogCapture();
        var view = new ProbeView();
        view.Show(["late"]);

        view.SetDisplayObject(null);
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text == "UIBaseView.SetDisplayObject() : 设置显示对象为null, View:ProbeView");
        Assert.Empty(view.P.Calls);

        // The failed null binding did not use up the pending arguments, so this binding still
        // delivers "late".
        view.SetDisplayObject(_bed.Instance(_panel));
        Assert.Contains("refresh(late)", view.P.Calls);
    }

    [Fact]
    public void EveryButtonFormPlaysTheButtonSoundBeforeItsAction()
    {
        var view = new ProbeView();
        view.SetDisplayObject(_bed.Instance(_panel));
        var order = new List<string>();
        // Replaces the bed's own sound recorder so that sounds and actions land in one list and
        // their order can be compared. The bed's Dispose sets PlaySound back to null.
        GameHotfix.Framework.UISound.PlaySound = (name, loop) =>
        {
            order.Add(name + (loop ? " loop" : ""));
            return 1;
        };
        var btn = view.Ok!;
        // Removes the listener bound in ParseComponentExt; otherwise its sound would put an extra
        // "AU_Button" in front of the expected list.
        btn.OnClick.RemoveAllListeners();
        view.ListenButton(btn, () => order.Add("action"));
        view.ListenButton<int>(btn, n => order.Add("p" + n), 7);
        view.ListenButton(btn, "Clicked");
        view.AddEventListener("Clicked", e => order.Add("event " + (e.EventObj ?? "null")));

        // One click runs the three listeners in the order they were added, giving three pairs of
        // sound and action. The event form carries no object, hence "event null".
        btn.OnClick.Invoke();

        Assert.Equal(["AU_Button", "action", "AU_Button", "p7", "AU_Button", "event null"], order);
    }

    [Theory]
    [InlineData("action", "[UIBaseView.ListenButton() => 获取Button失败，path:Panel/Nope]")]
    [InlineData("event", "[UIBaseView.ListenButton() => 获取Button失败，path:Panel/Nope, opCode:Go]")]
    [InlineData("generic", "[UIBaseView.ListenButton() => 获取Button失败，path:Panel/Nope]")]
    public void AMissingButtonPathLogsAndBindsNothing(string form, string message)
    {
        var view = new ProbeView();
        view.SetDisplayObject(_bed.Instance(_panel));
        // Opened after binding, so it captures just what ListenButton logs. The event form's
        // message also names the opCode.
        using var log = new LogCapture();

        switch (form)
        {
            case "action": view.ListenButton("Panel/Nope", () => { }); break;
            case "event": view.ListenButton("Panel/Nope", "Go"); break;
            default: view.ListenButton<int>("Panel/Nope", _ => { }, 1); break;
        }

        Assert.Equal(1, log.Count(message));
    }

    [Fact]
    public void FindReadsChildPathsBelowTheViewsRectangle()
    {
        var view = new ProbeView();
        // Before binding there is no rectangle to search, and Find answers null instead of
        // throwing.
        Assert.Null(view.Find("Panel"));
        view.SetDisplayObject(_bed.Instance(_panel));

        Assert.Equal("Ok", view.Find("Panel/Ok")!.Name);
        Assert.Null(view.Find("Panel/Missing"));
        // Body exists but has no Button, so the typed lookup gives null although the path is
        // right.
        Assert.Null(view.Find<Engine.UI.Button>("Panel/Body"));
        Assert.Same(view.Find("Panel/Body")!.Transform, view.FindRectTransform("Panel/Body"));
        Assert.NotNull(view.FindOnSelf<Engine.UI.RectTransform>());
    }

    [Fact]
    public async Task AddToParentMakesABoundViewUnderTheParent()
    {
        var parent = _bed.LayerRoot("MiddleRoot");
        // AddToParent takes the full prefab path, not the bed's short layout name. It binds
        // without showing, so the hooks stop at parseExt.
        var view = await UIBaseView.AddToParent<ProbeView>(GameInit.Framework.ResPathUtils.GetUIPrefab(_panel), parent);

        Assert.Same(parent, view.RectTransform!.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, view.RectTransform.LocalPosition);
        Assert.Equal(["parse", "parseExt"], view.P.Calls);
    }
}
