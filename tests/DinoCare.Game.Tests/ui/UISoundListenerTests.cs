/*
 * Checks which sound a click starts, with a UISoundListener either on the button itself or on a
 * separate object that binds buttons in code. The click tests place a button on the window layer,
 * step the host once, press and release the mouse pointer at its centre and read the fixture's
 * list of playing sounds, in which "-" marks a place with no sound.
 */
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI;

/// <summary>Click sounds of controls, clicked through the pointer router as a player would.</summary>
public sealed class UISoundListenerTests : IDisposable
{
    private readonly SoundFixture _fx = new();
    private readonly Canvas _canvas;

    public UISoundListenerTests()
    {
        _fx.Init();
        _canvas = Canvas.Create(_fx.Host.Runtime);
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_button_carrying_the_listener_plays_button_click_on_each_click()
    {
        var button = NewButton("ok", 0f);
        button.SceneObject.AddComponent<UISoundListener>();
        _fx.Host.Step();

        Click(button);
        Assert.Equal(["button-click", "-"], _fx.Playing()[..2]);
        // The second click comes without a step in between, so its sound takes the next place
        // while the first is still listed, instead of restarting it.
        Click(button);
        Assert.Equal(["button-click", "button-click", "-"], _fx.Playing()[..3]);
    }

    [Fact]
    public void A_listener_from_a_template_binds_to_its_instances_button()
    {
        ComponentRegistry.RegisterAssembly(typeof(UISoundListener).Assembly);
        var template = SceneObject.CreateTemplate("ui_ok");
        RectTransform.Of(template);
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        template.AddComponent<UISoundListener>();
        // Writing and reading the template back leaves the instance nothing to share with the
        // original, so a listener still tied to the template's button would stay silent here. The
        // component types are registered first so that the reader can find them.
        var read = TemplateReader.Read(TemplateWriter.Write(template), "ui_ok");

        var instance = SceneObject.Instantiate(read, _canvas.GetLayerRoot(UiLayer.Window).Transform);
        var rt = RectTransform.Of(instance);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 80f));
        _fx.Host.Step();

        Click(instance.GetComponent<Button>()!);
        Assert.Equal("button-click", _fx.Playing()[0]);
    }

    [Fact]
    public void A_disabled_button_makes_no_sound()
    {
        var button = NewButton("ok", 0f);
        button.SceneObject.AddComponent<UISoundListener>();
        button.Interactable = false;
        _fx.Host.Step();

        Click(button);
        Assert.All(_fx.Playing(), p => Assert.Equal("-", p));
    }

    [Fact]
    public void Controls_bound_in_code_play_their_own_sound_or_button_click_without_one()
    {
        var listener = new SceneObject("sounds", _fx.Host.Runtime).AddComponent<UISoundListener>();
        // Centred at -200 and 200 with a width of 200, the buttons span -300 to -100 and 100 to
        // 300, so a click on one cannot hit the other.
        var named = NewButton("named", -200f);
        var unnamed = NewButton("unnamed", 200f);
        listener.Bind(named, "double_click");
        listener.Bind(unnamed, "");
        _fx.Host.Step();

        Click(named);
        Click(unnamed);
        Assert.Equal(["double_click", "button-click", "-"], _fx.Playing()[..3]);
    }

    [Theory]
    [InlineData(null, "button-click")]
    [InlineData("", "button-click")]
    [InlineData("click", "click")]
    public void PlaySound_plays_the_named_sound_once_as_an_effect(string? name, string expected)
    {
        var listener = new SceneObject("sounds", _fx.Host.Runtime).AddComponent<UISoundListener>();

        listener.PlaySound(name);

        Assert.Equal(expected, _fx.Playing()[0]);
        // Looping would repeat the click without end, and a playing mBgmSource would mean that the
        // sound went out as music.
        Assert.False(_fx.Sound.mFxSources[0].Loop);
        Assert.False(_fx.Sound.mBgmSource!.IsPlaying);
    }

    private Button NewButton(string name, float x)
    {
        var rt = RectTransform.Create(name, _canvas.GetLayerRoot(UiLayer.Window));
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 0f), new(200f, 80f));
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// A click needs press and release from the same pointer on the same control. The centre comes
    /// from the button's window bounds, so the button must have been placed and laid out before.
    /// </summary>
    private void Click(Button button)
    {
        var centre = button.SceneObject.GetComponent<RectTransform>()!.WindowBounds().Center;
        var pointers = UiSystem.For(_fx.Host.Runtime).Pointers;
        pointers.PointerDown(UiPointerRouter.MousePointerId, centre);
        pointers.PointerUp(UiPointerRouter.MousePointerId, centre);
    }
}
