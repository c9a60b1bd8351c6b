/*
 * Drives the nursery screen through its button handlers, with FakeActors in place of the dinosaur,
 * the mini-games and the naming dialog, and a loopback server that holds each report. A typical
 * test sets the visitor's values with Own, calls Show, taps a slot, ends the flow with EndQte or
 * Finish, then reads the screen, the recorded calls and the held reports. Own has to precede Show
 * when the opening values matter. Reports travel in real time, so tests await Held before reading
 * them, and moving bars or panels need Settle before their end values can be read.
 */
using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.Screens.Nursery;

/// <summary>
/// The nursery screen headless: the bars and their empty markers, a prop's digits, the panels folding and
/// unfolding, which path a chosen slot takes and what it reports (energy 0 included), one interaction at a time,
/// answers that arrive out of order, and a screen without the species or mini-game records.
/// </summary>
public sealed class UINurseryTests
{
    /// <summary>
    /// Above 0 the rows follow value / 17 + 1 in whole numbers: 16 gives 0 + 1 = 1, 17 gives 1 + 1
    /// = 2, 84 gives 4 + 1 = 5, and 85 and 100 both give 5 + 1 = 6. Only 0 lights nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(84, 5)]
    [InlineData(85, 6)]
    [InlineData(100, 6)]
    public void A_six_segment_bar_shows_one_segment_a_17_points_and_blinks_its_empty_marker_at_0(int value, int segments)
    {
        using var f = new NurseryFixture();
        // Energy and vitality share the value so that one opening covers both bars; loyalty stays
        // at 50 and is driven by hand further down.
        f.Own("Rexy", value, value, 50);
        var nursery = f.Show();

        Assert.Equal(segments, nursery.vitality_objs.Count(o => o.ActiveSelf));
        // The count alone would accept gaps; the lit segments must be the first ones.
        Assert.All(nursery.vitality_objs.Take(segments), o => Assert.True(o.ActiveSelf));
        Assert.Equal(value == 0, nursery.image_empties[1].SceneObject.ActiveSelf);
        Assert.Equal(value == 0, nursery.IsBlinking(1));

        // The energy bar: filled to value / 100, hidden with its marker blinking at 0.
        Assert.Equal((value > 0, value / 100f), (nursery.image_user_progress!.SceneObject.ActiveSelf, nursery.image_user_progress.FillAmount));
        Assert.Equal(value == 0, nursery.image_empties[0].SceneObject.ActiveSelf);

        // Loyalty reads its own value; the same rule.
        nursery.RefreshPercentColor(UINursery.LOYALTY, value);
        // Loyalty opened at 50, which is 3 segments, a count no row expects, so a match here comes
        // from the direct call.
        Assert.Equal(segments, nursery.loyalty_objs.Count(o => o.ActiveSelf));
        Assert.Equal(value == 0, nursery.image_empties[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_marker_fades_out_and_in_half_a_second_each_way_in_one_loop_however_often_it_is_started()
    {
        using var f = new NurseryFixture();
        // Energy 0 makes the opening itself start marker 0, before the test starts it again.
        f.Own("Rexy", 0, 50, 50);
        var nursery = f.Show();
        var marker = nursery.image_empties[0];

        // Two more starts of a marker that already blinks. If either restarted the fade or ran a
        // second one beside it, the alphas below would be off.
        nursery.PlayEmptyAnimation(0);
        nursery.FillEnergyPercent(0);
        f.Step(14); // 15 frames in all since the opening: a quarter of a second, half way out
        Assert.Equal(0.5f, marker.Color.A, 0.02f);
        // 30 frames since the opening, half a second: fully out.
        f.Step(15);
        Assert.Equal(0f, marker.Color.A, 0.02f);
        // Another half second brings it back in, which closes one loop of 60 frames.
        f.Step(30);
        Assert.Equal(1f, marker.Color.A, 0.02f);
    }

    [Theory]
    [InlineData(7, false, "nursery_num_7", -10f)]
    [InlineData(12, true, "nursery_num_2", 0f)]
    public void A_props_energy_shows_one_digit_moved_left_or_the_tens_and_the_units(int energy, bool tens, string units, float unitsX)
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();
        var slot = nursery.treat_props[1];

        // Show has already bound this slot with energy 12, so the row with 7 also checks that
        // binding again hides a tens digit that was showing and moves the units left.
        slot.Init(NurseryState.TREAT, new NurseryPropModel { id = NurseryFixture.Treats[1], energy = energy }, nursery);

        Assert.Equal(units, slot.image_energy_values[0].Sprite!.Name);
        Assert.Equal(new Vector2(unitsX, 0f), slot.image_energy_values[0].RectTransform.AnchoredPosition);
        Assert.Equal(tens, slot.image_energy_values[1].SceneObject.ActiveSelf);
        if (tens)
        {
            Assert.Equal("nursery_num_1", slot.image_energy_values[1].Sprite!.Name);
        }
    }

    [Fact]
    public void Slots_bind_by_their_fixed_ids_toys_only_those_the_species_plays_with()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();

        Assert.Equal(NurseryFixture.Treats, nursery.treat_props.Select(p => p.mNurseryProp?.id));
        // The species lists only the first and last toys, so the middle slot keeps its place but
        // holds no prop.
        Assert.Equal([NurseryFixture.Toys[0], null, NurseryFixture.Toys[2]], nursery.toy_props.Select(p => p.mNurseryProp?.id));
        // The fixture's treats carry 7, 12 and 17, and the first image holds the units: 7, 2, 7.
        Assert.Equal(["nursery_num_7", "nursery_num_2", "nursery_num_7"], nursery.treat_props.Select(p => p.image_energy_values[0].Sprite!.Name));
        // An unknown id falls back to slot 0, so a result of 0 does not prove that the id was
        // found.
        Assert.Equal(0, UINursery.SlotOf(UINursery.TOY_SLOTS, "a prop of no slot"));

        // A tap on the unbound slot does nothing.
        nursery.toy_props[1].OnButtonClick();
        Assert.False(nursery.mDinoNurseryStatus);
        // The one call is the opening's own; the tap added none.
        Assert.Equal(["create(2,1,False)"], f.Actors.Calls);
    }

    [Fact]
    public void The_toys_button_unfolds_then_folds_its_panel_and_the_treats_button_folds_toys_while_treats_unfold()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();

        nursery.OnToysButtonClick();
        f.Step(2);
        Assert.Equal(NurseryState.TOY, nursery.mNurseryState);
        Assert.False(nursery.toy_highlight!.ActiveSelf); // slot 0 is still rising
        f.Settle();
        Assert.True(nursery.toy_highlight.ActiveSelf);
        // The unfolded and folded heights are given per slot, so the whole row is compared in slot
        // order.
        Assert.Equal(UINursery.SLOT_UNFOLDED_Y, nursery.toy_props.Select(p => p.RectTransform.AnchoredPosition.Y));
        Assert.All(nursery.toy_props, p => Assert.Equal(1f, p.SceneObject.GetComponent<CanvasGroup>()!.Alpha));

        nursery.OnToysButtonClick();
        f.Settle();
        Assert.Equal(NurseryState.None, nursery.mNurseryState);
        Assert.False(nursery.toy_highlight.ActiveSelf);
        Assert.Equal(UINursery.SLOT_FOLDED_Y, nursery.toy_props.Select(p => p.RectTransform.AnchoredPosition.Y));
        // Alpha 0 only hides a slot; pointer blocking has to go off too, or the invisible slots
        // would still catch taps.
        Assert.All(nursery.toy_props, p => Assert.Equal((0f, false), (p.SceneObject.GetComponent<CanvasGroup>()!.Alpha, p.SceneObject.GetComponent<CanvasGroup>()!.BlocksPointers)));

        nursery.OnToysButtonClick();
        f.Settle();
        // One tap does both moves: the open toys panel folds while the treats unfold.
        nursery.OnTreatsButtonClick();
        f.Settle();
        Assert.Equal((NurseryState.TREAT, false, true), (nursery.mNurseryState, nursery.toy_highlight.ActiveSelf, nursery.treat_highlight!.ActiveSelf));
        Assert.Equal(UINursery.SLOT_FOLDED_Y, nursery.toy_props.Select(p => p.RectTransform.AnchoredPosition.Y));
        Assert.Equal(UINursery.SLOT_UNFOLDED_Y, nursery.treat_props.Select(p => p.RectTransform.AnchoredPosition.Y));
        // Four taps, four reports. Folding by its own button is reported as well, but the toys
        // panel folded by the treats button adds no report of its own.
        Assert.Equal(["click_nursery_toy||", "click_nursery_toy||", "click_nursery_toy||", "click_nursery_treat||"], f.Reports);
    }

