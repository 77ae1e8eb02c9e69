using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// Gives a struct local one cell per field when the body only ever reads its fields, takes a field's address, clears
/// it, builds it whole from a constructor that only stores its arguments, or copies it to another such local. The
/// struct then costs what its fields cost: a field read is a local read, a construction a store per field, and the
/// fused forms of plain locals apply to them.
/// </summary>
internal static partial class BodyDecoder
{
    /// <summary>Most fields a struct may have to be split.</summary>
    private const int SplitFields = 8;

    private enum Use : byte
    {
        None,
        ReadField,
        FieldAddress,
        Clear,
        BuildInPlace,
        Build,
        CopyFrom,
        CopyTo,
    }

    private static RawBody SplitStructLocals(RawBody raw)
    {
        Instruction[] code = raw.Code;
        TypeDesc[] locals = raw.Locals;
        var candidate = new bool[locals.Length];
        bool any = false;
        for (int l = 0; l < locals.Length; l++)
        {
            candidate[l] = Splittable(locals[l]);
            any |= candidate[l];
        }

        if (!any)
        {
            return raw;
        }

        bool[] entered = Entered(code, raw.Clauses);
        var uses = new Use[code.Length];

        // For a construction in place ("ldloca v; arguments; call .ctor"), the local the call builds, at the call.
        var builds = new int[code.Length];

        // A copy keeps both locals split or neither: drop locals until every use fits.
        bool changed = true;
        while (changed)
        {
            changed = false;
            Array.Fill(builds, -1);
            for (int i = 0; i < code.Length; i++)
            {
                uses[i] = Use.None;
                if (LocalOf(code[i]) is not { } l || !candidate[l])
                {
                    continue;
                }

                uses[i] = UseAt(code, i, l, locals, candidate, entered, out int call);
                if (uses[i] == Use.BuildInPlace)
                {
                    builds[call] = l;
                }

                if (uses[i] == Use.None)
                {
                    candidate[l] = false;
                    changed = true;
                }
            }
        }

        if (!Array.Exists(candidate, c => c))
        {
            return raw;
        }

        // The cells: one per field of each split local, after the locals there are.
        var cells = new int[locals.Length][];
        var newLocals = new List<TypeDesc>(locals);
        var zeroed = new List<int>(raw.Zeroed);
        for (int l = 0; l < locals.Length; l++)
        {
            if (!candidate[l])
            {
                continue;
            }

            FieldDesc[] fields = locals[l].InstanceFields;
            cells[l] = new int[fields.Length];
            for (int f = 0; f < fields.Length; f++)
            {
                cells[l][f] = newLocals.Count;
                zeroed.Add(newLocals.Count);
                newLocals.Add(fields[f].Type);
            }
        }

        var output = new List<Instruction>(code.Length);
        var map = new int[code.Length + 1];
        for (int i = 0; i < code.Length; i++)
        {
            map[i] = output.Count;
            Instruction x = code[i];
            if (x.Op == Op.Newobj && i + 1 < code.Length && uses[i + 1] == Use.Build)
            {
                // The arguments are on the stack, the last on top: each goes to its field's cell.
                EmitStores(output, (MethodDesc)x.Operand!, cells[code[i + 1].A], x);
                continue;
            }

            if (builds[i] >= 0)
            {
                EmitStores(output, (MethodDesc)x.Operand!, cells[builds[i]], x);
                continue;
            }

            switch (uses[i])
            {
                case Use.None:
                    output.Add(x);
                    break;
                case Use.ReadField or Use.FieldAddress:
                {
                    Instruction field = code[i + 1];
                    var desc = (FieldDesc)field.Operand!;
                    output.Add(new Instruction
                    {
                        Op = uses[i] == Use.ReadField ? Op.Ldloc : Op.Ldloca,
                        A = cells[x.A][desc.Index],
                        Kind = uses[i] == Use.ReadField ? desc.Kind : ValueKind.Void,
                        Offset = field.Offset,
                        Code = field.Code,
                    });
                    map[++i] = output.Count;
                    break;
                }

                case Use.Clear:
                {
                    Instruction clear = code[i + 1];
                    FieldDesc[] fields = locals[x.A].InstanceFields;
                    for (int f = 0; f < fields.Length; f++)
                    {
                        output.Add(DefaultOf(fields[f].Kind, clear));
                        output.Add(new Instruction { Op = Op.Stloc, A = cells[x.A][f], Kind = fields[f].Kind, Offset = clear.Offset, Code = clear.Code });
                    }

                    map[++i] = output.Count;
                    break;
                }

                case Use.BuildInPlace:
                    // The pointer goes; the arguments after it are rewritten as they come, and the call stores them.
                    break;

                case Use.CopyFrom:
                {
                    Instruction store = code[i + 1];
                    FieldDesc[] fields = locals[x.A].InstanceFields;
                    for (int f = 0; f < fields.Length; f++)
                    {
                        output.Add(new Instruction { Op = Op.Ldloc, A = cells[x.A][f], Kind = fields[f].Kind, Offset = x.Offset, Code = x.Code });
                        output.Add(new Instruction { Op = Op.Stloc, A = cells[store.A][f], Kind = fields[f].Kind, Offset = store.Offset, Code = store.Code });
                    }

                    map[++i] = output.Count;
                    break;
                }

                case Use.Build or Use.CopyTo:
                    // Written with the newobj or the load before it.
                    break;
            }
        }

        map[code.Length] = output.Count;
        Instruction[] result = [.. output];
        RemapTargets(result, map, null);
        HandlerClause[] clauses = RemapClauses(raw.Clauses, map);
        var unused = new List<int>(raw.Unused);
        for (int l = 0; l < locals.Length; l++)
        {
            if (candidate[l])
            {
                unused.Add(l);
            }
        }

        return raw with { Code = result, Locals = [.. newLocals], Clauses = clauses, Zeroed = [.. zeroed], Unused = [.. unused] };
    }

