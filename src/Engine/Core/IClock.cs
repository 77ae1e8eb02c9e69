namespace Engine.Core;

/// <summary>The one source of wall-clock time, calendar time and the monotonic frame clock.</summary>
public interface IClock
{
    /// <summary>Current time in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>Current local wall-clock time.</summary>
    DateTime Now { get; }

    /// <summary>Monotonic seconds from an arbitrary start; never goes back.</summary>
    double MonotonicSeconds { get; }
}
