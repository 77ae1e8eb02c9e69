using Engine.Tests;

namespace Module.Tests.Support;

/// <summary>
/// Runs asynchronous module code as the game does: started inside a frame on the engine's own thread, with
/// its continuations coming back through the engine's synchronization context and run by later frames. In
/// the interpreted case of a module test that thread is the one the interpreter serves.
/// </summary>
public static class FrameLoop
{
    /// <summary>Starts <paramref name="body"/> in the next frame of <paramref name="engine"/> and runs frames until
    /// its task ends (see <see cref="TestEngine.Await"/>); a fault of the body, thrown at once or later, fails the test.</summary>
    public static void Run(TestEngine engine, Func<Task> body, int maxFrames = 600)
    {
        var started = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.Engine.SyncContext.Post(_ =>
        {
            try
            {
                started.SetResult(body());
            }
            catch (Exception e)
            {
                started.SetException(e);
            }
        }, null);
        engine.Await(started.Task.Unwrap(), maxFrames);
    }
}
