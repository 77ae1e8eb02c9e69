/*
 * Turns a command line into a running engine and an exit code: 0 after the help text or a normal
 * end, 1 when the first scene fails to load, 2 for bad arguments, input script or scene name, 3
 * when no window can be opened. Run parses the options and applies the process-wide settings
 * before RunEngine builds the back end, the engine and the first scene. RunEngine then steps the
 * engine until it asks to quit or reaches the frame limit, with Pace sleeping between frames.
 */
using Engine.Input;
using Engine.Net;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Core;

/// <summary>Starts the engine from command-line options: back end, first scene, input script, frame limit and
/// the final screenshot.</summary>
public static class EngineLauncher
{
    /// <summary>Runs the game; returns the process exit code.</summary>
    /// <param name="args">The command line.</param>
    /// <param name="firstScene">The first scene when the command line names none.</param>
    /// <param name="beforeFirstScene">Called with the engine before the first scene loads (registrations, sources).</param>
    public static int Run(string[] args, string firstScene, Action<GameEngine, EngineOptions>? beforeFirstScene = null)
    {
        EngineOptions options;
        try { options = EngineOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            // A wrong word gets the list of options; a wrong value of a known option its one line.
            Console.Error.WriteLine(e is UnknownArgumentException ? EngineOptions.Usage : "(--help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(EngineOptions.Usage);
            return 0;
        }
        // Set before RunEngine logs anything, because the log file opens under the writable root
        // with the first message.
        if (options.DataRoot is not null) FileRoots.Configure(null, Path.GetFullPath(options.DataRoot));
        if (options.Offline) Network.Reachability = NetworkReachability.NotReachable;
        try { return RunEngine(options, firstScene, beforeFirstScene); }
        finally
        {
            // Reached after RunEngine's using has disposed the engine, so anything logged during
            // disposal comes before the log is closed.
            Preferences.Close();
            EngineLog.Close();
        }
    }

    private static int RunEngine(EngineOptions options, string firstScene, Action<GameEngine, EngineOptions>? beforeFirstScene)
    {

        InputScript? script = null;
        if (options.InputScriptPath is not null)
        {
            if (Directory.Exists(options.InputScriptPath))
            {
                Console.Error.WriteLine($"--input: {options.InputScriptPath} is a folder; give the script file");
                return 2;
            }
            try { script = InputScript.Load(options.InputScriptPath); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"input script: {e.Message}");
                return 2;
            }
        }

        IPlatformBackend backend;
        if (options.Headless)
        {
            backend = new HeadlessBackend(options.Width, options.Height);
        }
        else
        {
            if (DisplayCheck.Missing() is { } why)
            {
                Console.Error.WriteLine($"{why}: run with --headless, or under a virtual screen (xvfb-run -a dotnet run --project src/Game).");
                return 3;
            }
            try { backend = new RaylibBackend(options.Width, options.Height); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The window could not be opened ({e.Message}). Run with --headless, or under a virtual screen (xvfb-run).");
                return 3;
            }
        }
        if (options.Headless && options.ScreenshotPath is not null)
            Console.Error.WriteLine("--screenshot is ignored with --headless: nothing is drawn.");

        using var engine = new GameEngine(new SystemClock(), backend) { Script = script };
        EngineLog.Log($"Engine started ({backend.Name}, {backend.ScreenWidth}x{backend.ScreenHeight}).");
        engine.Scenes.AddFolderSource(Path.Combine(AppContext.BaseDirectory, "BuiltIn", "Scenes"));
        // Runs before the scene name is checked, so scenes from sources added by the callback
        // count as known.
        beforeFirstScene?.Invoke(engine, options);
        var sceneName = options.FirstScene ?? firstScene;
        // Only a name from the command line is checked here, as a usage error; the default goes
        // straight to LoadNow and ends with code 1 if that fails.
        if (options.FirstScene is not null && !engine.Scenes.HasScene(sceneName))
        {
            Console.Error.WriteLine($"--scene: there is no scene named '{sceneName}'");
            return 2;
        }
        if (engine.Scenes.LoadNow(sceneName) is null)
        {
            EngineLog.Error($"The first scene '{sceneName}' could not be loaded.");
            return 1;
        }

        long frames = 0;
        while (!engine.QuitRequested)
        {
            double start = engine.Clock.MonotonicSeconds;
            // The counter holds completed steps, so with --frames 10 the request is set when it is
            // 9, just before the tenth and last step. It must precede Step, which hands the path
            // to the back end while drawing.
            if (options.Frames is { } max && frames == max - 1 && !options.Headless) engine.ScreenshotRequest = options.ScreenshotPath;
            engine.Step();
            frames++;
            if (options.Frames is { } limit && frames >= limit) break;
            Pace(engine, start);
        }
        engine.Shutdown();
        EngineLog.Log($"Engine stopped after {frames} frames.");
        return 0;
    }

    /// <summary>
    /// Sleeps off the rest of the frame's time budget: at 60 frames per second that is 16.7 ms, so
    /// a frame that took 10 ms sleeps about 6.7 ms. A remainder of 1 ms or less is not slept, and a
    /// target rate of zero or below turns pacing off.
    /// </summary>
    private static void Pace(GameEngine engine, double frameStart)
    {
        if (engine.Time.TargetFrameRate <= 0) return;
        double left = 1.0 / engine.Time.TargetFrameRate - (engine.Clock.MonotonicSeconds - frameStart);
        if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
