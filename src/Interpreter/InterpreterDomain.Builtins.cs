/*
 * Replaces chosen host methods with handlers, so that interpreted code using Type, Delegate, Enum
 * or Activator gets answers that fit module types. RegisterBuiltins binds host members to
 * handlers. A handler finds its operands just below top, leaves its result in the first operand's
 * slot and returns the next free index; a void call returns the first operand's index. Enum
 * helpers with a Type operand share EnumCall, the generic ones take the enum from the method's
 * type argument, and both Activator handlers create module objects through CreateModuleInstance.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter;

public sealed partial class InterpreterDomain
{
    /// <summary>The interpreter's own redirections, registered before any host registration so they keep their members.</summary>
    private void RegisterBuiltins()
    {
        Redirections.Register(typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle)), GetTypeFromHandle);
        Redirections.Register(typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.InitializeArray), [typeof(Array), typeof(RuntimeFieldHandle)]), InitializeArray);
        Redirections.Register(typeof(object).GetMethod(nameof(GetType)), ObjectGetType);
        // Exception declares its own GetType that hides the one on object, so it is a separate
        // member and needs its own entry.
        Redirections.Register(typeof(Exception).GetMethod(nameof(GetType), Type.EmptyTypes), ObjectGetType);
        Redirections.Register(typeof(Delegate).GetMethod(nameof(Delegate.Combine), [typeof(Delegate), typeof(Delegate)]), DelegateCombine);
        Redirections.Register(typeof(Delegate).GetMethod(nameof(Delegate.Remove), [typeof(Delegate), typeof(Delegate)]), DelegateRemove);
        // Both classes define their own equality operators, and a call may be bound to either
        // pair.
        foreach (Type t in new[] { typeof(Delegate), typeof(MulticastDelegate) })
        {
            Redirections.Register(t.GetMethod("op_Equality"), DelegateEquality);
            Redirections.Register(t.GetMethod("op_Inequality"), DelegateEquality);
        }

        Redirections.Register(typeof(Delegate).GetProperty(nameof(Delegate.Method))!.GetMethod, DelegateMethod);
        Redirections.Register(typeof(Delegate).GetProperty(nameof(Delegate.Target))!.GetMethod, DelegateTarget);
        Redirections.Register(typeof(Activator).GetMethod(nameof(Activator.CreateInstance), [typeof(Type)]), ActivatorCreate);
        Redirections.Register(typeof(Activator).GetMethod(nameof(Activator.CreateInstance), [typeof(Type), typeof(object[])]), ActivatorCreate);
        Redirections.Register(typeof(Activator).GetMethod(nameof(Activator.CreateInstance), [typeof(Type), typeof(bool)]), ActivatorCreate);
        Redirections.Register(typeof(Activator).GetMethods().First(m => m.Name == nameof(Activator.CreateInstance) && m.IsGenericMethodDefinition), ActivatorCreateGeneric);
        InterpolationRedirections.Register(Redirections);
        CharSpanRedirections.Register(Redirections);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.GetValues), [typeof(Type)]), EnumGetValues);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.GetNames), [typeof(Type)]), EnumGetNames);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.Parse), [typeof(Type), typeof(string)]), EnumParse);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.Parse), [typeof(Type), typeof(string), typeof(bool)]), EnumParse);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.GetName), [typeof(Type), typeof(object)]), EnumGetName);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.Format), [typeof(Type), typeof(object), typeof(string)]), EnumFormat);
        // ToObject has an overload for each integer type besides the one taking object; one
        // handler serves them all because it reads the operand as an object.
        foreach (MethodInfo m in typeof(Enum).GetMethods().Where(m => m.Name == nameof(Enum.ToObject)))
        {
            Redirections.Register(m, EnumToObject);
        }

        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.IsDefined), [typeof(Type), typeof(object)]), EnumIsDefined);
        ListSpanRedirections.Register(Redirections);
        EnumerableRedirections.Register(Redirections);
        StructCopyRedirections.Register(Redirections);
        // The "or" parts belong to the name pattern, so the generic test applies to all four names
        // and the overloads taking a Type stay with their own handlers.
        foreach (MethodInfo m in typeof(Enum).GetMethods().Where(m => m.IsGenericMethodDefinition && m.Name is nameof(Enum.GetValues) or nameof(Enum.GetNames) or nameof(Enum.IsDefined) or nameof(Enum.GetName)))
        {
            Redirections.Register(m, EnumGeneric);
        }

        foreach (MethodInfo m in typeof(Enum).GetMethods().Where(m => m.IsGenericMethodDefinition && m.Name is nameof(Enum.Parse) or nameof(Enum.TryParse)))
        {
            // Overloads that parse a character span are skipped, since EnumParseGeneric reads its
            // first operand as a string.
            if (m.GetParameters()[0].ParameterType == typeof(string))
            {
                Redirections.Register(m, EnumParseGeneric);
            }
        }
    }

    private static int GetTypeFromHandle(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object? token = stack[top - 1].O;
        // A type token is either the interpreter's descriptor or a real run-time handle; both end
        // as a Type in the same slot.
        Type result = token switch
        {
            TypeDesc t => t.TypeObject,
            RuntimeTypeHandle h => Type.GetTypeFromHandle(h)!,
            _ => throw new ArgumentException("not a type token"),
        };
        return stack.PushObject(top - 1, result);
    }

    private int InitializeArray(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        var array = stack[top - 2].O as Array ?? throw new ArgumentNullException("array");
        var field = (FieldDesc)stack[top - 1].O!;
        // The array's total byte size decides how much field data is requested: an int[3] asks for
        // 12 bytes. Buffer accepts only arrays of primitive types and throws for others.
        int size = Buffer.ByteLength(array);
        byte[] data = field.Owner.Module!.GetFieldData(field, size);
        // The bytes are copied raw, without converting element by element, so the data must
        // already have the array's element layout.
        Buffer.BlockCopy(data, 0, array, 0, size);
        stack.Release(top - 1);
        stack.Release(top - 2);
        // The call returns nothing, so both operands disappear from the stack.
        return top - 2;
    }

    /// <summary>Enumeration helpers over module enums (their type objects are not run-time enum types).</summary>
    private static int EnumGetValues(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, _) => ModuleEnums.Values(type), (t, _) => Enum.GetValues(t));

    private static int EnumGetNames(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, _) => ModuleEnums.Members(type).Select(m => m.Name).ToArray(), (t, _) => Enum.GetNames(t));

    private static int EnumGetName(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, args) => ModuleEnums.Name(type, args[0]), (t, args) => Enum.GetName(t, args[0]!));

    /// <summary>
    /// The module path reduces the operand to a long with ValueOf and boxes it again under the enum
    /// type, so the integer type of the overload doesn't matter.
    /// </summary>
    private static int EnumToObject(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, args) => ModuleEnums.Box(type, ModuleEnums.ValueOf(args[0])), (t, args) => Enum.ToObject(t, args[0]!));

    /// <summary>
    /// The enum type is not part of args: args[0] is the value and args[1] the format text.
    /// </summary>
    private static int EnumFormat(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, args) => ModuleEnums.Format(type, ModuleEnums.ValueOf(args[0]), (string?)args[1] ?? throw new ArgumentNullException("format")), (t, args) => Enum.Format(t, args[0]!, (string)args[1]!));

    private static int EnumParse(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, args) =>
        {
            string text = (string?)args[0] ?? throw new ArgumentNullException("value");
            // The two-operand overload has no flag, so its comparison is case-sensitive.
            bool ignoreCase = args.Length > 1 && args[1] is true;
            return ModuleEnums.TryParse(type, text, ignoreCase, out long value)
                ? ModuleEnums.Box(type, value)
                : throw new ArgumentException($"Requested value '{text}' was not found.");
        }, (t, args) => args.Length > 1 ? Enum.Parse(t, (string)args[0]!, (bool)args[1]!) : Enum.Parse(t, (string)args[0]!));

    private static int EnumIsDefined(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, args) => ModuleEnums.IsDefined(type, args[0]), (t, args) => Enum.IsDefined(t, args[0]!));

    /// <summary>Parse&lt;TEnum&gt; and TryParse&lt;TEnum&gt; over text; module enums are parsed by their member names.</summary>
    private int EnumParseGeneric(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        TypeDesc type = method.GenericArguments[0];
        int n = method.ParameterTypes.Count;
        // TryParse(string, bool, out TEnum) with top 8 has its text at 5, the flag at 6 and the
        // out reference at 7.
        int first = top - n;
        string? text = stack.ReadObject(first) as string;
        // The second parameter must be tested for bool, because in TryParse(string, out TEnum)
        // that place holds the out reference.
        bool ignoreCase = n >= 2 && method.ParameterTypes[1].HostType == typeof(bool) && stack.ReadBool(first + 1);
        // Null means that parsing failed, which keeps failure apart from a member whose value is
        // 0.
        long? value = null;
        if (type.IsModuleType)
        {
            value = ModuleEnums.TryParse(type, text, ignoreCase, out long parsed) ? parsed : null;
        }
        else if (text is not null && Enum.TryParse(type.HostType, text, ignoreCase, out object? parsed))
        {
            value = SlotConvert.ToInt64(parsed);
        }

        // A failed parse yields 0 here, the default that TryParse must write to its out argument.
        // WithKindOf fits the slot to the enum type.
        Slot result = Slot.FromInt64(value ?? 0).WithKindOf(type);
        if (method.Name == nameof(Enum.TryParse))
        {
            ((ManagedRef)stack[top - 1].O!).Store(result);
            // The out reference has been used by now, so the operand slots can be released before
            // the bool takes the first one.
            for (int i = first; i < top; i++)
            {
                stack.Release(i);
            }

            return stack.PushBool(first, value is not null);
        }

        if (value is null)
        {
            // Null text and unknown text raise different exceptions, as callers of Enum.Parse
            // expect.
            throw text is null ? new ArgumentNullException("value") : new ArgumentException($"Requested value '{text}' was not found.");
        }

        // The value goes straight into the slot, without being boxed by PushObject.
        stack[first] = result;
        return first + 1;
    }

    /// <summary>GetValues, GetNames, IsDefined and GetName over an enum type argument (module enums by their members).</summary>
    private static int EnumGeneric(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        TypeDesc type = method.GenericArguments[0];
        int n = method.ParameterTypes.Count;
        int first = top - n;
        if (!type.IsModuleType)
        {
            // Each operand is read as its parameter's host type, so that reflection receives an
            // enum value rather than a bare integer. GetValues and GetNames have no operands and
            // pass an empty array.
            object?[] args = [.. Enumerable.Range(first, n).Select(i => stack.ReadObject(i, method.ParameterTypes[i - first].HostType))];
            object? hostResult = method.HostMethod!.Invoke(null, args);
            return hostResult is bool hb ? stack.PushBool(first, hb) : stack.PushObject(first, hostResult);
        }

        // Only IsDefined and GetName have an operand; for the other two the 0 is never looked at.
        long value = n == 1 ? stack.Resolve(first).I : 0;
        (string Name, long Value)[] members = ModuleEnums.Members(type);
        // The operand is normalized for the enum's underlying type code before it is compared with
        // the member values.
        long normal = ModuleEnums.Normalize(value, ModuleEnums.CodeOf(type));
        switch (method.Name)
        {
            case nameof(Enum.GetValues):
            {
                Array array = Array.CreateInstance(type.HostType, members.Length);
                for (int i = 0; i < members.Length; i++)
                {
                    // Members hold their values as long, and Array.SetValue doesn't narrow, so
                    // storing a long in an int array would throw without this conversion.
                    array.SetValue(Convert.ChangeType(members[i].Value, type.HostType, System.Globalization.CultureInfo.InvariantCulture), i);
                }

                return stack.PushObject(first, array);
            }

            case nameof(Enum.GetNames):
                return stack.PushObject(first, members.Select(m => m.Name).ToArray());
            case nameof(Enum.IsDefined):
                return stack.PushBool(first, members.Any(m => m.Value == normal));
            default:
                // When several members share a value, the first in member order gives the name;
                // with no match the result is null.
                return stack.PushObject(first, members.Where(m => m.Value == normal).Select(m => m.Name).FirstOrDefault());
        }
    }

    /// <summary>A call of a static enum helper whose first argument is the enum type: module enums by their metadata, host enums by the run time.</summary>
    private static int EnumCall(EvalStack stack, int top, MethodDesc method, Func<TypeDesc, object?[], object?> module, Func<Type, object?[], object?> host)
    {
        int n = method.ParameterTypes.Count;
        // Parse(Type, string, bool) with top 9 has the type at 6, so args holds slots 7 and 8 and
        // args[0] is the text.
        int first = top - n;
        var type = stack[first].O as Type ?? throw new ArgumentNullException("enumType");
        object?[] args = [.. Enumerable.Range(first + 1, n - 1).Select(i => stack.ReadObject(i))];
        // The kind of type object picks the path: a ModuleTypeObject is answered from its
        // descriptor, another Type by the host's Enum methods.
        object? result = type is ModuleTypeObject mto ? module(mto.Descriptor, args) : host(type, args);
        // The first slot is left out because the result overwrites it.
        for (int i = first + 1; i < top; i++)
        {
            stack.Release(i);
        }

        // A boxed bool is pushed as a stack bool, so interpreted code can branch on the answer of
        // IsDefined.
        return result is bool b ? stack.PushBool(first, b) : stack.PushObject(first, result);
    }

    private static int ObjectGetType(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object? o = stack.Resolve(top - 1).O ?? throw new NullReferenceException();
        // The arms above the last one hide interpreter classes: a module object gives its module
        // type, an array with a known module element type gives that array type, an adaptor gives
        // the type of its inner instance, and an inline value gives the bound host type. Other
        // objects answer for themselves.
        Type t = o switch
        {
            ModuleObject mo => mo.Type.TypeObject,
            Array array when ModuleArrays.ElementOf(array) is { } element => stack.Domain.Types.ArrayOf(element, array.Rank).TypeObject,
            IAdaptorObject { ILInstance: { } inner } => inner.Type.TypeObject,
            InlineValue iv => iv.Binder.ValueType,
            _ => o.GetType(),
        };
        return stack.PushObject(top - 1, t);
    }

    private static int DelegateCombine(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => DelegatePair(stack, top, ModuleDelegate.Combine, Delegate.Combine);

    private static int DelegateRemove(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => DelegatePair(stack, top, ModuleDelegate.Remove, Delegate.Remove);

    /// <summary>Combines or removes two delegates; module delegate types keep their own invocation lists.</summary>
    private static int DelegatePair(EvalStack stack, int top, Func<ModuleDelegate?, ModuleDelegate?, ModuleDelegate?> module, Func<Delegate?, Delegate?, Delegate?> host)
    {
        object? a = stack[top - 2].O, b = stack[top - 1].O;
        // One module delegate is enough to choose the module path, so combining null with a module
        // delegate stays there and the null is passed on as null.
        object? result = a is ModuleDelegate || b is ModuleDelegate
            ? module(a as ModuleDelegate, b as ModuleDelegate)
            : host(a as Delegate, b as Delegate);
        stack.Release(top - 1);
        return stack.PushObject(top - 2, result);
    }

    /// <summary>== and != of delegates: module delegate types compare by their invocation lists.</summary>
    private static int DelegateEquality(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object? a = stack[top - 2].O, b = stack[top - 1].O;
        // Static Equals copes with null on either side, so a module delegate compared with null is
        // simply unequal, and two nulls are equal.
        bool equal = a is ModuleDelegate || b is ModuleDelegate ? Equals(a, b) : Delegate.Equals(a as Delegate, b as Delegate) || (a is null && b is null);
        stack.Release(top - 1);
        // One handler serves both operators, and the called method's name decides whether the
        // answer is inverted.
        return stack.PushBool(top - 2, method.Name == "op_Equality" ? equal : !equal);
    }

    /// <summary>The method of a delegate over a module method is that module method, as reflection shows it.</summary>
    private int DelegateMethod(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object d = stack[top - 1].O ?? throw new NullReferenceException();
        // A host delegate may have been made from a module method; OriginOf finds that origin, and
        // gives null for an ordinary host delegate.
        MethodDesc? module = d switch
        {
            ModuleDelegate md => md.Method,
            Delegate hd => DelegateManager.OriginOf(hd)?.Method,
            _ => null,
        };
        // There are three outcomes: a module method is wrapped for reflection, a descriptor of a
        // host method gives that HostMethod, and without a descriptor the host delegate's own
        // Method is used.
        object? result = module is { IsModuleMethod: true } ? new Interop.Reflection.ModuleMethodInfo(module) : module?.HostMethod ?? ((Delegate)d).Method;
        return stack.PushObject(top - 1, result);
    }

    /// <summary>The target of a delegate over a module method is the module object it was made on.</summary>
    private int DelegateTarget(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object d = stack[top - 1].O ?? throw new NullReferenceException();
        // The arm with the origin test must come before the plain delegate arm, or a delegate made
        // over a module method would report its host target instead of the origin's.
        object? result = d switch
        {
            ModuleDelegate md => md.Target,
            Delegate hd when DelegateManager.OriginOf(hd) is { } origin => origin.Target,
            Delegate hd => hd.Target,
            _ => null,
        };
        return stack.PushObject(top - 1, result);
    }

    private int ActivatorCreate(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        int n = method.Params.Length;
        int first = top - n;
        var type = stack[first].O as Type ?? throw new ArgumentNullException("type");
        // Only the object[] overload supplies constructor arguments. With the bool overload, or a
        // null array, the list stays empty and the parameterless constructor is meant.
        object?[] args = n == 2 && stack[first + 1].O is object?[] given ? given : [];
        object? result;
        if (type is ModuleTypeObject mto)
        {
            result = CreateModuleInstance(mto.Descriptor, args);
        }
        else
        {
            // The bool operand says whether a non-public parameterless constructor may be used,
            // and must reach the host overload that takes it.
            result = n == 2 && method.Params[1].HostType == typeof(bool)
                ? Activator.CreateInstance(type, stack.ReadBool(first + 1))
                : Activator.CreateInstance(type, args);
            // Interpreted code works with the module object, so a host adaptor is swapped for the
            // instance behind it.
            result = result is IAdaptorObject a ? a.ILInstance : result;
        }

        for (int i = first; i < top; i++)
        {
            stack.Release(i);
        }

        return stack.PushObject(first, result);
    }

    private int ActivatorCreateGeneric(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        TypeDesc t = method.GenericArguments[0];
        object? result = t.IsModuleType ? CreateModuleInstance(t, []) : Activator.CreateInstance(t.HostType);
        // The method has no operands, so the result goes at top itself. A module struct is stored
        // directly as a slot; other results go through PushObject.
        if (t.IsModuleType && t.IsValueType)
        {
            stack[top] = Slot.FromObject(result);
            return top + 1;
        }

        return stack.PushObject(top, result);
    }

    private object CreateModuleInstance(TypeDesc type, object?[] args)
    {
        // Static initialization is requested before the object exists, so the constructor can rely
        // on the type's static fields.
        Engine.EnsureStaticInit(type, forStaticField: false);
        ModuleObject obj = Instantiate(type);
        // The constructor is chosen by argument count, not by argument types, and only among those
        // the type declares, since constructors aren't inherited. A struct created without
        // arguments may lack one and then keeps the state Instantiate gave it; a class without a
        // match throws.
        MethodDesc ctor = GetMethod(type, ".ctor", args.Length, declaredOnly: true)
            ?? (type.IsValueType && args.Length == 0 ? null : throw new MissingMethodException($"No parameterless constructor defined for type '{type.FullName}'."))!;
        if (ctor is not null)
        {
            // The constructor runs on the object already made and returns nothing, so obj is what
            // the caller receives.
            InvokeMethod(ctor, obj, args, typeof(void));
        }

        return obj;
    }
}
