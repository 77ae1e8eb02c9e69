using Interpreter.Metadata;

namespace Interpreter.Runtime;

// Module struct values without an allocation per new value: a value made by newobj that goes straight into a
// local (directly, or returned through calls) is copied into the local's own value, and kept for the next newobj.
internal sealed partial class ExecutionEngine
{
    /// <summary>The home mark of the value made for local <paramref name="local"/> of the frame with serial <paramref name="serial"/>.</summary>
    private static long HomeOf(long serial, int local) => (serial << 16) | (uint)(local + 1);

    /// <summary>A module struct value of a flat type for newobj: the kept spare one (its fields at their defaults), or null.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static ModuleObject? TakeSpare(TypeDesc type)
    {
        ModuleObject? spare = type.SpareValue;
        if (spare is not null)
        {
            type.SpareValue = null;
        }

        return spare;
    }

    /// <summary>The default field values of a module struct that can be reset by copying them (see <see cref="TypeDesc.FlatDefaults"/>).</summary>
    private Slot[]? FlatDefaults(TypeDesc type)
    {
        if (!type.FlatChecked)
        {
            type.FlatChecked = true;
            if (type.IsValueType && type.IsModuleType && !type.IsEnum && type.HostBaseClass is null && Domain.GetAdaptor(type) is null)
            {
                type.Module?.EnsureLoaded(type);
                FieldDesc[] fields = type.InstanceFields;
                var defaults = new Slot[fields.Length];
                bool flat = true;
                for (int i = 0; i < fields.Length && flat; i++)
                {
                    defaults[i] = TypeSystem.DefaultSlot(fields[i].Type);
                    flat = BodyDecoder.IsPlain(fields[i].Kind) && defaults[i].O is null;
                }

                type.FlatDefaults = flat ? defaults : null;
            }
        }

        return type.FlatDefaults;
    }

    /// <summary>
    /// At the return of the constructor frame <paramref name="fi"/> of newobj: when the new value is only stored into a
    /// local of the frame that receives it — the next instruction there is a store to a local of the type, reached
    /// directly or through returns of that type — copies it into the value that local was given at its frame push
    /// (which nothing else holds), skips the store, pops the frames returned through and keeps the new value as the
    /// type's spare. Returns the receiving frame's stack top, or -1 when the value must be pushed as usual.
    /// </summary>
    private int DeliverToLocal(int fi, int entry, ModuleObject value) => Deliver(fi - 1, frames[fi].ArgBase, fi, entry, value);

    /// <summary>
    /// Delivers a new struct value to the frame <paramref name="r"/>, whose stack top below the value is
    /// <paramref name="target"/>, as <see cref="DeliverToLocal"/> describes; frames above <paramref name="r"/> up to
    /// <paramref name="top"/> are finished. Returns the receiving frame's stack top, or -1 when nothing was done.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int Deliver(int r, int target, int top, int entry, ModuleObject value)
    {
        TypeDesc type = value.Type;
        if (value.Partner is not null || value.Proxies is not null || FlatDefaults(type) is not { } defaults)
        {
            return -1;
        }

        while (r >= entry)
        {
            ref Frame rf = ref frames[r];
            ref Instruction next = ref rf.Body.Code[rf.Ip];
            if (next.Op == Op.Ret)
            {
                if (r == entry || rf.IsNewObject || rf.RegionStart >= 0 || rf.IsFilter || !ReferenceEquals(rf.Method.ReturnType, type))
                {
                    return -1;
                }

                target = rf.ArgBase;
                r--;
                continue;
            }

            if (next.Op != Op.Stloc || next.Kind != ValueKind.ModuleStruct)
            {
                return -1;
            }

            ref Slot local = ref stack[rf.LocalBase + next.A];
            if (local.Kind != SlotKind.Object || local.O is not ModuleObject home || !ReferenceEquals(home.Type, type)
                || home.Home != HomeOf(rf.Serial, next.A) || ReferenceEquals(home, value))
            {
                return -1;
            }

            Array.Copy(value.Fields, home.Fields, home.Fields.Length);
            Array.Copy(defaults, value.Fields, defaults.Length);
            type.SpareValue = value;
            for (int k = top; k > r; k--)
            {
                frames[k].NewObject = null;
                frames[k].IsNewObject = false;
                frames[k].Caught = null;
            }

            frameCount = r + 1;
            rf.Ip++;
            return target;
        }

        return -1;
    }

