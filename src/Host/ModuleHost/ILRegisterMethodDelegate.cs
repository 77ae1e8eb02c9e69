/*
 * Adds further delegate signatures to a domain, and a convertor that rewraps a Func over groups of
 * module objects as the Predicate type, which .NET does not convert by a cast.
 */
using Engine.Animation;
using Interpreter;
using Interpreter.Runtime;

namespace GameInit.Game;

/// <summary>A second delegate table, found by name when the host is registered with the interpreter.</summary>
public static class ILRegisterMethodDelegate
{
    /// <summary>
    /// Static so that registering another domain reuses the convertor, which captures nothing of a
    /// domain.
    /// </summary>
    private static Func<Delegate, Delegate>? s_groupingPredicate;

    public static void RegisterMethodDelegate(InterpreterDomain domain)
    {
        var dm = domain.DelegateManager;
        dm.RegisterMethodDelegate<Task>();
        dm.RegisterFunctionDelegate<float>();
        dm.RegisterMethodDelegate<TrackEntry>();
        dm.RegisterFunctionDelegate<IGrouping<int, ModuleObject>, bool>();
        dm.RegisterDelegateConvertor<Predicate<IGrouping<int, ModuleObject>>>(s_groupingPredicate ??= act =>
        {
            var f = (Func<IGrouping<int, ModuleObject>, bool>)act;
            return new Predicate<IGrouping<int, ModuleObject>>(g => f(g));
        });
    }
}
