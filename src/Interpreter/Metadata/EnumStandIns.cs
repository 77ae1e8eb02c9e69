namespace Interpreter.Metadata;

/// <summary>
/// Host enums that stand in for module enums as arguments of host generic methods constrained to
/// enums (the methods themselves are redirected and see the module enum as their generic argument).
/// </summary>
internal static class EnumStandIns
{
    private enum SByteEnum : sbyte { }

    private enum ByteEnum : byte { }

    private enum Int16Enum : short { }

    private enum UInt16Enum : ushort { }

    private enum Int32Enum : int { }

    private enum UInt32Enum : uint { }

    private enum Int64Enum : long { }

    private enum UInt64Enum : ulong { }

    public static Type For(Type underlying) => Type.GetTypeCode(underlying) switch
    {
        TypeCode.SByte => typeof(SByteEnum),
        TypeCode.Byte => typeof(ByteEnum),
        TypeCode.Int16 => typeof(Int16Enum),
        TypeCode.UInt16 => typeof(UInt16Enum),
        TypeCode.UInt32 => typeof(UInt32Enum),
        TypeCode.Int64 => typeof(Int64Enum),
        TypeCode.UInt64 => typeof(UInt64Enum),
        _ => typeof(Int32Enum),
    };
}
