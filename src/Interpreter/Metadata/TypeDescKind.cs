namespace Interpreter.Metadata;

/// <summary>The shape of a <see cref="TypeDesc"/>.</summary>
public enum TypeDescKind
{
    /// <summary>A type of the host (a real run-time type).</summary>
    Host,
    /// <summary>A type defined in a module image and run by the interpreter.</summary>
    Module,
    /// <summary>An array (single-dimensional zero-based or multi-dimensional).</summary>
    Array,
    /// <summary>A managed pointer to a type.</summary>
    ByRef,
    /// <summary>An unmanaged pointer (not supported by the evaluation loop).</summary>
    Pointer,
}
