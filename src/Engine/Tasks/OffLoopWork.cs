namespace Engine.Tasks;

/// <summary>Work that runs off the frame loop and reports back to it (file reads, web requests). Work started on
/// the frame loop is counted on its <see cref="FrameSynchronizationContext"/> until its continuation has run
/// there, so a driver of frames can tell "something is still coming" from "nothing will come".</summary>
public static class OffLoopWork
{
    /// <summary>Awaits <paramref name="work"/>, counted as in flight on the calling frame loop until it is back.</summary>
    public static async Task<T> Track<T>(Task<T> work)
    {
        var loop = CallingLoop();
        if (loop is null || work.IsCompleted) return await work;
        loop.BeginOffLoop();
        try { return await work; }
        finally { loop.EndOffLoop(); }
    }

    /// <summary>Awaits <paramref name="work"/> (see <see cref="Track{T}(Task{T})"/>).</summary>
    public static async Task Track(Task work)
    {
        var loop = CallingLoop();
        if (loop is null || work.IsCompleted) { await work; return; }
        loop.BeginOffLoop();
        try { await work; }
        finally { loop.EndOffLoop(); }
    }

    // The frame loop of the calling thread: its context, or the running engine's when called on its main thread
    // under a context that wraps it (a test runner's).
    private static FrameSynchronizationContext? CallingLoop() =>
        SynchronizationContext.Current as FrameSynchronizationContext
        ?? (Core.GameEngine.Current?.SyncContext is { IsMainThread: true } main ? main : null);

    /// <summary>Reads a whole file off the frame loop.</summary>
    public static Task<byte[]> ReadAllBytesAsync(string path) => Track(File.ReadAllBytesAsync(path));

    /// <summary>Reads a whole text file off the frame loop.</summary>
    public static Task<string> ReadAllTextAsync(string path) => Track(File.ReadAllTextAsync(path));
}