    /// <summary>
    /// The rule is draw &lt; probability, with 0 read as 30: (0, 29) starts because 29 &lt; 30, (1,
    /// 1) does not because 1 is not below 1. At a draw of 99 only 100 or more starts.
    /// </summary>
    [Theory]
    [InlineData(0, 29, true)]
    [InlineData(0, 30, false)]
    [InlineData(30, 29, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(99, 98, true)]
    [InlineData(99, 99, false)]
    [InlineData(100, 99, true)]
    [InlineData(250, 99, true)]
    public void A_mini_game_starts_when_the_draw_is_below_its_probability_0_standing_for_30(int probability, int draw, bool starts) =>
        Assert.Equal(starts, UINursery.StartsQte(probability, draw));

    /// <summary>Each path a chosen slot can take, at energy 50 and 0: what the dinosaur and the server are asked.</summary>
    [Theory]
    [InlineData("treat", 0, false, 50, "treat(T0,False)", "1|T0")]
    [InlineData("treat", 0, false, 0, "treat(T0,False)", "")]
    [InlineData("treat", 2, false, 50, "treat(T2,True)", "")]
    [InlineData("toy", 0, false, 50, "toy(Y0)", "2|Y0")]
    [InlineData("toy", 0, false, 0, "toy(Y0)", "")]
    [InlineData("toy", 1, true, 50, "toy(Y1)", "2|Y1")]
    [InlineData("wheel won", 0, true, 50, "qte(wheel) toy(Y0)", "3|wheel-won")]
    [InlineData("wheel won", 0, true, 0, "qte(wheel) toy(Y0)", "")]
    [InlineData("wheel lost", 0, true, 50, "qte(wheel)", "3|wheel-lost")]
    [InlineData("wheel lost", 0, true, 0, "qte(wheel)", "")]
    [InlineData("grab won", 1, true, 50, "qte(grab) treat(T1,False)", "3|grab-won")]
    [InlineData("grab won", 1, true, 0, "qte(grab) treat(T1,False)", "")]
    [InlineData("grab lost", 1, true, 50, "qte(grab)", "3|grab-lost")]
    [InlineData("grab lost", 1, true, 0, "qte(grab)", "3|grab-lost")]
    [InlineData("treat", 2, true, 50, "treat(T2,True)", "")]
    public async Task Each_path_plays_its_action_and_reports_once_energy_0_sending_only_a_lost_food_grab(string path, int slot, bool alwaysQte, int energy, string calls, string report)
    {
        // The fixture draws 99, so probability 100 lets a mini-game start and 0 does not. Toy 1
        // and the refused treat 2 take the plain path even at 100.
        using var f = new NurseryFixture(probability: alwaysQte ? 100 : 0);
        f.Own("Rexy", energy, 50, 50);
        var nursery = f.Show();
        // Drops the opening's create call, so the rows list only what the tap caused.
        f.Actors.Calls.Clear();
        bool treat = path.StartsWith("treat", StringComparison.Ordinal) || path.StartsWith("grab", StringComparison.Ordinal);
        var prop = (treat ? nursery.treat_props : nursery.toy_props)[slot];
        // Toy 1 is not among the species' toys and has no prop; the row that uses it needs one, as
        // a tap on an unbound slot does nothing.
        prop.mNurseryProp ??= new NurseryPropModel { id = NurseryFixture.Toys[slot], name = "toy" + slot };
        if (prop.mUINursery == null)
        {
            prop.Init(NurseryState.TOY, prop.mNurseryProp, nursery);
        }

        prop.OnButtonClick();
        // The lock is taken at the tap, so it already holds while a mini-game is still undecided.
        Assert.True(nursery.mDinoNurseryStatus);
        // The mini-game has to end first: only a win hands over to the toy or treat flow and sets
        // Done.
        if (path.EndsWith("won", StringComparison.Ordinal) || path.EndsWith("lost", StringComparison.Ordinal))
        {
            f.Actors.EndQte(path.EndsWith("won", StringComparison.Ordinal));
        }

        // A lost mini-game starts no flow; Done stays null and Finish would throw.
        if (f.Actors.Done != null)
        {
            f.Actors.Finish();
        }

        Assert.False(nursery.mDinoNurseryStatus);
        // Prop ids become T and Y plus the slot number, so the rows need not spell out the real
        // ids.
        Assert.Equal(calls, string.Join(" ", f.Actors.Calls).Replace(NurseryFixture.Treats[slot], "T" + slot, StringComparison.Ordinal).Replace(NurseryFixture.Toys[slot], "Y" + slot, StringComparison.Ordinal));
        if (report.Length > 0)
        {
            Assert.True(await f.Held(1));
        }
        else
        {
            // Silence cannot be awaited, so the screen gets half a second of frames in which a
            // wrong report could go out.
            f.Step(30);
        }

        var sent = f.Interactions.Select(r => r.Replace(NurseryFixture.Treats[slot], "T" + slot, StringComparison.Ordinal).Replace(NurseryFixture.Toys[slot], "Y" + slot, StringComparison.Ordinal));
        Assert.Equal(report.Length > 0 ? [report] : [], sent);
        // Sprites ending in _g are the greyed ones. The end of a path brings the normal ones back,
        // in the rows with energy 0 too.
        Assert.All(nursery.image_group_toys, i => Assert.False(i.Sprite!.Name!.EndsWith("_g", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_quick_slot_taps_take_only_the_first_until_its_path_ends()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();
        f.Actors.Calls.Clear();

        nursery.toy_props[0].OnButtonClick();
        // Neither this treat nor the double tap after it may reach the dinosaur while the toy
        // runs.
        nursery.treat_props[0].OnButtonClick();
        nursery.OnDoubleClick(new Vector2(225f, 400f));

        Assert.Equal(["toy(" + NurseryFixture.Toys[0] + ")"], f.Actors.Calls);
        // The ignored taps leave no report either, and the one that counts carries the toy's name,
        // not its id.
        Assert.Equal(["select_nursery_toy|toy_name|toy0"], f.Reports);
        Assert.Equal(["btn_left_g", "icon_toys_g", "nursery_text_toys_g", "nursery_text_toys_cn_g"], nursery.image_group_toys.Select(i => i.Sprite!.Name));
        // Both panels are locked, not only the one the chosen toy came from.
        Assert.False(nursery.image_group_treats[0].SceneObject.GetComponent<Button>()!.Interactable);
        Assert.True(nursery.toy_props[0].highlight!.ActiveSelf);

        f.Actors.Finish();
        Assert.Equal(["btn_left", "icon_toys", "nursery_text_toys", "nursery_text_toys_cn"], nursery.image_group_toys.Select(i => i.Sprite!.Name));
        // The same slot that was refused above is taken now, which shows that the lock ended with
        // the flow.
        nursery.treat_props[0].OnButtonClick();
        Assert.Equal(["toy(" + NurseryFixture.Toys[0] + ")", "treat(" + NurseryFixture.Treats[0] + ",False)"], f.Actors.Calls);
    }

    [Fact]
    public async Task A_late_answer_to_an_earlier_report_does_not_move_the_bars_back()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();

        // Two reports in flight: a toy, then a treat.
        nursery.toy_props[0].OnButtonClick();
        // Ending the flow frees the screen for the next tap although the server has not answered
        // the toy's report.
        f.Actors.Finish();
        nursery.treat_props[0].OnButtonClick();
        f.Actors.Finish();
        Assert.True(await f.Held(2));

        // The treat's answer comes first, the toy's after it.
        await f.AnswerInteract("1|" + NurseryFixture.Treats[0], energy: 30, vitality: 90, loyalty: 85);
        f.Settle();
        Assert.Equal((30, 90, 85), (nursery.mCurrentEnergyPercent, nursery.mCurrentVitalityPercent, nursery.mCurrentLoyaltyPercent));
        await f.AnswerInteract("2|" + NurseryFixture.Toys[0], energy: 40, vitality: 70, loyalty: 75);
        f.Settle();

        // The toy was reported before the treat, so its answer is older than what the bars show
        // and they leave it aside.
        Assert.Equal((30, 90, 85), (nursery.mCurrentEnergyPercent, nursery.mCurrentVitalityPercent, nursery.mCurrentLoyaltyPercent));
        // 90 / 17 + 1 gives 6 segments; the late answer's 70 would have given 5.
        Assert.Equal(6, nursery.vitality_objs.Count(o => o.ActiveSelf));
        Assert.Equal(0.3f, nursery.image_user_progress!.FillAmount);
        Assert.Equal(40, f.View.GetMyDinosaur()!.energy!.value); // the view model takes answers as they arrive
    }

    [Fact]
    public async Task Answers_in_order_move_the_bars_to_the_newest_even_when_the_second_comes_while_the_first_still_moves()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();
        nursery.toy_props[0].OnButtonClick();
        f.Actors.Finish();
        nursery.toy_props[2].OnButtonClick();
        f.Actors.Finish();
        Assert.True(await f.Held(2));

        await f.AnswerInteract("2|" + NurseryFixture.Toys[0], energy: 10, vitality: 100, loyalty: 100);
        f.Step(3);
        Assert.InRange(nursery.mCurrentEnergyPercent, 11, 49); // on its way down from 50
        // This lands while the bars still head for 10, 100 and 100, so they must turn round from
        // wherever they are and end at the newer values.
        await f.AnswerInteract("2|" + NurseryFixture.Toys[2], energy: 80, vitality: 20, loyalty: 20);
        f.Settle();

        Assert.Equal((80, 20, 20), (nursery.mCurrentEnergyPercent, nursery.mCurrentVitalityPercent, nursery.mCurrentLoyaltyPercent));
        // 20 / 17 + 1 gives 2.
        Assert.Equal(2, nursery.loyalty_objs.Count(o => o.ActiveSelf));
    }

    [Fact]
    public async Task A_prop_whose_model_never_came_ends_the_flow_unlocked_without_a_report()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();

        nursery.toy_props[0].OnButtonClick();
        // The callback receives null instead of the prop. That has to count as an end, or the
        // screen would stay locked.
        f.Actors.Finish(loaded: false);
        Assert.False(nursery.mDinoNurseryStatus);
        Assert.True(nursery.image_group_toys[0].SceneObject.GetComponent<Button>()!.Interactable);

        // With the game's own hand-offs and no nursery dinosaur to give it to: the same, with one error line.
        nursery.mActors = NurseryActors.Instance;
        nursery.treat_props[0].OnButtonClick();
        // No Finish is needed here: the lock is already off when the tap returns.
        Assert.False(nursery.mDinoNurseryStatus);
        Assert.Equal(["UINursery: no nursery dinosaur to give the prop to"], f.Game.Logs.Errors);

        // The next prop is taken and reported as ever.
        nursery.mActors = f.Actors;
        nursery.toy_props[2].OnButtonClick();
        f.Actors.Finish();
        Assert.True(await f.Held(1));
        // The only report is the last toy's; neither failed attempt sent one.
        Assert.Equal(["2|" + NurseryFixture.Toys[2]], f.Interactions);
    }

    [Fact]
    public void An_update_with_energy_0_greys_the_panel_buttons_until_one_above_0_arrives_while_nothing_runs()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();
        var toys = nursery.image_group_toys[0].SceneObject.GetComponent<Button>()!;

        // This comes as an update after the opening, and the panel buttons grey without a tap.
        f.Own("Rexy", 0, 50, 50);
        Assert.Equal(("btn_left_g", false), (nursery.image_group_toys[0].Sprite!.Name, toys.Interactable));

        // Energy 0 disables the panel buttons only; a slot can still be tapped and starts its
        // flow.
        nursery.treat_props[0].OnButtonClick();
        f.Own("Rexy", 20, 50, 50);
        Assert.False(toys.Interactable); // the interaction still runs

        f.Actors.Finish();
        // The end of the flow re-enables the button, now that energy is 20.
        Assert.True(toys.Interactable);
        // The same pair of updates with nothing running: 0 greys, and 20 restores at once.
        f.Own("Rexy", 0, 50, 50);
        f.Own("Rexy", 20, 50, 50);
        Assert.Equal(("btn_left", true), (nursery.image_group_toys[0].Sprite!.Name, toys.Interactable));
    }

