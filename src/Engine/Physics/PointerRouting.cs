using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Sends pointer presses, drags and releases to the colliders under the pointer, seen through the main
/// camera. The release goes to the object that was pressed, also when the pointer has left it; a press that
/// starts over the UI is not routed at all.</summary>
/// <remarks>Runs in the input phase of each frame. Handlers are the <see cref="IColliderPointerHandler"/>
/// components of the pressed collider's object, in creation order.</remarks>
public sealed class PointerRouting : IEngineSystem
{
    private readonly PhysicsWorld _world;
    private readonly List<Component> _handlers = new();
    private Collider? _pressed;
    private System.Numerics.Vector3 _pressPoint;

    internal PointerRouting(PhysicsWorld world) => _world = world;

    /// <summary>Answers whether the pointer is over a UI element now; the UI's event system sets it. While it
    /// answers true at a press, the press is not routed to colliders.</summary>
    public static Func<bool>? IsPointerOverUi { get; set; }

    /// <summary>Layers that take pointer presses (also limited by the main camera's culling mask). Default value: all.</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>Longest press ray. Default value: 1000.</summary>
    public float MaxDistance { get; set; } = 1000f;

    /// <summary>The collider held down now, or null.</summary>
    public Collider? Pressed => _pressed is { IsDestroyed: false } ? _pressed : null;

    public EnginePhase Phase => EnginePhase.Input;

    public int Order => 100;

    public void Run(GameEngine engine)
    {
        var input = engine.InputState;
        if (input.PointerPressed)
        {
            _pressed = null;
            bool overUi = false;
            try { overUi = IsPointerOverUi?.Invoke() ?? false; }
            catch (Exception e) { EngineLog.Exception(e, "PointerRouting.IsPointerOverUi"); }
            var cam = Camera.Main;
            if (!overUi && cam is not null)
            {
                var ray = cam.ScreenPointToRay(input.PointerPosition);
                if (_world.RayCast(ray, out var hit, MaxDistance, LayerMask & cam.CullingMask, hitTriggers: true))
                {
                    _pressed = hit.Collider;
                    _pressPoint = hit.Point;
                    Send(0, input.PointerPosition);
                }
            }
        }
        else if (input.PointerHeld && Pressed is not null)
        {
            Send(1, input.PointerPosition);
        }
        if (input.PointerReleased && _pressed is not null)
        {
            if (!_pressed.IsDestroyed) Send(2, input.PointerPosition);
            _pressed = null;
        }
    }

    private void Send(int kind, System.Numerics.Vector2 screen)
    {
        var pressed = _pressed!;
        if (pressed.IsDestroyed) return;
        var e = new ColliderPointerEvent(pressed, screen, _pressPoint);
        _handlers.Clear();
        var comps = pressed.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IColliderPointerHandler || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            _handlers.Add(c);
        }
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = (IColliderPointerHandler)_handlers[i];
            try
            {
                if (kind == 0) h.OnColliderPressed(e);
                else if (kind == 1) h.OnColliderDragged(e);
                else h.OnColliderReleased(e);
            }
            catch (Exception ex) { EngineLog.Exception(ex, $"{_handlers[i].GetType().Name} pointer on '{_handlers[i].Name}'"); }
        }
        _handlers.Clear();
    }
}
