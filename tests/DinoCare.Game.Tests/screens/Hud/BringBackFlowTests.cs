/*
 * Drives the park screen, the release dialog and the away card, with a new HudFixture for each
 * test. Record puts a user record straight into the view model, and a stepped frame then lets the
 * screen follow it. The bring-back test instead gets its new record over the loopback server, from
 * the reply it puts in ReleaseAnswer. Expected texts are Chinese because the fixture loads the
 * Chinese tables.
 */
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.Screens.Hud;

/// <summary>
/// Undoing a release from the park: the bring-back button shows exactly while the server keeps a released dinosaur
/// and the visitor owns none, the server's answer brings it back, and the DNA lab's button asks first while one is
/// kept. The "while you were away" card shows the server's figures once.
/// </summary>
public sealed class BringBackFlowTests
{
    /// <summary>
    /// The reply once the dinosaur is back: user_dinosaur is filled, released_dinosaur has no id
    /// and released_until is 0. The values 36, 62 and 88 must come back as loyalty, vitality and
    /// energy in the log line the test waits for.
    /// </summary>
    private const string BROUGHT_BACK = """{"code":0,"message":"","data":{"userinfo":{"user_id":"carol","user_dinosaur":{"id":"d1","dinosaur_id":"kind-2-1","name":"Rexy","main_type":"2","sub_type":"1","friendship":{"value":36},"health_point":{"value":62},"energy":{"value":88}},"released_dinosaur":{"dinosaur_id":""},"released_until":0}}}""";

    /// <summary>
    /// Owning or keeping nothing is written as an empty UserDinosaurModel, not as null, and
    /// released_until is non-zero just when one is kept.
    /// </summary>
    private static void Record(HudFixture f, bool owns, bool kept, AwayModel? away = null) =>
        f.View.UpdateModel(new GetUserModel
        {
            userinfo = new UserModel
            {
                user_id = "carol",
                user_dinosaur = owns ? new UserDinosaurModel { dinosaur_id = "kind-2-1", name = "Rexy", main_type = "2", sub_type = "1" } : new UserDinosaurModel(),
                released_dinosaur = kept ? new UserDinosaurModel { id = "d1", dinosaur_id = "kind-2-1", name = "Rexy", main_type = "2", sub_type = "1" } : new UserDinosaurModel(),
                released_until = kept ? 1_800_000_000 : 0,
                away = away,
            },
        });

    /// <summary>
    /// The last row separates the two conditions: a kept dinosaur does not show the bring-back
    /// button while the visitor owns another.
    /// </summary>
    [Theory]
    [InlineData(false, false, "dna")]
    [InlineData(false, true, "dna bring_back")]
    [InlineData(true, false, "release nursery")]
    [InlineData(true, true, "release nursery")]
    public void The_park_buttons_follow_the_record_the_server_sent(bool owns, bool kept, string shown)
    {
        using var f = new HudFixture(ftue: 1);
        var hud = f.ShowHud();

        Record(f, owns, kept);
        f.Step();

        var buttons = new (string Name, Button? Button)[]
        {
            ("dna", hud.button_dna), ("bring_back", hud.button_bring_back), ("release", hud.button_release), ("nursery", hud.button_nursery),
        };
        // Active buttons are joined in the order of the array above, so an expected string has to
        // name them in that order.
        Assert.Equal(shown, string.Join(' ', buttons.Where(b => b.Button!.SceneObject.ActiveSelf).Select(b => b.Name)));
    }

    [Fact]
    public async Task Bring_back_asks_the_server_and_its_answer_gives_the_dinosaur_back_to_the_park()
    {
        using var f = new HudFixture(ftue: 1);
        var hud = f.ShowHud();
        Record(f, owns: false, kept: true);
        f.Step();
        Assert.Equal("带它回来", hud.text_bring_back!.Value);
        // Must be set before the press: the fixture reads it when the request arrives and leaves
        // the request hanging while it is null.
        f.ReleaseAnswer = BROUGHT_BACK;

        hud.button_bring_back!.OnClick.Invoke();

        // The record arrives first; the screen's own line follows when the action ends (within a frame or two).
        const string back = "park: Rexy (kind-2-1) is back with loyalty 36, vitality 62, energy 88";
        Assert.True(await f.Until(() => f.View.HasDinosaur() && f.Game.Logs.Info.Contains(back)), string.Join("\n", f.Game.Logs.All));
        Assert.Equal((false, false, true, true), (hud.button_dna!.SceneObject.ActiveSelf, hud.button_bring_back.SceneObject.ActiveSelf,
            hud.button_release!.SceneObject.ActiveSelf, hud.button_nursery!.SceneObject.ActiveSelf));
        Assert.Contains("click_park_dino_bring_back|dino_name|Rexy", f.Reports);
        // One press may post one request. The "?" closes the name, so a longer API name with the
        // same beginning would not match.
        Assert.Single(f.Game.Logs.Info, l => l.StartsWith("post request => " + Config.API_DINOSAUR_BRING_BACK + "?", StringComparison.Ordinal));
    }

