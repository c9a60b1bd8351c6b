/*
 * Presses a toy or treat prop on a nursery shown by NurseryFixture, ends the mini-game where the
 * path has one, lets the fixture hand in the server's answer, and compares the lines in mWhyLines
 * with the floating labels in the scene. The tests with an answer first wait until the request is
 * held, because the lines come from the answer and not from the press. The refusal and the
 * empty-energy case are read straight after the press, with no answer. The minutes until the next
 * energy point are checked apart, as plain arithmetic on two times.
 */
namespace DinoCare.Game.Tests.Screens.Nursery;

/// <summary>
/// The nursery's "why" labels: one for each value the server's answer changed, with the cause of the action
/// answered, in the visitor's language; a refused treat and an action without energy say why at once.
/// The T-rex starts at energy 50, vitality 60, loyalty 70.
/// </summary>
public sealed class WhyLabelTests
{
    /// <summary>
    /// Energy, vitality and loyalty are the values after the action, so each line is their
    /// difference from 50, 60 and 70. For the first row 73 - 70 gives +3 loyalty, 38 - 50 gives -12
    /// energy, and the unchanged vitality gets no line. Lines come in the order loyalty, vitality,
    /// energy. Probability is 100 just in the rows that pass through a mini-game.
    /// </summary>
    [Theory]
    [InlineData("toy", 0, 0, "2|Y0", 38, 60, 73, "zh", "亲密度 +3 · 玩了球|体力 -12 · 玩了球")]
    [InlineData("toy", 0, 0, "2|Y0", 38, 60, 73, "en", "+3 loyalty · played with the ball|-12 energy · played with the ball")]
    [InlineData("toy", 2, 0, "2|Y2", 50, 60, 72, "en", "+2 loyalty · played with the bone")]
    [InlineData("treat", 1, 0, "1|T1", 38, 68, 70, "zh", "活力 +8 · 吃了蛋|体力 -12 · 吃了蛋")]
    [InlineData("treat", 0, 0, "1|T0", 43, 66, 69, "en", "-1 loyalty · ate the meat|+6 vitality · ate the meat|-7 energy · ate the meat")]
    [InlineData("wheel won", 0, 100, "3|wheel-won", 50, 60, 75, "en", "+5 loyalty · won the toy wheel")]
    [InlineData("wheel lost", 0, 100, "3|wheel-lost", 50, 60, 69, "zh", "亲密度 -1 · 输了玩具转盘")]
    [InlineData("grab won", 1, 100, "3|grab-won", 50, 68, 71, "en", "+1 loyalty · won the food grab|+8 vitality · won the food grab")]
    [InlineData("grab lost", 1, 100, "3|grab-lost", 49, 58, 70, "en", "-2 vitality · lost the food grab|-1 energy · lost the food grab")]
    public async Task Each_change_in_the_answer_gets_a_label_with_its_cause(string path, int slot, int probability, string report, int energy, int vitality, int loyalty, string language, string lines)
    {
        using var f = new NurseryFixture(probability: probability);
        if (language == "en")
        {
            f.Data.ChangeLanguage(LanguageStatus.English);
        }

        var nursery = f.Show();
        // A grab grows out of a treat and a wheel out of a toy, so the first word of the path
        // picks the row of props to press.
        bool treat = path.StartsWith("treat", StringComparison.Ordinal) || path.StartsWith("grab", StringComparison.Ordinal);
        (treat ? nursery.treat_props : nursery.toy_props)[slot].OnButtonClick();
        // Only the mini-game paths contain a space; their last word is the outcome to end the game
        // with.
        if (path.Contains(' ', StringComparison.Ordinal))
        {
            f.Actors.EndQte(path.EndsWith("won", StringComparison.Ordinal));
        }

        if (f.Actors.Done != null)
        {
            f.Actors.Finish();
        }

        // The request is out but unanswered here, so the empty list shows that nothing is labelled
        // ahead of the answer.
        Assert.True(await f.Held(1));
        Assert.Empty(nursery.mWhyLines);
        // Y and T followed by the slot stand for the prop's id: with slot 2, "2|Y2" becomes "2|"
        // and Toys[2]. The mini-game reports contain neither pattern and go through unchanged.
        var sent = report.Replace("|Y" + slot, "|" + NurseryFixture.Toys[slot], StringComparison.Ordinal).Replace("|T" + slot, "|" + NurseryFixture.Treats[slot], StringComparison.Ordinal);
        await f.AnswerInteract(sent, energy, vitality, loyalty);
        f.Step();

        Assert.Equal(lines, string.Join("|", nursery.mWhyLines));
        var shown = Labels(nursery);
        Assert.Equal(lines, string.Join("|", shown));
        // The lifetime is turned into steps at 60 a second, with five more as a margin, after
        // which the labels must be gone.
        f.Step((int)(FloatingLabel.LIFE_SECONDS * 60f) + 5);
        Assert.Empty(Labels(nursery));
    }

