/*
 * Plays the lab screen from choosing a fossil to creating the dinosaur, and checks its status,
 * panels, texts, sounds and reports. The status runs 1 fossil, 2 sequencing, 3 gene choice, 4 gene
 * loaded, 5 processing and 6 created; an early release goes from 5 back to 4, and an upward swipe
 * from 4 to 3. Each test owns a LabScreenFixture, whose Run turns seconds into 1/60 s frames and
 * whose ToGeneStep plays the sequencing. Swipes and most buttons call the screen's handlers
 * directly, so a test must run enough frames for one move to end before it starts the next.
 */
using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Game.Tests.Screens.Dna;

/// <summary>The lab screen driven as a visitor drives it, headless at fixed 1/60 s frames against the real machine.</summary>
public sealed class UIDnaTests
{
    /// <summary>
    /// The middle of the 450 × 800 window; the tests add the swipe's offset to it.
    /// </summary>
    private static readonly Vector2 Start = new(225f, 400f);

    [Fact]
    public void Opening_resets_to_the_fossil_step_and_each_step_shows_its_panels()
    {
        using var f = new LabScreenFixture();
        var s = f.Screen;

        Assert.Equal(1, s.mStatus);
        // Filtered by prefix, so other reports made while opening do not matter, but a second
        // arrival report would fail.
        Assert.Equal(["create_dino_arrive_dna_trek_scene_a||"], f.Reports.Where(r => r.StartsWith("create_dino", StringComparison.Ordinal)));
        Assert.True(s.group_fossil!.ActiveSelf);
        Assert.False(s.group!.ActiveSelf);
        Assert.Equal(f.Text(23), s.text_fossil_title!.Value);
        Assert.Equal(f.Text(9), s.text_fossil_select_ok!.Value);
        Assert.Equal(UIDna.SPRITE_FOSSIL + "0", s.image_fossil!.Sprite!.Name);
        // At fossil 0 there is nothing to the left, so the left arrow is grey.
        Assert.Equal([UIDna.SPRITE_LIFT_GREY, UIDna.SPRITE_LIFT], s.image_lifts.Select(i => i.Sprite!.Name));
        // In gene_nodes and goto_nodes the first object is the usable state and the second the
        // waiting one; exactly one of the two is active.
        Assert.Equal([false, true], s.gene_nodes.Select(n => n.ActiveSelf));
        Assert.Equal([false, true], s.goto_nodes.Select(n => n.ActiveSelf));

        s.OnFossilButtonClick();
        Assert.Equal(2, s.mStatus);
        Assert.False(s.group_fossil.ActiveSelf);
        Assert.Contains("create_dino_fossil_select_b|fossil_name|" + DataManager.Instance!.GetFossil(0), f.Reports);
        Assert.True(f.Machine.gene_strand!.ActiveSelf);

        // The sequencing: 1 s up, 3 s of reading, the failure fades in and blinks: 8 s in all.
        f.Run(4.05f);
        // 1 s up and 3 s of reading make 4 s; the extra 0.05 s steps past the boundary so that
        // frame rounding cannot decide the result.
        Assert.Equal(f.Text(11), s.text_error!.Value);
        Assert.True(s.group_error!.ActiveSelf);
        Assert.Contains("error", f.Playing());
        // Brings the total to 7.95 s, still sequencing; the next 0.1 s crosses 8 s and the status
        // becomes 3.
        f.Run(3.9f);
        Assert.Equal(2, s.mStatus);
        f.Run(0.1f);
        Assert.Equal(3, s.mStatus);
        Assert.True(s.group.ActiveSelf);
        Assert.True(s.text_dna_hint!.SceneObject.ActiveSelf);
        // Processing stays locked until a gene has been loaded, although the gene panel is already
        // visible.
        Assert.False(s.image_gene_bg!.GetComponent<ButtonUtil>()!.Enabled);
        Assert.Equal(UIDna.BOTTOM_UP_Y, s.bottom!.AnchoredPosition.Y, 3);

        // The screen reaches status 3 before the turntable has finished coming down, so a swipe
        // needs this extra second first.
        f.Run(1.05f); // the turntable is down
        f.Swipe(Start, Start + new Vector2(0f, 200f)); // down: load the gene
        f.Run(1f);
        Assert.Equal(4, s.mStatus);
        Assert.True(s.mGeneReady);
        Assert.Equal([true, false], s.gene_nodes.Select(n => n.ActiveSelf));
        Assert.True(s.image_gene_bg.GetComponent<ButtonUtil>()!.Enabled);
        Assert.True(s.text_gene_desc_1!.SceneObject.ActiveSelf);
        Assert.Equal(f.Text(14, "0"), s.text_gene_desc_1.Value);
        Assert.Contains("create_dino_gene_select_c|gene_name|" + DataManager.Instance.GetGene(0), f.Reports);

        s.OnGeneButtonDown();
        Assert.Equal(5, s.mStatus);
        // Sets the counter instead of running five seconds of frames; the release below reads it
        // to decide between success and failure.
        s.mLongPressTime = 5f;
        s.OnGeneButtonUp();
        Assert.Equal(6, s.mStatus);
        // Success swaps both pairs: the process control goes back to waiting and the go button
        // becomes usable.
        Assert.Equal([false, true], s.gene_nodes.Select(n => n.ActiveSelf));
        Assert.Equal([true, false], s.goto_nodes.Select(n => n.ActiveSelf));
        Assert.True(s.text_complete_desc!.SceneObject.ActiveSelf);
        Assert.Equal(f.Text(14, "100"), s.text_gene_desc_1.Value);
        Assert.Equal((true, 0, 0), s.mLastDesc);
    }

