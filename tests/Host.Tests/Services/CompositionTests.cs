/*
 * Checks that the assembly holding SetUpConfig references Engine but not DeviceSdk, by reading its
 * list of referenced assemblies.
 */
using GameInit.Framework;

namespace Host.Tests.Services;

public sealed class CompositionTests
{
    [Fact]
    public void TheHost_KnowsOnlyTheJavaBridge_NotTheDeviceSimulator()
    {
        var references = typeof(SetUpConfig).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Engine", references);
        Assert.DoesNotContain("DeviceSdk", references);
    }
}
