/*
 * Gathers frame times through the bed's one FrameTimed callback and reduces them to a mean,
 * percentiles and a summary line; samples accumulate across restarts.
 */
using System.Globalization;

namespace Gameplay.Tests.Support;

/// <summary>Collects the wall time of every frame between <see cref="Start"/> and <see cref="Stop"/>.</summary>
public sealed class FrameProbe(PlayBed bed)
{
    private readonly List<double> _times = new();

    public IReadOnlyList<double> Times => _times;

    public void Start() => bed.FrameTimed = _times.Add;

    public void Stop() => bed.FrameTimed = null;

    public double Percentile(double p)
    {
        if (_times.Count == 0) return 0;
        var sorted = new List<double>(_times);
        sorted.Sort();
        // Nearest rank: with 10 frames, p 0.95 gives ceil(9.5) - 1 = 9, the slowest frame; p must
        // be above 0, as 0 would give index -1.
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    public double Mean => _times.Count == 0 ? 0 : _times.Average();

    public string Summary(string label) => string.Format(CultureInfo.InvariantCulture,
        "frames {0}: {1} frames, mean {2:0.00} ms, p50 {3:0.00} ms, p95 {4:0.00} ms, p99 {5:0.00} ms, max {6:0.00} ms",
        label, _times.Count, Mean, Percentile(0.5), Percentile(0.95), Percentile(0.99), _times.Count == 0 ? 0 : _times.Max());
}
