namespace Engine.Core;

/// <summary>The engine log (interim: console only).</summary>
public static class EngineLog
{
    public static void Log(string message) => Console.Error.WriteLine(message);
    public static void Warning(string message) => Console.Error.WriteLine("warning: " + message);
    public static void Error(string message) => Console.Error.WriteLine("error: " + message);
    public static void Exception(Exception e) => Console.Error.WriteLine("exception: " + e);
    public static void Exception(Exception e, string context) => Console.Error.WriteLine($"exception in {context}: {e}");
}
