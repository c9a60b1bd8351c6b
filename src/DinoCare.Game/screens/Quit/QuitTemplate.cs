using System.Numerics;
using DinoCare.Engine.Scene;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_quit", the question whether to leave the park, made in code: the question on a cream panel over the
/// dimmed park, Stay (green) beside Leave (orange) at the bottom.
/// </summary>
public sealed class QuitTemplate : IUITemplate
{
    public static readonly Vector2 PANEL_SIZE = new(600f, 380f);

    public string Name => Config.UI_QUIT;

    public SceneObject Build()
    {
        var root = Root(Config.UI_QUIT);
        Backdrop(root);
        var inner = Panel(root, PANEL_SIZE);
        var screen = root.SceneObject.AddComponent<UIQuit>();

        var content = Label(inner, "text_content", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        content.RectTransform.Stretch();
        content.RectTransform.OffsetMin = new Vector2(PADDING + 8f, PADDING + RoundedSprites.BUTTON_HEIGHT + 24f);
        content.RectTransform.OffsetMax = new Vector2(-(PADDING + 8f), -(PADDING + 16f));
        screen.text_content = content;

        float bottom = PADDING + 6f;
        (screen.button_stay, screen.text_stay) = PillButton(inner, "button_stay", "text_stay", new Vector2(-140f, bottom), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        (screen.button_leave, screen.text_leave) = PillButton(inner, "button_leave", "text_leave", new Vector2(140f, bottom), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }
}
