/*
 * Tests the static Log with its memory, file and failing sinks: what a line looks like on arrival,
 * which sinks get it, and how log files are opened, rotated and closed. A test adds a sink, writes
 * marked lines and removes the sink in a finally block, because a sink left behind would go on
 * receiving lines from other tests. Entries are then filtered by the marker before they are
 * compared. File tests write into a temporary folder of their own.
 */
using DinoCare.Engine.Services;

namespace DinoCare.Engine.Tests.Services;

/// <summary>
/// The log is process-wide and other tests log at the same time, so each test marks its lines and
/// looks only at those.
/// </summary>
public sealed class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The "N" format is plain hex digits, so the marker can be put into a regular expression
    /// without escaping.
    /// </summary>
    private readonly string _marker = Guid.NewGuid().ToString("N");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_reach_a_memory_sink_exactly_as_given_with_their_level()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Doubled braces yield single ones, so the sink receives JSON-like text that must not
            // be treated as a format string.
            Log.Info($"post request => {{\"id\":\"{_marker}\"}}");
            Log.Warning($"{_marker} slow frame");
            // A line break inside a message stays part of one entry in the memory sink.
            Log.Error($"{_marker}\nsecond line");
            // Leading and trailing spaces must survive, so sinks get the message untrimmed.
            Log.Write(LogLevel.Info, $"  {_marker}  ");
        }
        finally
        {
            Assert.True(Log.RemoveSink(sink));
        }

        // Written after removal and absent from the expected list, which shows that the sink no
        // longer receives lines.
        Log.Info($"{_marker} after removal");

        var mine = sink.Entries.Where(e => e.Message.Contains(_marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            [
                (LogLevel.Info, $"post request => {{\"id\":\"{_marker}\"}}"),
                (LogLevel.Warning, $"{_marker} slow frame"),
                (LogLevel.Error, $"{_marker}\nsecond line"),
                (LogLevel.Info, $"  {_marker}  "),
            ],
            mine.Select(e => (e.Level, e.Message)));
        Assert.All(mine, e => Assert.Equal(DateTimeKind.Utc, e.TimestampUtc.Kind));
        // Removing a sink that is no longer registered returns false and does not throw.
        Assert.False(Log.RemoveSink(sink));
    }

    [Fact]
    public void Lines_reach_the_log_file_with_timestamp_and_level()
    {
        var file = Log.OpenFile(_folder.Path);
        Assert.NotNull(file);
        try
        {
            Log.Info($"{_marker} started");
            Log.Warning($"{_marker} retrying");
            Log.Error($"{_marker} failed");
        }
        finally
        {
            Log.CloseFile();
        }

        // The file is closed by now, so this line must not be among the three found below.
        Log.Info($"{_marker} after closing");

        Assert.Equal(Path.Combine(_folder.Path, "dinocare.log"), file.FilePath);
        var lines = File.ReadAllLines(file.FilePath).Where(l => l.Contains(_marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        // The timestamp has milliseconds and a Z suffix, followed by the level in lower case
        // between brackets.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[info\] " + _marker + " started$", lines[0]);
        Assert.EndsWith($"[warning] {_marker} retrying", lines[1], StringComparison.Ordinal);
        Assert.EndsWith($"[error] {_marker} failed", lines[2], StringComparison.Ordinal);
        // Closing the file also takes its sink off the list.
        Assert.DoesNotContain(file, Log.Sinks);
    }

    [Fact]
    public void Opening_the_log_file_keeps_the_previous_runs_log()
    {
        // Each using block stands for one run. Disposing closes the file so that the next open can
        // move it aside.
        using (var first = FileLogSink.Open(_folder.Path))
        {
            first.Write(LogLevel.Info, DateTime.UtcNow, "run one");
        }

        using (var second = FileLogSink.Open(_folder.Path))
        {
            second.Write(LogLevel.Info, DateTime.UtcNow, "run two");
        }

        using (var third = FileLogSink.Open(_folder.Path))
        {
            third.Write(LogLevel.Info, DateTime.UtcNow, "run three");
        }

        Assert.EndsWith("run three", File.ReadAllText(_folder.File("dinocare.log")).TrimEnd(), StringComparison.Ordinal);
        Assert.EndsWith("run two", File.ReadAllText(_folder.File("dinocare.prev.log")).TrimEnd(), StringComparison.Ordinal);
        // Only one earlier log is kept: opening the third replaces "run one" with "run two"
        // instead of adding another file.
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_a_warning_and_logging_goes_on()
    {
        // A folder in the way of the log file.
        Directory.CreateDirectory(_folder.File("dinocare.log"));
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Failure is reported by a null result and a warning, not by an exception.
            Assert.Null(Log.OpenFile(_folder.Path));
            Log.Info($"{_marker} still logging");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        // The warning carries no marker, so it is recognised by this test's own folder path.
        Assert.Contains(sink.MessagesAt(LogLevel.Warning), m => m.Contains(_folder.Path, StringComparison.Ordinal));
        Assert.Contains($"{_marker} still logging", sink.MessagesAt(LogLevel.Info));
    }

    [Fact]
    public void A_sink_that_throws_does_not_stop_the_line_reaching_the_others()
    {
        var broken = new ThrowingSink();
        var sink = new MemoryLogSink();
        // The failing sink is registered ahead of the memory sink, so an escaping exception would
        // keep the line from the second one.
        Log.AddSink(broken);
        Log.AddSink(sink);
        try
        {
            Log.Error($"{_marker} reaches the memory sink");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(sink);
        }

        Assert.Contains($"{_marker} reaches the memory sink", sink.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public async Task Lines_from_many_threads_arrive_whole_once_each_and_in_the_same_order_in_every_sink()
    {
        const int Threads = 8;
        const int LinesPerThread = 400;
        var memory = new MemoryLogSink();
        var file = FileLogSink.Open(_folder.Path);
        Log.AddSink(memory);
        Log.AddSink(file);

        // Keeps thousands of lines out of the test output.
        var hadConsole = Log.RemoveSink(ConsoleLogSink.Instance);
        try
        {
            await Task.WhenAll(Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
            {
                for (var i = 0; i < LinesPerThread; i++)
                {
                    // Levels 0, 1 and 2 take turns and the padding varies from 0 to 49 characters,
                    // so mixed or cut lines would show up.
                    Log.Write((LogLevel)(i % 3), $"{_marker} thread {t} line {i} " + new string('x', i % 50));
                }
            })));
        }
        finally
        {
            if (hadConsole)
            {
                Log.AddSink(ConsoleLogSink.Instance);
            }

            Log.RemoveSink(memory);
            // Both sinks are taken off the log before the file is disposed, so other tests' lines
            // do not reach a closed file.
            Log.RemoveSink(file);
            file.Dispose();
        }

        var fromMemory = memory.Entries.Where(e => e.Message.Contains(_marker, StringComparison.Ordinal))
            .Select(e => LineEnd(e.Level, e.Message)).ToArray();
        var fromFile = File.ReadAllLines(file.FilePath).Where(l => l.Contains(_marker, StringComparison.Ordinal)).ToArray();

        // Eight threads with 400 lines each make 3200 entries.
        Assert.Equal(Threads * LinesPerThread, fromMemory.Length);
        // Thread and line number make each message unique, so a smaller distinct count would mean
        // a line was delivered twice.
        Assert.Equal(fromMemory.Length, fromMemory.Distinct().Count());
        Assert.Equal(fromMemory.Length, fromFile.Length);
        for (var i = 0; i < fromFile.Length; i++)
        {
            // Comparing by index checks the order as well: both sinks must have seen the threads
            // interleaved in the same way.
            Assert.EndsWith(fromMemory[i], fromFile[i], StringComparison.Ordinal);
        }

        // Rebuilds the part of a file line after the timestamp, which the memory entry can be
        // matched against.
        static string LineEnd(LogLevel level, string message) =>
            $"[{level.ToString().ToLowerInvariant()}] {message}";
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, DateTime timestampUtc, string message) =>
            throw new InvalidOperationException("broken sink");
    }
}
