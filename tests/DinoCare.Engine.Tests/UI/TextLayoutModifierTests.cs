/*
 * Checks how glyph cell centres are read and set, and how a component beside a text changes its
 * layout. Label builds a text in the shared fixture, ForceLayout lays it out at once, and a nested
 * test modifier then shifts each glyph through the same centre methods. Layout y runs down, so
 * moving up means subtracting.
 */
using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Engine.Tests.UI;

/// <summary>Components beside a text that move its glyphs after each layout, and the glyph cells they move.</summary>
public sealed class TextLayoutModifierTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own fixture, disposed
    /// with it.
    /// </summary>
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_glyphs_cell_centre_is_halfway_along_its_advance_and_between_ascender_and_descender()
    {
        var text = Label("AB");
        text.ForceLayout();
        var layout = text.Layout;
        var font = layout.Settings.Font;
        var b = layout.Glyphs[1];

        // The descender counts as a depth below the baseline: with 20 above and 6 below, the
        // middle is (20 - 6) / 2 = 7 above it.
        float middle = (font.AscenderFor(28) - font.DescenderFor(28)) / 2f;
        Assert.Equal(new Vector2(b.X + (b.Advance / 2f), b.Baseline - middle), layout.GlyphCenter(1));

        layout.SetGlyphCenter(1, new Vector2(100f, 50f));
        Assert.Equal(100f, layout.GlyphCenter(1).X, 4);
        Assert.Equal(50f, layout.GlyphCenter(1).Y, 4);
        Assert.Equal(100f - (b.Advance / 2f), layout.Glyphs[1].X, 4);
        // "AB" has two glyphs, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => layout.GlyphCenter(2));
    }

    [Fact]
    public void An_active_modifier_moves_the_glyphs_after_every_layout_and_a_disabled_one_does_not()
    {
        var text = Label("AB");
        var modifier = text.SceneObject.AddComponent<Lift>();
        text.ForceLayout();
        Assert.Equal(1, modifier.Runs);
        Assert.Equal(new Vector2(200f, 100f), modifier.Rect.Size);
        float lifted = text.Layout.Glyphs[0].Baseline;

        modifier.Enabled = false;
        text.ForceLayout();
        Assert.Equal(1, modifier.Runs);
        // The new layout starts from unshifted glyphs. If shifts were kept between layouts, the
        // baseline would not return by exactly Up.
        Assert.Equal(lifted + Lift.Up, text.Layout.Glyphs[0].Baseline, 4);
        Assert.Equal(1, text.LineCount);
    }

    private UiText Label(string value)
    {
        var rt = UiFixture.Element(_f.Layer(UiLayer.Window), "text", 0f, 0f, 200f, 100f);
        var text = rt.SceneObject.AddComponent<UiText>();
        text.FontName = FontLibrary.DefaultFontName;
        text.FontSize = 28;
        text.Value = value;
        return text;
    }

    private sealed class Lift : Component, ITextLayoutModifier
    {
        public const float Up = 10f;

        public int Runs { get; private set; }

        public UiRect Rect { get; private set; }

        public void ModifyLayout(UiText text, TextLayout layout, UiRect rect)
        {
            // Counts calls, so the test can tell that one layout runs the modifier once and a
            // disabled one is skipped.
            Runs++;
            Rect = rect;
            for (int g = 0; g < layout.Glyphs.Length; g++)
            {
                layout.SetGlyphCenter(g, layout.GlyphCenter(g) - new Vector2(0f, Up));
            }
        }
    }
}
