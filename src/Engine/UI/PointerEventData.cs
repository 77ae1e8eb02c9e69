using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The state of the pointer as the event system passes it to UI handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom left).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object that took the press (the pointer-down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object directly under the pointer when it went down.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over (the entered element).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The topmost hit under the pointer in this frame.</summary>
    public RaycastResult? PointerCurrentRaycast { get; set; }

    /// <summary>The hit when the pointer went down.</summary>
    public RaycastResult? PointerPressRaycast { get; set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>True while the press can still end in a click (no drag began).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Wheel movement of this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event consumed.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
