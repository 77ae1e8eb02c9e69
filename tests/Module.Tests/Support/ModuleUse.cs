/*
 * Finds, by reflection and by walking IL, which outermost types of the test assembly name a module
 * type directly or through other test types. ReachesModule lifts a type to its outermost declaring
 * type and looks it up in a set that Compute builds at the first query. Compute scans each
 * outermost type together with its nested ones; Scan reads signatures, Body decodes instructions,
 * Member resolves their tokens, and all three end in Names. Names answers true for a module type
 * and notes test types in the local set it is handed. Compute then spreads reach along those noted
 * links until nothing changes.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Module.Tests.Support;

/// <summary>
/// Which types of this test assembly reach module code: those that name a module type (in a signature,
/// a field or an instruction of their bodies, closures and state machines included) or a type of this
/// assembly that does. The others are host code for the interpreted run and stay compiled.
/// </summary>
public static class ModuleUse
{
    private static readonly Assembly Module = typeof(GameHotfix.Game.ConstantHelper).Assembly;
    private static readonly Assembly Tests = typeof(ModuleUse).Assembly;
    /// <summary>
    /// Lazy puts the scan off until the first query. Static initializers run in textual order, so
    /// calling Compute right here would find OpCodesByValue, declared below, still null.
    /// </summary>
    private static readonly Lazy<HashSet<Type>> Reaching = new(Compute);
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so the two-byte opcodes, which start with 0xFE,
    /// have negative keys. Body builds its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>Whether the type (or its declaring type) reaches module code.</summary>
    public static bool ReachesModule(Type type)
    {
        // The set holds outermost types only, so a nested class, closure or state machine is
        // answered for by the type around it.
        Type outer = type;
        while (outer.DeclaringType is { } d)
        {
            outer = d;
        }

        return Reaching.Value.Contains(outer);
    }

    private static HashSet<Type> Compute()
    {
        var uses = new Dictionary<Type, (bool Module, HashSet<Type> Local)>();
        foreach (Type type in Tests.GetTypes().Where(t => t.DeclaringType is null))
        {
            var local = new HashSet<Type>();
            bool module = false;
            foreach (Type t in WithNested(type))
            {
                module |= Scan(t, local);
            }

            // A type that names itself tells nothing about reach.
            local.Remove(type);
            uses[type] = (module, local);
        }

        var reaching = new HashSet<Type>(uses.Where(u => u.Value.Module).Select(u => u.Key));
        // If A names B, B names C and C names a module type, the set starts as C, then gains B,
        // then A. One pass may add several, depending on the order, so passes repeat until one
        // adds nothing. The set only grows and the types are finite, so the loop ends.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach ((Type type, (bool _, HashSet<Type> local)) in uses)
            {
                if (!reaching.Contains(type) && local.Any(reaching.Contains))
                {
                    reaching.Add(type);
                    grew = true;
                }
            }
        }

        return reaching;
    }

    private static IEnumerable<Type> WithNested(Type type)
        => new[] { type }.Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    /// <summary>Whether a type names a module type; the outermost types of this assembly it names go to <paramref name="local"/>.</summary>
    private static bool Scan(Type type, HashSet<Type> local)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Stopping at the first hit can leave names out of the local set, which does no harm: the
        // type is then in the starting set and its links are not consulted.
        bool found = Names(type.BaseType, local) || type.GetInterfaces().Any(i => Names(i, local));
        foreach (FieldInfo f in type.GetFields(all))
        {
            found |= Names(f.FieldType, local);
        }

        foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            found |= m.GetParameters().Any(p => Names(p.ParameterType, local)) || (m is MethodInfo mi && Names(mi.ReturnType, local));
            found |= Body(m, local);
        }

        return found;
    }

    private static bool Body(MethodBase method, HashSet<Type> local)
    {
        // Abstract and extern methods have no IL body, so only their signatures count.
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return false;
        }

        bool found = false;
        Type[] typeArgs = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : [];
        Type[] methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : [];
        for (int i = 0; i < il.Length;)
        {
            // A first byte of 0xFE announces a two-byte opcode: FE 01 becomes 0xFE01, which is
            // -511 as a short. Operand sizes below must be exact, or the next read would take
            // operand bytes for an opcode.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    found |= Member(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, local);
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    i += 4 + (4 * BitConverter.ToInt32(il, i));
                    break;
                default:
                    i += 4;
                    break;
            }
        }

        return found;
    }

    private static bool Member(System.Reflection.Module module, int token, Type[] typeArgs, Type[] methodArgs, HashSet<Type> local)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            return true; // unresolvable here: let the interpreter run it
        }

        return member switch
        {
            Type t => Names(t, local),
            FieldInfo f => Names(f.DeclaringType, local) || Names(f.FieldType, local),
            MethodBase m => Names(m.DeclaringType, local) || (m.IsGenericMethod && m.GetGenericArguments().Any(a => Names(a, local))),
            _ => false,
        };
    }

    private static bool Names(Type? type, HashSet<Type> local)
    {
        if (type is null || type.IsGenericParameter)
        {
            return false;
        }

        if (type.HasElementType)
        {
            return Names(type.GetElementType(), local);
        }

        if (type.Assembly == Module)
        {
            return true;
        }

        if (type.Assembly == Tests)
        {
            // Constructed generics are reduced to their definition, because the keys in Compute
            // come from GetTypes, which lists definitions.
            Type outer = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
            while (outer.DeclaringType is { } d)
            {
                outer = d;
            }

            local.Add(outer);
        }

        // Arguments are checked whatever assembly the generic type is from, so a List of a module
        // type counts although List itself does not.
        return type.IsGenericType && type.GetGenericArguments().Any(a => Names(a, local));
    }
}
