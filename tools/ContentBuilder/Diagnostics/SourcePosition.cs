namespace ContentBuilder.Diagnostics;

/// <summary>Where an item came from: a source file (as shown to the author) with line and column, 1-based.</summary>
public readonly record struct SourcePosition(string File, int Line = 0, int Column = 0)
{
    /// <inheritdoc />
    public override string ToString() =>
        Line <= 0 ? File : Column <= 0 ? $"{File}:{Line}" : $"{File}:{Line}:{Column}";
}
