/*
 * Serves HTTP requests to tests on a local port and leaves the answer to a handler delegate.
 * Construction starts listening and the accept loop; each connection is then served on its own:
 * one request is read, queued in Requests, announced through FirstRequest and passed to the
 * handler, and the connection closes when the handler ends. DisposeAsync waits for the connections
 * still open, so a handler waiting on something other than the stop token must be released first.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 that answers each connection through a handler and closes it.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, which Url reads back from the listener.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<ReceivedRequest, Stream, Task> handler;
    readonly CancellationTokenSource stop = new();
    readonly Task accepting;

    public LoopbackServer(Func<ReceivedRequest, Stream, Task> handler)
    {
        this.handler = handler;
        listener.Start();
        accepting = AcceptAsync();
    }

    LoopbackServer()
    {
        // Only the stop token ends this delay; ServeAsync swallows the cancellation, so disposal
        // can complete.
        handler = (_, _) => Task.Delay(Timeout.Infinite, stop.Token);
        listener.Start();
        accepting = AcceptAsync();
    }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Completes when the first request has been read, before it is answered.</summary>
    public TaskCompletionSource<ReceivedRequest> FirstRequest { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A server that reads each request and never answers it.</summary>
    public static LoopbackServer ThatNeverAnswers() => new();

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public static Task Respond(Stream stream, int status, string reason, string body, params string[] headers) =>
        Respond(stream, status, reason, Encoding.UTF8.GetBytes(body), headers);

    public static async Task Respond(Stream stream, int status, string reason, byte[] body, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (string header in headers)
            head.Append(header).Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()));
        await stream.WriteAsync(body);
    }

    async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            // ServeAsync is not awaited here, so a slow handler does not hold up the next
            // connection. Its task is kept for the wait at the end.
            while (true)
                connections.Add(ServeAsync(await listener.AcceptTcpClientAsync(stop.Token)));
        }
        catch (Exception e) when (e is OperationCanceledException || stop.IsCancellationRequested)
        {
            // Stopping the listener while an accept is being set up raises a socket or "not listening" error in
            // place of the cancellation.
        }
        await Task.WhenAll(connections);
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            // Broken connections and cancellation count as normal ends. Another exception from the
            // handler faults this task and surfaces in DisposeAsync through accepting.
            try
            {
                NetworkStream stream = client.GetStream();
                ReceivedRequest request = await ReadRequestAsync(stream);
                Requests.Enqueue(request);
                // Later requests find the result already set, where SetResult would throw.
                FirstRequest.TrySetResult(request);
                await handler(request, stream);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
            }
        }
    }

    async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        // The head is read byte by byte so that no part of the body is consumed with it.
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                throw new IOException("connection closed inside the request head");
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(line => line.Split(':', 2))
            .ToDictionary(pair => pair[0].Trim(), pair => pair[1].Trim(), StringComparer.OrdinalIgnoreCase);
        byte[] body = new byte[headers.TryGetValue("Content-Length", out string? length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first, so that the accept loop takes an error caused by Stop for a
        // shutdown. The source is disposed last, when the tasks using its token have ended.
        stop.Cancel();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}

/// <summary>A request as the server read it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
