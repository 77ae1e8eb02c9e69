using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Net;

/// <summary>One GET or POST to memory, sent once through the engine's shared HTTP client.</summary>
/// <remarks>
/// Redirects are not followed (the 3xx answer is the result) and server certificates get the platform's
/// standard validation. Network failures, time-outs, cancellation and HTTP statuses of 400 and above all
/// end with <see cref="Error"/> set; the task of <see cref="SendAsync"/> never faults for them. State may be
/// read from any thread while the request runs.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    const int ChunkSize = 16 * 1024;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly HttpRequestMessage message;
    readonly CancellationTokenSource abort = new();
    readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    int started;
    volatile bool done;
    volatile float downloadProgress;
    volatile int statusCode;
    volatile string? error;
    byte[] bytes = [];
    Encoding? textEncoding;
    string? text;

    WebRequest(HttpMethod method, string url, HttpContent? content)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri);
        message = new HttpRequestMessage(method, uri) { Content = content };
    }

    /// <summary>A GET of the address.</summary>
    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of raw bytes with their content type.</summary>
    /// <exception cref="FormatException">The content type is not a valid media type.</exception>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        Post(url, body, MediaTypeHeaderValue.Parse(contentType));

    /// <summary>A POST of a text, sent as UTF-8, with its content type (for example "application/json").</summary>
    /// <exception cref="FormatException">The content type is not a valid media type.</exception>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        var type = MediaTypeHeaderValue.Parse(contentType);
        type.CharSet = "utf-8";
        return Post(url, Encoding.UTF8.GetBytes(body), type);
    }

    static WebRequest Post(string url, byte[] body, MediaTypeHeaderValue contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = contentType;
        return new WebRequest(HttpMethod.Post, url, content);
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>Seconds the whole request may take, answer included; 0 means no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>Largest answer accepted, in bytes; a longer one ends the request with an error.</summary>
    public long MaxResponseBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Whether the request has finished, successfully or not.</summary>
    public bool IsDone => done;

    /// <summary>Share of the answer received, 0 to 1; stays 0 until done when the server gives no length.</summary>
    public float DownloadProgress => downloadProgress;

    /// <summary>HTTP status of the answer, or 0 when none arrived.</summary>
    public int StatusCode => statusCode;

    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? Error => error;

    /// <summary>The answer's body; empty until done.</summary>
    public byte[] Bytes => done ? bytes : [];

    /// <summary>The answer's body as text, decoded by its declared character set (UTF-8 otherwise).</summary>
    public string Text
    {
        get
        {
            if (!done)
                return "";
            if (text is null)
            {
                using var reader = new StreamReader(new MemoryStream(bytes), textEncoding ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                text = reader.ReadToEnd();
            }
            return text;
        }
    }

    /// <summary>Adds a header to the request before it is sent.</summary>
    /// <exception cref="ArgumentException">The name or value is not a valid header.</exception>
    public void SetRequestHeader(string name, string value)
    {
        if (Volatile.Read(ref started) != 0)
            throw new InvalidOperationException("The request has already been sent.");
        try
        {
            if (message.Content is not null && IsContentHeader(name))
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.Add(name, value);
            }
            else
            {
                message.Headers.Add(name, value);
            }
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"Invalid header {name}: {e.Message}", nameof(value), e);
        }
    }

    /// <summary>A header of the answer, or null when it has none of that name.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!done)
            return null;
        return responseHeaders.GetValueOrDefault(name);
    }

    /// <summary>Sends the request; the task completes when it is done.</summary>
    /// <param name="progress">Told the download progress as the answer arrives, and 1 at the end.</param>
    /// <param name="cancellationToken">Cancels the request, like <see cref="Abort"/>.</param>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public Task SendAsync(IProgress<float>? progress = null, CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
            throw new InvalidOperationException("A web request is sent only once.");
        return Tasks.OffLoopWork.Track(RunAsync(progress, cancellationToken));
    }

    /// <summary>Cancels the request; it ends with the error "Request aborted".</summary>
    public void Abort() => abort.Cancel();

    /// <summary>Releases the request and cancels it if it still runs.</summary>
    public void Dispose()
    {
        abort.Cancel();
        if (done || Volatile.Read(ref started) == 0)
            message.Dispose();
    }

    async Task RunAsync(IProgress<float>? progress, CancellationToken cancellationToken)
    {
        if (Network.Reachability == NetworkReachability.NotReachable)
        {
            Finish("Network is not reachable");
            return;
        }
        if (message.RequestUri is not { Scheme: "http" or "https" })
        {
            Finish($"Invalid URL: {Url}");
            return;
        }
        using var timeout = Timeout > 0
            ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout), Network.Clock)
            : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort.Token, cancellationToken);
        try
        {
            using HttpResponseMessage response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            statusCode = (int)response.StatusCode;
            foreach (var header in response.Headers.Concat(response.Content.Headers))
                responseHeaders[header.Key] = string.Join(", ", header.Value);
            textEncoding = EncodingOf(response.Content.Headers.ContentType?.CharSet);
            string? readError = await ReadBodyAsync(response.Content, progress, linked.Token).ConfigureAwait(false);
            Finish(readError ?? (statusCode >= 400 ? $"HTTP/{response.Version} {statusCode} {response.ReasonPhrase}" : null));
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Finish("Request timeout");
        }
        catch (OperationCanceledException)
        {
            Finish("Request aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            Finish(e.InnerException is null ? e.Message : $"{e.Message} ({e.InnerException.Message})");
        }
        finally
        {
            message.Dispose();
        }
        if (error is null)
            progress?.Report(1f);
    }

    // Returns an error text, or null when the whole body arrived.
    async Task<string?> ReadBodyAsync(HttpContent content, IProgress<float>? progress, CancellationToken token)
    {
        long? length = content.Headers.ContentLength;
        if (length > MaxResponseBytes)
            return $"Response too large: {length} bytes";
        using var body = new MemoryStream(length is > 0 ? (int)length.Value : 0);
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxResponseBytes)
                return $"Response too large: more than {MaxResponseBytes} bytes";
            body.Write(chunk, 0, read);
            if (length is > 0)
            {
                float share = Math.Min(1f, (float)((double)body.Length / length.Value));
                downloadProgress = share;
                progress?.Report(share);
            }
        }
        bytes = body.ToArray();
        return null;
    }

    void Finish(string? failure)
    {
        error = failure;
        if (failure is null)
            downloadProgress = 1f;
        done = true;
    }

    static Encoding? EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset))
            return null;
        try
        {
            return Encoding.GetEncoding(charset.Trim('"'));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("Expires", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("Allow", StringComparison.OrdinalIgnoreCase);
}
