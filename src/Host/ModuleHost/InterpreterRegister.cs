/*
 * Prepares an interpreter domain by handing it the host's tables. Init runs the steps in a fixed
 * order: redirections, adaptors, the optional delegate table found by reflection, the main
 * delegate table, value binders and last the JSON redirections. The delegate step names the
 * signatures first and then the convertors that rewrap such Func delegates as other delegate
 * types. The convertor functions are kept in static fields and shared between domains.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Interpreter;
using Interpreter.Runtime;

namespace GameInit.Framework;

/// <summary>Registers, once per interpreter domain, what the host supplies so that the module runs interpreted:
/// call redirections, cross-binding adaptors, delegate signatures and convertors, and vector value binders.</summary>
public static class InterpreterRegister
{
    /// <summary>The optional second delegate table, looked up by name.</summary>
    internal const string OptionalDelegateTable = "GameInit.Game.ILRegisterMethodDelegate";

    /// <summary>
    /// Filled on the first registration and reused for later domains, which works because the
    /// lambdas capture nothing.
    /// </summary>
    private static Func<Delegate, Delegate>? s_compareModule, s_predicateModule, s_predicateInt, s_intToUInt, s_uintToInt, s_compareULong, s_compareAdaptor, s_stringToUInt;

    public static void Init(InterpreterDomain domain)
    {
        RedirectionMethods(domain);
        RegisterCrossBindingAdaptor(domain);
        // Looks in this assembly first; Type.GetType, given a name without an assembly part, then
        // searches the calling assembly and the core library. Null is a valid outcome and skips
        // the table.
        Type? table = typeof(InterpreterRegister).Assembly.GetType(OptionalDelegateTable) ?? Type.GetType(OptionalDelegateTable);
        // A type without a public static method of this name is passed over. An exception thrown
        // inside the method comes out wrapped in TargetInvocationException and stops Init before
        // the main table is registered.
        table?.GetMethod("RegisterMethodDelegate", BindingFlags.Public | BindingFlags.Static)?.Invoke(null, [domain]);
        RegisterMethodDelegate(domain);
        RegisterValueTypeBinder(domain);
        JsonMapperRedirect.Register(domain);
    }

    private static void RedirectionMethods(InterpreterDomain domain)
    {
        SceneObjectRedirect.Register(domain);
        ComponentRedirect.Register(domain);
        ActivatorRedirect.Register(domain);
    }

    /// <summary>
    /// An adaptor tells the domain which host base or interface it serves and which host class
    /// stands for the module object. Without one a module class cannot take the host role:
    /// ModuleComponentLookup.Add, for one, throws InvalidCastException when the domain has no
    /// adaptor for the class.
    /// </summary>
    private static void RegisterCrossBindingAdaptor(InterpreterDomain domain)
    {
        domain.RegisterCrossBindingAdaptor(new HotFixBaseAdapter());
        domain.RegisterCrossBindingAdaptor(new BehaviourAdapter());
        domain.RegisterCrossBindingAdaptor(new IteratorAdapter());
        domain.RegisterCrossBindingAdaptor(new IAsyncStateMachineAdapter());
    }

    private static void RegisterMethodDelegate(InterpreterDomain domain)
    {
        var dm = domain.DelegateManager;
        // The type arguments are the parameters of a delegate that returns nothing, so int with
        // object stands for Action of int and object. Action of int and Action of uint are
        // distinct types in .NET, so each has its own row.
        dm.RegisterMethodDelegate<PointerEventData>();
        dm.RegisterMethodDelegate<string>();
        dm.RegisterMethodDelegate<bool>();
        dm.RegisterMethodDelegate<sbyte>();
        dm.RegisterMethodDelegate<byte>();
        dm.RegisterMethodDelegate<int>();
        dm.RegisterMethodDelegate<uint>();
        dm.RegisterMethodDelegate<short>();
        dm.RegisterMethodDelegate<ushort>();
        dm.RegisterMethodDelegate<long>();
        dm.RegisterMethodDelegate<ulong>();
        dm.RegisterMethodDelegate<float>();
        dm.RegisterMethodDelegate<double>();
        dm.RegisterMethodDelegate<Vector2>();
        dm.RegisterMethodDelegate<Vector3>();
        dm.RegisterMethodDelegate<Vector4>();
        dm.RegisterMethodDelegate<Rect>();
        dm.RegisterMethodDelegate<ModuleObject>();
        dm.RegisterMethodDelegate<object>();
        dm.RegisterMethodDelegate<BinaryWriter>();
        dm.RegisterMethodDelegate<EngineObject>();
        dm.RegisterMethodDelegate<SceneObject>();
        dm.RegisterMethodDelegate<int, object>();
        dm.RegisterMethodDelegate<object, ModuleObject>();
        dm.RegisterMethodDelegate<ModuleObject, int>();
        dm.RegisterMethodDelegate<string, SceneObject>();
        dm.RegisterMethodDelegate<ulong, float>();
        dm.RegisterMethodDelegate<uint, SceneObject>();
        dm.RegisterMethodDelegate<string, bool>();
        dm.RegisterMethodDelegate<Sprite>();
        dm.RegisterMethodDelegate<BinaryReader>();
        dm.RegisterMethodDelegate<(float, float, float)>();
        dm.RegisterMethodDelegate<SceneObject, PointerEventData>();
        dm.RegisterMethodDelegate<int, object[]>();
        dm.RegisterMethodDelegate<string, string, LogKind>();
        dm.RegisterMethodDelegate<int, int>();
        dm.RegisterMethodDelegate<Transform>();
        dm.RegisterMethodDelegate<Image>();
        dm.RegisterMethodDelegate<RectTransform>();
        dm.RegisterMethodDelegate<int, SceneObject>();
        dm.RegisterMethodDelegate<string, string>();

        // Here the last type argument is the result: int, int, bool means two int parameters and a
        // bool result, and a single argument such as RectTransform means a function without
        // parameters.
        dm.RegisterFunctionDelegate<int, int>();
        dm.RegisterFunctionDelegate<Type, object>();
        dm.RegisterFunctionDelegate<string, string>();
        dm.RegisterFunctionDelegate<int, uint>();
        dm.RegisterFunctionDelegate<uint, bool>();
        dm.RegisterFunctionDelegate<int, bool>();
        dm.RegisterFunctionDelegate<RectTransform>();
        dm.RegisterFunctionDelegate<uint, uint>();
        dm.RegisterFunctionDelegate<ulong, bool>();
        dm.RegisterFunctionDelegate<uint, int>();
        dm.RegisterFunctionDelegate<int, int, bool>();
        dm.RegisterFunctionDelegate<ulong, ulong, int>();
        dm.RegisterFunctionDelegate<ModuleObject>();
        dm.RegisterFunctionDelegate<ModuleObject, ModuleObject>();
        dm.RegisterFunctionDelegate<ModuleObject, bool>();
        dm.RegisterFunctionDelegate<ModuleObject, string>();
        dm.RegisterFunctionDelegate<ModuleObject, float>();
        dm.RegisterFunctionDelegate<ModuleObject, int>();
        dm.RegisterFunctionDelegate<ModuleObject, uint>();
        dm.RegisterFunctionDelegate<ModuleObject, long>();
        dm.RegisterFunctionDelegate<ModuleObject, ulong>();
        dm.RegisterFunctionDelegate<ModuleObject, ModuleObject, int>();
        dm.RegisterFunctionDelegate<KeyValuePair<uint, ModuleObject>, uint>();
        dm.RegisterFunctionDelegate<KeyValuePair<uint, ModuleObject>, ModuleObject>();
        dm.RegisterFunctionDelegate<KeyValuePair<ulong, ModuleObject>, long>();
        dm.RegisterFunctionDelegate<KeyValuePair<int, ModuleObject>, uint>();
        dm.RegisterFunctionDelegate<KeyValuePair<int, ModuleObject>, int>();
        dm.RegisterFunctionDelegate<KeyValuePair<int, ModuleObject>, ModuleObject[]>();
        dm.RegisterFunctionDelegate<KeyValuePair<ulong, ModuleObject>, ModuleObject>();
        dm.RegisterFunctionDelegate<KeyValuePair<ulong, ModuleObject>, ulong>();
        // The Comparison convertor for this adaptor class casts to exactly this Func type, so the
        // two must change together.
        dm.RegisterFunctionDelegate<BehaviourAdapter.Adaptor, BehaviourAdapter.Adaptor, int>();
        dm.RegisterFunctionDelegate<KeyValuePair<int, ModuleObject>, ModuleObject>();
        dm.RegisterFunctionDelegate<string, uint>();

        // Each convertor receives a Func and wraps its Invoke in the named delegate type, since
        // .NET cannot cast between delegate types of equal shape. The inner cast needs exactly the
        // matching parameters and result, so each convertor pairs with a function row above; a new
        // convertor needs its row too.
        dm.RegisterDelegateConvertor<Comparison<ModuleObject>>(s_compareModule ??= d => new Comparison<ModuleObject>(((Func<ModuleObject, ModuleObject, int>)d).Invoke));
        dm.RegisterDelegateConvertor<Predicate<ModuleObject>>(s_predicateModule ??= d => new Predicate<ModuleObject>(((Func<ModuleObject, bool>)d).Invoke));
        dm.RegisterDelegateConvertor<Predicate<int>>(s_predicateInt ??= d => new Predicate<int>(((Func<int, bool>)d).Invoke));
        dm.RegisterDelegateConvertor<Converter<int, uint>>(s_intToUInt ??= d => new Converter<int, uint>(((Func<int, uint>)d).Invoke));
        dm.RegisterDelegateConvertor<Converter<uint, int>>(s_uintToInt ??= d => new Converter<uint, int>(((Func<uint, int>)d).Invoke));
        dm.RegisterDelegateConvertor<Comparison<ulong>>(s_compareULong ??= d => new Comparison<ulong>(((Func<ulong, ulong, int>)d).Invoke));
        dm.RegisterDelegateConvertor<Comparison<BehaviourAdapter.Adaptor>>(s_compareAdaptor ??= d => new Comparison<BehaviourAdapter.Adaptor>(((Func<BehaviourAdapter.Adaptor, BehaviourAdapter.Adaptor, int>)d).Invoke));
        // A Func from string to uint goes in, and the Converter that List.ConvertAll takes comes
        // out.
        dm.RegisterDelegateConvertor<Converter<string, uint>>(s_stringToUInt ??= d => new Converter<string, uint>(((Func<string, uint>)d).Invoke));
    }

    /// <summary>
    /// The struct type and its binder are passed separately and the compiler does not check that
    /// they belong together, so keep each pair matched.
    /// </summary>
    private static void RegisterValueTypeBinder(InterpreterDomain domain)
    {
        domain.RegisterValueBinder(typeof(Vector3), new Vector3Binder());
        domain.RegisterValueBinder(typeof(Vector2), new Vector2Binder());
        domain.RegisterValueBinder(typeof(Quaternion), new QuaternionBinder());
    }
}
