/*
 * Follows a release from the park button through the confirmation dialog to the server's answer.
 * OpenRelease brings a test to the open dialog; f.ReleaseAnswer then sets what the server will
 * reply, and it has to be set before OK is pressed. Requests and handled answers are observed
 * through the game's info log, whose lines start with "post request => " and "Release: ". Because
 * answers arrive asynchronously, the tests that press OK wait with f.Until before judging
 * ownership and buttons.
 */
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.Screens.Hud;

/// <summary>
/// The release from the park: the dialog with the dinosaur's name, cancel, and OK, which hides the dialog at once;
/// the server's answer takes the dinosaur and the buttons follow, an answer that never comes or refuses keeps it.
/// </summary>
public sealed class ReleaseFlowTests
{
    /// <summary>
    /// Code 0 with an empty user_dinosaur is the answer that leaves the visitor without a dinosaur;
    /// REFUSED differs by its non-zero code and null data.
    /// </summary>
    private const string RELEASED = """{"code":0,"message":"","data":{"userinfo":{"user_id":"carol","user_dinosaur":{"id":"","dinosaur_id":"","name":""}}}}""";

    private const string REFUSED = """{"code":1,"message":"no dinosaur","data":null}""";

    /// <summary>
    /// The dinosaur has to be owned before the screen shows, as the release button is active just
    /// for an owner. Clearing the calls before the click makes the release event the first entry of
    /// f.Reports.
    /// </summary>
    private static (UIHUD Hud, UIRelease Release) OpenRelease(HudFixture f)
    {
        f.Own("Rexy");
        var hud = f.ShowHud();
        f.Bridge.Instance!.Calls.Clear();
        hud.button_release!.OnClick.Invoke();
        var dialog = f.UI.GetDialog(Config.UI_RELEASE)!;
        return (hud, dialog.GetComponent<UIRelease>()!);
    }

    [Fact]
    public void The_release_button_reports_the_kind_and_opens_the_question_with_the_name_shown_once_laid_out()
    {
        using var f = new HudFixture(ftue: 1);
        var (_, release) = OpenRelease(f);

        // The value reported is the name of the dinosaur's kind, looked up by its two ids, not the
        // visitor's own name for it, "Rexy".
        Assert.Equal(["click_park_dino_release|dino_name|" + f.Data.GetDinoName(2, 1)], f.Reports);
        Assert.Equal(UIManager.UILevel.Hint, LevelOf(f, Config.UI_RELEASE));
        // The question starts fully transparent and takes its visible colour within three steps,
        // once its line breaks are settled.
        Assert.Equal(0f, release.text_content!.Color.A);
        Assert.Equal(("放生", "再想想"), (release.text_yes!.Value, release.text_no!.Value));

        f.Step(3);
        Assert.Equal(ExplainText.SHOWN, release.text_content.Color);
        // Layout puts line breaks into the value itself, so they are taken out to compare the
        // wording wherever the lines happen to break.
        Assert.Equal("确定要放生Rexy吗？放生后它会回到大自然，你可以再创造一只新的恐龙。", release.text_content.Value.Replace("\n", "", StringComparison.Ordinal));
        AssertNoLineStartsWithAMark(release.text_content);
    }

    [Fact]
    public void Cancel_hides_the_dialog_and_keeps_the_dinosaur_without_a_request()
    {
        using var f = new HudFixture(ftue: 1);
        var (hud, release) = OpenRelease(f);

        release.button_no!.OnClick.Invoke();

        Assert.False(f.UI.GetDialog(Config.UI_RELEASE)!.ActiveSelf);
        Assert.True(f.View.HasDinosaur());
        Assert.DoesNotContain(f.Game.Logs.Info, l => l.StartsWith("post request => " + Config.API_DINOSAUR_RELEASE, StringComparison.Ordinal));
        Assert.True(hud.button_release!.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task OK_hides_the_dialog_at_once_and_the_servers_answer_takes_the_dinosaur_and_changes_the_buttons()
    {
        using var f = new HudFixture(ftue: 1);
        var (hud, release) = OpenRelease(f);
        f.ReleaseAnswer = RELEASED;

        release.button_yes!.OnClick.Invoke();

        // Hidden before any answer: a second OK cannot happen.
        Assert.False(f.UI.GetDialog(Config.UI_RELEASE)!.ActiveSelf);
        Assert.True(f.View.HasDinosaur());
        Assert.True(hud.button_release!.SceneObject.ActiveSelf);

        // The buttons follow the answer (within a frame or two of it, not necessarily in the same step).
        Assert.True(await f.Until(() => !f.View.HasDinosaur() && hud.button_dna!.SceneObject.ActiveSelf));
        Assert.Equal((true, false, false), (hud.button_dna!.SceneObject.ActiveSelf, hud.button_release.SceneObject.ActiveSelf, hud.button_nursery!.SceneObject.ActiveSelf));
        // Single fails on zero and on two matches, so this proves that exactly one release request
        // was sent.
        Assert.Single(f.Game.Logs.Info, l => l.StartsWith("post request => " + Config.API_DINOSAUR_RELEASE + "?", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null answer stands for a server that never replies; both cases must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(REFUSED)]
    [InlineData(null)]
    public async Task A_refused_or_unanswered_release_keeps_the_dinosaur_and_the_buttons(string? answer)
    {
        using var f = new HudFixture(ftue: 1);
        var (hud, release) = OpenRelease(f);
        f.ReleaseAnswer = answer;

        release.OnOkButtonClick();
        // The result is kept and asserted further down; without that a request never sent would
        // look like a dinosaur rightly kept.
        bool sent = await f.Until(() => f.Game.Logs.Info.Any(l => l.StartsWith("post request => " + Config.API_DINOSAUR_RELEASE, StringComparison.Ordinal)));
        // A refusal is logged once it has been handled, so the test waits for that line before
        // looking at the state. With no answer there is no such line to wait for.
        if (answer != null)
        {
            Assert.True(await f.Until(() => f.Game.Logs.Info.Any(l => l.StartsWith("Release: ", StringComparison.Ordinal))));
        }

        // Thirty more steps give a wrong, delayed change of the buttons time to show itself.
        f.Step(30);

        Assert.True(sent);
        Assert.False(f.UI.GetDialog(Config.UI_RELEASE)!.ActiveSelf);
        Assert.True(f.View.HasDinosaur());
        Assert.Equal((false, true, true), (hud.button_dna!.SceneObject.ActiveSelf, hud.button_release!.SceneObject.ActiveSelf, hud.button_nursery!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Derives the level from the root the dialog hangs under. Any parent other than the hint and
    /// HUD roots counts as Window.
    /// </summary>
    private static UIManager.UILevel LevelOf(HudFixture f, string name)
    {
        var parent = f.UI.GetDialog(name)!.Transform.Parent!.SceneObject;
        return parent == f.UI.HintRoot ? UIManager.UILevel.Hint : parent == f.UI.HUDRoot ? UIManager.UILevel.Hud : UIManager.UILevel.Window;
    }

    /// <summary>
    /// Lays the text out first so that Lines is current. More than one line is required, since
    /// otherwise the loop would check nothing and pass; the first line is skipped because no break
    /// precedes it.
    /// </summary>
    private static void AssertNoLineStartsWithAMark(Text text)
    {
        text.ForceLayout();
        var lines = text.Lines.ToArray();
        Assert.True(lines.Length > 1, "the question fits one line: " + text.Value);
        foreach (var line in lines.Skip(1))
        {
            Assert.False(ExplainText.IsLineStartMark(text.Value[line.FirstCharIndex]), "a line starts with a mark: " + text.Value);
        }
    }
}
