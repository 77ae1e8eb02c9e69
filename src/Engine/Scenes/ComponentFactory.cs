using Engine.Core;

namespace Engine.Scenes;

/// <summary>Makes component objects. A host that runs components of its own kind (for example interpreted
/// classes) installs <see cref="Override"/>.</summary>
public static class ComponentFactory
{
    /// <summary>When set and returning non-null, used in place of the parameterless constructor.</summary>
    public static Func<Type, Component?>? Override { get; set; }

    /// <summary>A new, unattached component of <paramref name="type"/>.</summary>
    public static Component Create(Type type)
    {
        var made = Override?.Invoke(type);
        if (made is not null) return made;
        if (type.IsAbstract) throw new ArgumentException($"Component type {type.FullName} is abstract.", nameof(type));
        return (Component)(Activator.CreateInstance(type, nonPublic: true)
                           ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
    }
}
