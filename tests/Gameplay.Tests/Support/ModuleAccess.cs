using System.Reflection;
using GameInit.Framework;
using Interpreter;

namespace Gameplay.Tests.Support;

/// <summary>Reads the running game module's objects and calls its operations by name, whichever way the module
/// was loaded: through the interpreter's domain, or by reflection on the platform-loaded assembly.</summary>
public sealed class ModuleAccess
{
    private readonly InterpreterDomain? _domain;
    private readonly Assembly? _assembly;

    private ModuleAccess(InterpreterDomain? domain, Assembly? assembly)
    {
        _domain = domain;
        _assembly = assembly;
    }

    /// <summary>The module of the last load, or null before one.</summary>
    public static ModuleAccess? Current(LoadDllType mode) => mode == LoadDllType.Interpreter
        ? InterpreterDllLoader.appdomain is { } d ? new ModuleAccess(d, null) : null
        : SystemDllLoader.assembly is { } a ? new ModuleAccess(null, a) : null;

    public bool Interpreted => _domain is not null;

    /// <summary>Calls a static (null instance) or instance operation of a module type.</summary>
    public object? Call(string typeName, string method, object? instance, params object?[] args)
    {
        if (_domain is not null) return _domain.Invoke(typeName, method, instance, args);
        var type = _assembly!.GetType(typeName, throwOnError: true)!;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
        var m = type.GetMethods(all).FirstOrDefault(x => x.Name == method && !x.IsGenericMethodDefinition && x.GetParameters().Length == args.Length)
            ?? throw new MissingMethodException(typeName, method);
        return m.Invoke(instance, args);
    }

    /// <summary>The value of a field of a module object (public or private).</summary>
    public object? Field(object? obj, string name)
    {
        if (obj is null) return null;
        if (InterpreterDomain.GetModuleObject(obj) is { } mo) return mo.GetFieldValue(name);
        for (var t = obj.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            if (f is not null) return f.GetValue(obj);
        }
        throw new MissingFieldException(obj.GetType().Name, name);
    }

    public object? Instance(string typeName) => Call(typeName, "get_Instance", null);

    /// <summary>Sets a field of a module object.</summary>
    public void SetField(object obj, string name, object? value)
    {
        if (InterpreterDomain.GetModuleObject(obj) is { } mo)
        {
            mo.SetFieldValue(name, value);
            return;
        }
        for (var t = obj.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            if (f is null) continue;
            f.SetValue(obj, value);
            return;
        }
        throw new MissingFieldException(obj.GetType().Name, name);
    }
}
