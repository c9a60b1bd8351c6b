using System.Buffers;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;

namespace DinoCare.Game;

/// <summary>
/// One GET of a content file, written on a worker as it arrives: the body goes straight to the item's partial
/// file, one chunk of <see cref="CHUNK_BYTES"/> at a time (memory stays bounded whatever the file's size), and
/// its MD5 is computed while writing, so a complete file needs no second read. The main thread only polls.
/// </summary>
/// <remarks>
/// A 200 answer to a ranged request empties the file first; a 206 that starts elsewhere, a 416 (which deletes
/// the file) and every other status end the request as failed and write nothing. After <see cref="Cancel"/>
/// returns, not one more byte reaches the file.
/// </remarks>
internal sealed class ContentDownload : IDisposable
{
    /// <summary>Bytes read and written at a time.</summary>
    public const int CHUNK_BYTES = 64 * 1024;

    /// <summary>A connection that sends nothing for this long ends the request as failed.</summary>
    public static readonly TimeSpan IDLE_TIMEOUT = TimeSpan.FromSeconds(30);

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Lock mGate = new();
    private readonly CancellationTokenSource mAbort = new();
    private readonly string mPartPath;
    private readonly long mOffset;
    private readonly long mTotalLength;
    private readonly Action<long>? mOnWritten;
    private bool mCancelled;
    private volatile bool mHasHeaders;
    private volatile bool mIsDone;
    private volatile bool mComplete;
    private volatile bool mRestarted;
    private int mStatusCode;
    private string? mETag;
    private string? mError;
    private string? mMd5;
    private long mLength;

    /// <param name="url">The file's address.</param>
    /// <param name="partPath">The partial file; its first <paramref name="offset"/> bytes are already there.</param>
    /// <param name="offset">Bytes already in the partial file; the range asked for starts there.</param>
    /// <param name="totalLength">The item's declared size; 0 fetches the whole (empty) file without a range.</param>
    /// <param name="idleTimeout">How long the connection may send nothing before the request fails.</param>
    /// <param name="onWritten">Bytes appended, called on the worker after each write.</param>
    public ContentDownload(string url, string partPath, long offset, long totalLength, TimeSpan idleTimeout, Action<long>? onWritten)
    {
        Url = url;
        mPartPath = partPath;
        mOffset = offset;
        mTotalLength = totalLength;
        mLength = offset;
        IdleTimeout = idleTimeout;
        mOnWritten = onWritten;
    }

    public TimeSpan IdleTimeout { get; }

    public string Url { get; }

    /// <summary>True once the answer's status and headers have arrived (or the request failed).</summary>
    public bool HasHeaders => mHasHeaders;

    /// <summary>The answer's HTTP status, 0 before the headers.</summary>
    public int StatusCode => Volatile.Read(ref mStatusCode);

    /// <summary>The raw "ETag" header, or none.</summary>
    public string? ETag => Volatile.Read(ref mETag);

    /// <summary>True once nothing more will happen: the file is complete and closed, or the request failed or was cancelled.</summary>
    public bool IsDone => mIsDone;

    /// <summary>True when the file holds all the item's bytes (set before <see cref="IsDone"/>).</summary>
    public bool IsComplete => mComplete;

    /// <summary>True when a ranged request was answered with the whole file and the partial file was emptied.</summary>
    public bool Restarted => mRestarted;

    /// <summary>The MD5 of the whole file, 32 lowercase hexadecimal digits, once complete.</summary>
    public string? Md5 => Volatile.Read(ref mMd5);

    /// <summary>The partial file's length as this request has left it so far.</summary>
    public long Length => Interlocked.Read(ref mLength);

    /// <summary>Why the request failed; none when it did not (or has not yet).</summary>
    public string? Error => Volatile.Read(ref mError);

    public static string RangeHeader(long from, long to) =>
        "bytes=" + from.ToString(CultureInfo.InvariantCulture) + "-" + to.ToString(CultureInfo.InvariantCulture);

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Stops the transfer; once this returns nothing more is written to the file.</summary>
    public void Cancel()
    {
        lock (mGate)
        {
            mCancelled = true;
        }

        if (!mAbort.IsCancellationRequested)
        {
            mAbort.Cancel();
        }
    }

    public void Dispose() => Cancel();

    private void Fail(string error) => Volatile.Write(ref mError, error);

