namespace GameInit.Framework;

/// <summary>Pointer gestures that <see cref="InputController"/> reports.</summary>
public enum InputEventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseDrag = 2,
    MouseClick = 3,
}
