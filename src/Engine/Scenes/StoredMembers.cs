using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>The stored members of a type: public fields and public read-write properties, plus non-public
/// ones marked <see cref="StoredAttribute"/>, minus those marked <see cref="NotStoredAttribute"/>, delegates
/// and events. Engine base classes contribute nothing but their marked members.</summary>
public static class StoredMembers
{
    private static readonly ConcurrentDictionary<Type, StoredMember[]> s_cache = new();

    /// <summary>The stored members of <paramref name="type"/>, base classes first, in declaration order.</summary>
    public static IReadOnlyList<StoredMember> For(Type type) => s_cache.GetOrAdd(type, Build);

    /// <summary>The member of that name (exact, then ignoring case), or null.</summary>
    public static StoredMember? Find(Type type, string name)
    {
        var members = For(type);
        foreach (var m in members) if (m.Name == name) return m;
        foreach (var m in members) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    private static StoredMember[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<StoredMember>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            bool engineBase = t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsInitOnly || f.IsLiteral || IsDelegate(f.FieldType) || f.IsDefined(typeof(NotStoredAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                bool marked = f.IsDefined(typeof(StoredAttribute));
                if (marked || (f.IsPublic && !engineBase)) list.Add(new StoredMember(f));
            }
            foreach (var p in t.GetProperties(Flags))
            {
                if (p.GetIndexParameters().Length > 0 || IsDelegate(p.PropertyType) || p.IsDefined(typeof(NotStoredAttribute))) continue;
                if (p.GetMethod is null || p.SetMethod is null) continue;
                bool marked = p.IsDefined(typeof(StoredAttribute));
                bool isPublic = p.GetMethod.IsPublic && p.SetMethod.IsPublic;
                if (marked || (isPublic && !engineBase)) list.Add(new StoredMember(p));
            }
        }
        return list.ToArray();
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);
}
