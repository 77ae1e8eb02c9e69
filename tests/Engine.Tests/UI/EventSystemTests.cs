/*
 * Checks how pointer and keyboard input reaches UI elements: which element is hit, which handlers
 * are called and in what order. UiScene builds boxes at given positions and simulates the pointer,
 * with Tap for a whole press and release and Pointer for single steps. Most pointer tests attach a
 * Recorder to an image and compare its event list, so both missing and surplus events show up. The
 * widget tests use listeners instead, and the last class checks the hook through which physics
 * asks about the UI.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Implements the handler interfaces used here and logs a short word per call, so that one list
    /// shows the kind, number and order of the events.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// The image makes the box hittable and the Recorder on the same object takes the events. With
    /// a parent, x and y count from the parent's corner.
    /// </summary>
    private Recorder Target(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var image = _ui.ImageBox(name, x, y, w, h, parent);
        return image.SceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void TheTopmostTargetGetsThePress_AndAClick()
    {
        var below = Target("Below", 0, 0, 400, 400);
        var above = Target("Above", 100, 100, 100, 100);
        // (150, 150) lies inside both boxes; "Above" was created later and so is drawn on top.
        _ui.Tap(150, 150);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, above.Events);
        Assert.DoesNotContain("down", below.Events);
        // The parent chain is entered too: "Below" is not a parent of "Above", so it is not entered.
        Assert.Empty(below.Events);
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTarget_LetsThePointerThrough()
    {
        var below = Target("Below", 0, 0, 400, 400);
        var above = _ui.ImageBox("Label", 100, 100, 100, 100);
        above.RaycastTarget = false;
        _ui.Tap(150, 150);
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void AHandlerOnAParent_TakesEventsOfItsChildren()
    {
        var parent = Target("Button", 0, 0, 200, 200);
        _ui.ImageBox("Icon", 50, 50, 50, 50, parent.Transform);
        // The point is on the icon, which has no handler of its own, so the events have to climb
        // to the parent.
        _ui.Tap(60, 60);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, parent.Events);
    }

    [Theory]
    [InlineData(false, true)]  // not blocking ray casts: the press goes to what lies below
    [InlineData(true, false)]  // blocking (interactable off changes nothing for ray casts)
    public void CanvasGroups_DecideWhetherTheirGraphicsCanBeHit(bool blocks, bool belowGetsIt)
    {
        var below = Target("Below", 0, 0, 400, 400);
        var panel = _ui.ImageBox("Panel", 50, 50, 200, 200);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = false;
        // Nested in the panel, "Inner" covers 60 to 110 on both axes. The tap at (80, 80) is
        // therefore over the inner box, the panel and "Below" at once.
        var inner = Target("Inner", 10, 10, 50, 50, panel.Transform);
        _ui.Tap(80, 80);
        Assert.Equal(belowGetsIt, below.Events.Contains("down"));
        // One side gets the press and the other does not: the group's setting reaches the graphics
        // of its children too.
        Assert.Equal(!belowGetsIt, inner.Events.Contains("down"));
    }

    [Fact]
    public void ANonInteractableGroup_MutesButtons()
    {
        var image = _ui.ImageBox("Button", 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        _ui.Tap(50, 50);
        group.Interactable = false;
        _ui.Tap(50, 50);
        // The first tap counts, as a newly added group leaves the button usable; the second is
        // muted by the group although the button's own flag was not touched.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AModalRoot_BlocksEverythingDrawnBeneathIt()
    {
        var below = Target("Below", 0, 0, 768, 1366);
        // The dialog is a plain box without an image, so at (50, 50) it is the ModalRoot, not a
        // graphic, that keeps the tap from "Below".
        var dialog = _ui.Box("Dialog", 0, 0, 768, 1366);
        dialog.SceneObject.AddComponent<ModalRoot>();
        var ok = Target("Ok", 300, 300, 100, 60, dialog);

        _ui.Tap(50, 50);
        Assert.Empty(below.Events);
        Assert.True(EventSystem.Current.IsPointerOverUI(new Vector2(50, 50)));

        _ui.Tap(320, 320);
        Assert.Contains("click", ok.Events);

        // An inactive modal must stop blocking, so the same tap now goes through.
        dialog.SceneObject.SetActive(false);
        _ui.Tap(50, 50);
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void IsPointerOverUI_SeesOnlyRaycastTargets()
    {
        _ui.ImageBox("Bar", 0, 1266, 768, 100);
        var label = _ui.ImageBox("Label", 0, 0, 200, 50);
        label.RaycastTarget = false;
        var events = EventSystem.Current;
        // The bar covers y from 1266 to 1366. The second point is over the label, which takes no
        // ray casts, and the third is over nothing.
        Assert.True(events.IsPointerOverUI(new Vector2(10, 1300)));
        Assert.False(events.IsPointerOverUI(new Vector2(10, 10)));
        Assert.False(events.IsPointerOverUI(new Vector2(400, 600)));
    }

    [Fact]
    public void MovingPastTheThreshold_MakesADrag_AndNoClick()
    {
        var target = Target("Draggable", 0, 0, 400, 400);
        _ui.Pointer("down", 100, 100);
        _ui.Pointer("move", 104, 100);    // under the 10-pixel threshold
        // Now 30 pixels from the press, which starts the drag: this one move raises both "begin"
        // and the first "drag", and the next move raises the second. On release "up" comes before
        // "end", and the click is dropped.
        _ui.Pointer("move", 130, 100);
        _ui.Pointer("move", 150, 110);
        _ui.Pointer("up");
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "end" }, target.Events);
    }

    [Fact]
    public void SmallMovementsBelowTheThreshold_StillClick()
    {
        var target = Target("Button", 0, 0, 400, 400);
        _ui.Pointer("down", 100, 100);
        // About 5.8 pixels from the press (5 across, 3 up), still under the threshold of 10, so no
        // drag starts.
        _ui.Pointer("move", 105, 103);
        _ui.Pointer("up");
        Assert.Equal(new[] { "enter", "down", "up", "click" }, target.Events);
    }

    [Fact]
    public void ReleasingOverAnotherElement_IsNoClick_AndExitAndEnterFollowThePointer()
    {
        var a = Target("A", 0, 0, 100, 100);
        var b = Target("B", 200, 0, 100, 100);
        _ui.Pointer("down", 50, 50);
        // A single jump of 200 pixels both leaves A and passes the drag threshold; A sees the exit
        // before the drag begins.
        _ui.Pointer("move", 250, 50);
        _ui.Pointer("up");
        // The drag began on A, so A keeps the drag and the release; B is only entered.
        Assert.Equal(new[] { "enter", "down", "exit", "begin", "drag", "up", "end" }, a.Events);
        Assert.Equal(new[] { "enter" }, b.Events);
    }

    [Fact]
    public void ButtonListeners_AddRemoveAndRemoveAll()
    {
        var button = _ui.ImageBox("Button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not be equal to it.
        Action first = () => calls.Add("first");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => calls.Add("second"));
        _ui.Tap(50, 50);
        button.OnClick.RemoveListener(first);
        _ui.Tap(50, 50);
        button.OnClick.RemoveAllListeners();
        _ui.Tap(50, 50);
        button.Interactable = false;
        button.OnClick.AddListener(() => calls.Add("muted"));
        _ui.Tap(50, 50);
        // The first tap calls both listeners and the second just the remaining one. The third
        // finds none, and the fourth meets a button that is not interactable.
        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }

    [Fact]
    public void EventTrigger_PassesEventsToItsCallbacks()
    {
        var trigger = _ui.ImageBox("Area", 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        var seen = new List<Vector2>();
        trigger.AddListener(EventTriggerType.PointerDown, d => seen.Add(d.Position));
        // The click stores the negated position, so the list tells the two events apart and shows
        // the press coming first.
        trigger.AddListener(EventTriggerType.PointerClick, d => seen.Add(-d.Position));
        _ui.Tap(40, 60);
        Assert.Equal(new[] { new Vector2(40, 60), new Vector2(-40, -60) }, seen);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndInputField_EditsTypedText()
    {
        var toggleImage = _ui.ImageBox("Toggle", 0, 0, 50, 50);
        var toggle = toggleImage.SceneObject.AddComponent<Toggle>();
        var check = _ui.ImageBox("Check", 0, 0, 50, 50, toggleImage.Transform);
        // The check mark covers the whole toggle, so it is taken out of ray casting to let the
        // taps land on the toggle's own image.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        _ui.Tap(25, 25);
        _ui.Tap(25, 25);
        // The toggle starts switched on, so the first tap reports false.
        Assert.Equal(new[] { false, true }, states);

        var fieldImage = _ui.ImageBox("Field", 100, 0, 200, 50);
        var field = fieldImage.SceneObject.AddComponent<InputField>();
        var label = _ui.Box("Text", 0, 0, 200, 50, fieldImage.Transform).SceneObject.AddComponent<Text>();
        label.RaycastTarget = false;
        field.TextComponent = label;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // The field covers x from 100 to 300 and y from 0 to 50; tapping inside it gives it the
        // focus it needs to receive typed text.
        _ui.Tap(150, 25);
        Assert.True(field.IsFocused);
        // A script line starts with the frame it is meant for. The current FrameCount is the next
        // frame to run, so it has to be read afresh before each script.
        _ui.T.Engine.Script = Engine.Input.InputScript.Parse($"{_ui.T.Engine.Time.FrameCount} type ab");
        _ui.T.Frames(1);
        _ui.T.Engine.Script = Engine.Input.InputScript.Parse($"{_ui.T.Engine.Time.FrameCount} key Backspace");
        _ui.T.Frames(2);
        _ui.T.Engine.Script = Engine.Input.InputScript.Parse($"{_ui.T.Engine.Time.FrameCount} key Return");
        _ui.T.Frames(2);
        Assert.Equal("a", field.Text);
        // Two letters typed in one frame raise a single change, and Backspace raises the second.
        // Return adds no change; it ends the edit with "a" and drops the focus.
        Assert.Equal(new[] { "ab", "a" }, changes);
        Assert.Equal(new[] { "a" }, ends);
        Assert.False(field.IsFocused);
        Assert.Equal("a", label.Value);
    }
}

/// <summary>
/// Covers the static hook through which the physics side learns whether the UI lies under the
/// pointer. It takes no position, so the test moves the pointer first and then asks.
/// </summary>
public sealed class BoardPointerHookTests
{
    [Fact]
    public void ThePhysicsPointerRouting_AsksTheUiWhetherThePointerIsOverIt()
    {
        using var ui = new UiScene();
        ui.ImageBox("panel", 0, 0, 200, 200);
        ui.Pointer("move", 50, 50);
        // The hook is a nullable delegate; building the UiScene has to have set it, or this call
        // would throw.
        Assert.True(Engine.Physics.PointerRouting.IsPointerOverUi!());
        ui.Pointer("move", 600, 1200);
        Assert.False(Engine.Physics.PointerRouting.IsPointerOverUi!());
    }
}
