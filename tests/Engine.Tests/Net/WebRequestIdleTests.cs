using System.Text;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

/// <summary>The idle time-out on a manual clock, and answers streamed to a file. The network clock is shared by
/// every request, so these run apart from the other web request tests.</summary>
[Collection(NetworkClockCollection.Name)]
public sealed class WebRequestIdleTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly ManualClock clock = new();
    readonly SemaphoreSlim go = new(0);

    public WebRequestIdleTests() => Network.Clock = clock;

    public void Dispose()
    {
        go.Release(100);
        Network.Clock = TimeProvider.System;
    }

    // Told every piece of the body as it arrives: the test's signal that the client has read it.
    sealed class PieceSignal : IProgress<float>
    {
        public SemaphoreSlim Arrived { get; } = new(0);
        public void Report(float value) => Arrived.Release();
    }

    // Answers with a head announcing the pieces' total length, then each piece when the test lets it go.
    LoopbackServer Trickling(params string[] pieces) => new(async (_, stream) =>
    {
        var length = pieces.Sum(p => Encoding.ASCII.GetByteCount(p));
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n"));
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i > 0) await go.WaitAsync();
            await stream.WriteAsync(Encoding.ASCII.GetBytes(pieces[i]));
            await stream.FlushAsync();
        }
        await go.WaitAsync();
    });

    // Runs a test against a trickling server; the server's held pieces are let go before it is disposed.
    async Task WithTrickling(Func<LoopbackServer, Task> test, params string[] pieces)
    {
        var server = Trickling(pieces);
        try
        {
            await test(server);
        }
        finally
        {
            go.Release(100);
            await server.DisposeAsync();
        }
    }

    [Fact]
    public Task Silence_AfterTheFirstBytes_EndsTheRequestAtTheIdleTimeOut() => WithTrickling(async server =>
    {
        using var request = WebRequest.Get(server.Url("/stalls"));
        request.IdleTimeout = 10;
        request.Timeout = 600;
        var pieces = new PieceSignal();

        Task sending = request.SendAsync(pieces);
        await pieces.Arrived.WaitAsync(Patience);
        clock.Advance(TimeSpan.FromSeconds(9));
        Assert.False(request.IsDone);
        clock.Advance(TimeSpan.FromSeconds(1));
        await sending.WaitAsync(Patience);

        Assert.Equal("Request idle timeout: no data for 10 s", request.Error);
    }, "abcd", "efgh");

    [Fact]
    public Task EveryPieceReceived_StartsTheIdleTimeOutAgain() => WithTrickling(async server =>
    {
        using var request = WebRequest.Get(server.Url("/trickles"));
        request.IdleTimeout = 10;
        var pieces = new PieceSignal();

        Task sending = request.SendAsync(pieces);
        for (int i = 0; i < 3; i++)
        {
            await pieces.Arrived.WaitAsync(Patience);
            // 27 s in all, never 10 s without a byte.
            clock.Advance(TimeSpan.FromSeconds(9));
            go.Release();
        }
        await sending.WaitAsync(Patience);

        Assert.Null(request.Error);
        Assert.Equal("abcd"u8.ToArray(), request.Bytes);
    }, "a", "b", "c", "d");

    [Fact]
    public async Task DownloadPath_StreamsTheBodyToTheFile_AndTheSizeLimitHolds()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stormvale-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using var server = new LoopbackServer((_, stream) => LoopbackServer.Respond(stream, 200, "OK", "a body on disk"));
        using var toFile = WebRequest.Get(server.Url("/file"));
        toFile.DownloadPath = Path.Combine(folder, "body.part");
        await toFile.SendAsync().WaitAsync(Patience);
        Assert.Null(toFile.Error);
        Assert.Empty(toFile.Bytes);
        Assert.Equal("a body on disk", File.ReadAllText(toFile.DownloadPath));
        Assert.Equal(14, toFile.BytesReceived);

        using var tooLong = WebRequest.Get(server.Url("/file"));
        tooLong.DownloadPath = Path.Combine(folder, "short.part");
        tooLong.MaxResponseBytes = 13;
        await tooLong.SendAsync().WaitAsync(Patience);
        Assert.Equal("Response too large: 14 bytes", tooLong.Error);
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>Tests that set <see cref="Network.Clock"/>.</summary>
[CollectionDefinition(Name)]
public sealed class NetworkClockCollection
{
    public const string Name = "network clock";
}