    private async Task RunAsync()
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(mAbort.Token);
        FileStream? file = null;
        byte[]? buffer = null;
        try
        {
            if (GameNetwork.IsOff)
            {
                throw new HttpRequestException(GameNetwork.NO_NETWORK);
            }

            using var message = new HttpRequestMessage(HttpMethod.Get, Url);
            if (mTotalLength > 0)
            {
                message.Headers.TryAddWithoutValidation("Range", RangeHeader(mOffset, mTotalLength));
            }

            idle.CancelAfter(IdleTimeout);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            long? rangeStart = response.Content.Headers.ContentRange?.From;
            Volatile.Write(ref mETag, response.Headers.TryGetValues("ETag", out var tags) ? string.Join(",", tags) : null);
            Volatile.Write(ref mStatusCode, (int)response.StatusCode);
            mHasHeaders = true;
            long start;
            switch (response.StatusCode)
            {
                case HttpStatusCode.OK:
                    start = 0;
                    break;
                case HttpStatusCode.PartialContent when rangeStart == mOffset:
                    start = mOffset;
                    break;
                case HttpStatusCode.PartialContent:
                    Fail("the answer starts at byte " + (rangeStart?.ToString(CultureInfo.InvariantCulture) ?? "?") +
                        ", not " + mOffset.ToString(CultureInfo.InvariantCulture));
                    return;
                case HttpStatusCode.RequestedRangeNotSatisfiable:
                    // The partial file does not fit the server's file: the next try starts from byte 0.
                    lock (mGate)
                    {
                        if (!mCancelled)
                        {
                            File.Delete(mPartPath);
                            Interlocked.Exchange(ref mLength, 0);
                        }
                    }

                    Fail("HTTP/1.1 416");
                    return;
                default:
                    Fail("HTTP/1.1 " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
                    return; // an error answer's body never reaches the file
            }

            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            buffer = ArrayPool<byte>.Shared.Rent(CHUNK_BYTES);
            lock (mGate)
            {
                if (mCancelled)
                {
                    return;
                }

                file = new FileStream(mPartPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 0);
                if (start == 0 && file.Length > 0)
                {
                    mRestarted = true;
                }

                file.SetLength(start);
                Interlocked.Exchange(ref mLength, start);
            }

            // The bytes already there enter the hash first; the ones that arrive follow.
            file.Position = 0;
            for (long left = start; left > 0;)
            {
                int n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(CHUNK_BYTES, left)), mAbort.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    Fail("the partial file is shorter than " + start.ToString(CultureInfo.InvariantCulture) + " bytes");
                    return;
                }

                hash.AppendData(buffer, 0, n);
                left -= n;
            }

            file.Position = start;
            long length = start;
            var stream = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                while (mTotalLength == 0 || length < mTotalLength)
                {
                    idle.CancelAfter(IdleTimeout);
                    int n = await stream.ReadAsync(buffer.AsMemory(0, CHUNK_BYTES), idle.Token).ConfigureAwait(false);
                    if (n == 0)
                    {
                        if (mTotalLength > 0)
                        {
                            Fail("the answer ended after byte " + length.ToString(CultureInfo.InvariantCulture) +
                                " of " + mTotalLength.ToString(CultureInfo.InvariantCulture));
                            return;
                        }

                        break;
                    }

                    int take = (int)Math.Min(n, Math.Max(0, mTotalLength - length));
                    if (take == 0)
                    {
                        continue;
                    }

                    lock (mGate)
                    {
                        if (mCancelled)
                        {
                            return;
                        }

                        file.Write(buffer, 0, take);
                        length += take;
                        Interlocked.Exchange(ref mLength, length);
                        mOnWritten?.Invoke(take);
                    }

                    hash.AppendData(buffer, 0, take);
                }
            }

            file.Dispose();
            file = null;
            Volatile.Write(ref mMd5, Convert.ToHexStringLower(hash.GetHashAndReset()));
            mComplete = true;
        }
        catch (OperationCanceledException)
        {
            Fail(mAbort.IsCancellationRequested ? "aborted" : "no data for " + IdleTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
#pragma warning disable CA1031 // Whatever ends the exchange is this request's outcome, read by the main thread.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Fail(e.Message);
        }
        finally
        {
            file?.Dispose();
            if (buffer != null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }

            mHasHeaders = true;
            mIsDone = true;
        }
    }
}
