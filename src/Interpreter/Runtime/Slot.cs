using System.Runtime.InteropServices;

namespace Interpreter.Runtime;

/// <summary>
/// One evaluation-stack, argument, local or field cell: a kind, a 64-bit payload and an object reference.
/// Numbers live in the payload, so integer and float arithmetic never boxes.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct Slot
{
    /// <summary>Integer payload.</summary>
    [FieldOffset(0)] public long I;

    /// <summary>Float payload (the same bits as <see cref="I"/>).</summary>
    [FieldOffset(0)] public double D;

    /// <summary>Object payload: a reference, a boxed host value, a module object or a managed pointer.</summary>
    [FieldOffset(8)] public object? O;

    /// <summary>What the slot holds.</summary>
    [FieldOffset(16)] public SlotKind Kind;

    /// <summary>A 32-bit integer slot.</summary>
    public static Slot FromInt32(int v) => new() { Kind = SlotKind.Int32, I = v };

    /// <summary>A 64-bit integer slot.</summary>
    public static Slot FromInt64(long v) => new() { Kind = SlotKind.Int64, I = v };

    /// <summary>A 32-bit float slot.</summary>
    public static Slot FromFloat32(float v) => new() { Kind = SlotKind.Float32, D = v };

    /// <summary>A 64-bit float slot.</summary>
    public static Slot FromFloat64(double v) => new() { Kind = SlotKind.Float64, D = v };

    /// <summary>An object slot.</summary>
    public static Slot FromObject(object? o) => new() { Kind = SlotKind.Object, O = o };

    /// <summary>A managed-pointer slot.</summary>
    public static Slot FromRef(ManagedRef r) => new() { Kind = SlotKind.Ref, O = r };

    /// <summary>This integer as held by a location of an enum's type (32-bit kinds for small underlying types).</summary>
    internal readonly Slot WithKindOf(Metadata.TypeDesc enumType) => Runtime.SlotConvert.Narrow(this, enumType.ValueKind);

    /// <summary>The slot read as a 32-bit integer.</summary>
    public readonly int Int32 => (int)I;

    /// <summary>The slot read as a 32-bit float.</summary>
    public readonly float Float32 => (float)D;

    /// <inheritdoc/>
    public override readonly string ToString() => Kind switch
    {
        SlotKind.Int32 or SlotKind.Int64 => $"{Kind}:{I}",
        SlotKind.Float32 or SlotKind.Float64 => $"{Kind}:{D}",
        _ => $"{Kind}:{O}",
    };
}
