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
        Redirections.Register(typeof(Exception).GetMethod(nameof(GetType), Type.EmptyTypes), ObjectGetType);
        Redirections.Register(typeof(Delegate).GetMethod(nameof(Delegate.Combine), [typeof(Delegate), typeof(Delegate)]), DelegateCombine);
        Redirections.Register(typeof(Delegate).GetMethod(nameof(Delegate.Remove), [typeof(Delegate), typeof(Delegate)]), DelegateRemove);
        Redirections.Register(typeof(Activator).GetMethod(nameof(Activator.CreateInstance), [typeof(Type)]), ActivatorCreate);
        Redirections.Register(typeof(Activator).GetMethod(nameof(Activator.CreateInstance), [typeof(Type), typeof(object[])]), ActivatorCreate);
        Redirections.Register(typeof(Activator).GetMethod(nameof(Activator.CreateInstance), [typeof(Type), typeof(bool)]), ActivatorCreate);
        Redirections.Register(typeof(Activator).GetMethods().First(m => m.Name == nameof(Activator.CreateInstance) && m.IsGenericMethodDefinition), ActivatorCreateGeneric);
        InterpolationRedirections.Register(Redirections);
        CharSpanRedirections.Register(Redirections);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.GetValues), [typeof(Type)]), EnumGetValues);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.GetNames), [typeof(Type)]), EnumGetNames);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.Parse), [typeof(Type), typeof(string)]), EnumParse);
        Redirections.Register(typeof(Enum).GetMethod(nameof(Enum.IsDefined), [typeof(Type), typeof(object)]), EnumIsDefined);
        ListSpanRedirections.Register(Redirections);
        foreach (MethodInfo m in typeof(Enum).GetMethods().Where(m => m.IsGenericMethodDefinition && m.Name is nameof(Enum.GetValues) or nameof(Enum.GetNames) or nameof(Enum.IsDefined) or nameof(Enum.GetName)))
        {
            Redirections.Register(m, EnumGeneric);
        }

        foreach (MethodInfo m in typeof(Enum).GetMethods().Where(m => m.IsGenericMethodDefinition && m.Name is nameof(Enum.Parse) or nameof(Enum.TryParse)))
        {
            if (m.GetParameters()[0].ParameterType == typeof(string))
            {
                Redirections.Register(m, EnumParseGeneric);
            }
        }
    }

    private static int GetTypeFromHandle(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object? token = stack[top - 1].O;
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
        int size = Buffer.ByteLength(array);
        byte[] data = field.Owner.Module!.GetFieldData(field, size);
        Buffer.BlockCopy(data, 0, array, 0, size);
        stack.Release(top - 1);
        stack.Release(top - 2);
        return top - 2;
    }

    /// <summary>Enumeration helpers over module enums (their type objects are not run-time enum types).</summary>
    private static int EnumGetValues(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, _) => EnumMembers(type).Select(m => (object)new ModuleObject(type, [Slot.FromInt64(m.Value).WithKindOf(type)])).ToArray(), (t, _) => Enum.GetValues(t));

    private static int EnumGetNames(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, _) => EnumMembers(type).Select(m => m.Name).ToArray(), (t, _) => Enum.GetNames(t));

    private static int EnumParse(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, arg) =>
        {
            string text = ((string?)arg ?? throw new ArgumentNullException("value")).Trim();
            foreach ((string name, long value) in EnumMembers(type))
            {
                if (name == text)
                {
                    return new ModuleObject(type, [Slot.FromInt64(value).WithKindOf(type)]);
                }
            }

            return long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long number)
                ? new ModuleObject(type, [Slot.FromInt64(number).WithKindOf(type)])
                : throw new ArgumentException($"Requested value '{text}' was not found.");
        }, (t, arg) => Enum.Parse(t, (string)arg!));

    private static int EnumIsDefined(EvalStack stack, int top, MethodDesc method, bool isNewObject)
        => EnumCall(stack, top, method, (type, arg) => arg switch
        {
            string s => EnumMembers(type).Any(m => m.Name == s),
            _ => EnumMembers(type).Any(m => m.Value == SlotConvert.ToInt64(arg)),
        }, (t, arg) => Enum.IsDefined(t, arg!));

    /// <summary>Parse&lt;TEnum&gt; and TryParse&lt;TEnum&gt; over text; module enums are parsed by their member names.</summary>
    private int EnumParseGeneric(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        TypeDesc type = method.GenericArguments[0];
        int n = method.ParameterTypes.Count;
        int first = top - n;
        string? text = stack.ReadObject(first) as string;
        bool ignoreCase = n >= 2 && method.ParameterTypes[1].HostType == typeof(bool) && stack.ReadBool(first + 1);
        long? value = null;
        if (text is not null && type.IsModuleType)
        {
            string trimmed = text.Trim();
            foreach ((string name, long v) in EnumMembers(type))
            {
                if (string.Equals(name, trimmed, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
                {
                    value = v;
                }
            }

            if (value is null && long.TryParse(trimmed, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long number))
            {
                value = number;
            }
        }
        else if (text is not null && Enum.TryParse(type.HostType, text, ignoreCase, out object? parsed))
        {
            value = SlotConvert.ToInt64(parsed);
        }

        Slot result = Slot.FromInt64(value ?? 0).WithKindOf(type);
        if (method.Name == nameof(Enum.TryParse))
        {
            ((ManagedRef)stack[top - 1].O!).Store(result);
            for (int i = first; i < top; i++)
            {
                stack.Release(i);
            }

            return stack.PushBool(first, value is not null);
        }

        if (value is null)
        {
            throw text is null ? new ArgumentNullException("value") : new ArgumentException($"Requested value '{text}' was not found.");
        }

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
            object?[] args = [.. Enumerable.Range(first, n).Select(i => stack.ReadObject(i, method.ParameterTypes[i - first].HostType))];
            object? hostResult = method.HostMethod!.Invoke(null, args);
            return hostResult is bool hb ? stack.PushBool(first, hb) : stack.PushObject(first, hostResult);
        }

        long value = n == 1 ? stack.Resolve(first).I : 0;
        switch (method.Name)
        {
            case nameof(Enum.GetValues):
            {
                (string Name, long Value)[] members = [.. EnumMembers(type)];
                Array array = Array.CreateInstance(type.HostType, members.Length);
                for (int i = 0; i < members.Length; i++)
                {
                    array.SetValue(Convert.ChangeType(members[i].Value, type.HostType, System.Globalization.CultureInfo.InvariantCulture), i);
                }

                return stack.PushObject(first, array);
            }

            case nameof(Enum.GetNames):
                return stack.PushObject(first, EnumMembers(type).Select(m => m.Name).ToArray());
            case nameof(Enum.IsDefined):
                return stack.PushBool(first, EnumMembers(type).Any(m => m.Value == value));
            default:
                return stack.PushObject(first, EnumMembers(type).Where(m => m.Value == value).Select(m => m.Name).FirstOrDefault());
        }
    }

    private static int EnumCall(EvalStack stack, int top, MethodDesc method, Func<TypeDesc, object?, object> module, Func<Type, object?, object> host)
    {
        int n = method.ParameterTypes.Count;
        int first = top - n;
        var type = stack[first].O as Type ?? throw new ArgumentNullException("enumType");
        object? arg = n > 1 ? stack.ReadObject(first + 1) : null;
        object result = type is ModuleTypeObject mto ? module(mto.Descriptor, arg) : host(type, arg);
        for (int i = first + 1; i < top; i++)
        {
            stack.Release(i);
        }

        return result is bool b ? stack.PushBool(first, b) : stack.PushObject(first, result);
    }

    private static IEnumerable<(string Name, long Value)> EnumMembers(TypeDesc type)
    {
        if (!type.IsEnum)
        {
            throw new ArgumentException("Type provided must be an Enum.", "enumType");
        }

        var members = new List<(string, long)>();
        ModuleImage image = type.Module!;
        foreach (System.Reflection.Metadata.FieldDefinitionHandle fh in image.Reader.GetTypeDefinition(type.Handle).GetFields())
        {
            System.Reflection.Metadata.FieldDefinition fd = image.Reader.GetFieldDefinition(fh);
            if ((fd.Attributes & FieldAttributes.Literal) != 0)
            {
                string name = image.Reader.GetString(fd.Name);
                members.Add((name, ExecutionEngine.EnumValue(type, name)));
            }
        }

        // The run time lists enum members by value (unsigned order).
        return members.OrderBy(m => (ulong)m.Item2);
    }

    private static int ObjectGetType(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        object? o = stack.Resolve(top - 1).O ?? throw new NullReferenceException();
        Type t = o switch
        {
            ModuleObject mo => mo.Type.TypeObject,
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
        object? result = a is ModuleDelegate || b is ModuleDelegate
            ? module(a as ModuleDelegate, b as ModuleDelegate)
            : host(a as Delegate, b as Delegate);
        stack.Release(top - 1);
        return stack.PushObject(top - 2, result);
    }

    private int ActivatorCreate(EvalStack stack, int top, MethodDesc method, bool isNewObject)
    {
        int n = method.Params.Length;
        int first = top - n;
        var type = stack[first].O as Type ?? throw new ArgumentNullException("type");
        object?[] args = n == 2 && stack[first + 1].O is object?[] given ? given : [];
        object? result;
        if (type is ModuleTypeObject mto)
        {
            result = CreateModuleInstance(mto.Descriptor, args);
        }
        else
        {
            result = n == 2 && method.Params[1].HostType == typeof(bool)
                ? Activator.CreateInstance(type, stack.ReadBool(first + 1))
                : Activator.CreateInstance(type, args);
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
        if (t.IsModuleType && t.IsValueType)
        {
            stack[top] = Slot.FromObject(result);
            return top + 1;
        }

        return stack.PushObject(top, result);
    }

    private object CreateModuleInstance(TypeDesc type, object?[] args)
    {
        Engine.EnsureStaticInit(type, forStaticField: false);
        ModuleObject obj = Instantiate(type);
        MethodDesc ctor = GetMethod(type, ".ctor", args.Length, declaredOnly: true)
            ?? (type.IsValueType && args.Length == 0 ? null : throw new MissingMethodException($"No parameterless constructor defined for type '{type.FullName}'."))!;
        if (ctor is not null)
        {
            InvokeMethod(ctor, obj, args, typeof(void));
        }

        return obj;
    }
}
