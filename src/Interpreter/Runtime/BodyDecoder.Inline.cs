using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// Copies the bodies of small module methods into their callers at direct call sites, so that a struct method or
/// a static helper called in a loop costs its own instructions and no frame. Arguments the caller pushed right
/// before the call from a local, an argument or a constant are read where the body reads them; the others are
/// kept in cells added to the caller's locals. Only what behaves the same in place is copied: no exception
/// regions, locals, throws or type initialisation left to start, and no pointer the body could write through.
/// </summary>
internal static partial class BodyDecoder
{
    /// <summary>Most instructions a body may have (after its own inlining) to be copied into a caller.</summary>
    private const int InlineSize = 40;

    /// <summary>Most IL bytes a body may have to be considered at all.</summary>
    private const int InlineILSize = 96;

    /// <summary>How deep copied bodies nest.</summary>
    private const int InlineDepth = 2;

    /// <summary>Most instructions a body grows by.</summary>
    private const int InlineGrowth = 400;

    /// <summary>Marks a branch to the end of a copied body (a return) until the end is known.</summary>
    private const int ToEnd = -1;

    private static RawBody Inline(MethodDesc method, RawBody raw, int depth)
    {
        Instruction[] code = raw.Code;
        if (depth > InlineDepth || !Array.Exists(code, c => c.Op == Op.Call))
        {
            return raw;
        }

        bool[] entered = Entered(code, raw.Clauses);
        var output = new List<Instruction>(code.Length);
        var own = new List<bool>(code.Length);
        var map = new int[code.Length + 1];
        var locals = new List<TypeDesc>(raw.Locals);
        int extraStack = 0;
        int plain = 0;
        for (int i = 0; i < code.Length; i++)
        {
            Instruction ins = code[i];
            RawBody? body = output.Count < code.Length + InlineGrowth ? Inlinable(method, ins, depth) : null;
            if (body is null)
            {
                map[i] = output.Count;
                output.Add(ins);
                own.Add(true);
                plain++;
                continue;
            }

            var callee = (MethodDesc)ins.Operand!;
            int argc = callee.ArgCount;
            var substitute = new Instruction?[argc];
            var pointsAtStruct = new bool[argc];
            int firstSubstituted = argc;
            if (!entered[i])
            {
                bool pointersRead = PointersOnlyRead(callee, body.Code);
                for (int k = argc - 1, back = 1; k >= 0 && back <= plain; k--, back++)
                {
                    Instruction push = code[i - back];
                    if (!Substitutes(push, callee, k, body.Code, pointersRead))
                    {
                        break;
                    }

                    substitute[k] = push;
                    pointsAtStruct[k] = push.Op is Op.Ldloca or Op.Ldarga && (push.Op == Op.Ldloca ? raw.Locals[push.A].ValueKind : ArgKind(method, push.A)) == ValueKind.ModuleStruct;
                    firstSubstituted = k;
                    if (entered[i - back])
                    {
                        // A jump may land on this push (the arguments before it already pushed): it lands where the
                        // copied body starts, so no push before it can be taken in.
                        break;
                    }
                }
            }

            int removed = argc - firstSubstituted;
            output.RemoveRange(output.Count - removed, removed);
            own.RemoveRange(own.Count - removed, removed);
            for (int back = 1; back <= removed; back++)
            {
                map[i - back] = output.Count;
            }

            map[i] = output.Count;
            if (firstSubstituted > 0 && output.Count > 0 && output[^1].Op is Op.LdlocPass or Op.LdargPass && plain > removed)
            {
                // The value passed last goes to a cell of its own now, not straight to the call: load it as a copy.
                Instruction pass = output[^1];
                pass.Op = pass.Op == Op.LdlocPass ? Op.Ldloc : Op.Ldarg;
                pass.Kind = ValueKind.ModuleStruct;
                pass.B = 0;
                output[^1] = pass;
            }

            var temps = new int[argc];
            for (int k = firstSubstituted - 1; k >= 0; k--)
            {
                temps[k] = locals.Count;
                locals.Add(ArgType(callee, k));
                output.Add(new Instruction { Op = Op.Stloc, A = temps[k], Kind = StoreKind(callee, k), Offset = ins.Offset, Code = ins.Code });
                own.Add(false);
            }

            int localShift = locals.Count;
            locals.AddRange(body.Locals);
            Splice(body, ins, substitute, pointsAtStruct, temps, localShift, output, own);
            extraStack = Math.Max(extraStack, body.MaxStack);
            plain = 0;
        }

        map[code.Length] = output.Count;
        RemapTargets(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(output), map, own);
        HandlerClause[] clauses = RemapClauses(raw.Clauses, map);
        return new RawBody([.. output], [.. locals], raw.OwnLocals, clauses, raw.MaxStack + extraStack, raw.ArgChanged);
    }

