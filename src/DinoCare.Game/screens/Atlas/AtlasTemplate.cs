/*
 * Builds the object tree of the fossil atlas and hands its parts to a UIAtlas component on the
 * root, which later fills in texts, colours and the chosen kind. Build lays out the top bar and
 * the stand's silhouette, then has BuildInfo add the text card and BuildCards the grid, both
 * writing into the same UIAtlas. UIAtlas.OnCreate hooks up clicks from those fields, so they must
 * be set before it runs. The cards' place in the arrays follows UIAtlas.CardIndex, which ties a
 * card to its species and gene on both sides.
 */
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_atlas", the fossil atlas over the tools world, made in code. Along the top the back button and the title
/// with the count of kinds found under it; the stand shows through the middle (the chosen kind's model, or its
/// silhouette while it is not seen yet); under it a cream card with the kind's name, how it was seen, its facts
/// and the species' and gene's texts; at the bottom the twelve cards, a row per species and a column per gene,
/// each with the species' silhouette (in the gene's colour once seen, night-blue before).
/// </summary>
public sealed class AtlasTemplate : IUITemplate
{
    /// <summary>
    /// Gap between the screen's top edge and the bar; used negated, because offsets from a top
    /// anchor go down as they fall.
    /// </summary>
    public const float TOP = 28f;

    public const float BAR_HEIGHT = 88f;

    public static readonly Vector2 INFO_SIZE = new(710f, 356f);

    /// <summary>
    /// Sits just above the grid: the cards start at 20 and are 422 tall, so they end at 442, which
    /// leaves 10 free. Changing the card size, spacing or grid counts means moving this too.
    /// </summary>
    public const float INFO_BOTTOM = 452f;

    public static readonly Vector2 CARD_SIZE = new(222f, 98f);

    public const float CARD_SPACING = 10f;

    public const float CARDS_BOTTOM = 20f;

    /// <summary>The silhouette on the stand while the chosen kind is not seen yet.</summary>
    public static readonly Vector2 STAND_SILHOUETTE = new(420f, 262f);

    /// <summary>
    /// Made at the first card built and then shared by the edge and the face of the cards, in this
    /// and later builds.
    /// </summary>
    private static readonly Lazy<Sprite> sCard = new(() => RoundedSprites.Rounded("ui_atlas_card", 22));

    public string Name => Config.UI_ATLAS;

    public SceneObject Build()
    {
        var root = Root(Config.UI_ATLAS);
        // Select in this component repaints the parts by field, so a part left unassigned here is
        // skipped or, for the card arrays, shortens the grid it knows.
        var screen = root.SceneObject.AddComponent<UIAtlas>();
        var topLeft = new Vector2(0f, 1f);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);

        // Back, top left, as in the viewer.
        var back = RectTransform.Create("button_back", root).Place(topLeft, topLeft, new Vector2(24f, -TOP), new Vector2(150f, BAR_HEIGHT));
        // The pill is sliced for BUTTON_HEIGHT, so the ratio to the real height rescales its round
        // ends. Each layer divides by its own height: 88 for this edge, 84 for the face, which is
        // 4 shorter.
        Slice(back.SceneObject, RoundedSprites.Pill, LookPalette.BUTTON_EDGE).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / BAR_HEIGHT;
        var backFace = RectTransform.Create("face", back);
        backFace.Stretch();
        backFace.OffsetMin = new Vector2(0f, 4f);
        var backImage = Slice(backFace.SceneObject, RoundedSprites.Pill, LookPalette.BUTTON);
        backImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (BAR_HEIGHT - 4f);
        // The face lies over the edge but takes no pointer hits, so that they reach the edge
        // object, which carries the Button.
        backImage.RaycastTarget = false;
        screen.button_back = back.SceneObject.AddComponent<Button>();
        screen.button_back.TargetGraphic = backImage;
        Pressable(screen.button_back);
        screen.text_back = Fill(Label(backFace, "text_back", BUTTON_TEXT_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow));

