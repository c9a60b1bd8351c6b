/*
 * Plays the food grab by tapping and stepping, and reads the bar's state in between. A tap fills a
 * free one of the five slots in mPowers with 10; on each step every filled slot adds
 * mPowerAddValue and counts down, and then the bar loses a share of its value. Reaching 100 wins,
 * while every 50 steps the bar is compared with its value at the last check and a drop of more
 * than 5 loses. Both endings go through AssertOutcomeAfterBanner, which follows the banner to the
 * callback.
 */
namespace DinoCare.Game.Tests.Screens.Qte;

/// <summary>The food grab, driven step by step: one frame of the fixture is one fixed step.</summary>
public sealed class UIQteSecondTests : IDisposable
{
    private readonly QteFixture _f = new();
    private readonly List<bool> _outcomes = [];

    public void Dispose() => _f.Dispose();

    private UIQteSecond Start()
    {
        var game = _f.Show<UIQteSecond>(Config.UI_QTE_SECOND);
        game.Init(_outcomes.Add);
        return game;
    }

    /// <summary>
    /// The rows for 1, 5 and 10 fit 1.1 - 0.04 × difficulty, so a harder game adds less a tap; 0
    /// gives the default 0.9 without an error.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9f)]
    [InlineData(5, 0.9f)]
    [InlineData(1, 1.06f)]
    [InlineData(10, 0.7f)]
    [InlineData(-1, 0.9f)] // no record: the default and one error line
    public void The_power_a_tap_adds_follows_the_won_records_difficulty(int difficulty, float add)
    {
        _f.Difficulty(QteGuide.TYPE_TREAT, difficulty);
        var game = Start();
        Assert.Equal(add, game.mPowerAddValue, 1e-6f);
        Assert.Equal(difficulty < 0 ? ["UIQteSecond: no mini-game record (抢食, 成功); the game plays at its default difficulty"] : [], _f.Logs.Errors);
    }

    [Fact]
    public void It_opens_ready_with_its_texts_and_the_bar_trembles_between_1_and_3_percent_until_the_first_tap()
    {
        // This one is shown without Init, so it is not ready and a tap must not start it.
        var early = _f.Show<UIQteSecond>(Config.UI_QTE_SECOND);
        early.OnButtonClick();
        Assert.False(early.mStart);

        var game = Start();
        Assert.True(game.mReady && game.go_qte!.ActiveSelf);
        Assert.Equal(["快速点击，帮恐龙抢到食物！", "成功可获得额外奖励", "点击屏幕开始"], new[] { game.text_desc!.Value, game.text_bonus!.Value, game.text_hint!.Value });
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            _f.Step();
            Assert.InRange(game.slider!.Value, 0f, 0.03f);
            seen.Add(game.slider!.Value);
        }

        Assert.True(seen.Count > 20);
        // The trembling moves the slider alone; the power stays 0, so it gives no head start.
        // After the first tap the slider follows the power.
        Assert.Equal(0f, game.mPowerValue);