    /// <summary>A module struct whose fields are all numbers or references (no nested structs), built by no host code.</summary>
    private static bool Splittable(TypeDesc type)
    {
        if (type.ValueKind != ValueKind.ModuleStruct || !type.IsValueType || !type.IsModuleType || type.IsEnum || type.HostBaseClass is not null)
        {
            return false;
        }

        type.Module?.EnsureLoaded(type);
        FieldDesc[] fields = type.InstanceFields;
        return fields.Length is > 0 and <= SplitFields && Array.TrueForAll(fields, f => f.HostField is null && IsPlain(f.Kind));
    }

    /// <summary>A number or a reference: a value a cell holds as it is.</summary>
    internal static bool IsPlain(ValueKind kind) => kind is > ValueKind.Void and <= ValueKind.U or ValueKind.Object;

    /// <summary>Whether calling a constructor or static method of the type starts no type initialisation:
    /// before-field-init, or no static constructor at all.</summary>
    private static bool StartsNoTypeInitialisation(TypeDesc type) => type.BeforeFieldInit || !type.Methods.Any(m => m.Name == ".cctor");

    private static int? LocalOf(in Instruction x) => x.Op is Op.Ldloc or Op.Ldloca or Op.Stloc or Op.LdlocPass ? x.A : null;

    /// <summary>How the instruction at <paramref name="i"/> uses split candidate <paramref name="l"/>, or <see cref="Use.None"/>
    /// when it uses the struct in a way its cells cannot stand for.</summary>
    private static Use UseAt(Instruction[] code, int i, int l, TypeDesc[] locals, bool[] candidate, bool[] entered, out int call)
    {
        call = -1;
        Instruction x = code[i];
        TypeDesc type = locals[l];
        bool followed = i + 1 < code.Length && !entered[i + 1];
        switch (x.Op)
        {
            case Op.Ldloc or Op.Ldloca when followed && code[i + 1].Op == Op.Ldfld && OwnField(code[i + 1], type):
                return Use.ReadField;
            case Op.Ldloca when followed && code[i + 1].Op == Op.Ldflda && OwnField(code[i + 1], type):
                return Use.FieldAddress;
            case Op.Ldloca when followed && code[i + 1].Op == Op.Initobj && ReferenceEquals(code[i + 1].Operand, type):
                return Use.Clear;
            case Op.Ldloca:
            {
                // "ldloca v; arguments; call .ctor" with arguments that cannot fail or change anything.
                int depth = 0;
                int k = i + 1;
                while (k < code.Length && !entered[k] && PureValue(code, k, locals) is { } pure)
                {
                    depth += pure.Effect;
                    k += pure.Length;
                    if (depth < 0)
                    {
                        return Use.None;
                    }
                }

                if (k < code.Length && !entered[k] && code[k].Op == Op.Call && code[k].Constrained is null
                    && code[k].Operand is MethodDesc ctor && ctor.Params.Length == depth && Builds(ctor, type))
                {
                    call = k;
                    return Use.BuildInPlace;
                }

                return Use.None;
            }

            case Op.Ldloc when x.Kind == ValueKind.ModuleStruct && followed && code[i + 1].Op == Op.Stloc && code[i + 1].A != l && candidate[code[i + 1].A]
                && ReferenceEquals(locals[code[i + 1].A], type):
                return Use.CopyFrom;
            case Op.Stloc when i > 0 && !entered[i] && code[i - 1].Op == Op.Newobj && code[i - 1].Operand is MethodDesc ctor && Builds(ctor, type):
                return Use.Build;
            case Op.Stloc when i > 0 && !entered[i] && code[i - 1].Op == Op.Ldloc && code[i - 1].Kind == ValueKind.ModuleStruct && code[i - 1].A != l
                && candidate[code[i - 1].A] && ReferenceEquals(locals[code[i - 1].A], type):
                return Use.CopyTo;
            default:
                return Use.None;
        }
    }

