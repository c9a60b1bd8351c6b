using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Threading;

namespace DinoCare.Game;

/// <summary>
/// Downloads content files into the persistent-data folder, resuming a partial file with a ranged request, and
/// verifies them by MD5 against the server's ETag. Items complete one after another, in order; with
/// <see cref="mParallel"/> over 1 the rest of the pass is fetched meanwhile, <see cref="mParallel"/> at a time in
/// all, each next fetch started on the worker as soon as one ends. The splash screen owns one and drives the
/// passes; the routines run on its component.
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
/// <para>What arrives is written to the file on a worker as it arrives and hashed while written, so memory
/// stays bounded by one chunk per request whatever the item's size and a complete file is not read again; the
/// frame only sees progress and completions. The rename and the keys are done on the main thread, where every
/// callback runs. Main thread only.</para>
/// <para>A write that fails because the disk is full is not retried: the item is reported through
/// <see cref="mOnDiskFull"/> with the bytes the pass still has to write, and starting it again goes on from the
/// bytes on disk.</para>
/// </remarks>
public sealed class HotPatchDownloader
{
    /// <summary>Suffix of the file an item is written to until it is complete and verified.</summary>
    public const string PART_SUFFIX = ".part";

    /// <summary>Seconds waited before the first, second and third retry of a failed request.</summary>
    public static readonly IReadOnlyList<float> RETRY_DELAYS = [1f, 2f, 4f];

    private const int MAX_NESTING = 16;

    private readonly Component mOwner;
    private Routine? mRoutine;
    private HotPatchItem? mRoutineItem;
    private Action? mCallback;
    private ContentDownload? mRequest;
    private readonly Dictionary<HotPatchItem, ContentDownload> mPrefetches = new(ReferenceEqualityComparer.Instance);
    private readonly DownloadQueue mQueue = new();
    private long mBytesWritten;
    private int mNesting;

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

    /// <summary>
    /// An item whose file could not be written because the disk is full, with the bytes the pass still needs
    /// (the items from this one on, less what their partial files hold); without it such an item goes to <see cref="mOnFailed"/>.
    /// </summary>
    public Action<HotPatchItem, long>? mOnDiskFull;

    /// <summary>Opens an item's partial file for the download (read and write, created when missing); a test gives a file system of its own.</summary>
    public Func<string, Stream>? mOpenPartFile;

    /// <summary>Bytes this downloader has appended to partial files, over all its routines.</summary>
    public long BytesWritten => Interlocked.Read(ref mBytesWritten);

    /// <summary>Items of <see cref="mNeedHotPatchItemList"/> fetched at once: the one started and the ones after it; 1 fetches one at a time.</summary>
    public int mParallel = 1;

    /// <summary>True while a download routine runs.</summary>
    public bool IsRunning => mRoutine is { IsRunning: true };

    /// <summary>The persistent-data folder + "/" + the item's id; none when the id is not a safe file name.</summary>
    public static string? GetLocalFilePath(HotPatchItem item) => HotPatchManager.GetLocalFilePath(item?.id);

