using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace DinoCare.Server.Hosting;

/// <summary>Request lines on their way to their sink: requests hand their line to a bounded buffer and go on,
/// and a thread of its own writes the lines out in blocks. A request never waits for the sink: when the buffer is
/// full its line is dropped and counted, and the count is written out with the next lines. Completing the buffer
/// writes what it holds and flushes the sink.</summary>
internal sealed class RequestLogBuffer : IAsyncDisposable
{
    public const int DefaultCapacity = 16_384;
    private const int BlockChars = 32 * 1024;

    private readonly Channel<RequestLogEntry> _entries;
    private readonly IRequestLogSink _sink;
    private readonly Thread _writer;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _dropped;
    private long _droppedReported;

    public RequestLogBuffer(IRequestLogSink sink, int capacity = DefaultCapacity)
    {
        _sink = sink;
        _entries = Channel.CreateBounded<RequestLogEntry>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
            SingleWriter = false,
        });
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Request log" };
        _writer.Start();
    }

    /// <summary>Lines dropped because the buffer was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Hands a line over without waiting; false (and counted) when the buffer is full or completed.</summary>
    public bool TryWrite(in RequestLogEntry entry)
    {
        if (_entries.Writer.TryWrite(entry))
        {
            return true;
        }
        Interlocked.Increment(ref _dropped);
        return false;
    }

    /// <summary>Takes no more lines, writes out those held and flushes the sink.</summary>
    public async Task CompleteAsync()
    {
        _entries.Writer.TryComplete();
        await _done.Task;
    }

    public async ValueTask DisposeAsync() => await CompleteAsync();

    /// <summary>One line: UTC time, the instance's name in brackets when given, method, path, status and
    /// milliseconds; the entry holds nothing else. Method and path are escaped (see <see cref="LogText"/>).</summary>
    public static void Format(in RequestLogEntry entry, StringBuilder into, string? instance = null)
    {
        var time = DateTimeOffset.FromUnixTimeMilliseconds(entry.UnixMilliseconds).UtcDateTime;
        into.Append(CultureInfo.InvariantCulture, $"{time:yyyy-MM-ddTHH:mm:ss.fffZ} ");
        if (instance is not null)
        {
            into.Append('[').Append(instance).Append("] ");
        }
        LogText.Append(into, entry.Method);
        into.Append(' ');
        LogText.Append(into, entry.Path);
        into.Append(CultureInfo.InvariantCulture, $" {entry.Status} {entry.Milliseconds:0.0} ms");
    }

    private void WriteLoop()
    {
        var block = new StringBuilder(BlockChars * 2);
        var reader = _entries.Reader;
        try
        {
            while (WaitToRead(reader))
            {
                while (reader.TryRead(out var entry))
                {
                    _sink.Write(entry, block);
                    if (block.Length >= BlockChars)
                    {
                        _sink.WriteBlock(block);
                        block.Clear();
                    }
                }
                ReportDrops(block);
                _sink.WriteBlock(block);
                block.Clear();
                _sink.Flush();
            }
            ReportDrops(block);
            _sink.WriteBlock(block);
            _sink.Flush();
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            // The sink went away (a closed console or file): the lines from here on are lost, requests are not.
            while (reader.TryRead(out _))
            {
                Interlocked.Increment(ref _dropped);
            }
        }
        finally
        {
            _sink.Dispose();
            _done.TrySetResult();
        }
    }

    private void ReportDrops(StringBuilder block)
    {
        var dropped = Dropped;
        if (dropped != _droppedReported)
        {
            _sink.Note(string.Create(CultureInfo.InvariantCulture,
                $"request log: {dropped - _droppedReported} lines dropped because the buffer was full ({dropped} in all)"), block);
            _droppedReported = dropped;
        }
    }

    // The writer thread owns the sink; waiting for lines on it keeps the sink's writes off the thread pool.
    private static bool WaitToRead(ChannelReader<RequestLogEntry> reader)
    {
        var wait = reader.WaitToReadAsync();
        return wait.IsCompleted ? wait.Result : wait.AsTask().GetAwaiter().GetResult();
    }
}
