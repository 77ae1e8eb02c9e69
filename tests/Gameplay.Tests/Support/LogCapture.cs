/*
 * Records log messages from construction until Dispose, which must run or the static event keeps
 * this object alive and recording.
 */
using Engine.Core;

namespace Gameplay.Tests.Support;

/// <summary>Collects every engine log message while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(string Text, LogKind Kind)> Messages = new();

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    private void OnMessage(string text, string stack, LogKind kind)
    {
        lock (Messages) Messages.Add((text, kind));
    }

    public IEnumerable<string> Texts
    {
        // ToList runs the query inside the lock; a lazy result would walk the list after release,
        // while OnMessage may be adding to it.
        get { lock (Messages) return Messages.Select(m => m.Text).ToList(); }
    }

    public IEnumerable<string> Errors
    {
        get { lock (Messages) return Messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Text).ToList(); }
    }

    public bool Has(string fragment) => Texts.Any(t => t.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
