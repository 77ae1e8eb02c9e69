/*
 * Rewrites a decoded method body in place without moving any instruction, so branch targets keep
 * their positions. Fuse marks the jump targets with Entered, then walks the code forward and asks
 * Fuser.At for a match at each position; At picks a family from the instruction it finds and
 * mostly hands over to IntVar, VarStore, ObjectVar or Element, which look ahead and overwrite only
 * the first instruction. The walk must go forward because the matchers expect the instructions
 * ahead of them to be plain still. A second walk then pairs the loads that are left over.
 */
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// Fuses the short instruction sequences the C# compiler emits for loops, counters, compound assignments and
/// comparisons into single instructions. A fused instruction replaces only the first instruction of its
/// sequence; the others stay in place, unchanged, and the fused one skips them. Fused instructions check the
/// kinds of what they read: on anything else (a null, an index out of range, a value of another kind) the
/// loop puts the original first instruction back for good and runs the sequence one instruction at a time,
/// so that faults and their positions are those of the plain instructions.
/// Local and argument cells are addressed from the argument base: locals follow the arguments.
/// </summary>
internal static partial class BodyDecoder
{
    private static void Fuse(Instruction[] code, MethodDesc method, TypeDesc[] locals, HandlerClause[] clauses)
    {
        // Taken before any rewriting, since Entered finds targets by looking at the plain branch
        // and switch instructions.
        bool[] entered = Entered(code, clauses);
        var fuser = new Fuser(code, entered, method.ArgCount, locals);
        var covered = new bool[code.Length + 1];
        for (int i = 0; i < code.Length;)
        {
            // At returns 0 when nothing fits, and the walk must still advance by one. With a match
            // of length 3 at position 4, positions 5 and 6 become covered and the walk goes on at
            // 7.
            int length = Math.Max(1, fuser.At(i));
            for (int j = i + 1; j < i + length; j++)
            {
                covered[j] = true;
            }

            i += length;
        }

        // Two loads in a row that nothing else took: one instruction.
        for (int i = 0; i + 1 < code.Length; i++)
        {
            // The start of a fused sequence is not marked as covered, but its Op is no longer a
            // load, so PlainLoad rejects it. Of three loads in a row the first two pair up and the
            // third is tried with whatever follows it.
            if (!covered[i] && !covered[i + 1] && !entered[i + 1] && PlainLoad(code[i], method.ArgCount) is { } first && PlainLoad(code[i + 1], method.ArgCount) is { } second)
            {
                ref Instruction x = ref code[i];
                x.Op = Op.LoadPair;
                x.A = first.Cell;
                x.Kind = first.Kind;
                // A and Kind describe the first load, so the second one has to fit into B: its
                // cell in the low half and its kind in the high half.
                x.B = Fuser.Pack(second.Cell, (int)second.Kind);
                covered[i + 1] = true;
                i++;
            }
        }
    }

    /// <summary>The cell (from the first argument on) and kind of a load of a number or reference from an argument or local.</summary>
    private static (int Cell, ValueKind Kind)? PlainLoad(in Instruction ins, int args)
        => ins.Op is Op.Ldloc or Op.Ldarg && IsPlain(ins.Kind)
            ? (ins.Op == Op.Ldloc ? args + ins.A : ins.A, ins.Kind)
            : null;

