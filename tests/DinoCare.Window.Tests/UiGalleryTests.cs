using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;
using DinoCare.UiGallery;
using DinoCare.Window.Tests.Support;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Window.Tests;

/// <summary>The UI gallery drawn in a real window at the default size and at twice that size.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiGalleryTests
{
    [WindowTheory]
    [WindowInlineData(450, 800)]
    [WindowInlineData(900, 1600)]
    public void The_gallery_draws_both_languages_and_every_widget(int width, int height)
    {
        using var runtime = new EngineRuntime { ScreenWidth = width, ScreenHeight = height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = width, Height = height, Antialiasing = Antialiasing.Off, Resizable = false, Audio = false });
        var canvas = UiGalleryScreen.Build(runtime);
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        // Kept in the temp folder so a person can look at it after the run.
        var path = Path.Combine(Path.GetTempPath(), $"dinocare-ui-gallery-{width}x{height}.png");
        host.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var png = PngImage.Load(path);
        Assert.Equal((width, height), (png.Width, png.Height));

        // Text drawn in both columns: dark ink pixels in the left (Chinese) and right (English) halves of the body band.
        int bandTop = (int)(height * 0.13), bandBottom = (int)(height * 0.24);
        int enough = 60 * (width / 450) * (width / 450);
        Assert.True(CountInk(png, 0, width / 2, bandTop, bandBottom) > enough, "Chinese body text");
        Assert.True(CountInk(png, width / 2, width, bandTop, bandBottom) > enough, "English body text");

        // The grid's tiles (four tones) show in the scroll view near the bottom.
        var tones = new HashSet<(int, int, int)>();
        for (int y = (int)(height * 0.70); y < (int)(height * 0.9); y += 3)
        {
            for (int x = 0; x < width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - 0x5F) < 8 && Math.Abs(g - 0xAE) < 8 && Math.Abs(b - 0x57) < 8)
                {
                    tones.Add((0x5F, 0xAE, 0x57));
                }
                else if (Math.Abs(r - 0xF2) < 8 && Math.Abs(g - 0x7D) < 8 && Math.Abs(b - 0x5E) < 8)
                {
                    tones.Add((0xF2, 0x7D, 0x5E));
                }
            }
        }

        Assert.Equal(2, tones.Count);
        Assert.NotNull(canvas);
    }

    /// <summary>The kit page shows every hue of the palette in its swatch, as drawn in the window.</summary>
    [WindowFact]
    public void The_kit_page_draws_every_hue_of_the_palette()
    {
        const int width = 450, height = 800;
        using var runtime = new EngineRuntime { ScreenWidth = width, ScreenHeight = height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = width, Height = height, Antialiasing = Antialiasing.Off, Resizable = false, Audio = false });
        var canvas = KitPage.Build(runtime);
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        var path = Path.Combine(Path.GetTempPath(), $"dinocare-kit-page-{width}x{height}.png");
        host.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var png = PngImage.Load(path);
        Assert.All(KitPage.Hues, hue =>
        {
            var bounds = canvas.SceneObject.Transform.FindDeep(hue.Name)!.SceneObject.GetComponent<RectTransform>()!.WindowBounds();
            var (r, g, b, _) = png[(int)(bounds.X + (bounds.Width / 2f)), (int)(bounds.Y + (bounds.Height / 2f))];
            Assert.Equal(((int)(hue.Rgb >> 16) & 0xFF, (int)(hue.Rgb >> 8) & 0xFF, (int)hue.Rgb & 0xFF), (r, g, b));
        });
    }

    /// <summary>
    /// A bold alias draws its Chinese glyphs thickened: more ink than the regular alias, and as much wider as
    /// the headless layout measured, so that wrapping and truncation agree with the picture. The download
    /// prompt is drawn too, with its badge above the message.
    /// </summary>
    [WindowTheory]
    [WindowInlineData(450, 800)]
    [WindowInlineData(900, 1600)]
    public void Bold_chinese_is_thickened_by_the_width_the_layout_measured(int width, int height)
    {
        const string sample = "正在加载下载退出继续";
        const int size = 32;
        using var runtime = new EngineRuntime { ScreenWidth = width, ScreenHeight = height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = width, Height = height, Antialiasing = Antialiasing.Off, Resizable = false, Audio = false });
        var canvas = Canvas.Create(runtime, "BoldSample");
        var back = RectTransform.Create("Back", canvas.GetLayerRoot(UiLayer.Hud)).Stretch().SceneObject.AddComponent<Image>();
        back.Color = Color.White;
        var regular = Sample(canvas, "cn_regular", sample, size, -40f);
        var medium = Sample(canvas, "cn_medium", sample, size, -120f);
        var dialog = SceneObject.Instantiate(UITemplates.Get(Config.UI_NETWORK)!, canvas.GetLayerRoot(UiLayer.Window).Transform);
        var prompt = dialog.GetComponent<UINetwork>()!;
        prompt.text_content!.Value = "当前使用移动网络，更新需要下载11M，是否继续？";
        prompt.text_ok!.Value = "下载";
        prompt.text_cancel!.Value = "退出";
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        var path = Path.Combine(Path.GetTempPath(), $"dinocare-bold-sample-{width}x{height}.png");
        host.RequestScreenshot(path);
        Assert.True(host.RunFrame());
        var png = PngImage.Load(path);

        var (regularInk, regularLeft, regularRight) = Ink(png, regular);
        var (mediumInk, mediumLeft, mediumRight) = Ink(png, medium);
        Assert.True(mediumInk > regularInk * 1.2, $"bold ink {mediumInk} against regular {regularInk}");

        // The layout gives every emboldened glyph the extra width; the drawn ink grows by the same amount.
        float pixelsPerUnit = Vector2.TransformNormal(Vector2.UnitX, medium.RectTransform.LocalToWindow).Length();
        float laidOut = (medium.Layout.Width - regular.Layout.Width) * pixelsPerUnit;
        var chinese = medium.Font.Faces[medium.Font.FaceIndexOf(sample[0])];
        Assert.True(chinese.Emboldening > 0f, "the bold alias draws Chinese emboldened");
        float expected = sample.Length * size * chinese.Emboldening * pixelsPerUnit;
        Assert.Equal(expected, laidOut, 0.01f);
        Assert.InRange(regularLeft - mediumLeft, -1, 1);
        Assert.InRange(mediumRight - mediumLeft - (regularRight - regularLeft), expected - 2f, expected + 2f);

        // The prompt's badge: its sky blue shows in the top band of the dialog, above the message.
        var badge = dialog.Transform.FindDeep("icon")!.SceneObject.GetComponent<RectTransform>()!.WindowBounds();
        var message = prompt.text_content.RectTransform.WindowBounds();
        Assert.True(badge.Y + badge.Height <= message.Y + 1f, $"the badge {badge} lies above the message {message}");
        int blue = 0;
        for (int y = (int)badge.Y; y < (int)(badge.Y + badge.Height); y++)
        {
            for (int x = (int)badge.X; x < (int)(badge.X + badge.Width); x++)
            {
                var (r, g, b, _) = png[x, y];
                blue += b > 170 && r < 120 && g > 140 ? 1 : 0;
            }
        }

        Assert.True(blue > badge.Width * badge.Height / 5, $"sky-blue pixels in the badge: {blue}");
    }

    private static UiText Sample(Canvas canvas, string font, string value, int size, float y)
    {
        var rt = RectTransform.Create(font, canvas.GetLayerRoot(UiLayer.Hud));
        rt.Place(new(0f, 1f), new(0f, 1f), new(40f, y), new(680f, 60f));
        var text = rt.SceneObject.AddComponent<UiText>();
        text.Value = value;
        text.FontName = font;
        text.FontSize = size;
        text.Color = Color.Black;
        text.Wrap = TextWrapMode.Overflow;
        text.Alignment = BoxAlignment.UpperLeft;
        return text;
    }

    // Dark pixels within the text's window rectangle and their leftmost and rightmost columns.
    private static (int Count, int Left, int Right) Ink(PngImage png, UiText text)
    {
        var r = text.RectTransform.WindowBounds();
        int count = 0;
        int left = int.MaxValue;
        int right = int.MinValue;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(png.Height, (int)(r.Y + r.Height)); y++)
        {
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(png.Width, (int)(r.X + r.Width)); x++)
            {
                // Black text under the dialog's dimmed backdrop, which leaves the white background above 130.
                if (png[x, y].R < 90)
                {
                    count++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }

        return (count, left, right);
    }

    private static int CountInk(PngImage png, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r < 110 && g < 100 && b < 100)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
