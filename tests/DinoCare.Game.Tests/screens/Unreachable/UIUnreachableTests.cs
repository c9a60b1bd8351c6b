/*
 * Opens the cannot-reach dialog through its static Show, clicks its buttons and checks what
 * follows: retry runs the callback and hides the dialog, quit sends a call to the host and leaves
 * it open. The UI fixture supplies the runtime and the clicks, while the host bridge records the
 * calls that reach it.
 */
using System.Globalization;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.UI;

namespace DinoCare.Game.Tests.Screens.Unreachable;

/// <summary>The cannot-reach dialog from its code-built template, without language tables (entries show as their ids), clicked.</summary>
public sealed class UIUnreachableTests : IDisposable
{
    private readonly UiGameFixture _f = new();
    private readonly TestHostBridge _host;

    public UIUnreachableTests()
    {
        _host = new TestHostBridge(_f.Host.Runtime);
        new SceneObject("GamelinkBridge", _f.Host.Runtime).AddComponent<BridgeManager>();
    }

    public void Dispose()
    {
        _f.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Looks the dialog up on each use and throws if it was never created, so call it only after
    /// Show.
    /// </summary>
    private UIUnreachable Screen => _f.UI.GetDialog(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>()!;

    [Theory]
    [InlineData(null)]
    [InlineData("12M")]
    public void Retry_hides_the_dialog_and_tries_again_once_with_the_message_as_given(string? needed)
    {
        int retries = 0;
        Assert.True(needed == null
            ? UIUnreachable.Show(() => retries++)
            : UIUnreachable.Show(() => retries++, UIUnreachable.TEXT_DISK_FULL, needed));
        _f.Step();
        var screen = Screen;
        // Without an argument the default message shows as "#" and its id; with "12M" the
        // disk-full id is followed by a space and 12M.
        int id = needed == null ? UIUnreachable.TEXT_MESSAGE : UIUnreachable.TEXT_DISK_FULL;
        Assert.Equal("#" + id.ToString(CultureInfo.InvariantCulture) + (needed == null ? "" : " " + needed), screen.text_content!.Value);

        _f.Click(screen.button_retry!.RectTransform);
        // The second click lands on a dialog that is already hidden and must not retry again.
        _f.Click(screen.button_retry.RectTransform);

        Assert.Equal(1, retries);
        Assert.False(UIUnreachable.IsShown);
        // Hiding keeps the object: the UI manager still returns the same instance.
        Assert.Same(screen.SceneObject, _f.UI.GetDialog(UIUnreachable.UI_UNREACHABLE));
        Assert.DoesNotContain(_host.Instance!.Calls, c => c.Method == "closeGame");
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_game()
    {
        int retries = 0;
        UIUnreachable.Show(() => retries++);
        _f.Step();

        _f.Click(Screen.button_quit!.RectTransform);

        // Compares the whole list, so a second or different host call fails too.
        Assert.Equal(["closeGame"], _host.Instance!.Calls.Select(c => c.Method));
        Assert.Equal(0, retries);
        Assert.True(UIUnreachable.IsShown);
    }
}
