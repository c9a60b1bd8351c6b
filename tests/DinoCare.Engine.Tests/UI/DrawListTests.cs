/*
 * Checks what the UI turns into draw entries: when the list is rebuilt, how group alpha acts on
 * it, and which quads and glyphs images and text produce. Each test builds its own UiFixture, sets
 * up elements on a layer and calls Step so that layout and the draw list are up to date before it
 * reads the canvas or the element's quads. Later property changes need another Step before they
 * show.
 */
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// The images form a grid of five columns and eight rows. Even a forced refresh must keep the
    /// version when nothing changed. The count is 40 images, 20 labels of six visible letters and
    /// 20 of four characters, 240 entries in all.
    /// </summary>
    [Fact]
    public void An_unchanged_frame_keeps_the_draw_list_and_allocates_nothing()
    {
        using var ui = new UiFixture();
        var window = ui.Layer(UiLayer.Window);
        for (int i = 0; i < 40; i++)
        {
            var image = UiFixture.ImageAt(window, "i" + i, (i % 5 * 100f) - 200f, (i / 5 * 100f) - 400f, 90f, 90f);
            var label = RectTransform.Create("t", image.RectTransform).Stretch().SceneObject.AddComponent<UiText>();
            label.Value = i % 2 == 0 ? "Feed me" : "喂我吃饭";
        }

        ui.Step(2);
        long version = ui.Canvas.DrawList.Version;
        ui.System.Refresh(force: true); // warm
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            ui.System.Refresh(force: true);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(version, ui.Canvas.DrawList.Version);
        Assert.Equal(40 + (20 * 6) + (20 * 4), ui.Canvas.DrawList.Count); // spaces draw nothing
    }

    /// <summary>
    /// The image's own alpha of 0.5 times the group's 0.5 gives 0.25 in the entry. At a group alpha
    /// of 0 the image is left out of the list altogether, not drawn transparent.
    /// </summary>
    [Fact]
    public void A_change_rebuilds_the_list_and_groups_multiply_alpha()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Element(ui.Layer(UiLayer.Window), "panel", 0f, 0f, 300f, 300f);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var image = UiFixture.ImageAt(panel, "face", 0f, 0f, 100f, 100f);
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        ui.Step();
        long version = ui.Canvas.DrawList.Version;

        group.Alpha = 0.5f;
        ui.Step();
        Assert.NotEqual(version, ui.Canvas.DrawList.Version);
        Assert.Equal(0.25f, ui.Canvas.DrawList[0].Color.A, 4);

        group.Alpha = 0f;
        ui.Step();
        Assert.Equal(0, ui.Canvas.DrawList.Count);
    }

    /// <summary>
    /// The bar is 200 wide and centred, so a quarter fill runs from -100 to -50, and the texture is
    /// cut at 0.25 as well, not squeezed. The radial cases compare covered area: of 100 by 100
    /// units, an eighth is 1250.
    /// </summary>
    [Fact]
    public void Filled_images_cover_the_fill_amount()
    {
        using var ui = new UiFixture();
        var bar = UiFixture.ImageAt(ui.Layer(UiLayer.Hud), "energy", 0f, 0f, 200f, 20f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        ui.Step();
        var quad = bar.Quads.Single();
        Assert.Equal(-100f, quad.P0.X, 3);
        Assert.Equal(-50f, quad.P2.X, 3);
        Assert.Equal(0.25f, quad.Uv2.X, 3);

        bar.FillMethod = FillMethod.Radial360;
        bar.RectTransform.SizeDelta = new(100f, 100f);
        foreach (var (amount, area) in new[] { (0.25f, 2500f), (0.5f, 5000f), (0.125f, 1250f), (1f, 10000f) })
        {
            bar.FillAmount = amount;
            ui.Step();
            Assert.Equal(area, bar.Quads.Sum(q => TriangleArea(q)), 1);
        }
    }

    /// <summary>
    /// The 10-unit borders keep their size although the image is 200 by 100, and only the parts
    /// between them stretch. On a 30-pixel texture the corner therefore ends at 10/30 = 1/3.
    /// </summary>
    [Fact]
    public void Sliced_images_keep_their_corners()
    {
        using var ui = new UiFixture();
        var texture = new Rendering.Texture2D(30, 30);
        var image = UiFixture.ImageAt(ui.Layer(UiLayer.Window), "frame", 0f, 0f, 200f, 100f);
        image.Sprite = new Sprite(texture, new UiRect(0, 0, 30, 30), UiPadding.All(10f));
        image.Type = ImageType.Sliced;
        ui.Step();

        Assert.Equal(9, image.Quads.Count);
        var corner = image.Quads[0]; // bottom-left
        Assert.Equal(10f, corner.P3.X - corner.P0.X, 3);
        Assert.Equal(10f, corner.P1.Y - corner.P0.Y, 3);
        Assert.Equal(1f / 3f, corner.Uv3.X, 3);
    }

    /// <summary>
    /// Eleven characters at four to a line break into 4 + 4 + 3, so the lines start at 0, 4 and 8.
    /// </summary>
    [Fact]
    public void A_text_element_reports_its_lines_with_first_character_indices()
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Element(ui.Layer(UiLayer.Window), "caption", 0f, 0f, 100f, 200f);
        var text = rt.SceneObject.AddComponent<UiText>();
        text.FontSize = 25;
        text.Value = "我们一起来照顾小恐龙吧"; // four 25-unit characters fit in 100
        ui.Step();

        Assert.Equal(3, text.LineCount);
        Assert.Equal([0, 4, 8], text.Lines.ToArray().Select(l => l.FirstCharIndex));

        // Glyphs are drawn at the size they cover in the window.
        var first = ui.Canvas.DrawList[0];
        Assert.Equal(UiDrawKind.Glyph, first.Kind);
        Assert.Equal(25f, first.PixelSize, 3);
        Assert.Equal(FontLibrary.ChineseFontName, first.Face!.Name);

        // The larger screen doubles the glyph's pixel size, but the line breaks stay, as wrapping
        // works in canvas units and not in pixels.
        ui.Host.Runtime.ScreenWidth = 1500;
        ui.Host.Runtime.ScreenHeight = 2668;
        ui.Step();
        Assert.Equal(50f, ui.Canvas.DrawList[0].PixelSize, 3);
        Assert.Equal(3, text.LineCount);
    }

    /// <summary>
    /// Half the absolute cross product gives a triangle's area whichever way its corners wind. A
    /// quad with P2 equal to P3 is a single triangle; others are split along the diagonal from P0
    /// to P2.
    /// </summary>
    private static float TriangleArea(UiQuad q)
    {
        float Tri(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c) =>
            MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        return q.P2 == q.P3 ? Tri(q.P0, q.P1, q.P2) : Tri(q.P0, q.P1, q.P2) + Tri(q.P0, q.P2, q.P3);
    }
}
