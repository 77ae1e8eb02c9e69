/*
 * Lets interpreted code do 3D vector arithmetic on stack slots. The copy methods fix the slot
 * layout, and RegisterRedirections ties Vector3 constructors, operators, methods and getters to
 * handlers that use it. QuaternionBinder also names this binder as the one for its vector results,
 * so a change of layout here reaches rotations too.
 */
using System.Numerics;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Runtime;
using static GameInit.Framework.BinderHandlers;

namespace GameInit.Framework;

/// <summary>Holds 3D float vectors as three float slots (x, y, z) and computes their common operations without boxing.</summary>
public sealed class Vector3Binder : ValueBinder<Vector3>
{
    /// <summary>
    /// Must equal the number of slots that the two copy methods below use.
    /// </summary>
    public override int ComponentCount => 3;

    public override void CopyValueToStack(ref Vector3 value, Span<Slot> components)
    {
        components[0] = Slot.FromFloat32(value.X);
        components[1] = Slot.FromFloat32(value.Y);
        components[2] = Slot.FromFloat32(value.Z);
    }

    /// <summary>
    /// Reads the slots in the order CopyValueToStack wrote them and overwrites all three fields, so
    /// nothing of the old value remains.
    /// </summary>
    public override void AssignFromStack(ref Vector3 value, ReadOnlySpan<Slot> components)
    {
        value.X = (float)components[0].D;
        value.Y = (float)components[1].D;
        value.Z = (float)components[2].D;
    }

    public override void RegisterRedirections(InterpreterDomain domain)
    {
        Type t = typeof(Vector3), f = typeof(float);
        var v = Reader(this);
        var self = Self(this);
        // The 3 is the number of float arguments and must match both the constructor's signature
        // and the highest index used, a[2].
        Add(domain, t.GetConstructor([f, f, f]), Constructor(this, 3, a => new Vector3(a[0], a[1], a[2])));
        Add(domain, Method(t, "op_Addition", t, t), Binary(v, v, (a, b) => a + b, self));
        Add(domain, Method(t, "op_Subtraction", t, t), Binary(v, v, (a, b) => a - b, self));
        Add(domain, Method(t, "op_Multiply", t, f), Binary(v, FloatReader, (a, b) => a * b, self));
        Add(domain, Method(t, "op_Multiply", f, t), Binary(FloatReader, v, (a, b) => a * b, self));
        Add(domain, Method(t, "op_Division", t, f), Binary(v, FloatReader, (a, b) => a / b, self));
        Add(domain, Method(t, "op_UnaryNegation", t), Unary(this, a => -a, self));
        // Equality compares component by component without a tolerance, so a vector holding NaN is
        // unequal even to itself.
        Add(domain, Method(t, "op_Equality", t, t), Binary(v, v, (a, b) => a == b, Bool));
        Add(domain, Method(t, "op_Inequality", t, t), Binary(v, v, (a, b) => a != b, Bool));
        Add(domain, Method(t, nameof(Vector3.Dot), t, t), Binary(v, v, Vector3.Dot, Float));
        // Cross gives a vector, hence self where Dot has Float. Operand order sets the sign: (1,
        // 0, 0) with (0, 1, 0) gives (0, 0, 1), and swapped gives (0, 0, -1).
        Add(domain, Method(t, nameof(Vector3.Cross), t, t), Binary(v, v, Vector3.Cross, self));
        Add(domain, Method(t, nameof(Vector3.Distance), t, t), Binary(v, v, Vector3.Distance, Float));
        Add(domain, Method(t, nameof(Vector3.Length)), Unary(this, a => a.Length(), Float));
        Add(domain, Method(t, nameof(Vector3.LengthSquared)), Unary(this, a => a.LengthSquared(), Float));
        // A zero vector has length 0, so normalizing it gives NaN components and not zero.
        Add(domain, Method(t, nameof(Vector3.Normalize), t), Unary(this, Vector3.Normalize, self));
        // Static getters have no operands; the handler only produces the value and writes it
        // through self.
        Add(domain, Getter(t, nameof(Vector3.One)), Nullary(() => Vector3.One, self));
        Add(domain, Getter(t, nameof(Vector3.Zero)), Nullary(() => Vector3.Zero, self));
    }
}