        // The title on a cream pill, the count under it.
        var title = RectTransform.Create("title", root).Place(top, top, new Vector2(40f, -TOP), new Vector2(360f, BAR_HEIGHT));
        Slice(title.SceneObject, RoundedSprites.Pill, LookPalette.PANEL_BORDER).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / BAR_HEIGHT;
        var titleInner = RectTransform.Create("inner", title);
        titleInner.Stretch();
        // A 4-unit inset on all sides leaves the outer pill showing as a border; the inner pill is
        // therefore 80 tall, hence BAR_HEIGHT - 8 in its ratio.
        titleInner.OffsetMin = new Vector2(4f, 4f);
        titleInner.OffsetMax = new Vector2(-4f, -4f);
        Slice(titleInner.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (BAR_HEIGHT - 8f);
        screen.text_title = Fill(Label(titleInner, "text_title", TITLE_SIZE, Color.FromRgb(LookPalette.CORAL), Config.FONT_MEDIUM_CN, TextWrapMode.Overflow));
        var count = Label(root, "text_count", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        // Starts 10 below the bar: 28 + 88 + 10 = 126 from the top, with the title's sideways
        // shift of 40 so that both stay in line.
        count.RectTransform.Place(top, top, new Vector2(40f, -TOP - BAR_HEIGHT - 10f), new Vector2(360f, 44f));
        screen.text_count = count;

        // The silhouette that stands in for a kind not seen yet, where the model would turn.
        var stand = Picture(root, "image_stand", LogIcons.Silhouette(0), Color.FromRgb(LookPalette.NIGHT));
        // Anchored to the top edge but pivoted at its centre, so the 262-tall picture reaches from
        // 249 to 511 below the top.
        stand.Place(top, centre, new Vector2(0f, -380f), STAND_SILHOUETTE);
        stand.SceneObject.GetComponent<Image>()!.PreserveAspect = true;
        // Hidden until Select finds the chosen kind unseen; Select also swaps in that species'
        // silhouette, so species 0 is only a start value.
        stand.SceneObject.SetActive(false);
        screen.image_stand = stand.SceneObject.GetComponent<Image>();

        BuildInfo(root, screen);
        BuildCards(root, screen, bottom);
        return root.SceneObject;
    }

    /// <summary>
    /// Stacks shadow, border and inner panel, in that order so that later ones lie on top, then the
    /// four text bands. The texts get their words from UIAtlas.Select; none of the three panels
    /// takes pointer hits.
    /// </summary>
    private static void BuildInfo(RectTransform root, UIAtlas screen)
    {
        var bottom = new Vector2(0.5f, 0f);
        var shadow = RectTransform.Create("info_shadow", root).Place(bottom, bottom, new Vector2(0f, INFO_BOTTOM - 6f), INFO_SIZE);
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;
        var info = RectTransform.Create("info", root).Place(bottom, bottom, new Vector2(0f, INFO_BOTTOM), INFO_SIZE);
        Slice(info.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var inner = RectTransform.Create("inner", info);
        inner.Stretch();
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;

        // The last two arguments are top and height inside the inner panel. The bands run 12 to
        // 58, 58 to 92, 94 to 158 and 166 to 338, so a taller one must push those below it down.
        screen.text_name = Band(inner, "text_name", TITLE_SIZE - 4, LookPalette.TEXT, Config.FONT_MEDIUM_CN, 12f, 46f);
        screen.text_seen = Band(inner, "text_seen", 24, Color.FromRgb(LookPalette.LEAF_EDGE), Config.FONT_MEDIUM_CN, 58f, 34f);
        screen.text_facts = Band(inner, "text_facts", 22, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_CN, 94f, 64f);
        screen.text_about = Band(inner, "text_about", 22, LookPalette.TEXT, Config.FONT_REGULAR_CN, 166f, 172f);
        // Band makes its text overflow in one line; the facts and the description are longer and
        // must break within the card's width.
        screen.text_about.Wrap = TextWrapMode.Wrap;
        screen.text_facts.Wrap = TextWrapMode.Wrap;
    }

    /// <summary>A band of text across the card, <paramref name="from"/> below its top and <paramref name="height"/> tall.</summary>
    private static Text Band(RectTransform parent, string name, int size, Color color, string font, float from, float height)
    {
        var text = Label(parent, name, size, color, font, TextWrapMode.Overflow, 1.1f);
        var rt = text.RectTransform;
        // Anchored to both top corners, the band follows the parent's width and only its vertical
        // offsets are fixed. For text_seen, from 58 and height 34 give a lower edge at -92 and an
        // upper edge at -58.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.OffsetMin = new Vector2(PADDING, -(from + height));
        rt.OffsetMax = new Vector2(-PADDING, -from);
        return text;
    }

    /// <summary>
    /// Makes the grid with species 0 in the top row and gene 0 in the left column. Each card is an
    /// edge with a Button, and on it a face holding the silhouette and the caption.
    /// </summary>
    private static void BuildCards(RectTransform root, UIAtlas screen, Vector2 bottom)
    {
        int count = Config.FOSSIL_MAX * Config.GENE_MAX;
        // The four arrays share one index and must keep equal lengths: UIAtlas.Select loops over
        // card_faces and reads the others at the same position.
        screen.card_buttons = new Button[count];
        screen.card_faces = new Image[count];
        screen.card_pictures = new Image[count];
        screen.card_texts = new Text[count];
        // Spacing lies only between cards, so there is one gap fewer than cards: 3 × 222 + 2 × 10
        // = 686 wide, and 4 × 98 + 3 × 10 = 422 tall.
        float width = (Config.GENE_MAX * CARD_SIZE.X) + ((Config.GENE_MAX - 1) * CARD_SPACING);
        float height = (Config.FOSSIL_MAX * CARD_SIZE.Y) + ((Config.FOSSIL_MAX - 1) * CARD_SPACING);
        var cards = RectTransform.Create("cards", root).Place(bottom, bottom, new Vector2(0f, CARDS_BOTTOM), new Vector2(width, height));
        var topLeft = new Vector2(0f, 1f);
        var left = new Vector2(0f, 0.5f);
        var centre = new Vector2(0.5f, 0.5f);
        for (int fossil = 0; fossil < Config.FOSSIL_MAX; fossil++)
        {
            for (int gene = 0; gene < Config.GENE_MAX; gene++)
            {
                // UIAtlas turns this index back into species and gene by dividing by GENE_MAX.
                // Species 2 with gene 1 is card 7, placed at (232, -216) from the grid's top left.
                int i = UIAtlas.CardIndex(fossil, gene);
                var at = new Vector2(gene * (CARD_SIZE.X + CARD_SPACING), -fossil * (CARD_SIZE.Y + CARD_SPACING));
                var card = RectTransform.Create("card_" + i, cards).Place(topLeft, topLeft, at, CARD_SIZE);
                // This image must stay on the same object as the Button: Select fetches it through
                // the button to colour the edge of the chosen card.
                Slice(card.SceneObject, sCard.Value, LookPalette.PANEL_BORDER);
                var face = RectTransform.Create("face", card);
                face.Stretch();
                face.OffsetMin = new Vector2(4f, 6f);
                face.OffsetMax = new Vector2(-4f, -4f);
                // Built in the unseen colours, as are the picture and caption below; Select
                // repaints all three once the server's answer marks a kind as seen.
                var faceImage = Slice(face.SceneObject, sCard.Value, UIAtlas.UNSEEN_FACE);
                faceImage.RaycastTarget = false;
                var button = card.SceneObject.AddComponent<Button>();
                button.TargetGraphic = faceImage;
                Pressable(button);
                // Centred 52 from the face's left edge and 92 wide, it covers 6 to 98, so the
                // caption's left inset of 100 keeps the two apart.
                var picture = Picture(face, "image_picture", LogIcons.Silhouette(fossil), UIAtlas.UNSEEN_PICTURE).Place(left, centre, new Vector2(52f, 0f), new Vector2(92f, 58f));
                picture.SceneObject.GetComponent<Image>()!.PreserveAspect = true;
                var caption = Label(face, "text_card", 22, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Wrap, 1.0f);
                caption.RectTransform.Stretch();
                caption.RectTransform.OffsetMin = new Vector2(100f, 4f);
                caption.RectTransform.OffsetMax = new Vector2(-8f, -4f);
                screen.card_buttons[i] = button;
                screen.card_faces[i] = faceImage;
                screen.card_pictures[i] = picture.SceneObject.GetComponent<Image>()!;
                screen.card_texts[i] = caption;
            }
        }
    }

    /// <summary>
    /// Stretches the text over its parent and returns the same object, so that a label can be made,
    /// sized and assigned in one expression.
    /// </summary>
    private static Text Fill(Text text)
    {
        text.RectTransform.Stretch();
        return text;
    }
}
