using System.Numerics;
using DinoCare.Engine.Scene;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_unreachable", the server cannot be reached, made in code: the message on a panel over the dimmed screen,
/// Quit (green) and Retry (orange) side by side at the bottom.
/// </summary>
public sealed class UnreachableTemplate : IUITemplate
{
    public string Name => UIUnreachable.UI_UNREACHABLE;

    public SceneObject Build()
    {
        var root = Root(UIUnreachable.UI_UNREACHABLE);
        Backdrop(root, "backdrop");
        var inner = Panel(root, new Vector2(600f, 400f));

        var screen = root.SceneObject.AddComponent<UIUnreachable>();
        var content = Label(inner, "text_content", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        content.RectTransform.Stretch();
        content.RectTransform.OffsetMin = new Vector2(PADDING + 8f, PADDING + RoundedSprites.BUTTON_HEIGHT + 24f);
        content.RectTransform.OffsetMax = new Vector2(-(PADDING + 8f), -(PADDING + 16f));
        screen.text_content = content;

        float bottom = PADDING + 6f;
        (screen.button_quit, screen.text_quit) = PillButton(inner, "button_quit", "text_quit", new Vector2(-140f, bottom), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        (screen.button_retry, screen.text_retry) = PillButton(inner, "button_retry", "text_retry", new Vector2(140f, bottom), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }
}
