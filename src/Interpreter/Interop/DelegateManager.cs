using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Interpreter.Metadata;

namespace Interpreter.Interop;

/// <summary>
/// Turns module methods into host delegates. Method delegates (actions) and function delegates are
/// registered by their argument types; a delegate convertor turns such an action or function into a
/// delegate of another host type. The same target, method and delegate type always give the same
/// delegate object, so a listener added from module code can be removed again.
/// </summary>
public sealed class DelegateManager
{
    private readonly InterpreterDomain domain;
    private readonly Dictionary<Type, Func<ModuleCallback, Delegate>> factories = [];
    private readonly Dictionary<Type, Func<Delegate, Delegate>> convertors = [];
    private readonly ConditionalWeakTable<object, Dictionary<(MethodDesc, Type), Delegate>> byTarget = new();
    private readonly Dictionary<(MethodDesc, Type), Delegate> statics = [];

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, ModuleCallback> origins = [];

    internal DelegateManager(InterpreterDomain domain) => this.domain = domain;

    /// <summary>Whether delegate types that no registration covers are built on the fly (default true).</summary>
    public bool AllowUnregistered { get; set; } = true;

    /// <summary>Registers actions without arguments.</summary>
    public void RegisterMethodDelegate() => Add<Action>(cb => new Action(new ActionBridge(cb).Invoke));

    /// <summary>Registers actions taking <typeparamref name="T1"/>.</summary>
    public void RegisterMethodDelegate<T1>() => Add<Action<T1>>(cb => new Action<T1>(new ActionBridge<T1>(cb).Invoke));

    /// <summary>Registers actions taking two arguments.</summary>
    public void RegisterMethodDelegate<T1, T2>() => Add<Action<T1, T2>>(cb => new Action<T1, T2>(new ActionBridge<T1, T2>(cb).Invoke));

    /// <summary>Registers actions taking three arguments.</summary>
    public void RegisterMethodDelegate<T1, T2, T3>() => Add<Action<T1, T2, T3>>(cb => new Action<T1, T2, T3>(new ActionBridge<T1, T2, T3>(cb).Invoke));

    /// <summary>Registers actions taking four arguments.</summary>
    public void RegisterMethodDelegate<T1, T2, T3, T4>() => Add<Action<T1, T2, T3, T4>>(cb => new Action<T1, T2, T3, T4>(new ActionBridge<T1, T2, T3, T4>(cb).Invoke));

    /// <summary>Registers functions without arguments returning <typeparamref name="TResult"/>.</summary>
    public void RegisterFunctionDelegate<TResult>() => Add<Func<TResult>>(cb => new Func<TResult>(new FuncBridge<TResult>(cb).Invoke));

    /// <summary>Registers functions of one argument.</summary>
    public void RegisterFunctionDelegate<T1, TResult>() => Add<Func<T1, TResult>>(cb => new Func<T1, TResult>(new FuncBridge<T1, TResult>(cb).Invoke));

    /// <summary>Registers functions of two arguments.</summary>
    public void RegisterFunctionDelegate<T1, T2, TResult>() => Add<Func<T1, T2, TResult>>(cb => new Func<T1, T2, TResult>(new FuncBridge<T1, T2, TResult>(cb).Invoke));

    /// <summary>Registers functions of three arguments.</summary>
    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() => Add<Func<T1, T2, T3, TResult>>(cb => new Func<T1, T2, T3, TResult>(new FuncBridge<T1, T2, T3, TResult>(cb).Invoke));

    /// <summary>
    /// Registers a convertor to <typeparamref name="TDelegate"/>: it receives the action or function of
    /// the same signature made for the module method and returns the delegate host code gets.
    /// </summary>
    public void RegisterDelegateConvertor<TDelegate>(Func<Delegate, Delegate> convertor)
        where TDelegate : Delegate
        => convertors.TryAdd(typeof(TDelegate), convertor);

    private void Add<TDelegate>(Func<ModuleCallback, Delegate> factory) => factories.TryAdd(typeof(TDelegate), factory);

