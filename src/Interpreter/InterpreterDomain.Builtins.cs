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
        Type element = array.GetType().GetElementType()!;
        int size = Buffer.ByteLength(array);
        byte[] data = field.Owner.Module!.GetFieldData(field, size);
        _ = element;
        Buffer.BlockCopy(data, 0, array, 0, size);
        stack.Release(top - 1);
        stack.Release(top - 2);
        return top - 2;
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
