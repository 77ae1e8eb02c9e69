/*
 * Turns a host method into a small dynamic method that works directly on the interpreter's slot
 * array. TryBuild first rejects signatures it cannot handle, then emits the receiver, the
 * arguments, the call and the store of the result, in that order. Numbers whose kinds agree are
 * read and written inline, while other values go through ReadObject, ReadReceiver and StoreObject,
 * which the emitted code calls at run time. In that code argument 0 is the constants array,
 * argument 1 the stack and argument 2 the index of the first argument. A result overwrites
 * stack[first], so that slot must exist even when the method takes no arguments.
 */
using System.Reflection;
using System.Reflection.Emit;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// A host call compiled once per method: reads its arguments straight from the slots (numbers without
/// boxing), calls the host method without reflection and writes the result into the first argument's slot.
/// The compiled method takes its constants (types for conversions) as its first argument, bound into the delegate.
/// Made for static methods and methods of host classes whose parameters are numbers or references.
/// </summary>
internal delegate void DirectHostCall(Slot[] stack, int first);

internal static class DirectHostCallBuilder
{
    /// <summary>
    /// These members are looked up by name and emitted into the code, so a change to a helper's
    /// visibility or signature must be matched in the binding flags here and in the order in which
    /// TryBuild pushes its operands.
    /// </summary>
    private static readonly FieldInfo SlotI = typeof(Slot).GetField(nameof(Slot.I))!;
    private static readonly FieldInfo SlotD = typeof(Slot).GetField(nameof(Slot.D))!;
    private static readonly FieldInfo SlotO = typeof(Slot).GetField(nameof(Slot.O))!;
    private static readonly MethodInfo ArgObject = typeof(DirectHostCallBuilder).GetMethod(nameof(ReadObject), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo Receiver = typeof(DirectHostCallBuilder).GetMethod(nameof(ReadReceiver), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WriteObject = typeof(DirectHostCallBuilder).GetMethod(nameof(StoreObject), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WriteInt32 = typeof(Slot).GetMethod(nameof(Slot.FromInt32))!;
    private static readonly MethodInfo WriteInt64 = typeof(Slot).GetMethod(nameof(Slot.FromInt64))!;
    private static readonly MethodInfo WriteFloat32 = typeof(Slot).GetMethod(nameof(Slot.FromFloat32))!;
    private static readonly MethodInfo WriteFloat64 = typeof(Slot).GetMethod(nameof(Slot.FromFloat64))!;

    /// <summary>The compiled call and its constants, or null when the method needs the general path.</summary>
    public static (DirectHostCall Call, object?[] Constants)? TryBuild(MethodDesc m)
    {
        // Constructors are no MethodInfo and open generic methods cannot be called. An instance
        // method of a value type would need the address of its receiver, whereas the code below
        // only pushes object references.
        if (m.HostMethod is not MethodInfo mi || mi.ContainsGenericParameters || mi.DeclaringType is null
            || (!mi.IsStatic && mi.DeclaringType.IsValueType)
            || mi.ReturnType.IsByRef || mi.ReturnType.IsByRefLike || mi.ReturnType.IsPointer)
        {
            return null;
        }

        ParameterInfo[] ps = m.HostParameters;
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike || p.ParameterType.IsPointer))
        {
            return null;
        }

        var constants = new List<object?>();
        // The leading object[] parameter is not part of DirectHostCall; CreateDelegate closes over
        // it at the end. Skipping visibility checks lets the code reach non-public members such as
        // the private helpers.
        var dm = new DynamicMethod("host_" + mi.Name, typeof(void), [typeof(object[]), typeof(Slot[]), typeof(int)], typeof(DirectHostCallBuilder).Module, skipVisibility: true);
        ILGenerator il = dm.GetILGenerator();
        // An instance method's receiver takes stack[first], so parameter 0 is then read from
        // stack[first + 1].
        int shift = mi.IsStatic ? 0 : 1;
        if (!mi.IsStatic)
        {
            // The shortcut is left out when the declaring type could also hold a ModuleObject,
            // InlineValue or ManagedRef: the type test would accept such an object as it is and
            // skip the conversion in ReadReceiver.
            if (mi.DeclaringType.IsClass && mi.DeclaringType != typeof(object) && !mi.DeclaringType.IsAssignableFrom(typeof(ModuleObject))
                && !mi.DeclaringType.IsAssignableFrom(typeof(Interop.InlineValue)) && !mi.DeclaringType.IsAssignableFrom(typeof(ManagedRef)))
            {
                // A host object of the declaring type is the receiver as it is; anything else is converted.
                Label ready = il.DefineLabel();
                LoadSlot(il, 0);
                il.Emit(OpCodes.Ldfld, SlotO);
                il.Emit(OpCodes.Isinst, mi.DeclaringType);
                // Brtrue consumes one copy, so a match arrives at the label with the receiver
                // still on the stack. Otherwise the remaining null is popped and replaced by the
                // converted receiver; both paths must reach the label with exactly one reference.
                il.Emit(OpCodes.Dup);
                il.Emit(OpCodes.Brtrue, ready);
                il.Emit(OpCodes.Pop);
                LoadSlot(il, 0);
                il.Emit(OpCodes.Call, Receiver);
                il.Emit(OpCodes.Castclass, mi.DeclaringType);
                il.MarkLabel(ready);
            }
            else
            {
                LoadSlot(il, 0);
                il.Emit(OpCodes.Call, Receiver);
                il.Emit(OpCodes.Castclass, mi.DeclaringType);
            }
        }

        for (int i = 0; i < ps.Length; i++)
        {
            Type pt = ps[i].ParameterType;
            TypeDesc moduleType = m.Params[i];
            if (IsNumber(pt) && moduleType.ValueKind == TypeSystem.KindOfHost(pt) && !moduleType.IsModuleType)
            {
                LoadSlot(il, i + shift);
                EmitNumber(il, pt);
            }
            else
            {
                LoadSlot(il, i + shift);
                il.Emit(OpCodes.Ldarg_0);
                // The index is taken before the Add, so it names the entry about to be appended:
                // the first converted parameter uses constants 0 and 1, the second 2 and 3. No
                // cast is emitted on the loaded entries, so their order must match ReadObject's
                // parameters.
                il.Emit(OpCodes.Ldc_I4, constants.Count);
                il.Emit(OpCodes.Ldelem_Ref);
                constants.Add(moduleType);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldc_I4, constants.Count);
                il.Emit(OpCodes.Ldelem_Ref);
                constants.Add(pt);
                il.Emit(OpCodes.Call, ArgObject);
                il.Emit(pt.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, pt);
            }
        }

        // A virtual host method dispatches as the host would; module receivers never reach this path.
        il.Emit(mi.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, mi);
        Type rt = mi.ReturnType;
        if (rt != typeof(void))
        {
            // Stobj and StoreObject want the slot address beneath the value, but the call leaves
            // the value on top, so it is parked in a local while the address is pushed.
            LocalBuilder result = il.DeclareLocal(rt);
            il.Emit(OpCodes.Stloc, result);
            LoadSlot(il, 0);
            il.Emit(OpCodes.Ldloc, result);
            if (IsNumber(rt) && !m.ReturnType.IsModuleType && m.ReturnType.ValueKind == TypeSystem.KindOfHost(rt))
            {
                ValueKind kind = TypeSystem.KindOfHost(rt);
                switch (kind)
                {
                    case ValueKind.R4:
                        il.Emit(OpCodes.Call, WriteFloat32);
                        break;
                    case ValueKind.R8:
                        il.Emit(OpCodes.Call, WriteFloat64);
                        break;
                    case ValueKind.I8 or ValueKind.U8 or ValueKind.I or ValueKind.U:
                        il.Emit(OpCodes.Conv_I8);
                        il.Emit(OpCodes.Call, WriteInt64);
                        break;
                    // Bool, char and integers of up to 32 bits already sit on the evaluation stack
                    // as int32, so no conversion is needed.
                    default:
                        il.Emit(OpCodes.Call, WriteInt32);
                        break;
                }

                il.Emit(OpCodes.Stobj, typeof(Slot));
            }
            else
            {
                if (rt.IsValueType)
                {
                    il.Emit(OpCodes.Box, rt);
                }

                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldc_I4, constants.Count);
                il.Emit(OpCodes.Ldelem_Ref);
                constants.Add(m.ReturnType);
                il.Emit(OpCodes.Call, WriteObject);
            }
        }

