/*
 * Checks the geometry that UiDrawList makes from a canvas tree: clipping by masks, draw order, and
 * vertex colour after group alpha and the grey material. Tests place boxes with known corners,
 * build a list, and measure a graphic's triangles with Area and Bounds. The expected sizes follow
 * from the box coordinates, which are relative to the parent's bottom-left corner. Stencil
 * settings are checked beside the clipped geometry.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiDrawListTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Adds up the triangles of all calls for one graphic, taking three successive vertices as a
    /// triangle. The absolute value makes winding irrelevant, and overlapping triangles would count
    /// twice. A graphic that draws nothing gives 0.
    /// </summary>
    private static float Area(UiDrawList list, Graphic g)
    {
        float area = 0;
        foreach (var call in list.Calls)
        {
            if (!ReferenceEquals(call.Graphic, g)) continue;
            for (int i = call.FirstVertex; i + 2 < call.FirstVertex + call.VertexCount; i += 3)
            {
                var a = list.Vertices[i].Position;
                var b = list.Vertices[i + 1].Position;
                var c = list.Vertices[i + 2].Position;
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            }
        }
        return area;
    }

    private static Rect Bounds(UiDrawList list, Graphic g)
    {
        // Both corners start at the opposite extremes so that the first vertex replaces them. A
        // graphic without vertices would leave them there, so call this only for one that is
        // drawn.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var call in list.Calls)
        {
            if (!ReferenceEquals(call.Graphic, g)) continue;
            for (int i = call.FirstVertex; i < call.FirstVertex + call.VertexCount; i++)
            {
                min = Vector2.Min(min, list.Vertices[i].Position);
                max = Vector2.Max(max, list.Vertices[i].Position);
            }
        }
        return Rect.FromMinMax(min, max);
    }

    [Fact]
    public void AMask_ClipsItsChildren_AndAnInvertedImageDrawsOnlyOutside()
    {
        // The mask covers x 100 to 300 and y 100 to 200 on screen.
        var mask = _ui.ImageBox("Viewport", 100, 100, 200, 100);
        mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // On screen this spans 50 to 450 by 150 to 550, so 100 to 300 by 150 to 200 is left inside
        // the mask.
        var inside = _ui.ImageBox("Content", -50, 50, 400, 400, mask.Transform);
        // This spans 0 to 400 by 0 to 300 and encloses the mask, so inverting leaves 120000 -
        // 20000 = 100000.
        var hole = _ui.ImageBox("Shade", -100, -100, 400, 300, mask.Transform);
        hole.InvertMask = true;
        // Lies at 0 to 50 on both axes, wholly outside the mask, so its full area shows that it is
        // not clipped.
        var free = _ui.ImageBox("Free", -100, -100, 50, 50, mask.Transform);
        free.Maskable = false;

        var list = new UiDrawList();
        list.Build();

        Assert.Equal(new Rect(100, 150, 200, 50), Bounds(list, inside));
        Assert.Equal(200 * 50, Area(list, inside), 1);
        Assert.Equal(400 * 300 - 200 * 100, Area(list, hole), 1);
        Assert.Equal(50 * 50, Area(list, free), 1);
        // A hidden mask graphic adds no visible area, although it still clips its children.
        Assert.Equal(0, Area(list, mask));
        Assert.Equal(StencilComparison.Equal, inside.MaterialForRendering.StencilComparison);
        Assert.Equal(StencilComparison.NotEqual, hole.MaterialForRendering.StencilComparison);
        Assert.Equal(1, hole.MaterialForRendering.StencilReference);
    }

    [Fact]
    public void NestedMasks_ClipToTheirIntersection()
    {
        var outer = _ui.ImageBox("Outer", 0, 0, 300, 300);
        outer.SceneObject.AddComponent<Mask>();
        var inner = _ui.ImageBox("Inner", 200, 200, 300, 300, outer.Transform);
        inner.SceneObject.AddComponent<Mask>();
        // Offsets add up: outer spans 0 to 300, inner 200 to 500 and content 0 to 1000, so the
        // shared square is 200 to 300.
        var content = _ui.ImageBox("Content", -200, -200, 1000, 1000, inner.Transform);
        var list = new UiDrawList();
        list.Build();
        var b = Bounds(list, content);
        Assert.Equal(200f, b.X, 3);
        Assert.Equal(200f, b.Y, 3);
        Assert.Equal(300f, b.XMax, 3);
        Assert.Equal(300f, b.YMax, 3);
        // A single mask gives reference 1, as in the test above; the second level adds 2, which
        // makes 3.
        Assert.Equal(3, content.MaterialForRendering.StencilReference);
    }

    [Fact]
    public void CanvasSortOrder_AndGroupAlpha_AndGrey_ShapeTheDraws()
    {
        var top = new SceneObject("Top", typeof(RectTransform));
        top.AddComponent<Canvas>().SortingOrder = 10;
        Canvas.ForceUpdateCanvases();
        var onTop = top.AddComponent<Image>();
        var below = _ui.ImageBox("Below", 0, 0, 10, 10);
        below.Color = new Color(1, 0, 0, 1);
        below.Material = UIMaterial.Grey;
        // The group sits on the test canvas, so it fades Below. Top is a separate root with its
        // own canvas.
        _ui.Root.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var list = new UiDrawList();
        list.Build();
        var order = list.Calls.Select(c => c.Graphic).ToList();
        // Later calls paint over earlier ones, so the canvas with sorting order 10 must come
        // after.
        Assert.True(order.IndexOf(below) < order.IndexOf(onTop));
        var v = list.Vertices[list.Calls[order.IndexOf(below)].FirstVertex];
        // Grey keeps the brightness of the colour, and pure red weighs 0.299 in that sum. Red and
        // blue are then equal, and alpha is 1 times the group's 0.5.
        Assert.Equal(0.299f, v.Color.R, 3);
        Assert.Equal(v.Color.R, v.Color.B, 5);
        Assert.Equal(0.5f, v.Color.A, 5);
    }
}
