using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;

namespace DinoCare.Game;

/// <summary>
/// One GET of a content file, streamed: a worker reads the body in chunks and the main thread takes what has
/// arrived once a frame. At most <see cref="MAX_BUFFERED_CHUNKS"/> chunks wait at a time (the worker stops
/// reading until the main thread takes them), so memory stays bounded whatever the file's size.
/// </summary>
internal sealed class ContentDownload : IDisposable
{
    /// <summary>Bytes read at a time.</summary>
    public const int CHUNK_BYTES = 64 * 1024;

    /// <summary>Chunks that may wait for the main thread (8 MB).</summary>
    public const int MAX_BUFFERED_CHUNKS = 128;

    /// <summary>A connection that sends nothing for this long ends the request as failed.</summary>
    public static readonly TimeSpan IDLE_TIMEOUT = TimeSpan.FromSeconds(30);

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly ConcurrentQueue<(byte[] Buffer, int Count)> mChunks = new();
    private readonly SemaphoreSlim mSlots = new(MAX_BUFFERED_CHUNKS, MAX_BUFFERED_CHUNKS);
    private readonly CancellationTokenSource mAbort = new();
    private volatile bool mHasHeaders;
    private volatile bool mIsDone;
    private int mStatusCode;
    private string? mETag;
    private long? mRangeStart;
    private string? mError;
    private int mDisposed;

    /// <param name="url">The file's address.</param>
    /// <param name="range">The "Range" header's value, or none for the whole file.</param>
    /// <param name="idleTimeout">How long the connection may send nothing before the request fails.</param>
    public ContentDownload(string url, string? range, TimeSpan idleTimeout)
    {
        Url = url;
        Range = range;
        IdleTimeout = idleTimeout;
    }

    public TimeSpan IdleTimeout { get; }

    public string Url { get; }

    public string? Range { get; }

    /// <summary>True once the answer's status and headers have arrived (or the request failed).</summary>
    public bool HasHeaders => mHasHeaders;

    /// <summary>The answer's HTTP status, 0 before the headers.</summary>
    public int StatusCode => Volatile.Read(ref mStatusCode);

    /// <summary>The raw "ETag" header, or none.</summary>
    public string? ETag => Volatile.Read(ref mETag);

    /// <summary>The first byte of a 206 answer's "Content-Range", or none.</summary>
    public long? RangeStart
    {
        get
        {
            lock (mChunks)
            {
                return mRangeStart;
            }
        }
    }

    /// <summary>True once nothing more will arrive: the body ended, the request failed or was aborted.</summary>
    public bool IsDone => mIsDone;

    /// <summary>Why the request failed; none when it did not (or has not yet).</summary>
    public string? Error => Volatile.Read(ref mError);

    public static string RangeHeader(long from, long to) =>
        "bytes=" + from.ToString(CultureInfo.InvariantCulture) + "-" + to.ToString(CultureInfo.InvariantCulture);

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>
    /// Hands the chunks that had arrived when it was called to <paramref name="write"/>, in order; main thread.
    /// Chunks arriving meanwhile wait for the next call, so one call takes at most the buffer's worth.
    /// </summary>
    public long Drain(Action<ReadOnlySpan<byte>> write)
    {
        long total = 0;
        int waiting = mChunks.Count;
        for (int i = 0; i < waiting && mChunks.TryDequeue(out var chunk); i++)
        {
            try
            {
                write(chunk.Buffer.AsSpan(0, chunk.Count));
                total += chunk.Count;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk.Buffer);
                mSlots.Release();
            }
        }

        return total;
    }

    /// <summary>Stops the transfer; what has not been taken is dropped.</summary>
    public void Abort()
    {
        if (!mAbort.IsCancellationRequested)
        {
            mAbort.Cancel();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref mDisposed, 1) != 0)
        {
            return;
        }

        Abort();
        while (mChunks.TryDequeue(out var chunk))
        {
            ArrayPool<byte>.Shared.Return(chunk.Buffer);
        }
    }

    private async Task RunAsync()
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(mAbort.Token);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, Url);
            if (Range != null)
            {
                message.Headers.TryAddWithoutValidation("Range", Range);
            }

            idle.CancelAfter(IdleTimeout);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            lock (mChunks)
            {
                mRangeStart = response.Content.Headers.ContentRange?.From;
            }

            Volatile.Write(ref mETag, response.Headers.TryGetValues("ETag", out var tags) ? string.Join(",", tags) : null);
            Volatile.Write(ref mStatusCode, (int)response.StatusCode);
            mHasHeaders = true;
            if (response.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.PartialContent))
            {
                return; // an error answer's body is never handed on
            }

            var stream = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                while (true)
                {
                    await mSlots.WaitAsync(mAbort.Token).ConfigureAwait(false);
                    var buffer = ArrayPool<byte>.Shared.Rent(CHUNK_BYTES);
                    int n;
                    try
                    {
                        idle.CancelAfter(IdleTimeout);
                        n = await stream.ReadAsync(buffer.AsMemory(0, CHUNK_BYTES), idle.Token).ConfigureAwait(false);
                    }
                    catch
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                        mSlots.Release();
                        throw;
                    }

                    if (n == 0)
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                        mSlots.Release();
                        return;
                    }

                    mChunks.Enqueue((buffer, n));
                }
            }
        }
        catch (OperationCanceledException)
        {
            Volatile.Write(ref mError, mAbort.IsCancellationRequested ? "aborted" : "no data for " + IdleTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
#pragma warning disable CA1031 // Whatever ends the exchange is this request's outcome, read by the main thread.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Volatile.Write(ref mError, e.Message);
        }
        finally
        {
            mHasHeaders = true;
            mIsDone = true;
        }
    }
}
