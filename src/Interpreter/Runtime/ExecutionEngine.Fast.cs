/*
 * Runs the interpreter's fast path: one static loop that executes simple and fused instructions
 * directly on the slot array and returns to its caller at whatever it cannot do. Each turn fetches
 * an instruction, tests the kinds of its operands and only then writes; a plain instruction that
 * fails its test ends the loop, while a fused one is replaced by its original and tried again.
 * Small generic helpers do the arithmetic and the tests. LeafCall runs leaf bodies for call sites
 * and notes on the site what the loop can compute in place next time. Slots, code array and call
 * sites are shared by them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

internal sealed partial class ExecutionEngine
{
    /// <summary>
    /// Runs fused instructions, the plain instructions between them that cannot fail, calls of leaf bodies and
    /// compiled host calls, from <paramref name="ip"/> until an instruction of another kind (or a value the fast
    /// forms do not handle) comes up; returns that instruction's index in the low half and the stack top in the
    /// high half. Only a host call can raise an exception or call back into the interpreter: before one, the frame
    /// <paramref name="f"/> is given the position and stack top, as the general loop keeps them. A fused instruction that
    /// meets values it does not handle gets its original instruction back from the frame's body.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static long RunFused(Slot[] s, Instruction[] code, int ip, int sp, int argBase, int localBase, ref Frame f)
    {
        // The stack holds every frame's cells and the verified maximum depth, and branch targets are instruction
        // indices: the loop reads both without bounds checks.
        ref Slot s0 = ref MemoryMarshal.GetArrayDataReference(s);
        // c0 refers to the array itself, not to a copy, so the write at the deopt label below
        // changes the instruction for later turns and for other runs over the same array.
        ref Instruction c0 = ref MemoryMarshal.GetArrayDataReference(code);
        while (true)
        {
            // ip moves past the instruction as it is fetched, so in the cases below it is the
            // index after the current one. A fused form of n instructions therefore adds n - 1
            // more, and both the deopt and the stop exits subtract 1 to get back to the
            // instruction itself.
            ref Instruction ins = ref Unsafe.Add(ref c0, ip++);
            switch (ins.Op)
            {
                case Op.Ldarg:
                    // Struct values are left to the general loop. The test comes before sp moves,
                    // so there is nothing to undo when the loop stops here.
                    if (ins.Kind is ValueKind.ModuleStruct or ValueKind.HostStruct)
                    {
                        goto stop;
                    }

                    // sp++ yields the old top, which is the free cell, and the source is counted
                    // from argBase. The variable's declared kind goes along because Load depends
                    // on it.
                    Load(ref Unsafe.Add(ref s0, sp++), in Unsafe.Add(ref s0, argBase + ins.A), ins.Kind);
                    break;

                case Op.Ldloc:
                    if (ins.Kind is ValueKind.ModuleStruct or ValueKind.HostStruct)
                    {
                        goto stop;
                    }

                    // A counts from localBase here, as it does in Stloc. The fused forms count
                    // arguments and locals alike from argBase, so an index cannot be carried from
                    // one form to the other without adjusting it.
                    Load(ref Unsafe.Add(ref s0, sp++), in Unsafe.Add(ref s0, localBase + ins.A), ins.Kind);
                    break;

                case Op.LoadPair:
                    // B packs the second variable: its cell in the low half, its kind in the high
                    // half. With the pair at index 10, ip is 11 (the second load) and ip + 1 is
                    // 12, the call. The shortcut needs the very delegate the site remembers, an
                    // int32 in the second cell, and a SimpleOffset of 1, meaning that the
                    // computation reads the argument just above the delegate.
                    if (ins.Kind == ValueKind.Object && (ValueKind)(ins.B >> 32) == ValueKind.I4 && Unsafe.Add(ref c0, ip + 1) is { Op: Op.Callvirt, Operand: CallSite { SimpleDelegate: { } bound, ArgCount: 2, SimpleOffset: 1 } invoke }
                        && ReferenceEquals(Unsafe.Add(ref s0, argBase + ins.A).O, bound) && Unsafe.Add(ref s0, argBase + (int)ins.B).Kind == SlotKind.Int32)
                    {
                        // A delegate in a local called with a number from a local: its computation, with neither pushed.
                        int r = LeafBody.Apply(invoke.SimpleOp, (int)Unsafe.Add(ref s0, argBase + (int)ins.B).I, invoke.SimpleConstant);
                        // Skips the second load and the call: from 11 to 13 in the example above.
                        // ins must be fetched again, because the next test looks at what follows
                        // the call.
                        ip += 2;
                        ins = ref Unsafe.Add(ref c0, ip);
                        // A result stored straight to an int32 local never touches the stack, so
                        // sp stays where it was before the pair. Any other follower finds the
                        // result pushed and is fetched normally in the next turn.
                        if (ins.Op == Op.Stloc && ins.Kind == ValueKind.I4)
                        {
                            SetInt(ref Unsafe.Add(ref s0, localBase + ins.A), r);
                            ip++;
                            break;
                        }

                        SetInt(ref Unsafe.Add(ref s0, sp++), r);
                        break;
                    }

                    // The ordinary pair: both destinations are written relative to the old sp,
                    // which moves by two only afterwards.
                    Load(ref Unsafe.Add(ref s0, sp), in Unsafe.Add(ref s0, argBase + ins.A), ins.Kind);
                    Load(ref Unsafe.Add(ref s0, sp + 1), in Unsafe.Add(ref s0, argBase + (int)ins.B), (ValueKind)(ins.B >> 32));
                    sp += 2;
                    // Passes over the second load, which this instruction has just done; ip is
                    // then the index of whatever follows the pair.
                    ip++;

                    // The arguments of a call (a delegate and its argument, a receiver and its argument): on to the call
                    // without another turn.
                    ins = ref Unsafe.Add(ref c0, ip);
                    if (ins.Op is Op.Call or Op.Callvirt)
                    {
                        // Repeats what the fetch at the top of the loop does. The code at the call
                        // label, and the stop exit it may take, rely on ip being one past the call
                        // and on ins being the call.
                        ip++;
                        goto call;
                    }

                    break;

                case Op.Ldfld:
                {
                    // Operand is cast without a test, so an Ldfld whose operand is not a FieldDesc
                    // must not reach this loop.
                    var field = (FieldDesc)ins.Operand!;
                    // Three things must hold: the owner is a module object held as an Object slot,
                    // the field is not a host field, and its kind is one of those up to U in the
                    // enum, so the order of ValueKind matters here. A null owner fails the type
                    // test and stops the loop, leaving the null to the plain instruction.
                    if (Unsafe.Add(ref s0, sp - 1).O is ModuleObject owner && field.HostField is null && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Object && field.Kind <= ValueKind.U)
                    {
                        // The value replaces the owner in the same cell, so sp does not change:
                        // one popped, one pushed.
                        CopyNumber(ref Unsafe.Add(ref s0, sp - 1), in owner.Fields[field.Index]);
                        break;
                    }

                    goto stop;
                }

                case Op.Stfld:
                {
                    var field = (FieldDesc)ins.Operand!;
                    // The stack holds the owner at sp - 2 and the value at sp - 1. The value is
                    // copied without conversion, so its slot kind has to fit the field's kind
                    // exactly; other combinations go to the general loop with both operands still
                    // in place.
                    if (Unsafe.Add(ref s0, sp - 2).O is ModuleObject owner && field.HostField is null && Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Object && IsExactNumber(field.Kind, Unsafe.Add(ref s0, sp - 1).Kind))
                    {
                        // After the pop the owner is at sp and the value at sp + 1. Both cells are
                        // above the new top, but nothing has overwritten them yet.
                        sp -= 2;
                        CopyNumber(ref owner.Fields[field.Index], in Unsafe.Add(ref s0, sp + 1));
                        break;
                    }

                    goto stop;
                }

                // The index is compared as a uint, so one test refuses both ends: -1 becomes
                // 4294967295, which is not below any array length. A null array or a bad index
                // fails the guard and falls to the default case, which leaves it to the general
                // loop.
                case Op.Ldelem when Unsafe.Add(ref s0, sp - 2).O is int[] ints && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && (uint)Unsafe.Add(ref s0, sp - 1).I < (uint)ints.Length:
                {
                    // The index is popped and the element overwrites the array's cell. The object
                    // reference is cleared so that the slot is a pure number.
                    sp--;
                    ref Slot d = ref Unsafe.Add(ref s0, sp - 1);
                    d.I = ints[(int)Unsafe.Add(ref s0, sp).I];
                    d.Kind = SlotKind.Int32;
                    d.O = null;
                    break;
                }

                case Op.Ldelem when ins.Kind == ValueKind.Object && Unsafe.Add(ref s0, sp - 2).O is object?[] items && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && (uint)Unsafe.Add(ref s0, sp - 1).I < (uint)items.Length:
                {
                    // A reference element: loaded as it is, as the plain instruction does for this kind.
                    sp--;
                    ref Slot d = ref Unsafe.Add(ref s0, sp - 1);
                    d.O = items[(int)Unsafe.Add(ref s0, sp).I];
                    d.I = 0;
                    d.Kind = SlotKind.Object;
                    break;
                }

                case Op.Neg when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32:
                {
                    ref Slot d = ref Unsafe.Add(ref s0, sp - 1);
                    d.I = unchecked(-(int)d.I);
                    break;
                }

                // Division by zero and by -1 (which overflows for the smallest int) stay with the plain instruction.
                case Op.Rem when Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Int32 && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && (uint)(Unsafe.Add(ref s0, sp - 1).I + 1) > 1u:
                {
                    // The guard adds 1 to the divisor and compares as uint: 0 gives 1 and -1 gives
                    // 0, both refused, while -2 gives 4294967295 and passes. The remainder takes
                    // the sign of the dividend: -7 % 3 leaves -1.
                    sp--;
                    ref Slot d = ref Unsafe.Add(ref s0, sp - 1);
                    d.I = (int)d.I % (int)Unsafe.Add(ref s0, sp).I;
                    break;
                }

                // The stack holds array, index and value, in that order. The guard proves the
                // array's type, both kinds and the range before sp moves, so a store that would
                // raise is left untouched for the general loop.
                case Op.Stelem when Unsafe.Add(ref s0, sp - 3).O is int[] ints && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Int32 && (uint)Unsafe.Add(ref s0, sp - 2).I < (uint)ints.Length:
                    sp -= 3;
                    ints[(int)Unsafe.Add(ref s0, sp + 1).I] = (int)Unsafe.Add(ref s0, sp + 2).I;
                    break;

                // The length goes on the stack as a 64-bit slot, since IL defines the result of
                // ldlen as a native-size integer; a Conv to I4 usually follows and has a fast form
                // below. A null array fails the type test and stops the loop.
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

                case Op.Newobj when ins.Operand is CallSite site:
                {
                    // The helper gets the following instruction as well and accounts for both: on
                    // success it returns the new stack top and ip passes over that second
                    // instruction. A negative result means that the general loop must construct
                    // the object.
                    int after = ConstructIntoLocal(s, site, sp, in Unsafe.Add(ref ins, 1), localBase, f.Serial);
                    if (after < 0)
                    {
                        goto stop;
                    }

                    sp = after;
                    ip++;
                    break;
                }

                case Op.Call or Op.Callvirt:
                call:
                {
                    // Reached from the switch and from LoadPair, which has already pushed its two
                    // values. When the loop stops here, it reports the index of the call, so those
                    // loads are not run again.
                    if (ins.Operand is not CallSite site)
                    {
                        goto stop;
                    }

                    // A site with a compiled host delegate takes this branch first; the ways to
                    // run a module method are tried only when there is none.
                    if (site.Host is { } host)
                    {
                        // The arguments, with the receiver first if there is one, fill ArgCount
                        // cells below sp. With sp = 7 and ArgCount = 2 they begin at a0 = 5.
                        int a0 = sp - site.ArgCount;
                        // An instance host call needs a real host object as receiver. A null, a
                        // module object or a receiver in another slot kind goes to the general
                        // loop before the frame or the stack is touched.
                        if (!site.HostStatic && (Unsafe.Add(ref s0, a0).Kind != SlotKind.Object || Unsafe.Add(ref s0, a0).O is null or ModuleObject))
                        {
                            goto stop;
                        }

                        // The frame holds the position and stack top for what the host call may raise or call back.
                        f.Ip = ip;
                        // ip is already one past the call, which is what the exception code
                        // expects: it takes Ip - 1 as the instruction that raised. Running a
                        // filter places its cells above this Sp, so both must be stored before the
                        // host code runs.
                        f.Sp = sp;
                        host(s, a0);
                        // The arguments are gone and a result, if the call has one, is in the
                        // first argument's cell: a0 = 5 gives sp = 6 with a result and 5 without.
                        sp = site.HostReturns ? a0 + 1 : a0;
                        break;
                    }

                    // after is the stack top once the call is done; -1 means that it has not been
                    // run yet.
                    int after = -1;
                    // The quickest way: the delegate on the stack is the very object for which
                    // LeafCall noted a one-step computation. Another delegate, even one for the
                    // same method, fails this identity test and goes through LeafCall.
                    if (site.SimpleDelegate is { } simple && ReferenceEquals(Unsafe.Add(ref s0, sp - site.ArgCount).O, simple))
                    {
                        int a0 = sp - site.ArgCount;
                        // SimpleOffset counts from the delegate's cell to the one argument that
                        // the computation reads. If that argument is no int32, after stays -1 and
                        // LeafCall gets its turn.
                        ref Slot arg = ref Unsafe.Add(ref s0, a0 + site.SimpleOffset);
                        if (arg.Kind == SlotKind.Int32)
                        {
                            SetInt(ref Unsafe.Add(ref s0, a0), LeafBody.Apply(site.SimpleOp, (int)arg.I, site.SimpleConstant));
                            after = a0 + 1;
                        }
                    }

                    // LeafCall returns -1 with the stack as it was, so stopping here hands the
                    // complete call to the general path.
                    if (after < 0 && (after = LeafCall(s, site, ins.Op, sp)) < 0)
                    {
                        goto stop;
                    }

                    // Both ways above leave an int32 at after - 1. Looking at the next instruction
                    // here saves a turn for the two usual things done with it; ip moves only if
                    // one of them applies.
                    ref Instruction next = ref Unsafe.Add(ref c0, ip);
                    if (next.Op == Op.Stloc && next.Kind == ValueKind.I4)
                    {
                        // The result stored at once to a local.
                        CopyNumber(ref Unsafe.Add(ref s0, localBase + next.A), in Unsafe.Add(ref s0, after - 1));
                        sp = after - 1;
                        ip++;
                        break;
                    }

                    // The result is the right operand at after - 1 and the value below it the
                    // left. With 10 below and a result of 5, the variable gets 15, both cells are
                    // popped and ip skips the fused add and the store behind it. If the left one
                    // is no int32, nothing is written and the result simply stays pushed.
                    if (next.Op == Op.AddStoreI4 && IntOp<AddOp>(ref Unsafe.Add(ref s0, after - 2), ref Unsafe.Add(ref s0, after - 1), ref Unsafe.Add(ref s0, argBase + next.A)))
                    {
                        // ... or added at once to one.
                        sp = after - 2;
                        ip += 2;
                        break;
                    }

                    sp = after;
                    break;
                }

                // Only a value whose slot kind fits the local exactly is copied here; a store that
                // needs a conversion, a struct or a reference stops the loop. The --sp is in the
                // second argument, so the guard still sees the value at sp - 1.
                case Op.Stloc when IsExactNumber(ins.Kind, Unsafe.Add(ref s0, sp - 1).Kind):
                    CopyNumber(ref Unsafe.Add(ref s0, localBase + ins.A), in Unsafe.Add(ref s0, --sp));
                    break;

                // A float32 local takes a float32 slot as it is. A float64 value would first have
                // to be rounded, so it is not handled here.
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

                // B carries the bits of a double even for a float32 constant. It is narrowed to
                // float, then held in D, which is a double: a Float32 slot keeps its value
                // widened.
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

                // Copies the whole slot (number, object and kind), so a dup needs no test of what
                // is on top.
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

                // Pops first, then asks Numeric.IsTrue, so these two branches need no test of the
                // operand's kind, unlike the comparing branches below.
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
                        // IntBranch gives the index to continue at: the target in A, or ip, the
                        // instruction after this one. Indices are not negative, so -1 can stand
                        // for "no two int32s"; the loop then stops before the pop, with both
                        // operands left for the general loop. The comparing branches below follow
                        // the same pattern.
                        int to = IntBranch<EqTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.BneUn:
                    {
                        // For two integers "unequal or unordered" is just "unequal". The
                        // difference matters for floating-point NaN, and such operands stop the
                        // loop.
                        int to = IntBranch<NeTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.Bge:
                    {
                        // The left operand is the one pushed first, at sp - 2. Exchanging the two
                        // references would turn >= into <=.
                        int to = IntBranch<GeTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.Bgt:
                    {
                        int to = IntBranch<GtTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.Ble:
                    {
                        int to = IntBranch<LeTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.Blt:
                    {
                        int to = IntBranch<LtTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.BgeUn:
                    {
                        // The unsigned tests work on the same int32 slots, with the bits read as
                        // uint: -1 against 1 is 4294967295 >= 1, so bge.un branches where bge
                        // would not.
                        int to = IntBranch<GeUnTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.BgtUn:
                    {
                        int to = IntBranch<GtUnTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.BleUn:
                    {
                        int to = IntBranch<LeUnTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.BltUn:
                    {
                        int to = IntBranch<LtUnTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ins.A, ip);
                        if (to < 0)
                        {
                            goto stop;
                        }

                        sp -= 2;
                        ip = to;
                        break;
                    }

                case Op.Ceq:
                    // IntCompare writes 1 or 0 over the left operand, so one pop finishes the
                    // instruction. Equality of references, floats or 64-bit numbers is not decided
                    // here and stops the loop.
                    if (!IntCompare<EqTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Cgt:
                    if (!IntCompare<GtTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.CgtUn:
                    // Compilers also use cgt.un with ldnull to ask whether a reference is not
                    // null. Those operands are no int32s, so that use goes to the general loop.
                    if (!IntCompare<GtUnTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Clt:
                    if (!IntCompare<LtTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.CltUn:
                    if (!IntCompare<LtUnTest>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Add:
                {
                    // Arith tries int32, int64, float64 and float32 in turn and writes the result
                    // over the left operand. Operands of mixed kinds fit none of them and stop the
                    // loop with the stack as it was.
                    if (!Arith<AddOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;

                    // "v += a + b": the sum added to the local in the same turn.
                    ref Instruction next = ref Unsafe.Add(ref c0, ip);
                    // After the pop the sum is at sp - 1 and the old value of v at sp - 2: v = 10,
                    // a = 2, b = 3 leaves 10 and 5 there, and 15 is stored. ip then skips the
                    // fused add and the store it includes. If IntOp refuses, the sum stays pushed
                    // and the next turn deals with it.
                    if (next.Op == Op.AddStoreI4 && IntOp<AddOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + next.A)))
                    {
                        sp -= 2;
                        ip += 2;
                    }

                    break;
                }

                case Op.Sub:
                    // The left operand is at sp - 2, so this is the earlier value minus the later
                    // one. Unlike Add, there is no look ahead at the next instruction.
                    if (!Arith<SubOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Mul:
                    if (!Arith<MulOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.And:
                    // Only int32 and int64 pairs are handled, as IL defines the bitwise operators
                    // for integers alone.
                    if (!Bits<AndOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Or:
                    if (!Bits<OrOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Xor:
                    if (!Bits<XorOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Shl:
                    // Both the value and the count must be int32. A shift of a 64-bit value stops
                    // the loop, although its count would be an int32 as well.
                    if (!Shift<ShlOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                case Op.Shr:
                    if (!Shift<ShrOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1)))
                    {
                        goto stop;
                    }

                    sp--;
                    break;

                // Only doubles are divided here: a zero divisor gives an infinity or NaN and
                // cannot raise. Integer division can raise, so it goes to the default case and on
                // to the general loop.
                case Op.Div when Unsafe.Add(ref s0, sp - 2).Kind == SlotKind.Float64 && Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Float64:
                    Unsafe.Add(ref s0, sp - 2).D /= Unsafe.Add(ref s0, sp - 1).D;
                    sp--;
                    break;

                // An int32 slot already keeps its value sign-extended in the 64-bit I, so changing
                // the kind completes the widening: -1 is all ones in either kind.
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

                // Keeps the low 32 bits: 4294967301 becomes 5. The test for a null O leaves 64-bit
                // slots with an object beside the number to the general loop.
                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int64 && Unsafe.Add(ref s0, sp - 1).O is null && ins.Kind is ValueKind.I4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    v.I = (int)v.I;
                    v.Kind = SlotKind.Int32;
                    break;
                }

                // Rounds to float precision before the value is kept in D: 16777217 becomes
                // 16777216. Without the cast the slot would hold a number that no float32 can
                // have.
                case Op.Conv when Unsafe.Add(ref s0, sp - 1).Kind == SlotKind.Int32 && ins.Kind is ValueKind.R4:
                {
                    ref Slot v = ref Unsafe.Add(ref s0, sp - 1);
                    v.D = (float)(int)v.I;
                    v.Kind = SlotKind.Float32;
                    break;
                }

                // A Float32 slot keeps its value in D as a double, so the widening is only a
                // change of kind. The way back, below, has to round as well.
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

                // Stands for load, constant, add. A is the variable's cell counted from argBase
                // and B the constant; the result is written to the free cell at sp, which is
                // pushed only on success. ip skips the two other instructions. The other forms of
                // a variable and a constant have the same layout.
                case Op.AddVarConst:
                    if (!IntOp<AddOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                // The variable is the left operand, the constant the right: x - 3, not 3 - x.
                case Op.SubVarConst:
                    if (!IntOp<SubOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.MulVarConst:
                    if (!IntOp<MulOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.AndVarConst:
                    if (!IntOp<AndOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.OrVarConst:
                    if (!IntOp<OrOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.XorVarConst:
                    if (!IntOp<XorOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                // The constant is the shift count and the variable the value being shifted.
                case Op.ShlVarConst:
                    if (!IntOp<ShlOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.ShrVarConst:
                    if (!IntOp<ShrOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B, ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                // Here the low half of B is a second cell instead of a constant, and both
                // variables must be int32. Length and effect on the stack are those of the forms
                // with a constant: three instructions, one value pushed.
                case Op.AddVarVar:
                    if (!IntOp<AddOp>(ref Unsafe.Add(ref s0, argBase + ins.A), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                // A names the left operand and B the right one; the order counts for subtraction.
                case Op.SubVarVar:
                    if (!IntOp<SubOp>(ref Unsafe.Add(ref s0, argBase + ins.A), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.MulVarVar:
                    if (!IntOp<MulOp>(ref Unsafe.Add(ref s0, argBase + ins.A), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.AndVarVar:
                    if (!IntOp<AndOp>(ref Unsafe.Add(ref s0, argBase + ins.A), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.OrVarVar:
                    if (!IntOp<OrOp>(ref Unsafe.Add(ref s0, argBase + ins.A), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.XorVarVar:
                    if (!IntOp<XorOp>(ref Unsafe.Add(ref s0, argBase + ins.A), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.IncVar:
                case Op.AddressedVarAddConst:
                {
                    // The variable is changed in place and the stack is not used at all. The
                    // addition wraps in 32 bits, so 2147483647 + 1 gives -2147483648. A variable
                    // of another kind is left alone and its original instructions take over.
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + ins.A);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    v.I = unchecked((int)v.I + (int)ins.B);

                    // "v = v + c" is four instructions, "*&v = *&v + c" six.
                    ip += ins.Op == Op.IncVar ? 3 : 5;
                    break;
                }

                case Op.AndVarConstBrtrue:
                {
                    // A branch needs A for its target, so B holds both other values: the cell in
                    // the low half and the mask in the high half. For a value of 6 and a mask of 2
                    // the result is 2, not zero, and the branch is taken.
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    if (v.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    // Four instructions (load, constant, and, branch) are fused, so falling
                    // through means ip + 3.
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

                    // The same test with the outcome turned round: the branch is taken when no bit
                    // of the mask is set.
                    ip = ((int)v.I & (int)(ins.B >> 32)) == 0 ? ins.A : ip + 3;
                    break;
                }

                case Op.BeqVarConst:
                    {
                        // Fused compare-and-branch forms keep the target in A, the left variable's
                        // cell in the low half of B and the right side, here a constant, in the
                        // high half. Shifting a signed long keeps the sign, so -1 comes back as
                        // -1. Load, constant and branch make three instructions, hence ip + 2 when
                        // not taken.
                        int to = IntBranch<EqTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), (int)(ins.B >> 32), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BeqVarVar:
                    {
                        // Both halves of B are cells here. Nothing was pushed, so sp does not
                        // change whichever way the branch goes.
                        int to = IntBranch<EqTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BeqConst:
                    {
                        // The left side is already on the stack and B is the constant alone. Only
                        // two instructions are fused, so the fall-through is ip + 1, and the left
                        // side is popped once the test has been made.
                        int to = IntBranch<EqTest>(ref Unsafe.Add(ref s0, sp - 1), (int)ins.B, ins.A, ip + 1);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        sp--;
                        ip = to;
                        break;
                    }

                case Op.BneUnVarConst:
                    {
                        // These forms handle only int32 values; a variable that holds anything
                        // else goes back to its original load, and the plain branch then decides.
                        int to = IntBranch<NeTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), (int)(ins.B >> 32), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BneUnVarVar:
                    {
                        int to = IntBranch<NeTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BneUnConst:
                    {
                        int to = IntBranch<NeTest>(ref Unsafe.Add(ref s0, sp - 1), (int)ins.B, ins.A, ip + 1);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        sp--;
                        ip = to;
                        break;
                    }

                case Op.BgeVarConst:
                    {
                        // The variable is on the left of the comparison: this asks whether v >=
                        // constant.
                        int to = IntBranch<GeTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), (int)(ins.B >> 32), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BgeVarVar:
                    {
                        int to = IntBranch<GeTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BgeConst:
                    {
                        int to = IntBranch<GeTest>(ref Unsafe.Add(ref s0, sp - 1), (int)ins.B, ins.A, ip + 1);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        sp--;
                        ip = to;
                        break;
                    }

                case Op.BgtVarConst:
                    {
                        // Equal values fall through here; the Bge forms above branch on them.
                        int to = IntBranch<GtTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), (int)(ins.B >> 32), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BgtVarVar:
                    {
                        int to = IntBranch<GtTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BgtConst:
                    {
                        int to = IntBranch<GtTest>(ref Unsafe.Add(ref s0, sp - 1), (int)ins.B, ins.A, ip + 1);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        sp--;
                        ip = to;
                        break;
                    }

                case Op.BleVarConst:
                    {
                        // Typical of a loop that includes its bound: with a constant of 10, the
                        // value 10 still branches and 11 goes on at ip + 2.
                        int to = IntBranch<LeTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), (int)(ins.B >> 32), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BleVarVar:
                    {
                        int to = IntBranch<LeTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BleConst:
                    {
                        int to = IntBranch<LeTest>(ref Unsafe.Add(ref s0, sp - 1), (int)ins.B, ins.A, ip + 1);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        sp--;
                        ip = to;
                        break;
                    }

                case Op.BltVarConst:
                    {
                        // The usual end of a counted loop: for i < 100, the high half of B is 100;
                        // i = 99 goes to the target in A and i = 100 goes on at ip + 2.
                        int to = IntBranch<LtTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), (int)(ins.B >> 32), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BltVarVar:
                    {
                        // The bound is read from its cell on each pass, so a loop that changes its
                        // own limit sees the new value.
                        int to = IntBranch<LtTest>(ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)), ins.A, ip + 2);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        ip = to;
                        break;
                    }

                case Op.BltConst:
                    {
                        // On a refusal the stack operand must still be there, because the original
                        // constant and branch then run against it; that is why sp-- waits until
                        // after the test.
                        int to = IntBranch<LtTest>(ref Unsafe.Add(ref s0, sp - 1), (int)ins.B, ins.A, ip + 1);
                        if (to < 0)
                        {
                            goto deopt;
                        }

                        sp--;
                        ip = to;
                        break;
                    }

                case Op.AddVarConstR8:
                    // B has no room beside the constant: it is the 64 bits of the double itself,
                    // turned back without conversion. The variable must be a Float64 already; an
                    // int32 is not widened here.
                    if (!DoubleOp<AddOp>(ref Unsafe.Add(ref s0, argBase + ins.A), BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.SubVarConstR8:
                    if (!DoubleOp<SubOp>(ref Unsafe.Add(ref s0, argBase + ins.A), BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.MulVarConstR8:
                    if (!DoubleOp<MulOp>(ref Unsafe.Add(ref s0, argBase + ins.A), BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.DivVarConstR8:
                    // Dividing doubles cannot raise, so a divisor of zero needs no test.
                    if (!DoubleOp<DivOp>(ref Unsafe.Add(ref s0, argBase + ins.A), BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.AddStoreI4:
                    // Add and store in one: both operands are popped and the sum goes to the
                    // variable in A, never to the stack. The variable's old kind does not matter,
                    // as it is overwritten whole.
                    if (!IntOp<AddOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.AddVarStoreI4:
                    // Load, add and store: the left operand is on the stack, the right one is the
                    // variable in B, and the result goes to the variable in A. One value is popped
                    // and ip skips the other two instructions. A and B may name the same cell,
                    // because the operands are read first.
                    if (!IntOp<AddOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.AddStoreI8:
                    // Both operands must be 64-bit already; a sum that first widens an int32 has
                    // its own form, WidenAddStoreI8.
                    if (!LongOp<AddOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.AddStoreR8:
                    // The same shape for doubles, with no rounding to float; the R4 forms further
                    // down have their own helper.
                    if (!DoubleOp<AddOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.AddVarStoreR8:
                    if (!DoubleOp<AddOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.SubStoreI4:
                    if (!IntOp<SubOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.SubVarStoreI4:
                    // The stack value is the left operand and the variable the right one: top - v.
                    // This is not the order of "v -= top".
                    if (!IntOp<SubOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.SubStoreI8:
                    if (!LongOp<SubOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.SubStoreR8:
                    if (!DoubleOp<SubOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.SubVarStoreR8:
                    // Again the stack value minus the variable, this time in doubles.
                    if (!DoubleOp<SubOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.MulStoreI4:
                    if (!IntOp<MulOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.MulVarStoreI4:
                    // One value popped, three instructions covered, as in the other forms with a
                    // variable on the right.
                    if (!IntOp<MulOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.MulStoreI8:
                    if (!LongOp<MulOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.MulStoreR8:
                    // The product goes straight to the variable, so an accumulating loop leaves no
                    // intermediate value on the stack.
                    if (!DoubleOp<MulOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.MulVarStoreR8:
                    if (!DoubleOp<MulOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.VarField:
                {
                    // FieldOwner gives null when the variable does not hold an object whose fields
                    // can be read here. A null reference also ends up there, and the original load
                    // and field access then treat it as they normally do.
                    ModuleObject? owner = FieldOwner(in Unsafe.Add(ref s0, argBase + ins.A));
                    if (owner is null)
                    {
                        goto deopt;
                    }

                    // B is the field's index in the object, already resolved, so no FieldDesc is
                    // looked at here. The object itself is not pushed.
                    CopyNumber(ref Unsafe.Add(ref s0, sp++), in owner.Fields[(int)ins.B]);
                    ip += 1;
                    break;
                }

                case Op.VarFieldAddVarField:
                case Op.VarFieldSubVarField:
                case Op.VarFieldMulVarField:
                {
                    // Written out here: the loop is too large for the JIT to inline a helper into it. Such pairs often
                    // come in a row (x and y of two values): the following ones run in the same turn.
                    bool first = true;
                    // On the first pass ins is the instruction fetched by the outer loop; later
                    // passes use the one fetched at the bottom. In both cases ip is one past ins.
                    while (true)
                    {
                        ModuleObject? left = FieldOwner(in Unsafe.Add(ref s0, argBase + ins.A));
                        // B holds three numbers: the left field in its lowest 16 bits, the right
                        // field in the next 16, and the right variable's cell in the high half.
                        // With 0x00020001 as the low half, the left field is 1 and the right one
                        // 2.
                        ModuleObject? right = FieldOwner(in Unsafe.Add(ref s0, argBase + (int)(ins.B >> 32)));
                        // A ref local must be bound to something, so a missing owner gives a null
                        // reference. It is never read, because the test below checks the owners
                        // before it looks at x and y.
                        ref Slot x = ref left is null ? ref Unsafe.NullRef<Slot>() : ref left.Fields[(int)ins.B & 0xFFFF];
                        ref Slot y = ref right is null ? ref Unsafe.NullRef<Slot>() : ref right.Fields[(int)ins.B >> 16];
                        if (left is null || right is null || x.Kind != SlotKind.Int32 || y.Kind != SlotKind.Int32)
                        {
                            // On the first pass nothing has been done, so the normal deopt
                            // applies. On a later pass the results of the earlier pairs are
                            // already pushed and must be kept.
                            if (first)
                            {
                                goto deopt;
                            }

                            // Left to its own turn, which puts back its original form.
                            ip--;
                            break;
                        }

                        // One expression serves the three operators, each wrapping in 32 bits.
                        // Both fields are read before the push.
                        int v = ins.Op == Op.VarFieldAddVarField ? unchecked((int)x.I + (int)y.I) : ins.Op == Op.VarFieldSubVarField ? unchecked((int)x.I - (int)y.I) : unchecked((int)x.I * (int)y.I);
                        SetInt(ref Unsafe.Add(ref s0, sp++), v);
                        // Two loads, two field reads and the operator are five instructions, one
                        // of which was passed at the fetch. ip is now the index of the next
                        // instruction, which is only looked at for now.
                        ip += 4;
                        ins = ref Unsafe.Add(ref c0, ip);
                        if (ins.Op is not (Op.VarFieldAddVarField or Op.VarFieldSubVarField or Op.VarFieldMulVarField))
                        {
                            break;
                        }

                        // Takes the fetched pair as the outer loop would, so that ip is again one
                        // past ins. Leaving the loop without this step lets the outer loop fetch
                        // that instruction itself.
                        ip++;
                        first = false;
                    }

                    break;
                }

                case Op.FieldAddVar:
                {
                    // "o.f += w": A is the object's cell, the low half of B the field's index and
                    // the high half the cell of the number to add. Field and number are both
                    // tested before the write, so a deopt never finds a half-done update.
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
                    // The sequence is six instructions and leaves nothing on the stack, so only ip
                    // moves.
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

                    // Same layout as FieldAddVar, but the high half of B is the number itself. The
                    // signed shift keeps negative steps: "o.f -= 1" can be held as -1.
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
                    // Both fields belong to the one object in A, and the high half of B is the
                    // second field's index. If the two are the same field, it is doubled
                    // correctly, since the sum is formed before it is stored.
                    ref Slot w = ref owner.Fields[(int)(ins.B >> 32)];
                    if (field.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    field.I = unchecked((int)field.I + (int)w.I);
                    // Seven instructions, one more than in FieldAddVar, because the number to add
                    // needs a field read of its own.
                    ip += 6;
                    break;
                }

                case Op.ElementAddVar:
                {
                    ref Slot at = ref Unsafe.Add(ref s0, sp - 1);
                    // Array and index are on the stack. The type, the index kind and the range (as
                    // uint, so negatives fail) are proved here; a null array or an index out of
                    // range goes back to the original instructions with both operands still
                    // pushed.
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
                    // A reference to the element lets the sum be read and written at one place.
                    // Array elements are plain ints, so there is no kind to test as there is with
                    // a field.
                    ref int e = ref ints[(int)at.I];
                    e = unchecked(e + add);
                    sp -= 2;
                    ip += 5;
                    break;
                }

                case Op.ElementFieldAddVar:
                {
                    ref Slot at = ref Unsafe.Add(ref s0, sp - 1);
                    // "items[i].f += w": besides the range, the element must be a module object,
                    // which also excludes a null element. A is the field's index here, and B the
                    // cell of the number to add.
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
                    // One instruction more than ElementAddVar, for reading the element before its
                    // field: seven in all.
                    ip += 6;
                    break;
                }

                case Op.RefAddVar:
                {
                    ref Slot w = ref Unsafe.Add(ref s0, argBase + (int)ins.B);
                    // The variable in A holds a pointer, not the number. RefAdd changes the cell
                    // it points at and reports false without writing when that cell is not an
                    // int32, so the deopt here is clean.
                    if (w.Kind != SlotKind.Int32 || !RefAdd(ref Unsafe.Add(ref s0, argBase + ins.A), (int)w.I))
                    {
                        goto deopt;
                    }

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

                    // B is the number to add, not a cell, so there is no second kind to test. The
                    // array and index checks are those of ElementAddVar.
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
                    // The last test before the write: the number to add is a constant, so the
                    // field's kind is the only one left open once the element is known.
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
                    if (!RefAdd(ref Unsafe.Add(ref s0, argBase + ins.A), (int)ins.B))
                    {
                        goto deopt;
                    }

                    ip += 5;
                    break;

                case Op.AddVarConstR4:
                    // The constant is kept as the bits of a double, like that of LdcR4, so it is
                    // decoded and narrowed to float first. The arithmetic is then done in float.
                    if (!FloatOp<AddOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (float)BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.SubVarConstR4:
                    if (!FloatOp<SubOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (float)BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.MulVarConstR4:
                    if (!FloatOp<MulOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (float)BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.DivVarConstR4:
                    if (!FloatOp<DivOp>(ref Unsafe.Add(ref s0, argBase + ins.A), (float)BitConverter.Int64BitsToDouble(ins.B), ref Unsafe.Add(ref s0, sp)))
                    {
                        goto deopt;
                    }

                    sp++;
                    ip += 2;
                    break;

                case Op.AddStoreR4:
                    // Both operands must be Float32. A mix with a double is refused and goes
                    // through the plain instructions.
                    if (!FloatOp<AddOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.AddVarStoreR4:
                    if (!FloatOp<AddOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.SubStoreR4:
                    if (!FloatOp<SubOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.SubVarStoreR4:
                    // The stack value is the left operand: top - v, as in the int32 and double
                    // forms.
                    if (!FloatOp<SubOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.MulStoreR4:
                    if (!FloatOp<MulOp>(ref Unsafe.Add(ref s0, sp - 2), ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 2;
                    ip += 1;
                    break;

                case Op.MulVarStoreR4:
                    // Reads top and variable, stores to A and pops one value; ip passes the
                    // operator and the store.
                    if (!FloatOp<MulOp>(ref Unsafe.Add(ref s0, sp - 1), ref Unsafe.Add(ref s0, argBase + (int)ins.B), ref Unsafe.Add(ref s0, argBase + ins.A)))
                    {
                        goto deopt;
                    }

                    sp -= 1;
                    ip += 2;
                    break;

                case Op.IncVarBltVar:
                {
                    // A whole loop step needs more numbers than A and B can hold, so they are in a
                    // site object: the counter's cell, the step, the two cells to compare and the
                    // two indices to go on at.
                    var site = (LoopStepSite)ins.Operand!;
                    ref Slot v = ref Unsafe.Add(ref s0, argBase + site.Cell);
                    ref Slot left = ref Unsafe.Add(ref s0, argBase + site.Left);
                    ref Slot right = ref Unsafe.Add(ref s0, argBase + site.Right);
                    // All three kinds are tested before the counter changes. A deopt after the
                    // increment would let the original instructions add the step a second time.
                    if (v.Kind != SlotKind.Int32 || left.Kind != SlotKind.Int32 || right.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    v.I = unchecked((int)v.I + site.Step);
                    // left is a reference, usually to the counter's own cell, so it shows the
                    // value after the step: with i = 9, a step of 1 and a limit of 10, i becomes
                    // 10, 10 < 10 is false and the loop ends at Next. Target and Next are absolute
                    // indices, so ip is set and not advanced.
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
                    // Right is the limit itself in this form, whereas in IncVarBltVar it is the
                    // cell that holds it.
                    ip = (int)left.I < site.Right ? site.Target : site.Next;
                    break;
                }

                case Op.WidenAddStoreI8:
                {
                    ref Slot a = ref Unsafe.Add(ref s0, sp - 2);
                    ref Slot b = ref Unsafe.Add(ref s0, sp - 1);
                    // "total += n" with a long and an int: the sum is at sp - 2 as Int64 and the
                    // number at sp - 1 is still an int32, because its widening is part of this
                    // instruction.
                    if (a.Kind != SlotKind.Int64 || b.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    ref Slot d = ref Unsafe.Add(ref s0, argBase + ins.A);
                    // The int32 is sign-extended before the addition: 5000000000 + (-1) gives
                    // 4999999999. Conversion, operator and store are three instructions, so ip
                    // moves by two.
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
                    // The long is the left operand, so the widened int32 is taken from it.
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
                    // An exact type test, not a pattern match: it is what makes the unchecked cast
                    // to int[] below valid. Null is tested first, since GetType needs an object.
                    if (array is null || array.GetType() != typeof(int[]) || index.Kind != SlotKind.Int32)
                    {
                        goto deopt;
                    }

                    int[] ints = System.Runtime.CompilerServices.Unsafe.As<int[]>(array);
                    // The mask is part of the fused index computation: index 19 with a mask of 15
                    // gives element 3. A mask of -1 would leave the index as it is.
                    int at = (int)index.I & site.Mask;
                    // Value has two meanings: the number to add when Constant is set, otherwise
                    // the cell that holds it.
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

                    // The range is tested on the masked index, as uint so that a negative one
                    // fails too. Nothing has been written yet, so an index out of range is left
                    // for the original instructions to raise on.
                    if ((uint)at >= (uint)ints.Length)
                    {
                        goto deopt;
                    }

                    ref int e = ref ints[at];
                    e = unchecked(e + add);
                    // Next is the index behind the whole sequence, whose length varies with the
                    // mask and the kind of number, so it is kept on the site and not worked out
                    // from ip.
                    ip = site.Next;
                    break;
                }

                case Op.LocalElementFieldAdd:
                {
                    var site = (ElementUpdateSite)ins.Operand!;
                    ref Slot index = ref Unsafe.Add(ref s0, argBase + site.Index);
                    // Here the array holds objects, and the field to change is found by site.Field
                    // in the chosen element.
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

                    // The range test must come first, as the pattern beside it reads the element.
                    // An empty element or one that is not a module object goes to the original
                    // instructions.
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

                // Catches the instructions with no fast form and also those whose case guard
                // failed, such as an Ldelem on another array type or an integer Div.
                default:
                    goto stop;
            }

            continue;

        // Jumped to only while stack, variables and ip are as they were at the fetch, so the
        // original instruction can start from the same state. Original has the same indices as the
        // code array, and only the first position is replaced; the rest of the sequence is still
        // in place behind it.
        deopt:
            // The original first instruction of the sequence takes over for good, one instruction at a time.
            ip--;
            // (The arrays come from the frame here, so that the loop keeps fewer values live.)
            Unsafe.Add(ref c0, ip) = f.Body.Original[ip];
            continue;

        // ip - 1 is the instruction that was not run. The uint cast keeps the low half from
        // spreading its sign into the upper one: stopping at index 7 with sp = 5 returns 5 * 2^32
        // + 7, and the caller takes the halves apart.
        stop:
            return (uint)(ip - 1) | ((long)sp << 32);
        }
    }

    /// <summary>
    /// Runs a call whose site already knows its module method, when that method's body is a leaf computation and
    /// the receiver (an object of a remembered class, or the remembered delegate) is the one the site saw: the
    /// stack top after it; -1 (nothing changed) for anything else, which the general call path takes.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static int LeafCall(Slot[] s, CallSite site, Op op, int sp)
    {
        // Cell of the first argument: the receiver, the delegate, or the first parameter of a
        // static method. The result is written there later.
        int a0 = sp - site.ArgCount;
        MethodDesc? callee;
        bool bound = false;
        if (op == Op.Call)
        {
            // A plain call has one fixed target, so nothing on the stack has to be looked at to
            // find it.
            callee = site.Direct;
        }
        else if (site.IsHostDelegateInvoke | site.IsDelegateInvoke)
        {
            // The remembered method is valid for that one delegate object only, so the test is by
            // identity. Null or another delegate gives no callee, and the method returns -1.
            callee = s[a0].O is { } d && ReferenceEquals(d, site.Bound) ? site.BoundMethod : null;
            bound = true;
        }
        else
        {
            TypeDesc? type = (s[a0].O as ModuleObject)?.Type;
            // The site remembers two receiver classes with the method each one leads to. The class
            // must match exactly; a subclass is not taken for its base, since it may override the
            // method. A third class gives null and goes to the general path.
            callee = type is null ? null : ReferenceEquals(type, site.Type0) ? site.Target0 : ReferenceEquals(type, site.Type1) ? site.Target1 : null;
        }

        // Needs a method whose plan has a leaf body. An instance method called on null is refused
        // here, so that the general path handles it; for a bound call this cell holds the
        // delegate, which is not null by now.
        if (callee?.Plan?.Leaf is not { } leaf || (callee.HasThis && s[a0].O is null))
        {
            return -1;
        }

        int first = a0;
        if (bound)
        {
            // Only a leaf that reads its first argument needs the real receiver. If it does not,
            // the delegate can stay in that cell, and the swap and its undoing are saved.
            if (callee.HasThis && leaf.ReadsFirst)
            {
                // The leaf reads the receiver only through fields: the delegate's target stands in its slot.
                Slot delegateSlot = s[a0];
                s[a0] = site.BoundReceiver;
                if (!leaf.TryRun(s, a0, out int r))
                {
                    // The leaf gave up, so the delegate is put back: the general path must find
                    // the stack exactly as it was before the call.
                    s[a0] = delegateSlot;
                    return -1;
                }

                SetInt(ref s[a0], r);
                return a0 + 1;
            }

            // A static method has no receiver, so its first parameter is the cell above the
            // delegate. With an instance method the delegate's own cell takes the receiver's place
            // and first stays at a0.
            if (!callee.HasThis)
            {
                first = a0 + 1;
            }

            if (leaf.Simple is { Arg: >= 0 } simple)
            {
                // Next time the fast loop computes this one in place.
                site.SimpleOffset = first - a0 + simple.Arg;
                site.SimpleOp = simple.Op;
                site.SimpleConstant = simple.Constant;
                // This is the field that the fast loop compares with the delegate on the stack;
                // the three values before it belong to this delegate and must be replaced together
                // with it.
                site.SimpleDelegate = site.Bound;
            }
        }

        // first may be a0 or a0 + 1, but the result goes to a0 in either case, over the delegate
        // or the first argument.
        if (!leaf.TryRun(s, first, out int result))
        {
            return -1;
        }

        SetInt(ref s[a0], result);
        // The arguments are popped and one int32 is pushed, so the new top is one above the first
        // argument's cell.
        return a0 + 1;
    }

    // The bodies of the fast loop's instructions, one per shape, specialised by the JIT per operator. Each
    // reads its operands before it writes, so the destination may be one of them; false (or -1) when an
    // operand holds a kind the shape does not handle, with nothing written.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IntOp<T>(ref Slot v, int y, ref Slot d)
        where T : IIntOperator
    {
        if (v.Kind != SlotKind.Int32)
        {
            return false;
        }

        SetInt(ref d, T.Apply((int)v.I, y));
        return true;
    }

    /// <summary>
    /// The form with two slots, used when the right operand is a variable or a stack cell; the one
    /// above takes a constant that needs no kind test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IntOp<T>(ref Slot v, ref Slot w, ref Slot d)
        where T : IIntOperator
    {
        if (v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32)
        {
            return false;
        }

        SetInt(ref d, T.Apply((int)v.I, (int)w.I));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool LongOp<T>(ref Slot v, ref Slot w, ref Slot d)
        where T : ILongOperator
    {
        if (v.Kind != SlotKind.Int64 || w.Kind != SlotKind.Int64)
        {
            return false;
        }

        // The result is kept in a local until both operands have been read, since d is often the
        // same slot as v. O is cleared last, so a reference left in the destination does not stay
        // with the number.
        long r = T.Apply(v.I, w.I);
        d.I = r;
        d.Kind = SlotKind.Int64;
        d.O = null;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool DoubleOp<T>(ref Slot v, double y, ref Slot d)
        where T : IFloatOperator
    {
        if (v.Kind != SlotKind.Float64)
        {
            return false;
        }

        // T.Apply is called with doubles here and with floats in FloatOp; the argument types
        // choose the overload, so one operator type serves both precisions.
        SetDouble(ref d, T.Apply(v.D, y));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool DoubleOp<T>(ref Slot v, ref Slot w, ref Slot d)
        where T : IFloatOperator
    {
        if (v.Kind != SlotKind.Float64 || w.Kind != SlotKind.Float64)
        {
            return false;
        }

        SetDouble(ref d, T.Apply(v.D, w.D));
        return true;
    }

    /// <summary>
    /// A Float32 slot stores its value in the double D. The cast back to float is exact for such a
    /// value, and the operator then rounds as float arithmetic does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FloatOp<T>(ref Slot v, float y, ref Slot d)
        where T : IFloatOperator
    {
        if (v.Kind != SlotKind.Float32)
        {
            return false;
        }

        SetFloat(ref d, T.Apply((float)v.D, y));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FloatOp<T>(ref Slot v, ref Slot w, ref Slot d)
        where T : IFloatOperator
    {
        if (v.Kind != SlotKind.Float32 || w.Kind != SlotKind.Float32)
        {
            return false;
        }

        SetFloat(ref d, T.Apply((float)v.D, (float)w.D));
        return true;
    }

    /// <summary>a = a op b for numbers of one kind (a 64-bit integer only without a method beside it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Arith<T>(ref Slot a, ref Slot b)
        where T : IIntOperator, ILongOperator, IFloatOperator
        => IntOp<T>(ref a, ref b, ref a) || (a.O is null && LongOp<T>(ref a, ref b, ref a)) || DoubleOp<T>(ref a, ref b, ref a) || FloatOp<T>(ref a, ref b, ref a);

    /// <summary>
    /// Like Arith without the two floating-point tries. A 64-bit left operand with an object beside
    /// it is refused, because the result would drop that object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Bits<T>(ref Slot a, ref Slot b)
        where T : IIntOperator, ILongOperator
        => IntOp<T>(ref a, ref b, ref a) || (a.O is null && LongOp<T>(ref a, ref b, ref a));

    /// <summary>
    /// Has only the int32 form, which is why an operator type for shifts needs IIntOperator alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Shift<T>(ref Slot a, ref Slot b)
        where T : IIntOperator
        => IntOp<T>(ref a, ref b, ref a);

    /// <summary>The branch target when v test y holds, else <paramref name="next"/>; -1 when v is no int32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IntBranch<T>(ref Slot v, int y, int target, int next)
        where T : IIntTest
        => v.Kind != SlotKind.Int32 ? -1 : T.Test((int)v.I, y) ? target : next;

    /// <summary>
    /// Both operands must be int32, otherwise -1. The conditional chain tests the kinds before it
    /// reads a value, so T.Test never sees the bits of a double or an empty number beside a
    /// reference.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IntBranch<T>(ref Slot v, ref Slot w, int target, int next)
        where T : IIntTest
        => v.Kind != SlotKind.Int32 || w.Kind != SlotKind.Int32 ? -1 : T.Test((int)v.I, (int)w.I) ? target : next;

    /// <summary>a = (a test b) ? 1 : 0 for two int32s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IntCompare<T>(ref Slot a, ref Slot b)
        where T : IIntTest
    {
        if (a.Kind != SlotKind.Int32 || b.Kind != SlotKind.Int32)
        {
            return false;
        }

        a.I = T.Test((int)a.I, (int)b.I) ? 1 : 0;
        return true;
    }

    /// <summary>*r += add for a pointer at an int32 cell of a slot array; false (nothing written) for any other pointer or value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RefAdd(ref Slot r, int add)
    {
        // A pointer slot has kind Ref, and O says what it points at. Only a SlotRef, an array of
        // slots with an index, can be followed here.
        if (r.Kind != SlotKind.Ref || r.O is not SlotRef target)
        {
            return false;
        }

        // Taken by reference, so the addition below changes the pointed-at cell itself and other
        // holders of the pointer see it.
        ref Slot cell = ref target.Slots[target.Index];
        if (cell.Kind != SlotKind.Int32)
        {
            return false;
        }

        cell.I = unchecked((int)cell.I + add);
        return true;
    }

    /// <summary>
    /// Writes all three parts of a slot. The int is sign-extended into the 64-bit I, which lets a
    /// later widening change the kind alone, and O is cleared so that no earlier object stays
    /// reachable through a number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetInt(ref Slot d, int v)
    {
        d.I = v;
        d.Kind = SlotKind.Int32;
        d.O = null;
    }

    /// <summary>
    /// Writing D also replaces I, as both share their bytes, so the slot needs no separate reset of
    /// its integer value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetDouble(ref Slot d, double v)
    {
        d.D = v;
        d.Kind = SlotKind.Float64;
        d.O = null;
    }

    /// <summary>
    /// The float is widened exactly into D, and only the kind tells it from a double. Code that
    /// stores a Float32 must therefore have rounded the value already, which the float parameter
    /// ensures here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetFloat(ref Slot d, float v)
    {
        d.D = v;
        d.Kind = SlotKind.Float32;
        d.O = null;
    }
}
