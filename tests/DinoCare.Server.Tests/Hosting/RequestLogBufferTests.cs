/*
 * Checks that the request log's buffer never makes a caller wait for a slow sink, and that
 * completing it loses no line it accepted. Entries go in through TryWrite and a writer hands them
 * to the sink; GatedSink can hold that writer still, which makes a full buffer reproducible. The
 * sink's lists are read only after CompleteAsync, when the writer is done with them. The last test
 * uses the real text sink and compares its file and console output.
 */
using System.Text;
using DinoCare.Server.Hosting;

namespace DinoCare.Server.Tests.Hosting;

public sealed class RequestLogBufferTests
{
    private const int Capacity = 8;

    [Fact]
    public async Task A_stuck_sink_makes_the_buffer_drop_and_count_lines_instead_of_blocking_and_the_count_is_written_out()
    {
        var sink = new GatedSink();
        var buffer = new RequestLogBuffer(sink, Capacity);
        // The first line takes the writer into the sink, which holds it there.
        Assert.True(buffer.TryWrite(Entry(0)));
        // Waits until the writer has taken entry 0 out of the buffer. Without this, entry 0 could
        // still fill one of the eight places and the count below would vary.
        Assert.True(await sink.Entered.WaitAsync(TimeSpan.FromSeconds(30)));

        // Offers entries 1 to 13 while the writer is held: the first 8 fill the buffer and the
        // other 5 are refused at once.
        var accepted = Enumerable.Range(1, Capacity + 5).Count(i => buffer.TryWrite(Entry(i)));

        Assert.Equal(Capacity, accepted);
        Assert.Equal(5, buffer.Dropped);
        sink.Open();
        await buffer.CompleteAsync();
        // Nine paths, /p0 to /p8: the one held in the sink and the eight buffered, in order. The
        // newest lines are the ones dropped.
        Assert.Equal([.. Enumerable.Range(0, Capacity + 1).Select(i => $"/p{i}")], sink.Paths);
        Assert.Contains(sink.Notes, note => note.Contains("5 lines dropped", StringComparison.Ordinal));
        Assert.True(sink.Flushed);
        Assert.True(sink.Disposed);
    }

    [Fact]
    public async Task Completing_writes_out_every_line_held_flushes_and_then_refuses_more()
    {
        var sink = new GatedSink();
        sink.Open();
        // Room for 800 entries while only 400 are offered, so none can be refused however slowly
        // the writer runs.
        var buffer = new RequestLogBuffer(sink, Capacity * 100);
        for (var i = 0; i < Capacity * 50; i++)
        {
            Assert.True(buffer.TryWrite(Entry(i)));
        }

        await buffer.CompleteAsync();

        Assert.Equal(Capacity * 50, sink.Paths.Count);
        Assert.Empty(sink.Notes);
        Assert.True(sink.Flushed);
        Assert.False(buffer.TryWrite(Entry(-1)));
        // A line refused after completion counts as dropped, just like one refused by a full
        // buffer.
        Assert.Equal(1, buffer.Dropped);
    }

    [Fact]
    public async Task A_text_sink_writes_whole_lines_of_time_method_path_status_and_milliseconds_to_its_file()
    {
        // In a folder that does not exist yet: the sink makes it.
        using var folder = new TempFolder("dinocare-server-tests");
        var file = folder.File(Path.Combine("logs", "requests.log"));
        var console = new StringWriter();
        var buffer = new RequestLogBuffer(new TextRequestLogSink(console, file));
        buffer.TryWrite(new RequestLogEntry(1_735_689_600_123, "POST", "/game-api/mp/user/dinosaur/interact", 401, 1.26));
        buffer.TryWrite(new RequestLogEntry(1_735_689_601_000, "GET", "/health", 200, 0.04));

        await buffer.CompleteAsync();

        // Times are Unix milliseconds written in UTC, so the last digits 123 become .123Z.
        // Durations are rounded to one decimal: 1.26 gives 1.3 and 0.04 gives 0.0.
        string[] expected =
        [
            "2025-01-01T00:00:00.123Z POST /game-api/mp/user/dinosaur/interact 401 1.3 ms",
            "2025-01-01T00:00:01.000Z GET /health 200 0.0 ms",
        ];
        Assert.Equal(expected, await File.ReadAllLinesAsync(file));
        // Splitting on the line feed alone leaves a carriage return in the text, so a line ended
        // with both would not match.
        Assert.Equal(expected, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static RequestLogEntry Entry(int i) => new(0, "GET", $"/p{i}", 200, 0);

    /// <summary>Holds the writer inside its first write until opened.</summary>
    private sealed class GatedSink : IRequestLogSink
    {
        private readonly ManualResetEventSlim _open = new();

        public SemaphoreSlim Entered { get; } = new(0);
        public List<string> Paths { get; } = [];
        public List<string> Notes { get; } = [];
        public bool Flushed { get; private set; }
        public bool Disposed { get; private set; }

        public void Open() => _open.Set();

        public void Write(in RequestLogEntry entry, StringBuilder block)
        {
            // Paths is empty only during the first write, so only that one blocks. Entered is
            // released before the wait, or the test could not learn that the writer is inside; the
            // 30 s bound keeps a failed test from hanging.
            if (Paths.Count == 0)
            {
                Entered.Release();
                _open.Wait(TimeSpan.FromSeconds(30));
            }
            Paths.Add(entry.Path);
        }

        public void Note(string text, StringBuilder block) => Notes.Add(text);

        public void WriteBlock(StringBuilder block)
        {
        }

        public void Flush() => Flushed = true;

        public void Dispose()
        {
            Disposed = true;
            _open.Dispose();
        }
    }
}
