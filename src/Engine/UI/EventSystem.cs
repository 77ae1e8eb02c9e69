using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Routes the pointer to the UI: the topmost ray-cast target under it receives pointer down, up, click,
/// enter, exit, begin drag, drag, end drag and scroll; canvas groups that do not block ray casts and modal roots
/// decide what can be hit. Runs in the input phase of every frame.</summary>
/// <remarks>A press becomes a drag once the pointer has moved <see cref="DragThreshold"/> pixels from where it went
/// down, and a drag never ends in a click. Handlers are found on the hit object or its nearest ancestor that has one.</remarks>
public sealed class EventSystem : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly UiFrame _frame = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly PointerEventData _pointer = new();
    private readonly List<SceneObject> _entered = new();
    private readonly List<SceneObject> _newEntered = new();
    private bool _pressed;

    internal EventSystem(GameEngine engine) => _engine = engine;

    /// <summary>The event system of the running engine (made on first use).</summary>
    public static EventSystem Current => UiSystems.EnsureInstalled(GameEngine.Require()).Events;

    public EnginePhase Phase => EnginePhase.Input;

    public int Order => 0;

    /// <summary>Pixels the pointer must move while held before a drag begins. Default value: 10.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, the UI receives no pointer events.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected element (an input field being edited), or null.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The pointer as the handlers last saw it.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>True when the pointer is over a UI ray-cast target or a modal root blocks it.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(_engine.InputState.PointerPosition);

    /// <summary>True when the screen point is over a UI ray-cast target or a modal root blocks it.</summary>
    public bool IsPointerOverUI(Vector2 screen)
    {
        Canvas.ForceUpdateCanvases();
        _frame.Build();
        return Raycast(_frame, screen, _hits) > 0;
    }

    /// <summary>Fills <paramref name="results"/> with the UI elements under a screen point, topmost first; returns how many.</summary>
    public int RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        Canvas.ForceUpdateCanvases();
        _frame.Build();
        return Raycast(_frame, screen, results);
    }

    /// <summary>Makes <paramref name="target"/> the selected element (null clears the selection).</summary>
    public void SetSelected(SceneObject? target)
    {
        if (ReferenceEquals(SelectedObject, target)) return;
        var old = SelectedObject;
        SelectedObject = target;
        if (old is not null && !old.IsDestroyed) Send<IDeselectHandler>(old, static (h, d) => h.OnDeselect(d));
        if (target is not null) Send<ISelectHandler>(target, static (h, d) => h.OnSelect(d));
    }

    public void Run(GameEngine engine)
    {
        if (!Enabled) return;
        Canvas.ForceUpdateCanvases();
        _frame.Build();
        var input = engine.InputState;
        var pos = input.PointerPosition;
        _pointer.Reset();
        _pointer.Delta = pos - _pointer.Position;
        _pointer.Position = pos;
        Raycast(_frame, pos, _hits);
        RaycastResult? top = _hits.Count > 0 ? _hits[0] : null;
        _pointer.PointerCurrentRaycast = top;
        var target = top?.Target;

        UpdateHover(target);
        if (input.PointerPressed && !_pressed) Press(target, top);
        if (_pressed) Move();
        if ((input.PointerReleased || !input.PointerHeld) && _pressed) Release(target);
        if (input.ScrollDelta != 0 && target is not null)
        {
            _pointer.ScrollDelta = new Vector2(0, input.ScrollDelta);
            var h = FindHandler<IScrollHandler>(target);
            if (h is not null) Send<IScrollHandler>(h, static (x, d) => x.OnScroll(d));
        }
        else _pointer.ScrollDelta = Vector2.Zero;
    }

    private void Press(SceneObject? target, RaycastResult? hit)
    {
        _pressed = true;
        _pointer.PressPosition = _pointer.Position;
        _pointer.PointerPressRaycast = hit;
        _pointer.RawPointerPress = target;
        _pointer.EligibleForClick = true;
        _pointer.Dragging = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        if (target is null)
        {
            SetSelected(null);
            return;
        }
        var down = FindHandler<IPointerDownHandler>(target);
        if (down is not null) Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        _pointer.PointerPress = down ?? FindHandler<IPointerClickHandler>(target);
        var selectable = FindHandler<ISelectHandler>(target);
        SetSelected(selectable);
        var drag = FindHandler<IDragHandler>(target) ?? FindHandler<IBeginDragHandler>(target);
        _pointer.PointerDrag = drag;
        if (drag is not null) Send<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move()
    {
        var drag = _pointer.PointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        if (!_pointer.Dragging && Vector2.Distance(_pointer.Position, _pointer.PressPosition) >= DragThreshold)
        {
            _pointer.Dragging = true;
            _pointer.EligibleForClick = false;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            // The drag took the press: the pressed element lets go (a button stops looking pressed).
            if (_pointer.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
                _pointer.PointerPress = null;
            }
        }
        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero) Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(SceneObject? target)
    {
        _pressed = false;
        var press = _pointer.PointerPress;
        if (press is not null && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var clickHandler = target is null ? null : FindHandler<IPointerClickHandler>(target);
            if (_pointer.EligibleForClick && clickHandler is not null && ReferenceEquals(clickHandler, FindHandler<IPointerClickHandler>(press)))
                Send<IPointerClickHandler>(clickHandler, static (h, d) => h.OnPointerClick(d));
        }
        if (_pointer.Dragging && _pointer.PointerDrag is { IsDestroyed: false } drag)
            Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        _pointer.Dragging = false;
        _pointer.EligibleForClick = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
    }

    private void UpdateHover(SceneObject? target)
    {
        _newEntered.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) _newEntered.Add(t.SceneObject);
        for (int i = 0; i < _entered.Count; i++)
        {
            var o = _entered[i];
            if (!_newEntered.Contains(o) && !o.IsDestroyed) Send<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d));
        }
        _pointer.PointerEnter = target;
        for (int i = _newEntered.Count - 1; i >= 0; i--)
        {
            var o = _newEntered[i];
            if (!_entered.Contains(o)) Send<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d));
        }
        _entered.Clear();
        _entered.AddRange(_newEntered);
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is not Behaviour { IsActiveAndEnabled: false } && !comps[i].IsDestroyed) return t.SceneObject;
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i].IsDestroyed || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(h, _pointer); }
            catch (Exception e) { EngineLog.Exception(e, $"{typeof(T).Name} on '{target.Name}'"); }
        }
    }

    /// <summary>Hits topmost first, stopping at the topmost modal root's blocking.</summary>
    internal static int Raycast(UiFrame frame, Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var items = frame.Items;
        ModalRoot? modal = null;
        int modalFirst = -1;
        if (frame.Modals.Count > 0) (modal, modalFirst) = frame.Modals[^1];
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (modal is not null && i < modalFirst) break;
            var item = items[i];
            if (Hits(item, screen)) results.Add(new RaycastResult(item.Graphic.SceneObject, item.Graphic, item.Canvas, screen));
        }
        // Nothing of the dialog or above it was hit: the modal root takes the pointer so nothing beneath does.
        if (modal is not null && results.Count == 0)
            results.Add(new RaycastResult(modal.SceneObject, null, modal.GetComponentInParent<Canvas>(), screen));
        return results.Count;
    }

    private static bool Hits(in UiFrame.Item item, Vector2 screen)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget) return false;
        if (!CanvasGroup.AllowsRaycasts(g.Transform)) return false;
        if (!Matrix4x4.Invert(item.ToScreen, out var inv)) return false;
        var local = Vector2.Transform(screen, inv);
        if (!g.RectTransform.Rect.Contains(local)) return false;
        if (item.Clip is { } clip && g.Maskable)
        {
            var mat = g.MaterialForRendering;
            if (mat.StencilComparison == StencilComparison.Equal && !clip.Contains(screen)) return false;
            if (mat.StencilComparison == StencilComparison.NotEqual && clip.Contains(screen)) return false;
        }
        return g.IsRaycastLocationValid(local);
    }
}
