using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace Interpreter;

public sealed partial class InterpreterDomain
{
    /// <summary>
    /// Finds a module method by name and parameter count in a module class or, unless
    /// <paramref name="declaredOnly"/>, in its module base classes (the nearest first).
    /// </summary>
    public MethodDesc? GetMethod(TypeDesc type, string name, int parameterCount, bool declaredOnly = false)
    {
        for (TypeDesc? t = type; t is { IsModuleType: true }; t = declaredOnly ? null : t.BaseType)
        {
            foreach (MethodDesc m in t.Methods)
            {
                if (m.Name == name && m.Params.Length == parameterCount && m.GenericParameterCount == 0)
                {
                    return m;
                }
            }
        }

        return null;
    }

    /// <summary>Finds a module method by name and exact parameter types through the module class and its module base classes.</summary>
    public MethodDesc? GetMethod(TypeDesc type, string name, IReadOnlyList<Type> parameterTypes)
    {
        for (TypeDesc? t = type; t is { IsModuleType: true }; t = t.BaseType)
        {
            foreach (MethodDesc m in t.Methods)
            {
                if (m.Name == name && m.Params.Length == parameterTypes.Count && m.GenericParameterCount == 0 && ParametersMatch(m, parameterTypes))
                {
                    return m;
                }
            }
        }

        return null;
    }

    private static bool ParametersMatch(MethodDesc m, IReadOnlyList<Type> types)
    {
        for (int i = 0; i < types.Count; i++)
        {
            TypeDesc p = m.Params[i];
            Type wanted = types[i];
            bool same = wanted is ModuleTypeObject mto ? ReferenceEquals(mto.Descriptor, p) : !p.IsModuleType && p.HostType == wanted;
            if (!same)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The module override of a host virtual method (by name) in a module class, or null when the class inherits the host's.</summary>
    public MethodDesc? FindOverride(TypeDesc type, Type hostType, string name, params Type[] parameterTypes)
    {
        System.Reflection.MethodInfo? mi = hostType.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, parameterTypes);
        if (mi is null)
        {
            return null;
        }

        MethodDesc? impl = Engine.FindImplementation(type, HostMethodDescOf(mi));
        return impl is { IsModuleMethod: true } ? impl : null;
    }

    /// <summary>Calls a module method with host arguments; the result comes back as a host object.</summary>
    public object? Invoke(MethodDesc method, object? instance, params object?[] args)
        => InvokeMethod(method, instance, args, TypeSystem.StorageTypeOf(method.ReturnType));

    /// <summary>Calls a method of a module class by type and method name (the first one with as many parameters as arguments).</summary>
    public object? Invoke(string typeName, string methodName, object? instance, params object?[] args)
    {
        TypeDesc type = GetType(typeName) ?? throw new TypeLoadException($"module type {typeName} not found");
        MethodDesc m = GetMethod(type, methodName, args.Length) ?? throw new MissingMethodException($"{typeName}.{methodName} with {args.Length} parameters not found");
        return Invoke(m, instance, args);
    }

    /// <summary>Runs the module method that implements a host interface method on a module object.</summary>
    internal object? InvokeInterfaceMethod(ModuleObject instance, System.Reflection.MethodInfo method, object?[] args)
    {
        MethodDesc root = HostMethodDescOf(method);
        MethodDesc impl = Engine.FindImplementation(instance.Type, root)
            ?? throw new NotImplementedException($"{instance.Type.FullName} does not implement {method.DeclaringType?.FullName}.{method.Name}");
        return InvokeMethod(impl, instance, args, method.ReturnType);
    }

    /// <summary>The host-side partner of a module object as a host interface it implements.</summary>
    internal object InterfacePartner(ModuleObject instance, Type interfaceType)
    {
        if (instance.Partner is { } p && interfaceType.IsInstanceOfType(p))
        {
            return p;
        }

        instance.Proxies ??= [];
        if (!instance.Proxies.TryGetValue(interfaceType, out object? proxy))
        {
            proxy = ModuleInterfaceProxy.Create(this, instance, interfaceType);
            instance.Proxies[interfaceType] = proxy;
        }

        return proxy;
    }

    internal object? InvokeMethod(MethodDesc method, object? instance, object?[] args, Type resultType)
    {
        CheckThread();
        if (!method.IsModuleMethod)
        {
            object? receiver = instance is ModuleObject { Partner: { } p } ? p : instance;
            return method.HostMethod!.Invoke(receiver, System.Reflection.BindingFlags.DoNotWrapExceptions, null, args, null);
        }

        int shift = method.HasThis ? 1 : 0;
        var slots = new Slot[args.Length + shift];
        if (method.HasThis)
        {
            ModuleObject target = GetModuleObject(instance) ?? throw new NullReferenceException($"no module object to call {method.DisplayName} on");
            slots[0] = target.Type.IsValueType ? Slot.FromRef(target.SelfRef) : Slot.FromObject(target);
        }

        for (int i = 0; i < args.Length; i++)
        {
            slots[i + shift] = SlotConvert.FromHost(args[i], method.Params[i]);
        }

        if (!method.HasThis)
        {
            Engine.EnsureStaticInit(method.DeclaringType, forStaticField: false);
        }

        Slot result = Engine.Invoke(method, slots);
        return method.ReturnsValue ? SlotConvert.ToHost(result, method.ReturnType, resultType == typeof(void) ? typeof(object) : resultType) : null;
    }
}
