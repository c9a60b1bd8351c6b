/*
 * Drives the full-screen fade through the UI manager and directly through UITransition, one frame
 * at a time in a headless window, and reads the overlay's alpha after each step. A transition
 * darkens from 0 to 1, runs its continuation at full black, lightens back to 0 and is then hidden
 * but kept for reuse. The later tests interrupt that cycle while it darkens, while it clears and
 * from inside a continuation, and compare the order of the recorded callbacks. Overlay() looks up
 * the one image they all measure.
 */
using DinoCare.Engine.UI;
using static DinoCare.Game.UIManager;

namespace DinoCare.Game.Tests.UI;

public sealed class UITransitionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so windows, stored templates and the
    /// kept transition dialog are not shared between tests.
    /// </summary>
    private readonly UiGameFixture _f = new();

    public UITransitionTests() => _f.StoreEmptyTemplate(Config.UI_DOOR);

    [Fact]
    public void The_continuation_runs_once_at_full_black_then_the_screen_clears_and_the_transition_is_hidden()
    {
        _f.StoreEmptyTemplate(Config.UI_SPLASH);
        _f.UI.ShowDialog(Config.UI_SPLASH, UILevel.Window);
        var events = new List<string>();
        float? alphaAtMiddle = null;
        _f.UI.PlayTransition(() =>
        {
            // The alpha is read inside the callback, because the value seen after the step could
            // already belong to the next phase.
            events.Add("middle");
            alphaAtMiddle = Overlay().Color.A;

            // What a flow does while covered: close one screen, open the next.
            _f.UI.HideDialog(Config.UI_SPLASH, true);
            _f.UI.ShowDialog(Config.UI_DOOR, UILevel.Window);
        });

        var dialog = _f.UI.GetDialog(Config.UI_TRANSITION)!;
        var transition = dialog.GetComponent<UITransition>()!;
        Assert.Same(_f.UI.HintRoot!.Transform, dialog.Transform.Parent);
        Assert.Equal(0f, Overlay().Color.A);

        // Darkening: strictly rising, nothing run yet.
        int frames = 0;
        float last = 0f;
        // The limit of 200 frames turns a continuation that never runs into a failed assertion
        // below instead of an endless loop.
        while (events.Count == 0 && frames < 200)
        {
            _f.Step();
            frames++;
            if (events.Count == 0)
            {
                // The second half of the condition allows for a frame that is already fully black
                // although the continuation has not run yet.
                Assert.True(Overlay().Color.A > last || Overlay().Color.A == 1f);
                last = Overlay().Color.A;
            }
        }

        Assert.Equal(["middle"], events);
        Assert.Equal(1f, alphaAtMiddle);
        // Frames times seconds per frame is the time the darkening took; it must be one duration,
        // give or take a few hundredths of a second, so duration is the length of one half and not
        // of the whole fade.
        Assert.InRange(frames * _f.Host.FrameSeconds, transition.duration - 0.02f, transition.duration + 0.05f);
        // The splash hidden with true can no longer be found, unlike the finished transition,
        // which stays registered while inactive.
        Assert.Null(_f.UI.GetDialog(Config.UI_SPLASH));
        Assert.NotNull(_f.UI.GetDialog(Config.UI_DOOR));

        // Lightening, then hidden and kept.
        _f.Step((int)(transition.duration / _f.Host.FrameSeconds) + 3);
        Assert.Equal(["middle"], events);
        Assert.Equal(0f, Overlay().Color.A);
        Assert.False(dialog.ActiveSelf);
        Assert.Same(dialog, _f.UI.mUIDic[Config.UI_TRANSITION]);

        // The next transition reuses it and runs its own continuation once.
        _f.UI.PlayTransition(() => events.Add("second"));
        Assert.True(dialog.ActiveSelf);
        // A whole run takes two durations, one for each half, plus a few frames for rounding.
        _f.Step((int)(2 * transition.duration / _f.Host.FrameSeconds) + 4);
        Assert.Equal(["middle", "second"], events);
        // A single child under the hint root shows that no second transition dialog was made.
        Assert.Single(_f.UI.HintRoot.Transform.Children);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void Without_a_continuation_the_overlay_still_darkens_and_clears()
    {
        var dialog = _f.UI.ShowDialog(Config.UI_TRANSITION, UILevel.Hint)!;
        var transition = dialog.GetComponent<UITransition>()!;
        int finished = 0;
        float peak = 0f;
        transition.Play(null, () => finished++);
        // The 60 frames have to outlast both halves, since the checks below expect the finish
        // callback to have run.
        for (int i = 0; i < 60; i++)
        {
            _f.Step();
            peak = Math.Max(peak, Overlay().Color.A);
        }

        Assert.Equal(1f, peak);
        Assert.Equal(1, finished);
        Assert.Equal(0f, Overlay().Color.A);
    }

    [Fact]
    public void A_transition_played_again_while_darkening_runs_both_continuations_in_order_at_the_one_full_black()
    {
        var events = new List<string>();
        _f.UI.PlayTransition(() => events.Add("first " + Overlay().Color.A));
        // Five frames leave the first darkening unfinished; had its continuation run by then, the
        // two would not share one black moment.
        _f.Step(5);
        _f.UI.PlayTransition(() => events.Add("second " + Overlay().Color.A));
        _f.Step(120);

        Assert.Equal(["first 1", "second 1"], events);
        Assert.Equal(0f, Overlay().Color.A);
        Assert.False(_f.UI.GetDialog(Config.UI_TRANSITION)!.ActiveSelf);
    }

    [Fact]
    public void A_transition_played_again_while_clearing_darkens_again_runs_the_new_continuation_then_every_finish_in_order()
    {
        var dialog = _f.UI.ShowDialog(Config.UI_TRANSITION, UILevel.Hint)!;
        var transition = dialog.GetComponent<UITransition>()!;
        var events = new List<string>();
        transition.Play(() => events.Add("middle 1 at " + Overlay().Color.A), () => events.Add("finish 1 at " + Overlay().Color.A));
        while (events.Count == 0)
        {
            _f.Step();
        }

        _f.Step(5);
        // Strictly between black and clear, so the second Play really does interrupt the
        // lightening.
        Assert.InRange(Overlay().Color.A, 0.01f, 0.99f);
        transition.Play(() => events.Add("middle 2 at " + Overlay().Color.A), () => events.Add("finish 2 at " + Overlay().Color.A));
        _f.Step(120);

        // Finish 1 was still pending when the second Play came, so it waits through the new
        // darkening and is called at 0, ahead of finish 2.
        Assert.Equal(["middle 1 at 1", "middle 2 at 1", "finish 1 at 0", "finish 2 at 0"], events);
    }

    [Fact]
    public void A_continuation_that_plays_the_transition_again_keeps_the_screen_black_for_the_next_one()
    {
        var events = new List<string>();
        _f.UI.PlayTransition(() =>
        {
            events.Add("outer " + Overlay().Color.A);
            _f.UI.PlayTransition(() => events.Add("inner " + Overlay().Color.A));
        });
        // Starts at 1 and can only fall, so any lightening between the two continuations shows; if
        // both run within one frame, nothing is sampled and it stays 1.
        float lowestBetween = 1f;
        for (int i = 0; i < 200 && events.Count < 2; i++)
        {
            _f.Step();
            if (events.Count == 1)
            {
                lowestBetween = Math.Min(lowestBetween, Overlay().Color.A);
            }
        }

        Assert.Equal(["outer 1", "inner 1"], events);
        Assert.Equal(1f, lowestBetween);
    }

    [Fact]
    public void Both_halves_of_the_fade_are_linear_a_quarter_of_the_time_gives_a_quarter_of_the_change()
    {
        var dialog = _f.UI.ShowDialog(Config.UI_TRANSITION, UILevel.Hint)!;
        var transition = dialog.GetComponent<UITransition>()!;
        // With 36 frames to each half, 9 frames are exactly a quarter.
        transition.duration = 36 * _f.Host.FrameSeconds;
        transition.Play(null, null);
        _f.Step(9);
        Assert.Equal(0.25f, Overlay().Color.A, 3);
        // 27 frames complete the darkening at frame 36, and 9 more take a quarter off the full
        // black: 1 − 0.25 = 0.75.
        _f.Step(27 + 9);
        Assert.Equal(0.75f, Overlay().Color.A, 3);
    }

    [Fact]
    public void The_transition_covers_hints_opened_after_it_was_made()
    {
        _f.StoreEmptyTemplate(Config.UI_RELEASE);
        // Makes the transition dialog before the other hint, which therefore opens after it; the
        // second PlayTransition has to move the reused dialog back to the last place among the
        // children.
        _f.UI.PlayTransition(null);
        _f.Step(60);
        _f.UI.ShowDialog(Config.UI_RELEASE, UILevel.Hint);
        _f.UI.PlayTransition(null);
        var hints = _f.UI.HintRoot!.Transform.Children;
        Assert.Equal(Config.UI_TRANSITION, hints[^1].SceneObject.Name);
    }

    /// <summary>
    /// Looked up afresh on each call, which also works after the fade, as a hidden transition is
    /// still found; before the first ShowDialog or PlayTransition there is nothing to find and the
    /// call fails.
    /// </summary>
    private Image Overlay() => _f.UI.GetDialog(Config.UI_TRANSITION)!.GetComponent<UITransition>()!.bg!;

    public void Dispose() => _f.Dispose();
}
