using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size delta.</summary>
/// <remarks>
/// Anchors are fractions of the parent rectangle (0,0 bottom left; 1,1 top right). The element's size is the
/// size of the anchor rectangle plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is the pivot's
/// offset from the anchor reference point (the anchor rectangle's point at the pivot's fractions). Units are
/// canvas units, y up. The rectangle is cached and recomputed on demand after anchors, pivot, size, the parent or
/// the parent's size changed; the local position follows the anchored position when the parent's size changes.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    private bool _layoutDirty = true;
    private Rect _rect;
    private Vector2 _placedReference;
    private bool _placed;
    private Vector2? _pendingAnchored;
    private Transform? _knownParent;
    private Vector3 _knownLocal;
    private bool _writing;

    /// <summary>Lower-left anchor as fractions of the parent rectangle.</summary>
    [Stored]
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } }
    }

    /// <summary>Upper-right anchor as fractions of the parent rectangle.</summary>
    [Stored]
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } }
    }

    /// <summary>The point the element is placed, rotated and scaled about, as fractions of its own rectangle.</summary>
    [Stored]
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } }
    }

    /// <summary>The size minus the size of the anchor rectangle (the plain size when both anchors coincide).</summary>
    [Stored]
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    [Stored]
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return new Vector2(LocalPosition.X, LocalPosition.Y) - _placedReference;
        }
        set
        {
            EnsureLayout();
            var p = value + _placedReference;
            WriteLocal(new Vector3(p, LocalPosition.Z));
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    [NotStored]
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            LocalPosition = LocalPosition with { Z = value.Z };
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    [Stored]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    [Stored]
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition += delta * _pivot;
        }
    }

    /// <summary>The rectangle in the element's own space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>Goes up each time the rectangle's size or place changes; graphics and layouts compare it.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Sets the size along one axis (0 = width, 1 = height), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The four corners in the element's own space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>Sets the anchors to the safe area of a screen (pixels from the bottom left) and clears the offsets,
    /// so the element covers exactly the part free of notches.</summary>
    public void FitToSafeArea(Rect safeArea, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        AnchorMin = new Vector2(safeArea.X / screenWidth, safeArea.Y / screenHeight);
        AnchorMax = new Vector2(safeArea.XMax / screenWidth, safeArea.YMax / screenHeight);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Marks the rectangle and those of all descendants for recomputation.</summary>
    public void MarkLayoutDirty()
    {
        if (_layoutDirty) return;
        _layoutDirty = true;
        LayoutVersion++;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform rt) rt.MarkLayoutDirty();
    }

    /// <summary>The parent's rectangle in the parent's space (empty when the parent is not a UI rectangle).</summary>
    internal Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Brings the cached rectangle and the local position up to date.</summary>
    internal void EnsureLayout()
    {
        if (!_layoutDirty) return;
        var parent = ParentRect();
        var min = parent.Min + parent.Size * _anchorMin;
        var max = parent.Min + parent.Size * _anchorMax;
        var size = max - min + _sizeDelta;
        var reference = min + (max - min) * _pivot;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _layoutDirty = false;
        if (rect != _rect) LayoutVersion++;
        _rect = rect;
        var local = LocalPosition;
        if (_pendingAnchored is { } anchored)
        {
            _pendingAnchored = null;
            WriteLocal(new Vector3(anchored + reference, local.Z));
        }
        else if (_placed && reference != _placedReference)
        {
            var shift = reference - _placedReference;
            WriteLocal(new Vector3(local.X + shift.X, local.Y + shift.Y, local.Z));
        }
        _placedReference = reference;
        _placed = true;
    }

    private void WriteLocal(Vector3 value)
    {
        _writing = true;
        try { LocalPosition = value; }
        finally { _writing = false; }
        LayoutVersion++;
    }

    protected override void OnTransformChanged()
    {
        if (_writing) { _knownLocal = LocalPosition; return; }
        if (!ReferenceEquals(Parent, _knownParent))
        {
            // A new parent: when the local position was kept, the element keeps its anchored position in the new
            // parent; when the world position was kept, the anchored position follows from the new local position.
            bool localKept = LocalPosition == _knownLocal;
            var anchored = new Vector2(_knownLocal.X, _knownLocal.Y) - _placedReference;
            _knownParent = Parent;
            _placed = false;
            _pendingAnchored = localKept ? anchored : null;
            _layoutDirty = false;
            MarkLayoutDirty();
            // Without a pending anchored position this only rebases the anchor reference; nothing moves.
            if (_pendingAnchored is null) EnsureLayout();
        }
        else if (_pendingAnchored is not null && LocalPosition != _knownLocal)
        {
            // A position set after the move to a new parent wins over the anchored position carried across.
            _pendingAnchored = null;
        }
        _knownLocal = LocalPosition;
    }

    protected override void OnParentChanged() => LayoutVersion++;

    protected override void OnChildrenChanged() => LayoutVersion++;
}
