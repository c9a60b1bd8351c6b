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
/// <para>A 200 answer to a ranged request empties the file first; a 206 that starts elsewhere, a 416 (which
/// deletes the file) and every other status end the request as failed and write nothing. After
/// <see cref="Cancel"/> returns, not one more byte reaches the file.</para>
/// <para>Made with <see cref="FROM_DISK"/> as its offset, the request looks at the partial file itself, on the
/// worker: one longer than the item is deleted, one already whole is only hashed (no request is sent).</para>
/// <para>A write that fails for want of disk space ends the request with <see cref="DiskFull"/> set.</para>
/// </remarks>
internal sealed class ContentDownload : IDisposable
{
    /// <summary>Bytes read and written at a time.</summary>
    public const int CHUNK_BYTES = 128 * 1024;

    /// <summary>An offset that means "as many bytes as the partial file holds when the request starts".</summary>
    public const long FROM_DISK = -1;

    /// <summary>A connection that sends nothing for this long ends the request as failed.</summary>
    public static readonly TimeSpan IDLE_TIMEOUT = TimeSpan.FromSeconds(30);

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Lock mGate = new();
    private readonly CancellationTokenSource mAbort = new();
    private readonly string mPartPath;
    private readonly long mTotalLength;
    private readonly Action<long>? mOnWritten;
    private readonly Func<string, Stream> mOpenFile;
    private long mOffset;
    private bool mCancelled;
    private int mStarted;
    private volatile bool mDiskFull;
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
    /// <param name="openFile">Opens the partial file for reading and writing (created when missing); none for a plain file.</param>
    public ContentDownload(string url, string partPath, long offset, long totalLength, TimeSpan idleTimeout, Action<long>? onWritten,
        Func<string, Stream>? openFile = null)
    {
        Url = url;
        mPartPath = partPath;
        mOffset = offset;
        mTotalLength = totalLength;
        mLength = Math.Max(0, offset);
        IdleTimeout = idleTimeout;
        mOnWritten = onWritten;
        mOpenFile = openFile ?? OpenPartFile;
    }

    /// <summary>Called on the worker once the request is done (complete, failed or cancelled).</summary>
    public Action<ContentDownload>? OnDone { get; set; }

    /// <summary>True when a write failed because the disk is full.</summary>
    public bool DiskFull => mDiskFull;

    /// <summary>The partial file as the game opens it: read and write, shared, created when missing, unbuffered.</summary>
    public static Stream OpenPartFile(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 0);

    public TimeSpan IdleTimeout { get; }

    /// <summary>The launch said there is no network: the request fails at once, without leaving the machine.</summary>
    public bool Offline { get; init; }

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

    /// <summary>Starts the transfer on a worker; a second call, or one after <see cref="Cancel"/>, starts nothing more.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref mStarted, 1) == 0)
        {
            _ = Task.Run(RunAsync);
        }
    }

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
        Stream? file = null;
        byte[]? buffer = null;
        try
        {
            if (mAbort.IsCancellationRequested)
            {
                Fail("aborted");
                return;
            }

            if (mOffset == FROM_DISK && await FromDiskAsync().ConfigureAwait(false))
            {
                return; // whole on disk: hashed, no request
            }

            if (Offline)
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

                file = mOpenFile(mPartPath);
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

            // On disk before the file is renamed to its own name, so that after a power cut the name never holds
            // bytes that were only in memory.
            if (file is FileStream onDisk)
            {
                onDisk.Flush(flushToDisk: true);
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
        catch (IOException e) when (DiskSpace.IsFull(e))
        {
            mDiskFull = true;
            Fail("not enough disk space: " + e.Message);
        }

        // Whatever ends the exchange is this request's outcome, read by the main thread.
        catch (Exception e)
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
            OnDone?.Invoke(this);
        }
    }

    /// <summary>
    /// Takes the partial file's length as the offset: a file longer than the item is deleted first, and a whole
    /// one is hashed and ends the request as complete (true) without asking the server.
    /// </summary>
    private async Task<bool> FromDiskAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(mPartPath))!);
        var info = new FileInfo(mPartPath);
        long length = info.Exists ? info.Length : 0;
        if (length > mTotalLength)
        {
            lock (mGate)
            {
                if (!mCancelled)
                {
                    File.Delete(mPartPath);
                }
            }

            length = 0;
        }

        mOffset = length;
        Interlocked.Exchange(ref mLength, length);
        if (length != mTotalLength || mTotalLength == 0)
        {
            return false;
        }

        var stream = new FileStream(mPartPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, CHUNK_BYTES, FileOptions.SequentialScan | FileOptions.Asynchronous);
        await using (stream.ConfigureAwait(false))
        {
            var md5 = await MD5.HashDataAsync(stream, mAbort.Token).ConfigureAwait(false);
            Volatile.Write(ref mMd5, Convert.ToHexStringLower(md5));
        }

        mHasHeaders = true;
        mComplete = true;
        return true;
    }
}
