using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The visible UI of one moment in draw order: every active graphic of every canvas with its screen
/// matrix, its clip rectangle from the masks above it and its combined canvas-group alpha. Drawing walks it
/// forwards, UI ray casts backwards.</summary>
internal sealed class UiFrame
{
    /// <summary>One graphic to draw or hit.</summary>
    public struct Item
    {
        public Graphic Graphic;
        public Canvas Canvas;
        public Matrix4x4 ToScreen;
        /// <summary>Intersection of the enclosing masks in screen pixels, or null when none.</summary>
        public Rect? Clip;
        public float Alpha;
        /// <summary>False for a mask's own graphic that is not shown (it still takes ray casts).</summary>
        public bool Visible;
        /// <summary>The modal root this graphic lies under, or null.</summary>
        public ModalRoot? Modal;
    }

    private readonly List<(float Rank, int Order, int Index, Canvas Canvas)> _batches = new();

    public readonly List<Item> Items = new();

    /// <summary>Modal roots in draw order.</summary>
    public readonly List<(ModalRoot Root, int FirstItem)> Modals = new();

    /// <summary>Collects every canvas, or only those that <paramref name="only"/> accepts (tested on each draw batch's
    /// canvas: a root canvas, or a nested one that overrides the sorting; other nested canvases follow their batch).</summary>
    public void Build(Func<Canvas, bool>? only = null)
    {
        Items.Clear();
        Modals.Clear();
        _batches.Clear();
        var canvases = Canvas.AllCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!c.IsRootCanvas && !c.OverrideSorting) continue;
            if (only is not null && !only(c)) continue;
            _batches.Add((Rank(c), c.EffectiveSortingOrder, i, c));
        }
        // Camera canvases by their draw camera's depth, overlay canvases above them all; then the sort order; equal
        // ones keep creation order (and a nested canvas follows its root).
        _batches.Sort(static (a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, _, canvas) in _batches) Walk(canvas.Transform, canvas, canvas, null, 1f, null, true);
    }

    private static float Rank(Canvas batch) => batch.DrawCamera is { } cam ? cam.Depth : float.PositiveInfinity;

    private void Walk(Transform t, Canvas canvas, Canvas batchRoot, Rect? clip, float alpha, ModalRoot? modal, bool isBatchRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || so.IsDestroyed) return;
        if (!isBatchRoot && so.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true }) return;
        var group = so.GetComponent<CanvasGroup>();
        if (group is not null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var m = so.GetComponent<ModalRoot>();
        if (m is { IsActiveAndEnabled: true })
        {
            modal = m;
            Modals.Add((m, Items.Count));
        }
        var graphic = so.GetComponent<Graphic>();
        var mask = so.GetComponent<Mask>();
        bool masking = mask is { IsActiveAndEnabled: true };
        if (graphic is { IsActiveAndEnabled: true } && t is RectTransform)
        {
            Items.Add(new Item
            {
                Graphic = graphic,
                Canvas = canvas,
                ToScreen = canvas.ElementToScreen(t),
                Clip = clip,
                Alpha = alpha,
                Visible = !masking || mask!.ShowMaskGraphic,
                Modal = modal,
            });
        }
        if (masking && t is RectTransform rt)
        {
            var bounds = ScreenBounds(rt, canvas.ElementToScreen(t));
            clip = clip is { } c ? Intersect(c, bounds) : bounds;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvas, batchRoot, clip, alpha, modal, false);
    }

    /// <summary>The screen-aligned bounds of a rectangle under a matrix.</summary>
    public static Rect ScreenBounds(RectTransform rt, Matrix4x4 toScreen)
    {
        var r = rt.Rect;
        var a = Vector2.Transform(r.Min, toScreen);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), toScreen);
        var c = Vector2.Transform(r.Max, toScreen);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
