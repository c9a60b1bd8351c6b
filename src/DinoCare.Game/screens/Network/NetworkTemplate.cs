using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_network", the download consent prompt, made in code: a download badge at the top, the message centred
/// between it and the buttons, Cancel (green) and OK (orange) side by side at the bottom, on a panel over the
/// dimmed screen.
/// </summary>
public sealed class NetworkTemplate : IUITemplate
{
    public string Name => Config.UI_NETWORK;

    public SceneObject Build()
    {
        var root = Root(Config.UI_NETWORK);
        Backdrop(root);
        var panel = Panel(root, new Vector2(600f, 460f));
        var screen = root.SceneObject.AddComponent<UINetwork>();

        var top = new Vector2(0.5f, 1f);
        var icon = RectTransform.Create("icon", panel).Place(top, top, new Vector2(0f, -(PADDING + 4f)), new Vector2(LookIcons.DOWNLOAD_SIZE, LookIcons.DOWNLOAD_SIZE));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Sprite = LookIcons.Download;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        // The message fills the band between the badge and the buttons, with the same gap above and below.
        float gap = 16f;
        var content = Label(panel, "text_content", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        content.RectTransform.Stretch();
        content.RectTransform.OffsetMin = new Vector2(PADDING + 8f, PADDING + 6f + RoundedSprites.BUTTON_HEIGHT + gap);
        content.RectTransform.OffsetMax = new Vector2(-(PADDING + 8f), -(PADDING + 4f + LookIcons.DOWNLOAD_SIZE + gap));
        screen.text_content = content;

        float bottom = PADDING + 6f;
        (screen.button_cancel, screen.text_cancel) = PillButton(panel, "button_cancel", "text_cancel", new Vector2(-140f, bottom), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        (screen.button_ok, screen.text_ok) = PillButton(panel, "button_ok", "text_ok", new Vector2(140f, bottom), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }
}