        game.OnButtonClick();
        _f.Step(3);
        Assert.Equal(game.mPowerValue / 100f, game.slider!.Value);
    }

    [Fact]
    public void A_sixth_tap_while_five_add_power_changes_nothing()
    {
        _f.Difficulty(QteGuide.TYPE_TREAT, 0);
        var game = Start();
        for (int i = 0; i < 5; i++)
        {
            game.OnButtonClick();
        }

        Assert.Equal([10, 10, 10, 10, 10], game.mPowers);
        Assert.Equal((1, 5), (_f.Playing(QteGuide.SOUND_START), _f.Playing(QteGuide.SOUND_TAP)));
        game.OnButtonClick();
        Assert.Equal([10, 10, 10, 10, 10], game.mPowers);
        Assert.Equal(6, _f.Playing(QteGuide.SOUND_TAP)); // only the sound
        _f.Step();
        // Five slots add 0.9 each, 4.5 in all, and the drain of 0.6 % is then taken from the sum,
        // leaving 4.473.
        Assert.Equal(5 * 0.9f * (1f - 0.006f), game.mPowerValue, 1e-5f);
        Assert.Equal([9, 9, 9, 9, 9], game.mPowers);
        game.OnButtonClick();
        Assert.Equal([9, 9, 9, 9, 9], game.mPowers);
        // With the step above this makes ten, so all five slots are empty and the next tap takes
        // the first.
        _f.Step(9);
        game.OnButtonClick();
        Assert.Equal([10, 0, 0, 0, 0], game.mPowers);
    }

    /// <summary>
    /// Five taps bring the bar to about 43.5 after ten steps. Draining alone takes it to about 34.2
    /// at step 50, which passes against 0, and to about 25.3 at step 100, a drop of nearly 9 that
    /// loses.
    /// </summary>
    [Fact]
    public void The_first_check_is_50_steps_after_the_first_tap_against_0_and_a_later_drop_of_more_than_5_loses()
    {
        _f.Difficulty(QteGuide.TYPE_TREAT, 0);
        var game = Start();
        for (int i = 0; i < 5; i++)
        {
            game.OnButtonClick();
        }

        _f.Step(49);
        Assert.Equal((49, 0f), (game.mTotal, game.mLastPowerValue));
        _f.Step();
        Assert.Equal(0, game.mTotal);
        Assert.Equal(game.mPowerValue, game.mLastPowerValue);
        // Fifty steps of draining take about 26 %, and 26 % of 19.3 is just over 5, so from here
        // the next check must lose.
        Assert.InRange(game.mPowerValue, 19.3f, 100f); // what drains faster than 5 in 50 steps
        _f.Step(49);
        Assert.False(game.mComplete);
        _f.Step();
        Assert.Equal((true, false, false), (game.mComplete, game.mStart, game.mSuccess));
        AssertOutcomeAfterBanner(game, won: false);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(4.99f, true)]
    public void A_drop_of_exactly_5_between_checks_is_not_a_loss(float power, bool lost)
    {
        var game = Start();
        // The tap is needed to start the game; its slot is then emptied and the drain set to 0, so
        // the power keeps the row's value. With mTotal at 49 the next step is the check.
        game.OnButtonClick();
        game.mPowers[0] = 0;
        game.mPowerMinusValue = 0f;
        game.mPowerValue = power;
        game.mLastPowerValue = 10f;
        game.mTotal = 49;
        _f.Step();
        Assert.Equal(lost, game.mComplete);
        // A passed check stores the new power as the next base; a lost one leaves the old 10.
        Assert.Equal(lost ? 10f : power, game.mLastPowerValue);
    }

    [Fact]
    public void Tapping_every_step_fills_the_bar_to_100_and_wins()
    {
        var game = Start();
        // The condition runs before each step, so this taps once a step and the bar gains from at
        // most five slots at a time.
        int steps = _f.StepUntil(() =>
        {
            game.OnButtonClick();
            return game.mComplete;
        });
        Assert.True(game.mSuccess);
        Assert.True(game.mPowerValue >= 100f);
        Assert.InRange(steps, 20, 49); // before the first check
        AssertOutcomeAfterBanner(game, won: true);
    }

    /// <summary>
    /// Call it right after the step that ended the game, since the delay to the banner is measured
    /// from now. The outcome must still be missing 0.03 s before the banner's time is up and arrive
    /// within four steps, with both dialogs closed by then.
    /// </summary>
    private void AssertOutcomeAfterBanner(UIQteSecond game, bool won)
    {
        double ended = _f.Now;
        string banner = won ? Config.UI_QTE_RESULT_SUCCESS : Config.UI_QTE_RESULT_FAILURE;
        _f.StepUntil(() => _f.UI.GetDialog(banner) != null);
        double shown = _f.Now;
        Assert.Equal(UIQteSecond.RESULT_DELAY, shown - ended, 0.021);
        Assert.Equal([(UIQteSecond.EVENT_END, "qte_result", won ? "成功" : "失败")], _f.Reports);
        float seconds = won ? UIQteResultSuccess.SHOW_SECONDS : UIQteResultFailure.SHOW_SECONDS;
        _f.StepUntil(() => _f.Now - shown >= seconds - 0.03);
        Assert.Empty(_outcomes);
        Assert.NotNull(_f.UI.GetDialog(Config.UI_QTE_SECOND));
        _f.StepUntil(() => _outcomes.Count > 0, 4);
        Assert.Equal([won], _outcomes);
        Assert.Null(_f.UI.GetDialog(Config.UI_QTE_SECOND));
        Assert.Null(_f.UI.GetDialog(banner));
    }
}
