using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// A method body that only computes a 32-bit integer from 32-bit integer arguments, 32-bit integer fields of
/// module objects or values an argument holds or points at, and constants (loads, constants, add, sub, mul, and,
/// or, xor, shifts, then ret): run on its arguments in place, without a frame. Nothing in it can call or branch;
/// what could fail (a null object) or meets other values leaves the call to a frame.
/// </summary>
internal sealed class LeafBody
{
    private readonly Op[] ops;
    private readonly int[] operands;
    private readonly int depth;

    /// <summary>Whether the body reads its first argument (a receiver it ignores need not be in place).</summary>
    public readonly bool ReadsFirst;

    /// <summary>The "argument op constant" form, the most common leaf (argument -1 for any other body).</summary>
    public readonly (int Arg, Op Op, int Constant) Simple = (-1, Op.Nop, 0);

    private LeafBody(Op[] ops, int[] operands, int depth)
    {
        this.ops = ops;
        this.operands = operands;
        this.depth = depth;
        for (int i = 0; i < ops.Length; i++)
        {
            ReadsFirst |= (ops[i] == Op.Ldarg && operands[i] == 0) || (ops[i] == Op.Ldfld && (operands[i] & 0xFF) == 0);
        }

        if (ops is [Op.Ldarg, Op.LdcI4, var op])
        {
            Simple = (operands[0], op, operands[1]);
        }
    }

    /// <summary>The leaf form of a method, or null when its body is anything else.</summary>
    public static LeafBody? Of(MethodDesc method, MethodBody body)
    {
        if (method.ReturnType.ValueKind != ValueKind.I4 || body.Locals.Length != 0 || body.Clauses.Length != 0)
        {
            return null;
        }

        var ops = new List<Op>();
        var operands = new List<int>();
        int height = 0, depth = 0;
        Instruction[] code = body.Original;
        for (int i = 0; i < code.Length; i++)
        {
            Instruction ins = code[i];
            switch (ins.Op)
            {
                case Op.Nop:
                    continue;
                case Op.Ldarg when i + 1 < code.Length && code[i + 1].Op == Op.Ldfld && code[i + 1].Operand is FieldDesc { HostField: null, Kind: ValueKind.I4, Owner.IsModuleType: true } field
                    && ins.A < 256 && method.KindOfArg(ins.A) is ValueKind.Object or ValueKind.ByRef or ValueKind.ModuleStruct:
                    // A field of the object or value the argument holds, or of the value it points at.
                    height++;
                    depth = Math.Max(depth, height);
                    ops.Add(Op.Ldfld);
                    operands.Add(ins.A | (field.Index << 8));
                    i++;
                    continue;
                case Op.Ldarg when method.KindOfArg(ins.A) == ValueKind.I4:
                case Op.LdcI4:
                    height++;
                    break;
                case Op.Add or Op.Sub or Op.Mul or Op.And or Op.Or or Op.Xor or Op.Shl or Op.Shr when height >= 2:
                    height--;
                    break;
                case Op.Ret when height == 1 && i == code.Length - 1:
                    return new LeafBody([.. ops], [.. operands], depth);
                default:
                    return null;
            }

            ops.Add(ins.Op);
            operands.Add(ins.A);
            depth = Math.Max(depth, height);
        }

        return null;
    }

    /// <summary>
    /// The update a void method's body only makes through a by-ref argument ("v += c", "v -= c" or "v += w" on a
    /// 32-bit integer), as (pointer argument, constant or argument, whether the second is an argument); null
    /// for any other body.
    /// </summary>
    public static RefUpdate? RefUpdateOf(MethodDesc method, MethodBody body)
    {
        if (method.HasThis || method.ReturnType.ValueKind != ValueKind.Void || body.Locals.Length != 0 || body.Clauses.Length != 0)
        {
            return null;
        }

        Instruction[] code = [.. body.Original.Where(c => c.Op != Op.Nop)];
        if (code.Length != 7 || code[0].Op != Op.Ldarg || method.KindOfArg(code[0].A) != ValueKind.ByRef
            || !(code[1].Op == Op.Dup || (code[1].Op == Op.Ldarg && code[1].A == code[0].A))
            || code[2].Op != Op.Ldind || code[2].Kind is not (ValueKind.I4 or ValueKind.U4)
            || code[4].Op is not (Op.Add or Op.Sub)
            || code[5].Op != Op.Stind || code[5].Kind is not (ValueKind.I4 or ValueKind.U4)
            || code[6].Op != Op.Ret)
        {
            return null;
        }

        if (code[3].Op == Op.LdcI4)
        {
            return new RefUpdate(code[0].A, code[4].Op == Op.Add ? code[3].A : unchecked(-code[3].A), false);
        }

        return code[3].Op == Op.Ldarg && code[4].Op == Op.Add && code[3].A != code[0].A && method.KindOfArg(code[3].A) is ValueKind.I4 or ValueKind.U4
            ? new RefUpdate(code[0].A, code[3].A, true)
            : null;
    }

