using DinoCare.Engine.UI;
using static DinoCare.Game.UIManager;

namespace DinoCare.Game.Tests.UI;

public sealed class UITransitionTests : IDisposable
{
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
        while (events.Count == 0 && frames < 200)
        {
            _f.Step();
            frames++;
            if (events.Count == 0)
            {
                Assert.True(Overlay().Color.A > last || Overlay().Color.A == 1f);
                last = Overlay().Color.A;
            }
        }

        Assert.Equal(["middle"], events);
        Assert.Equal(1f, alphaAtMiddle);
        Assert.InRange(frames * _f.Host.FrameSeconds, transition.duration - 0.02f, transition.duration + 0.05f);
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
        _f.Step((int)(2 * transition.duration / _f.Host.FrameSeconds) + 4);
        Assert.Equal(["middle", "second"], events);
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
    public void A_transition_played_again_midway_runs_only_the_new_continuation_once()
    {
        var events = new List<string>();
        _f.UI.PlayTransition(() => events.Add("first"));
        _f.Step(5);
        double replayed = _f.Host.Runtime.Time.GameTime;
        double middle = 0;
        _f.UI.PlayTransition(() =>
        {
            events.Add("second");
            middle = _f.Host.Runtime.Time.GameTime;
        });
        _f.Step(120);
        Assert.Equal(["second"], events);

        // The overlay darkens from clear again, for the whole half.
        var duration = _f.UI.GetDialog(Config.UI_TRANSITION)!.GetComponent<UITransition>()!.duration;
        Assert.InRange(middle - replayed, duration - 0.02, duration + 0.05);
        Assert.False(_f.UI.GetDialog(Config.UI_TRANSITION)!.ActiveSelf);
    }

    [Fact]
    public void The_transition_covers_hints_opened_after_it_was_made()
    {
        _f.StoreEmptyTemplate(Config.UI_RELEASE);
        _f.UI.PlayTransition(null);
        _f.Step(60);
        _f.UI.ShowDialog(Config.UI_RELEASE, UILevel.Hint);
        _f.UI.PlayTransition(null);
        var hints = _f.UI.HintRoot!.Transform.Children;
        Assert.Equal(Config.UI_TRANSITION, hints[^1].SceneObject.Name);
    }

    private Image Overlay() => _f.UI.GetDialog(Config.UI_TRANSITION)!.GetComponent<UITransition>()!.bg!;

    public void Dispose() => _f.Dispose();
}
