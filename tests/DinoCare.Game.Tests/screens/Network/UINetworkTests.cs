/*
 * Shows the download prompt through the UI manager, lays it out and clicks it at its place on the
 * canvas. ShowPrompt opens it with a fixed size and a callback that counts, while the host bridge
 * records whether the game was asked to close. LoadTexts writes a small language file and loads
 * it; it has to run before ShowPrompt wherever real wording is expected.
 */
using System.Text.Json;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.UI;
using static DinoCare.Game.UIManager;

namespace DinoCare.Game.Tests.Screens.Network;

/// <summary>The download prompt, from its code-built template, laid out and clicked.</summary>
public sealed class UINetworkTests : IDisposable
{
    /// <summary>
    /// 5 * 1,048,576 = 5,242,880 bytes, which the prompt writes as 5M.
    /// </summary>
    private const long FIVE_MEGABYTES = 5L << 20;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the store, the UI and the
    /// recorded calls start fresh every time.
    /// </summary>
    private readonly UiGameFixture _f = new();
    private readonly TestHostBridge _host;

    public UINetworkTests()
    {
        _host = new TestHostBridge(_f.Host.Runtime);
        new SceneObject("GamelinkBridge", _f.Host.Runtime).AddComponent<BridgeManager>();
    }

    [Fact]
    public void The_prompt_shows_the_size_and_OK_calls_back_once_then_hides_it()
    {
        var data = LoadTexts();
        var screen = ShowPrompt(out int[] ok);
        Assert.Equal("需要下载5M的内容，是否继续？", screen.text_content!.Value);
        Assert.Equal("继续", screen.text_ok!.Value);
        Assert.Equal("退出", screen.text_cancel!.Value);

        _f.Click(screen.button_ok!.RectTransform);
        Assert.Equal(1, ok[0]);
        Assert.False(screen.SceneObject.ActiveSelf);
        // Hidden but still registered: the manager keeps the same object under its key after OK.
        Assert.Same(screen.SceneObject, _f.UI.mUIDic[Config.UI_NETWORK]);
        Assert.DoesNotContain(_host.Instance!.Calls, c => c.Method == "closeGame");
        _ = data;
    }

    [Fact]
    public void Cancel_asks_the_host_to_end_the_game()
    {
        LoadTexts();
        var screen = ShowPrompt(out int[] ok);
        _f.Click(screen.button_cancel!.RectTransform);
        Assert.Equal(0, ok[0]);
        // The whole list of calls is compared, so Cancel must do nothing at the host except close
        // the game.
        Assert.Equal(["closeGame"], _host.Instance!.Calls.Select(c => c.Method));
    }

    [Fact]
    public void A_language_change_re_texts_the_shown_prompt_with_the_same_size()
    {
        var data = LoadTexts();
        var screen = ShowPrompt(out _);
        data.ChangeLanguage(LanguageStatus.English);
        Assert.Equal("Download 5M of content now?", screen.text_content!.Value);
        Assert.Equal("Continue", screen.text_ok!.Value);
        Assert.Equal("Quit", screen.text_cancel!.Value);

        // A hidden screen is left for its next Init.
        _f.UI.HideDialog(Config.UI_NETWORK, false);
        data.ChangeLanguage(LanguageStatus.Chinese);
        // The English word from the earlier change remains, which proves that the hidden prompt
        // did not follow the switch to Chinese.
        Assert.Equal("Continue", screen.text_ok.Value);
    }

    [Fact]
    public void Without_language_tables_the_entries_show_as_their_ids()
    {
        // LoadTexts is left out on purpose. Each text falls back to # and its id, and the one with
        // a placeholder adds its argument, giving "#65 5M".
        var screen = ShowPrompt(out _);
        Assert.Equal("#65 5M", screen.text_content!.Value);
        Assert.Equal("#67", screen.text_ok!.Value);
        Assert.Equal("#66", screen.text_cancel!.Value);
    }

    [Fact]
    public void The_prompt_lays_out_inside_the_design_canvas_with_its_labels_on_one_line()
    {
        LoadTexts();
        var screen = ShowPrompt(out _);
        // Both rectangles are taken in window coordinates, so they can be compared directly
        // although the texts sit deeper in the hierarchy.
        var canvas = _f.UI.mCanvas!.RectTransform.WindowBounds();
        foreach (var text in new[] { screen.text_content!, screen.text_ok!, screen.text_cancel! })
        {
            var bounds = text.RectTransform.WindowBounds();
            Assert.True(bounds.X >= canvas.X && bounds.XMax <= canvas.XMax && bounds.Y >= canvas.Y && bounds.YMax <= canvas.YMax);
            Assert.Equal(1, text.LineCount);
            // One line alone does not prove a fit, as a single line may be wider than its box;
            // hence the check of the preferred width.
            Assert.True(text.PreferredWidth <= text.RectTransform.Rect.Width);
        }

    }

    /// <summary>
    /// The count lives in a one-element array because a lambda cannot capture an out parameter; the
    /// test sees later clicks through the same array. The step after Init lays the prompt out,
    /// which the clicks and bounds need.
    /// </summary>
    private UINetwork ShowPrompt(out int[] ok)
    {
        var counter = new int[1];
        var dialog = _f.UI.ShowDialog(Config.UI_NETWORK, UILevel.Window)!;
        var screen = dialog.GetComponent<UINetwork>()!;
        screen.Init(FIVE_MEGABYTES, () => counter[0]++);
        _f.Step();
        ok = counter;
        return screen;
    }

    /// <summary>The data tables with only the prompt's texts, in Chinese.</summary>
    private DataManager LoadTexts()
    {
        var folder = Path.Combine(_f.Store.Path, "Data");
        Directory.CreateDirectory(folder);
        var rows = new[]
        {
            new LanguageData { id = 65, ch = "需要下载{0}的内容，是否继续？", en = "Download {0} of content now?" },
            new LanguageData { id = 66, ch = "退出", en = "Quit" },
            new LanguageData { id = 67, ch = "继续", en = "Continue" },
        };
        // The file has to be in the store's Data folder before Load is called below, as Load is
        // what reads the rows.
        File.WriteAllText(Path.Combine(folder, Config.DATA_LANGUAGE + ".json"), JsonSerializer.Serialize(rows));
        var data = _f.Manager.AddComponent<DataManager>();
        data.Load(LanguageStatus.Chinese);
        return data;
    }

    public void Dispose()
    {
        _f.Dispose();
        _host.Dispose();
    }
}
