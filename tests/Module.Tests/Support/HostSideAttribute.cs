namespace Module.Tests.Support;

/// <summary>
/// Marks a test helper that stands in for host code (byte builders, content compilers): the interpreted
/// run of a module test keeps it compiled, as host code is in the game. Stand-ins of engine or host
/// interfaces are kept compiled without it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class HostSideAttribute : Attribute
{
}
