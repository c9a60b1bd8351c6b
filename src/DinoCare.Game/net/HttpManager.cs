using System.Globalization;
using System.Text;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// Sends the game's HTTP requests and hands each answer's body to its callback on the main thread. Game-API
/// requests go to the base address of the current server mode; JSON bodies carry "Content-Type",
/// "Content-Length" and, in grey release, "GRAYSCALE: release". Several requests may be in flight; their
/// answers arrive in any order. Errors, aborts and time-outs call no answer callback; the text requests tell
/// them to their failure callback, with the reason, and take answers of at most <see cref="MAX_ANSWER_BYTES"/>
/// within <see cref="mAnswerTimeout"/>.
/// </summary>
public sealed class HttpManager : Singleton<HttpManager>
{
    public const string HEADER_CONTENT_TYPE = "Content-Type";
    public const string HEADER_CONTENT_LENGTH = "Content-Length";
    public const string HEADER_GRAYSCALE = "GRAYSCALE";
    public const string CONTENT_TYPE_JSON = "application/json";
    public const string GRAYSCALE_RELEASE = "release";

    /// <summary>The client library's own default for a whole request.</summary>
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(100);

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>How long a request may take before it ends as timed out.</summary>
    public TimeSpan mTimeout = DEFAULT_TIMEOUT;

    /// <summary>The largest answer a text request takes (the game API's answers are a few kilobytes).</summary>
    public const long MAX_ANSWER_BYTES = 1024 * 1024;

    /// <summary>How long a text request (the game API, the service status) may take before it ends as timed out.</summary>
    public TimeSpan mAnswerTimeout = DEFAULT_TIMEOUT;

    /// <summary>The game-API base address of the current server mode followed by <paramref name="command"/>.</summary>
    public static string GetAddress(string command) => (GlobalManager.Instance?.GetServerUrl() ?? LaunchSettings.DEFAULT.GetServerUrl(0)) + command;

    /// <summary>POST of <paramref name="json"/> to the game API.</summary>
    public HttpRequest Post(string command, string json, Action<string>? cb, Action<string>? failed = null)
    {
        var address = GetAddress(command);
        Log.Info("address: " + address);
        return SendText(JsonRequest(HttpMethod.Post, address, json), cb, failed);
    }

    /// <summary>GET to the game API with <paramref name="json"/> as its body (the home page sends "").</summary>
    public HttpRequest Get(string command, string json, Action<string>? cb, Action<string>? failed = null)
    {
        var address = GetAddress(command);
        Log.Info("address: " + address);
        Log.Info("GET => " + command + " - " + json);
        return SendText(JsonRequest(HttpMethod.Get, address, json), cb, failed);
    }

    /// <summary>GET to the game API without a body.</summary>
    public HttpRequest Get(string command, Action<string>? cb)
    {
        var address = GetAddress(command);
        Log.Info("address: " + address);
        Log.Info("GET => " + command);
        return SendText(MakeRequest(HttpMethod.Get, address, null), cb);
    }

    /// <summary>POST to a full address: "Content-Length", then <paramref name="headers"/> in order, then "GRAYSCALE" in grey release.</summary>
    public HttpRequest Post(string command, IEnumerable<KeyValuePair<string, string>> headers, string json, Action<string>? cb,
        Action<string>? failed = null) =>
        SendText(HeaderRequest(HttpMethod.Post, command, headers, json), cb, failed);

    /// <summary>GET with a body to a full address, headers as for the POST to a full address.</summary>
    public HttpRequest Get(string command, IEnumerable<KeyValuePair<string, string>> headers, string json, Action<string>? cb)
    {
        Log.Info("address: " + command);
        return SendText(HeaderRequest(HttpMethod.Get, command, headers, json), cb);
    }

    /// <summary>Plain GET of a full address; the body as text.</summary>
    public HttpRequest GetString(string url, Action<string>? cb, Action<string>? failed = null)
    {
        Log.Info("GET => " + url);
        return SendText(MakeRequest(HttpMethod.Get, url, null), cb, failed);
    }

    /// <summary>Plain GET of a full address; the body as bytes.</summary>
    public HttpRequest GetBytes(string url, Action<byte[]>? cb)
    {
        Log.Info("GET => " + url);
        var request = MakeRequest(HttpMethod.Get, url, null);
        request.LogsErrors = false;
        request.Send(Client, mTimeout, r => cb?.Invoke(r.ResponseBytes));
        return request;
    }

    /// <summary>A request for <paramref name="url"/> to fill in; it is sent by the operations above.</summary>
    public HttpRequest MakeRequest(HttpMethod method, string url, Listener? listener) =>
        new(Runtime.MainThread, method, url, listener) { Offline = GameNetwork.IsOff(Runtime) };

    /// <summary>Sends a request made with <see cref="MakeRequest"/>; <paramref name="onFinished"/> runs when an answer arrived.</summary>
    public HttpRequest Send(HttpRequest request, Action<HttpRequest>? onFinished)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Send(Client, mTimeout, r => onFinished?.Invoke(r));
        return request;
    }

    private HttpRequest SendText(HttpRequest request, Action<string>? cb, Action<string>? failed = null)
    {
        request.MaxResponseBytes = MAX_ANSWER_BYTES;
        request.Send(Client, mAnswerTimeout, r => cb?.Invoke(Encoding.UTF8.GetString(r.ResponseBytes)), r => failed?.Invoke(Failure(r)));
        return request;
    }

    /// <summary>Why a request that did not end with an answer failed, in a few words for the log.</summary>
    public static string Failure(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.State switch
        {
            HttpRequestState.TimedOut => "no answer within the time-out",
            HttpRequestState.ConnectionTimedOut => "no connection within the time-out",
            HttpRequestState.Aborted => "stopped",
            _ => request.Exception?.Message ?? "the exchange failed",
        };
    }

    private HttpRequest JsonRequest(HttpMethod method, string address, string json)
    {
        var request = MakeRequest(method, address, null);
        var body = Encoding.UTF8.GetBytes(json);
        request.Body = body;
        request.Headers.Add(new(HEADER_CONTENT_TYPE, CONTENT_TYPE_JSON));
        request.Headers.Add(new(HEADER_CONTENT_LENGTH, body.Length.ToString(CultureInfo.InvariantCulture)));
        AddGrayscale(request);
        return request;
    }

    private HttpRequest HeaderRequest(HttpMethod method, string address, IEnumerable<KeyValuePair<string, string>> headers, string json)
    {
        ArgumentNullException.ThrowIfNull(headers);
        var request = MakeRequest(method, address, null);
        var body = Encoding.UTF8.GetBytes(json);
        request.Body = body;
        request.Headers.Add(new(HEADER_CONTENT_LENGTH, body.Length.ToString(CultureInfo.InvariantCulture)));
        request.Headers.AddRange(headers);
        AddGrayscale(request);
        return request;
    }

    private static void AddGrayscale(HttpRequest request)
    {
        if (GlobalManager.Instance?.IsGrayTest() == true)
        {
            request.Headers.Add(new(HEADER_GRAYSCALE, GRAYSCALE_RELEASE));
        }
    }

    /// <summary>An observer of one request's outcome; each operation does nothing unless overridden.</summary>
    public class Listener
    {
        public virtual void OnTimeOut()
        {
        }

        public virtual void OnConnectionTimeOut()
        {
        }

        public virtual void OnAborted()
        {
        }

        public virtual void OnError(string error)
        {
        }

        public virtual void OnProcess()
        {
        }

        public virtual void OnFinished(bool success)
        {
        }
    }
}