    /// <summary>The host delegate of <paramref name="delegateType"/> for a method on a target (the same object for the same three).</summary>
    public Delegate Create(Type delegateType, object? target, MethodDesc method)
    {
        Dictionary<(MethodDesc, Type), Delegate> cache = target is null ? statics : byTarget.GetOrCreateValue(target);
        if (cache.TryGetValue((method, delegateType), out Delegate? existing))
        {
            // Equal to the first (so that removing a handler finds it) but a delegate object of its own, as each conversion makes one.
            var copy = (Delegate)existing.Clone();
            if (method.IsModuleMethod)
            {
                origins.AddOrUpdate(copy, origins.TryGetValue(existing, out ModuleCallback? cb) ? cb : new ModuleCallback(domain, target, method));
            }

            return copy;
        }

        Delegate made;
        if (method.IsModuleMethod)
        {
            var callback = new ModuleCallback(domain, target, method);
            made = Build(delegateType, callback);
            origins.AddOrUpdate(made, callback);
        }
        else
        {
            made = HostDelegate(delegateType, target, method);
        }

        cache[(method, delegateType)] = made;
        return made;
    }

    /// <summary>The module method and target behind a host delegate this manager made, or null.</summary>
    internal ModuleCallback? OriginOf(Delegate d) => origins.TryGetValue(d, out ModuleCallback? cb) ? cb : null;

    private static Delegate HostDelegate(Type delegateType, object? target, MethodDesc method)
    {
        var mi = (MethodInfo)method.HostMethod!;
        object? receiver = target is Runtime.ModuleObject { Partner: { } p } ? p : target;
        return receiver is null ? Delegate.CreateDelegate(delegateType, mi) : Delegate.CreateDelegate(delegateType, receiver, mi);
    }

    private Delegate Build(Type delegateType, ModuleCallback cb)
    {
        if (factories.TryGetValue(delegateType, out Func<ModuleCallback, Delegate>? factory))
        {
            return factory(cb);
        }

        if (convertors.TryGetValue(delegateType, out Func<Delegate, Delegate>? convert))
        {
            Type plain = PlainDelegateType(delegateType);
            Delegate inner = factories.TryGetValue(plain, out Func<ModuleCallback, Delegate>? f) ? f(cb) : Compile(plain, cb);
            return convert(inner);
        }

        if (!AllowUnregistered)
        {
            throw new NotSupportedException($"no method or function delegate and no convertor registered for {delegateType.FullName}");
        }

        return Bridge(delegateType, cb) ?? Compile(delegateType, cb);
    }

    /// <summary>An action or function made through the typed bridge of its signature, when it has one.</summary>
    private static Delegate? Bridge(Type delegateType, ModuleCallback cb)
    {
        if (delegateType == typeof(Action))
        {
            return new Action(new ActionBridge(cb).Invoke);
        }

        if (!delegateType.IsConstructedGenericType)
        {
            return null;
        }

        Type definition = delegateType.GetGenericTypeDefinition();
        Type[] args = delegateType.GetGenericArguments();
        Type? bridge = definition.FullName switch
        {
            "System.Action`1" => typeof(ActionBridge<>),
            "System.Action`2" => typeof(ActionBridge<,>),
            "System.Action`3" => typeof(ActionBridge<,,>),
            "System.Action`4" => typeof(ActionBridge<,,,>),
            "System.Func`1" => typeof(FuncBridge<>),
            "System.Func`2" => typeof(FuncBridge<,>),
            "System.Func`3" => typeof(FuncBridge<,,>),
            "System.Func`4" => typeof(FuncBridge<,,,>),
            _ => null,
        };
        if (bridge is null || args.Any(a => a.IsByRef || a.IsByRefLike))
        {
            return null;
        }

        object target = Activator.CreateInstance(bridge.MakeGenericType(args), cb)!;
        return Delegate.CreateDelegate(delegateType, target, "Invoke");
    }

    /// <summary>The action or function type with the same signature as <paramref name="delegateType"/>.</summary>
    private static Type PlainDelegateType(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        Type[] ps = [.. invoke.GetParameters().Select(p => p.ParameterType)];
        return invoke.ReturnType == typeof(void) ? Expression.GetActionType(ps) : Expression.GetFuncType([.. ps, invoke.ReturnType]);
    }

    private static Delegate Compile(Type delegateType, ModuleCallback cb)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterExpression[] ps = [.. invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name))];
        if (ps.Any(p => p.IsByRef))
        {
            throw new NotSupportedException($"delegate type {delegateType.FullName} has by-reference parameters");
        }

        Expression call = Expression.Call(
            Expression.Constant(cb),
            typeof(ModuleCallback).GetMethod(nameof(ModuleCallback.Invoke))!,
            Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object)))),
            Expression.Constant(invoke.ReturnType, typeof(Type)));
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        return Expression.Lambda(delegateType, body, ps).Compile();
    }
}
