using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests.Boot.Update;

/// <summary>What the server does with one request instead of serving the file.</summary>
public enum Fault
{
    /// <summary>Answers nothing until the server is disposed (the client's time-out ends it).</summary>
    Stall,
    NotFound,
    /// <summary>Status 200 with bytes that are no file of the tree.</summary>
    Garbage,
    /// <summary>Announces the whole file and closes the connection after half of it.</summary>
    Truncate,
    /// <summary>Serves the file with one byte changed (same length).</summary>
    Corrupt,
    /// <summary>Answers 302 to another address on the same server.</summary>
    Redirect,
    /// <summary>Serves the file as it is (a placeholder in a script of faults).</summary>
    Serve,
    /// <summary>Sends the head (announcing the whole file) and the first bytes, then nothing until the server is disposed.</summary>
    StallAfterHeaders,
    /// <summary>Status 200 without a length, then bytes without end until the client gives up.</summary>
    Endless,
}

/// <summary>A plain HTTP/1.1 file server on 127.0.0.1 (a free port) serving a folder, with scripted faults per
/// path and a record of every request line.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Fault>> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Fault> _always = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentDictionary<string, byte[]> _answers = new(StringComparer.Ordinal);
    private readonly Task _accepting;
    private int _stalls;

    public LoopbackServer(string root)
    {
        Root = root;
        _listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    /// <summary>The folder served at "/".</summary>
    public string Root { get; set; }

    public string BaseUrl { get; }

    /// <summary>How many requests the server has begun to hold without answering (a completion signal for tests on
    /// a manual network clock).</summary>
    public int Stalls => Volatile.Read(ref _stalls);

    /// <summary>Set whenever a request begins to stall.</summary>
    public SemaphoreSlim StallStarted { get; } = new(0);

    /// <summary>Every request target (path and query) in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>Requests whose path (without query) ends with <paramref name="suffix"/>.</summary>
    public List<string> RequestsFor(string suffix) =>
        Requests.Where(r => r.Split('?')[0].EndsWith(suffix, StringComparison.Ordinal)).ToList();

    /// <summary>The next requests of a path (ending with <paramref name="suffix"/>) get these faults, one each.</summary>
    public void FailNext(string suffix, params Fault[] faults)
    {
        var queue = _faults.GetOrAdd(suffix, _ => new ConcurrentQueue<Fault>());
        foreach (var f in faults) queue.Enqueue(f);
    }

    /// <summary>Answers requests of exactly <paramref name="path"/> with <paramref name="body"/> instead of a file.</summary>
    public void Answer(string path, string body) => _answers[path] = Encoding.UTF8.GetBytes(body);

    /// <summary>Every request of a path (ending with <paramref name="suffix"/>) gets this fault.</summary>
    public void FailAlways(string suffix, Fault fault) => _always[suffix] = fault;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadRequestTarget(stream);
                if (target is null) return;
                _requests.Enqueue(target);
                var path = Uri.UnescapeDataString(target.Split('?')[0]);
                var fault = FaultFor(path);
                var file = Path.Combine(Root, path.TrimStart('/'));
                byte[]? body = _answers.TryGetValue(path, out var answer) ? answer
                    : File.Exists(file) ? await File.ReadAllBytesAsync(file) : null;
                switch (fault)
                {
                    case Fault.Stall:
                        await HoldUntilStopped();
                        return;
                    case Fault.StallAfterHeaders when body is not null:
                        await Write(stream, 200, body.Length, body.AsMemory(0, Math.Min(16, body.Length / 2)));
                        await HoldUntilStopped();
                        return;
                    case Fault.Endless:
                        await WriteEndless(stream);
                        return;
                    case Fault.NotFound:
                        body = null;
                        break;
                    case Fault.Garbage:
                        body = Encoding.UTF8.GetBytes("<html><body>Welcome to the captive portal</body></html>\n|||\n");
                        break;
                    case Fault.Corrupt when body is { Length: > 0 }:
                        body = (byte[])body.Clone();
                        body[body.Length / 2] ^= 0x5A;
                        break;
                    case Fault.Redirect:
                        await Write(stream, 302, 0, ReadOnlyMemory<byte>.Empty, "Location: " + path + ".moved\r\n");
                        return;
                    case Fault.Truncate when body is not null:
                        await Write(stream, 200, body.Length, body.AsMemory(0, body.Length / 2));
                        return;
                }
                if (body is null) await Write(stream, 404, 9, "not found"u8.ToArray());
                else await Write(stream, 200, body.Length, body);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task HoldUntilStopped()
    {
        Interlocked.Increment(ref _stalls);
        StallStarted.Release();
        await Task.Delay(Timeout.Infinite, _stop.Token);
    }

    private async Task WriteEndless(NetworkStream stream)
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
        var chunk = new byte[64 * 1024];
        Random.Shared.NextBytes(chunk);
        while (!_stop.IsCancellationRequested) await stream.WriteAsync(chunk, _stop.Token);
    }

    private Fault? FaultFor(string path)
    {
        foreach (var (suffix, queue) in _faults)
            if (path.EndsWith(suffix, StringComparison.Ordinal) && queue.TryDequeue(out var f)) return f;
        foreach (var (suffix, f) in _always)
            if (path.EndsWith(suffix, StringComparison.Ordinal)) return f;
        return null;
    }

    private static async Task Write(NetworkStream stream, int status, long length, ReadOnlyMemory<byte> body, string extraHeaders = "")
    {
        var reason = status switch { 200 => "OK", 302 => "Found", _ => "Not Found" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\n{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    // Reads the request head (bounded) and returns the request target of its first line.
    private async Task<string?> ReadRequestTarget(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var line = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return line.Length >= 2 ? line[1] : null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
