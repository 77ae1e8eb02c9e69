using System.Runtime.CompilerServices;
using Interpreter.Metadata;

namespace Interpreter.Runtime;

/// <summary>
/// The module element types of arrays that module code made: the host holds such arrays as arrays of
/// module objects (or of the enum's integer), so type tests, casts and stores ask here for the element
/// type the run time would know.
/// </summary>
internal static class ModuleArrays
{
    private static readonly ConditionalWeakTable<Array, TypeDesc> Elements = [];

    public static void Remember(Array array, TypeDesc element)
    {
        if (element.IsModuleType)
        {
            Elements.AddOrUpdate(array, element);
        }
    }

    public static TypeDesc? ElementOf(Array array) => Elements.TryGetValue(array, out TypeDesc? element) ? element : null;

    /// <summary>Whether an array of <paramref name="actual"/> elements is an array of <paramref name="wanted"/> elements (covariance of references, same-sized integers and enums).</summary>
    public static bool ElementAssignable(TypeDesc wanted, TypeDesc actual)
    {
        if (ReferenceEquals(wanted, actual))
        {
            return true;
        }

        if (actual.IsValueType || wanted.IsValueType)
        {
            return IntegerLike(wanted) is { } a && IntegerLike(actual) is { } b && a == b;
        }

        return wanted.IsAssignableFrom(actual);
    }

    /// <summary>The size of an integer or enum element, or null for other value types.</summary>
    private static int? IntegerLike(TypeDesc t)
    {
        Type host = t.IsModuleType ? (t.IsEnum ? t.EnumUnderlying!.HostType : typeof(void)) : t.HostType.IsEnum ? Enum.GetUnderlyingType(t.HostType) : t.HostType;
        return Type.GetTypeCode(host) switch
        {
            TypeCode.SByte or TypeCode.Byte or TypeCode.Boolean => 1,
            TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Char => 2,
            TypeCode.Int32 or TypeCode.UInt32 => 4,
            TypeCode.Int64 or TypeCode.UInt64 => 8,
            _ => null,
        };
    }
}
