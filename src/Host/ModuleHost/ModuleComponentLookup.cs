/*
 * Handles the adding and finding of components when the type asked for may be a module class.
 * Register ties host methods to handlers that take the arguments off the interpreter's stack,
 * check the receiver and branch: host types go to the engine by reflection, module types to
 * Module. Module adds a component or scans the behaviours of a scene object, where Bound decides
 * which ones match. The scratch list is shared within one instance, so two find-all lookups must
 * not overlap.
 */
using System.Reflection;
using Engine.Core;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Metadata;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>
/// The handlers shared by the scene-object and component redirections: a host component type goes to the engine
/// unchanged; a module class is created, bound and found through the <see cref="IBehaviourHandler"/> components.
/// </summary>
internal sealed class ModuleComponentLookup
{
    internal enum Kind { Add, One, All }

    internal enum Scan { Self, Parents, Children }

    // Scratch list of the find-all lookups of module classes; each result is a fresh list.
    private readonly List<ModuleObject> _insList = [];
    private readonly Func<object?, Component?, SceneObject?> _sceneOf;

    /// <param name="receiverOf">Turns the object in the receiver slot into the engine receiver (null when it is none).</param>
    /// <param name="sceneOf">The scene object whose components a module lookup scans.</param>
    internal ModuleComponentLookup(Func<object?, EngineObject?> receiverOf, Func<object?, Component?, SceneObject?> sceneOf)
    {
        ReceiverOf = receiverOf;
        _sceneOf = sceneOf;
    }

    internal Func<object?, EngineObject?> ReceiverOf { get; }