    private sealed class Fuser(Instruction[] code, bool[] entered, int args, TypeDesc[] locals)
    {
        /// <summary>Fuses the sequence starting at <paramref name="i"/>; returns its length, or 0 when nothing fits.</summary>
        public int At(int i)
        {
            ref Instruction x = ref code[i];
            // A load is sorted by the kind it carries. Kinds without a branch below, such as I8,
            // return 0 and are left to the pairing walk in Fuse.
            if (Var(i, out int cell, out ValueKind kind))
            {
                if (IsInt(kind))
                {
                    return IntVar(i, cell);
                }

                if (kind == ValueKind.R8)
                {
                    if (Is(i + 1, Op.LdcR8) && FloatOp(i + 2) is { } fop && Free(i, 3))
                    {
                        // Only the variable and the constant are taken in. The result still goes
                        // to the stack, so a store after it remains a separate instruction.
                        Set(ref x, fop, cell, code[i + 1].B);
                        return 3;
                    }

                    return VarStore(i, cell);
                }

                if (kind == ValueKind.R4)
                {
                    if (Is(i + 1, Op.LdcR4) && FloatOp(i + 2) is { } fop && Free(i, 3))
                    {
                        // The float forms follow the double ones in the same order.
                        Set(ref x, (Op)((int)fop - (int)Op.AddVarConstR8 + (int)Op.AddVarConstR4), cell, code[i + 1].B);
                        return 3;
                    }

                    return VarStore(i, cell);
                }

                if (kind is ValueKind.Object or ValueKind.ByRef)
                {
                    return ObjectVar(i, cell, kind);
                }

                return 0;
            }

            // The left operand is already on the stack here. A receives the branch target and B
            // the constant, the same place for the target as in the other fused compares.
            if (x.Op == Op.LdcI4 && Compare(i + 1, Op.BeqConst) is { } bc && Free(i, 2))
            {
                Set(ref x, bc, code[i + 1].A, x.A);
                return 2;
            }

            // The running sum was pushed earlier and the value to widen lies on top of it, so the
            // only cell to record is the destination.
            if (x.Op == Op.Conv && x.Kind is ValueKind.I8 or ValueKind.I && i + 2 < code.Length && code[i + 1].Op is Op.Add or Op.Sub && Is(i + 2, Op.Stloc)
                && locals[code[i + 2].A].ValueKind is ValueKind.I8 or ValueKind.U8 or ValueKind.I or ValueKind.U && Free(i, 3))
            {
                // s += (long)v into a 64-bit local.
                Set(ref x, code[i + 1].Op == Op.Add ? Op.WidenAddStoreI8 : Op.WidenSubStoreI8, args + code[i + 2].A, 0);
                return 3;
            }

            if (x.Op is Op.Add or Op.Sub or Op.Mul && Is(i + 1, Op.Stloc) && Free(i, 2))
            {
                ValueKind k = locals[code[i + 1].A].ValueKind;
                // The index into the arrays of StoreOps, taken from the kind of the destination
                // local: subtracting into a ulong local gives basis 1 and so SubStoreI8. Narrower
                // locals such as I2 give -1 and stay unfused, because their store also has to
                // convert the value.
                int basis = k is ValueKind.I4 or ValueKind.U4 ? 0 : k is ValueKind.I8 or ValueKind.U8 or ValueKind.I or ValueKind.U ? 1 : k == ValueKind.R8 ? 2 : k == ValueKind.R4 ? 3 : -1;
                if (basis >= 0)
                {
                    Op first = x.Op switch { Op.Add => Op.AddStoreI4, Op.Sub => Op.SubStoreI4, _ => Op.MulStoreI4 };
                    Op[] byKind = StoreOps[first];
                    Set(ref x, byKind[basis], args + code[i + 1].A, 0);
                    return 2;
                }

                return 0;
            }

            // The address may be pushed twice or duplicated; both shapes have six instructions.
            // The length test comes first because code[i + 1] and code[i + 4] are read directly,
            // without the bounds check in Is.
            if (x.Op is Op.Ldloca or Op.Ldarga && i + 5 < code.Length && (Is(i + 1, Op.Dup) || (code[i + 1].Op == x.Op && code[i + 1].A == x.A)) && Is(i + 2, Op.Ldind) && code[i + 2].Kind is ValueKind.I4 or ValueKind.U4
                && Is(i + 3, Op.LdcI4) && code[i + 4].Op is Op.Add or Op.Sub && Is(i + 5, Op.Stind) && code[i + 5].Kind is ValueKind.I4 or ValueKind.U4 && Free(i, 6))
            {
                // v += c through v's own address.
                int c = code[i + 3].A;
                // A subtraction is stored as the addition of the negated constant, so one opcode
                // serves both. Negating int.MinValue gives int.MinValue again, which is still
                // right because adding and subtracting it agree in wrapping 32-bit arithmetic.
                Set(ref x, Op.AddressedVarAddConst, x.Op == Op.Ldloca ? args + x.A : x.A, code[i + 4].Op == Op.Add ? c : unchecked(-c));
                return 6;
            }

            if (x.Op is Op.Ldelema or Op.LdelemaReused)
            {
                return Element(i);
            }

            return 0;
        }

