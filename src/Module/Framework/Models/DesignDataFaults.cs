using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Reports a fault of the design data (a missing row, a malformed reward text) once per distinct
/// message, so a check that runs every second does not flood the log.
/// </summary>
public static class DesignDataFaults
{
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    public static void Report(string message)
    {
        if (s_reported.Add(message))
        {
            Logger.LogError(message);
        }
    }

    /// <summary>Forgets what was reported.</summary>
    internal static void Reset() => s_reported.Clear();
}