    [Fact]
    public void While_one_is_kept_the_lab_button_asks_first_and_keep_it_stays_in_the_park()
    {
        using var f = new HudFixture(ftue: 1);
        var hud = f.ShowHud();
        Record(f, owns: false, kept: true);

        // No frame runs between the press and the lookup, so the dialog has to exist by the time
        // the click handler returns.
        hud.button_dna!.OnClick.Invoke();
        var dialog = f.UI.GetDialog(Config.UI_RELEASE)!;
        var release = dialog.GetComponent<UIRelease>()!;
        f.Step(3);

        Assert.Equal(ReleaseMode.CreateOverKept, release.mMode);
        // Line breaks are taken out first, so the check holds the wording and not where the text
        // wraps.
        Assert.Equal("要创造一只新恐龙吗？你放生的Rexy还能带回来，创造新恐龙后它就再也回不来了。", release.text_content!.Value.Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal((UIRelease.WARNING_TEXT_SIZE, "创造", "再想想"), (release.text_content.FontSize, release.text_yes!.Value, release.text_no!.Value));

        release.button_no!.OnClick.Invoke();
        // Half a second of frames gives the dialog time to close before it is checked.
        f.Step(30);

        Assert.False(dialog.ActiveSelf);
        Assert.True(hud.SceneObject.ActiveInHierarchy);
        Assert.True(hud.button_bring_back!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_kept_dinosaur_the_lab_button_asks_nothing_and_the_plain_release_question_is_unchanged()
    {
        using var f = new HudFixture(ftue: 1);
        var hud = f.ShowHud();
        Record(f, owns: false, kept: false);

        hud.button_dna!.OnClick.Invoke();

        // Looked up at the same moment as in the test above, where the dialog already exists, so
        // null means that no question was asked.
        Assert.Null(f.UI.GetDialog(Config.UI_RELEASE));
    }

    [Fact]
    public void The_away_card_shows_the_servers_figures_once()
    {
        using var f = new HudFixture(ftue: 1);
        f.ShowHud();
        // The span is 30 hours and 59 seconds: one day, 6 hours left over, and the seconds
        // dropped. At -1 an hour friendship would lose 30, but the cap of 24 leaves 6.
        var away = new AwayModel
        {
            from = 1_000_000,
            to = 1_000_000 + (30 * 3600) + 59,
            friendship = new AwayChangeModel { before = 30, after = 6, per_hour = -1, max_loss = 24, capped = true },
            health_point = new AwayChangeModel { before = 58, after = 20, per_hour = -2, max_loss = 40, capped = true },
            energy = new AwayChangeModel { before = 40, after = 100, per_hour = 20, max_loss = 0 },
        };

        Record(f, owns: true, kept: false, away);
        f.Step();

        var card = f.UI.GetDialog(Config.UI_AWAY)!.GetComponent<UIAway>()!;
        // ShownTexts gives "name=value@font" and the cut at "@" drops the font. The figures are
        // shown as sent: 58 to 20 is a loss of 38, yet the line still quotes the limit of 40.
        // Energy is not capped, so its line has the rate alone.
        Assert.Equal(
            [
                "text_title=你不在的时候", "text_time=你离开了1天 6小时", "text_friendship=亲密度 从30变为6", "text_friendship_why=每小时-1 · 已封顶：一次离开最多减少24",
                "text_health=活力 从58变为20", "text_health_why=每小时-2 · 已封顶：一次离开最多减少40", "text_energy=体力 从40变为100", "text_energy_why=每小时+20", "text_ok=知道了",
            ],
            HudFixture.ShownTexts(card.SceneObject).Select(t => t[..t.IndexOf('@', StringComparison.Ordinal)]));
        // Once the card is up the view holds no away figures, so nothing is left to show a second
        // time.
        Assert.Null(f.View.GetAway());

        card.button_ok!.OnClick.Invoke();
        Record(f, owns: true, kept: false);
        f.Step();
        Assert.False(card.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Seconds and zero parts are left out: 3659 seconds read as one hour, and exactly 24 hours as
    /// one day. Past a day the minutes go too, so the extra 1800 seconds in the last row do not
    /// show.
    /// </summary>
    [Theory]
    [InlineData(3600 + 59, "1小时")]
    [InlineData((2 * 3600) + (30 * 60), "2小时 30分钟")]
    [InlineData(24 * 3600, "1天")]
    [InlineData((3 * 24 * 3600) + (5 * 3600) + 1800, "3天 5小时")]
    public void The_time_away_reads_in_days_and_hours_past_a_day_and_hours_and_minutes_under_it(long seconds, string expected)
    {
        using var f = new HudFixture(ftue: 1);

        Assert.Equal(expected, UIAway.Duration(f.Data, seconds));
    }
}
