namespace DinoCare.Game.Tests.Screens.Qte;

/// <summary>
/// The assists of the two mini-games, stored as the settings panel stores them: the toy wheel's pointer at 0.6 of
/// its speed with a window 1.5 times as wide, the food grab draining at 0.6 of its rate; the reward shown and
/// the outcome reported stay those of the game without the assist.
/// </summary>
public sealed class QteAssistTests : IDisposable
{
    private readonly QteFixture _f = new();
    private readonly List<bool> _outcomes = [];

    public void Dispose() => _f.Dispose();

    private void Assist(string key, bool on)
    {
        if (on)
        {
            StorageManager.Instance!.Save(key, AssistSettings.ON);
        }
    }

    [Theory]
    [InlineData(0, false, 200f, 9f)]
    [InlineData(0, true, 120f, 13.5f)]
    [InlineData(1, false, 120f, 9f)]
    [InlineData(1, true, 72f, 13.5f)]
    [InlineData(10, true, 180f, 13.5f)]
    public void The_wheel_assist_slows_the_pointer_to_0_6_and_widens_the_window_to_1_5_times(int difficulty, bool assist, float speed, float window)
    {
        Assist(AssistSettings.WHEEL_KEY, assist);
        _f.Difficulty(QteGuide.TYPE_TOY, difficulty);
        var game = _f.Show<UIQteFirst>(Config.UI_QTE_FIRST);
        game.Init(_outcomes.Add);
        Assert.Equal(speed, game.mSpeed, 1e-4f);
        Assert.Equal(window, game.mAngleLimit, 1e-5f);
    }

    [Theory]
    [InlineData(false, 13f, false)]
    [InlineData(true, 13f, true)]
    [InlineData(true, 13.5f, true)]
    [InlineData(true, 13.51f, false)]
    public void With_the_wheel_assist_a_stop_13_5_degrees_off_wins_with_the_same_banner_and_report(bool assist, float off, bool won)
    {
        Assist(AssistSettings.WHEEL_KEY, assist);
        _f.Difficulty(QteGuide.TYPE_TOY, 0);
        var game = _f.Show<UIQteFirst>(Config.UI_QTE_FIRST);
        game.mRandom = new FixedRandom(0.5f);
        game.Init(_outcomes.Add);
        _f.StepUntil(() => game.mTargetStatus == 4);
        _f.Step(5);
        game.OnButtonClick();
        Assert.Equal(assist ? 12f : 20f, game.mTotal, 1e-4f); // 5 steps at 2.4° or 4° a step
        game.mTarget = game.mTotal - off;
        _f.StepUntil(() => _outcomes.Count > 0);

        Assert.Equal([won], _outcomes);
        Assert.Equal([(UIQteFirst.EVENT_END, "qte_result", won ? "成功" : "失败")], _f.Reports);
    }

    [Fact]
    public void The_wheel_assist_shows_the_same_reward_as_the_game_without_it()
    {
        Assist(AssistSettings.WHEEL_KEY, true);
        var game = _f.Show<UIQteFirst>(Config.UI_QTE_FIRST);
        game.Init(_outcomes.Add);
        game.mTotal = 0f;
        game.mTarget = 0f;
        game.mTargetStatus = 4;
        game.OnButtonClick();
        _f.StepUntil(() => _f.UI.GetDialog(Config.UI_QTE_RESULT_SUCCESS) != null);
        Assert.Equal("玩得真开心！亲密度 +5", _f.UI.GetDialog(Config.UI_QTE_RESULT_SUCCESS)!.GetComponent<UIQteResultSuccess>()!.text_hint!.Value);
    }

    [Theory]
    [InlineData(false, 0.6f, 4.473f)]
    [InlineData(true, 0.36f, 4.4838f)]
    public void The_grab_assist_drains_at_0_6_of_the_rate(bool assist, float drain, float afterOneStep)
    {
        Assist(AssistSettings.GRAB_KEY, assist);
        _f.Difficulty(QteGuide.TYPE_TREAT, 0);
        var game = _f.Show<UIQteSecond>(Config.UI_QTE_SECOND);
        game.Init(_outcomes.Add);
        Assert.Equal(drain, game.mPowerMinusValue, 1e-6f);
        for (int i = 0; i < 5; i++)
        {
            game.OnButtonClick();
        }

        _f.Step();
        Assert.Equal(afterOneStep, game.mPowerValue, 1e-4f); // 5 × 0.9, less the drain of it
    }

    /// <summary>
    /// One tap every 20 steps adds 0.45 a step on average: without the assist the bar settles near 75 (where a
    /// 0.6 % drain takes 0.45) and never fills; with it the balance is at 125, so the bar fills and wins.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_slow_steady_tapper_fills_the_bar_only_with_the_grab_assist_and_wins_the_same_reward(bool assist, bool won)
    {
        Assist(AssistSettings.GRAB_KEY, assist);
        _f.Difficulty(QteGuide.TYPE_TREAT, 0);
        var game = _f.Show<UIQteSecond>(Config.UI_QTE_SECOND);
        game.Init(_outcomes.Add);
        float highest = 0f;
        for (int step = 0; step < 3000 && !game.mComplete; step++)
        {
            if (step % 20 == 0)
            {
                game.OnButtonClick();
            }

            _f.Step();
            highest = MathF.Max(highest, game.mPowerValue);
        }

        Assert.Equal(won, game.mComplete && game.mSuccess);
        if (!won)
        {
            Assert.False(game.mComplete);
            Assert.InRange(highest, 70f, 80f);
            return;
        }

        _f.StepUntil(() => _f.UI.GetDialog(Config.UI_QTE_RESULT_SUCCESS) != null);
        Assert.Equal("抢食成功！活力 +8", _f.UI.GetDialog(Config.UI_QTE_RESULT_SUCCESS)!.GetComponent<UIQteResultSuccess>()!.text_hint!.Value);
        Assert.Equal([(UIQteSecond.EVENT_END, "qte_result", "成功")], _f.Reports);
    }
}