        /// <summary>
        /// Keyed by the I4 form of each operation. The order inside each array must match the basis
        /// computed in At: 0 for 32-bit integers, 1 for 64-bit and native ones, 2 for R8, 3 for R4.
        /// </summary>
        private static readonly Dictionary<Op, Op[]> StoreOps = new()
        {
            [Op.AddStoreI4] = [Op.AddStoreI4, Op.AddStoreI8, Op.AddStoreR8, Op.AddStoreR4],
            [Op.SubStoreI4] = [Op.SubStoreI4, Op.SubStoreI8, Op.SubStoreR8, Op.SubStoreR4],
            [Op.MulStoreI4] = [Op.MulStoreI4, Op.MulStoreI8, Op.MulStoreR8, Op.MulStoreR4],
        };

        /// <summary>
        /// Matches what follows an integer load, longest shape first: a short match such as load,
        /// constant, add would otherwise win and leave the store or branch behind it on its own.
        /// </summary>
        private int IntVar(int i, int cell)
        {
            ref Instruction x = ref code[i];
            if (Is(i + 1, Op.LdcI4))
            {
                int c = code[i + 1].A;
                // Load and store must name the same local, and it must be a full 32-bit one, since
                // a narrower local would need its value converted at the store. Arguments and
                // subtractions do not match here; they can still match the shorter forms below.
                if (Is(i + 2, Op.Add) && Is(i + 3, Op.Stloc) && x.Op == Op.Ldloc && code[i + 3].A == x.A
                    && locals[x.A].ValueKind is ValueKind.I4 or ValueKind.U4 && Free(i, 4))
                {
                    // A for loop's step and test: "i += c; if (i < n) goto body" (the test stays fused on its own
                    // for the loop's first entry, which jumps to it).
                    if (Var(i + 4, out int left, out ValueKind lk) && IsInt(lk) && i + 6 < code.Length && code[i + 6].Op == Op.Blt)
                    {
                        // The tested variable need not be the one that was incremented, so the
                        // site records the cells of both sides next to the incremented cell.
                        if (Var(i + 5, out int right, out ValueKind rk) && IsInt(rk))
                        {
                            x.Op = Op.IncVarBltVar;
                            x.Operand = new LoopStepSite(cell, c, left, right, code[i + 6].A, i + 7);
                            // The fused step also performs the test at i + 4 to i + 6, yet only 4
                            // is returned. The walk therefore visits the test next and can fuse it
                            // separately, and a jump to i + 4 does not prevent this match because
                            // Free looked at four instructions only.
                            return 4;
                        }

                        if (Is(i + 5, Op.LdcI4))
                        {
                            x.Op = Op.IncVarBltConst;
                            // The site holds absolute positions, the branch target and i + 7 for
                            // leaving the loop, so the code must not be renumbered after fusing.
                            x.Operand = new LoopStepSite(cell, c, left, code[i + 5].A, code[i + 6].A, i + 7);
                            return 4;
                        }
                    }

                    Set(ref x, Op.IncVar, cell, c);
                    return 4;
                }

                // Tried before IntOp, which would also accept the And but leave the branch as an
                // instruction of its own.
                if (Is(i + 2, Op.And) && i + 3 < code.Length && code[i + 3].Op is Op.Brtrue or Op.Brfalse && Free(i, 4))
                {
                    // The branch target takes A, so the cell and the mask share B, with the cell
                    // in the low half.
                    Set(ref x, code[i + 3].Op == Op.Brtrue ? Op.AndVarConstBrtrue : Op.AndVarConstBrfalse, code[i + 3].A, Pack(cell, c));
                    return 4;
                }

                if (IntOp(i + 2, Op.AddVarConst) is { } op && Free(i, 3))
                {
                    Set(ref x, op, cell, c);
                    return 3;
                }

                if (Compare(i + 2, Op.BeqVarConst) is { } br && Free(i, 3))
                {
                    Set(ref x, br, code[i + 2].A, Pack(cell, c));
                    return 3;
                }

                return 0;
            }

            if (Var(i + 1, out int other, out ValueKind otherKind) && IsInt(otherKind))
            {
                if (IntOp(i + 2, Op.AddVarVar) is { } op && Free(i, 3))
                {
                    Set(ref x, op, cell, other);
                    return 3;
                }

                if (Compare(i + 2, Op.BeqVarVar) is { } br && Free(i, 3))
                {
                    Set(ref x, br, code[i + 2].A, Pack(cell, other));
                    return 3;
                }

                return 0;
            }

            return VarStore(i, cell);
        }

