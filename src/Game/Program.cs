using Engine.Core;
using Engine.Scenes;
using GameInit.Framework;

namespace Stormvale;

/// <summary>The executable: starts the engine on the first scene.</summary>
public static class Program
{
    /// <summary>The scene the game starts on unless the command line names another.</summary>
    public const string FirstScene = "Boot";

    public static int Main(string[] args) => EngineLauncher.Run(args, FirstScene, static (_, _) =>
        ComponentRegistry.RegisterAssembly(typeof(SetUpConfig).Assembly));
}
