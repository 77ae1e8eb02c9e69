using Engine.Core;

namespace GameInit.Framework;

/// <summary>The one logging entry of host and module. Ordinary messages and warnings are written only while
/// <see cref="EnableLog"/> is on; errors always.</summary>
public static class Logger
{
    /// <summary>Whether ordinary messages and warnings are written. Start-up switches it off.</summary>
    public static bool EnableLog { get; set; } = true;

    public static void Log(object? info)
    {
        if (EnableLog) EngineLog.Log(Text(info));
    }

    public static void LogWarning(object? info)
    {
        if (EnableLog) EngineLog.Warning(Text(info));
    }

    public static void LogError(object? info) => EngineLog.Error(Text(info));

    // The colour variants write exactly what Log writes: no markup, no time.
    public static void LogBlue(object? info, bool withTimestamp = false) => Log(info);
    public static void LogGreen(object? info, bool withTimestamp = false) => Log(info);
    public static void LogYellow(object? info, bool withTimestamp = false) => Log(info);
    public static void LogPurple(object? info, bool withTimestamp = false) => Log(info);
    public static void LogMagenta(object? info, bool withTimestamp = false) => Log(info);

    private static string Text(object? info) => info?.ToString() ?? "Null";
}
