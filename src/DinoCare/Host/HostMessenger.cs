using DinoCare.Engine;
using DinoCare.Engine.Services;

namespace DinoCare.Host;

/// <summary>
/// Sends host messages to the game's bridge object: those of the command line once the game has started,
/// and the lines typed on standard input ("ChangeLanguage 1", "GetQrCode LINK") as they come. Each is
/// recorded, then delivered through the runtime on the main thread.
/// </summary>
public sealed class HostMessenger
{
    private readonly EngineRuntime _runtime;
    private readonly EventJournal _events;
    private Thread? _reader;

    public HostMessenger(EngineRuntime runtime, EventJournal events)
    {
        _runtime = runtime;
        _events = events;
    }

    /// <summary>Sends one message to the bridge object. Safe from any thread.</summary>
    public void Send(HostMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _events.Write("host_message", ("name", message.Name), ("argument", message.Argument));
        _runtime.SendMessage(DesktopBridge.ObjectName, message.Name, message.Argument);
    }

    /// <summary>Reads standard input line by line on a background thread until it ends.</summary>
    public void StartReading(TextReader input)
    {
        if (_reader != null)
        {
            return;
        }

        _reader = new Thread(() => ReadLines(input)) { IsBackground = true, Name = "host messages (stdin)" };
        _reader.Start();
    }

    private void ReadLines(TextReader input)
    {
        try
        {
            while (input.ReadLine() is { } line)
            {
                if (line.Trim().Length == 0)
                {
                    continue;
                }

                if (HostMessage.TryParse(line, out var message, out var error))
                {
                    Send(message!);
                }
                else
                {
                    Log.Warning($"standard input: {error}");
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning($"standard input closed: {e.Message}");
        }
    }
}
