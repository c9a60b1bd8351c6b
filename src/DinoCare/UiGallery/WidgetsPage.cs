/*
 * Builds a single canvas of widget samples and then drives them by frame count and game time.
 * Build lays the rows out from top to bottom; along the way they store the buttons, the centring
 * component and the strip animations in fields, which OnFrame reads later, so the page is
 * registered as a frame service after the last row. The second OnFrame call sends the pointer
 * input and starts the strips. Later calls release the long press, freeze the strips part-way and,
 * once both are done, play the strips again in a loop.
 */
using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Text;
using DinoCare.Engine.Timing;
using DinoCare.Engine.UI;
using DinoCare.Game;
using DinoCare.Game.GameDll;
using DinoCare.Game.MyTools;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.UiGallery;

/// <summary>
/// The review page of the game's widgets (<c>--gallery --page widgets</c>), in the look kit and in both
/// languages: the press effect (one button held down), the click, double-click and long-press buttons with
/// what they last heard, the three entrances as strips of four moments, the scroll view that centres its
/// nearest dinosaur with the masks over the others, vertical text, and the screen fit of the page's own panel.
/// When the page opens it plays each widget once through the pointer router as a visitor would (a held press,
/// a double click, a long press, a centring), so that the picture shows them at work; the strips then play
/// again every few seconds.
/// </summary>
public sealed class WidgetsPage : IFrameService
{
    /// <summary>Seconds of one entrance in the strips; the four cards start a third of it apart.</summary>
    public const float StripSeconds = 0.9f;

    /// <summary>
    /// Strips indexes its four moment captions and the first entries of Dinosaurs with this count,
    /// so a value above 4 runs past the captions. The waits divide by StripCards - 1, so it must
    /// also stay above 1.
    /// </summary>
    public const int StripCards = 4;

    /// <summary>Seconds a long press is held on the page's own run.</summary>
    public const float LongPressHeld = 0.8f;

    /// <summary>The child the scroll view centres on the page's own run.</summary>
    public const int CentredChild = 2;

    /// <summary>
    /// Counted from the start of a run, not from its pause: with 0.9 s of movement the cards rest
    /// for about 2.1 s. It has to stay longer than StripSeconds, or the rest would vanish.
    /// </summary>
    private const float StripReplaySeconds = 3f;
    private const float InnerWidth = 688f;
    private const int HeadingSize = 24;
    /// <summary>
    /// The three pointer numbers must differ, because the gestures overlap: the press and the long
    /// press are both still down while the double click comes and goes.
    /// </summary>
    private const int PressPointer = 9;
    private const int DoublePointer = 7;
    private const int LongPointer = 8;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// Shared by two rows: the first StripCards entries colour and name the strip cards, and all
    /// seven become tiles of the scroll view. A tile's place here is also the index that the
    /// centring callback looks up, so the order of the tiles and of this table must agree.
    /// </summary>
    private static readonly (string Zh, string En, uint Rgb)[] Dinosaurs =
    [
        ("迅猛龙", "Raptor", LookPalette.LEAF), ("剑龙", "Steg", LookPalette.ORANGE), ("霸王龙", "Rex", LookPalette.CORAL),
        ("三角龙", "Trike", LookPalette.SKY_BLUE), ("迅猛龙", "Raptor", LookPalette.GOLD), ("剑龙", "Steg", LookPalette.LEAF_EDGE),
        ("霸王龙", "Rex", LookPalette.ORANGE_EDGE),
    ];

