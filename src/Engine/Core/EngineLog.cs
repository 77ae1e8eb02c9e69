namespace Engine.Core;

/// <summary>Kinds of engine log messages.</summary>
public enum LogKind { Error, Assert, Warning, Log, Exception }

/// <summary>The engine log (interim: console only).</summary>
public static class EngineLog
{
    /// <summary>Raised for every message: text, stack trace, kind.</summary>
    public static event Action<string, string, LogKind>? MessageLogged;

    public static void Log(string message) => Write(message, "", LogKind.Log);
    public static void Warning(string message) => Write(message, "", LogKind.Warning);
    public static void Error(string message) => Write(message, "", LogKind.Error);
    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);
    public static void Exception(Exception e, string context) => Write($"{e.GetType().Name} in {context}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);

    private static void Write(string text, string stack, LogKind kind)
    {
        Console.Error.WriteLine(stack.Length > 0 ? $"{kind}: {text}\n{stack}" : kind == LogKind.Log ? text : $"{kind}: {text}");
        MessageLogged?.Invoke(text, stack, kind);
    }
}
