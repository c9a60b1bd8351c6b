/*
 * Builds the nursery screen's object tree in code and fills the fields of the UINursery component
 * on its root, which runs the screen afterwards. Build creates the root and passes it with that
 * component to one builder each for the effect, the two panels, the top area and the guide. Each
 * builder places its pictures, then stores the objects the screen must change later. Array
 * positions carry meaning: UINursery picks slots, segments, markers and sprites by index, so the
 * order made here has to match its tables. Several pieces are left hidden or transparent until
 * UINursery shows them.
 */
using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_nursery", the nursery screen over the nursery world, made in code. Along the top: the way back on the
/// left, the sound toggle on the right, and between them a cream card with the species' silhouette, the
/// dinosaur's name, the energy bar (sky blue) and the six-segment vitality (green) and loyalty (coral) bars, each
/// with its icon and its blinking empty marker. Along the bottom: the toys button (left) and the treats button
/// (right), each with its icon and caption ribbon in both languages; above each, its three slots fold out, a
/// cream pill with the prop's picture and its energy in digits. The guide's three steps lie over everything
/// on a first visit; the double-tap effect plays where the nursery was tapped.
/// </summary>
public sealed class NurseryTemplate : IUITemplate
{
    /// <summary>
    /// Margin in canvas units between the screen's edges and the round buttons, the card and, with
    /// 6 more, the panel buttons. BuildPanel and BuildGuide both derive positions from it, so a
    /// change moves the guide's marks along with the buttons.
    /// </summary>
    public const float EDGE = 28f;

    /// <summary>Side of the panel buttons and their distance from the bottom edge.</summary>
    public const float PANEL_BUTTON = 150f;
    public const float PANEL_BUTTON_BOTTOM = 44f;

    /// <summary>Height above the bottom edge of the slot columns' top, where the slots' anchored y counts from.</summary>
    public const float COLUMN_TOP = 506f;

    /// <summary>Size of a slot.</summary>
    public static readonly Vector2 SLOT = new(176f, 86f);

    /// <summary>The status card at the top.</summary>
    public static readonly Vector2 CARD = new(462f, 238f);

    /// <summary>
    /// Length of the energy bar, and of the six segments together with their gaps. Row adds 60 to
    /// it for its own width, and Empty places its marker from the bar's right end.
    /// </summary>
    public const float BAR_WIDTH = 290f;
    public const float BAR_HEIGHT = 28f;
    public const float SEGMENT_GAP = 6f;

    /// <summary>
    /// Length of the double-tap clip. BuildEffect writes its key times as fractions of this value,
    /// so changing it stretches or shortens the whole animation evenly.
    /// </summary>
    public const float EFFECT_SECONDS = 0.7f;
    public const string EFFECT_CLIP = "double_tap";

    /// <summary>
    /// Index 0 belongs to the toys panel and index 1 to the treats panel, here and in the Chinese
    /// captions; BuildPanel picks both with the same index.
    /// </summary>
    public static readonly string[] CAPTIONS_EN = ["TOYS", "TREATS"];
    public static readonly string[] CAPTIONS_CN = ["玩具", "零食"];

    private static readonly Color Track = Color.FromRgb(LookPalette.SAND);
    private static readonly Color EnergyFill = Color.FromRgb(LookPalette.SKY_BLUE);
    private static readonly Color VitalityFill = Color.FromRgb(LookPalette.LEAF);
    private static readonly Color LoyaltyFill = Color.FromRgb(LookPalette.CORAL);
    /// <summary>
    /// Serves both as an anchor (the middle of the parent) and as a pivot (the middle of the
    /// element itself).
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public string Name => Config.UI_NURSERY;

    /// <summary>
    /// The order of the calls is the stacking order, since later siblings are drawn over earlier
    /// ones. The effect comes first and so lies under the buttons and the card, while the guide
    /// comes last so that it covers the whole screen.
    /// </summary>
    public SceneObject Build()
    {
        var root = Root(Config.UI_NURSERY);
        var screen = root.SceneObject.AddComponent<UINursery>();
        BuildEffect(root, screen);
        BuildPanel(root, screen, toys: true);
        BuildPanel(root, screen, toys: false);
        BuildTop(root, screen);
        BuildGuide(root, screen);
        return root.SceneObject;
    }

