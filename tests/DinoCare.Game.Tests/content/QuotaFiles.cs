namespace DinoCare.Game.Tests.Content;

/// <summary>
/// A disk with little room for the downloader's partial files: every file opened through <see cref="Open"/> draws
/// on <see cref="Free"/>; a write that does not fit writes what fits and fails as a full disk does (ENOSPC).
/// </summary>
internal sealed class QuotaFiles
{
    private long _free;

    public QuotaFiles(long free) => _free = free;

    /// <summary>Bytes that can still be written; set it higher to free space.</summary>
    public long Free
    {
        get => Interlocked.Read(ref _free);
        set => Interlocked.Exchange(ref _free, value);
    }

    public Stream Open(string path) => new QuotaStream(this, ContentDownload.OpenPartFile(path));

    /// <summary>Takes up to <paramref name="count"/> bytes of the free space; the number granted.</summary>
    private int Take(int count)
    {
        while (true)
        {
            long free = Free;
            int granted = (int)Math.Min(count, free);
            if (Interlocked.CompareExchange(ref _free, free - granted, free) == free)
            {
                return granted;
            }
        }
    }

    private sealed class QuotaStream(QuotaFiles disk, Stream inner) : Stream
    {
        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => inner.CanWrite;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            inner.ReadAsync(buffer, cancellationToken);

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => inner.SetLength(value);

        public override void Write(byte[] buffer, int offset, int count)
        {
            int granted = disk.Take(count);
            inner.Write(buffer, offset, granted);
            if (granted < count)
            {
                throw new IOException("No space left on device", 28);
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
