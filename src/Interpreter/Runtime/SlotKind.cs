namespace Interpreter.Runtime;

/// <summary>What a <see cref="Slot"/> currently holds.</summary>
public enum SlotKind : byte
{
    /// <summary>Nothing written yet (reads as a null object).</summary>
    Empty,
    /// <summary>A 32-bit integer, sign-extended in <see cref="Slot.I"/>.</summary>
    Int32,
    /// <summary>A 64-bit or native integer in <see cref="Slot.I"/>.</summary>
    Int64,
    /// <summary>A 32-bit float, held exactly in <see cref="Slot.D"/>.</summary>
    Float32,
    /// <summary>A 64-bit float in <see cref="Slot.D"/>.</summary>
    Float64,
    /// <summary>An object reference (or a boxed host value, or a module value) in <see cref="Slot.O"/>.</summary>
    Object,
    /// <summary>A managed pointer: <see cref="Slot.O"/> is a <see cref="ManagedRef"/>.</summary>
    Ref,
}
