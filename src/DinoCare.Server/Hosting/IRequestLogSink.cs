using System.Text;

namespace DinoCare.Server.Hosting;

/// <summary>Where a <see cref="RequestLogBuffer"/> writes; used by the buffer's thread alone.</summary>
internal interface IRequestLogSink : IDisposable
{
    /// <summary>Adds the entry's line to <paramref name="block"/>, or writes it straight out.</summary>
    void Write(in RequestLogEntry entry, StringBuilder block);

    /// <summary>Adds a note of the log itself (lines dropped) to <paramref name="block"/>, or writes it out.</summary>
    void Note(string text, StringBuilder block);

    /// <summary>Writes out the lines gathered in <paramref name="block"/>.</summary>
    void WriteBlock(StringBuilder block);

    void Flush();
}
