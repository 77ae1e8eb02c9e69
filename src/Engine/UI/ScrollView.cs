using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, horizontally and/or
/// vertically, with elastic edges that pull back and inertia that decelerates.</summary>
/// <remarks>Positions are the content's anchored position in canvas units. The normalized position is 0 at the
/// left/bottom end and 1 at the right/top end of the content. Movement runs on unscaled time in the late-frame
/// callbacks, so scrolling works while the game's time scale is 0.</remarks>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Rect _previousBounds;
    private bool _hasPrevious;

    /// <summary>The moving rectangle (a child of the viewport).</summary>
    public RectTransform? Content;

    /// <summary>The visible window (the scroll view's own rectangle when null); a mask on it clips the content.</summary>
    public RectTransform? Viewport;

    /// <summary>Scrolls along x. Default value: true.</summary>
    public bool Horizontal = true;

    /// <summary>Scrolls along y. Default value: true.</summary>
    public bool Vertical = true;

    /// <summary>Edge behaviour. Default value: elastic.</summary>
    public MovementType MovementType = MovementType.Elastic;

    /// <summary>Seconds the pull-back of an elastic edge roughly takes. Default value: 0.1.</summary>
    public float Elasticity = 0.1f;

    /// <summary>Whether the content keeps moving after a drag. Default value: true.</summary>
    public bool Inertia = true;

    /// <summary>Fraction of the velocity left after one second. Default value: 0.135.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel step. Default value: 40.</summary>
    public float ScrollSensitivity = 40f;

    /// <summary>Velocity of the content in canvas units per second.</summary>
    [NotStored]
    public Vector2 Velocity { get; set; }

    /// <summary>Runs with the normalized position when the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Runs when a drag of the view begins.</summary>
    public UIEvent<PointerEventData> OnBeginDragEvent { get; } = new();

    /// <summary>Runs when a drag of the view ends.</summary>
    public UIEvent<PointerEventData> OnEndDragEvent { get; } = new();

    /// <summary>True while the view is being dragged.</summary>
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Both normalized positions.</summary>
    [NotStored]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    [NotStored]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom end, 1 its top end.</summary>
    [NotStored]
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops any inertia or pull-back in progress.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        if (!RectTransformUtility.ScreenPointToLocalPoint(ViewRect, eventData.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        OnBeginDragEvent.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPoint(ViewRect, eventData.Position, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        OnEndDragEvent.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        float wheel = eventData.ScrollDelta.Y;
        var position = Content.AnchoredPosition;
        // The wheel turned away from the user brings the top (or the left end) into view.
        if (Vertical) position.Y -= wheel * ScrollSensitivity;
        else if (Horizontal) position.X += wheel * ScrollSensitivity;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnLateFrame()
    {
        if (Content is null) return;
        float dt = GameEngine.Require().Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                if (!AxisEnabled(axis)) { velocity = Set(velocity, axis, 0); continue; }
                float off = Get(offset, axis), v = Get(velocity, axis), p = Get(position, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    if (MathF.Abs(off) < 0.01f) { p += off; v = 0; }
                    else
                    {
                        p = SmoothDamp(p, p + off, ref v, MathF.Max(1e-3f, Elasticity), dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                position = Set(position, axis, p);
                velocity = Set(velocity, axis, v);
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var measured = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1, dt * 10));
        }
        var bounds = ContentBounds();
        if (!_hasPrevious || Content.AnchoredPosition != _previousPosition || bounds != _previousBounds)
        {
            if (_hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
            _previousBounds = bounds;
        }
        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to lie within the
    /// viewport's edges; zero for unrestricted views.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!AxisEnabled(axis)) continue;
            float cMin = Get(content.Min, axis) + Get(delta, axis), cSize = Get(content.Size, axis);
            float vMin = Get(view.Min, axis), vSize = Get(view.Size, axis);
            if (cSize < vSize)
            {
                // Content smaller than the view stays put against its pivot's side.
                float pivot = Get(Content.Pivot, axis);
                cMin -= (vSize - cSize) * pivot;
                cSize = vSize;
            }
            float cMax = cMin + cSize, vMax = vMin + vSize;
            float minDelta = vMin - cMin, maxDelta = vMax - cMax;
            if (minDelta < -0.001f) offset = Set(offset, axis, minDelta);
            else if (maxDelta > 0.001f) offset = Set(offset, axis, maxDelta);
        }
        return offset;
    }

    /// <summary>The content's bounds in the viewport's space.</summary>
    public Rect ContentBounds()
    {
        if (Content is null) return default;
        var view = ViewRect;
        var toView = Content.LocalToWorld * view.WorldToLocal;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        float hidden = Get(content.Size, axis) - Get(view.Size, axis);
        if (hidden <= 0) return Get(view.Min, axis) > Get(content.Min, axis) + 0.001f ? 1 : 0;
        return (Get(view.Min, axis) - Get(content.Min, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        float hidden = Get(content.Size, axis) - Get(view.Size, axis);
        float targetMin = Get(view.Min, axis) - value * hidden;
        float delta = targetMin - Get(content.Min, axis);
        if (MathF.Abs(delta) < 1e-5f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = Set(p, axis, Get(p, axis) + delta);
        Velocity = Set(Velocity, axis, 0);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (!Horizontal) position.X = p.X;
        if (!Vertical) position.Y = p.Y;
        if (position != p) Content.AnchoredPosition = position;
    }

    private bool AxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>A critically damped spring from <paramref name="current"/> toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Never pass the target.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
