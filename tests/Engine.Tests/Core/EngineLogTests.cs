/*
 * Exercises the static EngineLog through its two outputs: the MessageLogged event, which each test
 * instance records in a list, and the log file, which is read back from a temporary root. The
 * event is static and outlives a test, so the constructor subscribes and Dispose unsubscribes; a
 * handler left behind would go on collecting the messages of later tests. The helpers that log or
 * throw are kept out of line, because the tests look for their names in the recorded stack traces.
 */
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class EngineLogTests : IDisposable
{
    readonly TempRoots roots = new();
    readonly List<(string Text, string StackTrace, LogKind Kind)> received = [];

    public EngineLogTests() => EngineLog.MessageLogged += Record;

    public void Dispose()
    {
        EngineLog.MessageLogged -= Record;
        roots.Dispose();
    }

    void Record(string text, string stackTrace, LogKind kind)
    {
        // The parallel test logs from several threads and List does not support concurrent adds,
        // so without the lock entries could be lost. The assertions read the list without it, once
        // the logging calls have returned.
        lock (received)
            received.Add((text, stackTrace, kind));
    }

    string LogFile() => ReadShared(roots.PathOf(EngineLog.FileName));

    static string ReadShared(string path)
    {
        // Sharing write access lets this open succeed while another handle still writes to the
        // file. File.ReadAllText shares reading alone and can fail on Windows in that case.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Theory]
    [InlineData(LogKind.Log)]
    [InlineData(LogKind.Warning)]
    [InlineData(LogKind.Error)]
    [InlineData(LogKind.Assert)]
    public void Message_IsWrittenAndRaisedWithTheCallersStack(LogKind kind)
    {
        LogFrom(kind, "boot step 3 done");

        var message = Assert.Single(received);
        Assert.Equal(("boot step 3 done", kind), (message.Text, message.Kind));
        Assert.Contains(nameof(LogFrom), message.StackTrace);
        Assert.DoesNotContain("CaptureStack", message.StackTrace);
        Assert.Contains($"[{kind}] boot step 3 done", LogFile());
    }

    /// <summary>
    /// If the JIT inlined this method, its frame and name could vanish from the trace that the test
    /// searches.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LogFrom(LogKind kind, string text)
    {
        switch (kind)
        {
            case LogKind.Log: EngineLog.Log(text); break;
            case LogKind.Warning: EngineLog.Warning(text); break;
            case LogKind.Error: EngineLog.Error(text); break;
            case LogKind.Assert: EngineLog.Assert(false, text); break;
        }
    }

    [Fact]
    public void Exception_CarriesTypeMessageAndTheThrowersStack()
    {
        try
        {
            ThrowNested();
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Exception(e, "routine of Spinner");
        }

        var message = Assert.Single(received);
        Assert.Equal(LogKind.Exception, message.Kind);
        Assert.Equal("System.InvalidOperationException: outer (in routine of Spinner)", message.Text);
        Assert.Contains(nameof(ThrowNested), message.StackTrace);
        // ThrowInner occurs in the stack of the inner exception alone, since the outer one was
        // thrown after the inner had been caught. Finding it shows that the logged trace covers
        // the whole chain.
        Assert.Contains("System.FormatException: inner", message.StackTrace);
        Assert.Contains(nameof(ThrowInner), message.StackTrace);
        Assert.Contains(nameof(ThrowNested), LogFile());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowInner() => throw new FormatException("inner");

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ThrowNested()
    {
        try
        {
            ThrowInner();
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException("outer", e);
        }
    }

    [Fact]
    public void PassingAssertion_LogsNothing()
    {
        EngineLog.Assert(true, "fine");

        Assert.Empty(received);
    }

    [Fact]
    public void FirstMessage_MovesThePreviousRunsLogAside()
    {
        File.WriteAllText(roots.PathOf(EngineLog.FileName), "line of the previous run\n");

        EngineLog.Log("first of this run");
        // Logging after Close must append to the same run's file. If reopening counted as a new
        // run, "first of this run" would have been moved aside and the checks below would fail.
        EngineLog.Close();
        EngineLog.Log("after reopening");

        Assert.Equal("line of the previous run\n", File.ReadAllText(roots.PathOf(EngineLog.PreviousFileName)));
        string current = LogFile();
        Assert.DoesNotContain("previous run", current);
        Assert.Contains("first of this run", current);
        Assert.Contains("after reopening", current);
    }

    [Fact]
    public void MessagesFromManyThreads_AllArriveWhole()
    {
        const int threads = 8, perThread = 100;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++)
                EngineLog.Log($"worker {t} message {i} end");
        });

        Assert.Equal(threads * perThread, received.Count);
        string[] lines = LogFile().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * perThread, lines.Length);
        // The anchored pattern must match a whole line, so two messages mixed on one line are
        // caught. One digit is enough for the worker, which runs from 0 to 7.
        Assert.All(lines, line => Assert.Matches(@"^\S+ \S+Z \[Log\] worker \d message \d+ end$", line));
        Assert.Equal(threads * perThread, lines.Distinct().Count(line => line.Contains("worker")));
    }

    [Fact]
    public void HandlerThatLogsOrThrows_NeitherLoopsNorSilencesOthers()
    {
        Action<string, string, LogKind> echo = (text, _, _) => EngineLog.Warning("echo of " + text);
        Action<string, string, LogKind> thrower = (_, _, _) => throw new InvalidOperationException("handler fault");
        // Record is subscribed again as the last handler, because delegates run in the order of
        // subscription: a plain multicast call would stop at the thrower and never reach it.
        EngineLog.MessageLogged -= Record;
        EngineLog.MessageLogged += echo;
        EngineLog.MessageLogged += thrower;
        EngineLog.MessageLogged += Record;
        try
        {
            EngineLog.Log("ping");
        }
        finally
        {
            EngineLog.MessageLogged -= echo;
            EngineLog.MessageLogged -= thrower;
        }

        // Record hears "ping" alone. The warning logged by echo has to reach the file without
        // being raised again, or echo would answer its own message without end.
        Assert.Equal(("ping", LogKind.Log), (Assert.Single(received).Text, Assert.Single(received).Kind));
        Assert.Contains("[Warning] echo of ping", LogFile());
    }
}