        /// <summary>"ldloc y; op; stloc z": the value on the stack combined with a local, into a local.</summary>
        private int VarStore(int i, int cell)
        {
            if (i + 2 < code.Length && code[i + 1].Op is Op.Add or Op.Sub or Op.Mul && Is(i + 2, Op.Stloc) && Free(i, 3))
            {
                // The kind of the destination selects the operation, not that of the loaded
                // variable. No entry exists for 64-bit or narrow destinations, so those sequences
                // stay plain.
                ValueKind k = locals[code[i + 2].A].ValueKind;
                Op? op = (code[i + 1].Op, k) switch
                {
                    (Op.Add, ValueKind.I4 or ValueKind.U4) => Op.AddVarStoreI4,
                    (Op.Sub, ValueKind.I4 or ValueKind.U4) => Op.SubVarStoreI4,
                    (Op.Mul, ValueKind.I4 or ValueKind.U4) => Op.MulVarStoreI4,
                    (Op.Add, ValueKind.R8) => Op.AddVarStoreR8,
                    (Op.Sub, ValueKind.R8) => Op.SubVarStoreR8,
                    (Op.Mul, ValueKind.R8) => Op.MulVarStoreR8,
                    (Op.Add, ValueKind.R4) => Op.AddVarStoreR4,
                    (Op.Sub, ValueKind.R4) => Op.SubVarStoreR4,
                    (Op.Mul, ValueKind.R4) => Op.MulVarStoreR4,
                    _ => null,
                };
                if (op is { } o)
                {
                    // A is the cell written and B the cell read; the other operand comes from the
                    // stack.
                    Set(ref code[i], o, args + code[i + 2].A, cell);
                    return 3;
                }
            }

            return 0;
        }

