using System.Diagnostics;
using Gameplay.Tests.Support;
using GameInit.Framework;

namespace Gameplay.Bench;

/// <summary>
/// Gameplay benchmarks and screenshots, played by the player bot:
///   levels [--mode Interpreter|System] [--from N] [--to N]   every level of the design data headless; wall time
///   frames [--level N] [--size WxH]                          frame times of one level in the window, both load modes
///   shots  --out DIR [--size WxH]                            screenshots of the first level: start, bar, win
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: levels | frames | shots (see the source for options)");
            return 2;
        }
        return args[0] switch
        {
            "levels" => Levels(args),
            "frames" => FrameTimes(args),
            "shots" => Shots(args),
            _ => Usage(args[0]),
        };
    }

    private static int Usage(string what)
    {
        Console.Error.WriteLine($"unknown benchmark '{what}'");
        return 2;
    }

    private static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static (int W, int H) Size(string[] args)
    {
        var parts = Option(args, "--size", "540x960").Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    private static int Levels(string[] args)
    {
        var mode = Enum.Parse<LoadDllType>(Option(args, "--mode", "Interpreter"));
        int from = int.Parse(Option(args, "--from", "1")), to = int.Parse(Option(args, "--to", "100"));
        using var bed = new PlayBed(mode);
        bed.WaitForStart();
        var wall = Stopwatch.StartNew();
        int won = 0;
        for (int level = from; level <= to; level++)
        {
            bed.SetCurrentLevel(level);
            var one = Stopwatch.StartNew();
            var result = LevelRun.Play(bed, level == from);
            if (result.Won && result.StarsAsTimeGives) won++;
            Console.WriteLine(FormattableString.Invariant(
                $"level {level}: {(result.Won ? "won" : "LOST")} stars {result.Stars} (time gives {result.ExpectedStars}) taps {result.Taps} game {result.GameSeconds:0.0} s wall {one.Elapsed.TotalSeconds:0.00} s"));
        }
        Console.WriteLine(FormattableString.Invariant($"levels summary: {won} of {to - from + 1} won with the stars their time gives, mode {mode}, wall {wall.Elapsed.TotalSeconds:0.0} s"));
        return won == to - from + 1 ? 0 : 1;
    }

    private static int FrameTimes(string[] args)
    {
        int level = int.Parse(Option(args, "--level", "0"));
        if (level == 0) level = LevelRun.LargestLevel();
        var (w, h) = Size(args);
        var results = new List<string>();
        foreach (var mode in new[] { LoadDllType.Interpreter, LoadDllType.System })
        {
            using var bed = new PlayBed(mode, w, h, window: true);
            bed.WaitForStart();
            bed.SetCurrentLevel(level);
            var probe = new FrameProbe(bed);
            var result = LevelRun.Play(bed, true, probe);
            results.Add(probe.Summary(mode.ToString()) + (result.Won ? " (won)" : " (lost)"));
            Console.WriteLine(results[^1]);
        }
        return 0;
    }

    private static int Shots(string[] args)
    {
        var dir = Option(args, "--out", "shots");
        Directory.CreateDirectory(dir);
        var (w, h) = Size(args);
        using var bed = new PlayBed(LoadDllType.Interpreter, w, h, window: true);
        bed.WaitForStart();
        bed.SetCurrentLevel(int.Parse(Option(args, "--level", "1")));
        var bot = new PlayerBot(bed);
        bed.Command("EVENT_NAME_GAMEPLAY_START");
        bed.RunUntil(() => bed.Scene is not null && bed.GameState == 0 && bed.GameTimer >= 1, 600);
        bed.Frames(60);
        bed.Screenshot(Path.Combine(dir, "level-start.png"));
        // Two taps of one kind: two items in the bar, no triple yet.
        for (int i = 0; i < 2; i++)
        {
            if (bot.Choose() is { } c) bot.Tap(c.Point);
            bed.Frames(20);
        }
        bed.Frames(30);
        bed.Screenshot(Path.Combine(dir, "level-bar.png"));
        int state = bot.Play();
        bed.Frames(20);
        bed.Screenshot(Path.Combine(dir, "level-won.png"));
        Console.WriteLine($"shots written to {dir}; the level ended in state {state}");
        return state == 1 ? 0 : 1;
    }
}