    /// <summary>The field an instance method's body only reads from its receiver and returns (a getter), when the
    /// field is a module object's number or reference; null for any other body.</summary>
    public static FieldDesc? GetterOf(MethodDesc method, MethodBody body)
    {
        if (!method.HasThis || method.Params.Length != 0 || body.Locals.Length != 0 || body.Clauses.Length != 0)
        {
            return null;
        }

        Instruction[] code = [.. body.Original.Where(c => c.Op != Op.Nop)];
        return code.Length == 3 && code[0].Op == Op.Ldarg && code[0].A == 0 && code[1].Op == Op.Ldfld && code[2].Op == Op.Ret
            && code[1].Operand is FieldDesc { HostField: null, Owner.IsModuleType: true } field && BodyDecoder.IsPlain(field.Kind)
            ? field
            : null;
    }

    /// <summary>Runs the body on the arguments from <paramref name="first"/>; false (nothing done) when an argument
    /// it reads does not hold a 32-bit integer.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool TryRun(Slot[] stack, int first, out int result)
    {
        if (Simple.Arg >= 0)
        {
            ref Slot arg = ref stack[first + Simple.Arg];
            if (arg.Kind != SlotKind.Int32)
            {
                result = 0;
                return false;
            }

            result = Apply(Simple.Op, (int)arg.I, Simple.Constant);
            return true;
        }

        return TryRunAll(stack, first, out result);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static int Apply(Op op, int x, int y) => op switch
    {
        Op.Add => unchecked(x + y),
        Op.Sub => unchecked(x - y),
        Op.Mul => unchecked(x * y),
        Op.And => x & y,
        Op.Or => x | y,
        Op.Xor => x ^ y,
        Op.Shl => x << y,
        _ => x >> y,
    };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool TryRunAll(Slot[] stack, int first, out int result)
    {
        Span<int> values = stackalloc int[8];
        if (depth > values.Length)
        {
            result = 0;
            return false;
        }

        int top = 0;
        for (int i = 0; i < ops.Length; i++)
        {
            switch (ops[i])
            {
                case Op.Ldarg:
                    ref Slot arg = ref stack[first + operands[i]];
                    if (arg.Kind != SlotKind.Int32)
                    {
                        result = 0;
                        return false;
                    }

                    values[top++] = (int)arg.I;
                    break;
                case Op.LdcI4:
                    values[top++] = operands[i];
                    break;
                case Op.Ldfld:
                    ref Slot owner = ref stack[first + (operands[i] & 0xFF)];
                    object? o = owner.Kind == SlotKind.Ref ? ((ManagedRef)owner.O!).Load().O : owner.Kind == SlotKind.Object ? owner.O : null;
                    if (o is not ModuleObject mo || mo.Fields[operands[i] >> 8].Kind != SlotKind.Int32)
                    {
                        result = 0;
                        return false;
                    }

                    values[top++] = (int)mo.Fields[operands[i] >> 8].I;
                    break;
                default:
                    int y = values[--top];
                    ref int x = ref values[top - 1];
                    x = Apply(ops[i], x, y);
                    break;
            }
        }

        result = values[0];
        return true;
    }
}

/// <summary>"*arg[Pointer] += Value" (or "+= arg[Value]" when <see cref="FromArg"/>) on a 32-bit integer cell.</summary>
internal sealed record RefUpdate(int Pointer, int Value, bool FromArg)
{
    /// <summary>Makes the update on the arguments from <paramref name="first"/>; false (nothing done) when the pointer
    /// is not one at a 32-bit integer cell of a slot array or the added argument holds no 32-bit integer.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool TryRun(Slot[] stack, int first)
    {
        int add = Value;
        if (FromArg)
        {
            ref Slot w = ref stack[first + Value];
            if (w.Kind != SlotKind.Int32)
            {
                return false;
            }

            add = (int)w.I;
        }

        return ExecutionEngine.RefAdd(ref stack[first + Pointer], add);
    }
}
