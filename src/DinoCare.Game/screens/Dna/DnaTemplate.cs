/*
 * Builds the lab screen's object tree and hands its parts to the UIDna component that runs it.
 * Build makes the root and the component, then passes both to one private builder per stage; each
 * builder hangs a subtree under the root and stores the objects, buttons, texts and images the
 * screen needs in UIDna's fields. The class itself keeps no state and adds no click listeners, so
 * a field left unset here is a part the screen cannot reach. The builders run in painting order,
 * and stages that are not shown at the start are switched off or placed out of view once built.
 * The small helpers at the end make the panels, captions, badges and arrows that the stages share.
 */
using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_dna", the lab screen over the lab world, made in code on the 750 × 1334 canvas: the back and sound
/// badges at the top, the fossil carousel on a cream panel at the bottom (picture between its two arrows, name,
/// description, select button), the sequencing captions on the panel that slides up from below the screen, the
/// error panel with its blinking picture, the gene stage (hint, the round process button with its progress
/// ring, captions and the go button, each with its grey look), the description popup and the three-step guide.
/// The whole screen takes presses for the swipes; the machine and the dinosaur show through it.
/// </summary>
public sealed class DnaTemplate : IUITemplate
{
    /// <summary>
    /// On the 750-wide canvas this leaves 30 units free at either side of a centred panel.
    /// </summary>
    public const float PANEL_WIDTH = 690f;
    public const float FOSSIL_PANEL_HEIGHT = 630f;
    /// <summary>
    /// The gene panel is built 40 units taller than this, 460 in all, and stands 40 above the
    /// screen's bottom, so its top edge lies at 500.
    /// </summary>
    public const float GENE_PANEL_HEIGHT = 420f;

    /// <summary>Where the sequencing panel waits below the screen before it slides up.</summary>
    public const float BOTTOM_HIDDEN_Y = -260f;

    /// <summary>
    /// Diameter of the process button's box. The progress ring's box is 60 larger, and both are
    /// centred on the same point, so a change here moves disc and ring together.
    /// </summary>
    public const float PROCESS_SIZE = 180f;
    public const float BADGE = 96f;

    /// <summary>The night-blue screen the pale cyan descriptions show on.</summary>
    public static readonly Engine.Color DESC_SCREEN = Engine.Color.FromRgb(LookPalette.NIGHT);

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y running up: 0 is the bottom edge, 1
    /// the top. Offsets from a top anchor are therefore negative to go down, the opposite of the
    /// coordinates used for painting in DnaArt.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public string Name => Config.UI_DNA;

    /// <summary>
    /// Each call makes a new tree, while the DnaArt pictures in it are painted once and shared. The
    /// fossil stage is the one left active; the gene, error, description and guide groups are
    /// switched off by their builders, and the sequencing panel waits below the edge.
    /// </summary>
    public SceneObject Build()
    {
        var root = Root(Config.UI_DNA);
        // The component comes before the stages because the builders below write their references
        // straight into it.
        var screen = root.SceneObject.AddComponent<UIDna>();
        // See-through, but it takes the presses of the swipes (the world's touches still reach the machine).
        root.SceneObject.AddComponent<Image>().Color = new Engine.Color(1f, 1f, 1f, 0f);

        // Later siblings are painted over earlier ones, so this order is the stacking order: the
        // badges stay above the stages and the error panel, the description popup covers the
        // badges, and the guide lies over everything. Moving a call changes what covers what.
        BuildFossil(root, screen);
        BuildBottom(root, screen);
        BuildGene(root, screen);
        BuildError(root, screen);
        BuildTop(root, screen);
        BuildDesc(root, screen);
        BuildFtue(root, screen);
        return root.SceneObject;
    }