        il.Emit(OpCodes.Ret);
        // The delegate and the caller share this one array, so replacing an element later changes
        // what the compiled call uses.
        object?[] bound = constants.ToArray();
        return ((DirectHostCall)dm.CreateDelegate(typeof(DirectHostCall), bound), bound);
    }

    /// <summary>
    /// IsPrimitive also covers bool and char but not enums or decimal, which therefore take the
    /// converting path, as native integers do.
    /// </summary>
    private static bool IsNumber(Type t) => t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr);

    /// <summary>Pushes the address of stack[first + index].</summary>
    private static void LoadSlot(ILGenerator il, int index)
    {
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_2);
        if (index != 0)
        {
            il.Emit(OpCodes.Ldc_I4, index);
            il.Emit(OpCodes.Add);
        }

        il.Emit(OpCodes.Ldelema, typeof(Slot));
    }

    private static void EmitNumber(ILGenerator il, Type t)
    {
        if (t == typeof(float) || t == typeof(double))
        {
            // The slot keeps both floating-point types as a double, so a float parameter is
            // narrowed after the load.
            il.Emit(OpCodes.Ldfld, SlotD);
            if (t == typeof(float))
            {
                il.Emit(OpCodes.Conv_R4);
            }

            return;
        }

        // Integers are read from a 64-bit field and cut to the parameter's width; for a byte, 300
        // becomes 44.
        il.Emit(OpCodes.Ldfld, SlotI);
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Int64:
            case TypeCode.UInt64:
                break;
            // Comparing all 64 bits with zero, unsigned, gives 1 for any non-zero value.
            // Truncating instead would turn 256 into false.
            case TypeCode.Boolean:
                il.Emit(OpCodes.Ldc_I4_0);
                il.Emit(OpCodes.Conv_I8);
                il.Emit(OpCodes.Cgt_Un);
                break;
            case TypeCode.SByte:
                il.Emit(OpCodes.Conv_I1);
                break;
            case TypeCode.Byte:
                il.Emit(OpCodes.Conv_U1);
                break;
            case TypeCode.Int16:
                il.Emit(OpCodes.Conv_I2);
                break;
            case TypeCode.UInt16:
            case TypeCode.Char:
                il.Emit(OpCodes.Conv_U2);
                break;
            // Int32 and UInt32 share this case, since both are the same low 32 bits on the
            // evaluation stack.
            default:
                il.Emit(OpCodes.Conv_I4);
                break;
        }
    }

    private static object? ReadObject(ref Slot slot, TypeDesc type, Type hostType) => SlotConvert.ToHost(slot, type, hostType);

    /// <summary>
    /// The null check has to be here: Castclass lets null through, and a non-virtual method is
    /// emitted with Call, which would enter it with a null receiver.
    /// </summary>
    private static object ReadReceiver(ref Slot slot) => SlotConvert.ReceiverOf(slot) ?? throw new NullReferenceException();

    private static void StoreObject(ref Slot slot, object? value, TypeDesc type) => slot = SlotConvert.FromHost(value, type);
}