        private int ObjectVar(int i, int cell, ValueKind kind)
        {
            ref Instruction x = ref code[i];
            // The test on i + 5 covers the shortest shape of six instructions and makes the direct
            // reads of code[j] valid. The seven-instruction shape relies on Is and Free for its
            // last position.
            if (kind == ValueKind.Object && Is(i + 1, Op.Dup) && Int32Field(i + 2, Op.Ldfld) is { } f && i + 5 < code.Length)
            {
                // p.F += v, with v a local, a constant or another field of p.
                int j = i + 3;
                if (Var(j, out int vcell, out ValueKind vk) && IsInt(vk) && Is(j + 1, Op.Add) && SameField(j + 2, Op.Stfld, f) && Free(i, 6))
                {
                    Set(ref x, Op.FieldAddVar, cell, Pack(f.Index, vcell));
                    return 6;
                }

                if (Is(j, Op.LdcI4) && j + 1 < code.Length && code[j + 1].Op is Op.Add or Op.Sub && SameField(j + 2, Op.Stfld, f) && Free(i, 6))
                {
                    int c = code[j].A;
                    Set(ref x, Op.FieldAddConst, cell, Pack(f.Index, code[j + 1].Op == Op.Add ? c : unchecked(-c)));
                    return 6;
                }

                // The second object must come from the same variable as the first, as the fused
                // form records only one object cell next to the two field indexes.
                if (code[j].Op == x.Op && code[j].A == x.A && Int32Field(j + 1, Op.Ldfld) is { } g && Is(j + 2, Op.Add) && SameField(j + 3, Op.Stfld, f) && Free(i, 7))
                {
                    Set(ref x, Op.FieldAddField, cell, Pack(f.Index, g.Index));
                    return 7;
                }
            }

            // Only an object load can be the array, so by-reference variables skip this attempt. A
            // result of 0 means that code[i] was left untouched and the shapes below may still
            // match.
            if (kind == ValueKind.Object && ElementOfLocals(i, cell) is > 0 and int n0)
            {
                return n0;
            }

            // Both field indexes must fit into the low half of B, 16 bits each. Indexes 2 and 3
            // become 0x30002, and the limit of 0x8000 keeps the combined int from turning
            // negative. The other variable's cell goes into the high half.
            if (Int32Field(i + 1, Op.Ldfld) is { } f1 && Var(i + 2, out int other, out ValueKind otherKind) && otherKind is ValueKind.Object or ValueKind.ByRef
                && Int32Field(i + 3, Op.Ldfld) is { } f2 && i + 4 < code.Length && code[i + 4].Op is Op.Add or Op.Sub or Op.Mul
                && f1.Index < 0x8000 && f2.Index < 0x8000 && Free(i, 5))
            {
                Op op = code[i + 4].Op switch { Op.Add => Op.VarFieldAddVarField, Op.Sub => Op.VarFieldSubVarField, _ => Op.VarFieldMulVarField };
                Set(ref x, op, cell, Pack(f1.Index | (f2.Index << 16), other));
                return 5;
            }

            // Comes after the longer shapes, because each of them can begin with this same load
            // and field read.
            if (NumberField(i + 1) is { } n && Free(i, 2))
            {
                Set(ref x, Op.VarField, cell, n.Index);
                return 2;
            }

            // The reference must be pushed twice from the same variable, once for the read and
            // once for the write.
            if (kind == ValueKind.ByRef && i + 5 < code.Length && code[i + 1].Op == x.Op && code[i + 1].A == x.A
                && Is(i + 2, Op.Ldind) && code[i + 2].Kind is ValueKind.I4 or ValueKind.U4
                && Is(i + 5, Op.Stind) && code[i + 5].Kind is ValueKind.I4 or ValueKind.U4)
            {
                // *r += v
                if (Var(i + 3, out int vcell, out ValueKind vk) && IsInt(vk) && Is(i + 4, Op.Add) && Free(i, 6))
                {
                    Set(ref x, Op.RefAddVar, cell, vcell);
                    return 6;
                }

                if (Is(i + 3, Op.LdcI4) && code[i + 4].Op is Op.Add or Op.Sub && Free(i, 6))
                {
                    int c = code[i + 3].A;
                    Set(ref x, Op.RefAddConst, cell, code[i + 4].Op == Op.Add ? c : unchecked(-c));
                    return 6;
                }
            }

            return 0;
        }

        /// <summary>a[i] += v over an int array, and a[i].F += v over an array of module structs.</summary>
        private int Element(int i)
        {
            if (!ElementUpdate(i, out int length, out FieldDesc? field, out bool constant, out int value))
            {
                return 0;
            }

            // B holds either a cell or a constant, and A is 0 both for a field with index 0 and
            // for no field at all. The opcode alone tells these cases apart.
            Set(ref code[i], (field is null, constant) switch
            {
                (true, false) => Op.ElementAddVar,
                (true, true) => Op.ElementAddConst,
                (false, false) => Op.ElementFieldAddVar,
                _ => Op.ElementFieldAddConst,
            }, field?.Index ?? 0, value);
            return length;
        }

