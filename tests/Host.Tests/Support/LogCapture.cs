/*
 * Subscribes to the static engine log event on construction and stores each message until Dispose
 * unsubscribes.
 */
using Engine.Core;

namespace Host.Tests.Support;

/// <summary>Collects every engine log message while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(string Text, LogKind Kind)> Messages = new();

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    private void OnMessage(string text, string stack, LogKind kind)
    {
        // The lock keeps additions whole when messages are logged from several threads at once.
        lock (Messages) Messages.Add((text, kind));
    }

    public IEnumerable<string> Texts => Messages.Select(m => m.Text);

    public bool Has(string fragment) => Messages.Any(m => m.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The event is static, so without this the capture would stay reachable and go on collecting
    /// messages of later tests.
    /// </summary>
    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
