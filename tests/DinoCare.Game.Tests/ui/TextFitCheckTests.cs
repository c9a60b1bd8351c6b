using System.Numerics;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// The text-fit check itself, on one label of the look kit in a 750 × 1334 window: it names a line wider than
/// its box, lines taller than the box or dropped below it, and a line past the window's edge, and lets a text
/// that fits pass.
/// </summary>
public sealed class TextFitCheckTests
{
    [Theory]
    [InlineData("Release", 240f, 96f, 0f, TextWrapMode.Overflow, TextOverflowMode.Overflow, null)]
    [InlineData("Release the dinosaur into the wild", 240f, 96f, 0f, TextWrapMode.Overflow, TextOverflowMode.Overflow, "label: 546 wide in its 240-wide box")]
    [InlineData("Release the dinosaur into the wild", 240f, 40f, 0f, TextWrapMode.Wrap, TextOverflowMode.Overflow, "label: 142 high in its 40-high box")]
    [InlineData("Release the dinosaur into the wild", 240f, 40f, 0f, TextWrapMode.Wrap, TextOverflowMode.Truncate, "label: lines dropped below its 40-high box")]
    [InlineData("Release", 240f, 96f, 340f, TextWrapMode.Overflow, TextOverflowMode.Overflow, "label: at 654,646 to 776,688, past the 750x1334 window")]
    public void A_label_that_does_not_fit_is_named_with_what_is_cut(string value, float width, float height, float x, TextWrapMode wrap, TextOverflowMode overflow, string? finding)
    {
        using var f = new UiGameFixture();
        f.UI.EnsureRoots();
        var root = RectTransform.Create("screen", f.UI.WindowRoot!.Transform);
        root.Stretch();
        var label = LookWidgets.Label(root, "label", LookWidgets.BUTTON_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, wrap);
        var centre = new Vector2(0.5f, 0.5f);
        label.RectTransform.Place(centre, centre, new Vector2(x, 0f), new Vector2(width, height));
        label.Overflow = overflow;
        label.Value = value;
        f.Step();

        var found = TextFit.Check(root.SceneObject, f.Host.Runtime);

        Assert.Equal(finding == null ? [] : [finding], found);
    }
}