    /// <summary>
    /// Holds the animations strip by strip, four cards to a strip. _stripWaits runs parallel to it:
    /// the wait at an index belongs to the animation at the same index, so both lists must grow
    /// together.
    /// </summary>
    private readonly List<BUIAnimation> _strip = [];
    private readonly List<float> _stripWaits = [];
    private RectTransform _held = null!;
    private RectTransform _double = null!;
    private RectTransform _long = null!;
    private UiText _utilStatus = null!;
    private UiText _myStatus = null!;
    private UiText _centreCaption = null!;
    private UICenterOnChild _centre = null!;
    private UiPointerRouter _pointers = null!;
    private long _frames;
    /// <summary>
    /// NaN marks a run that has not begun; it can't be mistaken for a real game time, as zero
    /// could.
    /// </summary>
    private double _stripStart = double.NaN;
    private double _longStart = double.NaN;
    /// <summary>
    /// Set when the cards freeze and cleared by StartStrips, so Ready turns false again during each
    /// replay and true at the next pause.
    /// </summary>
    private bool _stripPaused;
    /// <summary>
    /// Set once, when the long press is released, and not cleared after that: the replays repeat
    /// the strips but not the pointer gestures.
    /// </summary>
    private bool _longDone;

    private WidgetsPage()
    {
    }

    /// <summary>The page's canvas.</summary>
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>True once every widget has been played and the strips rest at their four moments.</summary>
    public bool Ready => _longDone && _stripPaused;

    /// <summary>Builds the page on a new canvas of <paramref name="runtime"/> and runs it from the next frame.</summary>
    public static WidgetsPage Build(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var page = new WidgetsPage { _pointers = UiSystem.For(runtime).Pointers };
        var canvas = Canvas.Create(runtime, "WidgetsPage");
        page.Canvas = canvas;
        UiPieces.Image(canvas.GetLayerRoot(UiLayer.Hud), "Background", WorldPalette.SKY, null).RectTransform.Stretch();

        var root = RectTransform.Create("page", canvas.GetLayerRoot(UiLayer.Window));
        root.Stretch();
        var panel = LookWidgets.Panel(root, new Vector2(700f, 1260f));
        var title = LookWidgets.Label(panel, "Title", LookWidgets.TITLE_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        title.RectTransform.Place(Top, Top, new(0f, -18f), new(640f, 56f));
        title.Value = "小部件 · Widgets";

        // The rows hang from the panel's top at fixed offsets, with no layout between them. The
        // last one ends 1238 units down a panel 1260 tall, so making a row taller means moving
        // those below it.
        page.PressRow(panel);
        page.ClickRow(panel);
        page.Strips(panel);
        page.CentreRow(panel);
        // ScreenSuit sits on the page's root, so its scale applies to the panel and all in it.
        // VerticalRow reads that scale at once, and the printed ratio stays as it was at this
        // moment.
        VerticalRow(panel, root.SceneObject.AddComponent<ScreenSuit>());
        // Comes last because OnFrame uses fields that are null until the rows have been built.
        runtime.AddFrameService(page, FramePhase.AfterUpdate);
        return page;
    }

    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _frames++;
        // The first call passes without doing anything, since the buttons' bounds are needed for
        // the pointer positions. Testing for equality makes this block run a single time.
        if (_frames == 2)
        {
            // The page has been laid out once: play each widget as a visitor would.
            _pointers.PointerDown(PressPointer, Centre(_held));
            // Both down and up pairs fall within one frame and at one point, so no time or
            // distance separates the two clicks.
            for (int i = 0; i < 2; i++)
            {
                _pointers.PointerDown(DoublePointer, Centre(_double));
                _pointers.PointerUp(DoublePointer, Centre(_double));
            }

            _pointers.PointerDown(LongPointer, Centre(_long));
            // The same game clock is read again below to measure how long the pointer has been
            // down.
            _longStart = time.GameTime;
            _centre.SetCenterChild(CentredChild);
            StartStrips(time);
            return;
        }

        // Releases on the first frame at or after 0.8 s. This is a little before the strips freeze
        // at 0.9 s, so the pause is normally what completes Ready.
        if (!_longDone && !double.IsNaN(_longStart) && time.GameTime - _longStart >= LongPressHeld)
        {
            _pointers.PointerUp(LongPointer, Centre(_long));
            _longDone = true;
        }

        // Returns on the first frame, before any strip has been started; from the second frame on
        // the start time is a real number.
        if (double.IsNaN(_stripStart))
        {
            return;
        }

        double played = time.GameTime - _stripStart;
        // Freezes on the first frame at or after 0.9 s. The waits are 0.9, 0.6, 0.3 and 0 s from
        // left to right, so by then the cards have been moving for 0, 0.3, 0.6 and 0.9 s, which
        // matches the captions 0, 1/3, 2/3 and 1.
        if (!_stripPaused && played >= StripSeconds)
        {
            // The last card has just arrived; the others rest a third, two thirds and all of the way back.
            foreach (var card in _strip)
            {
                // A card that has no tween at this moment is passed over.
                card.mTween?.Pause();
            }

            _stripPaused = true;
        }
        else if (_stripPaused && played >= StripReplaySeconds && Ready)
        {
            // The first replay lets go of the button held since the second frame, about three
            // seconds on; later replays find the pointer up and skip this.
            if (_pointers.IsDown(PressPointer))
            {
                _pointers.PointerUp(PressPointer, Centre(_held));
            }

            // Restarting moves _stripStart forward, so the next pause and the next replay are
            // timed from this frame.
            StartStrips(time);
        }
    }

