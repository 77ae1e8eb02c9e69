namespace Engine.Core;

/// <summary>The current engine's time values (see <see cref="FrameTime"/>).</summary>
public static class Time
{
    private static FrameTime T => GameEngine.Require().Time;

    /// <inheritdoc cref="FrameTime.DeltaTime"/>
    public static float DeltaTime => T.DeltaTime;

    /// <inheritdoc cref="FrameTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    /// <inheritdoc cref="FrameTime.TimeScale"/>
    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    /// <inheritdoc cref="FrameTime.FixedDeltaTime"/>
    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = value;
    }

    /// <inheritdoc cref="FrameTime.FrameCount"/>
    public static long FrameCount => T.FrameCount;

    /// <inheritdoc cref="FrameTime.Elapsed"/>
    public static double Elapsed => T.Elapsed;

    /// <inheritdoc cref="FrameTime.UnscaledElapsed"/>
    public static double UnscaledElapsed => T.UnscaledElapsed;

    /// <summary>Real seconds since the engine started, read now from the engine clock.</summary>
    public static double RealtimeSinceStartup => GameEngine.Require().RealtimeSinceStartup;
}