    /// <summary>The version of <paramref name="item"/> a partial file is recorded under (<see cref="HotPatchManager.KEY_PART"/>): "time:size".</summary>
    public static string PartVersion(HotPatchItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.time.ToString(CultureInfo.InvariantCulture) + ":" + item.size.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Deletes the item's file, and its partial file unless that holds the first bytes of this same version of the
    /// item (recorded before they were written): a start after the game was stopped in the middle of a download goes
    /// on from there, and the whole file is still checked against the server's MD5 before it is installed.
    /// </summary>
    public static void DeleteLocalFileKeepingPart(HotPatchItem item)
    {
        var path = GetLocalFilePath(item);
        if (path == null)
        {
            return;
        }

        File.Delete(path);
        var recorded = StorageManager.Instance?.LoadString(item.id + HotPatchManager.KEY_PART);
        if (recorded != PartVersion(item))
        {
            File.Delete(path + PART_SUFFIX);
        }
    }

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
    /// another item is stopped first. When the item is in <see cref="mNeedHotPatchItemList"/>, up to
    /// <see cref="mParallel"/> - 1 items after it are fetched meanwhile in the background; their routines take
    /// over what those fetches wrote.
    /// </summary>
    public Routine? StartDownload(HotPatchItem item, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(item);
        mCallback = cb;
        if (IsRunning && mRoutineItem == item)
        {
            return mRoutine;
        }

        StopRoutine();
        mRoutineItem = item;
        Prefetch(item);

        // The routine may complete at once (its file already fetched) and start the next item from its callback;
        // past a few such items in one frame the next routine waits a frame, so the nesting stays shallow.
        mNesting++;
        Routine routine;
        try
        {
            routine = mOwner.StartRoutine(DownloadFileBreakPointResume(item, () => mCallback?.Invoke()));
        }
        finally
        {
            mNesting--;
        }

        if (mRoutineItem == item && routine.IsRunning)
        {
            mRoutine = routine;
            return routine;
        }

        return mRoutine;
    }

    /// <summary>Stops the running download and the background fetches, if any; the partial files stay for a resume.</summary>
    public void StopDownload()
    {
        StopRoutine();
        CancelPrefetches(keepComplete: false);
    }

    /// <summary>
    /// Focus changes: losing it stops the running download and the background fetches at once (the partial files
    /// stay); gaining it starts the download of <see cref="mCurrentItem"/> again, which continues from the bytes on disk.
    /// </summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        mDownloading = hasFocus;
        if (!hasFocus)
        {
            DropRequest();
            CancelPrefetches(keepComplete: true);
            return;
        }

        if (mCurrentItem != null && !(IsRunning && mRoutineItem == mCurrentItem))
        {
            StartDownload(mCurrentItem, mCallback);
        }
    }

