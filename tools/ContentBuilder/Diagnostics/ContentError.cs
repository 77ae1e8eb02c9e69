namespace ContentBuilder.Diagnostics;

/// <summary>One fault in the content, with the place it was found.</summary>
public sealed record ContentError(SourcePosition Position, string Message)
{
    /// <inheritdoc />
    public override string ToString() => $"{Position}: {Message}";
}
