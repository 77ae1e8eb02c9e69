/*
 * Runs HttpManager's Post and Get against a loopback server and checks the returned text, the
 * error codes and the log. Each test body goes through Run, which drives it on the engine's frame
 * loop, and starts its own server when it needs an answer. Error codes reach the tests through a
 * static handler that the constructor points at _errors and Dispose clears.
 */
using System.Text;
using Engine.Core;
using Engine.Net;
using Engine.Tests;
using Engine.Tests.Net;
using GameHotfix.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Net;

public sealed class HttpManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<int> _errors = new();

    public HttpManagerTests()
    {
        // Reachability is static and one test below switches it off, so it is set again for each
        // test instance.
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        HttpManager.OnNetErrorAction = _errors.Add;
    }

    public void Dispose()
    {
        // The handler is static: left in place, it would go on adding codes to the list of a
        // finished test.
        HttpManager.OnNetErrorAction = null;
        _engine.Dispose();
    }

    /// <summary>Runs the body on the engine's frame loop, as the game runs module code, until it is done.</summary>
    private void Run(Func<Task> body) => FrameLoop.Run(_engine, body);

    private static LoopbackServer Answering(int status, string body) =>
        new((_, stream) => LoopbackServer.Respond(stream, status, status == 200 ? "OK" : "Error", body));

    /// <summary>
    /// Codes 0 and 1 pass, also when the code is written as text. The result is raw JSON, so the
    /// string "ok" keeps its quotes. An answer without a code, or an empty one, gives null and
    /// raises no error code.
    /// </summary>
    [ModuleTheory]
    [InlineData("{\"code\":0,\"data\":{\"a\":1}}", "{\"a\":1}")]
    [InlineData("{\"code\":1,\"data\":\"ok\"}", "\"ok\"")]
    [InlineData("{\"code\":\"0\",\"data\":[1,2]}", "[1,2]")]
    [InlineData("{\"data\":1}", null)]
    [InlineData("", null)]
    public void APostAnswerBelowCodeTwoGivesItsDataAsJson(string answer, string? result) => Run(async () =>
    {
        await using var server = Answering(200, answer);
        Assert.Equal(result, await HttpManager.Post(server.Url("/api"), "hello", null));
        Assert.Empty(_errors);
    });

    [ModuleFact]
    public void APostAnswerWithCodeTwoOrMoreCallsTheErrorHandlerWithThatCode() => Run(async () =>
    {
        await using var server = Answering(200, "{\"code\":5,\"data\":1}");
        Assert.Null(await HttpManager.Post(server.Url("/api"), "hello", null));
        Assert.Equal([5], _errors);
    });

    /// <summary>
    /// The second case is valid JSON with a passing code but no data; it ends the same way as text
    /// that cannot be parsed, with a logged error and null.
    /// </summary>
    [ModuleTheory]
    [InlineData("not json")]
    [InlineData("{\"code\":0}")]
    public void ABrokenAnswerIsLoggedAndGivesNothing(string answer) => Run(async () =>
    {
        await using var server = Answering(200, answer);
        using var log = new LogCapture();
        Assert.Null(await HttpManager.Post(server.Url("/api"), "hello", null));
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text.StartsWith("HttpManager.Post() => "));
    });

    [ModuleFact]
    public void APostSendsItsTextWithTheHeaders_AndANonTextBodyIsLeftOut() => Run(async () =>
    {
        await using var server = Answering(200, "{\"code\":0,\"data\":0}");
        // X-None has a null value, and such a header must not be sent at all.
        var header = new Dictionary<string, string?> { ["X-Game"] = "sv", ["X-None"] = null };
        await HttpManager.Post(server.Url("/a"), "body text", header);
        await HttpManager.Post(server.Url("/b"), "0", null);
        // Sorted by path, so index 0 is the request to /a whatever order the server recorded them
        // in.
        var requests = server.Requests.OrderBy(r => r.Path).ToArray();
        Assert.Equal(("POST", "body text"), (requests[0].Method, Encoding.UTF8.GetString(requests[0].Body)));
        Assert.StartsWith("text/plain", requests[0].Headers["Content-Type"]);
        Assert.Equal("sv", requests[0].Headers["X-Game"]);
        Assert.False(requests[0].Headers.ContainsKey("X-None"));
        // The second post was given the text "0", which is left out as a body.
        Assert.Empty(requests[1].Body);
    });

    [ModuleFact]
    public void AFailedPostReportsTheProtocolOrConnectionErrorCode() => Run(async () =>
    {
        await using (var server = Answering(500, "boom"))
        {
            using var log = new LogCapture();
            Assert.Null(await HttpManager.Post(server.Url("/api"), "x", null));
            Assert.Equal(1, log.Count("HttpManager.Get() => Get请求失败,ErrorCode:ProtocolError"));
        }
        // With the network marked unreachable the next post fails with code 2, after the 3 that
        // the status 500 gave; the list checks both the codes and their order.
        Network.Reachability = NetworkReachability.NotReachable;
        Assert.Null(await HttpManager.Post("http://127.0.0.1:9/api", "x", null));
        Assert.Equal([3, 2], _errors);
    });

    [ModuleFact]
    public void AGetGivesTheAnswerTextOrLogsTheFailure() => Run(async () =>
    {
        await using var server = new LoopbackServer((r, stream) => r.Path == "/ok"
            ? LoopbackServer.Respond(stream, 200, "OK", "héllo")
            : LoopbackServer.Respond(stream, 404, "Not Found", "missing"));
        // The accented letter shows that the answer's bytes are decoded as text correctly, not
        // just passed on as ASCII.
        Assert.Equal("héllo", await HttpManager.Get(server.Url("/ok")));
        // Capturing starts after the successful request, so the count covers the failed one only.
        using var log = new LogCapture();
        Assert.Null(await HttpManager.Get(server.Url("/gone")));
        Assert.Equal(1, log.Count("HttpManager.Get() => Get请求失败,error:"));
    });
}
