using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Threading;

namespace DinoCare.Game;

/// <summary>
/// Downloads content files into the persistent-data folder, one item at a time, resuming a partial file with
/// a ranged request, and verifies them by MD5 against the server's ETag. The splash screen owns one and drives
/// the passes; the routines run on its component.
/// </summary>
/// <remarks>
/// <para>A file is written under its id + <see cref="PART_SUFFIX"/> while it arrives and renamed to its id only
/// once it is complete and its MD5 equals the ETag; only then is its time recorded under the id. So a file
/// under its own name is always whole, and a damaged body of the right length is never installed (its MD5
/// is recorded, verification queues it again).</para>
/// <para>A failed request (no connection, an HTTP error, a body that ends early) is tried again after each of
/// <see cref="mRetryDelays"/>, from the bytes already on disk; after the last one the item is reported
/// through <see cref="mOnFailed"/>, never through the completion callback. A ranged request answered with
/// the whole file starts the file over, a 416 or a partial file longer than the item deletes it and starts
/// from byte 0, and the body of an error answer never reaches the file.</para>
/// <para>What arrives is written to the file every frame, so memory stays bounded by
/// <see cref="ContentDownload.MAX_BUFFERED_CHUNKS"/> chunks whatever the item's size. Main thread only.</para>
/// </remarks>
public sealed class HotPatchDownloader
{
    /// <summary>Suffix of the file an item is written to until it is complete and verified.</summary>
    public const string PART_SUFFIX = ".part";

    /// <summary>Seconds waited before the first, second and third retry of a failed request.</summary>
    public static readonly IReadOnlyList<float> RETRY_DELAYS = [1f, 2f, 4f];

    private readonly Component mOwner;
    private Routine? mRoutine;
    private HotPatchItem? mRoutineItem;
    private Action? mCallback;
    private ContentDownload? mRequest;

    public HotPatchDownloader(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        mOwner = owner;
    }

    /// <summary>The manifest.</summary>
    public List<HotPatchItem> mHotPatchItemList = [];

    /// <summary>The items of the current pass, in download order.</summary>
    public List<HotPatchItem> mNeedHotPatchItemList = [];

    /// <summary>The item being downloaded; none when no pass is running.</summary>
    public HotPatchItem? mCurrentItem;

    /// <summary>Declared sizes of the items of the current pass.</summary>
    public long mTotalSize;

    /// <summary>Declared sizes of the items of the current pass already completed.</summary>
    public long mDownloadSize;

    /// <summary>Whether downloading may go on; follows the application's focus. A running download stops at its next step when it is false.</summary>
    public bool mDownloading;

    /// <summary>Waits before each retry of a failed request, seconds of real time; its length is the number of retries.</summary>
    public IReadOnlyList<float> mRetryDelays = RETRY_DELAYS;

    /// <summary>A connection that sends nothing for this long counts as failed (and is retried).</summary>
    public TimeSpan mIdleTimeout = ContentDownload.IDLE_TIMEOUT;

    /// <summary>Progress of the pass, 0 to 1: (completed sizes + bytes of the current file) / total size.</summary>
    public Action<float>? mOnProgress;

    /// <summary>An item that could not be downloaded after the retries, with the last error.</summary>
    public Action<HotPatchItem, string>? mOnFailed;

    /// <summary>Bytes this downloader has appended to partial files, over all its routines.</summary>
    public long BytesWritten { get; private set; }

    /// <summary>True while a download routine runs.</summary>
    public bool IsRunning => mRoutine is { IsRunning: true };

    /// <summary>The persistent-data folder + "/" + the item's id; none when the id is not a safe file name.</summary>
    public static string? GetLocalFilePath(HotPatchItem item) => HotPatchManager.GetLocalFilePath(item?.id);

    /// <summary>Deletes the item's file and its partial file, for a fresh start of the item.</summary>
    public static void DeleteLocalFile(HotPatchItem item)
    {
        var path = GetLocalFilePath(item);
        if (path == null)
        {
            return;
        }

        File.Delete(path);
        File.Delete(path + PART_SUFFIX);
    }

    /// <summary>
    /// Starts the download of <paramref name="item"/> on the owner; <paramref name="cb"/> runs once, when the item
    /// is complete. A download of the same item that is still running is kept (one routine per item); one of
    /// another item is stopped first.
    /// </summary>
    public Routine? StartDownload(HotPatchItem item, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(item);
        mCallback = cb;
        if (IsRunning && mRoutineItem == item)
        {
            return mRoutine;
        }

        StopDownload();
        mRoutineItem = item;
        mRoutine = mOwner.StartRoutine(DownloadFileBreakPointResume(item, () => mCallback?.Invoke()));
        return mRoutine;
    }

