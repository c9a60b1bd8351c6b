using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_announcement", the service-down notice, made in code: the notice's picture in a rounded frame that keeps
/// its proportions, and Quit below it, on a panel over the dimmed screen.
/// </summary>
public sealed class AnnouncementTemplate : IUITemplate
{
    public string Name => Config.UI_ANNOUNCEMENT;

    public SceneObject Build()
    {
        var root = Root(Config.UI_ANNOUNCEMENT);
        Backdrop(root);
        var panel = Panel(root, new Vector2(640f, 940f));
        var screen = root.SceneObject.AddComponent<UIAnnouncement>();

        // The picture's frame keeps the panel's rounding; the picture itself keeps its proportions.
        var frame = RectTransform.Create("cover_frame", panel);
        frame.Stretch();
        frame.OffsetMin = new Vector2(PADDING, PADDING + RoundedSprites.BUTTON_HEIGHT + 24f);
        frame.OffsetMax = new Vector2(-PADDING, -PADDING);
        Slice(frame.SceneObject, RoundedSprites.PanelInner, LookPalette.COVER_PLACEHOLDER);

        var cover = RectTransform.Create("cover", frame);
        cover.Stretch();
        cover.OffsetMin = new Vector2(8f, 8f);
        cover.OffsetMax = new Vector2(-8f, -8f);
        var image = cover.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        screen.cover = image;

        (screen.button_quit, screen.text_quit) = PillButton(panel, "button_quit", "text_quit", new Vector2(0f, PADDING + 6f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }
}
