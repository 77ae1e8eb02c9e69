using System.Runtime.CompilerServices;

namespace Interpreter.Runtime;

/// <summary>Arithmetic, comparison and conversion over evaluation-stack slots, by the stack types of the operands.</summary>
internal static class Numeric
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFloat(in Slot s) => s.Kind is SlotKind.Float32 or SlotKind.Float64;

    /// <summary>
    /// Picks one of four arithmetic paths: single, double, 32-bit or 64-bit. An opcode that has no
    /// meaning on the chosen path throws InvalidProgramException.
    /// </summary>
    public static Slot Binary(Op op, in Slot a, in Slot b)
    {
        if (IsFloat(a) || IsFloat(b))
        {
            if (a.Kind == SlotKind.Float32 && b.Kind == SlotKind.Float32)
            {
                // D is a double even for Float32, so both operands are narrowed first to make the
                // operation round at single precision. If either operand is not Float32, the code
                // below works in double and yields Float64.
                float x = (float)a.D, y = (float)b.D;
                return op switch
                {
                    Op.Add => Slot.FromFloat32(x + y),
                    Op.Sub => Slot.FromFloat32(x - y),
                    Op.Mul => Slot.FromFloat32(x * y),
                    Op.Div => Slot.FromFloat32(x / y),
                    Op.Rem => Slot.FromFloat32(x % y),
                    _ => throw new InvalidProgramException($"{op} on floats"),
                };
            }

            double p = a.D, q = b.D;
            return op switch
            {
                Op.Add => Slot.FromFloat64(p + q),
                Op.Sub => Slot.FromFloat64(p - q),
                Op.Mul => Slot.FromFloat64(p * q),
                Op.Div => Slot.FromFloat64(p / q),
                Op.Rem => Slot.FromFloat64(p % q),
                _ => throw new InvalidProgramException($"{op} on floats"),
            };
        }

        // The width of a shift follows the shifted value alone, so an Int32 value stays 32-bit
        // even when the count is an Int64 slot. Other operations need two Int32 operands to stay
        // in this branch.
        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 || (op is Op.Shl or Op.Shr or Op.ShrUn && a.Kind == SlotKind.Int32))
        {
            int x = (int)a.I, y = (int)b.I;
            uint ux = unchecked((uint)x), uy = unchecked((uint)y);
            // The plain operators wrap, the Ovf forms throw OverflowException, and division by
            // zero throws DivideByZeroException. In the OvfUn forms the inner checked tests the
            // unsigned range while the outer unchecked only reinterprets the bits: 0x7FFFFFFF + 1
            // passes AddOvfUn and is stored as int.MinValue, but throws under AddOvf. C# masks
            // shift counts to the operand width, so 1 << 33 gives 2 here.
            return Slot.FromInt32(op switch
            {
                Op.Add => unchecked(x + y),
                Op.Sub => unchecked(x - y),
                Op.Mul => unchecked(x * y),
                Op.Div => x / y,
                Op.DivUn => (int)((uint)x / (uint)y),
                Op.Rem => x % y,
                Op.RemUn => (int)((uint)x % (uint)y),
                Op.And => x & y,
                Op.Or => x | y,
                Op.Xor => x ^ y,
                Op.Shl => x << y,
                Op.Shr => x >> y,
                Op.ShrUn => (int)((uint)x >> y),
                Op.AddOvf => checked(x + y),
                Op.AddOvfUn => unchecked((int)checked(ux + uy)),
                Op.SubOvf => checked(x - y),
                Op.SubOvfUn => unchecked((int)checked(ux - uy)),
                Op.MulOvf => checked(x * y),
                Op.MulOvfUn => unchecked((int)checked(ux * uy)),
                _ => throw new InvalidProgramException($"{op} on int32"),
            });
        }

        long l = a.I, r = b.I;
        ulong ul = unchecked((ulong)l), ur = unchecked((ulong)r);
        // Same rules as the 32-bit switch at 64 bits, with shift counts masked to six bits.
        // SubOvfUn on 1 and 2 throws, where Sub gives -1.
        return Slot.FromInt64(op switch
        {
            Op.Add => unchecked(l + r),
            Op.Sub => unchecked(l - r),
            Op.Mul => unchecked(l * r),
            Op.Div => l / r,
            Op.DivUn => (long)((ulong)l / (ulong)r),
            Op.Rem => l % r,
            Op.RemUn => (long)((ulong)l % (ulong)r),
            Op.And => l & r,
            Op.Or => l | r,
            Op.Xor => l ^ r,
            Op.Shl => l << (int)r,
            Op.Shr => l >> (int)r,
            Op.ShrUn => (long)((ulong)l >> (int)r),
            Op.AddOvf => checked(l + r),
            Op.AddOvfUn => unchecked((long)checked(ul + ur)),
            Op.SubOvf => checked(l - r),
            Op.SubOvfUn => unchecked((long)checked(ul - ur)),
            Op.MulOvf => checked(l * r),
            Op.MulOvfUn => unchecked((long)checked(ul * ur)),
            _ => throw new InvalidProgramException($"{op} on int64"),
        });
    }

    /// <summary>
    /// Negation wraps, so the smallest integer of either width returns itself instead of throwing.
    /// </summary>
    public static Slot Neg(in Slot a) => a.Kind switch
    {
        SlotKind.Int32 => Slot.FromInt32(unchecked(-(int)a.I)),
        SlotKind.Int64 => Slot.FromInt64(unchecked(-a.I)),
        SlotKind.Float32 => Slot.FromFloat32(-(float)a.D),
        _ => Slot.FromFloat64(-a.D),
    };

    /// <summary>
    /// The width matters only for the kind of the result; a slot other than Int32 is inverted as 64
    /// bits.
    /// </summary>
    public static Slot Not(in Slot a) => a.Kind == SlotKind.Int32 ? Slot.FromInt32(~(int)a.I) : Slot.FromInt64(~a.I);

    /// <summary>Compares two slots: -1, 0, 1, or 2 when unordered (a NaN operand).</summary>
    public static int Compare(in Slot a, in Slot b, bool unsigned)
    {
        if (IsFloat(a) || IsFloat(b))
        {
            double x = a.D, y = b.D;
            // NaN needs its own result, because reporting it as less, equal or greater would make
            // one of the ordered tests in Test true.
            if (double.IsNaN(x) || double.IsNaN(y))
            {
                return 2;
            }

            return x < y ? -1 : x > y ? 1 : 0;
        }

        // References have identity but no order: two different non-null objects give 1 whichever
        // comes first, so only equality and comparison with null carry meaning.
        if (a.Kind is SlotKind.Object or SlotKind.Empty or SlotKind.Ref || b.Kind is SlotKind.Object or SlotKind.Empty or SlotKind.Ref)
        {
            if (ReferenceEquals(a.O, b.O))
            {
                return 0;
            }

            // Only "cgt.un obj, null" is meaningful for references: a non-null reference is greater.
            return a.O is null ? -1 : 1;
        }

        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
        {
            // The flag changes the outcome once a sign bit is set: -1 against 1 is 4294967295
            // against 1 when unsigned, giving 1, and gives -1 when signed.
            if (unsigned)
            {
                return ((uint)a.I).CompareTo((uint)b.I);
            }

            return ((int)a.I).CompareTo((int)b.I);
        }

        return unsigned ? ((ulong)a.I).CompareTo((ulong)b.I) : a.I.CompareTo(b.I);
    }

    /// <summary>Evaluates a comparison opcode (branch or compare) on two slots.</summary>
    public static bool Test(Op op, in Slot a, in Slot b)
    {
        // Equality opcodes are left out of this list because signedness cannot change whether two
        // integers are equal.
        int c = Compare(a, b, op is Op.BgeUn or Op.BgtUn or Op.BleUn or Op.BltUn or Op.BneUn or Op.CgtUn or Op.CltUn);
        // The arms test for exactly -1, 0, 1 or 2, so Compare must not return other magnitudes.
        // For floats the Un suffix means "or unordered": with a NaN operand Clt, Bge and Ceq are
        // false, while CltUn, BgeUn and BneUn are true.
        return op switch
        {
            Op.Beq or Op.Ceq => c == 0,
            Op.BneUn => c != 0,
            Op.Bge => c is 0 or 1,
            Op.Bgt or Op.Cgt => c == 1,
            Op.Ble => c is 0 or -1,
            Op.Blt or Op.Clt => c == -1,
            Op.BgeUn => c is 0 or 1 or 2,
            Op.BgtUn or Op.CgtUn => c is 1 or 2,
            Op.BleUn => c is 0 or -1 or 2,
            Op.BltUn or Op.CltUn => c is -1 or 2,
            _ => throw new InvalidProgramException($"{op} is no comparison"),
        };
    }

    /// <summary>
    /// Any non-null reference and any non-zero number is true. NaN counts as true, since NaN != 0
    /// holds, and negative zero as false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsTrue(in Slot s) => s.Kind switch
    {
        SlotKind.Object or SlotKind.Empty or SlotKind.Ref => s.O is not null,
        SlotKind.Float32 or SlotKind.Float64 => s.D != 0,
        _ => s.I != 0,
    };

    /// <summary>
    /// Mode selects the behaviour: Conv does not check the range, ConvOvfUn checks an integer
    /// source read as unsigned, and any other mode checks it as signed. Targets of up to four bytes
    /// land in an Int32 slot and the wider integers in an Int64 slot, so U4 results above
    /// int.MaxValue appear as negative Int32 values with the same bits.
    /// </summary>
    public static Slot Convert(in Slot v, Metadata.ValueKind to, Op mode)
    {
        bool fromFloat = IsFloat(v);
        bool fromInt32 = v.Kind == SlotKind.Int32;
        if (mode == Op.Conv)
        {
            if (fromFloat)
            {
                double d = v.D;
                return to switch
                {
                    Metadata.ValueKind.I1 => Slot.FromInt32((sbyte)d),
                    Metadata.ValueKind.U1 => Slot.FromInt32((byte)d),
                    Metadata.ValueKind.I2 => Slot.FromInt32((short)d),
                    Metadata.ValueKind.U2 => Slot.FromInt32((ushort)d),
                    Metadata.ValueKind.I4 => Slot.FromInt32((int)d),
                    Metadata.ValueKind.U4 => Slot.FromInt32((int)(uint)d),
                    Metadata.ValueKind.I8 => Slot.FromInt64((long)d),
                    Metadata.ValueKind.U8 => Slot.FromInt64((long)(ulong)d),
                    Metadata.ValueKind.I => Slot.FromInt64((nint)d),
                    Metadata.ValueKind.U => Slot.FromInt64((long)(nuint)d),
                    Metadata.ValueKind.R4 => Slot.FromFloat32((float)d),
                    _ => Slot.FromFloat64(d),
                };
            }

            long l = v.I;
            // Narrowing keeps the low bits and then extends them by the target's sign: 300 becomes
            // 44 as U1, and 200 becomes -56 as I1. An Int32 source is zero-extended for U8 and U
            // but not for I8 and I, so -1 becomes 4294967295 in the first case and stays -1 in the
            // second.
            return to switch
            {
                Metadata.ValueKind.I1 => Slot.FromInt32((sbyte)l),
                Metadata.ValueKind.U1 => Slot.FromInt32((byte)l),
                Metadata.ValueKind.I2 => Slot.FromInt32((short)l),
                Metadata.ValueKind.U2 => Slot.FromInt32((ushort)l),
                Metadata.ValueKind.I4 or Metadata.ValueKind.U4 => Slot.FromInt32((int)l),
                Metadata.ValueKind.I8 or Metadata.ValueKind.I => Slot.FromInt64(l),
                Metadata.ValueKind.U8 or Metadata.ValueKind.U => Slot.FromInt64(fromInt32 ? (long)(uint)l : l),
                Metadata.ValueKind.R4 => Slot.FromFloat32(l),
                _ => Slot.FromFloat64(l),
            };
        }

        // This comes before the ConvOvfUn test because a float source has no unsigned reading, so
        // both checked modes share it. The fraction is dropped before the range check: 255.9
        // converts to U1 as 255, while 256 or NaN throws OverflowException.
        if (fromFloat)
        {
            double d = v.D;
            return to switch
            {
                Metadata.ValueKind.I1 => Slot.FromInt32(checked((sbyte)d)),
                Metadata.ValueKind.U1 => Slot.FromInt32(checked((byte)d)),
                Metadata.ValueKind.I2 => Slot.FromInt32(checked((short)d)),
                Metadata.ValueKind.U2 => Slot.FromInt32(checked((ushort)d)),
                Metadata.ValueKind.I4 => Slot.FromInt32(checked((int)d)),
                Metadata.ValueKind.U4 => Slot.FromInt32(unchecked((int)checked((uint)d))),
                Metadata.ValueKind.I8 or Metadata.ValueKind.I => Slot.FromInt64(checked((long)d)),
                _ => Slot.FromInt64(unchecked((long)checked((ulong)d))),
            };
        }

        if (mode == Op.ConvOvfUn)
        {
            // An Int32 source must go through uint so that its upper half is clear. From -1 this
            // gives 4294967295, which throws for I4, passes for U4 and becomes a positive Int64
            // for I8.
            ulong u = fromInt32 ? (uint)v.I : (ulong)v.I;
            return to switch
            {
                Metadata.ValueKind.I1 => Slot.FromInt32(checked((sbyte)u)),
                Metadata.ValueKind.U1 => Slot.FromInt32(checked((byte)u)),
                Metadata.ValueKind.I2 => Slot.FromInt32(checked((short)u)),
                Metadata.ValueKind.U2 => Slot.FromInt32(checked((ushort)u)),
                Metadata.ValueKind.I4 => Slot.FromInt32(checked((int)u)),
                Metadata.ValueKind.U4 => Slot.FromInt32(unchecked((int)checked((uint)u))),
                Metadata.ValueKind.I8 or Metadata.ValueKind.I => Slot.FromInt64(checked((long)u)),
                _ => Slot.FromInt64(unchecked((long)u)),
            };
        }

        long s = v.I;
        return to switch
        {
            Metadata.ValueKind.I1 => Slot.FromInt32(checked((sbyte)s)),
            Metadata.ValueKind.U1 => Slot.FromInt32(checked((byte)s)),
            Metadata.ValueKind.I2 => Slot.FromInt32(checked((short)s)),
            Metadata.ValueKind.U2 => Slot.FromInt32(checked((ushort)s)),
            Metadata.ValueKind.I4 => Slot.FromInt32(checked((int)s)),
            Metadata.ValueKind.U4 => Slot.FromInt32(unchecked((int)checked((uint)s))),
            Metadata.ValueKind.I8 or Metadata.ValueKind.I => Slot.FromInt64(s),
            _ => Slot.FromInt64(unchecked((long)checked((ulong)s))),
        };
    }

    /// <summary>
    /// Reads an integer slot as unsigned before making it a double, so Int32 -1 becomes 4294967295.
    /// With toFloat32 an Int64 source is rounded to single precision first, turning 16777217 into
    /// 16777216, though the slot is still Float64. Other kinds pass their D value through.
    /// </summary>
    public static Slot ConvRUn(in Slot v, bool toFloat32 = false) => v.Kind switch
    {
        SlotKind.Int32 => Slot.FromFloat64((uint)v.I),
        SlotKind.Int64 => Slot.FromFloat64(toFloat32 ? (double)(float)(ulong)v.I : (double)(ulong)v.I),
        _ => Slot.FromFloat64(v.D),
    };
}
