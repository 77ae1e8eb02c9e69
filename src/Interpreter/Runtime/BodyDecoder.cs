/*
 * Turns the IL bytes of one module method into the instruction array the interpreter runs. Decode
 * drives the work: DecodeRaw reads the bytes and resolves tokens, then, unless inlining is off,
 * Inline and SplitStructLocals reshape the result, and Fuse rewrites the final array in place.
 * DecodeRaw needs two passes, because a branch may name an IL offset further on than what has been
 * read: DecodeOne first leaves targets as IL offsets, and the second pass turns them into array
 * indexes. The steps before fusion hand a RawBody to each other, and its Zeroed, Unused and
 * OwnLocals decide how each local starts in the finished MethodBody.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>Decodes a module method's IL into an instruction array, resolving every token in the method's generic context.</summary>
internal static partial class BodyDecoder
{
    /// <summary>Decodes a body; with <paramref name="inline"/>, small module methods it calls directly are copied in.</summary>
    public static MethodBody Decode(MethodDesc method, bool inline = true)
    {
        // With inlining off, this raw body goes straight to Fuse: no struct local is split, so
        // Zeroed and Unused stay empty.
        RawBody raw = DecodeRaw(method);
        if (inline)
        {
            // Inlining comes first so that splitting judges struct locals by the code as it stands
            // with the callees copied in. A local handed whole to a call (LdlocPass) counts as a
            // use its cells cannot stand for.
            raw = SplitStructLocals(Inline(method, raw, 0));
        }

        Instruction[] array = raw.Code;
        TypeDesc[] locals = raw.Locals;
        HandlerClause[] handlers = raw.Clauses;
        // Cloned before Fuse changes the array, so Original keeps the unfused instructions. The
        // clone is shallow: operand objects, such as the target array of a switch, are shared by
        // both arrays.
        Instruction[] original = (Instruction[])array.Clone();
        Fuse(array, method, locals, handlers);

        // Start values by local index. A local skipped below keeps the default Slot, and struct
        // locals are listed in FreshLocals instead of getting a value here.
        var template = new Slot[locals.Length];
        var fresh = new List<int>();
        for (int i = 0; i < locals.Length; i++)
        {
            // This test has to come before the one on OwnLocals, since the cells of split structs
            // also lie past the own locals. With 3 own locals, 2 cells for inlined arguments and a
            // split struct of 2 fields, indexes 5 and 6 are in Zeroed and get a default, while 3
            // and 4 are skipped. Without it a split struct's field would start with no default of
            // its type.
            if (Array.IndexOf(raw.Zeroed, i) >= 0)
            {
                template[i] = TypeSystem.DefaultSlot(locals[i]);
                continue;
            }

            if (i >= raw.OwnLocals || Array.IndexOf(raw.Unused, i) >= 0)
            {
                // The cells an inlined call keeps its arguments in: written before they are read.
                continue;
            }

            // Structs left whole reach this point; a split one is in Unused and was skipped above.
            // Its cells are never structs, because Splittable admits plain fields alone.
            if (locals[i].ValueKind is ValueKind.ModuleStruct or ValueKind.HostStruct)
            {
                fresh.Add(i);
            }
            else
            {
                template[i] = TypeSystem.DefaultSlot(locals[i]);
            }
        }

        return new MethodBody { Code = array, Original = original, Locals = locals, Clauses = handlers, MaxStack = raw.MaxStack, LocalTemplate = template, FreshLocals = [.. fresh], ArgChanged = raw.ArgChanged };
    }

    /// <summary>A decoded body before fusion: instructions with resolved operands, kinds and branch targets.</summary>
    private sealed record RawBody(Instruction[] Code, TypeDesc[] Locals, int OwnLocals, HandlerClause[] Clauses, int MaxStack, bool[] ArgChanged)
    {
        /// <summary>Cells added after the own locals that start at their type's default (the fields of a split struct).</summary>
        public int[] Zeroed { get; init; } = [];

        /// <summary>Locals no instruction uses any more (split structs): they get no value at a frame push.</summary>
        public int[] Unused { get; init; } = [];
    }

    /// <summary>
    /// Reads the body in two passes: the first fills the instruction list and the offset table, the
    /// second sets what depends on a neighbour, a local's type or a finished offset table. The
    /// method must belong to a module and have a body.
    /// </summary>
    private static RawBody DecodeRaw(MethodDesc method)
    {
        ModuleImage image = method.Module!;
        MethodBodyBlock block = image.GetBody(method);
        // Type and method arguments close the generic parameters that tokens and the local
        // signature mention, so the result holds for this instantiation alone.
        var ctx = new GenericContext(method.DeclaringType.TypeArgs, method.MethodArgs);
        // A body without a local signature declares no locals and keeps the empty array.
        TypeDesc[] locals = [];
        if (!block.LocalSignature.IsNil)
        {
            StandaloneSignature sig = image.Reader.GetStandaloneSignature(block.LocalSignature);
            locals = [.. sig.DecodeLocalSignature(image.Signatures, ctx)];
        }

        BlobReader il = block.GetILReader();
        var code = new List<Instruction>();
        // Maps the IL offset of an instruction to its index in the code list. The two drift apart
        // as soon as an instruction is longer than one byte.
        var offsets = new Dictionary<int, int>();
        // Holds the type of a constrained prefix until the instruction it belongs to has been
        // created.
        TypeDesc? constrained = null;
        while (il.RemainingBytes > 0)
        {
            int offset = il.Offset;
            ILOpCode opcode = ReadOpCode(ref il);
            if (IsPrefix(opcode))
            {
                // Of the prefixes, constrained leaves a trace in the instruction. The unaligned
                // prefix has a one-byte operand that must be skipped, or it would be read as the
                // next opcode; the others have no operand.
                if (opcode == ILOpCode.Constrained)
                {
                    constrained = image.ResolveType(MetadataTokens.EntityHandle(il.ReadInt32()), ctx);
                }
                else if (opcode == ILOpCode.Unaligned)
                {
                    il.ReadByte();
                }

                continue;
            }

            var ins = new Instruction { Offset = offset, Code = opcode, Constrained = constrained };
            // Cleared at once so that the type reaches a single instruction and not the calls
            // after it.
            constrained = null;
            try
            {
                DecodeOne(ref il, ref ins, image, ctx, method);
            }
            catch (Exception ex) when (ex is not InterpreterException)
            {
                // Failures of token resolution get the method, offset and opcode added here, with
                // the cause kept as the inner exception. An InterpreterException passes the filter
                // unchanged, such as the one DecodeOne throws for an unsupported opcode.
                throw new InterpreterException($"cannot resolve operand ({ex.Message})", method.DisplayName, offset, OpName(opcode), ex);
            }

            offsets[offset] = code.Count;
            code.Add(ins);
        }

        // The end of the body gets an entry too, since an exception region may end there. A
        // handler at offset 20 with length 12 in a body of 32 bytes looks up offset 32 and gets
        // the instruction count.
        offsets[il.Length] = code.Count;
        Instruction[] array = [.. code];
        // Argument 0 of an instance method is the receiver, which Params does not list. So ldarg.1
        // there has the kind of Params[0], and in a static method that of Params[1].
        int shift = method.HasThis ? 1 : 0;
        var argChanged = new bool[method.ArgCount];
        for (int i = 0; i < array.Length; i++)
        {
            // Taken by reference, so the changes below land in the array. Each look ahead sees the
            // next instruction as DecodeOne left it, because this loop has not reached it yet.
            ref Instruction ins = ref array[i];
            if (ins.Op is Op.Ldarg or Op.Starg)
            {
                // The receiver of a value type's method is a reference to the value, that of a
                // class the object itself.
                ins.Kind = ins.A < shift ? (method.DeclaringType.IsValueType ? ValueKind.ByRef : ValueKind.Object) : method.Params[ins.A - shift].ValueKind;
            }
            else if (ins.Op is Op.Ldloc or Op.Stloc)
            {
                ins.Kind = locals[ins.A].ValueKind;
            }

            // Matches an element address that is used straight away: a field of the element, as in
            // "a[i].f", or a read through a duplicated address, as in "a[i] += x" (ldelema; dup;
            // ldind).
            if (ins.Op == Op.Ldelema && i + 1 < array.Length
                && (array[i + 1].Op is Op.Ldflda or Op.Ldfld || (array[i + 1].Op == Op.Dup && i + 2 < array.Length && array[i + 2].Op == Op.Ldind)))
            {
                ins.Op = Op.LdelemaReused;
                // The element type now sits inside the site object, so code that handles
                // LdelemaReused must not cast its operand to TypeDesc. Each instruction gets a
                // site of its own.
                ins.Operand = new ElementRefSite((TypeDesc)ins.Operand!);
            }

            if (ins.Op is Op.Ldarg or Op.Ldloc && ins.Kind == ValueKind.ModuleStruct && i + 1 < array.Length && array[i + 1].Op == Op.Ldfld)
            {
                // A struct read only for one of its fields needs no copy of its own: the field load copies what it reads.
                ins.Kind = ValueKind.Object;
            }

            // The value pushed directly before a call is its last argument, which is why
            // PassesToModuleMethod looks at the last parameter. In "ldloc a; ldloc b; call f" the
            // load of b can become a pass instruction, while a is followed by another load and
            // stays as it is.
            if (ins.Op is Op.Ldarg or Op.Ldloc && ins.Kind == ValueKind.ModuleStruct && i + 1 < array.Length && PassesToModuleMethod(array[i + 1]))
            {
                ins.Op = ins.Op == Op.Ldloc ? Op.LdlocPass : Op.LdargPass;
                ins.B = PassUndecided;
            }

            // An argument counts as changed when it is stored to, or when its address is taken for
            // anything but an immediate field read, since a write could come through that address.
            // An ldarga at the very end of the code counts as changed too.
            if (ins.Op == Op.Starg || (ins.Op == Op.Ldarga && (i + 1 >= array.Length || array[i + 1].Op != Op.Ldfld)))
            {
                argChanged[ins.A] = true;
            }

            if (IsBranch(ins.Op))
            {
                // Until here A is an IL offset, from here on an index into the array. Later steps
                // that move instructions must remap it.
                ins.A = Target(offsets, ins.A, method, ins);
            }
            else if (ins.Op == Op.Switch)
            {
                // The array is rewritten in place; DecodeOne made it for this one instruction, so
                // nothing else sees the change.
                int[] targets = (int[])ins.Operand!;
                for (int t = 0; t < targets.Length; t++)
                {
                    targets[t] = Target(offsets, targets[t], method, ins);
                }
            }
        }

        var clauses = new List<HandlerClause>();
        foreach (ExceptionRegion r in block.ExceptionRegions)
        {
            // Ends are exclusive: offset plus length is where the next instruction starts. A try
            // block at offset 0 with length 5 gets TryEnd 3 if the instruction at offset 5 has
            // index 3. FilterStart is -1 for clauses without a filter, and CatchType is null for
            // all but catch clauses.
            clauses.Add(new HandlerClause
            {
                Kind = r.Kind,
                TryStart = offsets[r.TryOffset],
                TryEnd = offsets[r.TryOffset + r.TryLength],
                HandlerStart = offsets[r.HandlerOffset],
                HandlerEnd = offsets[r.HandlerOffset + r.HandlerLength],
                FilterStart = r.Kind == ExceptionRegionKind.Filter ? offsets[r.FilterOffset] : -1,
                CatchType = r.Kind == ExceptionRegionKind.Catch ? image.ResolveType(r.CatchType, ctx) : null,
            });
        }

        // At this point every local is the method's own. Cells added later go after them, and
        // OwnLocals keeps marking the border.
        return new RawBody(array, locals, locals.Length, [.. clauses], block.MaxStack, argChanged);
    }

    /// <summary><see cref="Instruction.B"/> of a pass instruction: not decided yet, the callee keeps the value, or it needs a copy.</summary>
    internal const long PassUndecided = 0, PassShared = 1, PassCopied = 2;

    /// <summary>Whether an instruction calls a module method directly (no virtual or constrained dispatch, no
    /// constructor run on an existing value), so that the callee's body is known where a value is passed.</summary>
    private static bool PassesToModuleMethod(in Instruction next)
        => next.Op is Op.Call or Op.Newobj && next.Constrained is null && next.Operand is MethodDesc { IsModuleMethod: true, IsAbstract: false } m
            && !m.DeclaringType.IsDelegate && m.Params.Length > 0 && m.Params[^1].ValueKind == ValueKind.ModuleStruct
            && (next.Op == Op.Newobj ? m.DeclaringType.IsModuleType : !m.IsConstructor);

    /// <summary>
    /// Looks up the instruction that starts at an IL offset. A target inside an instruction or
    /// outside the body is reported with the branch's own location, not as a missing dictionary
    /// key.
    /// </summary>
    private static int Target(Dictionary<int, int> offsets, int ilTarget, MethodDesc method, Instruction ins)
        => offsets.TryGetValue(ilTarget, out int index)
            ? index
            : throw new InterpreterException($"branch to IL_{ilTarget:X4} which starts no instruction", method.DisplayName, ins.Offset, OpName(ins.Code));

    /// <summary>
    /// Relies on the branch members standing together in Op, from Br to BltUn. Switch is left out
    /// because its targets are in the operand array and not in A.
    /// </summary>
    private static bool IsBranch(Op op) => op is >= Op.Br and <= Op.BltUn or Op.Leave;

    private static bool IsPrefix(ILOpCode op) => op is ILOpCode.Constrained or ILOpCode.Readonly or ILOpCode.Volatile or ILOpCode.Tail or ILOpCode.Unaligned;

    /// <summary>
    /// The IL spelling of an opcode for messages: Ldc_i4_0 becomes "ldc.i4.0". A value the enum
    /// does not define is shown in hexadecimal, as "0x24".
    /// </summary>
    public static string OpName(ILOpCode op) => Enum.IsDefined(op)
        ? op.ToString().ToLowerInvariant().Replace('_', '.')
        : "0x" + ((int)op).ToString("x2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads one or two bytes and moves the reader past them. The byte 0xFE announces a second one:
    /// FE 01 gives 0xFE01, which is ceq.
    /// </summary>
    private static ILOpCode ReadOpCode(ref BlobReader il)
    {
        byte b = il.ReadByte();
        return b == 0xFE ? (ILOpCode)(0xFE00 | il.ReadByte()) : (ILOpCode)b;
    }

    /// <summary>
    /// Fills in one instruction from the opcode already in Code. Each case must read exactly the
    /// operand bytes of its opcode, because the caller takes the next byte as a new opcode. Loads
    /// and stores of arguments and locals get no kind here; DecodeRaw sets it from the signature.
    /// </summary>
    private static void DecodeOne(ref BlobReader il, ref Instruction ins, ModuleImage image, GenericContext ctx, MethodDesc method)
    {
        switch (ins.Code)
        {
            // A nop stays in the array, so a branch to its offset still finds an instruction. A
            // break is treated the same way and stops nothing.
            case ILOpCode.Nop: ins.Op = Op.Nop; break;
            case ILOpCode.Break: ins.Op = Op.Nop; break;
            case ILOpCode.Ldarg_0: case ILOpCode.Ldarg_1: case ILOpCode.Ldarg_2: case ILOpCode.Ldarg_3:
                // The four short forms have consecutive opcodes, so the difference is the index:
                // ldarg.2 minus ldarg.0 is 2.
                ins.Op = Op.Ldarg; ins.A = ins.Code - ILOpCode.Ldarg_0; break;
            case ILOpCode.Ldloc_0: case ILOpCode.Ldloc_1: case ILOpCode.Ldloc_2: case ILOpCode.Ldloc_3:
                ins.Op = Op.Ldloc; ins.A = ins.Code - ILOpCode.Ldloc_0; break;
            case ILOpCode.Stloc_0: case ILOpCode.Stloc_1: case ILOpCode.Stloc_2: case ILOpCode.Stloc_3:
                ins.Op = Op.Stloc; ins.A = ins.Code - ILOpCode.Stloc_0; break;
            // The short forms hold the index in one unsigned byte, up to 255; the long forms below
            // use two bytes.
            case ILOpCode.Ldarg_s: ins.Op = Op.Ldarg; ins.A = il.ReadByte(); break;
            case ILOpCode.Ldarga_s: ins.Op = Op.Ldarga; ins.A = il.ReadByte(); break;
            case ILOpCode.Starg_s: ins.Op = Op.Starg; ins.A = il.ReadByte(); break;
            case ILOpCode.Ldloc_s: ins.Op = Op.Ldloc; ins.A = il.ReadByte(); break;
            case ILOpCode.Ldloca_s: ins.Op = Op.Ldloca; ins.A = il.ReadByte(); break;
            case ILOpCode.Stloc_s: ins.Op = Op.Stloc; ins.A = il.ReadByte(); break;
            case ILOpCode.Ldarg: ins.Op = Op.Ldarg; ins.A = il.ReadUInt16(); break;
            case ILOpCode.Ldarga: ins.Op = Op.Ldarga; ins.A = il.ReadUInt16(); break;
            case ILOpCode.Starg: ins.Op = Op.Starg; ins.A = il.ReadUInt16(); break;
            case ILOpCode.Ldloc: ins.Op = Op.Ldloc; ins.A = il.ReadUInt16(); break;
            case ILOpCode.Ldloca: ins.Op = Op.Ldloca; ins.A = il.ReadUInt16(); break;
            case ILOpCode.Stloc: ins.Op = Op.Stloc; ins.A = il.ReadUInt16(); break;
            case ILOpCode.Ldnull: ins.Op = Op.Ldnull; break;
            case ILOpCode.Ldc_i4_m1: ins.Op = Op.LdcI4; ins.A = -1; break;
            case >= ILOpCode.Ldc_i4_0 and <= ILOpCode.Ldc_i4_8: ins.Op = Op.LdcI4; ins.A = ins.Code - ILOpCode.Ldc_i4_0; break;
            // The byte is signed: 0xFF pushes -1, not 255.
            case ILOpCode.Ldc_i4_s: ins.Op = Op.LdcI4; ins.A = il.ReadSByte(); break;
            case ILOpCode.Ldc_i4: ins.Op = Op.LdcI4; ins.A = il.ReadInt32(); break;
            // Constants wider than 32 bits go to B, as A holds a 32-bit value.
            case ILOpCode.Ldc_i8: ins.Op = Op.LdcI8; ins.B = il.ReadInt64(); break;
            // A float32 is widened to double before its bits are stored, so B has the same layout
            // for both floating-point constants: 1.5 gives the same bits in either case. The op
            // tells the precision.
            case ILOpCode.Ldc_r4: ins.Op = Op.LdcR4; ins.B = BitConverter.DoubleToInt64Bits(il.ReadSingle()); break;
            case ILOpCode.Ldc_r8: ins.Op = Op.LdcR8; ins.B = BitConverter.DoubleToInt64Bits(il.ReadDouble()); break;
            case ILOpCode.Dup: ins.Op = Op.Dup; break;
            case ILOpCode.Pop: ins.Op = Op.Pop; break;
            case ILOpCode.Call: ins.Op = Op.Call; ins.Operand = Method(ref il, image, ctx); break;
            case ILOpCode.Callvirt: ins.Op = Op.Callvirt; ins.Operand = Method(ref il, image, ctx); break;
            case ILOpCode.Newobj: ins.Op = Op.Newobj; ins.Operand = Method(ref il, image, ctx); break;
            case ILOpCode.Ldftn: ins.Op = Op.Ldftn; ins.Operand = Method(ref il, image, ctx); break;
            case ILOpCode.Ldvirtftn: ins.Op = Op.Ldvirtftn; ins.Operand = Method(ref il, image, ctx); break;
            case ILOpCode.Ret: ins.Op = Op.Ret; break;
            // Short and long branches map to the same ops. The arithmetic works while Op lists the
            // thirteen branches in the order of the IL opcodes, starting at Br.
            case >= ILOpCode.Br_s and <= ILOpCode.Blt_un_s:
                // The operand must be read before Offset is taken, since a branch counts from the
                // start of the next instruction. A br.s at offset 10 with operand 3 has its
                // operand at 11 and the next instruction at 12, so its target is 15. With the two
                // swapped, the result would be 14.
                ins.Op = (Op)((int)Op.Br + (ins.Code - ILOpCode.Br_s)); ins.A = il.ReadSByte() + il.Offset; break;
            case >= ILOpCode.Br and <= ILOpCode.Blt_un:
                ins.Op = (Op)((int)Op.Br + (ins.Code - ILOpCode.Br)); ins.A = il.ReadInt32() + il.Offset; break;
            case ILOpCode.Leave_s: ins.Op = Op.Leave; ins.A = il.ReadSByte() + il.Offset; break;
            case ILOpCode.Leave: ins.Op = Op.Leave; ins.A = il.ReadInt32() + il.Offset; break;
            case ILOpCode.Switch:
            {
                // The operand is a count followed by that many 32-bit distances.
                int n = (int)il.ReadUInt32();
                var rel = new int[n];
                for (int i = 0; i < n; i++)
                {
                    rel[i] = il.ReadInt32();
                }

                // Distances count from the end of the whole table, which is known once all of them
                // are read; hence the second loop. A switch at offset 0 with 2 targets takes 1 + 4
                // + 8 bytes, so a distance of 0 means offset 13.
                int next = il.Offset;
                for (int i = 0; i < n; i++)
                {
                    rel[i] += next;
                }

                ins.Op = Op.Switch;
                ins.Operand = rel;
                break;
            }

            case ILOpCode.Ldind_i1: Typed(ref ins, Op.Ldind, ValueKind.I1); break;
            case ILOpCode.Ldind_u1: Typed(ref ins, Op.Ldind, ValueKind.U1); break;
            case ILOpCode.Ldind_i2: Typed(ref ins, Op.Ldind, ValueKind.I2); break;
            case ILOpCode.Ldind_u2: Typed(ref ins, Op.Ldind, ValueKind.U2); break;
            case ILOpCode.Ldind_i4: Typed(ref ins, Op.Ldind, ValueKind.I4); break;
            case ILOpCode.Ldind_u4: Typed(ref ins, Op.Ldind, ValueKind.U4); break;
            case ILOpCode.Ldind_i8: Typed(ref ins, Op.Ldind, ValueKind.I8); break;
            case ILOpCode.Ldind_i: Typed(ref ins, Op.Ldind, ValueKind.I); break;
            case ILOpCode.Ldind_r4: Typed(ref ins, Op.Ldind, ValueKind.R4); break;
            case ILOpCode.Ldind_r8: Typed(ref ins, Op.Ldind, ValueKind.R8); break;
            case ILOpCode.Ldind_ref: Typed(ref ins, Op.Ldind, ValueKind.Object); break;
            // IL has no unsigned stores: the signed kind gives the width, and an unsigned value of
            // that size is stored by the same opcode.
            case ILOpCode.Stind_ref: Typed(ref ins, Op.Stind, ValueKind.Object); break;
            case ILOpCode.Stind_i1: Typed(ref ins, Op.Stind, ValueKind.I1); break;
            case ILOpCode.Stind_i2: Typed(ref ins, Op.Stind, ValueKind.I2); break;
            case ILOpCode.Stind_i4: Typed(ref ins, Op.Stind, ValueKind.I4); break;
            case ILOpCode.Stind_i8: Typed(ref ins, Op.Stind, ValueKind.I8); break;
            case ILOpCode.Stind_r4: Typed(ref ins, Op.Stind, ValueKind.R4); break;
            case ILOpCode.Stind_r8: Typed(ref ins, Op.Stind, ValueKind.R8); break;
            case ILOpCode.Stind_i: Typed(ref ins, Op.Stind, ValueKind.I); break;
            // Another run that Op has to mirror in order, from Add to Not: xor is 9 opcodes after
            // add and must be 9 members after Op.Add.
            case >= ILOpCode.Add and <= ILOpCode.Not:
                ins.Op = (Op)((int)Op.Add + (ins.Code - ILOpCode.Add)); break;
            case ILOpCode.Conv_i1: Typed(ref ins, Op.Conv, ValueKind.I1); break;
            case ILOpCode.Conv_i2: Typed(ref ins, Op.Conv, ValueKind.I2); break;
            case ILOpCode.Conv_i4: Typed(ref ins, Op.Conv, ValueKind.I4); break;
            case ILOpCode.Conv_i8: Typed(ref ins, Op.Conv, ValueKind.I8); break;
            case ILOpCode.Conv_r4: Typed(ref ins, Op.Conv, ValueKind.R4); break;
            case ILOpCode.Conv_r8: Typed(ref ins, Op.Conv, ValueKind.R8); break;
            case ILOpCode.Conv_u4: Typed(ref ins, Op.Conv, ValueKind.U4); break;
            case ILOpCode.Conv_u8: Typed(ref ins, Op.Conv, ValueKind.U8); break;
            case ILOpCode.Conv_u2: Typed(ref ins, Op.Conv, ValueKind.U2); break;
            case ILOpCode.Conv_u1: Typed(ref ins, Op.Conv, ValueKind.U1); break;
            case ILOpCode.Conv_i: Typed(ref ins, Op.Conv, ValueKind.I); break;
            case ILOpCode.Conv_u: Typed(ref ins, Op.Conv, ValueKind.U); break;
            case ILOpCode.Conv_r_un:
                // An unsigned integer made a float32 ("conv.r.un; conv.r4") rounds once, as the run time does it.
                ins.Op = Op.ConvRUn;
                // BlobReader is a struct, so reading from the copy leaves the real reader where it
                // is. The conv.r4 is seen but not consumed, and becomes an instruction of its own
                // in the next round.
                BlobReader ahead = il;
                ins.Operand = ahead.RemainingBytes > 0 && ahead.ReadByte() == (byte)ILOpCode.Conv_r4 ? ValueKind.R4 : null;
                break;
            case ILOpCode.Conv_ovf_i1: Typed(ref ins, Op.ConvOvf, ValueKind.I1); break;
            case ILOpCode.Conv_ovf_u1: Typed(ref ins, Op.ConvOvf, ValueKind.U1); break;
            case ILOpCode.Conv_ovf_i2: Typed(ref ins, Op.ConvOvf, ValueKind.I2); break;
            case ILOpCode.Conv_ovf_u2: Typed(ref ins, Op.ConvOvf, ValueKind.U2); break;
            case ILOpCode.Conv_ovf_i4: Typed(ref ins, Op.ConvOvf, ValueKind.I4); break;
            case ILOpCode.Conv_ovf_u4: Typed(ref ins, Op.ConvOvf, ValueKind.U4); break;
            case ILOpCode.Conv_ovf_i8: Typed(ref ins, Op.ConvOvf, ValueKind.I8); break;
            case ILOpCode.Conv_ovf_u8: Typed(ref ins, Op.ConvOvf, ValueKind.U8); break;
            case ILOpCode.Conv_ovf_i: Typed(ref ins, Op.ConvOvf, ValueKind.I); break;
            case ILOpCode.Conv_ovf_u: Typed(ref ins, Op.ConvOvf, ValueKind.U); break;
            // The "un" forms take the source as unsigned. With all 32 bits set, conv.ovf.i4 sees
            // -1 and succeeds, while conv.ovf.i4.un sees 4294967295 and overflows.
            case ILOpCode.Conv_ovf_i1_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.I1); break;
            case ILOpCode.Conv_ovf_u1_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.U1); break;
            case ILOpCode.Conv_ovf_i2_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.I2); break;
            case ILOpCode.Conv_ovf_u2_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.U2); break;
            case ILOpCode.Conv_ovf_i4_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.I4); break;
            case ILOpCode.Conv_ovf_u4_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.U4); break;
            case ILOpCode.Conv_ovf_i8_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.I8); break;
            case ILOpCode.Conv_ovf_u8_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.U8); break;
            case ILOpCode.Conv_ovf_i_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.I); break;
            case ILOpCode.Conv_ovf_u_un: Typed(ref ins, Op.ConvOvfUn, ValueKind.U); break;
            // Checked arithmetic has its own ops because it can throw. Pure returns null for them,
            // so neither reordering nor building a struct in place moves across them.
            case ILOpCode.Add_ovf: ins.Op = Op.AddOvf; break;
            case ILOpCode.Add_ovf_un: ins.Op = Op.AddOvfUn; break;
            case ILOpCode.Sub_ovf: ins.Op = Op.SubOvf; break;
            case ILOpCode.Sub_ovf_un: ins.Op = Op.SubOvfUn; break;
            case ILOpCode.Mul_ovf: ins.Op = Op.MulOvf; break;
            case ILOpCode.Mul_ovf_un: ins.Op = Op.MulOvfUn; break;
            case ILOpCode.Ceq: ins.Op = Op.Ceq; break;
            case ILOpCode.Cgt: ins.Op = Op.Cgt; break;
            case ILOpCode.Cgt_un: ins.Op = Op.CgtUn; break;
            case ILOpCode.Clt: ins.Op = Op.Clt; break;
            case ILOpCode.Clt_un: ins.Op = Op.CltUn; break;
            // Interned so that equal literals are one object wherever they are loaded, which
            // reference comparison of strings in IL relies on.
            case ILOpCode.Ldstr: ins.Op = Op.Ldstr; ins.Operand = string.Intern(image.GetUserString(il.ReadInt32())); break;
            case ILOpCode.Ldobj: TypeOp(ref il, ref ins, Op.Ldobj, image, ctx); break;
            case ILOpCode.Stobj: TypeOp(ref il, ref ins, Op.Stobj, image, ctx); break;
            case ILOpCode.Cpobj: TypeOp(ref il, ref ins, Op.Cpobj, image, ctx); break;
            case ILOpCode.Castclass: TypeOp(ref il, ref ins, Op.Castclass, image, ctx); break;
            case ILOpCode.Isinst: TypeOp(ref il, ref ins, Op.Isinst, image, ctx); break;
            case ILOpCode.Box: TypeOp(ref il, ref ins, Op.Box, image, ctx); break;
            case ILOpCode.Unbox: TypeOp(ref il, ref ins, Op.Unbox, image, ctx); break;
            case ILOpCode.Unbox_any: TypeOp(ref il, ref ins, Op.UnboxAny, image, ctx); break;
            case ILOpCode.Newarr: TypeOp(ref il, ref ins, Op.Newarr, image, ctx); break;
            case ILOpCode.Ldelema: TypeOp(ref il, ref ins, Op.Ldelema, image, ctx); break;
            case ILOpCode.Ldelem: TypeOp(ref il, ref ins, Op.Ldelem, image, ctx); break;
            case ILOpCode.Stelem: TypeOp(ref il, ref ins, Op.Stelem, image, ctx); break;
            case ILOpCode.Initobj: TypeOp(ref il, ref ins, Op.Initobj, image, ctx); break;
            case ILOpCode.Sizeof: TypeOp(ref il, ref ins, Op.Sizeof, image, ctx); break;
            case ILOpCode.Throw: ins.Op = Op.Throw; break;
            case ILOpCode.Rethrow: ins.Op = Op.Rethrow; break;
            case ILOpCode.Ldfld: FieldOp(ref il, ref ins, Op.Ldfld, image, ctx); break;
            case ILOpCode.Ldflda: FieldOp(ref il, ref ins, Op.Ldflda, image, ctx); break;
            case ILOpCode.Stfld: FieldOp(ref il, ref ins, Op.Stfld, image, ctx); break;
            case ILOpCode.Ldsfld: FieldOp(ref il, ref ins, Op.Ldsfld, image, ctx); break;
            case ILOpCode.Ldsflda: FieldOp(ref il, ref ins, Op.Ldsflda, image, ctx); break;
            case ILOpCode.Stsfld: FieldOp(ref il, ref ins, Op.Stsfld, image, ctx); break;
            case ILOpCode.Ldlen: ins.Op = Op.Ldlen; break;
            case ILOpCode.Ldelem_i1: Elem(ref ins, Op.Ldelem, typeof(sbyte), image); break;
            case ILOpCode.Ldelem_u1: Elem(ref ins, Op.Ldelem, typeof(byte), image); break;
            case ILOpCode.Ldelem_i2: Elem(ref ins, Op.Ldelem, typeof(short), image); break;
            case ILOpCode.Ldelem_u2: Elem(ref ins, Op.Ldelem, typeof(ushort), image); break;
            case ILOpCode.Ldelem_i4: Elem(ref ins, Op.Ldelem, typeof(int), image); break;
            case ILOpCode.Ldelem_u4: Elem(ref ins, Op.Ldelem, typeof(uint), image); break;
            case ILOpCode.Ldelem_i8: Elem(ref ins, Op.Ldelem, typeof(long), image); break;
            case ILOpCode.Ldelem_i: Elem(ref ins, Op.Ldelem, typeof(IntPtr), image); break;
            case ILOpCode.Ldelem_r4: Elem(ref ins, Op.Ldelem, typeof(float), image); break;
            case ILOpCode.Ldelem_r8: Elem(ref ins, Op.Ldelem, typeof(double), image); break;
            // The opcode does not name the element type, so object stands for any reference; the
            // same holds for stelem.ref.
            case ILOpCode.Ldelem_ref: Elem(ref ins, Op.Ldelem, typeof(object), image); break;
            case ILOpCode.Stelem_i: Elem(ref ins, Op.Stelem, typeof(IntPtr), image); break;
            case ILOpCode.Stelem_i1: Elem(ref ins, Op.Stelem, typeof(sbyte), image); break;
            case ILOpCode.Stelem_i2: Elem(ref ins, Op.Stelem, typeof(short), image); break;
            case ILOpCode.Stelem_i4: Elem(ref ins, Op.Stelem, typeof(int), image); break;
            case ILOpCode.Stelem_i8: Elem(ref ins, Op.Stelem, typeof(long), image); break;
            case ILOpCode.Stelem_r4: Elem(ref ins, Op.Stelem, typeof(float), image); break;
            case ILOpCode.Stelem_r8: Elem(ref ins, Op.Stelem, typeof(double), image); break;
            case ILOpCode.Stelem_ref: Elem(ref ins, Op.Stelem, typeof(object), image); break;
            // The token may name a type, a method or a field, so the operand's own type has to
            // tell which.
            case ILOpCode.Ldtoken: ins.Op = Op.Ldtoken; ins.Operand = image.ResolveToken(MetadataTokens.EntityHandle(il.ReadInt32()), ctx); break;
            case ILOpCode.Endfinally: ins.Op = Op.Endfinally; break;
            case ILOpCode.Endfilter: ins.Op = Op.Endfilter; break;
            case ILOpCode.Ckfinite: ins.Op = Op.Ckfinite; break;
            // An opcode with no case, such as calli or localloc, fails the decoding of the whole
            // body, even if the instruction would never be reached.
            default:
                throw new InterpreterException("unsupported opcode " + OpName(ins.Code), method.DisplayName, ins.Offset, OpName(ins.Code));
        }
    }

    private static void Typed(ref Instruction ins, Op op, ValueKind kind)
    {
        ins.Op = op;
        ins.Kind = kind;
    }

    /// <summary>
    /// For element opcodes that imply their type and carry no token. The descriptor comes from the
    /// host type, so operand and kind look the same to later code as those TypeOp sets for ldelem
    /// and stelem with a token.
    /// </summary>
    private static void Elem(ref Instruction ins, Op op, Type type, ModuleImage image)
    {
        ins.Op = op;
        TypeDesc t = image.Types.Host(type);
        ins.Kind = t.ValueKind;
        ins.Operand = t;
    }

    /// <summary>
    /// Reads a four-byte token and resolves it in the generic context. The result is typed as
    /// object, and the passes after this test for MethodDesc before they use it as one.
    /// </summary>
    private static object Method(ref BlobReader il, ModuleImage image, GenericContext ctx)
        => image.ResolveMethod(MetadataTokens.EntityHandle(il.ReadInt32()), ctx);

    /// <summary>
    /// Reads a type token; Kind is that of the named type, which for newarr and ldelema means the
    /// element and not the array or the address.
    /// </summary>
    private static void TypeOp(ref BlobReader il, ref Instruction ins, Op op, ModuleImage image, GenericContext ctx)
    {
        ins.Op = op;
        TypeDesc t = image.ResolveType(MetadataTokens.EntityHandle(il.ReadInt32()), ctx);
        ins.Operand = t;
        ins.Kind = t.ValueKind;
    }

    /// <summary>
    /// Kind describes the value in the field, not the object that holds it, also for ldflda and
    /// ldsflda, which push an address.
    /// </summary>
    private static void FieldOp(ref BlobReader il, ref Instruction ins, Op op, ModuleImage image, GenericContext ctx)
    {
        ins.Op = op;
        FieldDesc f = image.ResolveField(MetadataTokens.EntityHandle(il.ReadInt32()), ctx);
        ins.Operand = f;
        ins.Kind = f.Type.ValueKind;
    }

}
