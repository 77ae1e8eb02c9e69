namespace Interpreter.Runtime;

/// <summary>Operands of an element update whose array, index and value come from locals: a[i &amp; mask] += v, or a[i &amp; mask].F += v.</summary>
internal sealed class ElementUpdateSite(int array, int index, int mask, bool constant, int value, int field, int next)
{
    public readonly int Array = array;
    public readonly int Index = index;
    public readonly int Mask = mask;
    public readonly bool Constant = constant;
    public readonly int Value = value;
    public readonly int Field = field;

    /// <summary>Index of the instruction after the update.</summary>
    public readonly int Next = next;
}
