/*
 * Checks how DataManager turns a text id into what a screen shows. Each test loads the tables
 * through the fixture in a chosen language, then reads a text plainly, with an argument, or for a
 * Text component whose font is switched on the way. The later tests change the language, directly
 * or through the bridge, and follow the change to the LanguageChanged event and the stored
 * setting. Tools.ReplaceSpace is covered too, because its result depends on the loaded language
 * although it takes no language argument. xUnit builds a new instance, and so a new fixture, for
 * each case.
 */
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.Data;

/// <summary>Texts by id in both languages, "[n]", the format variant, the font switch and the language switch.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly DataFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// English row 13 shows the replacement: the stored "[n]" comes out as a line break. Ids 8 and
    /// 0 must give an empty string, not null or an exception.
    /// </summary>
    [Theory]
    [InlineData(LanguageStatus.Chinese, 1, "点击大门，进入恐龙乐园")]
    [InlineData(LanguageStatus.English, 1, "Tap the gate to enter the park")]
    [InlineData(LanguageStatus.Chinese, 13, "左右滑动选择基因，向下滑动放入基因")]
    [InlineData(LanguageStatus.English, 13, "Swipe sideways to choose a gene,\nswipe down to load it")]
    [InlineData(LanguageStatus.English, 8, "")]
    [InlineData(LanguageStatus.Chinese, 0, "")]
    public void A_text_comes_in_the_current_language_with_line_breaks_for_n(LanguageStatus status, int id, string expected)
    {
        var data = _fx.Load(status);
        // GetLanguageStatus answers with a bool, true for English, so the enum is reduced to that
        // before comparing.
        Assert.Equal(status == LanguageStatus.English, data.GetLanguageStatus());
        Assert.Equal(expected, data.Get(id));
    }

    /// <summary>
    /// The argument is typed object so that ints, doubles and strings all take the same overload.
    /// Id 8 has no text, so its argument is dropped and the result stays empty.
    /// </summary>
    [Theory]
    [InlineData(LanguageStatus.Chinese, 14, 47, "合成进度 47%")]
    [InlineData(LanguageStatus.English, 14, 47, "Synthesis 47%")]
    [InlineData(LanguageStatus.English, 47, 12.5, "Loading 12.5%")]
    [InlineData(LanguageStatus.English, 65, "3.2 MB", "You are on mobile data. The update needs 3.2 MB. Download now?")]
    [InlineData(LanguageStatus.English, UIUnreachable.TEXT_DISK_FULL, "3M", "Not enough disk space: 3M more is needed. Free some space and try again.")]
    [InlineData(LanguageStatus.Chinese, UIUnreachable.TEXT_DISK_FULL, "3M", "存储空间不足，还需要3M的可用空间。请清理后重试")]
    [InlineData(LanguageStatus.English, 8, 1, "")]
    public void The_format_variant_puts_the_argument_in(LanguageStatus status, int id, object arg, string expected) =>
        Assert.Equal(expected, _fx.Load(status).Get(id, arg));

    [Fact]
    public void The_format_variant_keeps_n_as_it_stands()
    {
        var data = _fx.Load(LanguageStatus.English);
        // Row 13 has no placeholder, so "x" leaves no trace; passing it only selects the format
        // overload.
        Assert.Equal("Swipe sideways to choose a gene,[n]swipe down to load it", data.Get(13, "x"));
    }

    [Fact]
    public void A_text_that_is_not_a_format_pattern_comes_back_unformatted_with_an_error_line()
    {
        var data = _fx.Load();
        // The pattern asks for {1}, but the single argument 5 is index 0, so formatting must fail.
        // The caller still gets the raw text of the current language, and the failure shows only
        // as one error line.
        data.mLanguageDataDic[900] = new LanguageData { id = 900, ch = "坏的{1}模式", en = "bad {1} pattern" };

        Assert.Equal("坏的{1}模式", data.Get(900, 5));
        Assert.Single(_fx.Logs.Errors);
    }

    // The builder's templates name one of the four language faces; texts made in code keep the engine's default.
    [Theory]
    [InlineData(LanguageStatus.Chinese, "en_regular", "cn_regular")]
    [InlineData(LanguageStatus.Chinese, "en_medium", "cn_medium")]
    [InlineData(LanguageStatus.Chinese, "cn_regular", "cn_regular")]
    [InlineData(LanguageStatus.English, "cn_regular", "en_regular")]
    [InlineData(LanguageStatus.English, "cn_medium", "en_medium")]
    [InlineData(LanguageStatus.English, "NotoSans-Regular", "en_regular")]
    [InlineData(LanguageStatus.English, "NotoSans-Bold", "en_medium")]
    [InlineData(LanguageStatus.Chinese, "DroidSansFallbackFull", "cn_medium")]
    public void Texts_switch_to_the_languages_face_of_their_weight(LanguageStatus status, string font, string expected)
    {
        var data = _fx.Load(status);
        // Three separate texts, because each route has to switch the font by itself; a shared one
        // would hide a route that doesn't.
        var viaGet = NewText(font);
        var viaFormat = NewText(font);
        var viaSet = NewText(font);

        Assert.Equal(data.Get(1), data.Get(viaGet, 1));
        Assert.Equal(data.Get(14, 3), data.Get(viaFormat, 14, 3));
        data.Set(viaSet);

        Assert.Equal([expected, expected, expected], new[] { viaGet.FontName, viaFormat.FontName, viaSet.FontName });
        Assert.Empty(_fx.Logs.Errors);
    }

    [Fact]
    public void An_unknown_id_gives_nothing_and_leaves_the_font_alone()
    {
        var data = _fx.Load(LanguageStatus.English);
        // Starts on a Chinese face while the language is English, so an unwanted switch would show
        // as a changed name.
        var text = NewText(Config.FONT_MEDIUM_CN);

        Assert.Equal("", data.Get(text, 8));
        Assert.Equal("", data.Get(text, 8, 1));
        Assert.Equal(Config.FONT_MEDIUM_CN, text.FontName);
    }

    [Theory]
    [InlineData(LanguageStatus.Chinese, LanguageStatus.English)]
    [InlineData(LanguageStatus.English, LanguageStatus.Chinese)]
    [InlineData(LanguageStatus.English, LanguageStatus.English)]
    public void Changing_the_language_refreshes_the_screens_in_the_new_language_and_stores_it(LanguageStatus from, LanguageStatus to)
    {
        var data = _fx.Load(from);
        var seen = new List<string>();
        // Reads the text inside the handler, which proves the new language is already in force
        // when the event is raised.
        void Refresh() => seen.Add(data.Get(1));
        GameStates.For(_fx.Host.Runtime).LanguageChanged += Refresh;
        data.ChangeLanguage(to);

        // A list of exactly one entry also demands a single event, even in the English to English
        // case where nothing changes.
        Assert.Equal([to == LanguageStatus.English ? "Tap the gate to enter the park" : "点击大门，进入恐龙乐园"], seen);
        Assert.Equal((int)to, _fx.Storage.LoadInt(DataManager.LANGUAGE_KEY));
        Assert.Equal(to == LanguageStatus.English, data.GetLanguageStatus());
    }

    /// <summary>
    /// Besides the numeric values, "en" and the empty argument both have to end in English.
    /// </summary>
    [Theory]
    [InlineData("0", LanguageStatus.Chinese)]
    [InlineData("1", LanguageStatus.English)]
    [InlineData("en", LanguageStatus.English)]
    [InlineData("", LanguageStatus.English)]
    public void The_hosts_language_message_switches_and_stores_the_language(string argument, LanguageStatus expected)
    {
        // Starts in the opposite language, so the expected one can only come from the message.
        var data = _fx.Load(expected == LanguageStatus.English ? LanguageStatus.Chinese : LanguageStatus.English);
        int refreshed = 0;
        void Refresh() => refreshed++;
        var bridge = new SceneObject("GamelinkBridge", _fx.Host.Runtime).AddComponent<BridgeManager>();
        GameStates.For(_fx.Host.Runtime).LanguageChanged += Refresh;
        bridge.ChangeLanguage(argument);

        Assert.Equal(expected, data.mLanguageStatus);
        Assert.Equal((int)expected, _fx.Storage.LoadInt(DataManager.LANGUAGE_KEY));
        Assert.Equal(1, refreshed);
    }

    [Theory]
    [InlineData(LanguageStatus.Chinese, "Rex the big", "Rex\u00A0the\u00A0big")]
    [InlineData(LanguageStatus.English, "Rex the big", "Rex the big")]
    public void Spaces_are_kept_from_breaking_lines_in_Chinese_only(LanguageStatus status, string msg, string expected)
    {
        // Called for its effect: ReplaceSpace picks up the language from the loaded data.
        _fx.Load(status);
        Assert.Equal(expected, Tools.ReplaceSpace(msg));
    }

    [Fact]
    public void Before_the_data_tables_exist_spaces_are_treated_as_in_Chinese()
    {
        // The host is stepped after Destroy and before Instance is checked, so that the removal
        // has taken effect by then.
        _fx.Data.Destroy();
        _fx.Host.Step();
        Assert.Null(DataManager.Instance);
        Assert.Equal("a\u00A0b", Tools.ReplaceSpace("a b"));
    }

    /// <summary>
    /// The text hangs on its own scene object in the fixture's runtime and starts with the given
    /// face, which the tests compare against afterwards.
    /// </summary>
    private Text NewText(string font)
    {
        var text = new SceneObject("text", _fx.Host.Runtime).AddComponent<Text>();
        text.FontName = font;
        return text;
    }
}