        /// <summary>"ldloc a; ldloc i; [ldc m; and;]" before an element update: the array, the index and its mask read from locals.</summary>
        private int ElementOfLocals(int i, int arrayCell)
        {
            if (!(Var(i + 1, out int indexCell, out ValueKind ik) && IsInt(ik)))
            {
                return 0;
            }

            // All bits set, so applying the mask changes nothing when the code has no And on the
            // index.
            int mask = -1;
            int at = i + 2;
            if (Is(at, Op.LdcI4) && Is(at + 1, Op.And))
            {
                mask = code[at].A;
                at += 2;
            }

            // ElementUpdate checks for jumps only from the element address on, so Free is asked
            // again for the whole stretch, including the loads and the mask. With a mask and a
            // plain int array that is 4 + 6 = 10 instructions.
            if (!(Is(at, Op.Ldelema) || Is(at, Op.LdelemaReused)) || !ElementUpdate(at, out int length, out FieldDesc? field, out bool constant, out int value) || !Free(i, at - i + length))
            {
                return 0;
            }

            // Unlike in Element, a missing field is recorded as -1, since 0 is a valid index. The
            // last argument is the position just after the sequence.
            var site = new ElementUpdateSite(arrayCell, indexCell, mask, constant, value, field?.Index ?? -1, at + length);
            ref Instruction x = ref code[i];
            x.Op = field is null ? Op.LocalElementAdd : Op.LocalElementFieldAdd;
            x.Operand = site;
            return at - i + length;
        }

        /// <summary>
        /// Reads the sequence from the element address on without changing it; the callers write
        /// the fused instruction. The out values count only when the result is true, as length and
        /// field may already be set when a later test fails.
        /// </summary>
        private bool ElementUpdate(int i, out int length, out FieldDesc? field, out bool constant, out int value)
        {
            length = 0;
            field = null;
            constant = false;
            value = 0;
            ref Instruction x = ref code[i];
            // The reused form wraps its element type in a site object, while the plain form
            // carries the type directly as its operand.
            var element = x.Op == Op.LdelemaReused ? ((ElementRefSite)x.Operand!).Element : (TypeDesc)x.Operand!;
            int at = i + 1;
            if (element.ValueKind == ValueKind.ModuleStruct && Int32Field(i + 1, Op.Ldflda) is { } f)
            {
                field = f;
                at = i + 2;
            }
            else if (element.ValueKind is not (ValueKind.I4 or ValueKind.U4) || element.IsModuleType)
            {
                return false;
            }

            if (!(Is(at, Op.Dup) && Is(at + 1, Op.Ldind) && code[at + 1].Kind is ValueKind.I4 or ValueKind.U4
                && Is(at + 4, Op.Stind) && code[at + 4].Kind is ValueKind.I4 or ValueKind.U4))
            {
                return false;
            }

            // Gives 6 for a plain element (address, dup, read, value, add, store) and 7 when a
            // field address comes between.
            length = at + 5 - i;
            if (Var(at + 2, out int vcell, out ValueKind vk) && IsInt(vk) && Is(at + 3, Op.Add) && Free(i, length))
            {
                value = vcell;
                return true;
            }

            if (Is(at + 2, Op.LdcI4) && code[at + 3].Op is Op.Add or Op.Sub && Free(i, length))
            {
                int c = code[at + 2].A;
                constant = true;
                value = code[at + 3].Op == Op.Add ? c : unchecked(-c);
                return true;
            }

            return false;
        }

        /// <summary>
        /// Going through uint keeps a negative low half from spreading its sign into the high half:
        /// Pack(-1, 2) is 0x00000002FFFFFFFF. The high half keeps its sign when shifted down again.
        /// </summary>
        internal static long Pack(int low, int high) => (uint)low | ((long)high << 32);

        /// <summary>
        /// Leaves Kind, Operand and the other members as the plain instruction had them.
        /// </summary>
        private static void Set(ref Instruction ins, Op op, int a, long b)
        {
            ins.Op = op;
            ins.A = a;
            ins.B = b;
        }

