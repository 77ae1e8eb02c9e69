using System.Runtime.CompilerServices;
using DeviceSdk;

namespace Module.Tests.Support;

/// <summary>As the executable does, these tests put the device simulator behind the Java bridge.</summary>
internal static class DeviceComposition
{
    [ModuleInitializer]
    internal static void Install() => DeviceSimulator.Install();
}