    [Fact]
    public void Without_the_species_record_the_screen_works_without_toys_refuses_treats_and_logs_one_error()
    {
        using var f = new NurseryFixture(species: false);
        var nursery = f.Show();

        Assert.All(nursery.toy_props, p => Assert.Null(p.mNurseryProp));
        // Treats are bound without the species record, but none can be matched as eaten, so each
        // is offered with its refusal flag True.
        nursery.treat_props[0].OnButtonClick();
        f.Actors.Finish();
        nursery.treat_props[1].OnButtonClick();
        f.Actors.Finish();

        Assert.Equal(["create(2,1,False)", "treat(" + NurseryFixture.Treats[0] + ",True)", "treat(" + NurseryFixture.Treats[1] + ",True)"], f.Actors.Calls);
        Assert.False(nursery.mDinoNurseryStatus);
        // The opening and two treats all go without the record, yet the error is logged once and
        // names the missing id.
        Assert.Single(f.Game.Logs.Errors);
        Assert.Contains("kind-2-1", f.Game.Logs.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_the_mini_game_records_a_slot_takes_the_plain_path_and_one_error_line_is_logged()
    {
        using var f = new NurseryFixture(qte: false);
        // A draw of 0 is below the default 30, so only the missing records keep the mini-game from
        // starting.
        var nursery = f.Show(new FixedDraw(0));

        nursery.toy_props[0].OnButtonClick();
        f.Actors.Finish();
        // The second tap checks that the error line is not repeated.
        nursery.toy_props[0].OnButtonClick();
        f.Actors.Finish();

        Assert.Equal(["create(2,1,False)", "toy(" + NurseryFixture.Toys[0] + ")", "toy(" + NurseryFixture.Toys[0] + ")"], f.Actors.Calls);
        Assert.True(await f.Held(2));
        Assert.Equal(["2|" + NurseryFixture.Toys[0], "2|" + NurseryFixture.Toys[0]], f.Interactions);
        Assert.Equal(["UINursery: the home page has no mini-game record (玩具转盘, 成功)"], f.Game.Logs.Errors);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_dinosaur_without_a_name_is_named_first_then_the_guide_on_a_first_visit_then_it_walks_in(int? stored, bool guide)
    {
        using var f = new NurseryFixture(ftue: stored);
        f.Own("", 50, 50, 50);
        var nursery = f.Show();

        // The dinosaur is not created until the naming dialog calls back, though the slots behind
        // it are already bound.
        Assert.Equal(["naming"], f.Actors.Calls);
        Assert.Equal(NurseryFixture.Treats, nursery.treat_props.Select(p => p.mNurseryProp?.id));
        f.Actors.Named!();

        // The last argument is True after a naming; openings with a named dinosaur pass False.
        Assert.Equal(["naming", "create(2,1,True)"], f.Actors.Calls);
        Assert.Equal(guide, nursery.ftue!.ActiveSelf);
        Assert.Equal(["双击恐龙，和它亲近一下", "选一个玩具，陪它玩耍", "选一份食物，喂饱它"], nursery.text_ftue_steps.Select(t => t.Value));
        if (!guide)
        {
            return;
        }

        Assert.Equal([true, false, false], nursery.ftue_steps.Select(s => s.ActiveSelf));
        // Two taps go from the first step to the third, one step shown at a time.
        nursery.OnButtonClick();
        nursery.OnButtonClick();
        Assert.Equal([false, false, true], nursery.ftue_steps.Select(s => s.ActiveSelf));
        // Nothing is stored while the guide runs: a missing key still loads as MISSING_INT,
        // expected here as -1, and a stored 0 is still 0.
        Assert.Equal(StorageManager.MISSING_INT == (stored ?? -1) ? -1 : stored, StorageManager.Instance!.LoadInt(UINursery.FTUE_KEY));
        // The tap on the last step closes the guide and stores 1, the value with which the next
        // visit skips it.
        nursery.OnButtonClick();
        Assert.False(nursery.ftue.ActiveSelf);
        Assert.Equal(1, StorageManager.Instance.LoadInt(UINursery.FTUE_KEY));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("true", true)]
    public void The_sound_key_sets_the_toggle_and_a_toggle_stores_reports_and_mutes_the_other_way(string? stored, bool on)
    {
        using var f = new NurseryFixture(sound: stored);
        var nursery = f.Show();
        Assert.Equal((on, !on), (nursery.image_sound!.SceneObject.ActiveSelf, nursery.image_sound_mute!.SceneObject.ActiveSelf));
        // Without a stored key the sound is off, so the music source starts muted.
        Assert.Equal(!on, f.Sound.mBgmSource!.Mute);

        nursery.OnSoundButtonClick();

        Assert.Equal(on ? "false" : "true", StorageManager.Instance!.LoadString(DinoCare.Game.App.SOUND_KEY));
        // The toggle has flipped the state, so the effect sources are muted exactly when the sound
        // was on before.
        Assert.All(f.Sound.mFxSources, s => Assert.Equal(on, s.Mute));
        Assert.Equal("click_park_mute|mute_result|" + (on ? "关闭" : "打开"), f.Reports[^1]);
    }

    [Fact]
    public void A_double_tap_calls_the_dinosaur_and_plays_the_effect_where_the_pointer_was()
    {
        using var f = new NurseryFixture();
        var nursery = f.Show();
        f.Actors.Calls.Clear();

        // Three quarters across and down the 450 × 800 screen, away from the centre so that a
        // wrong origin or scale would show.
        nursery.OnDoubleClick(new Vector2(337.5f, 600f));

        Assert.Equal(["double"], f.Actors.Calls);
        Assert.Equal(["click_nursery_dino_interact||"], f.Reports);
        Assert.True(nursery.anim!.ActiveSelf);
        // The offset from the centre times 5/3: 337.5 - 225 = 112.5 gives 187.5, and 600 - 400 =
        // 200 gives 333.333.
        var at = UINursery.EffectPosition(new Vector2(337.5f, 600f), 450f, 800f);
        Assert.Equal((187.5f, 333.333f, 0f), (at.X, MathF.Round(at.Y, 3), at.Z));
    }

    [Fact]
    public void Back_goes_to_the_park_behind_the_transition_destroying_the_screen_and_resetting_both_worlds_dinosaurs()
    {
        using var f = new NurseryFixture(sound: "true");
        // The HUD is opened and then hidden without being destroyed, so Back has a dialog to bring
        // up again.
        f.UI.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud);
        f.UI.HideDialog(Config.UI_HUD, false);
        var nursery = f.Show();
        f.Actors.Calls.Clear();
        nursery.OnSoundButtonClick(); // off here: the park reads it on the way back

        nursery.OnBackButtonClick();
        // Two seconds of frames, for the transition to run out and the screen to be destroyed.
        f.Step(120);

        Assert.True(nursery.IsDestroyed);
        Assert.Null(f.UI.GetDialog(Config.UI_NURSERY));
        Assert.True(f.UI.GetDialog(Config.UI_HUD)!.ActiveSelf);
        // The HUD was created while the sound was on; false shows that it took over the nursery's
        // change when it came back.
        Assert.False(f.UI.GetDialog(Config.UI_HUD)!.GetComponent<UIHUD>()!.mSoundStatus);
        Assert.Equal(["reset_hud", "reset_nursery"], f.Actors.Calls);
        // Index 0 is the sound toggle's report.
        Assert.Equal("click_nursery_return_park||", f.Reports[1]);
    }
}
