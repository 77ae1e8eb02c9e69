/*
 * Supplies stateless arithmetic, bitwise, shift and comparison operations as static interface
 * members, so generic code selects one by type argument and needs no instance. A struct implements
 * just the interfaces for the operand types it supports, and a constraint on that interface
 * rejects the others at compile time. The integer results match what LeafBody.Apply computes for
 * frameless bodies; keep the two in step, or a method's result could depend on how it was run.
 */
namespace Interpreter.Runtime;

// The operators the fast loop's instructions are written over: each instruction's body is one generic
// helper, and the JIT compiles a copy of it per operator struct, so the operator costs no call.

internal interface IIntOperator
{
    static abstract int Apply(int x, int y);
}

internal interface ILongOperator
{
    static abstract long Apply(long x, long y);
}

internal interface IFloatOperator
{
    static abstract double Apply(double x, double y);

    /// <summary>
    /// Separate from the double overload so results round to 32 bits: 16777216 + 1 stays 16777216
    /// here but gives 16777217 in double.
    /// </summary>
    static abstract float Apply(float x, float y);
}

internal interface IIntTest
{
    static abstract bool Test(int x, int y);
}

internal readonly struct AddOp : IIntOperator, ILongOperator, IFloatOperator
{
    /// <summary>
    /// Wraps even in a build with overflow checks on: int.MaxValue + 1 gives int.MinValue.
    /// </summary>
    public static int Apply(int x, int y) => unchecked(x + y);
    public static long Apply(long x, long y) => unchecked(x + y);
    public static double Apply(double x, double y) => x + y;
    public static float Apply(float x, float y) => x + y;
}

internal readonly struct SubOp : IIntOperator, ILongOperator, IFloatOperator
{
    public static int Apply(int x, int y) => unchecked(x - y);
    public static long Apply(long x, long y) => unchecked(x - y);
    public static double Apply(double x, double y) => x - y;
    public static float Apply(float x, float y) => x - y;
}

internal readonly struct MulOp : IIntOperator, ILongOperator, IFloatOperator
{
    public static int Apply(int x, int y) => unchecked(x * y);
    public static long Apply(long x, long y) => unchecked(x * y);
    public static double Apply(double x, double y) => x * y;
    public static float Apply(float x, float y) => x * y;
}

/// <summary>
/// Floating-point division does not throw: 1 / 0 gives infinity and 0 / 0 gives NaN.
/// </summary>
internal readonly struct DivOp : IFloatOperator
{
    public static double Apply(double x, double y) => x / y;
    public static float Apply(float x, float y) => x / y;
}

internal readonly struct AndOp : IIntOperator, ILongOperator
{
    public static int Apply(int x, int y) => x & y;
    public static long Apply(long x, long y) => x & y;
}

internal readonly struct OrOp : IIntOperator, ILongOperator
{
    public static int Apply(int x, int y) => x | y;
    public static long Apply(long x, long y) => x | y;
}

internal readonly struct XorOp : IIntOperator, ILongOperator
{
    public static int Apply(int x, int y) => x ^ y;
    public static long Apply(long x, long y) => x ^ y;
}

internal readonly struct ShlOp : IIntOperator
{
    /// <summary>
    /// C# uses only the low five bits of the count, so 1 &lt;&lt; 33 gives 2.
    /// </summary>
    public static int Apply(int x, int y) => x << y;
}

internal readonly struct ShrOp : IIntOperator
{
    /// <summary>
    /// Copies the sign bit in from the left, so -8 &gt;&gt; 1 gives -4.
    /// </summary>
    public static int Apply(int x, int y) => x >> y;
}

internal readonly struct EqTest : IIntTest
{
    public static bool Test(int x, int y) => x == y;
}

internal readonly struct NeTest : IIntTest
{
    public static bool Test(int x, int y) => x != y;
}

internal readonly struct GeTest : IIntTest
{
    public static bool Test(int x, int y) => x >= y;
}

internal readonly struct GtTest : IIntTest
{
    public static bool Test(int x, int y) => x > y;
}

internal readonly struct LeTest : IIntTest
{
    public static bool Test(int x, int y) => x <= y;
}

internal readonly struct LtTest : IIntTest
{
    public static bool Test(int x, int y) => x < y;
}

/// <summary>
/// The casts compare the same bits as unsigned: -1 becomes 4294967295, so -1 against 1 passes here
/// and fails in GeTest.
/// </summary>
internal readonly struct GeUnTest : IIntTest
{
    public static bool Test(int x, int y) => (uint)x >= (uint)y;
}

internal readonly struct GtUnTest : IIntTest
{
    public static bool Test(int x, int y) => (uint)x > (uint)y;
}

internal readonly struct LeUnTest : IIntTest
{
    public static bool Test(int x, int y) => (uint)x <= (uint)y;
}

internal readonly struct LtUnTest : IIntTest
{
    /// <summary>
    /// With a non-negative y this also rejects negative x: -1 against 10 is false.
    /// </summary>
    public static bool Test(int x, int y) => (uint)x < (uint)y;
}
