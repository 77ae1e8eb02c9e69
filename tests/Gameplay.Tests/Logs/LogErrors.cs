using Engine.Core;
using Host.Tests.Support;

namespace Gameplay.Tests.Logs;

/// <summary>The error lines of a capture of the engine log.</summary>
public static class LogErrors
{
    public static List<string> Errors(this LogCapture log)
    {
        lock (log.Messages) return log.Messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Text).ToList();
    }

    public static List<string> Lines(this LogCapture log)
    {
        lock (log.Messages) return log.Messages.Select(m => m.Text).ToList();
    }
}
