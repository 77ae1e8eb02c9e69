using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A headless engine on a fake clock for one test; dispose it at the end of the test.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly TempRoots _roots = new();

    public TestEngine(DateTime? utcStart = null)
    {
        Clock = new FakeClock(utcStart);
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Clock, Backend);
    }

    public FakeClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public GameEngine Engine { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n = 1) => Engine.RunFrames(n);

    /// <summary>Runs 1/60 s frames until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds) => Engine.Advance(seconds);

    /// <summary>The test's own writable data folder.</summary>
    public string DataFolder => _roots.Folder;

    public void Dispose()
    {
        Engine.Dispose();
        _roots.Dispose();
    }
}
