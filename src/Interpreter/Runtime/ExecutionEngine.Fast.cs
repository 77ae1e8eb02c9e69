using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

internal sealed partial class ExecutionEngine
{
    /// <summary>
    /// Runs fused instructions and the plain instructions between them that can neither fail nor call, from
    /// <paramref name="ip"/> until an instruction of another kind (or a value the fast forms do not handle)
    /// comes up; returns that instruction's index in the low half and the stack top in the high half. It
    /// touches no frame: nothing it runs can raise an exception or leave the method. A fused instruction that
    /// meets values it does not handle gets its original instruction back from <paramref name="original"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static long RunFused(Slot[] s, Instruction[] code, Instruction[] original, int ip, int sp, int argBase, int localBase)
    {
        // The stack holds every frame's cells and the verified maximum depth, and branch targets are instruction
        // indices: the loop reads both without bounds checks.
        ref Slot s0 = ref MemoryMarshal.GetArrayDataReference(s);
        ref Instruction c0 = ref MemoryMarshal.GetArrayDataReference(code);
        while (true)
        {
            ref Instruction ins = ref Unsafe.Add(ref c0, ip++);
            switch (ins.Op)
            {
                case Op.Ldarg:
                    if (ins.Kind is ValueKind.ModuleStruct or ValueKind.HostStruct)
                    {
                        goto stop;
                    }

                    Load(ref Unsafe.Add(ref s0, sp++), in Unsafe.Add(ref s0, argBase + ins.A), ins.Kind);
                    break;
                case Op.Ldloc:
                    if (ins.Kind is ValueKind.ModuleStruct or ValueKind.HostStruct)
                    {
                        goto stop;
                    }

                    Load(ref Unsafe.Add(ref s0, sp++), in Unsafe.Add(ref s0, localBase + ins.A), ins.Kind);
                    break;
                case Op.Ldfld:
                {
                    var field = (FieldDesc)ins.Operand!;
                    if (Unsafe.Add(ref s0, sp - 1).O is ModuleObject owner && field.HostField is null && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Object && field.Kind <= ValueKind.U)
                    {
                        CopyNumber(ref Unsafe.Add(ref s0, sp - 1), in owner.Fields[field.Index]);
                        break;
                    }

                    goto stop;
                }

                case Op.Stfld:
                {
                    var field = (FieldDesc)ins.Operand!;
                    if (Unsafe.Add(ref s0, sp - 2).O is ModuleObject owner && field.HostField is null && Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Object && IsExactNumber(field.Kind, Unsafe.Add(ref s0, sp - 1).Kind))
                    {
                        sp -= 2;
                        CopyNumber(ref owner.Fields[field.Index], in Unsafe.Add(ref s0, sp + 1));
                        break;
                    }

                    goto stop;
                }

                case Op.Ldelem when Unsafe.Add(ref s0, sp - 2).O is int[] ints && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && (uint)Unsafe.Add(ref s0, sp - 1).I < (uint)ints.Length:
                {
                    sp--;
                    ref Slot d = ref Unsafe.Add(ref s0, sp - 1);
                    d.I = ints[(int)Unsafe.Add(ref s0, sp).I];
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    break;
                }

                case Op.Stelem when Unsafe.Add(ref s0, sp - 3).O is int[] ints && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Int32 && (uint)Unsafe.Add(ref s0, sp - 2).I < (uint)ints.Length:
                    sp -= 3;
                    ints[(int)Unsafe.Add(ref s0, sp + 1).I] = (int)Unsafe.Add(ref s0, sp + 2).I;
                    break;
                case Op.Ldlen when Unsafe.Add(ref s0, sp - 1).O is Array lengthOf:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp - 1);
                    d.I = lengthOf.Length;
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    break;
                }

                case Op.Nop:
                    break;
                case Op.Stloc when IsExactNumber(ins.Kind, Unsafe.Add(ref s0, sp - 1).Kind):
                    CopyNumber(ref Unsafe.Add(ref s0, localBase + ins.A), in Unsafe.Add(ref s0, --sp));
                    break;
                case Op.Stloc when ins.Kind == ValueKind.R4 && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Float32:
                    CopyNumber(ref Unsafe.Add(ref s0, localBase + ins.A), in Unsafe.Add(ref s0, --sp));
                    break;
                case Op.Ldnull:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = 0;
                    d.Kind = SlotKind.Object;
                    d.O = null;
                    break;
                }

