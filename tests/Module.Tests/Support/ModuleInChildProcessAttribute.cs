namespace Module.Tests.Support;

/// <summary>
/// Marks a module test class whose module code runs in a child process it starts, so that nothing in the class
/// itself names a module class. Its interpreted case runs too: the class stays compiled, and the test asks the
/// child to interpret the module when <see cref="InterpretedRun.Interpreting"/> holds.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ModuleInChildProcessAttribute : Attribute
{
}
