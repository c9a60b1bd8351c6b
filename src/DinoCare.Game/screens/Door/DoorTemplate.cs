using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_door", the gate screen over the gate world, made in code: the hint on a cream pill near the bottom, the
/// big start button with the play triangle above it (below the gate's lower crossbar), and the mask that
/// darkens the screen as the gate opens.
/// </summary>
public sealed class DoorTemplate : IUITemplate
{
    /// <summary>Height of the gate's start button.</summary>
    public const float START_HEIGHT = 128f;

    public const float START_WIDTH = 320f;

    /// <summary>
    /// Height of the start button's bottom edge above the screen's: its top stays below the gate's lower
    /// crossbar (about 377 units up in a portrait window), over the dirt and the leaves' lowest boards.
    /// </summary>
    public const float START_BOTTOM = 232f;

    /// <summary>Height of the hint pill's bottom edge above the screen's.</summary>
    public const float HINT_BOTTOM = 124f;

    /// <summary>The start button's darker bottom edge below its face.</summary>
    public const float START_EDGE = 6f;

    public string Name => Config.UI_DOOR;

    public SceneObject Build()
    {
        var root = Root(Config.UI_DOOR);
        var screen = root.SceneObject.AddComponent<UIDoor>();

        // The hint on a cream pill near the bottom, the start button above it and below the gate's lower
        // crossbar; the gate world shows around them. The pill, its shadow and the text hide together.
        var bottom = new Vector2(0.5f, 0f);
        var hintGroup = RectTransform.Create("hint", root);
        hintGroup.Stretch();
        screen.hint = hintGroup;
        var hintShadow = RectTransform.Create("hint_shadow", hintGroup).Place(bottom, bottom, new Vector2(0f, HINT_BOTTOM - 6f), new Vector2(560f, 88f));
        Slice(hintShadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        var hintPanel = RectTransform.Create("hint_panel", hintGroup).Place(bottom, bottom, new Vector2(0f, HINT_BOTTOM), new Vector2(560f, 88f));
        Slice(hintPanel.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).RaycastTarget = false;
        var hint = Label(hintPanel, "text_hint", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        hint.RectTransform.Stretch();
        hint.RectTransform.OffsetMin = new Vector2(PADDING, 0f);
        hint.RectTransform.OffsetMax = new Vector2(-PADDING, 0f);
        screen.text_hint = hint;

        var start = RectTransform.Create("button", root).Place(bottom, bottom, new Vector2(0f, START_BOTTOM), new Vector2(START_WIDTH, START_HEIGHT));
        // Taller than the dialogs' buttons: the pill's round ends are scaled up so they stay half circles.
        Slice(start.SceneObject, RoundedSprites.Pill, LookPalette.BUTTON_EDGE).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / START_HEIGHT;
        var face = RectTransform.Create("face", start);
        face.Stretch();
        face.OffsetMin = new Vector2(0f, START_EDGE);
        var faceImage = Slice(face.SceneObject, RoundedSprites.Pill, LookPalette.BUTTON);
        faceImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (START_HEIGHT - START_EDGE);
        faceImage.RaycastTarget = false;
        var centre = new Vector2(0.5f, 0.5f);
        var icon = RectTransform.Create("icon", face).Place(centre, centre, new Vector2(6f, 0f), new Vector2(56f, 56f));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Sprite = LookIcons.Play;
        iconImage.Color = LookPalette.TEXT_ON_BUTTON;
        iconImage.RaycastTarget = false;
        var button = start.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        screen.button = button;

        // Over everything, see-through until the gate opens.
        var mask = RectTransform.Create("mask", root);
        mask.Stretch();
        var maskImage = mask.SceneObject.AddComponent<Image>();
        maskImage.Color = UIDoor.CLEAR;
        maskImage.RaycastTarget = false;
        screen.mask = maskImage;
        return root.SceneObject;
    }
}
