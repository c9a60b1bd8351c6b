namespace DinoCare.Engine.Services;

/// <summary>
/// The game's log. Lines go, unchanged, to every registered <see cref="ILogSink"/>; the console sink
/// is registered from the start, and <see cref="OpenFile"/> adds the log file in the persistent-data
/// folder. Safe to call from any thread: every sink sees the lines in one order. Logging never throws.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [ConsoleLogSink.Instance];
    private static FileLogSink? _file;

    /// <summary>The sinks lines go to now.</summary>
    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    /// <summary>Logs an info line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs <paramref name="message"/> at <paramref name="level"/>, stamped with the current UTC time.</summary>
    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            var timestamp = DateTime.UtcNow;
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(level, timestamp, message);
                }
                // A broken sink must not take the caller down; the other sinks still get the line.
                catch (Exception)
                {
                }
            }
        }
    }

    /// <summary>Adds a sink; adding one that is already registered does nothing.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (!_sinks.Contains(sink))
            {
                _sinks = [.. _sinks, sink];
            }
        }
    }

    /// <summary>Removes a sink; returns false when it was not registered.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (!_sinks.Contains(sink))
            {
                return false;
            }

            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
            return true;
        }
    }

    /// <summary>
    /// Starts writing the log file "dinocare.log" in <paramref name="folder"/> (normally the
    /// persistent-data folder), keeping the previous run's as "dinocare.prev.log". A log file opened
    /// earlier is closed first. When the file cannot be opened, a warning goes to the other sinks and
    /// null is returned; the game runs on without a log file.
    /// </summary>
    public static FileLogSink? OpenFile(string folder)
    {
        CloseFile();
        FileLogSink sink;
        try
        {
            sink = FileLogSink.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot open the log file in {folder}: {e.Message}");
            return null;
        }

        lock (Gate)
        {
            _file = sink;
        }

        AddSink(sink);
        return sink;
    }

    /// <summary>Stops writing the log file opened by <see cref="OpenFile"/>, if any, and closes it.</summary>
    public static void CloseFile()
    {
        FileLogSink? file;
        lock (Gate)
        {
            file = _file;
            _file = null;
        }

        if (file != null)
        {
            RemoveSink(file);
            file.Dispose();
        }
    }
}
