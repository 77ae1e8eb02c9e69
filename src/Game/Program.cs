using DeviceSdk;
using Engine.Core;
using Engine.Scenes;
using GameInit.Framework;

namespace Stormvale;

/// <summary>The executable: composes the desktop build and starts the engine on the first scene.</summary>
public static class Program
{
    /// <summary>The scene the game starts on unless the command line names another.</summary>
    public const string FirstScene = "Boot";

    public static int Main(string[] args) => EngineLauncher.Run(args, FirstScene, static (_, _) => Compose());

    /// <summary>What this build is made of, in one place: the host's components for the scenes and, behind the Java
    /// bridge, the device simulator standing in for the maker's SDK (the host knows only the bridge).</summary>
    private static void Compose()
    {
        ComponentRegistry.RegisterAssembly(typeof(SetUpConfig).Assembly);
        DeviceSimulator.Install();
    }
}
