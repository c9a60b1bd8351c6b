/*
 * Takes a dialog through the whole path from template to bundle bytes, back to a template, and on
 * to a live copy. The one test builds the tree in code, packs it with its texture and sprite,
 * loads it from the bytes alone, and compares the copy with the values set at the start. Assets
 * are compared by value because the loaded ones are new objects, while links between widgets are
 * compared by identity within the copy.
 */
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Engine.Tests.Content;

public sealed class UiTemplateTests
{
    [Fact]
    public void A_dialog_template_with_every_widget_round_trips_through_a_bundle()
    {
        var texture = new Texture2D(8, 8) { Name = "panel" };
        var panel = new Sprite(texture, new UiRect(0f, 0f, 8f, 8f), UiPadding.All(3f), "panel_sliced");
        var dialog = SceneObject.CreateTemplate("ui_network");
        var root = dialog.AddComponent<RectTransform>();
        // The last two arguments are the ones checked later, as AnchoredPosition (0, 40) and
        // SizeDelta (600, 400).
        root.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 40f), new(600f, 400f));
        var bg = dialog.AddComponent<Image>();
        bg.Sprite = panel;
        bg.Type = ImageType.Sliced;
        bg.Color = Color.FromRgb(0xFFF6E4);
        bg.Material = UiMaterial.Grey;
        var group = dialog.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var title = SceneObject.CreateChild("text_title", dialog.Transform);
        title.AddComponent<RectTransform>().Stretch();
        var text = title.AddComponent<UiText>();
        text.Value = "正在使用移动网络";
        text.FontName = "cn_regular";
        text.FontSize = 40;
        text.Alignment = BoxAlignment.MiddleCenter;

        var ok = SceneObject.CreateChild("btn_ok", dialog.Transform);
        ok.AddComponent<RectTransform>();
        var okImage = ok.AddComponent<Image>();
        var button = ok.AddComponent<Button>();
        button.TargetGraphic = okImage;
        // The with expression changes Pressed alone, so the check on red cannot pass with the
        // default colours.
        button.Colors = TintColors.Default with { Pressed = Color.Red };

        var fill = SceneObject.CreateChild("fill", dialog.Transform);
        fill.AddComponent<RectTransform>();
        var slider = dialog.AddComponent<Slider>();
        // The slider sits on the dialog and its fill on a child, so this reference crosses from
        // one object to another.
        slider.FillRect = RectTransform.Of(fill);
        slider.MaxValue = 10f;
        slider.Value = 4f;

        var grid = SceneObject.CreateChild("grid", dialog.Transform);
        grid.AddComponent<RectTransform>();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.Padding = new UiPadding(1f, 2f, 3f, 4f);
        layout.CellSize = new Vector2(120f, 90f);

        // The dialog uses the sprite and the sprite uses the texture, so all three go into the
        // bundle, each under its own name.
        var bytes = new AssetBundleWriter().Add("panel", texture).Add("panel_sliced", panel).Add("ui_network", dialog).ToArray();
        var loaded = AssetBundle.FromBytes("ui", bytes, null)!.Load<SceneObject>("ui_network")!;

        using var host = new HeadlessHost();
        // The loaded object is still a template; with no parent to take a runtime from, the host's
        // is passed in.
        var copy = SceneObject.Instantiate(loaded, null, host.Runtime);
        var rt = copy.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0f, 40f), new Vector2(600f, 400f)), (rt.AnchoredPosition, rt.SizeDelta));
        var img = copy.GetComponent<Image>()!;
        Assert.Equal((ImageType.Sliced, UiMaterial.Grey, Color.FromRgb(0xFFF6E4)), (img.Type, img.Material, img.Color));
        Assert.Equal(UiPadding.All(3f), img.Sprite!.Border);
        // Reached through the sprite, which shows that the link from sprite to texture survived as
        // well.
        Assert.Equal(8, img.Sprite.Texture.Width);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.Alpha);
        var t = copy.Transform.Find("text_title")!.SceneObject.GetComponent<UiText>()!;
        Assert.Equal(("正在使用移动网络", "cn_regular", 40, BoxAlignment.MiddleCenter), (t.Value, t.FontName, t.FontSize, t.Alignment));
        var b = copy.Transform.Find("btn_ok")!.SceneObject.GetComponent<Button>()!;
        // Must be the Image on the copy's own button; one from the loaded template would have
        // equal values but fail here.
        Assert.Same(copy.Transform.Find("btn_ok")!.SceneObject.GetComponent<Image>(), b.TargetGraphic);
        Assert.Equal(Color.Red, b.Colors.Pressed);
        var s = copy.GetComponent<Slider>()!;
        Assert.Equal((10f, 4f), (s.MaxValue, s.Value));
        Assert.Same(copy.Transform.Find("fill")!.SceneObject.GetComponent<RectTransform>(), s.FillRect);
        var g = copy.Transform.Find("grid")!.SceneObject.GetComponent<GridLayoutGroup>()!;
        Assert.Equal((new UiPadding(1f, 2f, 3f, 4f), new Vector2(120f, 90f)), (g.Padding, g.CellSize));
    }
}