    /// <summary>
    /// The field stores of a constructor whose body only copies arguments (numbers or references) into fields of its
    /// own type, after an optional call of the root object's constructor: pairs of argument number (1 for the first
    /// parameter) and field; null for any other constructor.
    /// </summary>
    internal static FieldInit[]? FieldInitsOf(MethodDesc ctor)
    {
        MethodBody body;
        try
        {
            body = ctor.Body ??= BodyDecoder.Decode(ctor);
        }
        catch (Exception e) when (e is InterpreterException or BadImageFormatException)
        {
            return null;
        }

        if (body.Clauses.Length != 0 || body.Locals.Length != 0)
        {
            return null;
        }

        var inits = new List<FieldInit>();
        Instruction[] code = body.Original;
        int i = 0;
        int Next()
        {
            while (i < code.Length && code[i].Op == Op.Nop)
            {
                i++;
            }

            return i;
        }

        if (!ctor.DeclaringType.IsValueType && Next() + 1 < code.Length && code[i].Op == Op.Ldarg && code[i].A == 0
            && code[i + 1].Op == Op.Call && code[i + 1].Operand is MethodDesc { IsModuleMethod: false, IsConstructor: true } baseCtor && baseCtor.DeclaringType.HostType == typeof(object))
        {
            i += 2;
        }

        while (Next() + 2 < code.Length && code[i].Op == Op.Ldarg && code[i].A == 0)
        {
            ref Instruction arg = ref code[i + 1];
            ref Instruction store = ref code[i + 2];
            if (arg.Op != Op.Ldarg || arg.A < 1 || arg.A > ctor.Params.Length || store.Op != Op.Stfld
                || store.Operand is not FieldDesc { HostField: null } field || !ReferenceEquals(field.Owner, ctor.DeclaringType)
                || !BodyDecoder.IsPlain(ctor.Params[arg.A - 1].ValueKind) || !BodyDecoder.IsPlain(field.Kind))
            {
                return null;
            }

            inits.Add(new FieldInit(arg.A, field.Index, ctor.Params[arg.A - 1].ValueKind, field.Kind));
            i += 3;
        }

        return Next() == code.Length - 1 && code[i].Op == Op.Ret ? [.. inits] : null;
    }

    /// <summary>
    /// Runs newobj of a struct whose constructor is made only of <see cref="FieldInitsOf"/> stores straight into the
    /// local that the next instruction stores the new value to, when that local holds the value its frame push gave
    /// it (which nothing else holds): the value it would have received, with no new object. The arguments are plain
    /// values read before any field is written. Returns the stack top with the arguments gone, or -1 (nothing done)
    /// for any other newobj, store or value.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static int ConstructIntoLocal(Slot[] stack, CallSite site, int sp, in Instruction next, int localBase, long serial)
    {
        if (next.Op != Op.Stloc || next.Kind != ValueKind.ModuleStruct || site.NewType is not { } type || !NothingToInitialise(type) || !site.IntoLocal(type))
        {
            return -1;
        }

        ref Slot local = ref stack[localBase + next.A];
        if (local.Kind != SlotKind.Object || local.O is not ModuleObject home || !ReferenceEquals(home.Type, type) || home.Home != HomeOf(serial, next.A))
        {
            return -1;
        }

        Slot[] fields = home.Fields;
        FieldInit[] inits = site.Inits!;
        int first = sp - site.Method.Params.Length - 1;
        if (!site.InitsCoverFields)
        {
            Array.Copy(type.FlatDefaults!, fields, fields.Length);
        }

        for (int i = 0; i < inits.Length; i++)
        {
            FieldInit init = inits[i];
            StoreInit(in stack[first + init.Arg], init, ref fields[init.Field]);
        }

        return first + 1;
    }

    /// <summary>A constructor argument stored to its field as the frame would store it: narrowed to its parameter,
    /// loaded, then narrowed to the field.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void StoreInit(in Slot argument, FieldInit init, ref Slot field)
    {
        if (init.ArgKind == init.FieldKind && IsExactNumber(init.ArgKind, argument.Kind))
        {
            CopyNumber(ref field, in argument);
            return;
        }

        Slot value = SlotConvert.Narrow(argument, init.ArgKind);
        Slot loaded = default;
        Load(ref loaded, in value, init.ArgKind);
        field = SlotConvert.Narrow(loaded, init.FieldKind);
    }

    /// <summary>Runs a constructor made only of <see cref="FieldInitsOf"/> stores on a new object, without a frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private ModuleObject ConstructInline(CallSite site, TypeDesc type, FieldInit[] inits, int sp)
    {
        ModuleObject obj = (type.IsValueType ? TakeSpare(type) : null) ?? Domain.Instantiate(type);
        int first = sp - site.Method.Params.Length - 1;
        Slot[] fields = obj.Fields;
        foreach (FieldInit init in inits)
        {
            StoreInit(in stack[first + init.Arg], init, ref fields[init.Field]);
        }

        return obj;
    }
}

/// <summary>One field store of a constructor run without a frame: argument number, field index and their kinds.</summary>
internal readonly record struct FieldInit(int Arg, int Field, ValueKind ArgKind, ValueKind FieldKind);
