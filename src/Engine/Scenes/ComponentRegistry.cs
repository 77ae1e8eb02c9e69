using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Finds component types by the names documents use: the full type name or the short name.</summary>
/// <remarks>Types registered explicitly win; otherwise the assemblies loaded in the process are searched once
/// per name. A short name that two types share must be written in full.</remarks>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_registered = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    /// <summary>Registers a component type under its short and full names.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component.", nameof(type));
        s_registered[type.Name] = type;
        if (type.FullName is { } full) s_registered[full] = type;
        s_cache.Clear();
    }

    /// <summary>Registers every concrete component type of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in SafeTypes(assembly))
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) Register(t);
    }

    /// <summary>The component type of that name, or null. Throws <see cref="DocumentException"/> for an
    /// ambiguous short name.</summary>
    public static Type? Resolve(string name)
    {
        if (s_registered.TryGetValue(name, out var t)) return t;
        return s_cache.GetOrAdd(name, Search);
    }

    private static Type? Search(string name)
    {
        Type? found = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            foreach (var t in SafeTypes(asm))
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName == name) return t;
                if (t.Name != name) continue;
                if (found is not null && found != t)
                    throw new DocumentException($"component type name '{name}' is ambiguous ({found.FullName}, {t.FullName}); write the full name");
                found = t;
            }
        }
        return found;
    }

    private static Type[] SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(x => x is not null).ToArray()!; }
    }
}
