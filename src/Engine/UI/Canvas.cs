using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The root of a UI tree: it sizes its rectangle to the screen (through the canvas scaler on its object)
/// and is drawn in its sort order over the 3D scene, either on top of everything or in front of a UI camera.</summary>
/// <remarks>A canvas below another canvas only changes the sort order of its subtree when
/// <see cref="OverrideSorting"/> is set; such a canvas with a <see cref="WorldCamera"/> of its own is drawn after that
/// camera instead of its root's (so that 3D content of cameras between the two shows under it). In camera mode one world unit holds
/// (camera view height / canvas height) canvas units: an orthographic UI camera of size 6.83 over a 1366-unit-high
/// canvas gives one world unit per 100 canvas units.</remarks>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = new();
    private float _scaleFactor = 1f;

    /// <summary>Where the canvas is drawn. Default value: on top (overlay).</summary>
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The UI camera in camera mode (the main camera when null).</summary>
    public Camera? WorldCamera;

    /// <summary>Distance of the canvas plane in front of the camera in camera mode. Default value: 100.</summary>
    public float PlaneDistance = 100f;

    /// <summary>Draw order among canvases: higher draws later (on top).</summary>
    public int SortingOrder;

    /// <summary>For a canvas inside another: draw this subtree with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    /// <summary>Screen pixels per canvas unit (set by the scaler on a root canvas).</summary>
    [NotStored]
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set => _scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The topmost canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } above) c = above;
            return c;
        }
    }

    /// <summary>The sort order this canvas draws with (its own when root or overriding, else its root's).</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : RootCanvas.SortingOrder;

    /// <summary>The screen pixels the canvas covers, from the bottom left.</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>Enabled canvases in creation order.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => s_enabled;

    /// <summary>The camera this canvas is drawn for, or null in overlay mode.</summary>
    public Camera? RenderCamera => RenderMode == RenderMode.ScreenSpaceCamera ? WorldCamera ?? Camera.Main : null;

    /// <summary>The camera after which this canvas's own draw batch is drawn: a root canvas's render camera, or for
    /// a canvas inside another that overrides the sorting, its own <see cref="WorldCamera"/> when set (the root's
    /// otherwise). Null for an overlay canvas.</summary>
    public Camera? DrawCamera => IsRootCanvas ? RenderCamera
        : OverrideSorting && WorldCamera is { } own ? own : RootCanvas.RenderCamera;

    /// <summary>A point of the root canvas's own space (canvas units, origin at its centre) in screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        var r = RootCanvas.PixelRect;
        return r.Center + p * ScaleFactor;
    }

    /// <summary>A screen point in the root canvas's own space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var r = RootCanvas.PixelRect;
        return (screen - r.Center) / ScaleFactor;
    }

    /// <summary>The matrix from <paramref name="element"/>'s space to screen pixels (x right, y up).</summary>
    public Matrix4x4 ElementToScreen(Transform element)
    {
        var root = RootCanvas;
        var toRoot = element.LocalToWorld * root.Transform.WorldToLocal;
        var r = root.PixelRect;
        return toRoot * Matrix4x4.CreateScale(root.ScaleFactor, root.ScaleFactor, 1) * Matrix4x4.CreateTranslation(r.Center.X, r.Center.Y, 0);
    }

    /// <summary>Brings every canvas up to date now: sizes and places the root canvases for the current screen and
    /// runs the layout groups and size fitters.</summary>
    public static void ForceUpdateCanvases()
    {
        var engine = GameEngine.Current;
        if (engine is null) return;
        for (int i = 0; i < s_enabled.Count; i++)
            if (s_enabled[i].IsRootCanvas) s_enabled[i].UpdateRoot(engine);
        LayoutRebuilder.RebuildAll();
    }

    /// <summary>Sizes a root canvas to its screen area and places its transform (pixels in overlay mode, in front
    /// of the camera in camera mode).</summary>
    internal void UpdateRoot(GameEngine engine)
    {
        var cam = RenderCamera;
        var pixels = cam is not null ? cam.PixelRect : new Rect(0, 0, engine.Backend.ScreenWidth, engine.Backend.ScreenHeight);
        PixelRect = pixels;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScale(pixels.Width, pixels.Height) : _scaleFactor;
        _scaleFactor = scale > 0 ? scale : 1f;
        if (Transform is not RectTransform rt) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(pixels.Width, pixels.Height) / _scaleFactor;
        if (cam is null)
        {
            Place(rt, new Vector3(pixels.Center, 0), Quaternion.Identity, _scaleFactor);
            return;
        }
        var t = cam.Transform;
        float viewHeight = cam.Orthographic ? cam.OrthographicSize * 2 : 2 * PlaneDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float worldPerUnit = viewHeight / MathF.Max(1e-6f, rt.SizeDelta.Y);
        Place(rt, t.Position + t.Forward * PlaneDistance, t.Rotation, worldPerUnit);
    }

    private static void Place(RectTransform rt, Vector3 position, Quaternion rotation, float scale)
    {
        // The canvas may hang below a plain object ("UIRoot"): place it in world space either way.
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-8f) rt.Position = position;
        if (rt.Parent is null ? rt.LocalRotation != rotation : Quaternion.Dot(rt.Rotation, rotation) < 0.999999f) rt.Rotation = rotation;
        var ps = rt.Parent?.LossyScale ?? Vector3.One;
        var s = new Vector3(scale / NonZero(ps.X), scale / NonZero(ps.Y), scale / NonZero(ps.Z));
        if (Vector3.DistanceSquared(rt.LocalScale, s) > 1e-12f) rt.LocalScale = s;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    protected internal override void OnEnabled()
    {
        s_enabled.Add(this);
        UiSystems.EnsureInstalled(GameEngine.Require());
        if (IsRootCanvas) UpdateRoot(GameEngine.Require());
    }

    protected internal override void OnDisabled() => s_enabled.Remove(this);
}
