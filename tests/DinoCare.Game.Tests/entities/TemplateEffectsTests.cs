/*
 * Checks two scene components, Glinting and HealthBar, by attaching them to bare objects and
 * stepping a headless host whose frames last 0.1 s. The tests set the public fields, run frames
 * and then read back the material, the fill colour or the captured log lines. Since xUnit creates
 * the class anew for each case, every row has its own host and log capture, and the error lists
 * can be compared as a whole.
 */
using DinoCare.Engine;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Entities;

/// <summary>The glint and the health bar that park templates may carry.</summary>
public sealed class TemplateEffectsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly LogCapture _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    [Fact]
    public void The_glint_rises_from_the_least_to_the_most_brightness_at_its_rate_then_falls_and_stopping_gives_back_the_emission()
    {
        // The emission differs in each channel, so a partial restore or a change to the shared
        // material would show.
        var shared = new Material { Name = "skin", Emission = new Color(0.1f, 0.2f, 0.3f) };
        var obj = new SceneObject("dino", _host.Runtime);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = shared;
        var glint = obj.AddComponent<Glinting>();
        glint.rate = 2f;

        // One rise or fall takes 1 / rate = 0.5 s: 0.1 a frame of 0.1 s, falling once past the most.
        _host.Step();
        // The glint works on a material of its own; otherwise every object sharing the skin would
        // glow with it.
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), shared.Emission);
        Assert.Equal(0.1f, glint.Brightness, 4);
        _host.Step(3);
        Assert.Equal(0.4f, glint.Brightness, 4);
        // The emission keeps the hue of the glint colour at full saturation, and the brightness is
        // its value.
        Assert.Equal((Glinting.ToHsv(glint.color).H, 1f, 0.4f), Glinting.ToHsv(renderer.Material!.Emission), new ToleranceComparer());
        // Six steps of 0.1 make 0.6, one step over the top of the range; only the next frame goes
        // down, to 0.5.
        _host.Step(2);
        Assert.Equal(0.6f, glint.Brightness, 4);
        _host.Step();
        Assert.Equal(0.5f, glint.Brightness, 4);

        glint.StopGlinting();
        // The emission is read one frame after the stop.
        _host.Step();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), renderer.Material.Emission);
    }

    /// <summary>
    /// Each row breaks one rule, so exactly one error line is expected. A bad single value is reset
    /// alone, while 0.6 over 0.4 resets both ends to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f, 1f, 0f, 0.5f, 1f, "最低亮度超出取值范围[0, 1]，已重置为0。")]
    [InlineData(0f, 1.5f, 1f, 0f, 1f, 1f, "最高亮度超出取值范围[0, 1]，已重置为1。")]
    [InlineData(0.6f, 0.4f, 1f, 0f, 1f, 1f, "最低亮度[MinBrightness]必须低于最高亮度[MaxBrightness]，已分别重置为0/1！")]
    [InlineData(0f, 0.5f, 31f, 0f, 0.5f, 1f, "闪烁频率超出取值范围[0.2, 30.0]，已重置为1.0。")]
    [InlineData(0f, 0.5f, 0.1f, 0f, 0.5f, 1f, "闪烁频率超出取值范围[0.2, 30.0]，已重置为1.0。")]
    public void Settings_out_of_range_are_reset_with_their_error_line(float min, float max, float rate, float newMin, float newMax, float newRate, string error)
    {
        var glint = new SceneObject("dino", _host.Runtime).AddComponent<Glinting>();
        (glint.minBrightness, glint.maxBrightness, glint.rate) = (min, max, rate);

        glint.OnValidate();

        Assert.Equal((newMin, newMax, newRate), (glint.minBrightness, glint.maxBrightness, glint.rate));
        Assert.Equal([error], _logs.Errors);
    }

    /// <summary>
    /// 49.9 and 50 of 100 enclose the threshold and show that exactly half counts as green.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(49.9f, false)]
    [InlineData(50f, true)]
    [InlineData(100f, true)]
    public void The_health_bar_is_red_below_half_and_green_from_half(float health, bool green)
    {
        var canvas = Canvas.Create(_host.Runtime);
        var target = new SceneObject("target", _host.Runtime);
        // The box is 2 high, which is the object height expected below.
        target.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(new System.Numerics.Vector3(1f, 2f, 1f));
        var bar = new SceneObject("bar", _host.Runtime);
        RectTransform.Of(bar);
        var slider = bar.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", bar.Transform).SceneObject.AddComponent<Image>();
        var hb = bar.AddComponent<HealthBar>();
        (hb.Canvas, hb.FollowTarget, hb.m_FillImage) = (canvas, target, fill);
        // The references must be set before this first frame, since a bar that runs without a
        // canvas only logs an error.
        _host.Step();
        hb.MaxHealthPoint = 100f;
        hb.HealthPoint = health;

        _host.Step();

        Assert.Equal(green ? HealthBar.HIGH_COLOR : HealthBar.LOW_COLOR, fill.Color);
        Assert.Equal(2f, hb.m_ObjectHeight, 4);
        Assert.Contains("object height.2", _logs.Info);
    }

    [Fact]
    public void A_health_bar_without_a_canvas_says_so_and_does_nothing()
    {
        var bar = new SceneObject("bar", _host.Runtime);
        bar.AddComponent<HealthBar>();

        // Two frames but one expected line: the error is not repeated on each frame.
        _host.Step(2);

        Assert.Equal(["Please set a canvas for health bar."], _logs.Errors);
    }

    /// <summary>
    /// Compares each component within 0.001, as the conversion to HSV and back leaves rounding
    /// errors.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;

        /// <summary>
        /// A constant hash keeps the contract, since tuples that are nearly equal must not get
        /// different hashes.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
