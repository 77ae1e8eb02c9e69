using System.Collections;
using Engine.Core;
using Engine.Net;

namespace GameInit.Framework;

/// <summary>The component of the persistent runner object on which web request routines run.</summary>
public class WebRequestRunnerBehaviour : Behaviour
{
    protected override void OnCreated() => DontDestroyOnLoad(SceneObject);

    /// <summary>Sends the request and waits frame by frame until it is done, then calls one of the callbacks.</summary>
    internal IEnumerator Send(WebRequest request, Action? onSuccess, Action<string>? onFailure, int timeout)
    {
        request.Timeout = Math.Max(0, timeout);
        var sending = request.SendAsync();
        while (!sending.IsCompleted) yield return null;
        var error = WebRequestRunner.ErrorOf(request);
        if (error is null) onSuccess?.Invoke();
        else onFailure?.Invoke(error);
    }
}
