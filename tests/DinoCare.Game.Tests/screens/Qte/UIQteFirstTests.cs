/*
 * Plays the toy wheel from Init to the outcome and reads its state between steps. mTargetStatus
 * leads through the game: 0 waits for the panel, 1 swings the marker, 2 creeps it to the random
 * angle, 3 blinks the guide and 4 swings the pointer, the phase in which a tap counts. A tap stops
 * the pointer, the next step judges the distance to the marker, and the banner comes before the
 * callback. Start and StartPointer bring a test to the phase it needs, and outcomes are collected
 * in _outcomes.
 */
using System.Numerics;

namespace DinoCare.Game.Tests.Screens.Qte;

/// <summary>The toy wheel, driven step by step: one frame of the fixture is one fixed step.</summary>
public sealed class UIQteFirstTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the fixture and the outcomes are never
    /// shared between cases.
    /// </summary>
    private readonly QteFixture _f = new();
    private readonly List<bool> _outcomes = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The random source is replaced before Init so that no draw of the game comes from a real one.
    /// A draw of 0.5 puts the marker at 0 degrees.
    /// </summary>
    private UIQteFirst Start(float draw = 0.5f)
    {
        var game = _f.Show<UIQteFirst>(Config.UI_QTE_FIRST);
        game.mRandom = new FixedRandom(draw);
        game.Init(_outcomes.Add);
        return game;
    }

    /// <summary>Steps until the pointer swings (phase 4), ready for its first step.</summary>
    private UIQteFirst StartPointer(float draw = 0.5f)
    {
        var game = Start(draw);
        _f.StepUntil(() => game.mTargetStatus == 4);
        return game;
    }

    /// <summary>
    /// The rows for 1, 5 and 10 fit 100 + 20 × difficulty, while 0 gives the default 200 without
    /// logging an error.
    /// </summary>
    [Theory]
    [InlineData(0, 200f)]
    [InlineData(5, 200f)]
    [InlineData(1, 120f)]
    [InlineData(10, 300f)]
    [InlineData(-1, 200f)] // no record: the default speed and one error line
    public void The_pointer_speed_follows_the_won_records_difficulty(int difficulty, float speed)
    {
        _f.Difficulty(QteGuide.TYPE_TOY, difficulty);
        var game = Start();
        Assert.Equal(speed, game.mSpeed);
        Assert.Equal(difficulty < 0 ? ["UIQteFirst: no mini-game record (玩具转盘, 成功); the game plays at its default difficulty"] : [], _f.Logs.Errors);
    }

    [Fact]
    public void The_game_opens_with_its_texts_and_sound_the_marker_shown_the_pointer_hidden_and_the_panel_after_0_6_s()
    {
        var game = Start();
        Assert.Equal(1, _f.Playing(QteGuide.SOUND_START));
        Assert.Equal(["转盘转到玩具时点击，让它停下！", "成功可获得额外奖励", "点击屏幕开始"], new[] { game.text_desc!.Value, game.text_bonus!.Value, game.text_hint!.Value });
        Assert.False(game.pointer!.SceneObject.ActiveSelf);
        Assert.False(game.go_qte!.ActiveSelf);
        Assert.Equal(0, game.mTargetStatus);
        double opened = _f.Now;
        _f.StepUntil(() => game.mTargetStatus == 1);
        Assert.Equal(UIQteFirst.START_DELAY, _f.Now - opened, 0.021);
        Assert.True(game.go_qte.ActiveSelf);

        // A language change while it plays re-texts it.
        _f.Data.ChangeLanguage(LanguageStatus.English);
        Assert.Equal(["Tap when the wheel reaches the toy!", "Win for a bonus", "Tap the screen to start"], new[] { game.text_desc.Value, game.text_bonus.Value, game.text_hint.Value });
    }

    /// <summary>
    /// The marker begins at 90 and moves 3 degrees a step, so step 60 is at -90 and step 61, at
    /// -93, turns it. Each later swing from -93 to 93 or back takes 62 steps, giving 123 and 185.
    /// </summary>
    [Fact]
    public void The_marker_turns_only_beyond_90_and_settles_after_its_third_turn()
    {
        var game = Start();
        _f.StepUntil(() => game.mTargetStatus == 1);
        var turns = new List<(int Step, float Total)>();
        float speed = game.mTargetSpeed;
        int step = 0;
        while (game.mTargetStatus == 1)
        {
            _f.Step();
            step++;
            // The third turn also ends the phase, so the status is tested along with the speed;
            // otherwise the turn could be missed.
            if (game.mTargetSpeed != speed || game.mTargetStatus != 1)
            {
                turns.Add((step, game.mTargetTotal));
                speed = game.mTargetSpeed;
            }

            if (step == 60)
            {
                // Exactly -90: no turn yet.
                Assert.Equal((-90f, -3f), (game.mTargetTotal, game.mTargetSpeed));
            }
        }

        Assert.Equal([(61, -93f), (123, 93f), (185, -93f)], turns);
        Assert.Equal((2, 0, 3f), (game.mTargetStatus, game.mTargetNum, game.mTargetSpeed));
    }

    /// <summary>
    /// The angle is -90 + 180 × draw, so a draw of 0.75 gives 45.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 45f)]
    public void The_marker_creeps_up_to_the_random_angle_and_stops_on_it(float draw, float angle)
    {
        var game = Start(draw);
        _f.StepUntil(() => game.mTargetStatus == 2);
        Assert.Equal(angle, game.mTarget);
        float lastSpeed = game.mTargetSpeed;
        // The checks sit inside the condition so that they run before every step: the speed may
        // only fall, and not below 1, or the marker might never arrive.
        _f.StepUntil(() =>
        {
            Assert.True(game.mTargetSpeed <= lastSpeed && game.mTargetSpeed >= 1f);
            lastSpeed = game.mTargetSpeed;
            return game.mTargetStatus == 3;
        });
        // The running total may pass the angle by less than one step, but the marker itself is set
        // on the angle. The dot product allows about half a degree.
        Assert.True(game.mTargetTotal - game.mTargetSpeed <= angle && angle <= game.mTargetTotal);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        Assert.True(Quaternion.Dot(expected, game.target!.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void Taps_before_the_pointer_moves_are_ignored_and_the_guide_blink_hands_over_to_the_pointer()
    {
        var game = Start();
        for (int phase = 0; phase <= 3; phase++)
        {
            _f.StepUntil(() => game.mTargetStatus == phase);
            game.OnButtonClick();
            Assert.False(game.mStop);
            // 3 is the difficulty of the fixture's won toy record; an ignored tap must leave that
            // speed untouched, where a counted one sets it to 0.
            Assert.Equal(UIQteFirst.SpeedFor(3), game.mSpeed);
            if (phase == 3)
            {
                // The blink: 0.2 s, then six steps of 0.2 s, then 0.2 s to the pointer.
                double settled = _f.Now;
                _f.StepUntil(() => game.mTargetStatus == 4);
                Assert.Equal(1.6, _f.Now - settled, 0.041);
                Assert.Equal(1f, game.guide!.Color.A);
            }
        }

        // Phase 4 begins with the pointer still hidden; its first step shows it.
        Assert.False(game.pointer!.SceneObject.ActiveSelf);
        _f.Step();
        Assert.True(game.pointer.SceneObject.ActiveSelf);
        game.OnButtonClick();
        Assert.True(game.mStop);
        Assert.Equal(0f, game.mSpeed);
    }

    /// <summary>
    /// Degrees a step are the speed times 0.02 s: 200 gives 4, so step 22 is at 88 and step 23, at
    /// 92, turns. 300 gives 6 and meets 90 exactly at step 15, which does not turn it.
    /// </summary>
    [Theory]
    [InlineData(0, 4f, 23, 92f)]
    [InlineData(10, 6f, 16, 96f)] // at 15 steps exactly 90: no turn
    public void The_pointer_turns_only_beyond_90(int difficulty, float perStep, int turnStep, float turnTotal)
    {
        _f.Difficulty(QteGuide.TYPE_TOY, difficulty);
        var game = StartPointer();
        float speed = game.mSpeed;
        for (int i = 1; i < turnStep; i++)
        {
            _f.Step();
            Assert.Equal(perStep * i, game.mTotal);
            Assert.Equal(speed, game.mSpeed);
        }

        _f.Step();
        // The overshoot is kept, not cut back to 90: after 92 the next step reads 88.
        Assert.Equal((turnTotal, -speed), (game.mTotal, game.mSpeed));
        _f.Step();
        Assert.Equal(turnTotal - perStep, game.mTotal);
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(-9f, true)]
    [InlineData(9.01f, false)]
    [InlineData(-9.01f, false)]
    public void A_stop_9_degrees_off_wins_and_9_01_loses_and_the_outcome_comes_after_the_banner(float off, bool won)
    {
        _f.Difficulty(QteGuide.TYPE_TOY, 0);
        var game = StartPointer();
        _f.Step(5);
        game.OnButtonClick();
        Assert.Equal(20f, game.mTotal);
        // The marker is moved after the tap and before the step that judges it, so the distance is
        // exactly the row's value: five steps of 4 stop at 20, and 9 puts the marker at 11. The
        // window of 9 counts its edge as a win on both sides.
        game.mTarget = game.mTotal - off;

        double tapped = _f.Now;
        _f.Step();
        Assert.True(game.mComplete);
        string banner = won ? Config.UI_QTE_RESULT_SUCCESS : Config.UI_QTE_RESULT_FAILURE;
        _f.StepUntil(() => _f.UI.GetDialog(banner) != null);
        double shown = _f.Now;
        // The delay of 0.5 s runs from the judging step, which itself comes one step of 0.02 s
        // after the tap.
        Assert.Equal(0.5 + 0.02, shown - tapped, 0.021);
        Assert.Null(_f.UI.GetDialog(won ? Config.UI_QTE_RESULT_FAILURE : Config.UI_QTE_RESULT_SUCCESS));
        Assert.Equal([(UIQteFirst.EVENT_END, "qte_result", won ? "成功" : "失败")], _f.Reports);
        Assert.False(game.mask!.ActiveSelf);
        Assert.Equal(0f, game.SceneObject.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);

        // The game stays open, unseen, until the banner ends; then the outcome, then both close.
        float seconds = won ? UIQteResultSuccess.SHOW_SECONDS : UIQteResultFailure.SHOW_SECONDS;
        bool openAtCallback = false;
        _outcomes.Clear();
        // The callback is replaced to record whether both dialogs are still open at the moment it
        // is called; afterwards it would be too late, as both are closed in the same step.
        game.mCallback = o =>
        {
            _outcomes.Add(o);
            openAtCallback = _f.UI.GetDialog(Config.UI_QTE_FIRST) != null && _f.UI.GetDialog(banner) != null;
        };
        _f.StepUntil(() => _f.Now - shown >= seconds - 0.03);
        Assert.Empty(_outcomes);
        _f.StepUntil(() => _outcomes.Count > 0, 4);
        Assert.Equal([won], _outcomes);
        Assert.True(openAtCallback);
        Assert.Null(_f.UI.GetDialog(Config.UI_QTE_FIRST));
        Assert.Null(_f.UI.GetDialog(banner));
        // Four more seconds must not deliver the outcome a second time.
        _f.Step(200);
        Assert.Equal([won], _outcomes);
    }
}
