using Interpreter.Metadata;

namespace Interpreter.Runtime;

// Module struct values without an allocation per new value: a value made by newobj that goes straight into a
// local (directly, or returned through calls) is copied into the local's own value, and kept for the next newobj.
internal sealed partial class ExecutionEngine
{
    /// <summary>The home mark of the value made for local <paramref name="local"/> of the frame with serial <paramref name="serial"/>.</summary>
    private static long HomeOf(long serial, int local) => (serial << 16) | (uint)(local + 1);

    /// <summary>A module struct value of a flat type for newobj: the kept spare one (its fields at their defaults), or null.</summary>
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
                    flat = (fields[i].Kind <= ValueKind.U || fields[i].Kind == ValueKind.Object) && defaults[i].O is null;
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
    private int DeliverToLocal(int fi, int entry, ModuleObject value)
    {
        TypeDesc type = value.Type;
        if (value.Partner is not null || value.Proxies is not null || FlatDefaults(type) is not { } defaults)
        {
            return -1;
        }

        int target = frames[fi].ArgBase;
        int r = fi - 1;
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
            for (int k = fi; k > r; k--)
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
}
