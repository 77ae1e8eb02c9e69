using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Net;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>Web requests of the module: a GET returning the answer's text and a POST that unwraps an answer of
/// the form {"code": ..., "data": ...}. HTTPS answers are accepted only when the platform's standard
/// certificate validation accepts the server.</summary>
public static class HttpManager
{
    /// <summary>Seconds a GET may take.</summary>
    public static int GetTimeout = 5000;

    /// <summary>Seconds a POST may take.</summary>
    public static int PostTimeout = 3;

    public static string? URL;
    public static string? SECRET_KEY;
    public static string? SOLT_KEY;

    /// <summary>Told the error code of a failed POST: the request's result code, or the answer's code when it is 2 or more.</summary>
    public static Action<int>? OnNetErrorAction;

    private static readonly string[] ResultNames = { "InProgress", "Success", "ConnectionError", "ProtocolError", "DataProcessingError" };

    /// <summary>The answer's text, or null when the request fails.</summary>
    public static async Task<string?> Get(string url)
    {
        WebRequest? request = null;
        try
        {
            request = WebRequest.Get(url);
            request.Timeout = GetTimeout;
            await request.SendAsync();
            if (request.Error is not null)
            {
                Logger.LogError("HttpManager.Get() => Get请求失败,error:" + request.Error);
                return null;
            }
            return Encoding.UTF8.GetString(request.Bytes);
        }
        catch (Exception e)
        {
            Logger.LogError("HttpManager.Get() => Get请求出错,Error:" + e.Message);
            return null;
        }
        finally
        {
            request?.Dispose();
        }
    }

    /// <summary>Posts <paramref name="postData"/> as text (no body when it is not a valid text) and returns the JSON
    /// text of the answer's "data" when its "code" is below 2; null otherwise.</summary>
    public static async Task<string?> Post(string url, string? postData, Dictionary<string, string?>? header)
    {
        string body;
        var request = postData.IsValid()
            ? WebRequest.Post(url, Encoding.UTF8.GetBytes(postData!), "text/plain")
            : WebRequest.Post(url, Array.Empty<byte>(), "text/plain");
        try
        {
            request.Timeout = PostTimeout;
            request.SetRequestHeader("Content-Type", "text/plain");
            if (header is not null)
            {
                foreach (var pair in header)
                {
                    if (pair.Value is not null) request.SetRequestHeader(pair.Key, pair.Value);
                }
            }
            await request.SendAsync();
            if (request.Error is not null)
            {
                int result = ResultCode(request);
                OnNetErrorAction?.Invoke(result);
                Logger.LogError("HttpManager.Get() => Get请求失败,ErrorCode:" + ResultNames[result]);
                return null;
            }
            body = Encoding.UTF8.GetString(request.Bytes);
        }
        catch (Exception e)
        {
            Logger.LogError("HttpManager.Post() => Post请求异常,Error:" + e.Message);
            return null;
        }
        finally
        {
            request.Dispose();
        }
        return Unwrap(body);
    }

    /// <summary>The "data" of an answer whose "code" is below 2; the code's callback and null when it is 2 or more;
    /// null when the answer has no code. An answer that is not JSON, or lacks "data", is logged and gives null.</summary>
    internal static string? Unwrap(string body)
    {
        if (!body.IsValid()) return null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            Logger.LogError("HttpManager.Post() => answer is not JSON: " + e.Message);
            return null;
        }
        using var owned = document;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var codeElement)) return null;
        int code = int.TryParse(codeElement.GetRawText(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        if (code < 2)
        {
            if (root.TryGetProperty("data", out var data)) return data.GetRawText();
            Logger.LogError("HttpManager.Post() => answer with code " + code + " has no member \"data\"");
            return null;
        }
        OnNetErrorAction?.Invoke(code);
        return null;
    }

    /// <summary>2 when no answer arrived, 3 for an HTTP error status, 4 when the answer could not be read.</summary>
    private static int ResultCode(WebRequest request)
    {
        if (request.StatusCode == 0) return 2;
        if (request.StatusCode >= 400) return 3;
        return 4;
    }
}
