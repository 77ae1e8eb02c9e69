namespace Interpreter.Runtime;

/// <summary>
/// A managed pointer held by the interpreter: a local, argument, field, array element or boxed value
/// that module code took the address of.
/// </summary>
public abstract class ManagedRef
{
    /// <summary>Reads the value the pointer refers to (a module value is returned as its storage, not a copy).</summary>
    public abstract Slot Load();

    /// <summary>Writes a value to the place the pointer refers to.</summary>
    public abstract void Store(Slot value);
}