    /// <summary>Stops the running download, if any; the partial file stays for a resume.</summary>
    public void StopDownload()
    {
        mOwner.StopRoutine(mRoutine);
        mRoutine = null;
        mRoutineItem = null;
        DropRequest();
    }

    /// <summary>
    /// Focus changes: losing it stops the running download at its next step (the partial file stays); gaining it
    /// starts the download of <see cref="mCurrentItem"/> again, which continues from the bytes on disk.
    /// </summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        mDownloading = hasFocus;
        if (hasFocus && mCurrentItem != null && !(IsRunning && mRoutineItem == mCurrentItem))
        {
            StartDownload(mCurrentItem, mCallback);
        }
    }

    /// <summary>
    /// The routine that downloads one item: from the length of its partial file to its declared size, writing what
    /// arrives each frame and reporting progress; on completion it records the ETag, the MD5 and the time and
    /// calls <paramref name="cb"/>. It ends without callback when <see cref="mDownloading"/> turns false, and
    /// after the last retry reports the item through <see cref="mOnFailed"/>.
    /// </summary>
    public IEnumerator DownloadFileBreakPointResume(HotPatchItem item, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(item);
        Log.Info("#hotepatch DownloadFileBreakPointResume..." + GameJson.Serialize(item));
        var filePath = GetLocalFilePath(item);
        if (filePath == null || string.IsNullOrEmpty(item.url))
        {
            Fail(item, filePath == null ? "item id refused as a file name: '" + item.id + "'" : "no download link");
            yield break;
        }

        var partPath = filePath + PART_SUFFIX;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        long totalLength = item.size;
        int failures = 0;
        while (true)
        {
            long nowFileLength = Length(partPath);
            Log.Info("#hotepatch nowFileLength: " + nowFileLength.ToString(CultureInfo.InvariantCulture));
            if (nowFileLength > totalLength)
            {
                Log.Info("#hotepatch partial file longer than the item, starting over");
                File.Delete(partPath);
                nowFileLength = 0;
            }

            if (nowFileLength == totalLength && totalLength > 0)
            {
                break; // all bytes are on disk: verify and install
            }

            if (!mDownloading)
            {
                yield break;
            }

            Log.Info("#hotepatch 还没下载完成");

            // A declared size of 0 has no byte range to ask for; the whole (empty) file is fetched.
            DropRequest();
            var request = new ContentDownload(item.url, totalLength > 0 ? ContentDownload.RangeHeader(nowFileLength, totalLength) : null, mIdleTimeout);
            mRequest = request;
            request.Start();
            bool checkedHeaders = false;
            bool complete = false;
            string? error = null;
            while (error == null && !complete)
            {
                yield return null;
                if (!mDownloading || mRequest != request)
                {
                    if (mRequest == request)
                    {
                        DropRequest();
                    }

                    yield break;
                }

                bool done = request.IsDone;
                if (!request.HasHeaders)
                {
                    continue;
                }

                if (!checkedHeaders)
                {
                    checkedHeaders = true;
                    error = CheckAnswer(item, request, partPath, ref nowFileLength);
                    if (error != null)
                    {
                        break;
                    }
                }

                long before = nowFileLength;
                nowFileLength = Append(partPath, request, nowFileLength, totalLength);
                if (nowFileLength != before)
                {
                    BytesWritten += nowFileLength - before;
                    Progress(nowFileLength);
                }

                if (nowFileLength >= totalLength && (totalLength > 0 || done))
                {
                    complete = true;
                }
                else if (done)
                {
                    error = request.Error ?? "the answer ended after byte " + nowFileLength.ToString(CultureInfo.InvariantCulture) +
                        " of " + totalLength.ToString(CultureInfo.InvariantCulture);
                }
            }

            DropRequest();
            if (complete)
            {
                break;
            }

            failures++;
            if (failures > mRetryDelays.Count)
            {
                Fail(item, error!);
                yield break;
            }

            Log.Info("#hotepatch retry " + failures.ToString(CultureInfo.InvariantCulture) + " of " + item.id + " after: " + error);
            yield return new WaitRealSeconds(mRetryDelays[failures - 1]);
        }

        // Complete on disk: hash off the main thread, then install only a file that matches the server's ETag.
        if (!File.Exists(partPath))
        {
            File.Create(partPath).Dispose(); // an empty item sends no bytes
        }

        var md5 = MD5FileAsync(partPath, mOwner.Runtime.MainThread);
        yield return md5;
        if (md5.Error != null)
        {
            Fail(item, md5.Error.Message);
            yield break;
        }

        var storage = StorageManager.Instance;
        mDownloadSize += item.size;
        storage?.Save(item.id + HotPatchManager.KEY_MD5, md5.Result!);
        var etag = storage?.LoadString(item.id + HotPatchManager.KEY_ETAG) ?? "";
        if (string.Equals(md5.Result, etag, StringComparison.Ordinal))
        {
            File.Move(partPath, filePath, overwrite: true);
            storage?.Save(item.id, item.time.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Error("#hotepatch md5 " + md5.Result + " of " + item.id + " differs from its etag '" + etag + "'; not installed");
            File.Delete(partPath);
        }

        if (mRoutineItem == item)
        {
            mRoutine = null;
            mRoutineItem = null;
        }

        cb?.Invoke();
    }

    /// <summary>
    /// After a pass: every item of the manifest whose recorded MD5 differs from its recorded ETag loses its file and
    /// is queued in <see cref="mNeedHotPatchItemList"/>. True when nothing is queued.
    /// </summary>
    public bool VerifyMD5()
    {
        var storage = StorageManager.Instance;
        foreach (var item in mHotPatchItemList)
        {
            if (string.IsNullOrEmpty(item.url) || GetLocalFilePath(item) is not { } path)
            {
                continue;
            }

            var md5 = storage?.LoadString(item.id + HotPatchManager.KEY_MD5) ?? "";
            var etag = storage?.LoadString(item.id + HotPatchManager.KEY_ETAG) ?? "";
            if (!string.Equals(md5, etag, StringComparison.Ordinal))
            {
                File.Delete(path);
                File.Delete(path + PART_SUFFIX);
                mNeedHotPatchItemList.Add(item);
            }
        }

        return mNeedHotPatchItemList.Count == 0;
    }

    /// <summary>The MD5 of the whole file as 32 lowercase hexadecimal digits.</summary>
    /// <exception cref="IOException">"md5file() fail, error:" and the cause, for any failure.</exception>
    public static string MD5File(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary><see cref="MD5File"/> on a worker; the result (or the error) arrives on the main thread of <paramref name="queue"/>.</summary>
    public static Operation<string> MD5FileAsync(string path, MainThreadQueue queue) =>
        Operation<string>.FromTask(Task.Run(() => MD5File(path)), queue);

    private static long Length(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    /// <summary>Checks the answer's status and range, keeps its ETag; the error text, or none when the body may be written.</summary>
    private static string? CheckAnswer(HotPatchItem item, ContentDownload request, string partPath, ref long nowFileLength)
    {
        if (request.StatusCode == 0)
        {
            return request.Error ?? "no answer";
        }

        if (request.ETag is { } tag)
        {
            var etag = tag.Replace("\"", "", StringComparison.Ordinal);
            var storage = StorageManager.Instance;
            if (storage != null && storage.LoadString(item.id + HotPatchManager.KEY_ETAG) != etag)
            {
                storage.Save(item.id + HotPatchManager.KEY_ETAG, etag);
            }
        }

        switch (request.StatusCode)
        {
            case 200:
                if (nowFileLength > 0)
                {
                    Log.Info("#hotepatch the server sent the whole file, starting over");
                    File.Delete(partPath);
                    nowFileLength = 0;
                }

                return null;
            case 206 when request.RangeStart == nowFileLength:
                return null;
            case 206:
                return "the answer starts at byte " + (request.RangeStart?.ToString(CultureInfo.InvariantCulture) ?? "?") +
                    ", not " + nowFileLength.ToString(CultureInfo.InvariantCulture);
            case 416:
                // The partial file does not fit the server's file: the next try starts from byte 0.
                File.Delete(partPath);
                return "HTTP/1.1 416";
            default:
                return "HTTP/1.1 " + request.StatusCode.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Appends what has arrived (never beyond <paramref name="totalLength"/>) and returns the new length.</summary>
    private static long Append(string partPath, ContentDownload request, long nowFileLength, long totalLength)
    {
        FileStream? file = null;
        try
        {
            request.Drain(bytes =>
            {
                int take = (int)Math.Min(bytes.Length, Math.Max(0, totalLength - nowFileLength));
                if (take == 0)
                {
                    return;
                }

                file ??= new FileStream(partPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(bytes[..take]);
                nowFileLength += take;
            });
        }
        finally
        {
            file?.Dispose();
        }

        return nowFileLength;
    }

    private void Progress(long nowFileLength)
    {
        if (mTotalSize > 0)
        {
            mOnProgress?.Invoke((float)(mDownloadSize + nowFileLength) / mTotalSize);
        }
    }

    private void Fail(HotPatchItem item, string error)
    {
        Log.Error("#hotepatch error: " + error);
        if (mRoutineItem == item)
        {
            mRoutine = null;
            mRoutineItem = null;
        }

        mOnFailed?.Invoke(item, error);
    }

    private void DropRequest()
    {
        mRequest?.Dispose();
        mRequest = null;
    }
}