    /// <summary>Branch targets and switch tables renumbered through <paramref name="map"/> (of the instructions
    /// <paramref name="own"/> marks, or of all).</summary>
    private static void RemapTargets(Span<Instruction> code, int[] map, List<bool>? own)
    {
        for (int j = 0; j < code.Length; j++)
        {
            ref Instruction x = ref code[j];
            if (own is not null && !own[j])
            {
                continue;
            }

            if (IsBranch(x.Op))
            {
                x.A = map[x.A];
            }
            else if (x.Op == Op.Switch)
            {
                int[] targets = (int[])x.Operand!;
                for (int t = 0; t < targets.Length; t++)
                {
                    targets[t] = map[targets[t]];
                }
            }
        }
    }

    /// <summary>Exception regions renumbered through <paramref name="map"/>.</summary>
    private static HandlerClause[] RemapClauses(HandlerClause[] clauses, int[] map) => [.. clauses.Select(c => new HandlerClause
    {
        Kind = c.Kind,
        TryStart = map[c.TryStart],
        TryEnd = map[c.TryEnd],
        HandlerStart = map[c.HandlerStart],
        HandlerEnd = map[c.HandlerEnd],
        FilterStart = c.FilterStart >= 0 ? map[c.FilterStart] : -1,
        CatchType = c.CatchType,
    })];

    /// <summary>Copies a callee's body after its arguments: argument reads become reads of what the caller pushed or of
    /// the argument cells, returns become jumps to its end.</summary>
    private static void Splice(RawBody body, in Instruction call, Instruction?[] substitute, bool[] pointsAtStruct, int[] temps, int localShift, List<Instruction> output, List<bool> own)
    {
        Instruction[] code = body.Code;
        var at = new int[code.Length + 1];
        int start = output.Count;
        for (int c = 0; c < code.Length; c++)
        {
            at[c] = output.Count;
            Instruction x = code[c];
            x.Offset = call.Offset;
            switch (x.Op)
            {
                case Op.Ldarg or Op.LdargPass:
                    bool copy = x.Op == Op.LdargPass;
                    if (substitute[x.A] is { } push)
                    {
                        x = SubstitutedLoad(push, x, copy, fieldRead: c + 1 < code.Length && code[c + 1].Op == Op.Ldfld && pointsAtStruct[x.A]);
                        x.Offset = call.Offset;
                    }
                    else
                    {
                        x.Op = Op.Ldloc;
                        x.A = temps[x.A];
                        if (copy)
                        {
                            x.Kind = ValueKind.ModuleStruct;
                            x.B = 0;
                        }
                    }

                    break;
                case Op.Ldarga:
                    x.Op = Op.Ldloca;
                    x.A = temps[x.A];
                    break;
                case Op.Starg:
                    x.Op = Op.Stloc;
                    x.A = temps[x.A];
                    break;
                case Op.Ldloc or Op.Ldloca or Op.Stloc or Op.LdlocPass:
                    x.A += localShift;
                    break;
                case Op.Ret:
                    if (c == code.Length - 1)
                    {
                        continue;
                    }

                    x.Op = Op.Br;
                    x.A = ToEnd;
                    break;
                case Op.Switch:
                    x.Operand = ((int[])x.Operand!).Clone();
                    break;
            }

            output.Add(x);
            own.Add(false);
        }

        at[code.Length] = output.Count;
        for (int j = start; j < output.Count; j++)
        {
            Instruction x = output[j];
            if (IsBranch(x.Op))
            {
                x.A = x.A == ToEnd ? at[code.Length] : at[x.A];
                output[j] = x;
            }
            else if (x.Op == Op.Switch)
            {
                int[] targets = (int[])x.Operand!;
                for (int t = 0; t < targets.Length; t++)
                {
                    targets[t] = at[targets[t]];
                }
            }
        }
    }

    /// <summary>The decoded body of the method a call instruction names, ready to be copied into the caller; null
    /// when the call must stay a call.</summary>
    private static RawBody? Inlinable(MethodDesc caller, in Instruction ins, int depth)
    {
        if (ins.Op != Op.Call || ins.Constrained is not null || ins.Operand is not MethodDesc m || !m.IsModuleMethod || m.IsAbstract || m.IsConstructor
            || m.DeclaringType.IsDelegate || ReferenceEquals(m, caller) || m.Name == ".cctor")
        {
            return null;
        }

        // Instance methods only of structs (a class's are called with a null check); static ones only where the
        // call starts no type initialisation (a static field read does, and still does in place).
        if (m.HasThis ? !m.DeclaringType.IsValueType : !StartsNoTypeInitialisation(m.DeclaringType))
        {
            return null;
        }

        if (m.ReturnType.ValueKind is not (ValueKind.Void or ValueKind.Bool or ValueKind.I4 or ValueKind.I8 or ValueKind.R8 or ValueKind.Object or ValueKind.ModuleStruct))
        {
            return null;
        }

        if (m.NeverInlined)
        {
            return null;
        }

        RawBody body;
        try
        {
            if (m.Module!.Reader.GetMethodDefinition(m.Handle).RelativeVirtualAddress == 0 || m.Module.GetBody(m).Size > InlineILSize)
            {
                m.NeverInlined = true;
                return null;
            }

            body = Inline(m, DecodeRaw(m), depth + 1);
        }
        catch (Exception e) when (e is InterpreterException or BadImageFormatException or InvalidOperationException)
        {
            // The call reports a body that cannot be decoded when it runs.
            m.NeverInlined = true;
            return null;
        }

        if (body.OwnLocals != 0 || body.Clauses.Length != 0 || body.Code.Length == 0 || body.Code[^1].Op != Op.Ret
            || Array.Exists(body.Code, c => c.Op is Op.Throw or Op.Rethrow or Op.Leave or Op.Endfinally or Op.Endfilter))
        {
            m.NeverInlined = true;
            return null;
        }

        return body.Code.Length <= InlineSize ? body : null;
    }