    /// <summary>
    /// The routine that downloads one item: from the length of its partial file to its declared size, the body
    /// written to the file on a worker as it arrives and hashed while written; progress is reported each frame. On
    /// completion it records the ETag, the MD5 and the time and calls <paramref name="cb"/>. It ends without callback
    /// when <see cref="mDownloading"/> turns false, and after the last retry reports the item through <see cref="mOnFailed"/>.
    /// </summary>
    public IEnumerator DownloadFileBreakPointResume(HotPatchItem item, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(item);
        Log.Info("#hotepatch DownloadFileBreakPointResume..." + HotPatchJson.Serialize(item));
        var filePath = GetLocalFilePath(item);
        if (filePath == null || string.IsNullOrEmpty(item.url))
        {
            Fail(item, filePath == null ? "item id refused as a file name: '" + item.id + "'" : "no download link");
            yield break;
        }

        if (mNesting > MAX_NESTING)
        {
            yield return null;
        }

        var partPath = filePath + PART_SUFFIX;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        long totalLength = item.size;
        int failures = 0;
        string? md5 = null;
        while (true)
        {
            var request = TakePrefetch(item);
            long nowFileLength;
            if (request == null)
            {
                nowFileLength = Length(partPath);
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
                request = Begin(item, partPath, nowFileLength);
            }
            else
            {
                nowFileLength = -1;
            }

            DropRequest();
            mRequest = request;
            while (!request.IsDone)
            {
                ReportProgress(request, ref nowFileLength);
                SaveKnownETags(item, request);
                yield return null;
                if (!mDownloading || mRequest != request)
                {
                    if (mRequest == request)
                    {
                        DropRequest();
                    }

                    yield break;
                }
            }

            mRequest = null;
            SaveETag(item, request);
            if (request.Restarted)
            {
                Log.Info("#hotepatch the server sent the whole file, starting over");
            }

            ReportProgress(request, ref nowFileLength);
            if (request.IsComplete)
            {
                md5 = request.Md5;
                break;
            }

            failures++;
            var error = request.Error ?? "no answer";
            if (request.DiskFull)
            {
                FailDiskFull(item, error);
                yield break;
            }

            if (failures > mRetryDelays.Count)
            {
                Fail(item, error);
                yield break;
            }

            Log.Info("#hotepatch retry " + failures.ToString(CultureInfo.InvariantCulture) + " of " + item.id + " after: " + error);
            yield return new WaitRealSeconds(mRetryDelays[failures - 1]);
        }

        if (md5 == null)
        {
            // Complete on disk from before: hash off the main thread.
            if (!File.Exists(partPath))
            {
                File.Create(partPath).Dispose(); // an empty item sends no bytes
            }

            var hashing = MD5FileAsync(partPath, mOwner.Runtime.MainThread);
            yield return hashing;
            if (hashing.Error != null)
            {
                Fail(item, hashing.Error.Message);
                yield break;
            }

            md5 = hashing.Result!;
        }

        // Install only a file that matches the server's ETag.
        var storage = StorageManager.Instance;
        mDownloadSize += item.size;
        storage?.Save(item.id + HotPatchManager.KEY_MD5, md5);
        var etag = storage?.LoadString(item.id + HotPatchManager.KEY_ETAG) ?? "";
        if (string.Equals(md5, etag, StringComparison.Ordinal))
        {
            File.Move(partPath, filePath, overwrite: true);
            storage?.Save(item.id, item.time.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Error("#hotepatch md5 " + md5 + " of " + item.id + " differs from its etag '" + etag + "'; not installed");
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
            var path = string.IsNullOrEmpty(item.url) ? null : GetLocalFilePath(item);
            if (path == null)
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

    /// <summary>An answer's ETag without its quotes, as it is stored and compared with a file's MD5.</summary>
    public static string ETagValue(string? tag) => (tag ?? "").Replace("\"", "", StringComparison.Ordinal);

    /// <summary>Keeps the answer's ETag, without its quotes.</summary>
    private static void SaveETag(HotPatchItem item, ContentDownload request)
    {
        if (request.ETag is { } tag)
        {
            var etag = ETagValue(tag);
            var storage = StorageManager.Instance;
            if (storage != null && storage.LoadString(item.id + HotPatchManager.KEY_ETAG) != etag)
            {
                storage.Save(item.id + HotPatchManager.KEY_ETAG, etag);
            }
        }
    }

    /// <summary>
    /// Keeps the ETags of the answers under way (the item's and the background fetches') as soon as their headers are
    /// in, so that a partial file left by a game that was stopped can be checked when a later start finds it whole.
    /// </summary>
    private void SaveKnownETags(HotPatchItem item, ContentDownload request)
    {
        static bool Writing(ContentDownload r) => r.StatusCode is 200 or 206;
        if (Writing(request))
        {
            SaveETag(item, request);
        }

        foreach (var (next, fetch) in mPrefetches)
        {
            if (Writing(fetch))
            {
                SaveETag(next, fetch);
            }
        }
    }

    private ContentDownload Begin(HotPatchItem item, string partPath, long nowFileLength)
    {
        var request = Make(item, partPath, nowFileLength);
        request.Start();
        return request;
    }

    private ContentDownload Make(HotPatchItem item, string partPath, long nowFileLength)
    {
        // Recorded before the fetch writes anything: the partial file is of this version of the item.
        var storage = StorageManager.Instance;
        var version = PartVersion(item);
        if (storage != null && storage.LoadString(item.id + HotPatchManager.KEY_PART) != version)
        {
            storage.Save(item.id + HotPatchManager.KEY_PART, version);
        }

        return new(item.url ?? "", partPath, nowFileLength, item.size, mIdleTimeout, n => Interlocked.Add(ref mBytesWritten, n), mOpenPartFile)
        {
            Offline = GameNetwork.IsOff(mOwner.Runtime),
        };
    }

    /// <summary>
    /// Queues background fetches of every item after <paramref name="item"/> in the pass that has none yet; they run
    /// <see cref="mParallel"/> - 1 at a time beside the item's own, each looking at its partial file on the worker.
    /// </summary>
    private void Prefetch(HotPatchItem item)
    {
        if (mParallel <= 1 || !mDownloading)
        {
            return;
        }

        int index = mNeedHotPatchItemList.IndexOf(item);
        if (index < 0)
        {
            return;
        }

        mQueue.Limit = mParallel - 1;
        for (int i = index + 1; i < mNeedHotPatchItemList.Count; i++)
        {
            var next = mNeedHotPatchItemList[i];
            var path = next == item || string.IsNullOrEmpty(next.url) ? null : GetLocalFilePath(next);
            if (path == null)
            {
                continue; // an unusable item is left to its own routine, which reports it
            }

            if (mPrefetches.ContainsKey(next))
            {
                continue; // running, done, or failed: a failure is left to the item's routine and its retries
            }

            var request = Make(next, path + PART_SUFFIX, ContentDownload.FROM_DISK);
            mPrefetches[next] = request;
            mQueue.Enqueue(request);
        }
    }

    /// <summary>
    /// Bytes the pass still has to write from <paramref name="item"/> on: each item's declared size less what its
    /// partial file holds (the whole size for an item not in the pass).
    /// </summary>
    public long RemainingBytes(HotPatchItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int index = mNeedHotPatchItemList.IndexOf(item);
        IEnumerable<HotPatchItem> rest = index < 0 ? [item] : mNeedHotPatchItemList.Skip(index);
        long needed = 0;
        foreach (var next in rest)
        {
            var path = GetLocalFilePath(next);
            needed += Math.Max(0, next.size - (path == null ? 0 : Length(path + PART_SUFFIX)));
        }

        return needed;
    }

    private void FailDiskFull(HotPatchItem item, string error)
    {
        if (mOnDiskFull == null)
        {
            Fail(item, error);
            return;
        }

        Log.Error("#hotepatch error: " + error);
        CancelPrefetches(keepComplete: true);
        if (mRoutineItem == item)
        {
            mRoutine = null;
            mRoutineItem = null;
        }

        mOnDiskFull(item, RemainingBytes(item));
    }

    /// <summary>The background fetch of <paramref name="item"/>, running or done, taken over by its routine; none when there is none.</summary>
    private ContentDownload? TakePrefetch(HotPatchItem item)
    {
        if (!mPrefetches.Remove(item, out var request))
        {
            return null;
        }

        if (IsFailed(request))
        {
            // A failure in the background counts for nothing: its routine starts over from the disk, with its own
            // retries, rather than spending one and waiting its delay now for a failure of long ago.
            Log.Info("#hotepatch the background fetch of " + item.id + " failed (" + (request.Error ?? "no answer") + "); fetching it again");
            request.Dispose();
            return null;
        }

        return request;
    }

    private static bool IsFailed(ContentDownload request) => request.IsDone && !request.IsComplete;

    /// <summary>Stops the background fetches; <paramref name="keepComplete"/> keeps the results of those that finished their file.</summary>
    private void CancelPrefetches(bool keepComplete)
    {
        foreach (var (item, request) in mPrefetches.ToList())
        {
            if (keepComplete && request.IsDone && request.IsComplete)
            {
                continue;
            }

            request.Cancel();
            mPrefetches.Remove(item);
        }
    }

    private void ReportProgress(ContentDownload request, ref long nowFileLength)
    {
        long length = request.Length;
        if (length != nowFileLength)
        {
            nowFileLength = length;
            Progress(length);
        }
    }

    private void StopRoutine()
    {
        mOwner.StopRoutine(mRoutine);
        mRoutine = null;
        mRoutineItem = null;
        DropRequest();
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
        CancelPrefetches(keepComplete: true);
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
