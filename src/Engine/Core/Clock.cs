namespace Engine.Core;

/// <summary>Reads the current engine's clock (the system clock when no engine runs).</summary>
public static class Clock
{
    private static readonly SystemClock s_system = new();

    /// <summary>The clock in use.</summary>
    public static IClock Source => GameEngine.Current?.Clock ?? s_system;

    /// <summary>Current UTC time.</summary>
    public static DateTime UtcNow => Source.UtcNow;

    /// <summary>Current local time.</summary>
    public static DateTime Now => Source.Now;

    /// <summary>Monotonic seconds.</summary>
    public static double MonotonicSeconds => Source.MonotonicSeconds;
}
