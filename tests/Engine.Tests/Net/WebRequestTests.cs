/*
 * Runs the engine's WebRequest against scripted loopback servers and checks what a finished
 * request holds: status, error text, body, headers and progress. Failures, from a 404 to a refused
 * connection, are read from Error after an awaited SendAsync that completes normally; only sending
 * the same request again is expected to throw. Network.Clock and Network.Reachability are static,
 * so the tests that replace them depend on Dispose to put them back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Net;
using WebRequest = Engine.Net.WebRequest;

namespace Engine.Tests.Net;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters while
/// a test here has replaced the static clock or reachability.
/// </summary>
[Collection(NetworkClockCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Real-time limit on each wait, so a request that never ends fails the test instead of hanging
    /// the run. WaitAsync with only a TimeSpan uses the system clock, so a ManualClock in
    /// Network.Clock does not stretch it.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the static
    /// state is restored even when an assertion fails.
    /// </summary>
    public void Dispose()
    {
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Network.Clock = TimeProvider.System;
    }

    [Fact]
    public async Task Get_ReturnsStatusBodyTextAndHeaders()
    {
        // The text has 21 characters but 23 UTF-8 bytes, since ü and ß take two each, so a wrong
        // charset or a length counted in characters would show.
        await using var server = new LoopbackServer((request, stream) =>
            LoopbackServer.Respond(stream, 200, "OK", "grüße from the server", "Content-Type: text/plain; charset=utf-8", "X-Answer: 42"));
        using var request = WebRequest.Get(server.Url("/Android/Ver.dis?v=3"));
        request.SetRequestHeader("X-Client", "stormvale");

        await request.SendAsync().WaitAsync(Patience);

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("grüße from the server", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("grüße from the server"), request.Bytes);
        Assert.Equal(1f, request.DownloadProgress);
        // The server sent the name as X-Answer; the lower-case lookup shows that header names
        // match regardless of case.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        ReceivedRequest received = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/Android/Ver.dis?v=3", "stormvale"), (received.Method, received.Path, received.Headers["X-Client"]));
    }

    /// <summary>
    /// An HTTP error is still a complete answer: Error takes the status line, such as "HTTP/1.1 404
    /// Not Found", while the status code and body stay readable.
    /// </summary>
    [Theory]
    [InlineData(400, "Bad Request")]
    [InlineData(404, "Not Found")]
    [InlineData(503, "Service Unavailable")]
    public async Task ErrorStatus_SetsErrorAndKeepsTheBody(int status, string reason)
    {
        await using var server = new LoopbackServer((_, stream) => LoopbackServer.Respond(stream, status, reason, "no such file"));
        using var request = WebRequest.Get(server.Url("/missing"));

        await request.SendAsync().WaitAsync(Patience);

        Assert.Equal(status, request.StatusCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal("no such file", request.Text);
    }

    [Fact]
    public async Task Redirect_IsReturnedNotFollowed()
    {
        // The target path would answer 200 "followed", so a client that followed the redirect
        // would show both a different status and a second recorded request.
        await using var server = new LoopbackServer((request, stream) => request.Path == "/moved"
            ? LoopbackServer.Respond(stream, 302, "Found", "", "Location: /target")
            : LoopbackServer.Respond(stream, 200, "OK", "followed"));
        using var request = WebRequest.Get(server.Url("/moved"));

        await request.SendAsync().WaitAsync(Patience);

        Assert.Equal(302, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal("/target", request.GetResponseHeader("Location"));
        Assert.Equal("/moved", Assert.Single(server.Requests).Path);
    }

    [Fact]
    public async Task Post_SendsTheBodyWithItsContentType()
    {
        await using var server = new LoopbackServer((request, stream) =>
            LoopbackServer.Respond(stream, 201, "Created", request.Body));
        // The ç is two bytes in UTF-8 but one in Latin-1, so the byte comparison below tells which
        // encoding was really sent.
        const string json = "{\"event\":\"level_start\",\"name\":\"ç\"}";
        using var request = WebRequest.Post(server.Url("/collect"), json, "application/json; charset=latin1");

        await request.SendAsync().WaitAsync(Patience);

        ReceivedRequest received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        // The caller asked for latin1, yet the header must name utf-8, because that is how the
        // body is encoded; the media type itself is kept.
        Assert.Equal("application/json; charset=utf-8", received.Headers["Content-Type"]);
        Assert.Equal(Encoding.UTF8.GetBytes(json), received.Body);
        Assert.Equal((201, json), (request.StatusCode, request.Text));
    }

    [Fact]
    public async Task Timeout_EndsTheRequestWhenItsSecondsHavePassed()
    {
        var clock = new ManualClock();
        Network.Clock = clock;
        await using var holding = LoopbackServer.ThatNeverAnswers();
        using var request = WebRequest.Get(holding.Url("/slow"));
        request.Timeout = 5;

        Task sending = request.SendAsync();
        // Waits until the server holds the request, so the clock moves only while an answer is
        // truly pending.
        await holding.FirstRequest.Task.WaitAsync(Patience);
        // 4900 ms is just short of the 5 s timeout; the next 100 ms reach exactly 5000 ms, which
        // must already end the request.
        clock.Advance(TimeSpan.FromMilliseconds(4900));
        Assert.False(request.IsDone);
        clock.Advance(TimeSpan.FromMilliseconds(100));
        await sending.WaitAsync(Patience);

        Assert.Equal("Request timeout", request.Error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Cancelling_EndsTheRequestAsAborted(bool byToken)
    {
        await using var holding = LoopbackServer.ThatNeverAnswers();
        using var cancel = new CancellationTokenSource();
        using var request = WebRequest.Get(holding.Url("/slow"));

        Task sending = request.SendAsync(cancellationToken: cancel.Token);
        await holding.FirstRequest.Task.WaitAsync(Patience);
        if (byToken)
            cancel.Cancel();
        else
            request.Abort();
        // Both ways of cancelling must complete the task normally; a cancelled task would throw at
        // this await before Error could be checked.
        await sending.WaitAsync(Patience);

        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public async Task Progress_FollowsTheBodyAsItArrives()
    {
        // Keeps the server handler's continuation from running inside the test's own SetResult
        // call.
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The cast wraps, so the values repeat every 256 bytes: index 400 holds 144. A lost or
        // shifted chunk therefore breaks the comparison.
        byte[] body = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        await using var server = new LoopbackServer(async (_, stream) =>
        {
            // Written by hand so that the body can pause halfway. Content-Length gives progress
            // its divisor: 400 of 1000 bytes is 0.4.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(body.AsMemory(0, 400));
            await rest.Task;
            await stream.WriteAsync(body.AsMemory(400));
        });
        var progress = new RecordingProgress(0.4f);
        using var request = WebRequest.Get(server.Url("/bundle"));

        Task sending = request.SendAsync(progress);
        // The server is blocked on rest after 400 bytes, so progress cannot pass 0.4 between this
        // signal and the exact check that follows.
        await progress.Reached.Task.WaitAsync(Patience);
        Assert.Equal(0.4f, request.DownloadProgress);
        Assert.False(request.IsDone);
        rest.SetResult();
        await sending.WaitAsync(Patience);

        Assert.Equal(body, request.Bytes);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(1f, progress.Values[^1]);
        // Comparing the reports with their sorted copy proves that progress never went backwards;
        // repeated values are allowed.
        Assert.Equal(progress.Values.Order(), progress.Values);
    }

    [Fact]
    public async Task AnswerAboveTheLimit_IsRefused()
    {
        await using var server = new LoopbackServer((_, stream) => LoopbackServer.Respond(stream, 200, "OK", new byte[5000]));
        using var request = WebRequest.Get(server.Url("/huge"));
        request.MaxResponseBytes = 4096;

        await request.SendAsync().WaitAsync(Patience);

        Assert.StartsWith("Response too large", request.Error);
        // The 5000-byte answer exceeds the limit of 4096 and leaves no partial body behind.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task Unreachable_FailsWithoutTouchingTheNetwork()
    {
        // This server is up and would answer, so its empty request list shows that the request
        // failed without reaching it.
        await using var server = new LoopbackServer((_, stream) => LoopbackServer.Respond(stream, 200, "OK", "hi"));
        Network.Reachability = NetworkReachability.NotReachable;
        using var request = WebRequest.Get(server.Url("/"));

        await request.SendAsync().WaitAsync(Patience);

        Assert.Equal("Network is not reachable", request.Error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public async Task RefusedConnection_IsAnError()
    {
        // Port 0 lets the system choose a free port; once the listener stops, nothing accepts
        // connections there.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/");

        await request.SendAsync().WaitAsync(Patience);

        Assert.NotNull(request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    /// <summary>
    /// Get accepts these strings without throwing; the error appears only after sending, and quotes
    /// the address unchanged.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    public async Task UnusableAddress_IsAnError(string url)
    {
        using var request = WebRequest.Get(url);

        await request.SendAsync().WaitAsync(Patience);

        Assert.Equal($"Invalid URL: {url}", request.Error);
    }

    [Fact]
    public async Task Request_IsSentOnce()
    {
        await using var server = new LoopbackServer((_, stream) => LoopbackServer.Respond(stream, 200, "OK", "hi"));
        using var request = WebRequest.Get(server.Url("/"));
        await request.SendAsync().WaitAsync(Patience);

        // The lambda is synchronous, so the exception must come from the call itself and not from
        // the returned task.
        Assert.Throws<InvalidOperationException>(() => { _ = request.SendAsync(); });
    }

    /// <summary>
    /// Implements IProgress directly because Progress&lt;T&gt; posts its callbacks, which could
    /// reorder them; here Values keeps the order of the calls.
    /// </summary>
    sealed class RecordingProgress(float signalAt) : IProgress<float>
    {
        public List<float> Values { get; } = [];

        public TaskCompletionSource Reached { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Report(float value)
        {
            lock (Values)
                Values.Add(value);
            // Later reports pass the threshold too, for example 1 after 0.4, and SetResult would
            // throw the second time.
            if (value >= signalAt)
                Reached.TrySetResult();
        }
    }
}
