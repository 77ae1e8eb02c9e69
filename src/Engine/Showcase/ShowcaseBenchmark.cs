using System.Globalization;
using Engine.Core;
using Engine.Physics;

namespace Engine.Showcase;

/// <summary>With "--bench" on the command line: runs the frames unpaced and prints frame times and physics step
/// times every <see cref="ReportEvery"/> frames, then a summary after <see cref="Frames"/> frames, and quits.</summary>
public sealed class ShowcaseBenchmark : Behaviour
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _physicsMs = new();
    private double _last = double.NaN;

    /// <summary>True when the command line asks for the benchmark.</summary>
    public static bool Requested => Array.IndexOf(Environment.GetCommandLineArgs(), "--bench") >= 0;

    /// <summary>Frames measured before the summary. Default value: 600.</summary>
    public int Frames { get; set; } = 600;

    /// <summary>Frames skipped at the start (loading, first uploads). Default value: 30.</summary>
    public int Warmup { get; set; } = 30;

    /// <summary>Frames between progress lines. Default value: 120.</summary>
    public int ReportEvery { get; set; } = 120;

    protected internal override void OnStarted()
    {
        if (!Requested) { Enabled = false; return; }
        GameEngine.Require().Time.TargetFrameRate = 0;
        Console.WriteLine("bench: measuring unpaced frames");
    }

    protected internal override void OnFrame()
    {
        var engine = GameEngine.Require();
        double now = engine.Clock.MonotonicSeconds;
        double frame = (now - _last) * 1000.0;
        _last = now;
        if (double.IsNaN(frame) || engine.Time.FrameCount < Warmup) return;
        _frameMs.Add(frame);
        _physicsMs.Add(PhysicsWorld.For(engine).LastStepMilliseconds);
        if (_frameMs.Count % ReportEvery == 0) Console.WriteLine("bench: " + Summary(engine, _frameMs.Count - ReportEvery));
        if (_frameMs.Count >= Frames)
        {
            Console.WriteLine("bench summary: " + Summary(engine, 0));
            engine.Quit();
        }
    }

    private string Summary(GameEngine engine, int from)
    {
        var frames = _frameMs.GetRange(from, _frameMs.Count - from);
        var physics = _physicsMs.GetRange(from, _physicsMs.Count - from);
        frames.Sort();
        double avg = frames.Average();
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "{0} frames, {1} bodies, frame ms avg {2:F2} p50 {3:F2} p95 {4:F2} max {5:F2} ({6:F1} fps), physics step ms avg {7:F2} max {8:F2}",
            frames.Count, PhysicsWorld.For(engine).BodyCount, avg, frames[frames.Count / 2], frames[(int)(frames.Count * 0.95)], frames[^1], 1000.0 / avg,
            physics.Average(), physics.Max());
    }
}
