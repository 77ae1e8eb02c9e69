namespace Interpreter.Runtime;

/// <summary>Operands of a fused loop step and test: cell += step; then branch to <see cref="Target"/> when left &lt; right (a cell, or a constant).</summary>
internal sealed class LoopStepSite(int cell, int step, int left, int right, int target, int next)
{
    public readonly int Cell = cell;
    public readonly int Step = step;
    public readonly int Left = left;
    public readonly int Right = right;
    public readonly int Target = target;

    /// <summary>Index of the instruction after the test.</summary>
    public readonly int Next = next;
}