    /// <summary>
    /// Worked out from the current bounds at each call, so a release lands on the button even if it
    /// has moved or changed scale since the press.
    /// </summary>
    private static Vector2 Centre(RectTransform rt) => rt.WindowBounds().Center;

    /// <summary>
    /// The offset y is measured from the panel's top edge and is negative going down, as for the
    /// rows and strips.
    /// </summary>
    private static UiText Heading(RectTransform panel, string name, float y, string value)
    {
        var heading = LookWidgets.Label(panel, name, HeadingSize, LookPalette.TEXT_MUTED, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        heading.Alignment = BoxAlignment.MiddleLeft;
        heading.RectTransform.Place(TopLeft, TopLeft, new(36f, y), new(620f, 34f));
        heading.Value = value;
        return heading;
    }

    /// <summary>
    /// A row is centred across the panel, so its children can be placed by their distance from the
    /// middle, such as -150 and 150 for a pair of buttons.
    /// </summary>
    private static RectTransform Row(RectTransform panel, string name, float y, float height) =>
        RectTransform.Create(name, panel).Place(Top, Top, new(0f, y), new(InnerWidth, height));

    /// <summary>
    /// Anchored by its top to the row's bottom edge, so the text hangs below the row and isn't
    /// counted in the row's height. In the click row, which ends at -384, it fills -386 to -420,
    /// and the next heading at -450 leaves room for it.
    /// </summary>
    private static UiText Status(RectTransform row, string name, float x, string value)
    {
        var status = LookWidgets.Label(row, name, 22, LookPalette.TEXT, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        status.RectTransform.Place(new(0.5f, 0f), new(0.5f, 1f), new(x, -2f), new(300f, 34f));
        status.Value = value;
        return status;
    }

    private static void VerticalRow(RectTransform panel, ScreenSuit suit)
    {
        // One label carries both titles; the wide spaces in it push the second over the card on
        // the right, so changing the first title's length shifts the second.
        Heading(panel, "vertical_heading", -1052f, "竖排文字 · Vertical text　　　　屏幕适配 · Screen suit");
        var row = Row(panel, "vertical", -1088f, 150f);
        VerticalText(row, "text_vertical_cn", -250f, "恐龙乐园\n欢迎光临", Config.FONT_MEDIUM_CN, 28, 1.2f);
        VerticalText(row, "text_vertical_en", -90f, "DINO\nPARK", Config.FONT_MEDIUM_EN, 26, 1.3f);

        // The page's own panel is fitted to the window: its scale is the screen suit's ratio.
        var card = RectTransform.Create("suit", row).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(170f, 0f), new(300f, 140f));
        LookWidgets.Slice(card.SceneObject, RoundedSprites.PanelInner, LookPalette.COVER_PLACEHOLDER).RaycastTarget = false;
        var text = LookWidgets.Label(card, "text_suit", 24, LookPalette.TEXT, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        // Takes the horizontal scale alone and prints it in both languages; the invariant culture
        // keeps the decimal sign a point on any system.
        float s = suit.Transform.LocalScale.X;
        string ratio = s.ToString("0.0000", CultureInfo.InvariantCulture);
        text.Value = $"竖向适配 ×{ratio}\nVertical fit ×{ratio}\n设计 750 × 1334";
    }

    private static void VerticalText(RectTransform row, string name, float x, string value, string font, int size, float spacing)
    {
        var box = RectTransform.Create(name + "_box", row).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 0f), new(130f, 150f));
        LookWidgets.Slice(box.SceneObject, RoundedSprites.PanelInner, Color.FromRgb(LookPalette.BELLY)).RaycastTarget = false;
        var text = LookWidgets.Label(box, name, size, Color.FromRgb(LookPalette.CORAL_EDGE), font, TextWrapMode.Overflow, spacing);
        text.RectTransform.Stretch();
        // Insets the text by 10 units on each side, leaving 110 by 130 of the 130 by 150 box. The
        // upper offset is negative because it is measured inwards from the top right corner.
        text.RectTransform.OffsetMin = new Vector2(10f, 10f);
        text.RectTransform.OffsetMax = new Vector2(-10f, -10f);
        text.Value = value;
        text.SceneObject.AddComponent<TextVertical>();
    }

