namespace Interpreter;

/// <summary>A construct of a module image that the interpreter does not support, with where it is.</summary>
/// <param name="Method">"Type.Method" of the method (or the type, for type-level problems).</param>
/// <param name="ILOffset">IL offset of the instruction, or -1 for signatures and types.</param>
/// <param name="Message">What is unsupported.</param>
public sealed record DialectProblem(string Method, int ILOffset, string Message)
{
    /// <summary>"file:line N" of the instruction, when the image's symbols were loaded.</summary>
    public string? Source { get; init; }

    /// <inheritdoc/>
    public override string ToString() => ILOffset >= 0
        ? $"{Method} IL_{ILOffset:X4}{(Source is null ? "" : " (" + Source + ")")}: {Message}"
        : $"{Method}: {Message}";
}
