using System.Text;

namespace DinoCare.Engine.Services;

/// <summary>
/// Writes log lines with timestamp and level to "dinocare.log" in a folder. Opening it keeps the
/// previous run's log as "dinocare.prev.log" (replacing the one before). Every line is flushed to the
/// file as it is written, so the log survives a crash. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The current run's log file name.</summary>
    public const string FileName = "dinocare.log";

    /// <summary>The previous run's log file name.</summary>
    public const string PreviousFileName = "dinocare.prev.log";

    private readonly Lock _gate = new();
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    /// <summary>Full path of the log file being written.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens a new log in <paramref name="folder"/> (created when missing), moving the previous
    /// run's log aside first.
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file cannot be written.</exception>
    public static FileLogSink Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        if (File.Exists(path))
        {
            File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
        }

        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
        {
            AutoFlush = true,
            NewLine = "\n",
        };
        return new FileLogSink(path, writer);
    }

    /// <inheritdoc />
    public void Write(LogLevel level, DateTime timestampUtc, string message)
    {
        lock (_gate)
        {
            _writer?.WriteLine(LogFormat.Line(level, timestampUtc, message));
        }
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
