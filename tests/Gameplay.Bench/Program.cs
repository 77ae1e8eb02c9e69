using System.Diagnostics;
using Gameplay.Tests.Support;
using GameInit.Framework;

namespace Gameplay.Bench;

/// <summary>
/// Gameplay benchmarks and screenshots, played by the player bot:
///   levels [--mode Interpreter|System] [--from N] [--to N]   every level of the design data headless; wall time
///   frames [--level N] [--size WxH]                          frame times of one level in the window, both load modes
///   shots  --out DIR [--size WxH]                            screenshots of the first level: start, bar, win
///   guides --out DIR [--size WxH]                           the tutorial from level 1 to 14 in the window, a screenshot
///                                                            of each guide as it opens (guide-LEVEL.png)
///   sweep  --write FILE [--at SECONDS] [--play]                an input script that wins the first level by clicks
///          alone (540x960), starting at SECONDS after start-up; with --play it is played in the window here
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
            "guides" => Guides(args),
            "sweep" => Sweep(args),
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

    /// <summary>Frame times of one level played by the bot in the window, once per load mode. Each mode runs in its
    /// own process (a fresh device), one after the other, and the ratio of the two is printed.</summary>
    private static int FrameTimes(string[] args)
    {
        int level = int.Parse(Option(args, "--level", "0"));
        if (level == 0) level = LevelRun.LargestLevel();
        var (w, h) = Size(args);
        var only = Option(args, "--mode", "");
        if (only.Length > 0)
        {
            var mode = Enum.Parse<LoadDllType>(only);
            using var bed = new PlayBed(mode, w, h, window: true);
            bed.WaitForStart();
            bed.SetCurrentLevel(level);
            var probe = new FrameProbe(bed);
            var result = LevelRun.Play(bed, true, probe);
            Console.WriteLine(probe.Summary(mode.ToString()) + FormattableString.Invariant($" level {level} ({(result.Won ? "won" : "lost")})"));
            Console.WriteLine(FormattableString.Invariant($"frames raw {mode}: mean {probe.Mean:0.000} p95 {probe.Percentile(0.95):0.000}"));
            return 0;
        }
        var raw = new Dictionary<string, (double Mean, double P95)>();
        foreach (var mode in new[] { "Interpreter", "System" })
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "frames", "--mode", mode, "--level", level.ToString(), "--size", $"{w}x{h}" }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("frames raw ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    raw[mode] = (double.Parse(parts[4], System.Globalization.CultureInfo.InvariantCulture), double.Parse(parts[6], System.Globalization.CultureInfo.InvariantCulture));
                }
                else if (line.StartsWith("frames ", StringComparison.Ordinal)) Console.WriteLine(line);
            }
            p.WaitForExit();
        }
        if (raw.TryGetValue("Interpreter", out var i) && raw.TryGetValue("System", out var sys) && sys.Mean > 0)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"frames summary: interpreted / platform mode: mean {i.Mean / sys.Mean:0.00}x, p95 {i.P95 / sys.P95:0.00}x; the module's share of an interpreted frame (mean) {Math.Max(0, i.Mean - sys.Mean):0.00} ms above the platform mode"));
        }
        return 0;
    }

    /// <summary>Clicks over the whole free board, row by row, twice: the first level's six items of two kinds are
    /// all taken wherever they lie (two kinds never fill the bar), so the level is won by the script alone. Screenshots
    /// at the start, after the first rows (items in the bar) and after the win. The victory dialog opens over the
    /// board as soon as the level is won, so the clicks must not reach its buttons afterwards: the first pass clicks
    /// the rows behind the buttons first (the level cannot be won that early), and the second pass leaves out the
    /// points on the buttons.</summary>
    public static string SweepScript(double at)
    {
        var w = new StringWriter { NewLine = "\n" };
        w.WriteLine("# The first level won by clicks alone, at 540x960: a sweep of clicks over the board, twice.");
        w.WriteLine(FormattableString.Invariant($"{at:0.00}s screenshot level-start.png"));
        double t = at + 0.5;
        int clicks = 0;
        var rows = new List<int>();
        for (int y = 290; y <= 700; y += 22) rows.Add(y);
        var buttonRows = rows.FindAll(y => y >= VictoryButtonsTop && y <= VictoryButtonsBottom);
        var firstPass = new List<int>(buttonRows);
        firstPass.AddRange(rows.FindAll(y => !buttonRows.Contains(y)));
        foreach (var passRows in new[] { firstPass, rows })
        {
            bool second = ReferenceEquals(passRows, rows);
            foreach (int y in passRows)
            {
                for (int x = 24; x <= 516; x += 22)
                {
                    if (second && OnVictoryButton(x, y)) continue;
                    w.WriteLine(FormattableString.Invariant($"{t:0.000}s click {x} {y}"));
                    t += 0.034;
                    clicks++;
                    if (!second && clicks == 200) w.WriteLine(FormattableString.Invariant($"{t + 0.35:0.000}s screenshot level-bar.png"));
                }
            }
            t += 1.5;
        }
        w.WriteLine(FormattableString.Invariant($"{t + 1:0.00}s screenshot level-won.png"));
        return w.ToString();
    }

    // Where the victory dialog's Continue and Home buttons lie at 540x960, in screenshot pixels, from the first
    // frame of its entry to its rest (the dialog slides up into place).
    private const int VictoryButtonsTop = 470;
    private const int VictoryButtonsBottom = 760;

    private static bool OnVictoryButton(int x, int y) => x >= 100 && x <= 440 && y >= VictoryButtonsTop && y <= VictoryButtonsBottom;

    private static int Sweep(string[] args)
    {
        var file = Option(args, "--write", "level1-sweep.txt");
        double at = double.Parse(Option(args, "--at", "8"), System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(file, SweepScript(at));
        Console.WriteLine($"wrote {file}");
        if (Array.IndexOf(args, "--play") < 0) return 0;
        using var bed = new PlayBed(LoadDllType.Interpreter, 540, 960, window: true);
        bed.WaitForStart();
        bed.SetCurrentLevel(1);
        double start = bed.Engine.Time.UnscaledElapsed + 1;
        File.WriteAllText(file + ".here", SweepScript(start + 2));
        bed.Engine.Script = Engine.Input.InputScript.Parse(SweepScript(start + 2), file);
        while (bed.Engine.Time.UnscaledElapsed < start) bed.Frame();
        bed.Command("EVENT_NAME_GAMEPLAY_START");
        while (!bed.Engine.Script.Finished) bed.Frame();
        bed.Frames(10);
        Console.WriteLine($"the sweep ended the level in state {bed.GameState}");
        return bed.GameState == 1 ? 0 : 1;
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

    private static int Guides(string[] args)
    {
        var dir = Option(args, "--out", "shots");
        Directory.CreateDirectory(dir);
        var (w, h) = Size(args);
        using var bed = new PlayBed(LoadDllType.Interpreter, w, h, window: true);
        bed.WaitForStart();
        var run = new TutorialRun(bed)
        {
            Shot = (level, text) =>
            {
                bed.Frames(20);
                bed.Screenshot(Path.Combine(dir, $"guide-{level}.png"));
            },
        };
        run.Run();
        Console.WriteLine($"guides seen at levels {string.Join(", ", run.Seen.Keys)}; all won: {run.AllWon}");
        return run.Seen.Count == 7 && run.AllWon ? 0 : 1;
    }
}
