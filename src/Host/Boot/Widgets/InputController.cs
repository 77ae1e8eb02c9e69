/*
 * Polls the pointer once per frame and turns the difference from the previous frame into gestures
 * for the callbacks registered per type. A press starts as a possible click; a fast enough move
 * turns it into a drag, and the release reports up, then click if it still counts as one. The
 * fields carry this state between frames, so OnFrame stores the pressed state and position last.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace GameInit.Framework;

/// <summary>A global pointer-gesture source: down, up, click (a press that never moved more than
/// <see cref="Drag_Gap"/> pixels between two frames) and drag (the per-frame movement once it did).</summary>
public class InputController : Behaviour
{
    public const float Drag_Gap = 20f;

    private Dictionary<InputEventType, Action<Vector2>?> _dictAllInputEvent = new();
    private bool _blPressed;
    private bool _blClick;
    private Vector2 _oldMousePos;

    /// <summary>The last controller created.</summary>
    public static InputController? Instance { get; private set; }

    protected override void OnCreated()
    {
        _dictAllInputEvent = new Dictionary<InputEventType, Action<Vector2>?>();
        Instance = this;
    }

    protected override void OnEnabled() => ResetInit();

    protected override void OnDisabled() => ResetInit();

    /// <summary>Forgets the current press.</summary>
    public void ResetInit()
    {
        // If the pointer is still held, the next OnFrame sees a new press and dispatches MouseDown
        // again.
        _blPressed = false;
        _blClick = false;
    }

    public void AddInputEvent(InputEventType type, Action<Vector2> callback)
    {
        _dictAllInputEvent.TryGetValue(type, out var current);
        _dictAllInputEvent[type] = current + callback;
    }

    public void RemoveInputEvent(InputEventType type, Action<Vector2> callback)
    {
        // Removing the last callback leaves null under the type, which Dispatch skips.
        if (_dictAllInputEvent.TryGetValue(type, out var current)) _dictAllInputEvent[type] = current - callback;
    }

    private void Dispatch(InputEventType type, Vector2 pos)
    {
        if (_dictAllInputEvent.TryGetValue(type, out var callbacks)) callbacks?.Invoke(pos);
    }

    protected override void OnFrame()
    {
        bool pressed = Input.GetPointer();
        var pos = Input.PointerPosition;
        if (pressed != _blPressed)
        {
            if (pressed)
            {
                _blClick = true;
                Dispatch(InputEventType.MouseDown, pos);
            }
            else
            {
                Dispatch(InputEventType.MouseUp, pos);
                if (_blClick) Dispatch(InputEventType.MouseClick, pos);
                _blClick = false;
            }
        }
        else if (_blClick)
        {
            // The test compares with the previous frame, not with the press: 15 pixels a frame
            // stays a click however far it goes, while 25 in one frame ends it. That frame sends
            // no drag; the next one held does.
            if (MathF.Abs(pos.X - _oldMousePos.X) > Drag_Gap || MathF.Abs(pos.Y - _oldMousePos.Y) > Drag_Gap) _blClick = false;
        }
        else if (pressed)
        {
            // Drag callbacks get a movement, even a zero one; the other gestures get a position.
            Dispatch(InputEventType.MouseDrag, pos - _oldMousePos);
        }
        _blPressed = pressed;
        _oldMousePos = pos;
    }
}
