namespace Module.Tests.Support;

/// <summary>
/// A number unique in the test process. Statics of interpreted test code start afresh in every interpreted
/// run's domain, while host state (the resource manager's pools, the engine's registries) lives once per
/// process: names that must not collide in host state take their number from here, which runs compiled.
/// </summary>
[HostSide]
public static class ProcessCounter
{
    private static int s_last;

    public static int Next() => Interlocked.Increment(ref s_last);
}
