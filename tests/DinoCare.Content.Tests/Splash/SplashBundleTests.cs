/*
 * Checks the splash bundle as raw bytes, as sprites set against the painted art, and as a template
 * laid out in a headless window. The bundle is built once on first use and its bytes are shared;
 * tests that need assets open their own bundle from them through Open, which registers the
 * component types first. The layout tests give the UI system its fonts, instantiate the template
 * under the window layer and step the host before they read any bounds.
 */
using System.Globalization;
using System.Numerics;
using DinoCare.Content.Bundles;
using DinoCare.Content.Splash;
using DinoCare.Content.Tables;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Content.Tests.Splash;

/// <summary>The splash bundle "Loading": its bytes, its sprites and the template the game shows first.</summary>
public sealed class SplashBundleTests
{
    /// <summary>
    /// The layout tests run at this size, and the probe point near the top of the screen is derived
    /// from it: (375, 66.7).
    /// </summary>
    private const int WindowWidth = 750;
    private const int WindowHeight = 1334;

    /// <summary>
    /// Shared by the tests, so none may write into the array; the determinism test makes its second
    /// build separately.
    /// </summary>
    private static readonly Lazy<byte[]> Bytes = new(SplashBundle.Build);

    [Fact]
    public void Two_builds_give_the_same_bytes_and_the_bundle_stays_small()
    {
        var again = SplashBundle.Build();
        Assert.Equal(Bytes.Value, again);

        // The splash is the first download of a new player: a few hundred KB at most.
        Assert.InRange(again.Length, 1, 320 * 1024);
    }

