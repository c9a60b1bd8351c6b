/*
 * Presses function keys on a headless engine and checks which host messages arrive in the scene.
 * HostKeys runs as a frame service before the update and passes its messages to HostMessenger; the
 * Receiver component, on an object with the bridge's name, records them. All messages land in one
 * list, so their order is checked too.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Input;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;
using DinoCare.Host;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.Host;

public sealed class HostKeysTests
{
    [Fact]
    public void F2_switches_the_language_back_and_forth_and_F3_sends_the_clipboard_as_a_link()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var receiver = new SceneObject(DesktopBridge.ObjectName, runtime).AddComponent<Receiver>();
        var messenger = new HostMessenger(runtime, new EventJournal(folder.Path, TimeProvider.System, s => s));
        runtime.AddFrameService(new HostKeys(runtime, messenger, englishAtLaunch: false), FramePhase.BeforeUpdate);
        var keyboard = KeyboardInput.For(runtime);
        // The spaces around the link are there to be trimmed: the expected message has none.
        keyboard.GetClipboard = () => "  https://example.invalid/s/dinocare-rex-bio  ";

        // Steps one frame with the key down and one with it cleared, so each call counts as a
        // single press.
        void Press(int key)
        {
            keyboard.BeginFrame();
            keyboard.PressFunction(key);
            host.Step();
            keyboard.BeginFrame(); // the window clears the keyboard at the start of every frame
            host.Step();
        }

        // Launched in Chinese terms of englishAtLaunch: false, the first press sends 1 and the
        // second goes back to 0.
        Press(HostKeys.LanguageKey);
        Press(HostKeys.LanguageKey);
        Press(HostKeys.QrCodeKey);
        Assert.Equal(["ChangeLanguage 1", "ChangeLanguage 0", "GetQrCode https://example.invalid/s/dinocare-rex-bio"], receiver.Received);
    }

    public sealed class Receiver : Component
    {
        public List<string> Received { get; } = [];

        public void ChangeLanguage(string argument) => Received.Add("ChangeLanguage " + argument);

        public void GetQrCode(string argument) => Received.Add("GetQrCode " + argument);
    }
}
