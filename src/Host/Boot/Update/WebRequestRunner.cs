using Engine.Core;
using Engine.Net;

namespace GameInit.Framework;

/// <summary>Runs web requests as routines on a persistent runner object and reports success or failure.</summary>
public static class WebRequestRunner
{
    private static WebRequestRunnerBehaviour? _process;
    private static GameEngine? _engine;

    private static WebRequestRunnerBehaviour Process
    {
        get
        {
            // The runner belongs to the engine that made it; a new engine (a new run) gets a new runner.
            var engine = GameEngine.Require();
            if (_process is null || _process.IsDestroyed || !ReferenceEquals(_engine, engine))
            {
                _engine = engine;
                _process = new SceneObject("WebRequestRunner").AddComponent<WebRequestRunnerBehaviour>();
            }
            return _process;
        }
    }

    /// <summary>Sends <paramref name="request"/> with a time-out of <paramref name="timeout"/> seconds (0: none) and
    /// calls <paramref name="onSuccess"/> when it ends without error, or <paramref name="onFailure"/> with its
    /// error text. An HTTP status other than 2xx (a redirect included) counts as an error.</summary>
    public static void SendWebRequest(WebRequest request, Action? onSuccess, Action<string>? onFailure, int timeout) =>
        Process.StartRoutine(Process.Send(request, onSuccess, onFailure, timeout));

    /// <summary>Completes at the end of the current frame (or the next one, outside a frame).</summary>
    internal static Task EndOfFrame()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Process.StartRoutine(WaitEnd(done));
        return done.Task;
    }

    private static System.Collections.IEnumerator WaitEnd(TaskCompletionSource done)
    {
        yield return Engine.Tasks.WaitForEndOfFrame.Instance;
        done.TrySetResult();
    }

    /// <summary>The request's error text, or null when it succeeded with a 2xx status.</summary>
    internal static string? ErrorOf(WebRequest request)
    {
        if (!string.IsNullOrEmpty(request.Error)) return request.Error;
        return request.StatusCode is >= 200 and < 300 ? null : "HTTP status " + request.StatusCode;
    }
}