    /// <summary>
    /// Compares in both directions: a picture without a bundled sprite fails inside the loop, and a
    /// bundled sprite that no picture draws fails in the set comparison after it.
    /// </summary>
    [Fact]
    public void Every_picture_of_the_template_draws_a_sprite_of_the_bundle_and_every_sprite_is_drawn()
    {
        var bundle = Open();
        var template = bundle.Load<SceneObject>(Config.UI_SPLASH);
        Assert.NotNull(template);
        var images = template.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.NotEmpty(images);

        var drawn = new HashSet<string>(StringComparer.Ordinal);
        foreach (var image in images)
        {
            // The null check comes first because the checks after it read the sprite's name and
            // border.
            Assert.True(image.Sprite != null, image.SceneObject.Name + " is a flat rectangle without a sprite");
            Assert.True(bundle.Contains(image.Sprite.Name, AssetKinds.Sprite), image.Sprite.Name + " is not in the bundle");
            // An implication written as "not sliced, or has a border": pictures of other types
            // pass whatever their border is.
            Assert.True(image.Type != ImageType.Sliced || !image.Sprite.Border.IsZero, image.SceneObject.Name + " is sliced over a sprite without a border");
            drawn.Add(image.Sprite.Name);
        }

        // Both sides are sets, so a sprite drawn by several pictures counts once, and sorting
        // makes the comparison independent of entry order.
        var inBundle = bundle.Entries.Where(e => e.Kind == AssetKinds.Sprite.Name).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(inBundle.Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Sprites_load_back_from_the_bundle_with_the_pixels_rectangles_and_borders_they_were_painted_with()
    {
        var bundle = Open();
        foreach (var art in SplashArt.All((int)SplashTemplate.BAR_HEIGHT))
        {
            var loaded = bundle.Load<Sprite>(art.Name);
            Assert.NotNull(loaded);
            Assert.Equal(art.Sprite.Rect, loaded.Rect);
            Assert.Equal(art.Sprite.Border, loaded.Border);
            // Size is compared apart from the pixels, because a 20 by 10 texture and a 10 by 20
            // one hold equally many bytes.
            Assert.Equal((art.Sprite.Texture.Width, art.Sprite.Texture.Height), (loaded.Texture.Width, loaded.Texture.Height));

            // Straight alpha survives the PNG: partly see-through edges keep their colour.
            Assert.True(art.Sprite.Texture.Pixels.AsSpan().SequenceEqual(loaded.Texture.Pixels), art.Name + " changed on its way through the bundle");
        }
    }

    [Fact]
    public void Sprite_edges_repeat_inwards_and_see_through_pixels_carry_no_dark_fringe()
    {
        foreach (var art in SplashArt.All((int)SplashTemplate.BAR_HEIGHT))
        {
            var t = art.Sprite.Texture;
            var r = art.Sprite.Rect;
            // The drawn rectangle leaves a one-pixel rim on every side: a 34 by 34 texture has the
            // rectangle (1, 1, 32, 32). The loops below require that rim to copy its inner
            // neighbour, so smooth sampling at the rectangle's edge blends in the same colour.
            Assert.Equal(new UiRect(1, 1, t.Width - 2, t.Height - 2), r);
            for (int x = 0; x < t.Width; x++)
            {
                Assert.Equal(Pixel(t, x, 1), Pixel(t, x, 0));
                Assert.Equal(Pixel(t, x, t.Height - 2), Pixel(t, x, t.Height - 1));
            }

            for (int y = 0; y < t.Height; y++)
            {
                Assert.Equal(Pixel(t, 1, y), Pixel(t, 0, y));
                Assert.Equal(Pixel(t, t.Width - 2, y), Pixel(t, t.Width - 1, y));
            }

            // Smooth sampling blends see-through neighbours in: they must be light, like the art, not black.
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                // Only fully see-through pixels are judged, by their brightest channel: (120, 130,
                // 90) passes through its 130, while (0, 0, 0) fails.
                if (t.Pixels[i + 3] == 0)
                {
                    Assert.True(Math.Max(t.Pixels[i], Math.Max(t.Pixels[i + 1], t.Pixels[i + 2])) >= 128, art.Name + " has a dark see-through pixel");
                }
            }
        }
    }

    [Theory]
    [InlineData(SplashArt.BarFrame)]
    [InlineData(SplashArt.BarTrack)]
    [InlineData(SplashArt.BarFill)]
    [InlineData(SplashArt.Badge)]
    [InlineData(SplashArt.Round)]
    public void Nine_sliced_pieces_have_round_see_through_corners_an_opaque_middle_and_a_stretchable_centre(string name)
    {
        var art = SplashArt.All((int)SplashTemplate.BAR_HEIGHT).Single(a => a.Name == name);
        var t = art.Sprite.Texture;
        var b = art.Sprite.Border;
        var r = art.Sprite.Rect;
        // Across, the borders must leave some width to stretch; down, they may meet exactly.
        // Borders of 20 and 20 pass for a height of 40 but fail for a width of 40.
        Assert.True(b.Left + b.Right < r.Width && b.Top + b.Bottom <= r.Height, name + "'s border leaves no centre to stretch");
        // (1, 1) is the first pixel inside the rim, a true corner of the drawn rectangle; the next
        // check takes the opposite corner.
        Assert.Equal(0, Pixel(t, 1, 1).A);
        Assert.Equal(0, Pixel(t, t.Width - 2, t.Height - 2).A);
        Assert.Equal(255, Pixel(t, t.Width / 2, t.Height / 2).A);
    }

    [Fact]
    public void The_template_lays_out_with_the_parts_the_game_binds_the_label_on_the_bar_and_the_marker_on_its_frame()
    {
        using var host = new HeadlessHost(width: WindowWidth, height: WindowHeight);
        UiSystem.For(host.Runtime).Fonts = Fonts();
        var canvas = Canvas.Create(host.Runtime);
        var splash = SceneObject.Instantiate(Open().Load<SceneObject>(Config.UI_SPLASH)!, canvas.GetLayerRoot(UiLayer.Window).Transform, host.Runtime);
        host.Step(3);

        var root = splash.Transform;
        var bar = root.FindDeep("slider")!.SceneObject;
        var slider = bar.GetComponent<Slider>();
        Assert.NotNull(slider);
        Assert.Equal(SelectionTransition.None, slider.Transition);
        Assert.Equal("fill", slider.FillRect?.SceneObject.Name);
        var barRect = bar.GetComponent<RectTransform>()!;
        Assert.Equal(SplashTemplate.BAR_WIDTH, barRect.SizeDelta.X);
        var label = root.FindDeep("text_progress")!.SceneObject.GetComponent<UiText>();
        Assert.NotNull(label);

        // The marker starts at the bar's left end and walks.
        var dino = root.FindDeep("dino")!;
        Assert.Same(bar.Transform, dino.Parent);
        // The marker is a child of the bar, so its local x is measured from the bar: a width of
        // 600 would put it at -300.
        Assert.Equal(-SplashTemplate.BAR_WIDTH / 2f, dino.LocalPosition.X);
        var player = dino.SceneObject.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        Assert.NotNull(player);
        Assert.True(player.IsPlayingClip(SplashBundle.WalkClip));

        // Half way, the fill covers half the space inside the track.
        slider.SetValueWithoutNotify(0.5f);
        // The new value needs a frame to reach the fill's bounds, which are measured next with a
        // tolerance of one unit.
        host.Step(1);
        var fillArea = root.FindDeep("fill_area")!.SceneObject.GetComponent<RectTransform>()!.WindowBounds();
        var fill = slider.FillRect!.WindowBounds();
        Assert.Equal(fillArea.Width / 2f, fill.Width, 1f);
        Assert.Equal(fillArea.X, fill.X, 1f);

        // The label sits on the bar; the marker's feet stand on the frame's top edge.
        var barBounds = barRect.WindowBounds();
        var labelBounds = label.RectTransform.WindowBounds();
        Assert.Equal(barBounds.Center.X, labelBounds.Center.X, 1f);
        Assert.Equal(barBounds.Center.Y, labelBounds.Center.Y, 1f);
        var frame = root.FindDeep("bar_rim")!.SceneObject.GetComponent<RectTransform>()!.WindowBounds();
        var feet = dino.SceneObject.GetComponent<RectTransform>()!.WindowBounds();
        // Window y grows downwards, so the feet may sink up to 4 units below the frame's top edge
        // but may not float above it.
        Assert.InRange(feet.Y, frame.Y, frame.Y + 4f);

        // Nothing but the sky covers the top centre of the screen, where a fade or a missing sky shows first.
        var topCentre = new Vector2(WindowWidth / 2f, WindowHeight / 20f);
        // Collects names rather than a count, so a failure tells which picture covers the probe
        // point.
        var covering = splash.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject.Name is not ("bg" or "sun") && i.RectTransform.WindowBounds().Contains(topCentre))
            .Select(i => i.SceneObject.Name);
        Assert.Empty(covering);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_longest_percentage_fits_on_the_bar_in_either_language(bool english)
    {
        using var host = new HeadlessHost(width: WindowWidth, height: WindowHeight);
        UiSystem.For(host.Runtime).Fonts = Fonts();
        var canvas = Canvas.Create(host.Runtime);
        var splash = SceneObject.Instantiate(Open().Load<SceneObject>(Config.UI_SPLASH)!, canvas.GetLayerRoot(UiLayer.Window).Transform, host.Runtime);
        var label = splash.Transform.FindDeep("text_progress")!.SceneObject.GetComponent<UiText>()!;

        // The game switches the label to the language's face of the same weight, and fills in the value.
        var entry = LanguageTexts.Entries.Single(e => e.Id == 47);
        label.FontName = english ? "en_medium" : "cn_medium";
        // With one decimal, "100.0" has one character more than any smaller percentage such as
        // "99.9", so it is the widest case tested.
        label.Value = string.Format(CultureInfo.InvariantCulture, english ? entry.En : entry.Ch, "100.0");
        host.Step(2);

        var inside = splash.Transform.FindDeep("fill_area")!.SceneObject.GetComponent<RectTransform>()!.Rect;
        // Keeps 40 units of the track free: an inner width of 500 would allow a label of 460. The
        // lower limit of 1 catches a label that measures as empty.
        Assert.InRange(label.PreferredWidth, 1f, inside.Width - 40f);
        Assert.InRange(label.PreferredHeight, 1f, SplashTemplate.BAR_HEIGHT);
    }

    private static AssetBundle Open()
    {
        // Registration comes before any load, since the template's components are read back from
        // the bundle by type.
        ComponentTypes.Register();
        return AssetBundle.FromBytes(SplashBundle.BundleName, Bytes.Value, null);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(Engine.Rendering.Texture2D t, int x, int y)
    {
        // Pixels lie row by row with four bytes each: in a texture 10 wide, pixel (3, 2) starts at
        // byte (20 + 3) * 4 = 92.
        int i = ((y * t.Width) + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>The fonts committed in the built-in store's source folder.</summary>
    private static FontLibrary Fonts() => new(Repository.Fonts);
}
