using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_qte_second", the food grab, made in code: over the dimmed screen a cream panel with the description and
/// the bonus line, the drumstick to grab over the power bar (a sand track with the vitality green fill), the
/// blinking tap guide and the hint; the whole screen is the tap button. The panel shows when the game starts.
/// </summary>
public sealed class QteSecondTemplate : IUITemplate
{
    public const float PANEL_WIDTH = 660f;

    public const float PANEL_HEIGHT = 820f;

    public const float BAR_WIDTH = 540f;

    public const float BAR_HEIGHT = 64f;

    /// <summary>How far the fill stands inside the track.</summary>
    public const float BAR_INSET = 8f;

    public static readonly Color FILL = Color.FromRgb(LookPalette.LEAF);

    public string Name => Config.UI_QTE_SECOND;

    public SceneObject Build()
    {
        var root = Root(Config.UI_QTE_SECOND);
        root.SceneObject.AddComponent<CanvasGroup>();
        var screen = root.SceneObject.AddComponent<UIQteSecond>();
        Backdrop(root);
        screen.mask = root.Transform.Find("mask")!.SceneObject;

        var game = RectTransform.Create("go_qte", root).Stretch();
        screen.go_qte = game.SceneObject;
        var panel = Panel(game, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        (screen.text_desc, screen.text_bonus) = QteTexts.Heading(panel);

        var centre = new Vector2(0.5f, 0.5f);
        var plate = SlicedPicture(panel, "plate", RoundedSprites.Pill, LookPalette.COVER_PLACEHOLDER);
        plate.Place(centre, centre, new Vector2(0f, 60f), new Vector2(230f, 230f));
        Picture(panel, "meat", QteArt.MeatSprite, Color.White).Place(centre, centre, new Vector2(0f, 66f), new Vector2(196f, 196f));

        var track = SlicedPicture(panel, "slider", RoundedSprites.Pill, LookPalette.COVER_PLACEHOLDER);
        track.Place(centre, centre, new Vector2(0f, -120f), new Vector2(BAR_WIDTH, BAR_HEIGHT));
        track.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / BAR_HEIGHT;
        var area = RectTransform.Create("fill_area", track).Stretch();
        area.OffsetMin = new Vector2(BAR_INSET, BAR_INSET);
        area.OffsetMax = new Vector2(-BAR_INSET, -BAR_INSET);
        var fill = SlicedPicture(area, "fill", RoundedSprites.Pill, FILL);
        fill.Stretch();
        fill.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (BAR_HEIGHT - (2f * BAR_INSET));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);
        screen.slider = slider;
        Picture(track, "goal", QteArt.MeatSprite, Color.White).Place(new Vector2(1f, 0.5f), centre, new Vector2(8f, 4f), new Vector2(76f, 76f));

        (screen.guide, screen.text_hint) = QteTexts.Guide(panel);
        game.SceneObject.SetActive(false);
        screen.button = QteTexts.TapButton(root);
        return root.SceneObject;
    }
}
