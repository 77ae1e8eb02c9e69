using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A camera: perspective or orthographic, with a culling mask of layers, a clear setting and a draw
/// order (<see cref="Depth"/>: lower draws first).</summary>
/// <remarks>World space is left-handed: +X right, +Y up, +Z forward; a camera looks along its +Z. Screen points
/// are pixels from the bottom left. <see cref="ProjectionMatrix"/> follows System.Numerics (row vectors,
/// clip depth 0 to 1).</remarks>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_enabled = new();

    /// <summary>Orthographic (true) or perspective (false). Default value: false.</summary>
    public bool Orthographic;

    /// <summary>Half the view height in world units, orthographic only. Default value: 5.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, perspective only. Default value: 60.</summary>
    public float FieldOfView = 60f;

    /// <summary>Near clip distance. Default value: 0.3.</summary>
    public float NearClip = 0.3f;

    /// <summary>Far clip distance. Default value: 1000.</summary>
    public float FarClip = 1000f;

    /// <summary>Bit mask of the layers drawn (bit n = layer n). Default value: all layers.</summary>
    public int CullingMask = -1;

    /// <summary>Draw order among cameras: lower first.</summary>
    public float Depth;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>The clear colour.</summary>
    public Core.Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the screen drawn to, in fractions of the screen (0..1). Default value: the whole screen.</summary>
    public Rect Viewport = new(0, 0, 1, 1);

    /// <summary>Enabled cameras sorted by <see cref="Depth"/> (then creation order).</summary>
    public static IReadOnlyList<Camera> AllCameras => s_enabled;

    /// <summary>The camera named "Main Camera", else the first enabled camera, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_enabled) if (c.SceneObject.Name == "Main Camera") return c;
            return s_enabled.Count > 0 ? s_enabled[0] : null;
        }
    }

    protected internal override void OnEnabled()
    {
        RendererRegistry.For(GameEngine.Require());
        s_enabled.Add(this);
        s_enabled.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.CreationOrder.CompareTo(b.CreationOrder));
    }

    protected internal override void OnDisabled() => s_enabled.Remove(this);

    /// <summary>True when the camera draws objects of <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Viewport rectangle in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var b = GameEngine.Require().Backend;
            return new Rect(Viewport.X * b.ScreenWidth, Viewport.Y * b.ScreenHeight, Viewport.Width * b.ScreenWidth, Viewport.Height * b.ScreenHeight);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World to view space (view space looks down -Z, as System.Numerics projections expect).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Width * 2f - 1f;
        float ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        Matrix4x4.Invert(ViewProjection, out var inv);
        var near = Unproject(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>A world position as a screen point: X, Y in pixels from the bottom left, Z the distance in front
    /// of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        var r = PixelRect;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(r.Center, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (ny + 1f) * 0.5f * r.Height, depth);
    }

    /// <summary>A screen point (Z = distance in front of the camera) back to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(cos <= 1e-6f ? screen.Z : screen.Z / cos);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var v = Vector4.Transform(ndc, inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
