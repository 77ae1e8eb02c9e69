namespace Engine.Core;

/// <summary>The engine's time values for the current frame.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of the current frame, scaled by <see cref="TimeScale"/>; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDelta;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>Seconds of the current frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Factor from real to game time; 0 stops scaled time, fixed steps and scaled tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in seconds. Default value: 0.02.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest real frame time that is passed on; longer frames are cut to it. Default value: 1/3 s.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames completed since start-up; the first frame is number 0 while it runs.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Unscaled seconds since start-up, at the start of this frame.</summary>
    public double UnscaledElapsed { get; internal set; }

    /// <summary>Scaled seconds of fixed steps run so far.</summary>
    public double FixedElapsed { get; internal set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the loop aims for. Default value: 60.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double FixedAccumulator;

    /// <summary>True while a frame runs (between frames FrameCount already names the next frame).</summary>
    internal bool InFrame;
}
