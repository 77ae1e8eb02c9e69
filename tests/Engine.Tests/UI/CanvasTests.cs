/*
 * Checks how canvases are scaled, placed and ordered. Layout is forced with
 * Canvas.ForceUpdateCanvases or happens as positions and hits are queried, so no frame is run
 * here. Drawing order is observed through EventSystem.RaycastAll, whose results are expected from
 * the topmost element down.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ACameraCanvas_OfOrthographicSize683_HasOneWorldUnitPer100CanvasUnits()
    {
        _t.Backend.ScreenWidth = 768;
        _t.Backend.ScreenHeight = 1366;
        var uiRoot = new SceneObject("UIRoot");
        var camObj = new SceneObject("UICamera");
        camObj.Transform.SetParent(uiRoot.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the view height, so the camera sees 13.66 world units.
        // Spread over 1366 canvas units, that is the 0.01 scale checked below.
        cam.OrthographicSize = 6.83f;
        var canvasObj = new SceneObject("UICanvas", typeof(RectTransform));
        canvasObj.Transform.SetParent(uiRoot.Transform, false);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10;
        canvasObj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(0.01f, canvasObj.Transform.LossyScale.X, 5);
        // The camera stands at the origin, so the plane distance of 10 becomes the canvas's Z.
        Assert.Equal(new Vector3(0, 0, 10), canvasObj.Transform.Position);

        // An element 200 units right of the centre sits 2 world units right, and projects to the screen where
        // the canvas draws it.
        var item = new SceneObject("Item", typeof(RectTransform));
        item.Transform.SetParent(canvasObj.Transform, false);
        var rt = (RectTransform)item.Transform;
        rt.AnchoredPosition = new Vector2(200, 0);
        item.AddComponent<Image>();
        Assert.Equal(2f, rt.Position.X, 4);
        var screen = cam.WorldToScreenPoint(rt.Position);
        // The screen centre is (384, 683), and at this resolution one canvas unit covers one
        // pixel, so the offset of 200 carries over unchanged.
        Assert.Equal(384 + 200, screen.X, 2);
        Assert.Equal(683, screen.Y, 2);
        Assert.True(EventSystem.Current.IsPointerOverUI(new Vector2(584, 683)));
        // The centre lies 200 pixels left of the item's middle and outside it; the bare canvas has
        // no graphic there to be hit.
        Assert.False(EventSystem.Current.IsPointerOverUI(new Vector2(384, 683)));
    }

    [Fact]
    public void ANestedCanvas_KeepsItsOwnRectangle_AndOverridesTheSortOrder()
    {
        var root = new SceneObject("Root", typeof(RectTransform));
        root.AddComponent<Canvas>().SortingOrder = 1;
        var nestedObj = new SceneObject("Popup", typeof(RectTransform));
        nestedObj.Transform.SetParent(root.Transform, false);
        var rt = (RectTransform)nestedObj.Transform;
        // Set before the Canvas is added, so the check below shows that becoming a nested canvas
        // does not resize the rectangle to the screen.
        rt.SizeDelta = new Vector2(300, 200);
        var nested = nestedObj.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(300, 200), rt.Rect.Size);
        // Until OverrideSorting is on, the nested canvas reports its root's order, 1; afterwards
        // its own 7 counts.
        Assert.Equal(1, nested.EffectiveSortingOrder);
        nested.OverrideSorting = true;
        nested.SortingOrder = 7;
        Assert.Equal(7, nested.EffectiveSortingOrder);
        Assert.Same(root.GetComponent<Canvas>(), nested.RootCanvas);
    }

    [Fact]
    public void OverlayCanvases_LieAboveCameraCanvases_WhichFollowTheirCamerasDepth_AsDoNestedCanvasesWithACameraOfTheirOwn()
    {
        // Stretches an image over its whole canvas (anchors at 0 and 1, no extra size), so that
        // one probe point hits the image of each canvas.
        Image Full(string name, Canvas canvas)
        {
            var so = new SceneObject(name, typeof(RectTransform));
            so.Transform.SetParent(canvas.Transform, false);
            var rt = (RectTransform)so.Transform;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            return so.AddComponent<Image>();
        }
        Canvas MakeCanvas(string name, Camera? cam, int order)
        {
            var so = new SceneObject(name, typeof(RectTransform));
            var c = so.AddComponent<Canvas>();
            c.SortingOrder = order;
            // Without a camera the canvas keeps its default render mode, which this test relies on
            // being the overlay.
            if (cam is not null) { c.RenderMode = RenderMode.ScreenSpaceCamera; c.WorldCamera = cam; }
            return c;
        }
        Camera MakeCamera(string name, float depth)
        {
            var cam = new SceneObject(name).AddComponent<Camera>();
            cam.Orthographic = true;
            cam.Depth = depth;
            return cam;
        }
        var high = MakeCamera("High", 5);
        var low = MakeCamera("Low", 1);
        // The sorting orders run against the expected result: 100 on the low camera, 0 on the high
        // one and -5 on the overlay. Sorting by order alone would put "OnLow" first, so render
        // mode and camera depth have to be compared before it.
        Full("OnHigh", MakeCanvas("HighCanvas", high, 0));
        Full("OnLow", MakeCanvas("LowCanvas", low, 100));
        Full("Overlay", MakeCanvas("OverlayCanvas", null, -5));

        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new Vector2(10, 10), hits);
        Assert.Equal(new[] { "Overlay", "OnHigh", "OnLow" }, hits.Select(h => h.Target.Name));

        // A canvas inside the low one that overrides the sorting with a camera of its own is drawn after that
        // camera: above the high canvas (and whatever 3D content cameras between them draw); without the
        // override, or without a camera, it stays with its root's camera.
        var top = MakeCamera("Top", 9);
        // The third hit is "OnLow", whose parent is the low canvas, as Full attached it there.
        var lowCanvas = hits[2].Target.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        var nested = new SceneObject("Dialogs", typeof(RectTransform));
        nested.Transform.SetParent(lowCanvas.Transform, false);
        var nestedRt = (RectTransform)nested.Transform;
        (nestedRt.AnchorMin, nestedRt.AnchorMax, nestedRt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var dialogs = nested.AddComponent<Canvas>();
        dialogs.WorldCamera = top;
        Full("OnDialogs", dialogs);
        // A camera of its own is not enough: without OverrideSorting the nested canvas is still
        // drawn by the root's camera.
        Assert.Same(low, dialogs.DrawCamera);
        dialogs.OverrideSorting = true;
        Assert.Same(top, dialogs.DrawCamera);
        // The list is reused, so RaycastAll has to replace the old hits; otherwise the three
        // earlier names would precede these four.
        EventSystem.Current.RaycastAll(new Vector2(10, 10), hits);
        Assert.Equal(new[] { "Overlay", "OnDialogs", "OnHigh", "OnLow" }, hits.Select(h => h.Target.Name));
        // The override stays on, but with no camera to go with it the canvas falls back to its
        // root's camera.
        dialogs.WorldCamera = null;
        Assert.Same(low, dialogs.DrawCamera);
        EventSystem.Current.RaycastAll(new Vector2(10, 10), hits);
        // Back in the low camera's batches, where its sort order 0 lies under the low canvas's 100.
        Assert.Equal(new[] { "Overlay", "OnHigh", "OnLow", "OnDialogs" }, hits.Select(h => h.Target.Name));
    }
}
