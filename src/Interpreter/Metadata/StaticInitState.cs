namespace Interpreter.Metadata;

/// <summary>Progress of a module type's static constructor.</summary>
internal enum StaticInitState : byte
{
    NotRun,
    Running,
    Done,
    Failed,
}
