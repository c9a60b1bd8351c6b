using DinoCare.Engine;
using DinoCare.Engine.Input;
using DinoCare.Engine.Timing;

namespace DinoCare.Host;

/// <summary>
/// Host messages from keys in the window, for trying the host's side by hand: F2 switches the language
/// ("ChangeLanguage" with "0" for Chinese, "1" for English, starting from the launch language), F3 sends the
/// clipboard's text as a scanned QR-code link ("GetQrCode").
/// </summary>
public sealed class HostKeys : IFrameService
{
    /// <summary>Key that switches the language.</summary>
    public const int LanguageKey = 2;

    /// <summary>Key that sends the clipboard as a QR-code link.</summary>
    public const int QrCodeKey = 3;

    private readonly EngineRuntime _runtime;
    private readonly HostMessenger _messenger;
    private bool _english;

    public HostKeys(EngineRuntime runtime, HostMessenger messenger, bool englishAtLaunch)
    {
        _runtime = runtime;
        _messenger = messenger;
        _english = englishAtLaunch;
    }

    public void OnFrame(FrameTime time)
    {
        var keyboard = KeyboardInput.For(_runtime);
        foreach (var key in keyboard.FunctionKeys)
        {
            switch (key)
            {
                case LanguageKey:
                    _english = !_english;
                    _messenger.Send(new HostMessage(HostMessage.ChangeLanguage, _english ? "1" : "0"));
                    break;
                case QrCodeKey:
                    var link = keyboard.GetClipboard()?.Trim();
                    if (!string.IsNullOrEmpty(link))
                    {
                        _messenger.Send(new HostMessage(HostMessage.GetQrCode, link));
                    }

                    break;
            }
        }
    }
}
