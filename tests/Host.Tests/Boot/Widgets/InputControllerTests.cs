/*
 * Drives the InputController with scripted pointer input and compares the order of the events it
 * raises. The constructor registers callbacks that write to one shared list; Play then sets a
 * script on the engine and steps enough frames to run it, so extra callbacks must be added or
 * removed before Play.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using GameInit.Framework;

namespace Host.Tests.Boot.Widgets;

public sealed class InputControllerTests : IDisposable
{
    private readonly Engine.Tests.TestEngine _t = new();
    private readonly List<string> _events = new();

    public InputControllerTests()
    {
        var c = new SceneObject("input").AddComponent<InputController>();
        c.AddInputEvent(InputEventType.MouseDown, _ => _events.Add("down"));
        c.AddInputEvent(InputEventType.MouseUp, _ => _events.Add("up"));
        c.AddInputEvent(InputEventType.MouseClick, _ => _events.Add("click"));
        c.AddInputEvent(InputEventType.MouseDrag, d => _events.Add($"drag {d.X}"));
    }

    public void Dispose() => _t.Dispose();

    private void Play(string script, int frames)
    {
        _t.Engine.Script = InputScript.Parse(script);
        _t.Frames(frames);
    }

    [Fact]
    public void APressThatStaysStill_EndsInAClick()
    {
        Play("2 down 100 100\n5 up", 8);
        Assert.Equal(new[] { "down", "up", "click" }, _events);
        // The static Instance is the component that the constructor added.
        Assert.Same(InputController.Instance, SceneObject.Find("input")!.GetComponent<InputController>());
    }

    [Fact]
    public void AMoveOfMoreThanTheGap_StartsDraggingFromTheNextFrame_AndCancelsTheClick()
    {
        // Frame 3 jumps 30 and only starts the drag. Frame 4 reports 135 - 130 = 5, and frame 5
        // reports 0 although nothing moved.
        Play("2 down 100 100\n3 move 130 100\n4 move 135 100\n5 move 135 100\n6 up", 8);
        Assert.Equal(new[] { "down", "drag 5", "drag 0", "up" }, _events);
    }

    [Fact]
    public void RemovingACallback_StopsIt()
    {
        Action<Vector2> extra = _ => _events.Add("extra");
        InputController.Instance!.AddInputEvent(InputEventType.MouseDown, extra);
        // Added twice and removed once, so one registration is left and "extra" is logged once,
        // after the constructor's "down".
        InputController.Instance.AddInputEvent(InputEventType.MouseDown, extra);
        InputController.Instance.RemoveInputEvent(InputEventType.MouseDown, extra);
        Play("2 down 10 10", 3);
        Assert.Equal(new[] { "down", "extra" }, _events);
    }
}
