using System.Text;

namespace DinoCare.Server.Hosting;

/// <summary>Request lines as text, to standard output and/or a file, a block of whole lines at a time.</summary>
internal sealed class TextRequestLogSink : IRequestLogSink
{
    private const int FileBufferBytes = 64 * 1024;

    private readonly List<TextWriter> _writers = [];
    private readonly List<TextWriter> _owned = [];
    private readonly string? _instance;

    /// <param name="console">Standard output: written under its lock, so other output never cuts a line.</param>
    /// <param name="file">A file the lines are appended to; its folder is made when missing.</param>
    /// <param name="instance">The server instance's name, written in each line after the time; null for none.</param>
    public TextRequestLogSink(TextWriter? console, string? file, string? instance = null)
    {
        _instance = instance;
        if (console is not null)
        {
            _writers.Add(console);
        }
        if (file is not null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read, FileBufferBytes);
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), FileBufferBytes) { AutoFlush = false };
            _writers.Add(writer);
            _owned.Add(writer);
        }
    }

    public void Write(in RequestLogEntry entry, StringBuilder block)
    {
        RequestLogBuffer.Format(entry, block, _instance);
        block.Append('\n');
    }

    public void Note(string text, StringBuilder block) => block.Append(text).Append('\n');

    public void WriteBlock(StringBuilder block)
    {
        if (block.Length == 0)
        {
            return;
        }
        foreach (var writer in _writers)
        {
            writer.Write(block);
        }
    }

    public void Flush()
    {
        foreach (var writer in _writers)
        {
            writer.Flush();
        }
    }

    public void Dispose()
    {
        foreach (var writer in _owned)
        {
            writer.Dispose();
        }
    }
}