    /// <summary>Swipes in window pixels (y down): left steps to the next fossil or gene, down loads, up unloads.</summary>
    [Theory]
    [InlineData(1, 0, false, -100, 0, 1, 0, 1, false, "fossil_switch")] // left: next fossil
    [InlineData(1, 2, false, 100, 0, 1, 0, 1, false, "fossil_switch")] // right: previous fossil
    [InlineData(1, 0, false, 100, 0, 0, 0, 1, false, "fossil_switch")] // right at fossil 0 stays
    [InlineData(1, 3, false, -100, 0, 3, 0, 1, false, "fossil_switch")] // left at fossil 3 stays
    [InlineData(1, 0, false, 60, 60, 0, 0, 1, false, "")] // |dx| = |dy|: nothing
    [InlineData(1, 0, false, 0, 100, 0, 0, 1, false, "")] // vertical on the fossil step: nothing
    [InlineData(3, 0, false, -100, 0, 0, 1, 3, false, "gene_switch")] // left: next gene
    [InlineData(3, 0, false, 100, 0, 0, 0, 3, false, "gene_switch")] // right at gene 0 stays
    [InlineData(3, 0, false, 80, -80, 0, 0, 3, false, "")] // |dx| = |dy|: nothing
    [InlineData(3, 0, false, 0, -100, 0, 0, 3, false, "")] // up with nothing loaded: nothing
    [InlineData(3, 0, false, 10, 100, 0, 0, 4, true, "gene_select")] // down: loaded
    [InlineData(4, 0, true, -100, 0, 0, 0, 4, true, "")] // sideways with a gene loaded: nothing
    [InlineData(4, 0, true, 0, 100, 0, 0, 4, true, "")] // down again: nothing
    [InlineData(4, 0, true, -10, -100, 0, 0, 3, false, "")] // up: unloaded
    [InlineData(2, 0, false, -100, 0, 0, 0, 2, false, "")] // sequencing: nothing
    public void A_swipe_steps_the_fossil_or_the_gene_or_moves_the_arm(int status, int fossil, bool loaded, float dx, float dy, int wantFossil, int wantGene, int wantStatus, bool wantLoaded, string report)
    {
        using var f = new LabScreenFixture();
        var s = f.Screen;
        // Gene-step rows are played up to that point first, so that the turntable and arm are
        // really in place before the fields are set by hand.
        if (status >= 3)
        {
            f.ToGeneStep();
            if (loaded)
            {
                f.Swipe(Start, Start + new Vector2(0f, 100f));
                f.Run(1f);
            }
        }

        s.mStatus = status;
        s.mCurrentFossilIndex = fossil;
        // The screen and the machine keep their own fossil index. Both are set, since a swipe is
        // expected to leave them equal; the row starting at fossil 2 must end with 1 in both.
        f.Machine.mCurrentFossilIndex = fossil;
        // Guards the set-up: the row's loaded flag must match what the swipe above really did, or
        // the row would test another case.
        Assert.Equal(loaded, s.mGeneReady);
        // Drops the reports of the set-up, so that those compared at the end come from the one
        // swipe under test.
        f.Park.Bridge.Instance!.Calls.Clear();

        f.Swipe(Start, Start + new Vector2(dx, dy));
        // A move lasts about a second, so 1.1 s is enough for it to end and for mAnimationPlaying
        // to clear.
        f.Run(1.1f);

        Assert.False(s.mAnimationPlaying);
        // For example, the offset (10, 100) at status 3 is more vertical than horizontal and
        // points down, so the gene is loaded and the status becomes 4 with both indexes unchanged.
        Assert.Equal((wantFossil, wantGene, wantStatus, wantLoaded), (s.mCurrentFossilIndex, s.mCurrentGeneIndex, s.mStatus, s.mGeneReady));
        Assert.Equal(wantFossil, f.Machine.mCurrentFossilIndex);
        Assert.Equal(wantGene, f.Machine.mCurrentGeneIndex);
        // The machine reports every step it is asked for, even one that stays at an end; an arm going up reports nothing.
        Assert.Equal(report.Length == 0 ? [] : ["click_dna_" + report + "||"], f.Reports.Where(r => r.StartsWith("click_dna_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Swipes_wait_for_the_running_move()
    {
        using var f = new LabScreenFixture();
        f.ToGeneStep();
        var s = f.Screen;

        f.Swipe(Start, Start - new Vector2(100f, 0f));
        // Stops halfway through the turn, while mAnimationPlaying still blocks input.
        f.Run(0.5f);
        Assert.True(s.mAnimationPlaying);
        f.Swipe(Start, Start - new Vector2(100f, 0f)); // during the turn: ignored
        f.Run(0.6f);

        // The second swipe is dropped, not queued: a queued one would lead to gene 2 or leave a
        // second switch report.
        Assert.Equal(1, s.mCurrentGeneIndex);
        Assert.Equal(["click_dna_gene_switch||"], f.Reports.Where(r => r.StartsWith("click_dna_gene", StringComparison.Ordinal)));
    }

    /// <summary>Processing of 4.99 s is not enough; 5.0 s is.</summary>
    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5.0f, true)]
    public void A_release_before_five_seconds_of_processing_shows_text_48_for_a_second_and_tries_again(float processed, bool success)
    {
        using var f = new LabScreenFixture();
        f.ToGeneStep();
        var s = f.Screen;
        f.Swipe(Start, Start + new Vector2(0f, 100f));
        f.Run(1f);
        f.Park.Bridge.Instance!.Calls.Clear();

        s.OnGeneButtonDown();
        Assert.Contains("processing", f.Playing());
        // Puts the counter right at the limit; no frame runs before the release, so nothing is
        // added to it.
        s.mLongPressTime = processed;
        s.OnGeneButtonUp();

        Assert.DoesNotContain("processing", f.Playing());
        // The counter returns to zero on success and on failure alike, so the next attempt starts
        // from nothing.
        Assert.Equal(0f, s.mLongPressTime);
        if (success)
        {
            Assert.Equal(6, s.mStatus);
            // The order matters here: the two start reports come from the press, the two success
            // reports from the release.
            Assert.Equal(["click_dna_process||", "create_dino_start_d||", "click_dna_create_success||", "create_dino_success_e|dino_name|" + DataManager.Instance!.GetDinoName(0, 0)], f.Reports);
            Assert.Contains("dna_success", f.Playing());
            Assert.False(s.group_error!.ActiveSelf);
            return;
        }

        Assert.Equal(5, s.mStatus);
        Assert.True(s.group_error!.ActiveSelf);
        Assert.Equal(f.Text(48), s.text_error!.Value);
        Assert.Equal(f.Text(14, "0"), s.text_gene_desc_1!.Value);
        // The failure sound is not expected at the release itself but a little into the error's
        // second.
        f.Run(0.55f);
        Assert.Contains("dna_fail", f.Playing());
        f.Run(0.4f);
        // 0.55 s and 0.4 s make 0.95 s, so the error still holds the status at 5. The 0.1 s below
        // passes one second and gives status 4.
        Assert.Equal(5, s.mStatus);
        // The flag stays set while the error shows, although the press is already over.
        Assert.True(s.mLongPressStatus);
        f.Run(0.1f);
        Assert.Equal(4, s.mStatus);
        Assert.False(s.mLongPressStatus);
        Assert.Equal(f.Text(48), s.text_error.Value);
        // A failed attempt adds no report of its own; the two entries are those of the press.
        Assert.Equal(["click_dna_process||", "create_dino_start_d||"], f.Reports);
        // The gene is still loaded, so the visitor can press again without another swipe.
        Assert.True(s.image_gene_bg!.GetComponent<ButtonUtil>()!.Enabled);
    }

    [Fact]
    public void Processing_counts_only_while_the_control_reports_a_press_and_stops_its_sound_past_100()
    {
        using var f = new LabScreenFixture();
        f.ToGeneStep();
        var s = f.Screen;
        f.Swipe(Start, Start + new Vector2(0f, 100f));
        f.Run(1f);
        var control = s.image_gene_bg!.GetComponent<ButtonUtil>()!;

        // Goes through the control instead of calling OnGeneButtonDown, because the control's own
        // delay and press reports are what this test measures.
        control.OnPointerDown(null!);
        Assert.Equal(5, s.mStatus);
        f.Run(3f); // the first second is the control's press delay
        // 3 s of frames less the 1 s delay leave about 2 s counted; the range allows three frames
        // either way.
        Assert.InRange(s.mLongPressTime, 1.95f, 2.05f);
        Assert.Contains("processing", f.Playing());
        f.Run(3.2f);
        // 6.2 s of frames less the 1 s delay give about 5.2 s. That would be 104 percent, but the
        // text stops at 100 and the sound ends.
        Assert.InRange(s.mLongPressTime, 5.1f, 5.3f);
        Assert.Equal(f.Text(14, "100"), s.text_gene_desc_1!.Value);
        Assert.DoesNotContain("processing", f.Playing());
        control.OnPointerUp(null!);

        // Reaching 100 does not finish the process; the release does.
        Assert.Equal(6, s.mStatus);
    }

    /// <summary>
    /// The server's answer to the create request: the visitor now owns "kind-2-1", the same id that
    /// the home page model lists in the test below.
    /// </summary>
    private const string CREATED = """{"code":0,"message":"","data":{"userinfo":{"user_id":"carol","user_dinosaur":{"dinosaur_id":"kind-2-1","name":"","main_type":"2","sub_type":"1"}}}}""";

    [Fact]
    public async Task Go_waits_for_the_create_answer_and_then_leads_to_the_nursery_screen()
    {
        using var f = new LabScreenFixture();
        var global = GlobalManager.Instance!;
        global.mNurseryAsset = SceneObject.CreateTemplate("model_nursery");
        f.Park.View.UpdateModel(new HomePageModel { dinosaur_list = [new DinosaurModel { id = "kind-2-1", main_type = "2", sub_type = "1" }] });
        f.Park.Own(null);
        var s = f.Screen;
        // Two steps right choose fossil 2, and the later swipe to the left chooses gene 1, in line
        // with main type 2 and sub type 1 in the answer.
        s.OnRightButtonClick();
        s.OnRightButtonClick();
        f.ToGeneStep();
        f.Swipe(Start, Start - new Vector2(100f, 0f));
        f.Run(1.1f);
        f.Swipe(Start, Start + new Vector2(0f, 100f));
        f.Run(1f);
        // Has to be set before the release below, because a successful release sends the create
        // request.
        f.Park.ReleaseAnswer = CREATED;
        s.OnGeneButtonDown();
        s.mLongPressTime = 5f;
        s.OnGeneButtonUp();
        Assert.Equal(6, s.mStatus);

        // The create request is out; until its answer the go button only clicks.
        s.OnGoButtonClick();
        Assert.Contains("click", f.Playing());
        // Two frames give a transition the chance to appear if the click had wrongly started one.
        f.Run(2f / 60f);
        Assert.Null(f.Park.UI.GetDialog(Config.UI_TRANSITION));
        Assert.True(await f.Park.Until(() => f.Park.View.HasDinosaur()));
        // The arrival of the answer does not leave the lab by itself; it takes the second click
        // below.
        Assert.Null(f.Park.UI.GetDialog(Config.UI_TRANSITION));
        Assert.True(s.SceneObject.ActiveSelf);
        Assert.Equal("kind-2-1", f.Park.View.GetMyDinosaur()!.dinosaur_id);

        s.OnGoButtonClick();
        // Gives the transition time to finish, after which the lab must be gone and the nursery
        // shown.
        f.Run(2f);

        Assert.True(s.IsDestroyed);
        Assert.Null(f.Park.UI.GetDialog(Config.UI_DNA));
        Assert.Null(f.Machine.mDnaEntity);
        // The lab's dialog is destroyed, but its world is still registered and merely inactive.
        Assert.False(global.GetWorld(GameWorld.DNA)!.ActiveSelf);
        Assert.True(f.Park.UI.GetDialog(Config.UI_NURSERY)!.ActiveSelf);
        Assert.True(global.GetWorld(GameWorld.NURSERY)!.ActiveSelf);
    }

    /// <summary>The guide shows after the first sequencing only while "ftue_dna" is missing or 0.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_guide_runs_once_after_the_first_sequencing_and_holds_the_swipes(int? saved, bool shown)
    {
        using var f = new LabScreenFixture(ftue: saved);
        var s = f.Screen;
        s.OnFossilButtonClick();
        // Just past the 8 s of sequencing: the guide is already decided, but its panel waits until
        // the turntable is down.
        f.Run(8.05f);
        Assert.Equal(shown, s.mInFtue);
        Assert.False(s.ftue!.ActiveSelf);
        f.Run(1f); // the turntable comes down

        Assert.Equal(shown, s.ftue.ActiveSelf);
        if (!shown)
        {
            return;
        }

        Assert.Equal([f.Text(55), f.Text(56), f.Text(57)], s.text_steps.Select(t => t.Value));
        Assert.Equal([true, false, false], s.ftue_steps.Select(o => o.ActiveSelf));
        Assert.False(s.CanClickGene());
        f.Swipe(Start, Start - new Vector2(100f, 0f)); // a press steps the guide; the swipe is ignored
        f.Run(1.1f);
        Assert.Equal(0, s.mCurrentGeneIndex);
        Assert.Equal([false, true, false], s.ftue_steps.Select(o => o.ActiveSelf));
        s.OnPointerDown(Start);
        Assert.Equal([false, false, true], s.ftue_steps.Select(o => o.ActiveSelf));
        // Nothing is saved while the guide runs: a stored 0 stays 0, and a missing key still loads
        // as -1.
        Assert.Equal(saved ?? -1, StorageManager.Instance!.LoadInt(UIDna.FTUE_KEY));
        // The third press ends the guide and saves 1, the value with which the last row shows no
        // guide.
        s.OnPointerDown(Start);

        Assert.False(s.mInFtue);
        Assert.False(s.ftue.ActiveSelf);
        Assert.Equal(1, StorageManager.Instance.LoadInt(UIDna.FTUE_KEY));
        Assert.True(s.CanClickGene());
    }

    [Fact]
    public void The_carousel_arrows_step_and_grey_at_the_ends_and_a_language_change_re_texts_the_screen()
    {
        using var f = new LabScreenFixture();
        var s = f.Screen;

        s.OnRightButtonClick();
        s.OnRightButtonClick();
        s.OnRightButtonClick();
        // Four presses for three possible steps: the last one must stay at fossil 3 and not wrap
        // round or run past the end.
        s.OnRightButtonClick();
        Assert.Equal(3, s.mCurrentFossilIndex);
        // The titles follow on from text 23 at fossil 0, so fossil 3 has text 26 and fossil 2 has
        // text 25.
        Assert.Equal(f.Text(26), s.text_fossil_title!.Value);
        Assert.Equal(UIDna.SPRITE_FOSSIL + "3", s.image_fossil!.Sprite!.Name);
        Assert.Equal([UIDna.SPRITE_LIFT, UIDna.SPRITE_LIFT_GREY], s.image_lifts.Select(i => i.Sprite!.Name));
        s.OnLeftButtonClick();
        Assert.Equal([UIDna.SPRITE_LIFT, UIDna.SPRITE_LIFT], s.image_lifts.Select(i => i.Sprite!.Name));
        // The description needs a few frames to be laid out before its text and colour can be
        // read.
        f.Run(0.1f);
        // The shown text contains line breaks put in by wrapping, so they are removed before it is
        // compared with the table's text.
        Assert.Equal(Tools.ReplaceSpace(f.Text(29)), s.text_fossil_content!.Value.Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal(ExplainText.SHOWN, s.text_fossil_content.Color);

        f.Park.Data.ChangeLanguage(LanguageStatus.English);
        f.Run(0.1f);

        // The same text id as for fossil 2 before, but f.Text now reads the English table, so a
        // screen left in Chinese would fail.
        Assert.Equal(f.Text(25), s.text_fossil_title.Value);
        Assert.Equal(f.Text(9), s.text_fossil_select_ok!.Value);
        Assert.Equal(Tools.ReplaceSpace(f.Text(29)), s.text_fossil_content.Value.Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal(UIDna.LINE_SPACING_ENGLISH, s.text_fossil_content.LineSpacing);
    }

    [Fact]
    public void A_gene_description_opens_the_popup_and_closes_a_frame_after_its_button()
    {
        using var f = new LabScreenFixture();
        var s = f.Screen;

        s.ShowGeneDesc(1);
        f.Run(0.1f);

        Assert.True(s.group_desc!.ActiveSelf);
        Assert.True(s.gene_desc_objs[0].ActiveSelf);
        Assert.False(s.dino_desc_objs[0].ActiveSelf);
        // Object 0 of the list is switched on and off as the popup's part, while objects 1 and 2
        // carry the title and the body.
        Assert.Equal(f.Text(31), s.gene_desc_objs[1].GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal(Tools.ReplaceSpace(f.Text(34)), s.gene_desc_objs[2].GetComponent<Engine.UI.Text>()!.Value.Replace("\n", "", StringComparison.Ordinal));
        Assert.Contains("click_dna_gene_desc||", f.Reports);
        // While the popup is open it blocks a further request for a gene description.
        Assert.False(s.CanShowGeneDesc());

        // Switches the open popup straight to a dinosaur without closing it, so the gene part has
        // to be hidden again.
        s.ShowDinoDesc(2, 0);
        Assert.False(s.gene_desc_objs[0].ActiveSelf);
        Assert.Equal(f.Text(25), s.dino_desc_objs[1].GetComponent<Engine.UI.Text>()!.Value);

        s.button_desc_close!.OnClick.Invoke();
        // The popup is still open straight after the button's event and closes in the next frame.
        // Checking both moments pins down that delay.
        Assert.True(s.group_desc.ActiveSelf);
        f.Run(1f / 60f);
        Assert.False(s.group_desc.ActiveSelf);
        Assert.True(s.CanShowGeneDesc());
    }

    [Fact]
    public void The_lab_opens_from_the_park_and_its_back_button_returns_there()
    {
        // The lab is not opened by the fixture, because here the park's button has to do it.
        using var f = new LabScreenFixture(open: false);
        var global = GlobalManager.Instance!;
        global.mHudAsset = SceneObject.CreateTemplate("model_hud");
        global.ShowWorld(GameWorld.HUD);
        f.Park.Own(null);
        var hud = f.Park.ShowHud();

        // Starts a transition, so the lab's dialog is looked up after two seconds of frames and
        // not straight away.
        hud.OnDnaButtonClick();
        f.Run(2f);

        var lab = f.Park.UI.GetDialog(Config.UI_DNA)!.GetComponent<UIDna>()!;
        Assert.Equal(1, lab.mStatus);
        Assert.NotNull(lab.mDnaController);
        Assert.Null(f.Park.UI.GetDialog(UIWorldBack.UI_WORLD_BACK));
        // The park's screen is hidden but not destroyed, and the same object is expected to be
        // active again at the end.
        Assert.False(hud.SceneObject.ActiveSelf);

        lab.OnBackButtonClick();
        f.Run(2f);

        Assert.Contains("click_dna_return_park||", f.Reports);
        // Leaving destroys the lab's dialog, so another visit needs a new one, while its world is
        // just hidden.
        Assert.True(lab.IsDestroyed);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(global.GetWorld(GameWorld.HUD)!.ActiveSelf);
        Assert.False(global.GetWorld(GameWorld.DNA)!.ActiveSelf);
    }
}