    private static void BuildTop(RectTransform root, UIDna screen)
    {
        var back = Badge(root, "button_back", new Vector2(0f, 1f), new Vector2(72f, -72f), HudArt.ArrowLeft);
        screen.button_back = back.Button;
        var sound = Badge(root, "button_sound", new Vector2(1f, 1f), new Vector2(-72f, -72f), HudArt.Sound);
        screen.button_sound = sound.Button;
        screen.image_sound = sound.Icon;
        // The mute mark is a child of the badge, made after the icon and at the same 64 × 64 in
        // the centre, so it lies exactly over the sound picture. Both images are handed over
        // separately so that the mark can be switched without touching the icon.
        var mute = Picture(sound.Button.GetComponent<RectTransform>()!, "image_sound_mute", HudArt.Mute, Engine.Color.White)
            .Place(Centre, Centre, Vector2.Zero, new Vector2(64f, 64f));
        screen.image_sound_mute = mute.SceneObject.GetComponent<Image>();
    }

    private static void BuildFossil(RectTransform root, UIDna screen)
    {
        var group = RectTransform.Create("group_fossil", root);
        group.Stretch();
        screen.group_fossil = group.SceneObject;
        var panel = BottomPanel(group, "fossil_panel", 40f, FOSSIL_PANEL_HEIGHT);

        // The 220 repeats DnaArt.FOSSIL, the canvas size the fossils are painted for at double
        // resolution (440 pixels); change the two together or the picture is scaled.
        var picture = RectTransform.Create("image_fossil", panel).Place(TopCentre, TopCentre, new Vector2(0f, -20f), new Vector2(220f, 220f));
        var image = picture.SceneObject.AddComponent<Image>();
        // Species 0 is only the starting picture. DnaArt.Get gives null for a name it does not
        // paint, so the sprite name must match one of its keys.
        image.Sprite = DnaArt.Get(UIDna.SPRITE_FOSSIL + "0");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        screen.image_fossil = image;

        // The arrows are placed by their centres, and -130 is the middle of the fossil picture: 20
        // down to its top plus half of its 220 height.
        var left = Arrow(panel, "button_left", new Vector2(-220f, -130f), flip: false);
        var right = Arrow(panel, "button_right", new Vector2(220f, -130f), flip: true);
        screen.button_left = left.Button;
        screen.button_right = right.Button;
        // Order matters: index 0 is the left arrow's picture and index 1 the right one's, matching
        // button_left and button_right.
        screen.image_lifts = [left.Image, right.Image];

        var title = Label(panel, "text_fossil_title", TITLE_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN);
        title.RectTransform.Place(TopCentre, TopCentre, new Vector2(0f, -250f), new Vector2(600f, 50f));
        screen.text_fossil_title = title;

        // The description in a clipped area; its content scrolls back to the top for each fossil.
        // The lab's descriptions show in pale cyan once laid out, on a night-blue screen of their own.
        var screenRt = RectTransform.Create("fossil_desc_screen", panel).Place(TopCentre, TopCentre, new Vector2(0f, -295f), new Vector2(640f, 190f));
        Slice(screenRt.SceneObject, RoundedSprites.Panel, DESC_SCREEN).RaycastTarget = false;
        // The clipped view lies inside the night-blue screen with a margin of 15 at the sides and
        // 10 above and below. It is a sibling of that screen, not its child, so moving one means
        // moving the other.
        var view = RectTransform.Create("fossil_desc", panel).Place(TopCentre, TopCentre, new Vector2(0f, -305f), new Vector2(610f, 170f));
        view.SceneObject.AddComponent<RectClip>();
        // Anchor and pivot are both at the top, so a taller content grows downwards and y = 0
        // shows its beginning. With a content 400 high, 230 units lie below the 170-high view, and
        // y = 230 brings its end into sight.
        var content = RectTransform.Create("content_fossil", view).Place(TopCentre, TopCentre, Vector2.Zero, new Vector2(610f, 170f));
        screen.content_fossil = content;
        var text = Label(content, "text_fossil_content", 24, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        text.RectTransform.Stretch();
        text.Alignment = Engine.Text.BoxAlignment.UpperLeft;
        // Replaces the TEXT colour given to Label above, so the description starts out in the
        // hidden colour.
        text.Color = ExplainText.HIDDEN;
        screen.text_fossil_content = text;

        var select = PillButton(panel, "button_fossil_select", "text_fossil_select_ok", new Vector2(0f, 24f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        Pressable(select.Button);
        screen.button_fossil_select = select.Button;
        screen.text_fossil_select_ok = select.Label;
    }

    private static void BuildBottom(RectTransform root, UIDna screen)
    {
        // The pivot is the bottom edge, so at y = -260 the 120-high panel covers -260 to -140,
        // wholly below the screen. The panel stays active and is hidden by position alone, which
        // is why the screen gets its RectTransform.
        var bottom = RectTransform.Create("bottom", root).Place(BottomCentre, BottomCentre, new Vector2(0f, BOTTOM_HIDDEN_Y), new Vector2(PANEL_WIDTH, 120f));
        Slice(bottom.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).RaycastTarget = false;
        screen.bottom = bottom;
        var picking = Label(bottom, "text_dna_picking", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN);
        picking.RectTransform.Stretch();
        // The picking and failed captions both fill the whole panel, so showing them together
        // would print one over the other. Both start switched off.
        picking.SceneObject.SetActive(false);
        screen.text_dna_picking = picking;
        var failed = Label(bottom, "text_dna_failed", BODY_TEXT_SIZE, Engine.Color.FromRgb(LookPalette.CORAL), Config.FONT_MEDIUM_CN);
        failed.RectTransform.Stretch();
        failed.SceneObject.SetActive(false);
        screen.text_dna_failed = failed;
    }

    private static void BuildGene(RectTransform root, UIDna screen)
    {
        var group = RectTransform.Create("group", root);
        group.Stretch();
        screen.group = group.SceneObject;
        group.SceneObject.SetActive(false);

        // Captions go into the returned inner panel, but the ring, discs and go button are
        // children of the full-screen group. Their y values therefore start at the screen's
        // bottom, while the captions' start 40 units plus the panel border higher.
        var panel = BottomPanel(group, "gene_panel", 40f, GENE_PANEL_HEIGHT + 40f);
        var hint = Caption(panel, "text_dna_hint", new Vector2(0f, 372f));
        screen.text_dna_hint = hint;

        // The process button, live and grey, inside its progress ring.
        var at = new Vector2(0f, 270f);
        // The ring picture's band runs from 0.35 to 0.49 of its 240 box, so from 84 to about 118
        // units from the centre. The disc's radius is 0.46 of 180, about 83, so it just fits
        // inside the band.
        var ringTrack = RectTransform.Create("progress_track", group).Place(BottomCentre, Centre, at, new Vector2(PROCESS_SIZE + 60f, PROCESS_SIZE + 60f));
        var track = ringTrack.SceneObject.AddComponent<Image>();
        track.Sprite = DnaArt.Ring;
        track.Color = Engine.Color.FromRgb(LookPalette.SAND);
        track.RaycastTarget = false;
        // The same white ring again, tinted coral, exactly over the sand track. It must come after
        // the track, or the track would cover it.
        var ring = RectTransform.Create("image_progress", group).Place(BottomCentre, Centre, at, new Vector2(PROCESS_SIZE + 60f, PROCESS_SIZE + 60f));
        var progress = ring.SceneObject.AddComponent<Image>();
        progress.Sprite = DnaArt.Ring;
        progress.Color = Engine.Color.FromRgb(LookPalette.CORAL);
        // The fill starts at the top and runs clockwise: 0 shows only the track, 0.25 colours the
        // quarter from twelve to three o'clock, and 1 closes the ring.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillOrigin = FillOrigin.Top;
        progress.FillClockwise = true;
        progress.FillAmount = 0f;
        progress.RaycastTarget = false;
        screen.image_progress = progress;

        var live = RectTransform.Create("gene_live", group).Place(BottomCentre, Centre, at, new Vector2(PROCESS_SIZE, PROCESS_SIZE));
        var liveImage = live.SceneObject.AddComponent<Image>();
        liveImage.Sprite = DnaArt.Disc;
        liveImage.Color = LookPalette.BUTTON;
        // The live disc keeps its image as a press target, unlike the ring and the grey disc, so
        // presses at this spot are meant for it.
        live.SceneObject.AddComponent<ButtonUtil>();
        screen.image_gene_bg = liveImage;
        Picture(live, "icon", HudArt.Helix, Engine.Color.White).Place(Centre, Centre, Vector2.Zero, new Vector2(110f, 110f));
        var grey = RectTransform.Create("gene_grey", group).Place(BottomCentre, Centre, at, new Vector2(PROCESS_SIZE, PROCESS_SIZE));
        var greyImage = grey.SceneObject.AddComponent<Image>();
        greyImage.Sprite = DnaArt.Disc;
        greyImage.Color = Engine.Color.FromRgb(0xC9C0B0);
        greyImage.RaycastTarget = false;
        Picture(grey, "icon", HudArt.Helix, new Engine.Color(1f, 1f, 1f, 0.7f)).Place(Centre, Centre, Vector2.Zero, new Vector2(110f, 110f));
        // Index 0 is the live look and index 1 the grey one. They share place and size and are
        // both left active here, with the grey one painted on top.
        screen.gene_nodes = [live.SceneObject, grey.SceneObject];

        // The captions share one strip above the ring, whose top is at 270 + 120 = 390 from the
        // screen's bottom. The lowest caption starts at 350 in the panel, which is 390 plus the
        // border, so it clears the ring. Their 64-high boxes overlap each other, so mind the
        // neighbours when moving one.
        var progressText = Caption(panel, "text_gene_desc_1", new Vector2(0f, 390f), BODY_TEXT_SIZE);
        screen.text_gene_desc_1 = progressText;
        var ready = Caption(panel, "text_gene_desc_2", new Vector2(0f, 350f), 22);
        ready.Color = LookPalette.TEXT_MUTED;
        screen.text_gene_desc_2 = ready;
        var complete = Caption(panel, "text_complete_desc", new Vector2(0f, 372f), BODY_TEXT_SIZE);
        complete.SceneObject.SetActive(false);
        screen.text_complete_desc = complete;

        // The go button, live and grey, below the process button.
        var go = PillButton(group, "button_go", "text_go", new Vector2(0f, 64f), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        Pressable(go.Button);
        // The go button shows a play icon instead of words. The icon is attached to the label's
        // parent because a child of the switched-off label would be hidden with it.
        go.Label.SceneObject.SetActive(false);
        Picture(go.Label.RectTransform.Parent!, "icon", LookIcons.Play, Engine.Color.White).Place(Centre, Centre, new Vector2(4f, 0f), new Vector2(48f, 48f));
        screen.button_go = go.Button;
        var goGrey = RectTransform.Create("go_grey", group).Place(BottomCentre, BottomCentre, new Vector2(0f, 64f), new Vector2(BUTTON_WIDTH, RoundedSprites.BUTTON_HEIGHT));
        Slice(goGrey.SceneObject, RoundedSprites.Pill, Engine.Color.FromRgb(0xC9C0B0)).RaycastTarget = false;
        Picture(goGrey, "icon", LookIcons.Play, new Engine.Color(1f, 1f, 1f, 0.7f)).Place(Centre, Centre, new Vector2(4f, 0f), new Vector2(48f, 48f));
        // The same order as gene_nodes: live first, grey second. The grey pill is given the live
        // button's offset of 64 so that the two looks swap in place.
        screen.goto_nodes = [go.Button.SceneObject, goGrey.SceneObject];
    }

    private static void BuildError(RectTransform root, UIDna screen)
    {
        var group = RectTransform.Create("group_error", root);
        group.Stretch();
        screen.group_error = group.SceneObject;
        var faded = RectTransform.Create("error", group);
        faded.Stretch();
        // The panel is hidden twice: its outer group is switched off below, and this group's alpha
        // starts at 0. Both have to change before the error can be seen. BlocksPointers is off so
        // that a faded panel does not take presses.
        var cg = faded.SceneObject.AddComponent<CanvasGroup>();
        cg.Alpha = 0f;
        cg.BlocksPointers = false;
        screen.cg_error = cg;
        var panel = RectTransform.Create("error_panel", faded).Place(Centre, Centre, new Vector2(0f, 80f), new Vector2(560f, 280f));
        Slice(panel.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var inner = RectTransform.Create("inner", panel);
        inner.Stretch();
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;
        var picture = RectTransform.Create("image_error", inner).Place(TopCentre, TopCentre, new Vector2(0f, -24f), new Vector2(120f, 120f));
        var image = picture.SceneObject.AddComponent<Image>();
        image.Sprite = DnaArt.Error;
        image.RaycastTarget = false;
        screen.image_error = image;
        var text = Label(inner, "text_error", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN);
        text.RectTransform.Place(BottomCentre, BottomCentre, new Vector2(0f, 20f), new Vector2(500f, 100f));
        screen.text_error = text;
        group.SceneObject.SetActive(false);
    }

    private static void BuildDesc(RectTransform root, UIDna screen)
    {
        var group = RectTransform.Create("group_desc", root);
        group.Stretch();
        screen.group_desc = group.SceneObject;
        Backdrop(group);
        // The backdrop doubles as the close button. Backdrop has to make a child named "mask";
        // without it this line fails on null while the screen is being built.
        var close = group.SceneObject.Transform.Find("mask")!.SceneObject.AddComponent<Button>();
        screen.button_desc_close = close;
        // Both parts are made after the backdrop, so they lie above it, and they take the same
        // place. Each is switched off on its own as well as through the group, so showing one
        // takes the group and that part.
        screen.gene_desc_objs = DescPart(group, "gene_desc", LookPalette.BUTTON_SECONDARY);
        screen.dino_desc_objs = DescPart(group, "dino_desc", LookPalette.BUTTON);
        group.SceneObject.SetActive(false);
    }

    /// <summary>One part of the popup: [0] the part, [1] its title, [2] its content, [3] its layout root.</summary>
    private static SceneObject[] DescPart(RectTransform parent, string name, Engine.Color band)
    {
        var part = RectTransform.Create(name, parent);
        part.Stretch();
        var inner = Panel(part, new Vector2(620f, 460f));
        var layout = RectTransform.Create("layout", inner);
        layout.Stretch();
        var head = RectTransform.Create("band", layout).Place(TopCentre, TopCentre, new Vector2(0f, -24f), new Vector2(520f, 72f));
        Slice(head.SceneObject, RoundedSprites.Pill, band).RaycastTarget = false;
        var title = Label(head, "title", TITLE_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN);
        title.RectTransform.Stretch();
        var screenRt = RectTransform.Create("screen", layout).Place(TopCentre, TopCentre, new Vector2(0f, -110f), new Vector2(570f, 310f));
        Slice(screenRt.SceneObject, RoundedSprites.Panel, DESC_SCREEN).RaycastTarget = false;
        var content = Label(layout, "content", 24, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        // The text sits over the night-blue screen, inset by 15 at the sides, 12 at the top and 8
        // at the bottom. Both hang from the layout, so the sizes must be kept in step by hand.
        content.RectTransform.Place(TopCentre, TopCentre, new Vector2(0f, -122f), new Vector2(540f, 290f));
        content.Alignment = Engine.Text.BoxAlignment.UpperLeft;
        content.Color = ExplainText.HIDDEN;
        part.SceneObject.SetActive(false);
        return [part.SceneObject, title.SceneObject, content.SceneObject, layout.SceneObject];
    }

    private static void BuildFtue(RectTransform root, UIDna screen)
    {
        var ftue = RectTransform.Create("ftue", root);
        ftue.Stretch();
        var dim = ftue.SceneObject.AddComponent<Image>();
        dim.Color = new Engine.Color(0.16f, 0.1f, 0.08f, 0.35f);
        // The dimming takes no presses, so the swipes and taps the guide explains still get
        // through to what lies beneath it.
        dim.RaycastTarget = false;
        screen.ftue = ftue.SceneObject;
        var steps = new SceneObject[3];
        var texts = new Text[3];
        // Step 0 points at the turntable (swipe sideways), 1 at a gene (tap for its story), 2 at the arm (swipe down).
        float[] heights = [760f, 660f, 560f];
        // One index serves steps, texts and heights, so a fourth step needs a longer entry in all
        // three; lengthening steps alone would run past the end of the others.
        for (int i = 0; i < steps.Length; i++)
        {
            var step = RectTransform.Create("ftue_step_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), ftue);
            step.Stretch();
            var pill = RectTransform.Create("pill", step).Place(BottomCentre, BottomCentre, new Vector2(0f, heights[i]), new Vector2(640f, 96f));
            Slice(pill.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).RaycastTarget = false;
            texts[i] = Label(pill, "text_step_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, LookPalette.TEXT, Config.FONT_REGULAR_CN);
            texts[i].RectTransform.Stretch();
            texts[i].RectTransform.OffsetMin = new Vector2(PADDING, 0f);
            texts[i].RectTransform.OffsetMax = new Vector2(-PADDING, 0f);
            // The hand is placed by its centre, 180 above the pill's lower edge. For step 0 the
            // pill covers 760 to 856 and the 120-high hand 880 to 1000, leaving a gap of 24. Step
            // 1's hand is centred, the others stand 120 to the right.
            var hand = Picture(step, "hand", HudArt.Hand, Engine.Color.White).Place(BottomCentre, Centre, new Vector2(i == 1 ? 0f : 120f, heights[i] + 180f), new Vector2(120f, 120f));
            if (i == 0)
            {
                Picture(step, "arrow", HudArt.ArrowLeft, Engine.Color.White).Place(BottomCentre, Centre, new Vector2(-60f, heights[i] + 190f), new Vector2(96f, 96f));
            }

            hand.SceneObject.SetActive(true);
            steps[i] = step.SceneObject;
        }

        screen.ftue_steps = steps;
        screen.text_steps = texts;
        ftue.SceneObject.SetActive(false);
    }

    private static RectTransform BottomPanel(RectTransform parent, string name, float bottom, float height)
    {
        var holder = RectTransform.Create(name, parent).Place(BottomCentre, BottomCentre, new Vector2(0f, bottom), new Vector2(PANEL_WIDTH, height));
        var shadow = RectTransform.Create("shadow", holder);
        shadow.Stretch();
        // Lowering both offsets by 6 moves the shadow down without resizing it; lowering only
        // OffsetMin would stretch it instead.
        shadow.OffsetMin = new Vector2(0f, -6f);
        shadow.OffsetMax = new Vector2(0f, -6f);
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;
        var border = RectTransform.Create("panel", holder);
        border.Stretch();
        Slice(border.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var inner = RectTransform.Create("inner", border);
        inner.Stretch();
        // OffsetMin moves the lower left corner and OffsetMax the upper right one, so an even
        // inset needs a positive and a negative value.
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;
        // Callers get the innermost layer, so their positions and sizes count from inside the
        // border and what they add is painted over all three layers.
        return inner;
    }

    /// <summary>A centred caption of one or two lines at <paramref name="position"/> from the bottom centre of <paramref name="parent"/>.</summary>
    private static Text Caption(RectTransform parent, string name, Vector2 position, int size = 24)
    {
        var text = Label(parent, name, size, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        // The pivot is the bottom edge, so the position gives the box's lower side, not its
        // middle: y = 372 covers 372 to 436.
        text.RectTransform.Place(BottomCentre, BottomCentre, position, new Vector2(620f, 64f));
        return text;
    }

    private static (Button Button, Image Icon) Badge(RectTransform parent, string name, Vector2 corner, Vector2 position, Engine.UI.Sprite icon)
    {
        // The corner is the anchor, but the position is the badge's centre: 72 in from each edge
        // less half of 96 leaves a margin of 24.
        var rt = RectTransform.Create(name, parent).Place(corner, Centre, position, new Vector2(BADGE, BADGE));
        var disc = rt.SceneObject.AddComponent<Image>();
        disc.Sprite = DnaArt.Disc;
        disc.Color = Engine.Color.FromRgb(LookPalette.SKY_BLUE);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        Pressable(button);
        var picture = Picture(rt, "icon", icon, Engine.Color.White).Place(Centre, Centre, Vector2.Zero, new Vector2(64f, 64f));
        return (button, picture.SceneObject.GetComponent<Image>()!);
    }

    private static (Button Button, Image Image) Arrow(RectTransform parent, string name, Vector2 position, bool flip)
    {
        var rt = RectTransform.Create(name, parent).Place(TopCentre, Centre, position, new Vector2(DnaArt.ARROW, DnaArt.ARROW));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = DnaArt.Get(UIDna.SPRITE_LIFT);
        if (flip)
        {
            // The chevron is painted pointing left, and a negative x scale mirrors it. This works
            // in place only because the pivot is the centre; with a pivot at a side the arrow
            // would flip over to the other side of it.
            rt.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return (button, image);
    }
}
