using System.Numerics;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>Vector helpers; "horizontal" means the x and z components.</summary>
public static class Vector3MathUtils
{
    /// <summary>The tolerance callers pass to <see cref="IsZero"/>.</summary>
    public const float EPSILON = 0.00001f;

    /// <summary>True when the length of <paramref name="v"/> is below <see cref="EPSILON"/>.</summary>
    public static bool IsZero(Vector3 v, float e) => v.Length() < EPSILON;

    public static Vector3 Vector3ZeroY(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The normalised horizontal direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3 GetDirection2D(Vector3 to, Vector3 from)
    {
        var d = Vector3ZeroY(to - from);
        return d.Length() > EPSILON ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>The horizontal distance.</summary>
    public static float GetDistance2D(Vector3 to, Vector3 from) => Vector3ZeroY(to - from).Length();

    /// <summary>Euler angles (degrees) of the rotation looking from <paramref name="startPos"/> to <paramref name="targetPos"/>.</summary>
    public static Vector3 GetEulerAngles(Vector3 startPos, Vector3 targetPos)
    {
        var d = targetPos - startPos;
        if (d.Length() < EPSILON) return Vector3.Zero;
        return EulerMath.ToEuler(EulerMath.LookRotation(Vector3.Normalize(d), Vector3.UnitY));
    }

    /// <summary>Whether <paramref name="pos"/> lies horizontally in the rectangle reaching <paramref name="radius"/>
    /// forward from <paramref name="startPos"/> and half of it to each side; edges count as inside.</summary>
    public static bool IsInRect(Vector3 startPos, Quaternion rotation, Vector3 pos, float radius)
    {
        var l = startPos + Vector3.Transform(-Vector3.UnitX, rotation) * radius * 0.5f;
        var r = startPos + Vector3.Transform(Vector3.UnitX, rotation) * radius * 0.5f;
        var f = Vector3.Transform(Vector3.UnitZ, rotation) * radius;
        return CalPoint(pos, l + f, r + f, r, l);
    }

    private static bool CalPoint(Vector3 pos, Vector3 p, Vector3 q, Vector3 s, Vector3 t) =>
        Multiply(pos.X, pos.Z, p.X, p.Z, q.X, q.Z) * Multiply(pos.X, pos.Z, t.X, t.Z, s.X, s.Z) <= 0
        && Multiply(pos.X, pos.Z, s.X, s.Z, q.X, q.Z) * Multiply(pos.X, pos.Z, t.X, t.Z, p.X, p.Z) <= 0;

    private static float Multiply(float p1x, float p1y, float p2x, float p2y, float p0x, float p0y) =>
        (p1x - p0x) * (p2y - p0y) - (p2x - p0x) * (p1y - p0y);
}
