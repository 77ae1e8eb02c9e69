namespace Interpreter.Metadata;

/// <summary>How values of a type are held in slots and converted at stores.</summary>
internal enum ValueKind : byte
{
    Void,
    Bool,
    Char,
    I1,
    U1,
    I2,
    U2,
    I4,
    U4,
    I8,
    U8,
    R4,
    R8,
    I,
    U,
    Object,
    ModuleStruct,
    HostStruct,
    Nullable,
    ByRef,
    Pointer,
    RefStruct,
}
