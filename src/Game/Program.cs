using Engine.Core;

namespace Stormvale;

/// <summary>The executable: starts the engine on the first scene.</summary>
public static class Program
{
    /// <summary>The scene the game starts on unless the command line names another.</summary>
    public const string FirstScene = "Start";

    public static int Main(string[] args) => EngineLauncher.Run(args, FirstScene);
}
