/*
 * Builds the viewer's object tree and hands its working parts to the UIDinosaur component on the
 * root, through that component's public fields. Build works from the top bar to the bottom panel,
 * then moves both drop-downs to the end of the child order so that their lists lie over the rest.
 * Pill, Shadowed, Caption and DropDownOf make the repeated pieces and keep no state. Arrays handed
 * over are parallel: one index means the same species in the option texts, option images, scroll
 * views and grids.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.AnimationTools;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_dinosaur", the dinosaur viewer made in code: along the top the back button, the title and the language
/// drop-down ("Dropdown"); under them the species drop-down; the turntable shows through the middle; at the
/// bottom a cream panel with the three skin buttons and, per species, a scrolling grid of clip buttons.
/// </summary>
public sealed class DinosaurTemplate : IUITemplate
{
    public const float TOP = 28f;

    public const float BAR_HEIGHT = 88f;

    public const float SPECIES_WIDTH = 420f;

    /// <summary>
    /// Height of a drop-down option and also of a skin button, so changing it moves the top of the
    /// clip grids as well.
    /// </summary>
    public const float OPTION_HEIGHT = 80f;

    public const float PANEL_WIDTH = 718f;

    public const float PANEL_HEIGHT = 640f;

    public const float PANEL_BOTTOM = 16f;

    /// <summary>
    /// Four cards of 156 with three gaps of 10 take 654 of the panel's 718; a fifth column would
    /// need 820.
    /// </summary>
    public const int GRID_COLUMNS = 4;

    public const float GRID_SPACING = 10f;

    private static readonly Vector2 TopLeft = new(0f, 1f);

    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    private static readonly Vector2 TopRight = new(1f, 1f);

    public string Name => Config.UI_DINOSAUR;

    public SceneObject Build()
    {
        var root = Root(Config.UI_DINOSAUR);
        var screen = root.SceneObject.AddComponent<UIDinosaur>();

        // Back, top left.
        var back = Pill(root, "button_back", TopLeft, TopLeft, new Vector2(24f, -TOP), new Vector2(150f, BAR_HEIGHT), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        screen.button_back = back.Button;
        screen.text_back = Caption(back.Face, "text_back", BUTTON_TEXT_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN);

        // The title on a cream pill, top centre.
        var title = RectTransform.Create("title", root).Place(TopCentre, TopCentre, new Vector2(0f, -TOP), new Vector2(300f, BAR_HEIGHT));
        Shadowed(title, LookPalette.PANEL);
        screen.text_title = Caption(title, "text_title", TITLE_SIZE, Color.FromRgb(LookPalette.CORAL), Config.FONT_MEDIUM_CN);

        // The language drop-down, top right.
        var language = DropDownOf(root, "Dropdown", TopRight, new Vector2(-24f, -TOP), 150f, Color.FromRgb(LookPalette.SKY_BLUE), Color.FromRgb(LookPalette.SKY_BLUE_SHADE), LookPalette.TEXT_ON_BUTTON, 2, out var languageTexts);
        languageTexts[0].Value = "中文";
        languageTexts[0].FontName = Config.FONT_MEDIUM_CN;
        // DropDownOf gives every option the Chinese font, so the English entry has its font
        // replaced along with its text.
        languageTexts[1].Value = "English";
        languageTexts[1].FontName = Config.FONT_MEDIUM_EN;
        language.SetValueWithoutNotify(0);

        // The species drop-down; its options are the species buttons.
        var species = DropDownOf(root, "group_dinosaur", TopCentre, new Vector2(0f, -TOP - BAR_HEIGHT - 20f), SPECIES_WIDTH, LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE, LookPalette.TEXT_ON_BUTTON, Config.FOSSIL_MAX, out var speciesTexts);
        screen.group_dinosaur = species.SceneObject;
        screen.dropdown_species = species;
        screen.text_species = speciesTexts;
        // These are the images of the drop-down's own options, not separate buttons; DropDownOf
        // puts an Image on each option through Slice, which is why the null check is waived.
        screen.dinosaur_buttons = species.options.Select(o => o.SceneObject.GetComponent<Image>()!).ToArray();

        // The bottom panel: skins, then the clip grids.
        var bottom = new Vector2(0.5f, 0f);
        // Same size as the panel but 6 lower, and created before it, so only a strip along the
        // bottom shows.
        var shadow = RectTransform.Create("panel_shadow", root).Place(bottom, bottom, new Vector2(0f, PANEL_BOTTOM - 6f), new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;
        var panel = RectTransform.Create("panel", root).Place(bottom, bottom, new Vector2(0f, PANEL_BOTTOM), new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        Slice(panel.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER);
        var inner = RectTransform.Create("inner", panel);
        inner.Stretch();
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;

        var skinGroup = RectTransform.Create("group_skin", inner).Place(TopCentre, TopCentre, new Vector2(0f, -20f), new Vector2(PANEL_WIDTH - 48f, OPTION_HEIGHT));
        screen.group_skin = skinGroup.SceneObject;
        var skins = new Image[Config.GENE_MAX];
        var skinTexts = new Text[Config.GENE_MAX];
        // The row is 670 wide and two gaps of 16 are taken off before dividing, which suits three
        // buttons: 638 / 3 is about 212.7 each, and the third ends exactly at 670. Another
        // GENE_MAX needs another gap count.
        float skinWidth = (PANEL_WIDTH - 48f - (2 * 16f)) / Config.GENE_MAX;
        for (int i = 0; i < skins.Length; i++)
        {
            var pill = Pill(skinGroup, "skin_" + i, TopLeft, TopLeft, new Vector2(i * (skinWidth + 16f), 0f), new Vector2(skinWidth, OPTION_HEIGHT), UIDinosaur.NORMAL, LookPalette.PANEL_BORDER);
            skins[i] = pill.Face.SceneObject.GetComponent<Image>()!;
            skinTexts[i] = Caption(pill.Face, "text_skin", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN);
            // The face is the tinted graphic; the pill's own button forwards to it.
            pill.Face.SceneObject.AddComponent<Button>().TargetGraphic = skins[i];
            // Pill switched raycasts off on its face; they go on again here because the face now
            // carries a Button of its own.
            skins[i].RaycastTarget = true;
        }

        screen.skin_buttons = skins;
        screen.text_skins = skinTexts;

        // Skin row's offset of 20, its height of 80 and a gap of 16 put the top of the grids 116
        // below the top of the inner panel.
        float gridTop = 20f + OPTION_HEIGHT + 16f;
        float gridWidth = (GRID_COLUMNS * AnimationItemTemplate.SIZE.X) + ((GRID_COLUMNS - 1) * GRID_SPACING);
        var views = new SceneObject[Config.FOSSIL_MAX];
        var grids = new GridLayoutGroup[Config.FOSSIL_MAX];
        for (int i = 0; i < views.Length; i++)
        {
            // Each species gets its own view in the same place, so at most one should be active at
            // a time.
            var view = RectTransform.Create("scrollview_dinosaur_" + i, inner);
            view.AnchorMin = Vector2.Zero;
            view.AnchorMax = Vector2.One;
            view.OffsetMin = new Vector2(16f, 16f);
            view.OffsetMax = new Vector2(-16f, -gridTop);
            var viewImage = view.SceneObject.AddComponent<Image>();
            // Zero alpha keeps this image invisible, letting the cream panel show through.
            viewImage.Color = new Color(1f, 1f, 1f, 0f);
            view.SceneObject.AddComponent<RectClip>();
            // The extra 8 in width is the grid's padding of 4 on either side, giving 662, so four
            // columns fit exactly. The height is only a starting figure, since FitContent is
            // switched on below.
            var content = RectTransform.Create("grid", view).Place(TopCentre, TopCentre, Vector2.Zero, new Vector2(gridWidth + 8f, 100f));
            var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = AnimationItemTemplate.SIZE;
            grid.Spacing = new Vector2(GRID_SPACING, GRID_SPACING);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = GRID_COLUMNS;
            grid.Padding = UiPadding.All(4f);
            grid.ChildAlignment = BoxAlignment.UpperCenter;
            grid.FitContent = true;
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Horizontal = false;
            views[i] = view.SceneObject;
            grids[i] = grid;
            // The first species' view starts active and the others hidden, so the screen opens
            // with a single grid.
            view.SceneObject.SetActive(i == 0);
        }

        screen.scrollview_dinosaurs = views;
        screen.grids = grids;

        // The combo panel is not part of the viewer's normal use: it stays hidden.
        var combo = RectTransform.Create("group_combo", root);
        combo.SceneObject.SetActive(false);
        screen.group_combo = combo.SceneObject;
        // A child of the hidden group, so it stays out of sight too, yet the screen's field is
        // still filled.
        screen.button_combo = RectTransform.Create("button_combo", combo).SceneObject;

        // The open lists lie over the panel.
        species.SceneObject.Transform.SetAsLastSibling();
        // Moved after the species drop-down, so the language list is the last child and lies over
        // that one as well.
        language.SceneObject.Transform.SetAsLastSibling();
        return root.SceneObject;
    }

    /// <summary>
    /// Makes a two-tone pill button: the root image is the darker edge, and the face on it stops 4
    /// short of the bottom so that a strip of edge shows. Returns the face as well, because
    /// captions belong on it and callers may tint it.
    /// </summary>
    private static (Button Button, RectTransform Face) Pill(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size, Color face, Color edge)
    {
        var rt = RectTransform.Create(name, parent).Place(anchor, pivot, at, size);
        // Scales the sprite's borders to the pill's height so the ends stay round: a pill half as
        // tall as BUTTON_HEIGHT gets 2. The face uses its own height, 4 less, for the same reason.
        Slice(rt.SceneObject, RoundedSprites.Pill, edge).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / size.Y;
        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, 4f);
        var faceImage = Slice(faceRt.SceneObject, RoundedSprites.Pill, face);
        faceImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (size.Y - 4f);
        // Presses should land on the root, which holds the Button, so the face lets them through.
        faceImage.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        Pressable(button);
        return (button, faceRt);
    }

    /// <summary>
    /// Gives an existing rectangle a shadow, a rim of 4 and a face, none of which takes raycasts.
    /// Call it before adding text to the rectangle, or the fill will cover the text.
    /// </summary>
    private static void Shadowed(RectTransform rt, Color face)
    {
        var shadow = RectTransform.Create("shadow", rt);
        shadow.Stretch();
        // Moving both offsets by the same amount shifts the shadow down 6 without changing its
        // size.
        shadow.OffsetMin = new Vector2(0f, -6f);
        shadow.OffsetMax = new Vector2(0f, -6f);
        Slice(shadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        var fill = RectTransform.Create("fill", rt);
        fill.Stretch();
        Slice(fill.SceneObject, RoundedSprites.Pill, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var inner = RectTransform.Create("inner", fill);
        inner.Stretch();
        inner.OffsetMin = new Vector2(4f, 4f);
        inner.OffsetMax = new Vector2(-4f, -4f);
        Slice(inner.SceneObject, RoundedSprites.Pill, face).RaycastTarget = false;
    }

    private static Text Caption(RectTransform parent, string name, int size, Color color, string font)
    {
        var text = Label(parent, name, size, color, font, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        return text;
    }

    /// <summary>A drop-down whose header is a pill and whose options are cards on a cream list under it.</summary>
    private static DropDown DropDownOf(RectTransform parent, string name, Vector2 anchor, Vector2 at, float width, Color face, Color edge, Color captionColor, int count, out Text[] texts)
    {
        // The anchor doubles as the pivot, so the position is measured from the matching point of
        // the parent. The species list, for example, sits at -28 - 88 - 20 = -136, which is 20
        // under the top bar.
        var rt = RectTransform.Create(name, parent).Place(anchor, anchor, at, new Vector2(width, BAR_HEIGHT));
        var dropDown = rt.SceneObject.AddComponent<DropDown>();
        var header = Pill(rt, "header", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, BAR_HEIGHT), face, edge);
        dropDown.header = header.Button;
        dropDown.caption = Caption(header.Face, "caption", BUTTON_TEXT_SIZE, captionColor, Config.FONT_MEDIUM_CN);

        // Each option takes 80 plus a gap of 8, and 16 covers the margins. Two options give 192;
        // inside the rim of 4 that leaves 184, where the options span 8 to 88 and 96 to 176, with
        // 8 left at the bottom.
        var listHeight = (count * (OPTION_HEIGHT + 8f)) + 16f;
        // The list's top centre is tied to the header's bottom centre, so it hangs 8 below and
        // grows downwards with the count.
        var list = RectTransform.Create("list", rt).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(width, listHeight));
        Slice(list.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER);
        var listInner = RectTransform.Create("inner", list);
        listInner.Stretch();
        listInner.OffsetMin = new Vector2(4f, 4f);
        listInner.OffsetMax = new Vector2(-4f, -4f);
        Slice(listInner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL);
        dropDown.list = list.SceneObject;

        var options = new Button[count];
        texts = new Text[count];
        for (int i = 0; i < count; i++)
        {
            // The inner list is 8 narrower than the drop-down, so taking off 24 leaves a margin of
            // 8 on each side.
            var option = RectTransform.Create("option_" + i, listInner).Place(TopCentre, TopCentre, new Vector2(0f, -8f - (i * (OPTION_HEIGHT + 8f))), new Vector2(width - 24f, OPTION_HEIGHT));
            var image = Slice(option.SceneObject, RoundedSprites.Pill, UIDinosaur.NORMAL);
            var button = option.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            options[i] = button;
            texts[i] = Caption(option, "text", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN);
        }

        dropDown.options = options;
        // The caller receives this same array through the out parameter, in option order, so a
        // text it changes is the one the drop-down holds.
        dropDown.option_texts = texts;
        return dropDown;
    }
}