    private void PressRow(RectTransform panel)
    {
        Heading(panel, "press_heading", -86f, "按压缩放 · Press scale");
        var row = Row(panel, "press", -122f, 104f);
        var (cn, cnLabel) = LookWidgets.PillButton(row, "button_press_cn", "text_press_cn", new(-150f, 4f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        cnLabel.Value = "按住我";
        LookWidgets.Pressable(cn);
        var (en, enLabel) = LookWidgets.PillButton(row, "button_press_en", "text_press_en", new(150f, 4f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        enLabel.Value = "Hold me";
        enLabel.FontName = Config.FONT_MEDIUM_EN;
        LookWidgets.Pressable(en);
        // Keeps the English button as the one to hold down; the Chinese one stays up beside it, so
        // the two states can be compared.
        _held = en.RectTransform;
    }

    private void ClickRow(RectTransform panel)
    {
        Heading(panel, "click_heading", -244f, "单击 · 双击 · 长按 — Click · double click · long press");
        var row = Row(panel, "click", -280f, 104f);

        // The add-on waits for a second click before it tells a click.
        var (tap, tapLabel) = LookWidgets.PillButton(row, "button_util", "text_util", new(-150f, 4f), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        tapLabel.Value = "点一下 Tap";
        LookWidgets.Pressable(tap);
        // Added to the object that already carries the pill's own button, which stays in place
        // here, unlike in the second half of the row.
        var util = tap.SceneObject.AddComponent<ButtonUtil>();
        _utilStatus = Status(row, "status_util", -150f, "等待 · Waiting");
        // The three listeners write to one label, so it shows the latest event and drops the one
        // before.
        util.onClick.AddListener(() => _utilStatus.Value = "单击 · Click");
        util.onDoubleClick.AddListener(() => _utilStatus.Value = "双击 · Double click");
        util.onPress.AddListener(() => _utilStatus.Value = "长按 · Long press");
        _double = tap.RectTransform;

        // The button tells its own three events; it replaces the plain button on its object.
        var (hold, holdLabel) = LookWidgets.PillButton(row, "button_my", "text_my", new(150f, 4f), LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE);
        holdLabel.Value = "按住 Hold";
        // The order matters: the graphic is saved before its button is destroyed, the old button
        // goes at once so that two don't share the object, and the new one then takes over the
        // graphic. Pressable is applied after that, since it has to work on the button that
        // remains.
        var face = hold.TargetGraphic;
        hold.DestroyImmediate();
        var my = hold.SceneObject.AddComponent<MyButton>();
        my.TargetGraphic = face;
        LookWidgets.Pressable(my);
        _myStatus = Status(row, "status_my", 150f, "等待 · Waiting");
        my.onClick.AddListener(() => _myStatus.Value = "单击 · Click");
        my.OnDoubleClick.AddListener(() => _myStatus.Value = "双击 · Double click");
        my.onLongPress.AddListener(() => _myStatus.Value = "长按 · Long press");
        _long = my.RectTransform;
    }

    private void Strips(RectTransform panel)
    {
        Heading(panel, "strip_heading", -450f, "入场动画 · Enter animations");
        string[] moments = ["0", "1/3", "2/3", "1"];
        (string Label, Func<RectTransform, BUIAnimation> Make)[] kinds =
        [
            ("淡入\nFade", card => card.SceneObject.AddComponent<BUIAnimationFade>()),
            ("滑入\nSlide", card =>
            {
                var move = card.SceneObject.AddComponent<BUIAnimationMove>();
                move.offsetXValue = -40f;
                return move;
            }),
            ("放大\nGrow", card => card.SceneObject.AddComponent<BUIAnimationScale>()),
        ];
        for (int k = 0; k < StripCards; k++)
        {
            var moment = LookWidgets.Label(panel, $"moment_{k}", 20, LookPalette.TEXT_MUTED, Config.FONT_REGULAR_EN, TextWrapMode.Overflow);
            moment.RectTransform.Place(TopLeft, TopLeft, new(SlotX(k), -484f), new(112f, 28f));
            moment.Value = moments[k];
        }

        for (int row = 0; row < kinds.Length; row++)
        {
            // The strips start at -516, -606 and -696. Cards are 76 tall, so 14 units lie between
            // strips and the last ends at -772, above the next heading at -794.
            float y = -516f - (row * 90f);
            var label = LookWidgets.Label(panel, $"strip_label_{row}", 22, LookPalette.TEXT, Config.FONT_REGULAR_CN, TextWrapMode.Overflow, 1f);
            label.Alignment = BoxAlignment.MiddleLeft;
            label.RectTransform.Place(TopLeft, TopLeft, new(40f, y), new(120f, 76f));
            label.Value = kinds[row].Label;
            for (int k = 0; k < StripCards; k++)
            {
                var slot = LookWidgets.SlicedPicture(panel, $"slot_{row}_{k}", RoundedSprites.PanelInner, LookPalette.COVER_PLACEHOLDER);
                slot.Place(TopLeft, TopLeft, new(SlotX(k), y), new(112f, 76f));
                // The card is a sibling of its slot, not a child, so the slot keeps still and
                // shows the resting place while the card fades, slides or grows.
                var card = LookWidgets.SlicedPicture(panel, $"card_{row}_{k}", RoundedSprites.PanelInner, Color.FromRgb(Dinosaurs[k].Rgb));
                // The pivot is the card's middle, so that it grows from there and not from a
                // corner. The added 56 and the subtracted 38 are half of 112 and 76, which puts
                // the card exactly on its slot.
                card.Place(TopLeft, new(0.5f, 0.5f), new(SlotX(k) + 56f, y - 38f), new(112f, 76f));
                var name = LookWidgets.Label(card, "name", 22, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow, 1f);
                name.RectTransform.Stretch();
                name.Value = Dinosaurs[k].Zh + "\n" + Dinosaurs[k].En;
                name.FontSize = 20;
                _strip.Add(kinds[row].Make(card));
                // The leftmost card waits longest: 3 × 0.3 = 0.9 s for k = 0, then 0.6, 0.3 and 0
                // s. A card's wait is thus the part of the run it has yet to play when the strips
                // freeze.
                _stripWaits.Add((StripCards - 1 - k) * (StripSeconds / (StripCards - 1)));
            }
        }

        // All the animations must last StripSeconds, because OnFrame's pause and the waits are
        // both reckoned from that length.
        foreach (var card in _strip)
        {
            card.time = StripSeconds;
        }
    }

    /// <summary>
    /// Gives 176, 300, 424 and 548: cards 112 wide with 12 between them, ending at 660 inside the
    /// 700 wide panel.
    /// </summary>
    private static float SlotX(int k) => 176f + (k * 124f);

    /// <summary>
    /// Used for the first run and for each replay. It keeps the waits, the start time and the pause
    /// flag in step, so the animations shouldn't be started without it.
    /// </summary>
    private void StartStrips(FrameTime time)
    {
        for (int i = 0; i < _strip.Count; i++)
        {
            _strip[i].OnPlayEnter(_stripWaits[i]);
        }

        _stripStart = time.GameTime;
        _stripPaused = false;
    }

    private void CentreRow(RectTransform panel)
    {
        Heading(panel, "centre_heading", -794f, "居中滚动 · Centre on child");
        var view = RectTransform.Create("scroll", panel).Place(Top, Top, new(0f, -828f), new(640f, 180f));
        LookWidgets.Slice(view.SceneObject, RoundedSprites.PanelInner, LookPalette.COVER_PLACEHOLDER);
        // The view stays inactive until its tiles, masks and callback are in place, and is
        // switched on at the end, so that its components don't run on a half-built list.
        view.SceneObject.SetActive(false);
        var content = RectTransform.Create("content", view);
        var left = new Vector2(0f, 0.5f);
        content.Place(left, left, Vector2.Zero, new(640f, 180f));
        // The group sets the tiles' positions, which is why they are created at zero. Seven tiles
        // of 130 with six gaps of 20 come to 1030 units, wider than the 640 of the view, so there
        // is something to scroll.
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.FitContent = true;
        row.ChildAlignment = BoxAlignment.MiddleLeft;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        var centre = view.SceneObject.AddComponent<UICenterOnChild>();
        centre.AddMask = true;
        for (int i = 0; i < Dinosaurs.Length; i++)
        {
            var (zh, en, rgb) = Dinosaurs[i];
            var tile = RectTransform.Create($"tile_{i}", content).Place(left, new(0.5f, 0.5f), Vector2.Zero, new(130f, 110f));
            LookWidgets.Slice(tile.SceneObject, RoundedSprites.PanelInner, Color.FromRgb(rgb)).RaycastTarget = false;
            var zhLabel = LookWidgets.Label(tile, "zh", 28, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow, 1f);
            zhLabel.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 18f), new(130f, 40f));
            zhLabel.Value = zh;
            var enLabel = LookWidgets.Label(tile, "en", 22, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_EN, TextWrapMode.Overflow, 1f);
            enLabel.RectTransform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -20f), new(130f, 32f));
            enLabel.Value = en;
            // Masks start veiled: the scaling ends once the centred child's mask has cleared.
            var mask = LookWidgets.SlicedPicture(tile, "mask", RoundedSprites.PanelInner, new Color(1f, 1f, 1f, UICenterOnChild.DEFAULT_MASK_OPACITY));
            mask.Stretch();
            var part = mask.SceneObject.AddComponent<ScrollViewImage>();
            part.image = mask.SceneObject.GetComponent<Image>();
            // Masks are added in the order of the tiles, so the mask at an index covers the tile
            // at that index.
            centre.ChildMasks.Add(part);
        }

        _centreCaption = LookWidgets.Label(panel, "text_centre", 22, LookPalette.TEXT, Config.FONT_REGULAR_CN, TextWrapMode.Overflow);
        _centreCaption.RectTransform.Place(Top, Top, new(0f, -1012f), new(640f, 30f));
        // The index counts the content's children from zero and is used on Dinosaurs unchecked, so
        // nothing but the tiles may be put under the content. Index 2 reads as no. 3 (Rex).
        centre._centerChanged = index =>
            _centreCaption.Value = $"居中：第 {index + 1} 只（{Dinosaurs[index].Zh}）· Centred: no. {index + 1} ({Dinosaurs[index].En})";
        view.SceneObject.SetActive(true);
        _centre = centre;
    }
}
