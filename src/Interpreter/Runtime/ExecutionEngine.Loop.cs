/*
 * Executes decoded stack-machine instructions for the engine's call frames. Execute starts at the
 * top frame and keeps its code, ip, sp and bases in C# locals; a module call that no shortcut
 * settles pushes a frame and stays in the same loop, and ret goes back to the caller's frame until
 * the frame at index entry returns. Frames share one slot array, so arguments are handed over in
 * place and results land where the arguments began. After a change of frame the cached locals must
 * be read again. The methods after the loop choose between sharing and copying values, remember
 * direct call targets and find objects behind pointers; some instructions cache decisions by
 * rewriting themselves.
 */
using Interpreter.Metadata;

namespace Interpreter.Runtime;

internal sealed partial class ExecutionEngine
{
    // Interpreter loops run long inside a single call: compile them fully optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private Slot Execute(int entry)
    {
        // The parameter entry is the index of the frame whose ret, endfinally or endfilter hands
        // control back to the C# caller. The slot array is read once, so the loop relies on the
        // stack field keeping the same array while it runs.
        Slot[] s = stack;
        // The starting frame is the top one and may lie above entry; the loop then works its way
        // down to entry through ret.
        int fi = frameCount - 1;
        ref Frame f = ref frames[fi];
        Instruction[] code = f.Body.Code;
        int ip = f.Ip;
        int sp = f.Sp;
        int argBase = f.ArgBase;
        int localBase = f.LocalBase;
        {
            while (true)
            {
                // From here on ip is the index of the following instruction and ip - 1 that of the
                // current one. Branches simply overwrite ip with an absolute index into code, and
                // fused instructions add to it to step over what they replaced.
                ref Instruction ins = ref code[ip++];

                // The dispatcher reads the faulting position from the frame: one store is cheaper than asking
                // whether the instruction can fail.
                f.Ip = ip;

                switch (ins.Op)
                {
                    case Op.Nop:
                        break;
                    case Op.Ldarg:
                        Load(ref s[sp++], in s[argBase + ins.A], ins.Kind);
                        break;
                    case Op.Ldarga:
                        // Pushes a pointer to the argument's own slot, so that a store through it
                        // is seen by later reads of the argument.
                        s[sp++] = Slot.FromRef(StackRef(argBase + ins.A));
                        break;
                    case Op.Starg:
                        s[argBase + ins.A] = SlotConvert.Narrow(s[--sp], ins.Kind);
                        break;
                    case Op.Ldloc:
                        Load(ref s[sp++], in s[localBase + ins.A], ins.Kind);
                        break;
                    case Op.Ldloca:
                        s[sp++] = Slot.FromRef(StackRef(localBase + ins.A));
                        break;
                    case Op.LdlocaUpdate:
                    {
                        // Fused form of ldloca plus the update call after it, written by the call
                        // case below, with B as the amount. For an Int32 cell holding 7 and B = 1
                        // the cell becomes 8, nothing is pushed, and ip++ steps over the call. Any
                        // other kind of cell falls back to plain ldloca, and the call, still in
                        // place at ip, then runs normally.
                        ref Slot cell = ref s[localBase + ins.A];
                        if (cell.Kind == SlotKind.Int32)
                        {
                            cell.I = unchecked((int)cell.I + (int)ins.B);
                            ip++;
                            break;
                        }

                        s[sp++] = Slot.FromRef(StackRef(localBase + ins.A));
                        break;
                    }

                    case Op.LdlocPass:
                        // The call that takes this argument is the instruction at ip, and Pass
                        // inspects it to choose between sharing and copying. The value of sp
                        // before the increment is the slot to fill.
                        Pass(code, ip, localBase + ins.A, sp++);
                        break;
                    case Op.LdargPass:
                        Pass(code, ip, argBase + ins.A, sp++);
                        break;
                    case Op.Stloc:
                        // The test peeks at the top slot without popping, so each branch does its
                        // own pop. When the slot's kind already matches the local exactly,
                        // narrowing would change nothing and the number is copied directly;
                        // smaller integer kinds, for example, take the Narrow path.
                        if (IsExactNumber(ins.Kind, s[sp - 1].Kind))
                        {
                            CopyNumber(ref s[localBase + ins.A], in s[--sp]);
                        }
                        else
                        {
                            s[localBase + ins.A] = SlotConvert.Narrow(s[--sp], ins.Kind);
                        }

                        break;
                    case Op.Ldnull:
                        s[sp++] = Slot.FromObject(null);
                        break;
                    case Op.LdcI4:
                    {
                        // Filled field by field instead of through a new Slot. O must be cleared
                        // because popping does not wipe slots, so an object from an earlier use
                        // may still be there.
                        ref Slot d = ref s[sp++];
                        d.I = ins.A;
                        d.Kind = SlotKind.Int32;
                        d.O = null;
                        break;
                    }
                    case Op.LdcI8:
                        s[sp++] = Slot.FromInt64(ins.B);
                        break;
                    case Op.LdcR4:
                        // B holds the bits of a double for this operation too, so the constant is
                        // decoded as a double first and then reduced to a float.
                        s[sp++] = Slot.FromFloat32((float)BitConverter.Int64BitsToDouble(ins.B));
                        break;
                    case Op.LdcR8:
                        s[sp++] = Slot.FromFloat64(BitConverter.Int64BitsToDouble(ins.B));
                        break;
                    case Op.Dup:
                        // Copies the slot as it is: an object or struct value is then referred to
                        // by both slots, without the copy that Load may make.
                        s[sp] = s[sp - 1];
                        sp++;
                        break;
                    case Op.Pop:
                        sp--;
                        break;
                    case Op.Call:
                    case Op.Callvirt:
                    case Op.Newobj:
                    {
                        f.Ip = ip;
                        // Operand turns into a CallSite when the instruction first runs.
                        // NewCallSite gets the instruction by reference and so can leave the site
                        // there for later runs.
                        CallSite site = ins.Operand as CallSite ?? NewCallSite(ref ins);
                        // Stays null unless one of the shortcuts below finds the target; null
                        // sends the call to PrepareCall further down.
                        MethodDesc? callee = null;
                        object? newObject = null;
                        if (ins.Op != Op.Newobj)
                        {
                            // Index of the first argument, the receiver for instance calls. With
                            // sp = 10 and ArgCount = 3 the arguments are slots 7, 8 and 9.
                            int a0 = sp - site.ArgCount;
                            if (site.Host is { } host)
                            {
                                // The host delegate may be called directly if there is no
                                // receiver, or if the receiver is a non-null object that is not a
                                // ModuleObject. A null, a pointer or a module object leaves callee
                                // null, so that the general path deals with it.
                                if (site.HostStatic || (s[a0].Kind == SlotKind.Object && s[a0].O is { } receiver && receiver is not ModuleObject))
                                {
                                    // Sp is written back first, so that the frame shows the true
                                    // top, arguments included, while host code runs. The delegate
                                    // reads its arguments from a0 upwards and leaves any result in
                                    // slot a0, which is why the new top is a0 + 1 or a0.
                                    f.Sp = sp;
                                    host(s, a0);
                                    sp = site.HostReturns ? a0 + 1 : a0;
                                    break;
                                }
                            }
                            else if (ins.Op == Op.Call)
                            {
                                // Direct is filled in by RememberDirect after an earlier run of
                                // this site. A static method can be used at once; one with a
                                // receiver must first pass DirectCallee, which checks for null and
                                // may turn the receiver into a pointer.
                                callee = site.Direct;
                                if (callee is { HasThis: true })
                                {
                                    callee = DirectCallee(site, sp);
                                }
                            }
                            else if (site.IsHostDelegateInvoke | site.IsDelegateInvoke)
                            {
                                // Passed sp by reference, because binding the delegate may change
                                // how many argument slots lie on the stack; calleeBase below is
                                // worked out from the updated value.
                                callee = BoundDelegateCallee(site, ref sp, a0);
                            }
                            else if (s[a0].O is ModuleObject mo)
                            {
                                // Two-entry cache of virtual targets, keyed by the receiver's
                                // exact type. A derived type does not match its base here, since
                                // it may override the method; such a miss, like a null receiver,
                                // leaves callee null and goes through PrepareCall.
                                if (ReferenceEquals(mo.Type, site.Type0))
                                {
                                    callee = site.Target0;
                                }
                                else if (ReferenceEquals(mo.Type, site.Type1))
                                {
                                    callee = site.Target1;
                                }
                            }
                        }
                        else if (site.NewType is { } made && NothingToInitialise(made))
                        {
                            f.Sp = sp;
                            // With Inits present the object is built right here, without a frame
                            // for the constructor.
                            if (site.Inits is { } inits)
                            {
                                // Tries to build the struct straight into a local by looking at
                                // the next instruction. A result of zero or more is the new stack
                                // top and means that instruction has been dealt with as well,
                                // hence ip++. A negative result means the normal construction
                                // below has to run.
                                if (made.IsValueType && FlatDefaults(made) is not null && ConstructIntoLocal(s, site, sp, in code[ip], localBase, f.Serial) is >= 0 and var after)
                                {
                                    sp = after;
                                    ip++;
                                    break;
                                }

                                ModuleObject built = ConstructInline(site, made, inits, sp);
                                // Params.Length leaves out the receiver, which is right here
                                // because newobj has only the constructor's arguments on the
                                // stack.
                                int a0 = sp - site.Method.Params.Length;
                                // A struct may be handed directly to the place that wants it.
                                // Deliver returns the new stack top, or a negative number if the
                                // object must be pushed as usual; objects of reference types skip
                                // the attempt.
                                int delivered = made.IsValueType ? Deliver(fi, a0, fi, entry, built) : -1;
                                if (delivered < 0)
                                {
                                    s[a0] = Slot.FromObject(built);
                                    sp = a0 + 1;
                                    break;
                                }

                                // Delivery may have changed which frame is on top, so the index
                                // and all cached values are taken from the frame stack again, with
                                // the returned value as sp.
                                fi = frameCount - 1;
                                f = ref frames[fi];
                                code = f.Body.Code;
                                ip = f.Ip;
                                argBase = f.ArgBase;
                                localBase = f.LocalBase;
                                sp = delivered;
                                break;
                            }

                            // The new object comes back separately in newObject, because the
                            // constructor itself returns nothing; it is parked in the
                            // constructor's frame below until ret pushes it.
                            int top = sp;
                            callee = NewModuleObject(site.Method, made, ref top, out newObject);
                            sp = top;
                        }

                        if (callee is null)
                        {
                            f.Sp = sp;
                            int top = sp;
                            // General path for anything not settled above. A null callee means
                            // there is no frame to push: the work is complete and top already
                            // accounts for any result, so the loop just goes on.
                            callee = PrepareCall(site, ref ins, ref top, out newObject);
                            sp = top;
                            if (callee is null)
                            {
                                break;
                            }

                            // Callvirt is left out because its target depends on the receiver at
                            // each run.
                            if (ins.Op == Op.Call)
                            {
                                RememberDirect(site, callee);
                            }
                        }

                        FramePlan? plan = callee.Plan;
                        // Index of the callee's first argument, receiver included. The slots
                        // become the callee's arguments without being moved, and the result later
                        // replaces them from this index: with sp = 12 and two arguments,
                        // calleeBase is 10 and a returned value leaves sp at 11.
                        int calleeBase = sp - (plan is not null ? plan.ArgCount : callee.ArgCount);
                        if (plan is not null)
                        {
                            // Three attempts to finish the call without a frame. Each one that
                            // returns false must leave the argument slots as they were, because
                            // the next attempt, or the pushed frame, still reads them.
                            if (plan.Leaf is { } leaf && leaf.TryRun(s, calleeBase, out int computed))
                            {
                                ref Slot d = ref s[calleeBase];
                                d.I = computed;
                                d.Kind = SlotKind.Int32;
                                d.O = null;
                                sp = calleeBase + 1;
                                break;
                            }

                            // The receiver's slot doubles as the destination, so on success the
                            // value read is already in the place where the result belongs.
                            if (plan.Getter is { } getter && TryGet(getter, plan.ReturnKind, ref s[calleeBase]))
                            {
                                sp = calleeBase + 1;
                                break;
                            }

                            // An update yields no value, so the top drops to calleeBase with
                            // nothing pushed.
                            if (plan.Update is { } update && update.TryRun(s, calleeBase))
                            {
                                // Fusing needs an amount that does not come from an argument, a
                                // target already remembered for this site, and ldloca directly
                                // before the call. Since ip is past the call, the call sits at ip
                                // - 1 and ldloca at ip - 2; the check ip >= 2 keeps that index in
                                // range. The call itself stays in the code as the fallback for
                                // cells that are not Int32.
                                if (!update.FromArg && ins.Op == Op.Call && ReferenceEquals(site.Direct, callee) && ip >= 2 && code[ip - 2].Op == Op.Ldloca)
                                {
                                    // The local's address and this call, run one after the other, become one update of the local.
                                    ref Instruction before = ref code[ip - 2];
                                    before.B = update.Value;
                                    before.Op = Op.LdlocaUpdate;
                                }

                                sp = calleeBase;
                                break;
                            }
                        }

                        // The caller's saved top excludes the arguments, which now belong to the
                        // callee. Its Ip already points past the call, so ret resumes at the right
                        // instruction.
                        f.Sp = calleeBase;
                        PushFrame(callee, calleeBase);
                        fi++;
                        f = ref frames[fi];
                        // Although the callee's frame is current, ins still refers to the caller's
                        // instruction, since it points into the caller's code array.
                        if (ins.Op == Op.Newobj)
                        {
                            f.IsNewObject = true;
                            f.NewObject = newObject;
                        }

                        code = f.Body.Code;
                        ip = 0;
                        sp = f.Sp;
                        argBase = f.ArgBase;
                        localBase = f.LocalBase;
                        break;
                    }

                    case Op.Ret:
                    {
                        Slot result = default;
                        // The result must be taken while this frame's sp and ReturnKind are still
                        // at hand. Narrowing makes it a proper value of the declared return kind
                        // before the caller sees it.
                        bool has = f.ReturnKind != ValueKind.Void;
                        if (has)
                        {
                            result = SlotConvert.Narrow(s[sp - 1], f.ReturnKind);
                        }

                        // A constructor returns nothing itself; the value that newobj pushes is
                        // the object stored in the frame when it was entered.
                        if (f.IsNewObject)
                        {
                            // A struct may go directly to where the caller wants it, which needs a
                            // caller inside this loop, hence fi > entry. On success DeliverToLocal
                            // has already removed the frame, so frameCount is not lowered here and
                            // everything is read again from the new top.
                            if (f.NewObject is ModuleObject { Type.IsValueType: true } value && fi > entry)
                            {
                                int delivered = DeliverToLocal(fi, entry, value);
                                if (delivered >= 0)
                                {
                                    fi = frameCount - 1;
                                    f = ref frames[fi];
                                    code = f.Body.Code;
                                    ip = f.Ip;
                                    argBase = f.ArgBase;
                                    localBase = f.LocalBase;
                                    sp = delivered;
                                    break;
                                }
                            }

                            result = Slot.FromObject(f.NewObject);
                            has = true;
                            // Popped frames stay in the array, so their references are cleared;
                            // otherwise the object would be kept alive, and a reused entry could
                            // be taken for a constructor call. Caught is cleared below for the
                            // same reason of lifetime.
                            f.NewObject = null;
                            f.IsNewObject = false;
                        }

                        if (f.Caught is not null)
                        {
                            f.Caught = null;
                        }

                        // Read before f moves on to the caller, whose ArgBase is a different slot.
                        // The callee's arguments began here, so dropping sp to it removes
                        // arguments, locals and temporaries in one step.
                        int target = f.ArgBase;
                        frameCount--;
                        // The frame this call of Execute was started for is done: its result goes
                        // back as a C# return value, not onto the stack. For a void method it is
                        // the default slot.
                        if (fi == entry)
                        {
                            return result;
                        }

                        // The caller goes on from the Ip it saved before the call, with the
                        // result, if there is one, pushed in place of the arguments.
                        fi--;
                        f = ref frames[fi];
                        code = f.Body.Code;
                        ip = f.Ip;
                        argBase = f.ArgBase;
                        localBase = f.LocalBase;
                        sp = target;
                        if (has)
                        {
                            s[sp++] = result;
                        }

                        break;
                    }

                    case Op.Br:
                        ip = ins.A;
                        break;
                    case Op.Brfalse:
                        if (!Numeric.IsTrue(s[--sp]))
                        {
                            ip = ins.A;
                        }

                        break;
                    case Op.Brtrue:
                        if (Numeric.IsTrue(s[--sp]))
                        {
                            ip = ins.A;
                        }

                        break;
                    // Each comparison and logic operation has its own case: one dispatch, with the 32-bit integer case inline.
                    case Op.Beq:
                    {
                        // Pattern of the compare-and-branch cases: both operands are popped first
                        // but stay readable above sp. For two Int32 slots Int32Pair fills x and y
                        // and returns true, so the outcome is just x == y; any other pairing goes
                        // to Numeric.Test. If the test fails, ip already points at the next
                        // instruction.
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x == y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.Bge:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x >= y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.Bgt:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x > y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.Ble:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x <= y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.Blt:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x < y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.BneUn:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        // Signedness makes no difference to inequality of two 32-bit integers, so
                        // no casts are needed here, unlike in the other unsigned cases.
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x != y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.BgeUn:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        // The casts reinterpret the bits: -1 becomes 4294967295, so -1 compared
                        // with 1 branches here although it would not under Bge.
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && (uint)x >= (uint)y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.BgtUn:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && (uint)x > (uint)y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.BleUn:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && (uint)x <= (uint)y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.BltUn:
                    {
                        sp -= 2;
                        ref Slot a = ref s[sp];
                        ref Slot b = ref s[sp + 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && (uint)x < (uint)y : Numeric.Test(ins.Op, a, b))
                        {
                            ip = ins.A;
                        }

                        break;
                    }

                    case Op.Switch:
                    {
                        // The unsigned view covers negative values with the same single check: -1
                        // becomes 4294967295 and is out of range. With three targets, 0 to 2 jump
                        // and everything else falls through to the next instruction.
                        uint v = (uint)s[--sp].I;
                        int[] targets = (int[])ins.Operand!;
                        if (v < (uint)targets.Length)
                        {
                            ip = targets[v];
                        }

                        break;
                    }

                    case Op.Ldind:
                        // The address on top is replaced by the value it points at, so sp does not
                        // move. RefOf throws if the slot holds no pointer.
                        s[sp - 1] = SlotConvert.Narrow(RefOf(s[sp - 1]).Load(), ins.Kind);
                        break;
                    case Op.Stind:
                    {
                        // The value lies above the address, so it has to be popped first. It is
                        // narrowed to the kind of the instruction before it is written through the
                        // pointer.
                        Slot v = s[--sp];
                        RefOf(s[--sp]).Store(SlotConvert.Narrow(v, ins.Kind));
                        break;
                    }

                    case Op.Add:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            a.I = unchecked((int)a.I + (int)b.I);
                        }
                        else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64)
                        {
                            a.I = unchecked(a.I + b.I);
                        }
                        else
                        {
                            // Floating-point numbers, pointers and mixed kinds end up here; Binary
                            // returns a whole new slot, as the kind of the result may differ from
                            // the left operand's.
                            a = Numeric.Binary(Op.Add, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.Sub:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            a.I = unchecked((int)a.I - (int)b.I);
                        }
                        else if (a.Kind == SlotKind.Int64 && b.Kind == SlotKind.Int64)
                        {
                            a.I = unchecked(a.I - b.I);
                        }
                        else
                        {
                            a = Numeric.Binary(Op.Sub, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.Mul:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            // Two Int64 operands have no shortcut here, unlike in Add and Sub;
                            // they go through Numeric.Binary.
                            a.I = unchecked((int)a.I * (int)b.I);
                        }
                        else
                        {
                            a = Numeric.Binary(Op.Mul, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.And:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            int x = (int)a.I, y = (int)b.I;
                            // Both operands are cut to 32 bits first, and the int result is
                            // sign-extended when stored in I. Or and Xor follow the same pattern.
                            a.I = x & y;
                        }
                        else
                        {
                            a = Numeric.Binary(ins.Op, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.Or:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            int x = (int)a.I, y = (int)b.I;
                            a.I = x | y;
                        }
                        else
                        {
                            a = Numeric.Binary(ins.Op, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.Xor:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            int x = (int)a.I, y = (int)b.I;
                            a.I = x ^ y;
                        }
                        else
                        {
                            a = Numeric.Binary(ins.Op, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.Shl:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            int x = (int)a.I, y = (int)b.I;
                            // C# uses just the low five bits of the count for a 32-bit shift, so 1
                            // << 33 gives 2 rather than 0.
                            a.I = x << y;
                        }
                        else
                        {
                            a = Numeric.Binary(ins.Op, a, b);
                        }

                        sp--;
                        break;
                    }

                    case Op.Shr:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        if (a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32)
                        {
                            int x = (int)a.I, y = (int)b.I;
                            // On an int this shift copies the sign bit, so -8 >> 1 is -4. The
                            // zero-filling variant is ShrUn, handled by Numeric.Binary.
                            a.I = x >> y;
                        }
                        else
                        {
                            a = Numeric.Binary(ins.Op, a, b);
                        }

                        sp--;
                        break;
                    }

                    // Adding 1 and comparing as unsigned rules out the divisors 0 and -1 in one
                    // test: they become 1 and 0, while 3 becomes 4 and -2 becomes 4294967295. A
                    // zero divisor, and the smallest integer divided by -1, make the C# operator
                    // throw, so these divisors go to the general case below. This guarded case
                    // must stay ahead of the plain Op.Rem label.
                    case Op.Rem when s[sp - 2].Kind == SlotKind.Int32 && s[sp - 1].Kind == SlotKind.Int32 && (uint)((int)s[sp - 1].I + 1) > 1u:
                        s[sp - 2].I = (int)s[sp - 2].I % (int)s[sp - 1].I;
                        sp--;
                        break;
                    case Op.Neg when s[sp - 1].Kind == SlotKind.Int32:
                        // Negating -2147483648 wraps round to the same value and does not throw.
                        s[sp - 1].I = unchecked(-(int)s[sp - 1].I);
                        break;
                    case Op.Div:
                    case Op.DivUn:
                    case Op.Rem:
                    case Op.RemUn:
                    case Op.ShrUn:
                    case Op.AddOvf:
                    case Op.AddOvfUn:
                    case Op.SubOvf:
                    case Op.SubOvfUn:
                    case Op.MulOvf:
                    case Op.MulOvfUn:
                        // The division, remainder and overflow-checked operations share one call
                        // and are told apart by ins.Op.
                        s[sp - 2] = Numeric.Binary(ins.Op, s[sp - 2], s[sp - 1]);
                        sp--;
                        break;
                    case Op.Neg:
                        s[sp - 1] = Numeric.Neg(s[sp - 1]);
                        break;
                    case Op.Not:
                        s[sp - 1] = Numeric.Not(s[sp - 1]);
                        break;
                    case Op.Conv when s[sp - 1].Kind == SlotKind.Int32 && ins.Kind is ValueKind.I8 or ValueKind.I:
                        s[sp - 1].Kind = SlotKind.Int64;
                        break;
                    // An Int32 slot already is what this conversion yields, so the slot stays
                    // untouched.
                    case Op.Conv when s[sp - 1].Kind == SlotKind.Int32 && ins.Kind is ValueKind.I4:
                        break;
                    case Op.Conv when s[sp - 1].Kind == SlotKind.Int32 && ins.Kind is ValueKind.R8:
                    {
                        // The right-hand side is evaluated in full before D is written, and the
                        // kind changes last, so the integer is still intact when it is read.
                        ref Slot v = ref s[sp - 1];
                        v.D = (int)v.I;
                        v.Kind = SlotKind.Float64;
                        break;
                    }

                    case Op.Conv:
                    case Op.ConvOvf:
                    case Op.ConvOvfUn:
                        // One helper serves plain and overflow-checked conversions; ins.Kind names
                        // the target and ins.Op the checking.
                        s[sp - 1] = Numeric.Convert(s[sp - 1], ins.Kind, ins.Op);
                        break;
                    case Op.ConvRUn:
                        // The flag is true if the operand is a boxed ValueKind.R4; a null operand
                        // simply gives false.
                        s[sp - 1] = Numeric.ConvRUn(s[sp - 1], ins.Operand is ValueKind.R4);
                        break;
                    case Op.Ceq:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        // The outcome is computed into a local first, because a refers to the very
                        // slot that is overwritten with it. The result is an Int32 of 1 or 0, and
                        // the other comparisons below work alike.
                        bool result = a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x == y : Numeric.Test(ins.Op, a, b);
                        a = Slot.FromInt32(result ? 1 : 0);
                        sp--;
                        break;
                    }

                    case Op.Cgt:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        bool result = a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x > y : Numeric.Test(ins.Op, a, b);
                        a = Slot.FromInt32(result ? 1 : 0);
                        sp--;
                        break;
                    }

                    case Op.CgtUn:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        // As in the unsigned branches, the casts make a negative number the larger
                        // one: -1 against 1 yields 1 here and 0 under Cgt.
                        bool result = a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && (uint)x > (uint)y : Numeric.Test(ins.Op, a, b);
                        a = Slot.FromInt32(result ? 1 : 0);
                        sp--;
                        break;
                    }

                    case Op.Clt:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        bool result = a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && x < y : Numeric.Test(ins.Op, a, b);
                        a = Slot.FromInt32(result ? 1 : 0);
                        sp--;
                        break;
                    }

                    case Op.CltUn:
                    {
                        ref Slot a = ref s[sp - 2];
                        ref Slot b = ref s[sp - 1];
                        bool result = a.Kind == SlotKind.Int32 && b.Kind == SlotKind.Int32 ? Int32Pair(a, b, out int x, out int y) && (uint)x < (uint)y : Numeric.Test(ins.Op, a, b);
                        a = Slot.FromInt32(result ? 1 : 0);
                        sp--;
                        break;
                    }
                    case Op.Ldstr:
                        s[sp++] = Slot.FromObject(ins.Operand);
                        break;
                    case Op.Ldobj:
                        // The copy separates a struct on the stack from the one in memory, so that
                        // a later change to either does not show in the other.
                        s[sp - 1] = SlotConvert.CopyOnLoad(SlotConvert.Narrow(RefOf(s[sp - 1]).Load(), ins.Kind), ins.Kind);
                        break;
                    case Op.Stobj:
                    {
                        Slot v = s[--sp];
                        RefOf(s[--sp]).Store(SlotConvert.Narrow(v, ins.Kind));
                        break;
                    }

                    case Op.Cpobj:
                    {
                        // The source address is on top and the destination beneath it. The value
                        // is copied on the way, as otherwise both locations would refer to the
                        // same struct object.
                        ManagedRef src = RefOf(s[--sp]);
                        RefOf(s[--sp]).Store(SlotConvert.CopyOnLoad(src.Load(), ins.Kind));
                        break;
                    }

                    case Op.Castclass:
                        // The slot keeps its object, and nothing returned by the call is used, so
                        // a failed cast can show itself just as an exception.
                        CastClass(s[sp - 1].O, (TypeDesc)ins.Operand!);
                        break;
                    case Op.Isinst:
                        // A null object passes through as null and a matching one is left in
                        // place; a mismatch is the one case in which the slot is rewritten.
                        if (s[sp - 1].O is { } io && !IsInstance(io, (TypeDesc)ins.Operand!))
                        {
                            s[sp - 1] = Slot.FromObject(null);
                        }

                        break;
                    case Op.Box:
                        s[sp - 1] = Slot.FromObject(Box(s[sp - 1], (TypeDesc)ins.Operand!));
                        break;
                    case Op.Unbox:
                        s[sp - 1] = Slot.FromRef(UnboxRef(s[sp - 1].O, (TypeDesc)ins.Operand!));
                        break;
                    case Op.UnboxAny:
                        s[sp - 1] = UnboxAny(s[sp - 1], (TypeDesc)ins.Operand!);
                        break;
                    case Op.Throw:
                        // Leaves Execute as a C# exception with the frames still in place; whoever
                        // catches it finds the position in the Ip stored at the top of the loop.
                        throw ToException(s[--sp].O);
                    case Op.Rethrow:
                        throw Rethrow(ref f);
                    case Op.Ldfld:
                    {
                        var field = (FieldDesc)ins.Operand!;
                        // Shortcut for a number field declared in the module and read from an
                        // object. The comparison with ValueKind.U relies on the enum listing the
                        // number kinds up to U. Pointers, null, host fields and non-number kinds
                        // go to LoadField. The owner is captured first, since the copy overwrites
                        // its slot.
                        if (s[sp - 1].O is ModuleObject owner && field.HostField is null && s[sp - 1].Kind == SlotKind.Object && field.Kind <= ValueKind.U)
                        {
                            CopyNumber(ref s[sp - 1], in owner.Fields[field.Index]);
                        }
                        else
                        {
                            s[sp - 1] = LoadField(s[sp - 1], field);
                        }

                        break;
                    }
                    case Op.Ldflda:
                        s[sp - 1] = Slot.FromRef(FieldRef(s[sp - 1], (FieldDesc)ins.Operand!));
                        break;
                    case Op.Stfld:
                    {
                        sp -= 2;
                        var field = (FieldDesc)ins.Operand!;
                        // Stricter than the load: a stored number is already in its field's form,
                        // but a value coming from the stack may need narrowing, so for instance an
                        // 8-bit field cannot use the direct copy and goes to StoreField.
                        if (s[sp].O is ModuleObject owner && field.HostField is null && s[sp].Kind == SlotKind.Object && IsExactNumber(field.Kind, s[sp + 1].Kind))
                        {
                            CopyNumber(ref owner.Fields[field.Index], in s[sp + 1]);
                        }
                        else
                        {
                            StoreField(s[sp], field, s[sp + 1]);
                        }

                        break;
                    }
                    case Op.Ldsfld:
                    {
                        // A static access may first have to run the type's initialiser, whose
                        // frames use the same stack, so the current top is written back before the
                        // call.
                        f.Ip = ip;
                        f.Sp = sp;
                        var field = (FieldDesc)ins.Operand!;
                        s[sp++] = LoadStatic(field);
                        break;
                    }

                    case Op.Ldsflda:
                    {
                        f.Ip = ip;
                        f.Sp = sp;
                        s[sp++] = Slot.FromRef(StaticRef((FieldDesc)ins.Operand!));
                        break;
                    }

                    case Op.Stsfld:
                    {
                        f.Ip = ip;
                        f.Sp = sp;
                        var field = (FieldDesc)ins.Operand!;
                        // The value is popped after the store and not before: f.Sp then still
                        // covers its slot, and an initialiser started by the store cannot
                        // overwrite it.
                        StoreStatic(field, s[sp - 1]);
                        sp--;
                        break;
                    }

                    case Op.Newarr:
                        // The checked cast turns a length beyond the range of int into an
                        // OverflowException instead of silently cutting it down.
                        s[sp - 1] = Slot.FromObject(NewArray((TypeDesc)ins.Operand!, checked((int)s[sp - 1].I)));
                        break;
                    case Op.Ldlen:
                        // The length is pushed as Int64, this engine's form for native-sized
                        // integers. A null, or an object that is no array, raises
                        // NullReferenceException.
                        s[sp - 1] = Slot.FromInt64((s[sp - 1].O as Array ?? throw new NullReferenceException()).Length);
                        break;
                    case Op.LdelemaReused:
                    {
                        sp--;
                        var site = (ElementRefSite)ins.Operand!;
                        var target = s[sp - 1].O as Array ?? throw new NullReferenceException();
                        // The range must be checked here, before the pointer is aimed, so that the
                        // fault appears at this instruction. The unsigned comparison catches
                        // negative indexes as well.
                        int at = (int)s[sp].I;
                        if ((uint)at >= (uint)target.Length)
                        {
                            throw new IndexOutOfRangeException();
                        }

                        // Instead of a new pointer for each access, the site supplies one for the
                        // current call depth and aims it at the element. Choosing by frameCount
                        // lets a recursive call use a different pointer from its caller's at the
                        // same instruction.
                        s[sp - 1] = Slot.FromRef(site.At(frameCount).Aim(target, at, site.Element));
                        break;
                    }

                    case Op.Ldelema:
                    {
                        sp--;
                        s[sp - 1] = Slot.FromRef(ElementRef(s[sp - 1].O, (int)s[sp].I, (TypeDesc)ins.Operand!));
                        break;
                    }

                    // Handles the common array type without LoadElement. The runtime also accepts
                    // uint[] as int[] here, which does no harm as the 32 bits are the same. A
                    // wrong index raises the usual exception from the C# array access.
                    case Op.Ldelem when s[sp - 2].O is int[] ints && s[sp - 1].Kind == SlotKind.Int32:
                    {
                        sp--;
                        ref Slot d = ref s[sp - 1];
                        d.I = ints[(int)s[sp].I];
                        d.Kind = SlotKind.Int32;
                        d.O = null;
                        break;
                    }

                    case Op.Stelem when s[sp - 3].O is int[] ints && s[sp - 1].Kind == SlotKind.Int32:
                        sp -= 3;
                        // After the pop the array is at sp, the index at sp + 1 and the value at
                        // sp + 2; the general case below uses the same layout.
                        ints[(int)s[sp + 1].I] = (int)s[sp + 2].I;
                        break;
                    case Op.Ldelem:
                        sp--;
                        s[sp - 1] = LoadElement(s[sp - 1].O, (int)s[sp].I, (TypeDesc)ins.Operand!);
                        break;
                    case Op.Stelem:
                        sp -= 3;
                        StoreElement(s[sp].O, (int)s[sp + 1].I, (TypeDesc)ins.Operand!, s[sp + 2]);
                        break;
                    case Op.Ldtoken:
                        s[sp++] = Slot.FromObject(ins.Operand);
                        break;
                    case Op.Ldftn:
                        // A function pointer is an Int64 slot with the method in O. This is why
                        // CopyNumber keeps the object beside an Int64.
                        s[sp++] = new Slot { Kind = SlotKind.Int64, O = ins.Operand };
                        break;
                    case Op.Ldvirtftn:
                        // The receiver is consumed: the method found for it takes over its slot.
                        s[sp - 1] = new Slot { Kind = SlotKind.Int64, O = ResolveVirtual(s[sp - 1], (MethodDesc)ins.Operand!) };
                        break;
                    case Op.Leave:
                    {
                        // Leaving a protected region empties the evaluation stack, so the saved
                        // top is the frame's EvalBase before Leave runs. Leave receives this
                        // instruction's index and the target, which together tell it which regions
                        // are being left. The reference f is taken again afterwards because the
                        // frame array may have been replaced meanwhile.
                        f.Ip = ip;
                        f.Sp = f.EvalBase;
                        Leave(fi, ip - 1, ins.A);
                        f = ref frames[fi];
                        sp = f.EvalBase;
                        ip = ins.A;
                        break;
                    }

                    case Op.Endfinally:
                        // A finally handler runs under its own call of Execute, with its frame as
                        // entry and RegionStart set to zero or more. Reaching endfinally there
                        // ends that call, and the default slot carries no meaning.
                        if (fi == entry && f.RegionStart >= 0)
                        {
                            return default;
                        }

                        throw new InvalidProgramException("endfinally outside a finally handler");
                    case Op.Endfilter:
                        // A filter is likewise an Execute call of its own; the value on top of the
                        // stack is its verdict and becomes the return value.
                        if (fi == entry && f.IsFilter)
                        {
                            return s[--sp];
                        }

                        throw new InvalidProgramException("endfilter outside a filter");
                    case Op.Initobj:
                        RefOf(s[--sp]).Store(TypeSystem.DefaultSlot((TypeDesc)ins.Operand!));
                        break;
                    case Op.Ckfinite:
                        // The value is inspected but not popped, so a finite number stays on the
                        // stack for the next instruction.
                        if (!double.IsFinite(s[sp - 1].D))
                        {
                            throw new ArithmeticException("Number encountered was not a finite quantity.");
                        }

                        break;

                    // A method body that only bumps a value through a pointer ("v++" on a ref parameter) runs its update
                    // here and returns at once: entering the fast loop for one instruction costs more than the update.
                    case Op.RefAddConst when RefAdd(ref s[argBase + ins.A], (int)ins.B):
                        // The case guard has already made the update when it returns true. The
                        // sequence is six instructions long and ip is past the first, so five more
                        // are skipped. When the guard returns false, the switch goes on to the
                        // later cases.
                        ip += 5;
                        break;

                    // An argument or local plus or minus a constant, computed for a call right after it, and a compare of one
                    // with a constant: done in place (the small recursive method's shape), as entering the fast loop for a
                    // single instruction costs more than the instruction.
                    case Op.AddVarConst or Op.SubVarConst when s[argBase + ins.A].Kind == SlotKind.Int32 && code[ip + 2].Op is Op.Call:
                    {
                        // The fused instruction stands for three: load, constant, and add or
                        // subtract. Seen from ip the remaining two are skipped, which is why the
                        // guard looks for the call at ip + 2. For f(n - 1) with n = 10 and B = 1,
                        // it pushes 9. A counts slots from argBase for arguments and locals alike.
                        int v = (int)s[argBase + ins.A].I;
                        ref Slot d = ref s[sp++];
                        d.I = ins.Op == Op.AddVarConst ? unchecked(v + (int)ins.B) : unchecked(v - (int)ins.B);
                        d.Kind = SlotKind.Int32;
                        d.O = null;
                        ip += 2;
                        break;
                    }

                    case Op.BgeVarConst or Op.BltVarConst or Op.BgtVarConst or Op.BleVarConst when s[argBase + (int)ins.B].Kind == SlotKind.Int32:
                    {
                        // B packs two numbers: the low 32 bits are the variable's slot counted
                        // from argBase and the high 32 bits the constant, whose sign survives the
                        // shift. A constant of 2 for slot 0 is stored as 2 << 32; with the
                        // variable at 1, BltVarConst jumps to A. If the test fails, ip + 2 steps
                        // over the constant and the branch that were fused in.
                        int v = (int)s[argBase + (int)ins.B].I, c = (int)(ins.B >> 32);
                        bool taken = ins.Op switch
                        {
                            Op.BgeVarConst => v >= c,
                            Op.BltVarConst => v < c,
                            Op.BgtVarConst => v > c,
                            _ => v <= c,
                        };
                        ip = taken ? ins.A : ip + 2;
                        break;
                    }

                    // Fused sequences run in their own loop, with the plain instructions around them that cannot fail.
                    case >= Op.AddVarConst and <= Op.AddressedVarAddConst:
                    {
                        // Starts at ip - 1, the fused instruction itself. The result packs two
                        // numbers, the next ip in the low 32 bits and the new sp in the high ones:
                        // (12L << 32) | 40 means ip 40 and sp 12. The case label is a range, so it
                        // depends on the fused operations being contiguous in the Op enum.
                        long stop = RunFused(s, code, ip - 1, sp, argBase, localBase, ref f);
                        ip = (int)stop;
                        sp = (int)(stop >> 32);
                        break;
                    }

                    default:
                        throw Unsupported(fi, ip - 1, "unsupported instruction");
                }

            }
        }
    }

    /// <summary>The two 32-bit integers of a pair of slots (always true, so that it reads inside a condition).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Int32Pair(in Slot a, in Slot b, out int x, out int y)
    {
        // Takes the low 32 bits without looking at Kind, so callers must have checked that both
        // slots are Int32.
        x = (int)a.I;
        y = (int)b.I;
        return true;
    }

    /// <summary>Pushes the value of a local or argument: numbers copied as they are, values copied by value.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Load(ref Slot to, in Slot from, ValueKind kind)
    {
        if (kind <= ValueKind.U)
        {
            CopyNumber(ref to, in from);
        }
        else if (kind == ValueKind.Object)
        {
            // A reference (or a struct read only for a field) is loaded as it is.
            to = from;
        }
        else
        {
            to = SlotConvert.CopyOnLoad(from, kind);
        }
    }

    /// <summary>
    /// Remembers a direct call's module method when it needs nothing of the general preparation again: no dispatch,
    /// no redirection, no type initialisation left to start.
    /// </summary>
    private static void RememberDirect(CallSite site, MethodDesc callee)
    {
        // A static method or constructor may have to start its type's initialiser, so it is
        // remembered when the type is BeforeFieldInit, where a call does not trigger the
        // initialiser, or once the initialiser is Done. For other instance methods the receiver's
        // creation has already seen to that. A call made while the initialiser is still running is
        // not remembered, and a later run of the site tries again.
        if (ReferenceEquals(callee, site.Method) && site.Constrained is null && callee.IsModuleMethod && !callee.IsAbstract
            && !callee.DeclaringType.IsDelegate && ((callee.HasThis && !callee.IsConstructor) || callee.DeclaringType.BeforeFieldInit || callee.DeclaringType.InitState == StaticInitState.Done))
        {
            site.Direct = callee;
        }
    }

    /// <summary>The remembered method of a direct call, its receiver readied as the general path does (a struct
    /// value becomes a pointer at itself); null when there is none or the receiver is null, which the general path reports.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private MethodDesc? DirectCallee(CallSite site, int sp)
    {
        MethodDesc? callee = site.Direct;
        if (callee is null || !callee.HasThis)
        {
            return callee;
        }

        // ArgCount includes the receiver, which is the lowest argument: with sp = 12 and ArgCount
        // = 3 it is slot 9.
        ref Slot receiver = ref stack[sp - callee.ArgCount];
        if (receiver.O is null)
        {
            return null;
        }

        // Rewrites the receiver in the stack itself, so that a struct method changes the original
        // value through the pointer. A receiver that already is a pointer is left alone.
        if (receiver.Kind == SlotKind.Object && receiver.O is ModuleObject value && callee.DeclaringType.IsValueType)
        {
            receiver = Slot.FromRef(value.SelfRef);
        }

        return callee;
    }

    /// <summary>
    /// Pushes a module struct from slot <paramref name="from"/> as the last argument of the call that follows: the
    /// value itself when the callee never changes that parameter and no other argument points at the value (a
    /// receiver or by-reference argument over the same local), else a copy. Nothing runs between this push and
    /// the call, and the caller's local can change only through such a pointer, so the callee sees what a copy holds.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Pass(Instruction[] code, int next, int from, int to)
    {
        // The caller's ip has moved on, so this instruction is at next - 1 and the call it serves
        // at next.
        ref Instruction ins = ref code[next - 1];
        ref Instruction call = ref code[next];
        Slot[] s = stack;
        if (ins.B == BodyDecoder.PassUndecided)
        {
            // The callee is examined once per instruction and the verdict is kept in B. The alias
            // check below cannot be cached like this, as it depends on the arguments of each run.
            ins.B = CalleeKeepsLastArgument(CalledMethod(call)) ? BodyDecoder.PassShared : BodyDecoder.PassCopied;
        }

        if (ins.B == BodyDecoder.PassShared && s[from].O is ModuleObject value && s[from].Kind == SlotKind.Object)
        {
            MethodDesc callee = CalledMethod(call);
            // Slot of the first argument, given that the last one goes to slot to. For to = 20 and
            // three arguments it is 18, so the loop checks slots 18 and 19. For newobj the
            // receiver is not on the stack, so the parameters alone are counted.
            int first = to - (call.Op == Op.Newobj ? callee.Params.Length : callee.ArgCount) + 1;
            bool aliased = false;
            for (int i = first; i < to; i++)
            {
                // Compares by identity the object behind each pointer argument with the value to
                // be passed; equality means the callee could change the shared struct through that
                // pointer.
                if (s[i].Kind == SlotKind.Ref && ReferenceEquals(((ManagedRef)s[i].O!).Load().O, value))
                {
                    aliased = true;
                    break;
                }
            }

            if (!aliased)
            {
                s[to] = s[from];
                return;
            }
        }

        // Reached if the callee may change its parameter, if another argument points at the value,
        // or if the slot does not hold a module object directly.
        s[to] = SlotConvert.CopyOnLoad(s[from], ValueKind.ModuleStruct);
    }

    private static bool CalleeKeepsLastArgument(MethodDesc callee)
    {
        try
        {
            // Decodes the callee's body if that has not happened yet and keeps it in callee.Body
            // for the call itself. ArgChanged is indexed like the arguments, receiver first, so
            // the last one is ArgCount - 1; there is at least one, since an argument is being
            // passed.
            MethodBody body = callee.Body ??= BodyDecoder.Decode(callee);
            return !body.ArgChanged[callee.ArgCount - 1];
        }
        catch (Exception e) when (e is InterpreterException or BadImageFormatException)
        {
            // The call itself reports a body that cannot be decoded.
            return false;
        }
    }

    /// <summary>Whether a slot of this kind already is the value a location of that kind holds (no narrowing needed).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool IsExactNumber(ValueKind location, SlotKind value)
        => (location == ValueKind.I4 && value == SlotKind.Int32) || (location == ValueKind.I8 && value == SlotKind.Int64) || (location == ValueKind.R8 && value == SlotKind.Float64);

    /// <summary>
    /// Copies a slot known to hold a number without going through the general copy rules. The
    /// destination may contain anything, so all three fields are set.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void CopyNumber(ref Slot to, in Slot from)
    {
        to.I = from.I;
        to.Kind = from.Kind;
        // The object part is dropped unless the slot is an Int64, so a leftover reference beside
        // an Int32 or a double does not spread to the copy.
        if (from.O is null)
        {
            to.O = null;
        }
        else
        {
            // Only the method slot of ldftn is a number with an object beside it.
            to.O = from.Kind == SlotKind.Int64 ? from.O : null;
        }
    }

    /// <summary>The module object whose fields a field instruction reads through this slot: an object, or a struct behind a pointer at itself.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ModuleObject? FieldOwner(in Slot v) => v.Kind == SlotKind.Object ? v.O as ModuleObject : PointedFieldOwner(in v);

    // Kept out of line: the fast loop inlines the common case above into several instructions.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static ModuleObject? PointedFieldOwner(in Slot v)
    {
        // Follows one step: a ValueRef gives the struct it wraps, and a SlotRef the module object
        // held directly in the slot it points at. A slot that itself holds a pointer, or any other
        // sort of reference, gives null, which the caller has to handle.
        if (v.Kind == SlotKind.Ref)
        {
            if (v.O is ValueRef value)
            {
                return value.Value;
            }

            if (v.O is SlotRef cell && cell.Slots[cell.Index] is { Kind: SlotKind.Object, O: ModuleObject inCell })
            {
                return inCell;
            }
        }

        return null;
    }

    /// <summary>
    /// A null slot and one whose object is not a pointer end in the same NullReferenceException, so
    /// the pointer instructions need no check of their own.
    /// </summary>
    private static ManagedRef RefOf(in Slot s) => s.O as ManagedRef ?? throw new NullReferenceException();

    /// <summary>
    /// Builds the exception and returns it, so that the caller writes the throw and the compiler
    /// sees that the path ends there. The name comes from ins.Code and not ins.Op, which the loop
    /// may have rewritten into a fused operation.
    /// </summary>
    private InterpreterException Unsupported(int fi, int index, string what)
    {
        Instruction ins = frames[fi].Body.Code[index];
        return new InterpreterException(what, frames[fi].Method.DisplayName, ins.Offset, BodyDecoder.OpName(ins.Code));
    }
}
