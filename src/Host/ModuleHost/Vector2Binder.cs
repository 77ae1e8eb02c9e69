/*
 * Lets interpreted code do 2D vector arithmetic on stack slots. CopyValueToStack and
 * AssignFromStack define the layout and must mirror each other. RegisterRedirections looks up
 * Vector2 members by name and parameter types and ties each to a handler, built from operand
 * readers, a native operation and a writer for the result.
 */
using System.Numerics;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Runtime;
using static GameInit.Framework.BinderHandlers;

namespace GameInit.Framework;

/// <summary>Holds 2D float vectors as two float slots (x, y) and computes their common operations without boxing.</summary>
public sealed class Vector2Binder : ValueBinder<Vector2>
{
    /// <summary>
    /// Must equal the number of slots that the two copy methods below use.
    /// </summary>
    public override int ComponentCount => 2;

    public override void CopyValueToStack(ref Vector2 value, Span<Slot> components)
    {
        components[0] = Slot.FromFloat32(value.X);
        components[1] = Slot.FromFloat32(value.Y);
    }

    public override void AssignFromStack(ref Vector2 value, ReadOnlySpan<Slot> components)
    {
        value.X = (float)components[0].D;
        value.Y = (float)components[1].D;
    }

    public override void RegisterRedirections(InterpreterDomain domain)
    {
        Type t = typeof(Vector2), f = typeof(float);
        // v reads a vector operand; self writes a vector result. Operations that yield a number or
        // a truth value take Float or Bool instead.
        var v = Reader(this);
        var self = Self(this);
        Add(domain, t.GetConstructor([f, f]), Constructor(this, 2, a => new Vector2(a[0], a[1])));
        Add(domain, Method(t, "op_Addition", t, t), Binary(v, v, (a, b) => a + b, self));
        Add(domain, Method(t, "op_Subtraction", t, t), Binary(v, v, (a, b) => a - b, self));
        // Multiplication has an overload for each operand order, so each gets its own entry, with
        // the readers in the order of the parameters.
        Add(domain, Method(t, "op_Multiply", t, f), Binary(v, FloatReader, (a, b) => a * b, self));
        Add(domain, Method(t, "op_Multiply", f, t), Binary(FloatReader, v, (a, b) => a * b, self));
        // Float division does not raise: dividing by 0 gives infinities or NaN.
        Add(domain, Method(t, "op_Division", t, f), Binary(v, FloatReader, (a, b) => a / b, self));
        Add(domain, Method(t, "op_UnaryNegation", t), Unary(this, a => -a, self));
        Add(domain, Method(t, "op_Equality", t, t), Binary(v, v, (a, b) => a == b, Bool));
        Add(domain, Method(t, "op_Inequality", t, t), Binary(v, v, (a, b) => a != b, Bool));
        Add(domain, Method(t, nameof(Vector2.Dot), t, t), Binary(v, v, Vector2.Dot, Float));
        Add(domain, Method(t, nameof(Vector2.Distance), t, t), Binary(v, v, Vector2.Distance, Float));
        // Length and LengthSquared are instance methods, so no parameter types are listed and the
        // receiver is the one operand; (3, 4) gives 5 and 25.
        Add(domain, Method(t, nameof(Vector2.Length)), Unary(this, a => a.Length(), Float));
        Add(domain, Method(t, nameof(Vector2.LengthSquared)), Unary(this, a => a.LengthSquared(), Float));
        // The static Normalize returns a new vector: (3, 4) becomes (0.6, 0.8), and a zero vector
        // becomes NaN in both components.
        Add(domain, Method(t, nameof(Vector2.Normalize), t), Unary(this, Vector2.Normalize, self));
        Add(domain, Getter(t, nameof(Vector2.One)), Nullary(() => Vector2.One, self));
        Add(domain, Getter(t, nameof(Vector2.Zero)), Nullary(() => Vector2.Zero, self));
    }
}