        /// <summary>Whether the sequence of <paramref name="length"/> instructions at <paramref name="i"/> exists and is entered only at its start.</summary>
        private bool Free(int i, int length)
        {
            if (i + length > code.Length)
            {
                return false;
            }

            // Starts at i + 1, because a jump to the first instruction simply runs the fused one.
            for (int j = i + 1; j < i + length; j++)
            {
                if (entered[j])
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// False past the end of the code, so matchers can probe ahead without a length test of
        /// their own.
        /// </summary>
        private bool Is(int i, Op op) => i < code.Length && code[i].Op == op;

        /// <summary>A read of a local or argument: its cell and the kind of value it holds.</summary>
        private bool Var(int i, out int cell, out ValueKind kind)
        {
            cell = 0;
            kind = ValueKind.Void;
            if (i >= code.Length)
            {
                return false;
            }

            Instruction ins = code[i];
            if (ins.Op == Op.Ldloc)
            {
                // With two arguments, local 1 is cell 3. Arguments use their index unchanged.
                cell = args + ins.A;
                kind = ins.Kind;
                return true;
            }

            if (ins.Op == Op.Ldarg)
            {
                cell = ins.A;
                kind = ins.Kind;
                return true;
            }

            return false;
        }

        /// <summary>
        /// The kinds that the evaluation stack holds as 32-bit integers; 64-bit and native-size
        /// integers are left out.
        /// </summary>
        private static bool IsInt(ValueKind k) => k is ValueKind.Bool or ValueKind.Char or ValueKind.I1 or ValueKind.U1 or ValueKind.I2 or ValueKind.U2 or ValueKind.I4 or ValueKind.U4;

        /// <summary>The fused form of an integer operation at <paramref name="i"/>, counted from the add of a family.</summary>
        private Op? IntOp(int i, Op addOfFamily)
        {
            if (i >= code.Length)
            {
                return null;
            }

            // Relies on each family listing its opcodes in exactly this order without gaps, so Xor
            // is the add of the family plus 5. The variable-with-variable family ends at Xor,
            // hence the limit of 5 that turns shifts away.
            int n = code[i].Op switch { Op.Add => 0, Op.Sub => 1, Op.Mul => 2, Op.And => 3, Op.Or => 4, Op.Xor => 5, Op.Shl => 6, Op.Shr => 7, _ => -1 };
            int max = addOfFamily == Op.AddVarVar ? 5 : 7;
            return n < 0 || n > max ? null : (Op)((int)addOfFamily + n);
        }

        private Op? FloatOp(int i)
        {
            if (i >= code.Length)
            {
                return null;
            }

            // Gives the double form only; At shifts the result into the float family when the
            // variable is R4.
            return code[i].Op switch { Op.Add => Op.AddVarConstR8, Op.Sub => Op.SubVarConstR8, Op.Mul => Op.MulVarConstR8, Op.Div => Op.DivVarConstR8, _ => null };
        }

        /// <summary>The fused form of a signed or equality branch at <paramref name="i"/>, counted from the beq of a family.</summary>
        private Op? Compare(int i, Op beqOfFamily)
        {
            if (i >= code.Length)
            {
                return null;
            }

            // The members of one family lie three apart in Op, so Blt is the beq of its family
            // plus 15. Adding or reordering opcodes there must keep that spacing. A branch not
            // listed gives null and stays plain.
            int n = code[i].Op switch { Op.Beq => 0, Op.BneUn => 1, Op.Bge => 2, Op.Bgt => 3, Op.Ble => 4, Op.Blt => 5, _ => -1 };
            return n < 0 ? null : (Op)((int)beqOfFamily + (n * 3));
        }

        /// <summary>A module instance field of a number type at <paramref name="i"/> read by ldfld.</summary>
        private FieldDesc? NumberField(int i)
            => Is(i, Op.Ldfld) && code[i].Operand is FieldDesc { IsStatic: false, HostField: null } f && f.Owner.IsModuleType && f.Kind <= ValueKind.U && f.Kind != ValueKind.Void ? f : null;

        /// <summary>A module instance field of type int or uint at <paramref name="i"/> used by <paramref name="op"/>.</summary>
        private FieldDesc? Int32Field(int i, Op op)
            => Is(i, op) && code[i].Operand is FieldDesc { IsStatic: false, HostField: null } f && f.Owner.IsModuleType && f.Kind is ValueKind.I4 or ValueKind.U4 ? f : null;

        /// <summary>
        /// Compares descriptors by identity, so a different descriptor object merely prevents the
        /// fusion.
        /// </summary>
        private bool SameField(int i, Op op, FieldDesc f) => Is(i, op) && ReferenceEquals(code[i].Operand, f);
    }
}