    private static void BuildTop(RectTransform root, UINursery screen)
    {
        // Half a round button turns the edge margin into a position for the button's centre.
        float half = HudTemplate.ROUND / 2f;
        var (back, backFace) = HudTemplate.RoundButton(root, "button_back", new Vector2(0f, 1f), new Vector2(EDGE + half, -(EDGE + half)), LookPalette.PANEL, LookPalette.PANEL_BORDER);
        Icon(backFace, "icon", NurseryArt.Painted(NurseryArt.BACK)!, 60f);
        screen.button_back = back;

        // The life log, under the way back.
        var (log, logFace) = HudTemplate.RoundButton(root, "button_log", new Vector2(0f, 1f), new Vector2(EDGE + half, -(EDGE + half + HudTemplate.ROUND + 20f)), Color.FromRgb(LookPalette.SKY_BLUE), Color.FromRgb(LookPalette.SKY_BLUE_SHADE));
        Icon(logFace, "icon", LogIcons.Timeline, 60f);
        screen.button_log = log;

        var (sound, soundFace) = HudTemplate.RoundButton(root, "button_sound", new Vector2(1f, 1f), new Vector2(-(EDGE + half), -(EDGE + half)), LookPalette.PANEL, LookPalette.PANEL_BORDER);
        // Both sound icons lie in the same place on one button. RefreshSoundStatus switches
        // exactly one of them on from mSoundStatus; the muted one starts hidden to agree with that
        // field's initial value of true.
        screen.image_sound = Icon(soundFace, "image_sound", HudArt.Sound, HudArt.ICON);
        screen.image_sound_mute = Icon(soundFace, "image_sound_mute", HudArt.Mute, HudArt.ICON);
        screen.image_sound_mute.SceneObject.SetActive(false);
        screen.button_sound = sound;

        // The status card between them.
        var top = new Vector2(0.5f, 1f);
        // Same size as the card but 6 units lower and created before it, so only a strip along the
        // bottom shows from behind.
        var shadow = RectTransform.Create("card_shadow", root).Place(top, top, new Vector2(0f, -EDGE - 6f), CARD);
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;
        var card = RectTransform.Create("card", root).Place(top, top, new Vector2(0f, -EDGE), CARD);
        Slice(card.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var inner = RectTransform.Create("inner", card);
        inner.Stretch();
        // Insetting by the border's thickness on each side leaves the card picture beneath visible
        // as a frame.
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;

        var topLeft = new Vector2(0f, 1f);
        // Picture 0 only fills the place. InitPercent and CreateMyDinosaur replace the sprite with
        // the one numbered after the dinosaur's main_type, and preserving the aspect keeps
        // differently shaped silhouettes undistorted in the 84 by 56 box.
        var shadowPicture = Picture(card, "image_shadow", NurseryArt.Painted(UINursery.SHADOW_PART + "0")!, Color.White).Place(topLeft, Centre, new Vector2(62f, -49f), new Vector2(84f, 56f));
        screen.image_shadow = shadowPicture.SceneObject.GetComponent<Image>();
        screen.image_shadow!.PreserveAspect = true;

        var name = Label(card, "text_name", 36, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        // Starts at the Chinese height; PlaceName later sets the height and the alignment for the
        // current language, keeping the x given here.
        name.RectTransform.Place(top, Centre, new Vector2(0f, UINursery.NAME_Y_CN), new Vector2(300f, 52f));
        screen.text_name = name;

        // Energy: one filled bar over its track.
        float rowX = 30f;
        // The three rows are centred 104, 148 and 192 below the card's top. That is a step of 44
        // for rows 40 high, which leaves 4 units between them.
        var energyRow = Row(card, "energy", -104f, NurseryArt.ENERGY);
        var track = SlicedPicture(energyRow, "track", RoundedSprites.Pill, Track).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(rowX, 0f), new Vector2(BAR_WIDTH, BAR_HEIGHT));
        // The ratio of the pill's design height to the drawn height fits the sliced round ends to
        // a bar of this height. Each pill below repeats the calculation with its own height, so
        // resizing one means changing its ratio too.
        track.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / BAR_HEIGHT;
        var fill = Picture(track, "image_user_progress", Bar(), EnergyFill);
        fill.Stretch();
        // A rim of 3 units of the track stays visible around the fill.
        fill.OffsetMin = new Vector2(3f, 3f);
        fill.OffsetMax = new Vector2(-3f, -3f);
        var fillImage = fill.SceneObject.GetComponent<Image>()!;
        // A filled image is cut off rather than squeezed: FillEnergyPercent sets FillAmount to
        // value / 100, so an energy of 40 shows the left 40 percent of the bar.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 1f;
        screen.image_user_progress = fillImage;

        var vitalityRow = Row(card, "vitality", -148f, NurseryArt.VITALITY);
        screen.vitality_objs = Segments(vitalityRow, rowX, VitalityFill);
        var loyaltyRow = Row(card, "loyalty", -192f, NurseryArt.LOYALTY);
        screen.loyalty_objs = Segments(loyaltyRow, rowX, LoyaltyFill);

        // ShowEmpty addresses these markers by number: FillEnergyPercent passes 0, and
        // RefreshPercentColor passes 1 for vitality and 2 for loyalty.
        screen.image_empties = [Empty(energyRow, rowX), Empty(vitalityRow, rowX), Empty(loyaltyRow, rowX)];
    }

    /// <summary>A row of the card at <paramref name="y"/> from its top: the icon on the left, the bar to the right of it.</summary>
    private static RectTransform Row(RectTransform card, string name, float y, string icon)
    {
        var top = new Vector2(0.5f, 1f);
        // The pivot is the row's middle, so y gives its centre line. The width is 290 + 60 = 350,
        // and the icon is centred on the left end, reaching 20 units to either side of it.
        var row = RectTransform.Create(name, card).Place(top, Centre, new Vector2(0f, y), new Vector2(BAR_WIDTH + 60f, 40f));
        Icon(row, "icon", NurseryArt.Painted(icon)!, 40f).RectTransform.Place(new Vector2(0f, 0.5f), Centre, new Vector2(0f, 0f), new Vector2(40f, 40f));
        return row;
    }

    /// <summary>
    /// Builds the six tracks of a bar from left to right and returns only the coloured pills inside
    /// them. RefreshPercentColor switches those pills, so an emptied segment still shows its track.
    /// The order matters because SegmentActive lights segment i when i ≤ value / 17: a value of 50
    /// gives 2 and lights segments 0, 1 and 2.
    /// </summary>
    private static SceneObject[] Segments(RectTransform row, float x, Color fill)
    {
        // Six segments have five gaps: (290 - 6 × 5) / 6 is about 43.3. With x at 30 the segments
        // start about 49.3 apart, and the last one ends at 320, level with the end of the energy
        // bar.
        float width = (BAR_WIDTH - (SEGMENT_GAP * (UINursery.SEGMENTS - 1))) / UINursery.SEGMENTS;
        var left = new Vector2(0f, 0.5f);
        var segments = new SceneObject[UINursery.SEGMENTS];
        for (int i = 0; i < UINursery.SEGMENTS; i++)
        {
            var at = new Vector2(x + (i * (width + SEGMENT_GAP)), 0f);
            var track = SlicedPicture(row, "track_" + i.ToString(CultureInfo.InvariantCulture), RoundedSprites.Pill, Track).Place(left, left, at, new Vector2(width, BAR_HEIGHT));
            track.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / BAR_HEIGHT;
            var segment = SlicedPicture(track, "segment", RoundedSprites.Pill, fill);
            segment.Stretch();
            segment.OffsetMin = new Vector2(3f, 3f);
            segment.OffsetMax = new Vector2(-3f, -3f);
            // The pill is 3 units smaller at the top and at the bottom than its track, so its
            // ratio uses 28 - 6 = 22.
            segment.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (BAR_HEIGHT - 6f);
            segments[i] = segment.SceneObject;
        }

        return segments;
    }

    /// <summary>The empty marker at the right end of a bar, hidden until the value is 0.</summary>
    private static Image Empty(RectTransform row, float x)
    {
        var left = new Vector2(0f, 0.5f);
        // The centre lies 22 past the bar's end: with x at 30 that is 342, so the 34 wide marker
        // begins 5 units after the bar.
        var marker = Picture(row, "image_empty", NurseryArt.Painted(NurseryArt.EMPTY)!, Color.White).Place(left, Centre, new Vector2(x + BAR_WIDTH + 22f, 0f), new Vector2(34f, 34f));
        marker.SceneObject.SetActive(false);
        return marker.SceneObject.GetComponent<Image>()!;
    }

    /// <summary>
    /// Builds one panel, its slots, highlight and button, and stores them in the toy or the treat
    /// fields of the screen. Both sides share this code; only the corner, the sign of x, the
    /// pictures and the captions differ. The slots are created before the button, so that folded
    /// slots lie hidden beneath it.
    /// </summary>
    private static void BuildPanel(RectTransform root, UINursery screen, bool toys)
    {
        var corner = new Vector2(toys ? 0f : 1f, 0f);
        // The distance from the side edge to the button's centre is 28 + 75 + 6 = 109, negative on
        // the right because x counts from the right corner there. BuildGuide repeats this sum for
        // its marks, so both must change together.
        float x = toys ? EDGE + (PANEL_BUTTON / 2f) + 6f : -(EDGE + (PANEL_BUTTON / 2f) + 6f);
        string tag = toys ? "toys" : "treats";

        // The column of three slots above the button; a slot's anchored y counts from the column's top.
        var column = RectTransform.Create(tag + "_slots", root).Place(corner, new Vector2(0.5f, 1f), new Vector2(x, COLUMN_TOP), new Vector2(SLOT.X + 20f, 400f));
        // The index is the slot number UINursery uses in SLOT_FOLDED_Y, SLOT_UNFOLDED_Y and the
        // tables of prop ids, with 0 as the lowest slot.
        var slots = new UINurseryProp[3];
        for (int i = 0; i < 3; i++)
        {
            slots[i] = Slot(column, i, toys);
        }

        // The highlight behind the button while its panel is unfolded.
        var buttonAt = new Vector2(x, PANEL_BUTTON_BOTTOM + (PANEL_BUTTON / 2f));
        // Created before the button and larger than it, so it shows as a rim: 11 units at each
        // side, 9 above and, because of the shift by 4, 17 below.
        var glow = SlicedPicture(root, tag + "_highlight", RoundedSprites.Panel, Color.FromRgb(LookPalette.CREAM)).Place(corner, Centre, buttonAt + new Vector2(0f, -4f), new Vector2(PANEL_BUTTON + 22f, PANEL_BUTTON + 26f));
        var ring = SlicedPicture(glow, "ring", RoundedSprites.Panel, LookPalette.PANEL_BORDER);
        ring.Stretch();
        ring.OffsetMin = new Vector2(5f, 5f);
        ring.OffsetMax = new Vector2(-5f, -5f);
        // The active state is also read as a sign that the panel is open: Unfold folds the other
        // panel only if that panel's highlight is active. It therefore has to start inactive.
        glow.SceneObject.SetActive(false);

        // The entries are face, icon, English ribbon and Chinese ribbon, in that order.
        string[] names = toys ? UINursery.TOY_SPRITES : UINursery.TREAT_SPRITES;
        var face = Picture(root, "button_" + tag, NurseryArt.Painted(names[0])!, Color.White).Place(corner, Centre, buttonAt, new Vector2(PANEL_BUTTON, PANEL_BUTTON));
        var faceImage = face.SceneObject.GetComponent<Image>()!;
        // The face is what receives the taps for the Button on the same object.
        faceImage.RaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.Transition = SelectionTransition.None;
        Pressable(button);
        var icon = Icon(face, "icon", NurseryArt.Painted(names[1])!, 92f);
        // Raised by 14 to make room for the ribbon across the button's lower edge.
        icon.RectTransform.AnchoredPosition = new Vector2(0f, 14f);
        int caption = toys ? 0 : 1;
        var english = Ribbon(face, "caption_en", names[2], CAPTIONS_EN[caption], Config.FONT_MEDIUM_EN);
        var chinese = Ribbon(face, "caption_cn", names[3], CAPTIONS_CN[caption], Config.FONT_MEDIUM_CN);
        // Only one caption may show, as both lie in the same place. RefreshUI(int) picks one by
        // language; until then it is the Chinese one.
        english.SceneObject.SetActive(false);
        // SetGroup pairs this array with the sprite names by index when it greys or restores a
        // panel, and both SetGroup and OnCreate look for the Button on element 0. The face must
        // stay first and the rest must keep the order of the names.
        Image[] group = [faceImage, icon, english, chinese];
        if (toys)
        {
            screen.toy_props = slots;
            screen.toy_highlight = glow.SceneObject;
            screen.image_group_toys = group;
        }
        else
        {
            screen.treat_props = slots;
            screen.treat_highlight = glow.SceneObject;
            screen.image_group_treats = group;
        }
    }

    /// <summary>A caption ribbon across the bottom of a panel button with its fixed words.</summary>
    private static Image Ribbon(RectTransform face, string name, string sprite, string words, string font)
    {
        var bottom = new Vector2(0.5f, 0f);
        // At 176 wide the ribbon sticks out 13 units on either side of the 150 wide button. Its
        // centre is 14 above the button's bottom, so it also hangs 13.5 below it.
        var ribbon = Picture(face, name, NurseryArt.Painted(sprite)!, Color.White).Place(bottom, Centre, new Vector2(0f, 14f), new Vector2(176f, 55f));
        var text = Label(ribbon, "text", 26, LookPalette.TEXT_ON_BUTTON, font, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        // Lifting only the lower edge of the text box by 6 moves the middle of the words up by 3.
        text.RectTransform.OffsetMin = new Vector2(0f, 6f);
        text.Value = words;
        return ribbon.SceneObject.GetComponent<Image>()!;
    }

    /// <summary>
    /// Makes one slot in its folded state and returns its UINurseryProp with the highlight, icon,
    /// digits and button filled in. The prop itself is bound later, when UINursery calls Init on
    /// the slot.
    /// </summary>
    private static UINurseryProp Slot(RectTransform column, int index, bool toy)
    {
        var top = new Vector2(0.5f, 1f);
        var rt = RectTransform.Create("slot_" + index.ToString(CultureInfo.InvariantCulture), column).Place(top, Centre, new Vector2(0f, UINursery.SLOT_FOLDED_Y[index]), SLOT);
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        // Fully transparent and closed to pointers, the slot cannot take a tap while folded.
        // Unfold opens it to pointers and Step fades it in; Fold reverses both.
        group.Alpha = 0f;
        group.BlocksPointers = false;
        var prop = rt.SceneObject.AddComponent<UINurseryProp>();

        // 16 units larger than the slot in both directions, so 8 show around it. It is created
        // before the other pictures, so they cover its middle.
        var highlight = SlicedPicture(rt, "highlight", RoundedSprites.Pill, LookPalette.PANEL_BORDER).Place(Centre, Centre, Vector2.Zero, SLOT + new Vector2(16f, 16f));
        highlight.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (SLOT.Y + 16f);
        highlight.SceneObject.SetActive(false);
        prop.highlight = highlight.SceneObject;
        var shadow = SlicedPicture(rt, "shadow", RoundedSprites.Pill, LookPalette.SHADOW).Place(Centre, Centre, new Vector2(0f, -5f), SLOT);
        shadow.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / SLOT.Y;
        // This image is on the slot's own object, together with the Button that uses it as target.
        // The shadow is a child and is drawn over it, so the border and the well below draw the
        // visible pill again on top.
        var face = Slice(rt.SceneObject, RoundedSprites.Pill, LookPalette.PANEL);
        face.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / SLOT.Y;
        var border = SlicedPicture(rt, "border", RoundedSprites.Pill, Color.FromRgb(LookPalette.SAND)).Place(Centre, Centre, Vector2.Zero, SLOT);
        border.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / SLOT.Y;
        var well = SlicedPicture(border, "well", RoundedSprites.Pill, LookPalette.PANEL);
        well.Stretch();
        // Leaves 4 units of the border visible all round, so the well is 86 - 8 = 78 high, the
        // height used for its ratio.
        well.OffsetMin = new Vector2(4f, 4f);
        well.OffsetMax = new Vector2(-4f, -4f);
        well.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (SLOT.Y - 8f);

        var left = new Vector2(0f, 0.5f);
        // The names are taken by slot index, so their order must follow TOY_SLOTS and TREAT_SLOTS
        // for this picture to fit the prop that SlotOf sends to the slot.
        string picture = toy ? NurseryArt.SLOT_TOY_PART + NurseryArt.TOY_NAMES[index] : NurseryArt.SLOT_TREAT_PART + NurseryArt.TREAT_NAMES[index];
        var icon = Icon(rt, "image_icon", NurseryArt.Painted(picture)!, 70f);
        icon.RectTransform.Place(left, Centre, new Vector2(48f, 0f), new Vector2(70f, 70f));
        prop.image_icon = icon;

        // The energy tag: a small bolt and the number in digits (units right of the tens).
        var tag = RectTransform.Create("energy", rt).Place(new Vector2(1f, 0.5f), Centre, new Vector2(-58f, 0f), new Vector2(90f, 46f));
        Icon(tag, "bolt", NurseryArt.Painted(NurseryArt.ENERGY)!, 30f).RectTransform.AnchoredPosition = new Vector2(-30f, 0f);
        var digits = RectTransform.Create("digits", tag).Place(Centre, Centre, new Vector2(14f, 0f), new Vector2(56f, 46f));
        // The units hang from their left edge and the tens from their right edge at the same
        // point, so the two digits meet in the middle of the box, each 26 wide.
        var units = Picture(digits, "image_units", NurseryArt.Painted(UINurseryProp.NUM_PART + "0")!, Color.White).Place(Centre, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26f, 39f));
        var tens = Picture(digits, "image_tens", NurseryArt.Painted(UINurseryProp.NUM_PART + "0")!, Color.White).Place(Centre, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(26f, 39f));
        // Units come first and tens second, the reverse of how they read on screen.
        prop.image_energy_values = [units.SceneObject.GetComponent<Image>()!, tens.SceneObject.GetComponent<Image>()!];

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.None;
        Pressable(button);
        prop.button = button;
        return prop;
    }

    /// <summary>
    /// Builds the guide: a dimming layer over the whole screen, three steps of which one shows at a
    /// time, and a next button. The captions get no words here; OnNamed and the language refresh
    /// fill them from TEXT_FTUE_STEPS, one for each step.
    /// </summary>
    private static void BuildGuide(RectTransform root, UINursery screen)
    {
        var ftue = RectTransform.Create("ftue", root);
        ftue.Stretch();
        ftue.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.06f, 0.35f);
        var steps = new SceneObject[3];
        var texts = new Text[3];
        var bottomLeft = new Vector2(0f, 0f);
        var bottomRight = new Vector2(1f, 0f);
        var buttonY = PANEL_BUTTON_BOTTOM + (PANEL_BUTTON / 2f);
        (Vector2 Anchor, Vector2 Target, float Turn)[] marks =
        [
            (Centre, new Vector2(0f, -40f), 0f),
            (bottomLeft, new Vector2(EDGE + (PANEL_BUTTON / 2f) + 6f, buttonY), 0f),
            (bottomRight, new Vector2(-(EDGE + (PANEL_BUTTON / 2f) + 6f), buttonY), 0f),
        ];
        // Step 0 points 40 below the middle of the screen, step 1 at the toys button and step 2 at
        // the treats button, the last two 109 from their side and 119 from the bottom.
        for (int i = 0; i < 3; i++)
        {
            var step = RectTransform.Create("step_" + i.ToString(CultureInfo.InvariantCulture), ftue);
            step.Stretch();
            var (anchor, target, _) = marks[i];
            // The ring is 190 wide around the 150 wide panel buttons, leaving 20 on each side, and
            // 220 in the middle of the screen.
            var ring = Picture(step, "ring", HudArt.Ring, Color.FromRgb(LookPalette.CREAM)).Place(anchor, Centre, target, new Vector2(i == 0 ? 220f : 190f, i == 0 ? 220f : 190f));
            _ = ring;
            // The pivot is near the middle of the picture's top edge, so the hand hangs down from
            // a point 30 below the target.
            var hand = Picture(step, "hand", HudArt.Hand, Color.White).Place(anchor, new Vector2(0.46f, 1f), target + new Vector2(0f, -30f), new Vector2(120f, 120f));
            _ = hand;

            // The caption on a cream pill in the middle of the screen, above the next button.
            var pillSize = new Vector2(600f, 96f);
            var pillShadow = SlicedPicture(step, "caption_shadow", RoundedSprites.Pill, LookPalette.SHADOW).Place(Centre, Centre, new Vector2(0f, -246f), pillSize);
            pillShadow.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / pillSize.Y;
            var pill = SlicedPicture(step, "caption", RoundedSprites.Pill, LookPalette.PANEL).Place(Centre, Centre, new Vector2(0f, -240f), pillSize);
            pill.SceneObject.GetComponent<Image>()!.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / pillSize.Y;
            var text = Label(pill, "text_step", BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
            text.RectTransform.Stretch();
            text.RectTransform.OffsetMin = new Vector2(PADDING, 0f);
            text.RectTransform.OffsetMax = new Vector2(-PADDING, 0f);
            texts[i] = text;
            // Matches mFtueIndex starting at 0; PlayFtueAnimation afterwards keeps just the step
            // of that index active.
            step.SceneObject.SetActive(i == 0);
            steps[i] = step.SceneObject;
        }

        // Attached to the guide and not to a step, so it stays while the steps change. The press
        // after the last step makes PlayFtueAnimation hide the guide and save FTUE_KEY.
        var (next, nextFace) = HudTemplate.RoundButton(ftue, "button_next", Centre, new Vector2(0f, -360f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE, 104f);
        Icon(nextFace, "icon", HudArt.Arrow, 60f);
        screen.button_ftue = next;
        screen.ftue = ftue.SceneObject;
        screen.ftue_steps = steps;
        screen.text_ftue_steps = texts;
        // OnNamed shows the guide only if the saved FTUE_KEY is not above 0.
        ftue.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the double-tap effect, two rings and four hearts moved by one clip. The clip animates
    /// only the children, which leaves the parent free: OnDoubleClick moves it to the tapped point.
    /// Its anchor is the screen's middle because EffectPosition returns an offset from there.
    /// </summary>
    private static void BuildEffect(RectTransform root, UINursery screen)
    {
        var effect = RectTransform.Create("anim", root).Place(Centre, Centre, Vector2.Zero, new Vector2(240f, 240f));
        Picture(effect, "ring_0", HudArt.Ring, Color.White).Place(Centre, Centre, Vector2.Zero, new Vector2(240f, 240f));
        Picture(effect, "ring_1", HudArt.Ring, Color.FromRgb(LookPalette.CORAL)).Place(Centre, Centre, Vector2.Zero, new Vector2(170f, 170f));
        var curves = new List<NodeCurve>();
        float e = EFFECT_SECONDS;
        // With 0.7 seconds in all, this ring grows from 0.2 to 1.1 at 0.385 s and 1.2 at 0.49 s,
        // then shrinks to nothing at the end. Each time needs its value at the same position.
        curves.Add(Scale("ring_0", [0f, e * 0.55f, e * 0.7f, e], new Vector3(0.2f), new Vector3(1.1f), new Vector3(1.2f), Vector3.Zero));
        // The coral ring starts from nothing, peaks at 0.455 s and is gone at 0.56 s, before the
        // white one.
        curves.Add(Scale("ring_1", [0f, e * 0.15f, e * 0.65f, e * 0.8f, e], Vector3.Zero, new Vector3(0.3f), new Vector3(1.05f), Vector3.Zero, Vector3.Zero));
        // One colour for each heart; the loop below reads it by index.
        var heartColors = new[] { 0xFF8FABu, 0xE76F51u, 0xFFD166u, 0xFF8FABu };
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees and adds 90 for each heart, giving 45, 135, 225 and 315: one
            // heart on each diagonal.
            float angle = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var name = "heart_" + i.ToString(CultureInfo.InvariantCulture);
            var heart = Picture(effect, name, NurseryArt.Painted(NurseryArt.LOYALTY)!, Color.FromRgb(heartColors[i])).Place(Centre, Centre, dir * 40f, new Vector2(44f, 44f));
            // Read after placing, because the position track needs the heart's own local position
            // as its start.
            var from = heart.SceneObject.Transform.LocalPosition;
            // Each heart flies 70 outwards and 30 up. The first moves by about (49.5, 79.5) and
            // the third, at 225 degrees, by about (-49.5, -19.5), so the burst drifts upwards as a
            // whole.
            var to = from + new Vector3(dir.X * 70f, (dir.Y * 70f) + 30f, 0f);
            // The heart arrives at 60 percent of the time and stays there, while its scale swells
            // to 1.2, eases to 0.9 and reaches zero at 75 percent.
            curves.Add(new NodeCurve(name, new Vector3Track([0f, e * 0.6f, e], [from, to, to]), null,
                new Vector3Track([0f, e * 0.2f, e * 0.6f, e * 0.75f, e], [Vector3.Zero, new Vector3(1.2f), new Vector3(0.9f), Vector3.Zero, Vector3.Zero])));
            heart.SceneObject.Transform.LocalScale = Vector3.Zero;
        }

        var player = effect.SceneObject.AddComponent<ClipPlayer>();
        // The curves find their objects by child name, so renaming a ring or a heart means
        // changing its curve as well. OnDoubleClick plays the first clip of the player, so this
        // one must stay first.
        player.AddClip(new AnimationClip(EFFECT_CLIP, curves, e, WrapMode.Once));
        // At rest the rings and hearts have scale zero, so nothing shows before the clip moves
        // them. The curves end at zero too.
        effect.SceneObject.Transform.Find("ring_0")!.LocalScale = Vector3.Zero;
        effect.SceneObject.Transform.Find("ring_1")!.LocalScale = Vector3.Zero;
        effect.SceneObject.SetActive(false);
        screen.anim = effect.SceneObject;
    }

    /// <summary>
    /// A curve that changes only the scale: the position track and the one after it stay null. Give
    /// as many values as times.
    /// </summary>
    private static NodeCurve Scale(string path, float[] times, params Vector3[] values) => new(path, null, null, new Vector3Track(times, values));

    /// <summary>A plain white bar picture the energy fill is cut from.</summary>
    private static Sprite Bar() => RoundedSprites.Pill;

    /// <summary>
    /// Makes an untinted picture centred in its parent, within a square of the given size.
    /// Preserving the aspect keeps pictures that are not square in proportion; callers needing
    /// another place move the returned image's rectangle.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, Sprite sprite, float size)
    {
        var rt = Picture(parent, name, sprite, Color.White).Place(Centre, Centre, Vector2.Zero, new Vector2(size, size));
        var image = rt.SceneObject.GetComponent<Image>()!;
        image.PreserveAspect = true;
        return image;
    }
}
