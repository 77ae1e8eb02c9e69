using System.Reflection;
using Interpreter;
using Interpreter.Interop;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>
/// Handler builders shared by the vector binders: operands are read from their slots (inline values, boxed values
/// or references to either), released, and the result goes into the first operand's slot.
/// </summary>
internal static class BinderHandlers
{
    /// <summary>Registers a handler for a member when the value type has it (a missing member registers nothing).</summary>
    internal static void Add(InterpreterDomain domain, MethodBase? member, RedirectionHandler handler) => domain.RegisterRedirection(member, handler);

    internal static MethodInfo? Method(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance, parameters);

    internal static MethodInfo? Getter(Type type, string name) => type.GetProperty(name, BindingFlags.Public | BindingFlags.Static)?.GetMethod;

    /// <summary>A result of the binder's own type, written as a new inline value.</summary>
    internal static Func<EvalStack, int, T, int> Self<T>(ValueBinder<T> binder) where T : struct => binder.Push;

    internal static readonly Func<EvalStack, int, bool, int> Bool = (s, i, v) => s.PushBool(i, v);

    internal static readonly Func<EvalStack, int, float, int> Float = (s, i, v) => s.PushFloat(i, v);

    internal static readonly Func<EvalStack, int, int, int> Int = (s, i, v) => s.PushInt32(i, v);

    /// <summary>A result of another bound type: inline through that type's binder when the domain has one of the
    /// expected class (looked up once), else boxed.</summary>
    internal static Func<EvalStack, int, TR, int> Other<TR, TBinder>() where TR : struct where TBinder : ValueBinder<TR>
    {
        TBinder? binder = null;
        bool got = false;
        return (s, i, v) =>
        {
            if (!got)
            {
                binder = s.Domain.GetValueBinder(typeof(TR)) as TBinder;
                got = true;
            }
            return binder is null ? s.PushObject(i, v) : binder.Push(s, i, v);
        };
    }

    internal static RedirectionHandler Nullary<TR>(Func<TR> f, Func<EvalStack, int, TR, int> push) => (s, top, _, _) => push(s, top, f());

    internal static RedirectionHandler Unary<T, TR>(ValueBinder<T> b, Func<T, TR> f, Func<EvalStack, int, TR, int> push) where T : struct => (s, top, _, _) =>
    {
        T a = b.Read(s, top - 1);
        s.Release(top - 1);
        return push(s, top - 1, f(a));
    };

    internal static RedirectionHandler Binary<TA, TB, TR>(Func<EvalStack, int, TA> ra, Func<EvalStack, int, TB> rb, Func<TA, TB, TR> f, Func<EvalStack, int, TR, int> push) => (s, top, _, _) =>
    {
        TA a = ra(s, top - 2);
        TB b = rb(s, top - 1);
        s.Release(top - 2);
        s.Release(top - 1);
        return push(s, top - 2, f(a, b));
    };

    internal static Func<EvalStack, int, T> Reader<T>(ValueBinder<T> b) where T : struct => b.Read;

    internal static readonly Func<EvalStack, int, float> FloatReader = (s, i) => s.ReadFloat(i);

    /// <summary>A constructor: a new inline value for a new-object expression, else the value the receiver refers to is set in place.</summary>
    internal static RedirectionHandler Constructor<T>(ValueBinder<T> b, int arguments, Func<float[], T> make) where T : struct => (s, top, _, isNewObject) =>
    {
        int first = top - arguments;
        var values = new float[arguments];
        for (int i = 0; i < arguments; i++) values[i] = s.ReadFloat(first + i);
        for (int i = first; i < top; i++) s.Release(i);
        T value = make(values);
        if (isNewObject) return b.Push(s, first, value);
        int receiver = first - 1;
        if (s[receiver].O is ManagedRef target)
        {
            b.Push(s, receiver, value);
            target.Store(s[receiver]);
        }
        else if (s.ReadInlineValue(receiver) is { } inline)
        {
            b.CopyValueToStack(ref value, inline.Components);
        }
        else
        {
            throw new NullReferenceException("a constructor call without a value to set");
        }
        s.Release(receiver);
        return receiver;
    };
}