    private static bool OwnField(in Instruction x, TypeDesc type)
        => x.Operand is FieldDesc { IsStatic: false, HostField: null } f && ReferenceEquals(f.Owner, type);

    /// <summary>The stack effect and length of the pure instruction at <paramref name="k"/>, a read of a struct local's
    /// field counting as one; null for anything else.</summary>
    private static (int Effect, int Length)? PureValue(Instruction[] code, int k, TypeDesc[] locals)
    {
        if (code[k].Op is Op.Ldloc or Op.Ldloca && locals[code[k].A].ValueKind == ValueKind.ModuleStruct)
        {
            return k + 1 < code.Length && code[k + 1].Op == Op.Ldfld && OwnField(code[k + 1], locals[code[k].A]) ? (1, 2) : null;
        }

        return Pure(code[k]) is { } effect ? (effect, 1) : null;
    }

    /// <summary>The net values pushed by an instruction that can neither fail nor write anything, or null.</summary>
    private static int? Pure(in Instruction x) => x.Op switch
    {
        Op.Ldloc or Op.Ldarg => x.Kind is > ValueKind.Void and <= ValueKind.R8 ? 1 : null,
        Op.LdcI4 or Op.LdcI8 or Op.LdcR4 or Op.LdcR8 => 1,
        Op.Add or Op.Sub or Op.Mul or Op.And or Op.Or or Op.Xor or Op.Shl or Op.Shr or Op.ShrUn or Op.Ceq or Op.Cgt or Op.CgtUn or Op.Clt or Op.CltUn => -1,
        Op.Neg or Op.Not or Op.Conv or Op.ConvRUn => 0,
        _ => null,
    };

    /// <summary>Whether a constructor of <paramref name="type"/> stores each argument, as it is, to a field of its own,
    /// every field once, and starts no type initialisation.</summary>
    private static bool Builds(MethodDesc ctor, TypeDesc type)
    {
        if (!ctor.IsConstructor || !ReferenceEquals(ctor.DeclaringType, type) || !ctor.IsModuleMethod
            || !StartsNoTypeInitialisation(type)
            || ExecutionEngine.FieldInitsOf(ctor) is not { } inits || inits.Length != ctor.Params.Length || inits.Length != type.InstanceFields.Length)
        {
            return false;
        }

        var argSeen = new bool[inits.Length + 1];
        var fieldSeen = new bool[inits.Length];
        foreach (FieldInit init in inits)
        {
            if (init.ArgKind != init.FieldKind || argSeen[init.Arg] || fieldSeen[init.Field])
            {
                return false;
            }

            argSeen[init.Arg] = fieldSeen[init.Field] = true;
        }

        return true;
    }

    /// <summary>Stores of a constructor's arguments, last first, to the cells of the fields it stores them to.</summary>
    private static void EmitStores(List<Instruction> output, MethodDesc ctor, int[] cells, in Instruction at)
    {
        FieldInit[] inits = ExecutionEngine.FieldInitsOf(ctor)!;
        for (int arg = ctor.Params.Length; arg >= 1; arg--)
        {
            FieldInit init = Array.Find(inits, f => f.Arg == arg);
            output.Add(new Instruction { Op = Op.Stloc, A = cells[init.Field], Kind = init.FieldKind, Offset = at.Offset, Code = at.Code });
        }
    }

    /// <summary>A push of a field's default value.</summary>
    private static Instruction DefaultOf(ValueKind kind, in Instruction at) => new()
    {
        Op = kind switch
        {
            ValueKind.I8 or ValueKind.U8 or ValueKind.I or ValueKind.U => Op.LdcI8,
            ValueKind.R4 => Op.LdcR4,
            ValueKind.R8 => Op.LdcR8,
            ValueKind.Object => Op.Ldnull,
            _ => Op.LdcI4,
        },
        Offset = at.Offset,
        Code = at.Code,
    };
}
