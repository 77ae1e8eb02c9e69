/*
 * Lets interpreted code work on rotations directly on the evaluation stack. The two copy methods
 * are halves of one layout and must stay in step. RegisterRedirections pairs reflected members of
 * Quaternion, Vector3 and EulerMath with handlers that read their operands from the stack, run the
 * native operation and leave its result there.
 */
using System.Numerics;
using Engine.Core;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Runtime;
using static GameInit.Framework.BinderHandlers;

namespace GameInit.Framework;

/// <summary>Holds rotations as four float slots in the order w, x, y, z and computes their common operations without boxing.</summary>
public sealed class QuaternionBinder : ValueBinder<Quaternion>
{
    public override int ComponentCount => 4;

    public override void CopyValueToStack(ref Quaternion value, Span<Slot> components)
    {
        // W goes first here, so (x, y, z, w) = (0, 0, 0, 1) fills the slots with 1, 0, 0, 0;
        // AssignFromStack must undo exactly this order.
        components[0] = Slot.FromFloat32(value.W);
        components[1] = Slot.FromFloat32(value.X);
        components[2] = Slot.FromFloat32(value.Y);
        components[3] = Slot.FromFloat32(value.Z);
    }

    public override void AssignFromStack(ref Quaternion value, ReadOnlySpan<Slot> components)
    {
        value.W = (float)components[0].D;
        value.X = (float)components[1].D;
        value.Y = (float)components[2].D;
        value.Z = (float)components[3].D;
    }

    public override void RegisterRedirections(InterpreterDomain domain)
    {
        Type t = typeof(Quaternion), f = typeof(float), v3 = typeof(Vector3);
        var q = Reader(this);
        var self = Self(this);
        // The constructor takes x, y, z, w, so a[3] is W although W lives in slot 0.
        Add(domain, t.GetConstructor([f, f, f, f]), Constructor(this, 4, a => new Quaternion(a[0], a[1], a[2], a[3])));
        // Operand order matters: a * b and b * a are different rotations in general.
        Add(domain, Method(t, "op_Multiply", t, t), Binary(q, q, (a, b) => a * b, self));
        Add(domain, Method(v3, nameof(Vector3.Transform), v3, t), Binary(ReadVector3, q, Vector3.Transform, Other<Vector3, Vector3Binder>()));
        Add(domain, Method(t, "op_Equality", t, t), Binary(q, q, (a, b) => a == b, Bool));
        Add(domain, Method(t, "op_Inequality", t, t), Binary(q, q, (a, b) => a != b, Bool));
        Add(domain, Method(t, nameof(Quaternion.Dot), t, t), Binary(q, q, Quaternion.Dot, Float));
        // The vector is the only argument, at top - 1; it is read before its slot is released, and
        // the result is pushed at that same index.
        Add(domain, Method(typeof(EulerMath), nameof(EulerMath.FromEuler), v3), (s, top, _, _) =>
        {
            Quaternion r = EulerMath.FromEuler(ReadVector3(s, top - 1));
            s.Release(top - 1);
            return Push(s, top - 1, r);
        });
        Add(domain, Method(typeof(EulerMath), nameof(EulerMath.ToEuler), t), Unary(this, EulerMath.ToEuler, Other<Vector3, Vector3Binder>()));
        Add(domain, Getter(t, nameof(Quaternion.Identity)), Nullary(() => Quaternion.Identity, self));
    }

    /// <summary>
    /// Anything but a Vector3 at the index, null included, raises InvalidCastException.
    /// </summary>
    private static Vector3 ReadVector3(EvalStack s, int i) => s.ReadObject(i) is Vector3 v ? v : throw new InvalidCastException("not a 3D vector");
}