    /// <summary>Registers the generic rows (parameterless, or with the include-inactive flag) and the by-type rows of <paramref name="hostClass"/>.</summary>
    internal void Register(InterpreterDomain domain, Type hostClass, IReadOnlyDictionary<string, (Kind Kind, Scan Scan)> rows)
    {
        foreach (MethodInfo m in hostClass.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!m.IsGenericMethodDefinition || m.GetGenericArguments().Length != 1 || !rows.TryGetValue(m.Name, out var row)) continue;
            ParameterInfo[] ps = m.GetParameters();
            // Generic overloads with parameters other than a single bool get no redirection,
            // because the handler's slot arithmetic knows only these two shapes.
            if (ps.Length > 1 || (ps.Length == 1 && ps[0].ParameterType != typeof(bool))) continue;
            domain.RegisterRedirection(m, Generic(m, row.Kind, row.Scan, ps.Length == 1));
        }
        foreach ((string name, (Kind kind, Scan scan)) in rows)
        {
            MethodInfo? byType = hostClass.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(Type)]);
            // A host class need not have both by-type overloads; a missing one is skipped.
            if (byType is not null) domain.RegisterRedirection(byType, ByType(byType, kind, scan, false));
            MethodInfo? byTypeFlag = hostClass.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(Type), typeof(bool)]);
            if (byTypeFlag is not null) domain.RegisterRedirection(byTypeFlag, ByType(byTypeFlag, kind, scan, true));
        }
    }

    private RedirectionHandler Generic(MethodInfo definition, Kind kind, Scan scan, bool hasFlag) => (stack, top, method, _) =>
    {
        // The receiver lies below the arguments: with top = 10 it is slot 9 without a flag, or
        // slot 8 with the flag in slot 9. The result goes into the receiver's slot.
        int r = top - 1 - (hasFlag ? 1 : 0);
        bool flag = hasFlag && stack.ReadBool(top - 1);
        EngineObject? receiver = ReceiverOf(stack.ReadObject(r));
        for (int i = r; i < top; i++) stack.Release(i);
        // Checked after the release, so the argument slots are freed even when the call fails.
        if (EngineObject.IsNull(receiver)) throw new NullReferenceException($"{definition.Name} called on a null or destroyed object");
        TypeDesc t = method.GenericArguments[0];
        object? result = t.IsModuleType
            ? Module(stack.Domain, receiver!, t, kind, scan, flag)
            : Call(definition.MakeGenericMethod(t.HostType), receiver!, hasFlag ? [flag] : []);
        return stack.PushObject(r, result);
    };

    private RedirectionHandler ByType(MethodInfo host, Kind kind, Scan scan, bool hasFlag) => (stack, top, method, _) =>
    {
        // The type object takes one slot more than in the generic form: with top = 10 and a flag,
        // the receiver is slot 7, the type slot 8 and the flag slot 9.
        int r = top - 2 - (hasFlag ? 1 : 0);
        bool flag = hasFlag && stack.ReadBool(top - 1);
        EngineObject? receiver = ReceiverOf(stack.ReadObject(r));
        object? typeObject = stack.ReadObject(r + 1);
        for (int i = r; i < top; i++) stack.Release(i);
        if (EngineObject.IsNull(receiver)) throw new NullReferenceException($"{host.Name} called on a null or destroyed object");
        object? result;
        if (InterpreterDomain.GetModuleType(typeObject as Type) is { } t)
        {
            result = Module(stack.Domain, receiver!, t, kind, scan, flag);
            // Only a find-all result is turned into host components, through the partner that Add
            // sets; add and find-one push the module object itself.
            if (result is List<ModuleObject> all) result = all.Select(mo => (Component)mo.Partner!).ToList();
        }
        else
        {
            Type hostType = InterpreterDomain.GetHostType(typeObject as Type) ?? throw new NullReferenceException("the type object names no type");
            result = Call(host, receiver!, hasFlag ? [hostType, flag] : [hostType]);
        }
        return stack.PushObject(r, result);
    };

    /// <summary>
    /// DoNotWrapExceptions lets an engine exception reach the caller as it is, not inside a
    /// TargetInvocationException.
    /// </summary>
    private static object? Call(MethodInfo m, object receiver, object?[] args) =>
        m.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, args, null);

    private object? Module(InterpreterDomain domain, EngineObject receiver, TypeDesc t, Kind kind, Scan scan, bool includeInactive)
    {
        SceneObject so = _sceneOf(receiver, receiver as Component) ?? throw new NullReferenceException("no scene object to look on");
        switch (kind)
        {
            case Kind.Add:
                return Add(domain, so, t);
            case Kind.One:
                // The first match in the engine's own order wins.
                foreach (Behaviour b in Behaviours(so, scan, includeInactive))
                    if (Bound(b, t) is { } mo) return mo;
                return null;
            default:
                _insList.Clear();
                foreach (Behaviour b in Behaviours(so, scan, includeInactive))
                    if (Bound(b, t) is { } mo) _insList.Add(mo);
                // A copy, so that the next lookup, which clears the scratch list, does not empty a
                // result still in use.
                return new List<ModuleObject>(_insList);
        }
    }

    /// <summary>Adds the adaptor component serving <paramref name="t"/>, binds a new module object (no constructor runs)
    /// and runs its creation hook, then its enable hook on an active object.</summary>
    internal static ModuleObject Add(InterpreterDomain domain, SceneObject so, TypeDesc t)
    {
        CrossBindingAdaptor? adaptor = domain.GetAdaptor(t);
        // The adaptor class must be a component, so that it can be added, and a handler, so that
        // it can be bound. Testing this first leaves the scene object unchanged on failure.
        if (adaptor is null || !typeof(Component).IsAssignableFrom(adaptor.AdaptorType) || !typeof(IBehaviourHandler).IsAssignableFrom(adaptor.AdaptorType))
            throw new InvalidCastException($"{t.FullName} cannot live on a scene object: its host base has no component adaptor");
        ModuleObject mo = domain.CreateUninitialized(t);
        var handler = (IBehaviourHandler)so.AddComponent(adaptor.AdaptorType);
        // Both directions are linked before a hook is run from here: the component knows its
        // object and domain, and the object its partner.
        handler.ILInstance = mo;
        handler.AppDomain = domain;
        InterpreterDomain.SetPartner(mo, handler);
        handler.OnCreated();
        if (so.ActiveInHierarchy) handler.OnEnabled();
        return mo;
    }

    /// <summary>
    /// The flag counts only for parents and children; a Self scan ignores it.
    /// </summary>
    private static List<Behaviour> Behaviours(SceneObject so, Scan scan, bool includeInactive) => scan switch
    {
        Scan.Self => so.GetComponents<Behaviour>(),
        Scan.Parents => so.GetComponentsInParent<Behaviour>(includeInactive),
        _ => so.GetComponentsInChildren<Behaviour>(includeInactive),
    };

    /// <summary>
    /// Matches the exact class, so asking for a base class does not find an object of a derived
    /// one. The name test also accepts another TypeDesc instance with the same full name. A
    /// component with no module object bound gives null.
    /// </summary>
    private static ModuleObject? Bound(Behaviour b, TypeDesc t) =>
        b is IBehaviourHandler { ILInstance: { } mo } && (ReferenceEquals(mo.Type, t) || mo.Type.FullName == t.FullName) ? mo : null;
}
