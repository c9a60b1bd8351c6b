/*
 * Builds the object tree of the life log once, without any entries in it. `Build` puts a
 * `UILifeLog` on the root and fills its fields as the parts are made; that component later sets
 * the texts, adds the rows under `content` and shows or hides the empty-log line. The sizes depend
 * on each other: the well's edges are worked out from the title's height and the button's, and the
 * list's cells from `LifeLogRowTemplate.SIZE`.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_life_log", the dinosaur's life log over the dimmed nursery: a tall cream panel with the title on a coral
/// pill at its top, the timeline (newest first) scrolling in the middle over a sand-coloured well, a line for
/// an empty log, and Close at the bottom.
/// </summary>
public sealed class LifeLogTemplate : IUITemplate
{
    public static readonly Vector2 PANEL_SIZE = new(690f, 1120f);

    public const float TITLE_HEIGHT = 84f;

    public const float TITLE_WIDTH = 340f;

    public string Name => Config.UI_LIFE_LOG;

    public SceneObject Build()
    {
        var root = Root(Config.UI_LIFE_LOG);
        Backdrop(root);
        var panel = Panel(root, PANEL_SIZE);
        var screen = root.SceneObject.AddComponent<UILifeLog>();
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // The well the timeline scrolls in, between the title and Close.
        float bottom = PADDING + 6f + RoundedSprites.BUTTON_HEIGHT + 20f;
        var well = RectTransform.Create("well", panel);
        well.Stretch();
        well.OffsetMin = new Vector2(PADDING, bottom);
        // The title pill covers 20 to 104 units below the panel's top (its centre is at 42 + 20),
        // so a well starting at 84 + 40 = 124 leaves a gap of 20.
        well.OffsetMax = new Vector2(-PADDING, -(TITLE_HEIGHT + 40f));
        Slice(well.SceneObject, RoundedSprites.PanelInner, LookPalette.COVER_PLACEHOLDER);
        var view = RectTransform.Create("scrollview", well);
        view.Stretch();
        view.OffsetMin = new Vector2(8f, 8f);
        view.OffsetMax = new Vector2(-8f, -8f);
        // Alpha 0 keeps this image invisible over the well; its `RaycastTarget` is not switched
        // off as it is on the decorations.
        view.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        view.SceneObject.AddComponent<RectClip>();
        // Anchor and pivot are both at the top, so the list grows downwards from the first row;
        // the height of 100 is only a start, as `FitContent` is on.
        var content = RectTransform.Create("entries", view).Place(top, top, Vector2.Zero, new Vector2(LifeLogRowTemplate.SIZE.X, 100f));
        var list = content.SceneObject.AddComponent<GridLayoutGroup>();
        list.CellSize = LifeLogRowTemplate.SIZE;
        // Each row draws its own piece of the gold line over its full height, so any spacing here
        // would break the line between entries.
        list.Spacing = Vector2.Zero;
        list.Constraint = GridConstraint.FixedColumnCount;
        list.ConstraintCount = 1;
        list.Padding = new UiPadding(0f, 0f, 12f, 12f);
        list.ChildAlignment = BoxAlignment.UpperCenter;
        list.FitContent = true;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        screen.scroll = scroll;
        // Without this, `UILifeLog` logs an error and lays out no rows.
        screen.content = content;

        var empty = Label(well, "text_empty", BODY_TEXT_SIZE, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN);
        empty.RectTransform.Stretch();
        // Hidden at first, so an empty log is not announced before the server has answered;
        // `ShowEntries` turns it on when there are no entries.
        empty.SceneObject.SetActive(false);
        screen.text_empty = empty;

        // The title on a coral pill over the panel's top.
        var titleShadow = RectTransform.Create("title_shadow", panel).Place(top, centre, new Vector2(0f, -(TITLE_HEIGHT / 2f) - 26f), new Vector2(TITLE_WIDTH, TITLE_HEIGHT));
        Slice(titleShadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        var title = RectTransform.Create("title", panel).Place(top, centre, new Vector2(0f, -(TITLE_HEIGHT / 2f) - 20f), new Vector2(TITLE_WIDTH, TITLE_HEIGHT));
        var titleFace = Slice(title.SceneObject, RoundedSprites.Pill, Color.FromRgb(LookPalette.CORAL));
        // Scales the pill's slices from the button height to 84, so that the round ends fit this
        // height.
        titleFace.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / TITLE_HEIGHT;
        titleFace.RaycastTarget = false;
        var titleText = Label(title, "text_title", TITLE_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        titleText.RectTransform.Stretch();
        screen.text_title = titleText;

        (screen.button_close, screen.text_close) = PillButton(panel, "button_close", "text_close", new Vector2(0f, PADDING + 6f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        Pressable(screen.button_close);
        return root.SceneObject;
    }
}
