using System.Globalization;
using System.Text;
using System.Text.Json;
using DinoCare.Engine.Services;

namespace DinoCare.Host;

/// <summary>
/// The host's record of what the game reported: "events.jsonl" in the persistent-data folder, one JSON
/// object per line with the UTC time ("time"), the kind of entry ("type") and its fields; every entry is
/// also logged. Text that holds the host token is written with the token masked. Safe from any thread.
/// </summary>
public sealed class EventJournal : IDisposable
{
    public const string FileName = "events.jsonl";

    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly Func<string, string> _mask;
    private readonly StreamWriter _writer;

    /// <param name="folder">The persistent-data folder.</param>
    /// <param name="clock">Where the time stamps come from.</param>
    /// <param name="mask">Applied to every text before it is written or logged (hides the host token).</param>
    public EventJournal(string folder, TimeProvider clock, Func<string, string> mask)
    {
        _clock = clock;
        _mask = mask;
        FilePath = Path.Combine(folder, FileName);
        _writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
    }

    public string FilePath { get; }

    /// <summary>Appends one entry of <paramref name="type"/> with its text fields, in order, and logs it.</summary>
    public void Write(string type, params (string Name, string? Value)[] fields)
    {
        var time = _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("type", type);
            foreach (var (name, value) in fields)
            {
                json.WriteString(name, value == null ? null : _mask(value));
            }

            json.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (_gate)
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }

        Log.Info("host event: " + line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
