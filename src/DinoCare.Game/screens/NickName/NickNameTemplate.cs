/*
 * Builds the naming dialog as an object tree and stores the parts that are needed later (title,
 * field, its two texts, error line, OK button) on the `UINickName` component of the root. The
 * badge and title are placed from the panel's top edge, the field and error line from its centre
 * and the button from its bottom, so a change of `PANEL_HEIGHT` moves these groups apart or
 * together.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_nickname", the naming dialog, made in code: over the dimmed screen a cream panel with a dinosaur egg
/// badge, the title, the name field (white, gold-rimmed, with its grey placeholder), the error line in coral
/// under it and the OK button; no cancel.
/// </summary>
public sealed class NickNameTemplate : IUITemplate
{
    public const float PANEL_WIDTH = 620f;

    public const float PANEL_HEIGHT = 560f;

    public const float FIELD_WIDTH = 520f;

    public const float FIELD_HEIGHT = 96f;

    public static readonly Color ERROR = Color.FromRgb(LookPalette.CORAL_EDGE);

    public static readonly Color PLACEHOLDER = Color.FromRgb(0xB3A592);

    public string Name => Config.UI_NICKNAME;

    public SceneObject Build()
    {
        var root = Root(Config.UI_NICKNAME);
        Backdrop(root);
        var panel = Panel(root, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        var screen = root.SceneObject.AddComponent<UINickName>();

        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        // The badge's centre sits on the panel's top edge, so 46 of its 92 units stand out above
        // the panel.
        Picture(panel, "badge", QteArt.BallSprite, Color.White).Place(top, centre, new Vector2(0f, 0f), new Vector2(92f, 92f));
        var title = Label(panel, "text_title", TITLE_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        // The extra 48 clears the 46 units of the badge that hang into the panel.
        title.RectTransform.Place(top, top, new Vector2(0f, -PADDING - 48f), new Vector2(560f, 60f));
        screen.text_title = title;

        var rim = SlicedPicture(panel, "input_rim", RoundedSprites.Rounded("ui_field_round", 24), LookPalette.PANEL_BORDER);
        // Raised by 10, the rim spans from 58 above the panel's centre to 38 below it, which
        // leaves room for the error line.
        rim.Place(centre, centre, new Vector2(0f, 10f), new Vector2(FIELD_WIDTH, FIELD_HEIGHT));
        var field = RectTransform.Create("input", rim).Stretch();
        // An inset of 4 on each side leaves that much of the gold rim showing; the inner sprite's
        // 20 is likewise 4 less than the rim's 24.
        field.OffsetMin = new Vector2(4f, 4f);
        field.OffsetMax = new Vector2(-4f, -4f);
        var fieldImage = Slice(field.SceneObject, RoundedSprites.Rounded("ui_field_round_inner", 20), Color.White);
        var text = Label(field, "text_input", BODY_TEXT_SIZE + 4, LookPalette.TEXT, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(PADDING, 0f);
        text.RectTransform.OffsetMax = new Vector2(-PADDING, 0f);
        var placeholder = Label(field, "text_placeholder", BODY_TEXT_SIZE, PLACEHOLDER, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        placeholder.RectTransform.Stretch();
        var input = field.SceneObject.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.TargetGraphic = fieldImage;
        input.CaretColor = LookPalette.TEXT;
        // The limit comes from `UINickName`, so the field and the screen's own code share one
        // number.
        input.CharacterLimit = UINickName.FIELD_LIMIT;
        screen.input = input;
        screen.text_input = text;
        screen.text_placeholder = placeholder;

        var error = Label(panel, "text_error", 24, ERROR, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        // At 70 below the centre and 44 high, the line starts 48 below it, 10 under the rim.
        error.RectTransform.Place(centre, centre, new Vector2(0f, -70f), new Vector2(560f, 44f));
        screen.text_error = error;

        (screen.button_ok, screen.text_ok) = PillButton(panel, "button_ok", "text_ok", new Vector2(0f, PADDING + 10f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        return root.SceneObject;
    }
}
