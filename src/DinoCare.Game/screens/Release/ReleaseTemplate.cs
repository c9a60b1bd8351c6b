using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_release", the release confirmation, made in code: over the dimmed park a cream panel with the footprint
/// badge at its top, the question on a night-blue plate (its pale cyan text shows once it is laid out), and
/// Keep it (green) beside Release (orange) at the bottom.
/// </summary>
public sealed class ReleaseTemplate : IUITemplate
{
    /// <summary>Side of the footprint badge that stands over the panel's top edge.</summary>
    public const float BADGE = 132f;

    public static readonly Vector2 PANEL_SIZE = new(620f, 470f);

    /// <summary>The plate behind the question.</summary>
    public static readonly Color PLATE = Color.FromRgb(0x1D3557);

    public string Name => Config.UI_RELEASE;

    public SceneObject Build()
    {
        var root = Root(Config.UI_RELEASE);
        Backdrop(root);
        var panel = Panel(root, PANEL_SIZE);
        var screen = root.SceneObject.AddComponent<UIRelease>();

        // The badge sits half over the panel's top edge.
        var centre = new Vector2(0.5f, 0.5f);
        var badgeShadow = RectTransform.Create("badge_shadow", root).Place(centre, centre, new Vector2(0f, (PANEL_SIZE.Y / 2f) - 6f), new Vector2(BADGE, BADGE));
        Slice(badgeShadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        var badge = RectTransform.Create("badge", root).Place(centre, centre, new Vector2(0f, PANEL_SIZE.Y / 2f), new Vector2(BADGE, BADGE));
        var ring = Slice(badge.SceneObject, RoundedSprites.Pill, LookPalette.PANEL_BORDER);
        ring.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / BADGE;
        ring.RaycastTarget = false;
        var badgeFace = RectTransform.Create("face", badge);
        badgeFace.Stretch();
        badgeFace.OffsetMin = new Vector2(7f, 7f);
        badgeFace.OffsetMax = new Vector2(-7f, -7f);
        var face = Slice(badgeFace.SceneObject, RoundedSprites.Pill, LookPalette.PANEL);
        face.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (BADGE - 14f);
        face.RaycastTarget = false;
        var icon = Picture(badgeFace, "icon", HudArt.Footprint, Color.White).Place(centre, centre, Vector2.Zero, new Vector2(92f, 92f));
        icon.SceneObject.GetComponent<Image>()!.PreserveAspect = true;

        // The question on its plate, between the badge and the buttons.
        float buttonsTop = PADDING + 6f + RoundedSprites.BUTTON_HEIGHT + 20f;
        var plate = RectTransform.Create("plate", panel);
        plate.Stretch();
        plate.OffsetMin = new Vector2(PADDING, buttonsTop);
        plate.OffsetMax = new Vector2(-PADDING, -((BADGE / 2f) + 12f));
        Slice(plate.SceneObject, RoundedSprites.PanelInner, PLATE).RaycastTarget = false;
        var content = Label(plate, "text_content", BODY_TEXT_SIZE, ExplainText.HIDDEN, Config.FONT_REGULAR_CN);
        content.RectTransform.Stretch();
        content.RectTransform.OffsetMin = new Vector2(PADDING + 4f, 16f);
        content.RectTransform.OffsetMax = new Vector2(-(PADDING + 4f), -16f);
        screen.text_content = content;

        float bottom = PADDING + 6f;
        (screen.button_no, screen.text_no) = PillButton(panel, "button_no", "text_no", new Vector2(-140f, bottom), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        (screen.button_yes, screen.text_yes) = PillButton(panel, "button_yes", "text_yes", new Vector2(140f, bottom), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }
}