    [Fact]
    public async Task A_change_without_a_report_of_the_visitors_is_labelled_without_a_cause_and_a_late_answer_gets_none()
    {
        using var f = new NurseryFixture();
        f.Data.ChangeLanguage(LanguageStatus.English);
        var nursery = f.Show();
        nursery.toy_props[0].OnButtonClick();
        f.Actors.Finish();
        nursery.treat_props[0].OnButtonClick();
        f.Actors.Finish();
        Assert.True(await f.Held(2));

        // The second request is answered first. Its lines are measured from 50 and 60, and loyalty
        // stays at 70, so it gets none.
        await f.AnswerInteract("1|" + NurseryFixture.Treats[0], energy: 43, vitality: 66, loyalty: 70);
        // This answer belongs to the earlier press and arrives late, so its 31 energy and 73
        // loyalty add no line.
        await f.AnswerInteract("2|" + NurseryFixture.Toys[0], energy: 31, vitality: 66, loyalty: 73);
        // Just -1 vitality follows, so the comparison is with 43, 66, 70 from the treat's answer.
        // Measured from the late answer it would also give +12 energy and -3 loyalty.
        f.Own("Rexy", 43, 65, 70);

        Assert.Equal(["+6 vitality · ate the meat", "-7 energy · ate the meat", "-1 vitality"], nursery.mWhyLines);
    }

    [Theory]
    [InlineData("zh", "霸王龙不吃蕨叶")]
    [InlineData("en", "Rexes do not eat ferns")]
    public void A_refused_treat_says_the_species_does_not_eat_it(string language, string line)
    {
        using var f = new NurseryFixture();
        if (language == "en")
        {
            f.Data.ChangeLanguage(LanguageStatus.English);
        }

        var nursery = f.Show();
        // Slot 2 holds the ferns. Line and label are both there without a step or an answer.
        nursery.treat_props[2].OnButtonClick();
        Assert.Equal([line], nursery.mWhyLines);
        Assert.Equal([line], Labels(nursery));
    }

    [Theory]
    [InlineData("toy", "No energy left: back in 3 min")]
    [InlineData("treat", "No energy left: back in 3 min")]
    public void An_action_without_energy_says_so_and_when_the_next_point_comes(string path, string line)
    {
        using var f = new NurseryFixture();
        f.Data.ChangeLanguage(LanguageStatus.English);
        f.Own("Rexy", 0, 60, 70);
        // A time base of now leaves the full 180 s, hence the 3 minutes in the expected line.
        f.View.GetMyDinosaur()!.energy!.mtime = Timestamp.Now;
        var nursery = f.Show();
        (path == "toy" ? nursery.toy_props : nursery.treat_props)[0].OnButtonClick();
        Assert.Equal([line], nursery.mWhyLines);
    }

    /// <summary>
    /// The rows amount to 180 s less the time passed, rounded up to whole minutes and held at 1 or
    /// more: 119 s passed leaves 61 s, which reads 2, and 1 s left still reads 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 3)]
    [InlineData(1000, 1001, 3)] // 179 s: three minutes begun
    [InlineData(1000, 1119, 2)] // 61 s
    [InlineData(1000, 1120, 1)] // 60 s
    [InlineData(1000, 1179, 1)]
    [InlineData(1000, 5000, 1)] // overdue: the point is on its way
    public void The_next_energy_point_is_three_minutes_after_the_energys_time_base(long mtime, long now, long minutes) =>
        Assert.Equal(minutes, NurseryWhy.MinutesUntilEnergy(mtime, now));

    /// <summary>
    /// Reads the texts in child order, which is what lets them be compared with mWhyLines.
    /// Destroyed labels are skipped, so one that has ended does not count even while it is still
    /// listed as a child.
    /// </summary>
    private static List<string> Labels(UINursery nursery) =>
        [.. nursery.SceneObject.Transform.Children.Where(c => c.SceneObject.Name == FloatingLabel.NAME && !c.SceneObject.IsDestroyed).Select(c => c.SceneObject.GetComponentInChildren<Engine.UI.Text>()!.Value)];
}