                case Op.LdcI4:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = ins.A;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    break;
                }

                case Op.LdcI8:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = ins.B;
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    break;
                }

                case Op.LdcR4:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = (float)BitConverter.Int64BitsToDouble(ins.B);
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    break;
                }

                case Op.LdcR8:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = ins.B;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    break;
                }

                case Op.Dup:
                    Unsafe.Add(ref s0, sp) = Unsafe.Add(ref s0, sp - 1);
                    sp++;
                    break;
                case Op.Pop:
                    sp--;
                    break;
                case Op.Br:
                    ip = ins.A;
                    break;
                case Op.Brfalse:
                    if (!Numeric.IsTrue(in Unsafe.Add(ref s0, --sp)))
                    {
                        ip = ins.A;
                    }

                    break;
                case Op.Brtrue:
                    if (Numeric.IsTrue(in Unsafe.Add(ref s0, --sp)))
                    {
                        ip = ins.A;
                    }

                    break;
                case Op.Beq:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if (x == y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.BneUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if (x != y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.Bge:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if (x >= y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.Bgt:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if (x > y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.Ble:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if (x <= y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.Blt:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if (x < y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.BgeUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if ((uint)x >= (uint)y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.BgtUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if ((uint)x > (uint)y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.BleUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if ((uint)x <= (uint)y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.BltUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    sp -= 2;
                    int x = (int)a.I, y = (int)b.I;
                    if ((uint)x < (uint)y)
                    {
                        ip = ins.A;
                    }

                    break;
                }

                case Op.Ceq:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    a.I = x == y ? 1 : 0;
                    sp--;
                    break;
                }

                case Op.Cgt:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    a.I = x > y ? 1 : 0;
                    sp--;
                    break;
                }

                case Op.CgtUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    a.I = (uint)x > (uint)y ? 1 : 0;
                    sp--;
                    break;
                }

                case Op.Clt:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    a.I = x < y ? 1 : 0;
                    sp--;
                    break;
                }

                case Op.CltUn:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto stop;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    a.I = (uint)x < (uint)y ? 1 : 0;
                    sp--;
                    break;
                }

                case Op.Add:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = unchecked(x + y);
                    }
                    else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64 && a.O is null)
                    {
                        long x = a.I, y = b.I;
                        a.I = unchecked(x + y);
                    }
                    else if (a.Kind == SlotKind.Float64 && b.Kind == SlotKind.Float64)
                    {
                        double x = a.D, y = b.D;
                        a.D = x + y;
                    }
                    else if (a.Kind == SlotKind.Float32 && b.Kind == SlotKind.Float32)
                    {
                        float x = (float)a.D, y = (float)b.D;
                        a.D = x + y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Sub:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = unchecked(x - y);
                    }
                    else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64 && a.O is null)
                    {
                        long x = a.I, y = b.I;
                        a.I = unchecked(x - y);
                    }
                    else if (a.Kind == SlotKind.Float64 && b.Kind == SlotKind.Float64)
                    {
                        double x = a.D, y = b.D;
                        a.D = x - y;
                    }
                    else if (a.Kind == SlotKind.Float32 && b.Kind == SlotKind.Float32)
                    {
                        float x = (float)a.D, y = (float)b.D;
                        a.D = x - y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Mul:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = unchecked(x * y);
                    }
                    else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64 && a.O is null)
                    {
                        long x = a.I, y = b.I;
                        a.I = unchecked(x * y);
                    }
                    else if (a.Kind == SlotKind.Float64 && b.Kind == SlotKind.Float64)
                    {
                        double x = a.D, y = b.D;
                        a.D = x * y;
                    }
                    else if (a.Kind == SlotKind.Float32 && b.Kind == SlotKind.Float32)
                    {
                        float x = (float)a.D, y = (float)b.D;
                        a.D = x * y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.And:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = x & y;
                    }
                    else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64 && a.O is null)
                    {
                        long x = a.I, y = b.I;
                        a.I = x & y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Or:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = x | y;
                    }
                    else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64 && a.O is null)
                    {
                        long x = a.I, y = b.I;
                        a.I = x | y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Xor:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = x ^ y;
                    }
                    else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64 && a.O is null)
                    {
                        long x = a.I, y = b.I;
                        a.I = x ^ y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Shl:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = x << y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Shr:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                    {
                        int x = (int)a.I, y = (int)b.I;
                        a.I = x >> y;
                    }
                    else
                    {
                        goto stop;
                    }

                    sp--;
                    break;
                }

                case Op.Div when Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Float64 && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Float64:
                    Unsafe.Add(ref s0, sp - 2).D /= Unsafe.Add(ref s0, sp - 1).D;
                    sp--;
                    break;
                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && ins.Kind is ValueKind.I8 or ValueKind.I:
                    Unsafe.Add(ref s0, sp - 1).Kind = SlotKind.Int64;
                    break;
                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && ins.Kind is ValueKind.I4:
                    break;
                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && ins.Kind is ValueKind.R8:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    v.D = (int)v.I;
                    v.Kind = SlotKind.Float64;
                    break;
                }

                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int64 && Unsafe.Add(ref s0, sp - 1).O is null && ins.Kind is ValueKind.I4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    v.I = (int)v.I;
                    v.Kind = SlotKind.Int32;
                    break;
                }

                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && ins.Kind is ValueKind.R4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    v.D = (float)(int)v.I;
                    v.Kind = SlotKind.Float32;
                    break;
                }

                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Float32 && ins.Kind is ValueKind.R8:
                    Unsafe.Add(ref s0, sp - 1).Kind = SlotKind.Float64;
                    break;
                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Float64 && ins.Kind is ValueKind.R4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    v.D = (float)v.D;
                    v.Kind = SlotKind.Float32;
                    break;
                }

                // Fused sequences: each jumps to deopt when it meets values it does not handle.
                case Op.AddVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = unchecked(x + y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.SubVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = unchecked(x - y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.MulVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = unchecked(x * y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.AndVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x & y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.OrVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x | y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.XorVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x ^ y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.ShlVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x << y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.ShrVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)ins.B;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x >> y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.AddVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = unchecked(x + y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.SubVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = unchecked(x - y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.MulVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = unchecked(x * y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.AndVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x & y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.OrVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x | y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.XorVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.I = x ^ y;
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.IncVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    v.I = unchecked((int)v.I + (int)ins.B);
                    ip += 3;
                    break;
                }

                case Op.AndVarConstBrtrue:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    ip = ((int)v.I & (int)(ins.B >> 32)) != 0 ? ins.A : ip + 3;
                    break;
                }

                case Op.AndVarConstBrfalse:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    ip = ((int)v.I & (int)(ins.B >> 32)) == 0 ? ins.A : ip + 3;
                    break;
                }

                case Op.BeqVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)(ins.B >> 32);
                    ip = x == y ? ins.A : ip + 2;
                    break;
                }

                case Op.BeqVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ip = x == y ? ins.A : ip + 2;
                    break;
                }

                case Op.BeqConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    sp--;
                    int x = (int)v.I, y = (int)ins.B;
                    ip = x == y ? ins.A : ip + 1;
                    break;
                }

                case Op.BneUnVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)(ins.B >> 32);
                    ip = x != y ? ins.A : ip + 2;
                    break;
                }

                case Op.BneUnVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ip = x != y ? ins.A : ip + 2;
                    break;
                }

                case Op.BneUnConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    sp--;
                    int x = (int)v.I, y = (int)ins.B;
                    ip = x != y ? ins.A : ip + 1;
                    break;
                }

                case Op.BgeVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)(ins.B >> 32);
                    ip = x >= y ? ins.A : ip + 2;
                    break;
                }

                case Op.BgeVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ip = x >= y ? ins.A : ip + 2;
                    break;
                }

                case Op.BgeConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    sp--;
                    int x = (int)v.I, y = (int)ins.B;
                    ip = x >= y ? ins.A : ip + 1;
                    break;
                }

                case Op.BgtVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)(ins.B >> 32);
                    ip = x > y ? ins.A : ip + 2;
                    break;
                }

                case Op.BgtVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ip = x > y ? ins.A : ip + 2;
                    break;
                }

                case Op.BgtConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    sp--;
                    int x = (int)v.I, y = (int)ins.B;
                    ip = x > y ? ins.A : ip + 1;
                    break;
                }

                case Op.BleVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)(ins.B >> 32);
                    ip = x <= y ? ins.A : ip + 2;
                    break;
                }

                case Op.BleVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ip = x <= y ? ins.A : ip + 2;
                    break;
                }

                case Op.BleConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    sp--;
                    int x = (int)v.I, y = (int)ins.B;
                    ip = x <= y ? ins.A : ip + 1;
                    break;
                }

                case Op.BltVarConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)(ins.B >> 32);
                    ip = x < y ? ins.A : ip + 2;
                    break;
                }

                case Op.BltVarVar:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)v.I, y = (int)w.I;
                    ip = x < y ? ins.A : ip + 2;
                    break;
                }

                case Op.BltConst:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    sp--;
                    int x = (int)v.I, y = (int)ins.B;
                    ip = x < y ? ins.A : ip + 1;
                    break;
                }

                case Op.AddVarConstR8:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = v.D, y = BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x + y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.SubVarConstR8:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = v.D, y = BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x - y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.MulVarConstR8:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = v.D, y = BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x * y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.DivVarConstR8:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = v.D, y = BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x / y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.AddStoreI4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x + y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.AddVarStoreI4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x + y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.AddStoreI8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int64 || b.Kind != SlotKind.Int64)
                    {
                        goto deopt;
                    }

                    long x = a.I, y = b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x + y);
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.AddStoreR8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Float64 || b.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = a.D, y = b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x + y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.AddVarStoreR8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Float64 || b.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = a.D, y = b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x + y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.SubStoreI4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x - y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.SubVarStoreI4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x - y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.SubStoreI8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int64 || b.Kind != SlotKind.Int64)
                    {
                        goto deopt;
                    }

                    long x = a.I, y = b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x - y);
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.SubStoreR8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Float64 || b.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = a.D, y = b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x - y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.SubVarStoreR8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Float64 || b.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = a.D, y = b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x - y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.MulStoreI4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x * y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.MulVarStoreI4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int x = (int)a.I, y = (int)b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x * y);
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.MulStoreI8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int64 || b.Kind != SlotKind.Int64)
                    {
                        goto deopt;
                    }

                    long x = a.I, y = b.I;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(x * y);
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.MulStoreR8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Float64 || b.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = a.D, y = b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x * y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.MulVarStoreR8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Float64 || b.Kind != SlotKind.Float64)
                    {
                        goto deopt;
                    }

                    double x = a.D, y = b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x * y;
                    d.Kind = SlotKind.Float64;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.VarField:
                {
                    ModuleObject? owner = FieldOwner(in Unsafe.Add(ref s0, argBase + ins.A));
                    if (owner is null)
                    {
                        goto deopt;
                    }

                    CopyNumber(ref Unsafe.Add(ref s0, sp++), in owner.Fields[(int)ins.B]);
                    ip += 1;
                    break;
                }

                case Op.FieldAddVar:
                {
                    ModuleObject? owner = FieldOwner(in Unsafe.Add(ref s0, argBase + ins.A));
                    if (owner is null)
                    {
                        goto deopt;
                    }

                    ref Slot field = ref owner.Fields[(int)ins.B];
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32));
                    if (field.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + (int)w.I);
                    ip += 5;
                    break;
                }

                case Op.FieldAddConst:
                {
                    ModuleObject? owner = FieldOwner(in Unsafe.Add(ref s0, argBase + ins.A));
                    if (owner is null)
                    {
                        goto deopt;
                    }

                    ref Slot field = ref owner.Fields[(int)ins.B];
                    
                    if (field.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + (int)(ins.B >> 32));
                    ip += 5;
                    break;
                }

                case Op.FieldAddField:
                {
                    ModuleObject? owner = FieldOwner(in Unsafe.Add(ref s0, argBase + ins.A));
                    if (owner is null)
                    {
                        goto deopt;
                    }

                    ref Slot field = ref owner.Fields[(int)ins.B];
                    ref Slot w = ref owner.Fields[(int)(ins.B >> 32)];
                    if (field.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + (int)w.I);
                    ip += 6;
                    break;
                }

                case Op.ElementAddVar:
                {
                    ref Slot at = ref Unsafe.Add(ref s0, sp - 1);
                    if (Unsafe.Add(ref s0, sp - 2).O is not int[] ints || at.Kind != SlotKind.Int32 || (uint)at.I >= (uint)ints.Length)
                    {
                        goto deopt;
                    }

                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int add = (int)w.I;
                    ref int e = ref ints[(int)at.I];
                    e = unchecked(e + add);
                    sp -= 2;
                    ip += 5;
                    break;
                }

                case Op.ElementFieldAddVar:
                {
                    ref Slot at = ref Unsafe.Add(ref s0, sp - 1);
                    if (Unsafe.Add(ref s0, sp - 2).O is not object?[] items || at.Kind != SlotKind.Int32 || (uint)at.I >= (uint)items.Length || items[(int)at.I] is not ModuleObject item)
                    {
                        goto deopt;
                    }

                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int add = (int)w.I;
                    ref Slot field = ref item.Fields[ins.A];
                    if (field.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + add);
                    sp -= 2;
                    ip += 6;
                    break;
                }

                case Op.RefAddVar:
                {
                    if (Unsafe.Add(ref s0, argBase + ins.A).O is not SlotRef target || Unsafe.Add(ref s0, argBase + ins.A).Kind != SlotKind.Ref)
                    {
                        goto deopt;
                    }

                    ref Slot cell = ref target.Slots[target.Index];
                    if (cell.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int add = (int)w.I;
                    cell.I = unchecked((int)cell.I + add);
                    ip += 5;
                    break;
                }

                case Op.ElementAddConst:
                {
                    ref Slot at = ref Unsafe.Add(ref s0, sp - 1);
                    if (Unsafe.Add(ref s0, sp - 2).O is not int[] ints || at.Kind != SlotKind.Int32 || (uint)at.I >= (uint)ints.Length)
                    {
                        goto deopt;
                    }

                    int add = (int)ins.B;
                    ref int e = ref ints[(int)at.I];
                    e = unchecked(e + add);
                    sp -= 2;
                    ip += 5;
                    break;
                }

                case Op.ElementFieldAddConst:
                {
                    ref Slot at = ref Unsafe.Add(ref s0, sp - 1);
                    if (Unsafe.Add(ref s0, sp - 2).O is not object?[] items || at.Kind != SlotKind.Int32 || (uint)at.I >= (uint)items.Length || items[(int)at.I] is not ModuleObject item)
                    {
                        goto deopt;
                    }

                    int add = (int)ins.B;
                    ref Slot field = ref item.Fields[ins.A];
                    if (field.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + add);
                    sp -= 2;
                    ip += 6;
                    break;
                }

                case Op.RefAddConst:
                {
                    if (Unsafe.Add(ref s0, argBase + ins.A).O is not SlotRef target || Unsafe.Add(ref s0, argBase + ins.A).Kind != SlotKind.Ref)
                    {
                        goto deopt;
                    }

                    ref Slot cell = ref target.Slots[target.Index];
                    if (cell.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int add = (int)ins.B;
                    cell.I = unchecked((int)cell.I + add);
                    ip += 5;
                    break;
                }

                case Op.AddVarConstR4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)v.D, y = (float)BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x + y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.SubVarConstR4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)v.D, y = (float)BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x - y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.MulVarConstR4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)v.D, y = (float)BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x * y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.DivVarConstR4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)v.D, y = (float)BitConverter.Int64BitsToDouble(ins.B);
                    ref Slot d = ref Unsafe.Add(ref s0, sp++);
                    d.D = x / y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    ip += 2;
                    break;
                }

                case Op.AddStoreR4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Float32 || b.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)a.D, y = (float)b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x + y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.AddVarStoreR4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Float32 || b.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)a.D, y = (float)b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x + y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.SubStoreR4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Float32 || b.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)a.D, y = (float)b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x - y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.SubVarStoreR4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Float32 || b.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)a.D, y = (float)b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x - y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.MulStoreR4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Float32 || b.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)a.D, y = (float)b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x * y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    sp -= 2;
                    ip += 1;
                    break;
                }

                case Op.MulVarStoreR4:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 1);
                    ref Slot b = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (a.Kind != SlotKind.Float32 || b.Kind != SlotKind.Float32)
                    {
                        goto deopt;
                    }

                    float x = (float)a.D, y = (float)b.D;
                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.D = x * y;
                    d.Kind = SlotKind.Float32;
                    d.O = null;
                    sp -= 1;
                    ip += 2;
                    break;
                }

                case Op.IncVarBltVar:
                {
                    var site = (LoopStepSite)ins.Operand!;
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + site.Cell);
                    ref Slot left = ref Unsafe.Add(ref s0, argBase + site.Left);
                    ref Slot right = ref Unsafe.Add(ref s0, argBase + site.Right);
                    if (v.Kind != SlotKind.Int32 || left.Kind != SlotKind.Int32 || right.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    v.I = unchecked((int)v.I + site.Step);
                    ip = (int)left.I < (int)right.I ? site.Target : site.Next;
                    break;
                }

                case Op.IncVarBltConst:
                {
                    var site = (LoopStepSite)ins.Operand!;
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + site.Cell);
                    ref Slot left = ref Unsafe.Add(ref s0, argBase + site.Left);
                    if (v.Kind != SlotKind.Int32 || left.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    v.I = unchecked((int)v.I + site.Step);
                    ip = (int)left.I < site.Right ? site.Target : site.Next;
                    break;
                }

                case Op.WidenAddStoreI8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int64 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(a.I + (int)b.I);
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    sp -= 2;
                    ip += 2;
                    break;
                }

                case Op.WidenSubStoreI8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    if (a.Kind != SlotKind.Int64 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    d.I = unchecked(a.I - (int)b.I);
                    d.Kind = SlotKind.Int64;
                    d.O = null;
                    sp -= 2;
                    ip += 2;
                    break;
                }

                case Op.LocalElementAdd:
                {
                    var site = (ElementUpdateSite)ins.Operand!;
                    ref Slot index = ref Unsafe.Add(ref s0, argBase + site.Index);
                    object? array = Unsafe.Add(ref s0, argBase + site.Array).O;
                    if (array is null || array.GetType() != typeof(int[]) || index.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int[] ints = System.Runtime.CompilerServices.Unsafe.As<int[]>(array);
                    int at = (int)index.I & site.Mask;
                    int add = site.Value;
                    if (!site.Constant)
                    {
                        ref Slot w = ref Unsafe.Add(ref s0, argBase + add);
                        if (w.Kind != SlotKind.Int32)
                        {
                            goto deopt;
                        }

                        add = (int)w.I;
                    }

                    if ((uint)at >= (uint)ints.Length)
                    {
                        goto deopt;
                    }

                    ref int e = ref ints[at];
                    e = unchecked(e + add);
                    ip = site.Next;
                    break;
                }

                case Op.LocalElementFieldAdd:
                {
                    var site = (ElementUpdateSite)ins.Operand!;
                    ref Slot index = ref Unsafe.Add(ref s0, argBase + site.Index);
                    if (Unsafe.Add(ref s0, argBase + site.Array).O is not object?[] items || index.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int at = (int)index.I & site.Mask;
                    int add = site.Value;
                    if (!site.Constant)
                    {
                        ref Slot w = ref Unsafe.Add(ref s0, argBase + add);
                        if (w.Kind != SlotKind.Int32)
                        {
                            goto deopt;
                        }

                        add = (int)w.I;
                    }

                    if ((uint)at >= (uint)items.Length || items[at] is not ModuleObject item)
                    {
                        goto deopt;
                    }

                    ref Slot field = ref item.Fields[site.Field];
                    if (field.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + add);
                    ip = site.Next;
                    break;
                }

                default:
                    goto stop;
            }

            continue;

        deopt:
            // The original first instruction of the sequence takes over for good, one instruction at a time.
            ip--;
            code[ip] = original[ip];
            continue;

        stop:
            return (uint)(ip - 1) | ((long)sp << 32);
        }
    }
}
