using System.Runtime.CompilerServices;
using DeviceSdk;

namespace Gameplay.Tests.Support;

/// <summary>As the executable does, the played game has the device simulator behind the Java bridge.</summary>
internal static class DeviceComposition
{
    [ModuleInitializer]
    internal static void Install() => DeviceSimulator.Install();
}
