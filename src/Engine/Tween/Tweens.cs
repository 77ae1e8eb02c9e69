using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tween;

/// <summary>Makes and kills the tweens of the running engine. Every tween starts at once (after its delay) and
/// is advanced every frame; its start value is read when it starts.</summary>
/// <remarks>Tweens made here target the object they change (the transform, the rigid body), so
/// <see cref="Kill"/> with that object stops them. Other tween kinds (of UI values, for example) are built on
/// <see cref="To{T}"/> with their component as target.</remarks>
public static partial class Tweens
{
    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerp2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerp3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector4, Vector4, float, Vector4> s_lerp4 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Core.Color, Core.Color, float, Core.Color> s_lerpColor =
        static (a, b, t) => new Core.Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The curve of tweens that set none. Default value: <see cref="Ease.OutQuad"/>.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private static TweenRunner Runner => TweenRunner.For(GameEngine.Require());

    private static T Run<T>(T tween) where T : TweenBase
    {
        Runner.Add(tween);
        return tween;
    }

    /// <summary>A tween of any value: from <paramref name="getter"/>'s value at the start to <paramref name="end"/>,
    /// written with <paramref name="setter"/>, mixed by <paramref name="lerp"/>.</summary>
    public static TweenBase To<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Run(new ValueTween<T>(getter, setter, end, duration, lerp)).SetTarget(target);

    /// <summary>A tween of a float.</summary>
    public static TweenBase To(object? target, Func<float> getter, Action<float> setter, float end, float duration) => To(target, getter, setter, end, duration, s_lerpFloat);

    /// <summary>A tween of a 2D vector.</summary>
    public static TweenBase To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => To(target, getter, setter, end, duration, s_lerp2);

    /// <summary>A tween of a 3D vector.</summary>
    public static TweenBase To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => To(target, getter, setter, end, duration, s_lerp3);

    /// <summary>A tween of a 4D vector.</summary>
    public static TweenBase To(object? target, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => To(target, getter, setter, end, duration, s_lerp4);

    /// <summary>A tween of a colour (alpha included).</summary>
    public static TweenBase To(object? target, Func<Core.Color> getter, Action<Core.Color> setter, Core.Color end, float duration) => To(target, getter, setter, end, duration, s_lerpColor);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, each value passed to <paramref name="onValue"/>.</summary>
    public static TweenBase Float(float from, float to, float duration, Action<float> onValue) =>
        Run(new ValueTween<float>(static () => 0f, onValue, to, duration, s_lerpFloat, hasFrom: true, from: from));

    /// <summary>Moves to a world position.</summary>
    public static TweenBase Move(Transform t, Vector3 end, float duration) => To(t, () => t.Position, v => t.Position = v, end, duration);

    /// <summary>Moves the world x only.</summary>
    public static TweenBase MoveX(Transform t, float x, float duration) => To(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration);

    /// <summary>Moves the world y only.</summary>
    public static TweenBase MoveY(Transform t, float y, float duration) => To(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration);

    /// <summary>Moves the world z only.</summary>
    public static TweenBase MoveZ(Transform t, float z, float duration) => To(t, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration);

    /// <summary>Moves to a local position.</summary>
    public static TweenBase LocalMove(Transform t, Vector3 end, float duration) => To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    /// <summary>Moves the local x only.</summary>
    public static TweenBase LocalMoveX(Transform t, float x, float duration) => To(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    /// <summary>Moves the local y only.</summary>
    public static TweenBase LocalMoveY(Transform t, float y, float duration) => To(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    /// <summary>Moves the local z only.</summary>
    public static TweenBase LocalMoveZ(Transform t, float z, float duration) => To(t, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration);

    /// <summary>Scales to a local scale.</summary>
    public static TweenBase Scale(Transform t, Vector3 end, float duration) => To(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static TweenBase Scale(Transform t, float end, float duration) => Scale(t, new Vector3(end), duration);

    /// <summary>Turns to world Euler angles in degrees, the full way: the angles are mixed as numbers, so 360
    /// about an axis is a whole turn.</summary>
    public static TweenBase Rotate(Transform t, Vector3 eulerDegrees, float duration) =>
        To(t, () => t.EulerAngles, v => t.Rotation = EulerMath.FromEuler(v), eulerDegrees, duration);

    /// <summary>Turns to local Euler angles in degrees, the full way (see <see cref="Rotate(Transform, Vector3, float)"/>).</summary>
    public static TweenBase LocalRotate(Transform t, Vector3 eulerDegrees, float duration) =>
        To(t, () => t.LocalEulerAngles, v => t.LocalRotation = EulerMath.FromEuler(v), eulerDegrees, duration);

    /// <summary>Moves a rigid body to a world position (for a kinematic body, the way to move it).</summary>
    public static TweenBase Move(RigidBody body, Vector3 end, float duration) => To(body, () => body.Position, v => body.Position = v, end, duration);

    /// <summary>Turns a rigid body to world Euler angles in degrees, the full way.</summary>
    public static TweenBase Rotate(RigidBody body, Vector3 eulerDegrees, float duration) =>
        To(body, () => EulerMath.ToEuler(body.Rotation), v => body.Rotation = EulerMath.FromEuler(v), eulerDegrees, duration);

    /// <summary>A new, empty sequence; it starts running at once (add its items in the same frame).</summary>
    public static TweenSequence Sequence() => Run(new TweenSequence());

    /// <summary>Kills every tween whose target is <paramref name="target"/> (also inside sequences), without
    /// completing them unless <paramref name="complete"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(t => ReferenceEquals(t.Target, target), complete);

    /// <summary>Kills every tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public static int KillById(object id, bool complete = false) => Runner.Kill(t => Equals(t.Id, id), complete);

    /// <summary>Kills every tween.</summary>
    public static int KillAll(bool complete = false) => Runner.Kill(static _ => true, complete);

    /// <summary>True when a running tween has <paramref name="target"/> as target.</summary>
    public static bool IsTweening(object target) => Runner.Any(t => ReferenceEquals(t.Target, target));
}
