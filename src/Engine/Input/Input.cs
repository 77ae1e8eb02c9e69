using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>The current frame's input (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState S => GameEngine.Require().InputState;

    /// <summary>True while the primary pointer (mouse button 0 or the first touch) is down.</summary>
    public static bool GetPointer() => S.PointerHeld;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public static bool GetPointerDown() => S.PointerPressed;

    /// <summary>True in the frame the primary pointer went up.</summary>
    public static bool GetPointerUp() => S.PointerReleased;

    /// <summary>Pointer position in screen pixels (origin bottom left).</summary>
    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>Mouse wheel movement this frame.</summary>
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => S.IsKeyHeld(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => S.IsKeyPressed(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => S.IsKeyReleased(key);
}
