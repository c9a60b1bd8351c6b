namespace DinoCare.Game;

/// <summary>
/// Background fetches waiting their turn: at most <see cref="Limit"/> run at once, and the next one starts on the
/// worker the moment one ends, so a pass keeps its connections busy without waiting for a frame. Thread-safe.
/// </summary>
internal sealed class DownloadQueue
{
    private readonly Lock mGate = new();
    private readonly Queue<ContentDownload> mWaiting = new();
    private int mRunning;

    /// <summary>Fetches run at once; at least 1.</summary>
    public int Limit { get; set; } = 1;

    /// <summary>Queues <paramref name="request"/>; it starts now when a place is free, else when one frees.</summary>
    public void Enqueue(ContentDownload request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.OnDone = Ended;
        lock (mGate)
        {
            mWaiting.Enqueue(request);
        }

        StartWaiting();
    }

    private void Ended(ContentDownload request)
    {
        lock (mGate)
        {
            mRunning--;
        }

        StartWaiting();
    }

    private void StartWaiting()
    {
        while (true)
        {
            ContentDownload? next = null;
            lock (mGate)
            {
                if (mRunning >= Math.Max(1, Limit) || !mWaiting.TryDequeue(out next))
                {
                    return;
                }

                mRunning++;
            }

            next.Start(); // a cancelled one ends at once on its worker and frees its place
        }
    }
}