    /// <summary>Whether every pointer argument of the callee is only read for a field: then nothing the copied body does
    /// can change the caller's locals and arguments.</summary>
    private static bool PointersOnlyRead(MethodDesc m, Instruction[] code)
    {
        for (int c = 0; c < code.Length; c++)
        {
            Instruction x = code[c];
            if (x.Op is Op.Ldarg or Op.LdargPass or Op.Ldarga or Op.Starg && ArgKind(m, x.A) == ValueKind.ByRef
                && !(x.Op == Op.Ldarg && c + 1 < code.Length && code[c + 1].Op == Op.Ldfld))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the callee's body may read argument <paramref name="k"/> straight from what the caller pushed
    /// for it with <paramref name="push"/>.</summary>
    private static bool Substitutes(in Instruction push, MethodDesc m, int k, Instruction[] code, bool pointersRead)
    {
        ValueKind kind = ArgKind(m, k);
        if (Array.Exists(code, x => x.A == k && x.Op is Op.Ldarga or Op.Starg))
        {
            return false;
        }

        switch (push.Op)
        {
            case Op.Ldloca or Op.Ldarga:
                // The address of a local or argument of the caller is the same wherever it is taken; a pointer at a
                // struct read only for fields becomes a read of the struct itself.
                return kind == ValueKind.ByRef;
            case Op.Ldloc or Op.Ldarg or Op.LdlocPass or Op.LdargPass:
                return pointersRead && push.Kind == kind && kind is not (ValueKind.HostStruct or ValueKind.Nullable or ValueKind.RefStruct or ValueKind.Pointer);
            case Op.LdcI4:
                return kind == ValueKind.I4;
            case Op.LdcI8:
                return kind == ValueKind.I8;
            case Op.LdcR8:
                return kind == ValueKind.R8;
            case Op.Ldnull:
                return kind == ValueKind.Object;
            default:
                return false;
        }
    }

    /// <summary>The read of an argument made from the instruction that pushed it.</summary>
    private static Instruction SubstitutedLoad(in Instruction push, in Instruction use, bool copy, bool fieldRead)
    {
        Instruction x = push;
        switch (push.Op)
        {
            case Op.Ldloca or Op.Ldarga when fieldRead:
                x.Op = push.Op == Op.Ldloca ? Op.Ldloc : Op.Ldarg;
                x.Kind = ValueKind.Object;
                break;
            case Op.Ldloc or Op.LdlocPass or Op.Ldarg or Op.LdargPass:
                x.Op = push.Op is Op.Ldloc or Op.LdlocPass ? Op.Ldloc : Op.Ldarg;
                x.B = 0;

                // A struct read for one of its fields needs no copy; one passed on or kept does.
                x.Kind = push.Kind == ValueKind.ModuleStruct && !copy && use.Kind == ValueKind.Object ? ValueKind.Object : push.Kind;
                break;
        }

        x.Code = use.Code;
        return x;
    }

    /// <summary>How an argument is held: the receiver of a struct method is a pointer.</summary>
    private static ValueKind ArgKind(MethodDesc m, int k)
        => m.HasThis && k == 0 ? (m.DeclaringType.IsValueType ? ValueKind.ByRef : ValueKind.Object) : m.Params[k - (m.HasThis ? 1 : 0)].ValueKind;

    private static TypeDesc ArgType(MethodDesc m, int k) => m.HasThis && k == 0 ? m.DeclaringType : m.Params[k - (m.HasThis ? 1 : 0)];

    /// <summary>The kind of the store into an argument cell: numbers narrowed as a call narrows them, anything else moved as it is.</summary>
    private static ValueKind StoreKind(MethodDesc m, int k)
    {
        ValueKind kind = ArgKind(m, k);
        return kind <= ValueKind.U ? kind : ValueKind.Object;
    }

    /// <summary>Instructions something may jump to: branch targets and the edges of exception regions.</summary>
    private static bool[] Entered(Instruction[] code, HandlerClause[] clauses)
    {
        var entered = new bool[code.Length + 1];
        foreach (Instruction ins in code)
        {
            if (IsBranch(ins.Op))
            {
                entered[ins.A] = true;
            }
            else if (ins.Op == Op.Switch)
            {
                foreach (int t in (int[])ins.Operand!)
                {
                    entered[t] = true;
                }
            }
        }

        foreach (HandlerClause c in clauses)
        {
            entered[c.TryStart] = entered[c.TryEnd] = entered[c.HandlerStart] = entered[c.HandlerEnd] = true;
            if (c.FilterStart >= 0)
            {
                entered[c.FilterStart] = true;
            }
        }

        return entered;
    }
}
