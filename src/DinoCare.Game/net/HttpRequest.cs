using System.Net.Sockets;
using DinoCare.Engine.Services;
using DinoCare.Engine.Threading;

namespace DinoCare.Game;

/// <summary>
/// One HTTP exchange made by <see cref="HttpManager"/>: method, address, headers and body, sent on a worker
/// and ended on the main thread between frames. Only an answer (any HTTP status) reaches the callback; an
/// error, an abort or a time-out reaches the listener alone.
/// </summary>
public sealed class HttpRequest
{
    private readonly MainThreadQueue mQueue;
    private readonly CancellationTokenSource mAbort = new();
    private readonly HttpManager.Listener? mListener;
    private Action<HttpRequest>? mOnFinished;
    private Action<HttpRequest>? mOnFailed;

    internal HttpRequest(MainThreadQueue queue, HttpMethod method, string url, HttpManager.Listener? listener)
    {
        mQueue = queue;
        Method = method;
        Url = url;
        mListener = listener;
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>Request headers in the order they are sent; "Content-Type" and "Content-Length" go with the body.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = [];

    /// <summary>The body's bytes, or none for a request without a body.</summary>
    public byte[]? Body { get; set; }

    public HttpRequestState State { get; private set; }

    /// <summary>The answer's HTTP status once finished.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body once finished.</summary>
    public byte[] ResponseBytes { get; private set; } = [];

    /// <summary>The answer's raw "ETag" header once finished, or none.</summary>
    public string? ResponseETag { get; private set; }

    /// <summary>The exception of a request that ended in error, abort or time-out.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>True once the request has ended, in whatever state.</summary>
    public bool IsDone => State != HttpRequestState.Pending;

    /// <summary>Whether an error is logged (text requests); byte downloads leave that to their callers.</summary>
    internal bool LogsErrors { get; set; } = true;

    /// <summary>The launch said there is no network: the request fails at once, without leaving the machine.</summary>
    internal bool Offline { get; set; }

    /// <summary>
    /// The largest answer body taken, in bytes; 0 for no limit. A larger answer ends the request in error once its
    /// "Content-Length" says so, or once that many bytes have been read, never holding more than that in memory.
    /// </summary>
    internal long MaxResponseBytes { get; set; }

    /// <summary>Stops the request; it ends as aborted unless it has already ended.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            mAbort.Cancel();
        }
    }

    internal void Send(HttpClient client, TimeSpan timeout, Action<HttpRequest> onFinished) => Send(client, timeout, onFinished, null);

    /// <summary>As above; <paramref name="onFailed"/> runs, on the main thread, when the request ends in any other way than an answer.</summary>
    internal void Send(HttpClient client, TimeSpan timeout, Action<HttpRequest> onFinished, Action<HttpRequest>? onFailed)
    {
        mOnFinished = onFinished;
        mOnFailed = onFailed;
        _ = RunAsync(client, timeout);
    }

    private async Task RunAsync(HttpClient client, TimeSpan timeout)
    {
        using var timer = new CancellationTokenSource();
        if (timeout != Timeout.InfiniteTimeSpan)
        {
            timer.CancelAfter(timeout);
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, mAbort.Token);
        HttpRequestState state;
        int status = 0;
        byte[] body = [];
        string? etag = null;
        Exception? error = null;
        try
        {
            if (Offline)
            {
                throw new HttpRequestException(GameNetwork.NO_NETWORK);
            }

            using var message = BuildMessage();
            var completion = MaxResponseBytes > 0 ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead;
            using var response = await client.SendAsync(message, completion, linked.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            etag = response.Headers.TryGetValues("ETag", out var tags) ? string.Join(",", tags) : null;
            body = MaxResponseBytes > 0
                ? await ReadLimitedAsync(response.Content, MaxResponseBytes, linked.Token).ConfigureAwait(false)
                : await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            state = HttpRequestState.Finished;
        }
        catch (OperationCanceledException e)
        {
            error = e;
            state = mAbort.IsCancellationRequested ? HttpRequestState.Aborted : HttpRequestState.TimedOut;
        }
        catch (HttpRequestException e) when (IsConnectTimeout(e))
        {
            error = e;
            state = HttpRequestState.ConnectionTimedOut;
        }
        // Every failure of the exchange is an outcome of the request, reported on the main thread.
        catch (Exception e)
        {
            error = e;
            state = HttpRequestState.Error;
        }

        mQueue.Post(() => End(state, status, body, etag, error));
    }

    /// <summary>What a request says when its answer is larger than <see cref="MaxResponseBytes"/>.</summary>
    public const string TOO_LARGE = "the answer is larger than the limit of ";

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, long limit, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength is long declared && declared > limit)
        {
            throw new HttpRequestException(TOO_LARGE + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes (" +
                declared.ToString(System.Globalization.CultureInfo.InvariantCulture) + " announced)");
        }

        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (n == 0)
            {
                return kept.ToArray();
            }

            if (kept.Length + n > limit)
            {
                throw new HttpRequestException(TOO_LARGE + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
            }

            kept.Write(buffer, 0, n);
        }
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(Method, Url);
        if (Body != null)
        {
            message.Content = new ByteArrayContent(Body);
        }

        foreach (var (name, value) in Headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }

    private static bool IsConnectTimeout(HttpRequestException e) =>
        e.InnerException is TimeoutException || e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut };

    private void End(HttpRequestState state, int status, byte[] body, string? etag, Exception? error)
    {
        State = state;
        StatusCode = status;
        ResponseBytes = body;
        ResponseETag = etag;
        Exception = error;
        switch (state)
        {
            case HttpRequestState.Finished:
                if (status is >= 200 and < 300)
                {
                    mListener?.OnFinished(true);
                }

                mOnFinished?.Invoke(this);
                break;
            case HttpRequestState.Error:
                if (LogsErrors)
                {
                    Log.Error(error == null ? "No Exception" : error.Message + "\n" + error.StackTrace);
                }

                mListener?.OnError("Request Finished with Error! " + (error == null ? "No Exception" : error.Message + "\n" + error.StackTrace));
                break;
            case HttpRequestState.Aborted:
                mListener?.OnAborted();
                break;
            case HttpRequestState.ConnectionTimedOut:
                mListener?.OnConnectionTimeOut();
                break;
            case HttpRequestState.TimedOut:
                mListener?.OnTimeOut();
                break;
        }

        if (state != HttpRequestState.Finished)
        {
            mOnFailed?.Invoke(this);
        }
    }
}
