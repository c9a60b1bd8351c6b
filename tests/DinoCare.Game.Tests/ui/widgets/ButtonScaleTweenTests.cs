using System.Numerics;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>The press effect: to 0.8 while held, back to 1 on release, each over half the time with InOutCirc.</summary>
public sealed class ButtonScaleTweenTests : IDisposable
{
    /// <summary>Frames of 1/20 s: a press of 0.2 s takes two frames each way.</summary>
    private readonly WidgetFixture _f = new(0.05f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_press_shrinks_the_button_to_eight_tenths_and_the_release_grows_it_back_with_InOutCirc()
    {
        var rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        var effect = rt.SceneObject.AddComponent<ButtonScaleTween>();
        Assert.Equal(0.15f, effect.duringTime);
        effect.duringTime = 0.2f;
        _f.Step();

        _f.Down(rt);
        _f.Step();
        Assert.Equal(0.9f, rt.Transform.LocalScale.X, 4); // halfway through 0.1 s: InOutCirc(0.5) = 0.5
        Assert.Equal(rt.Transform.LocalScale.X, rt.Transform.LocalScale.Z);
        _f.Step();
        Assert.Equal(new Vector3(0.8f), rt.Transform.LocalScale);

        _f.Up(rt);
        _f.Step(2);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
    }

    [Fact]
    public void A_release_during_the_shrink_turns_round_from_where_the_button_is()
    {
        var rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        rt.SceneObject.AddComponent<ButtonScaleTween>().duringTime = 0.5f;
        _f.Step();

        _f.Down(rt);
        _f.Step(2); // 0.1 s of 0.25 s: InOutCirc(0.4) = 0.2 of the way to 0.8
        Assert.Equal(0.96f, rt.Transform.LocalScale.X, 4);
        _f.Up(rt);
        _f.Step(); // 0.05 s of 0.25 s back: InOutCirc(0.2) = 0.0417 of the way from 0.96 to 1
        Assert.Equal(0.96167f, rt.Transform.LocalScale.X, 4);
        _f.Step(4);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
        Assert.False(TweenManager.For(_f.Host.Runtime).IsTweening(rt.Transform));
    }

    [Fact]
    public void The_triggers_own_pointer_entries_fire_before_the_effect_starts()
    {
        var rt = _f.Element("button", Vector2.Zero, new(200f, 100f));
        var effect = rt.SceneObject.AddComponent<ButtonScaleTween>();
        var tweens = TweenManager.For(_f.Host.Runtime);
        var heard = new List<string>();
        effect.Add(EventTriggerType.PointerDown, _ => heard.Add($"down tweening={tweens.IsTweening(rt.Transform)}"));
        effect.Add(EventTriggerType.PointerUp, _ => heard.Add("up"));
        _f.Step();

        _f.Click(rt);
        Assert.Equal(["down tweening=False", "up"], heard);
        Assert.True(tweens.IsTweening(rt.Transform));
    }
}
