using System.Numerics;

namespace Engine.Input;

/// <summary>The input of one frame: the primary pointer and the keys.</summary>
/// <remarks>Positions are screen pixels with the origin at the bottom left and y pointing up.</remarks>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _pressed = new();
    private readonly HashSet<KeyCode> _released = new();
    private readonly List<char> _typed = new();

    /// <summary>True while the primary pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Pointer position in screen pixels (origin bottom left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    private Vector2 _lastPosition;

    /// <summary>Starts a new frame: the per-frame edges are cleared.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        _lastPosition = PointerPosition;
        PointerDelta = Vector2.Zero;
    }

    /// <summary>Moves the pointer.</summary>
    public void MovePointer(Vector2 position)
    {
        PointerPosition = position;
        PointerDelta = position - _lastPosition;
    }

    /// <summary>Puts the pointer down or up at its current position.</summary>
    public void SetPointer(bool down)
    {
        if (down == PointerHeld) return;
        PointerHeld = down;
        if (down) PointerPressed = true; else PointerReleased = true;
    }

    /// <summary>Adds wheel movement.</summary>
    public void Scroll(float amount) => ScrollDelta += amount;

    /// <summary>Presses or releases a key.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    /// <summary>Adds a typed character.</summary>
    public void Type(char c) => _typed.Add(c);

    /// <summary>True while the key is held.</summary>
    public bool IsKeyHeld(KeyCode key) => _held.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool IsKeyPressed(KeyCode key) => _pressed.Contains(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool IsKeyReleased(KeyCode key) => _released.Contains(key);

    /// <summary>Keys held now.</summary>
    public IReadOnlyCollection<KeyCode> HeldKeys => _held;
}
