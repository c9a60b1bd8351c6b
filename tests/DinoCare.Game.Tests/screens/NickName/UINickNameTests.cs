/*
 * Tests the naming dialog end to end, with a server running in the test process and the texts of
 * the built store. InitializeAsync brings a visitor to the point where a dinosaur exists without a
 * name; Show then opens the dialog with a callback that counts in _named. Progress is seen in
 * three places: the host's recorded reports, the log lines counted by Answers, and the name held
 * by the game's view. Waiting on the server goes through _game.Until, while the timing of error
 * texts is tested by stepping a known number of frames.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;
using DinoCare.Game.Tests.Net;

namespace DinoCare.Game.Tests.Screens.NickName;

/// <summary>
/// The naming dialog against the real game server: a visitor logged in with a new dinosaur without a name,
/// the built store's texts in Chinese, frames of 0.02 s.
/// </summary>
public sealed class UINickNameTests : IAsyncLifetime
{
    private const string TOO_LONG = "名字不能超过12个字符";
    private const string REFUSED = "这个名字不能用，请换一个";

    /// <summary>
    /// At 0.02 s a frame, 50 steps make one second; the step counts in the tests below rely on it.
    /// </summary>
    private readonly GameFixture _game = new(frameSeconds: 0.02f);
    private InProcessServer _server = null!;
    private TestHostBridge _host = null!;
    private UIManager _ui = null!;
    private int _named;

    public async Task InitializeAsync()
    {
        _server = await InProcessServer.StartAsync();
        // The server's address is known only after it has started, and it is set before the
        // managers are created.
        _game.Launch = LaunchSettings.DEFAULT.WithServer(_server.Address);
        _game.CreateManagers();
        _host = new TestHostBridge(_game.Host.Runtime);
        new SceneObject("GamelinkBridge", _game.Host.Runtime).AddComponent<BridgeManager>();
        var manager = _game.Host.Runtime.FindRoot("Manager")!;
        manager.AddComponent<AssetManager>().mResources = new BuiltInResources(BuiltStore.Root);
        _ui = manager.AddComponent<UIManager>();
        manager.AddComponent<DataManager>().Load(LanguageStatus.Chinese);

        // Three requests run strictly one after another, and done is reset before each: the log-in
        // comes first, the home page then supplies the kinds, and Create takes the id of one of
        // them.
        bool done = false;
        HttpHelper.Login("namer", _server.HostToken("namer"), () => done = true);
        Assert.True(await _game.Until(() => done));
        done = false;
        HttpHelper.HomePage(() => done = true);
        Assert.True(await _game.Until(() => done));
        done = false;
        HttpHelper.Create(_game.View.GetDinosaur(0, 0)!.id!, "", () => done = true);
        Assert.True(await _game.Until(() => done));
        // Guards the starting point: if the new dinosaur already had a name, the tests below would
        // prove little.
        Assert.Equal("", _game.View.GetMyDinosaur()!.name);
    }

    /// <summary>
    /// The server stops last, after the game and the host that depend on it are gone.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game.Dispose();
        _host.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Takes the first argument of each reportData call, the event's name, and leaves its
    /// parameters out.
    /// </summary>
    private string[] Reports => [.. _host.Instance!.Calls.Where(c => c.Method == "reportData").Select(c => (string)c.Args[0]!)];

    /// <summary>
    /// Counts answers rather than requests, so a press that sends nothing leaves it unchanged.
    /// </summary>
    private int Answers => _game.Logs.Info.Count(l => l.StartsWith("EditDinosaurName: ", StringComparison.Ordinal));

    private UINickName Show()
    {
        var dialog = _ui.ShowDialog(Config.UI_NICKNAME, UIManager.UILevel.Window)!.GetComponent<UINickName>()!;
        dialog.Init(() => _named++);
        return dialog;
    }

    [Fact]
    public void It_opens_with_its_texts_and_no_cancel()
    {
        var dialog = Show();
        Assert.Equal(["给你的恐龙起个名字吧", "请输入名字", "确定", ""], new[] { dialog.text_title!.Value, dialog.text_placeholder!.Value, dialog.text_ok!.Value, dialog.text_error!.Value });
        Assert.Equal(Config.FONT_REGULAR_CN, dialog.text_input!.FontName);
        // A single button in the whole dialog means that there is OK and no cancel.
        Assert.Single(dialog.SceneObject.GetComponentsInChildren<Engine.UI.Button>());
    }

    [Fact]
    public async Task A_name_typed_and_pasted_through_the_field_as_the_keyboard_does_is_sent()
    {
        var dialog = Show();
        var ui = Engine.UI.UiSystem.For(_game.Host.Runtime);
        // Replaces the clipboard with a fixed text, so the paste does not depend on the machine's
        // own.
        ui.ReadClipboard = () => "宝宝";
        dialog.input!.Focus();
        ui.TypeText("小Rex");
        ui.PressKey(Engine.UI.UiKey.V, Engine.UI.UiKeyModifiers.Control);
        Assert.Equal("小Rex宝宝", dialog.input.Value);
        // A Chinese character counts two and a letter one: 小 2 + Rex 3 + 宝宝 4 = 9.
        Assert.Equal(9, UINickName.GetNameLength(dialog.input.Value));
        dialog.OnOkButtonClick();
        Assert.True(await _game.Until(() => _named > 0));
        Assert.Equal("小Rex宝宝", _game.View.GetMyDinosaur()!.name);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 12 letters pass and 13 fail, six Chinese characters
    /// make 12 and pass, seven make 14 and fail.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijkl", true)]
    [InlineData("abcdefghijklm", false)]
    [InlineData("小小迅猛龙宝", true)]
    [InlineData("小小迅猛龙宝贝", false)]
    [InlineData("abc迅猛龙宝贝", false)] // 3 + 10 = 13
    public async Task A_name_counts_a_chinese_character_as_two_and_takes_at_most_12(string name, bool accepted)
    {
        var dialog = Show();
        dialog.input!.Value = name;
        dialog.OnOkButtonClick();
        if (!accepted)
        {
            Assert.Equal(TOO_LONG, dialog.text_error!.Value);
            // A name that is too long is stopped in the dialog: no event is reported and no
            // request leaves.
            Assert.Empty(Reports);
            _game.Host.Step(150); // three seconds: this line stays
            Assert.Equal(TOO_LONG, dialog.text_error.Value);
            Assert.Equal((0, 0), (Answers, _named));
            return;
        }

        // Both events before the request leaves, in this order.
        Assert.Equal([UINickName.EVENT_NAME, UINickName.EVENT_FUNNEL], Reports);
        Assert.True(await _game.Until(() => _named > 0));
        Assert.Equal(1, _named);
        Assert.Null(_ui.GetDialog(Config.UI_NICKNAME));
        Assert.Equal(name, _game.View.GetMyDinosaur()!.name);
        // Checks the table itself: the accepted flag has to agree with the length the dialog
        // calculates.
        Assert.Equal(UINickName.GetNameLength(name) <= 12, accepted);
    }

    [Fact]
    public void An_empty_name_shows_text_49_for_2_seconds_and_sends_nothing()
    {
        var dialog = Show();
        dialog.OnOkButtonClick();
        Assert.Equal(REFUSED, dialog.text_error!.Value);
        // 98 frames are 1.96 s, just before the text goes; the 4 frames below bring it to 2.04 s,
        // just after. The two frames of margin on either side absorb rounding.
        _game.Host.Step(98);
        Assert.Equal(REFUSED, dialog.text_error.Value);
        _game.Host.Step(4);
        Assert.Equal("", dialog.text_error.Value);
        Assert.Empty(Reports);
    }

    [Fact]
    public async Task A_name_the_server_refuses_clears_the_field_and_OK_again_sends_again()
    {
        var dialog = Show();
        dialog.input!.Value = "   "; // nothing visible: the server's rule refuses it
        dialog.OnOkButtonClick();
        Assert.True(await _game.Until(() => Answers == 1));
        Assert.Equal(("", REFUSED), (dialog.input.Value, dialog.text_error!.Value));
        Assert.Equal(0, _named);
        // The start is taken when Until returns, which may be a frame after the text appeared, and
        // the end is noticed just as coarsely. The tolerance of 0.041 covers two frames of 0.02 s
        // and a little rounding.
        double shown = _game.Host.Runtime.Time.GameTime;
        Assert.True(await _game.Until(() => dialog.text_error.Value.Length == 0));
        Assert.Equal(UINickName.ERROR_SECONDS, _game.Host.Runtime.Time.GameTime - shown, 0.041);
        Assert.Equal("", _game.View.GetMyDinosaur()!.name);

        // No cancel: the dialog waits for a name; a second press before the answer sends nothing more (the name
        // is pending).
        dialog.input.Value = "Rexy";
        dialog.OnOkButtonClick();
        dialog.OnOkButtonClick();
        Assert.True(await _game.Until(() => Answers == 2));
        // One more step gives an unwanted further answer a chance to arrive before the count is
        // checked.
        _game.Host.Step(1);
        Assert.Equal(2, Answers);
        Assert.Equal(1, _named);
        Assert.Null(_ui.GetDialog(Config.UI_NICKNAME));
        Assert.Equal("Rexy", _game.View.GetMyDinosaur()!.name);
        // Three presses with two events each make 3 * 2 = 6, so the press made while the name was
        // pending is reported although it sends no request.
        Assert.Equal(6, Reports.Length);
    }
}
