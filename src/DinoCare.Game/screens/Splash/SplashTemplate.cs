using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_splash", the splash screen, made in code like every screen, and shipped in the splash bundle "Loading"
/// that the content builder writes with the pictures it paints (see <see cref="SplashPictures"/>): a sky from
/// clear blue to a warm horizon with the sun's glow and clouds, distant low-poly mountains with a smoking volcano,
/// three layers of rolling meadow, the game's name on a cream badge, and a framed, rounded progress bar whose
/// fill carries a light band, with the percentage on it. The marker walks along the bar on the model's own walk
/// seen from the side. A bundle carries no game code, so the template holds no <see cref="UISplash"/>: the game
/// attaches it and binds the bar, the label and the marker by the names given here.
/// </summary>
public static class SplashTemplate
{
    /// <summary>Canvas units per model metre of the marker.</summary>
    public const float MARKER_SCALE = 70f;

    /// <summary>Width of the progress bar; the marker travels it from end to end.</summary>
    public const float BAR_WIDTH = 540f;

    public const float BAR_HEIGHT = 40f;

    /// <summary>Height of the bar's track from the bottom of the canvas (its centre line).</summary>
    public const float BAR_Y = 300f;

    /// <summary>How far the bar's frame stands out round the track.</summary>
    public const int FRAME_MARGIN = 8;

    /// <summary>How far the fill stands in from the track's edge.</summary>
    public const int FILL_INSET = 4;

    /// <summary>Height of the distant mountains' picture, canvas units.</summary>
    public const float MOUNTAIN_HEIGHT = 400f;

    /// <summary>Heights of the far, middle and near meadows' pictures, canvas units.</summary>
    public const float FAR_HEIGHT = 560f;

    public const float MID_HEIGHT = 500f;

    public const float NEAR_HEIGHT = 300f;

    /// <summary>The game's name on the badge, the same in both languages.</summary>
    public const string TITLE = "DinoCare";

    public const int TITLE_SIZE = 92;

    public const int PROGRESS_TEXT_SIZE = 26;

    /// <summary>Height over width of the cloud picture.</summary>
    private const float CLOUD_ASPECT = 112f / 240f;

    /// <summary>The clouds: name, anchor on the canvas, position from it, width and opacity.</summary>
    private static readonly (string Name, Vector2 Anchor, Vector2 At, float Width, float Alpha)[] sClouds =
    [
        ("cloud_0", new Vector2(0f, 1f), new Vector2(150f, -118f), 220f, 1f),
        ("cloud_1", new Vector2(1f, 1f), new Vector2(-120f, -430f), 260f, 1f),
        ("cloud_2", new Vector2(0f, 1f), new Vector2(120f, -610f), 170f, 0.85f),
        ("cloud_3", new Vector2(1f, 1f), new Vector2(-200f, -700f), 120f, 0.75f),
    ];

    private static readonly Color SUN_GLOW = Color.FromRgb(0xFFF3D2) with { A = 0.85f };
    private static readonly Color HORIZON_GLOW = Color.FromRgb(0xFFE2B0) with { A = 0.9f };
    private static readonly Color MARKER_SHADOW = new(0.2f, 0.3f, 0.1f, 0.45f);
    private static readonly Color TITLE_COLOR = Color.FromRgb(LookPalette.CORAL);
    private static readonly Color TITLE_EDGE = Color.FromRgb(LookPalette.CORAL_EDGE);
    private static readonly Color EYE = Color.FromRgb(LookPalette.NIGHT);
    private static readonly Color REX_SKIN = Color.FromRgb(0xEC5B4E);
    private static readonly Color REX_BELLY = Color.FromRgb(LookPalette.BELLY);

    /// <summary>The template over <paramref name="pictures"/>, its marker made of <paramref name="body"/>'s parts walking <paramref name="walk"/>.</summary>
    public static SceneObject Build(SplashPictures pictures, SplashMarkerPart body, AnimationClip walk)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(walk);
        var rt = Root(Config.UI_SPLASH);
        var root = rt.SceneObject;
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // The sky, the sun's glow in the upper left, and clouds kept clear of the title.
        Picture(rt, "bg", pictures.Sky, Color.White).Stretch();
        Picture(rt, "sun", pictures.Glow, SUN_GLOW).Place(new Vector2(0f, 1f), centre, new Vector2(110f, -140f), new Vector2(460f, 460f));
        foreach (var (name, anchor, at, width, alpha) in sClouds)
        {
            Picture(rt, name, pictures.Cloud, Color.White with { A = alpha }).Place(anchor, centre, at, new Vector2(width, width * CLOUD_ASPECT));
        }

        // Distant mountains in a warm horizon haze, then three layers of rolling meadow, far to near.
        Band(Picture(rt, "horizon", pictures.Glow, HORIZON_GLOW), 250f, 600f, 260f);
        Band(Picture(rt, "mountains", pictures.Mountains, Color.White), 300f, MOUNTAIN_HEIGHT, 40f);
        Picture(rt, "smoke", pictures.Cloud, Color.White with { A = 0.8f }).Place(new Vector2(0.5f, 0f), centre, new Vector2(-14f, 672f), new Vector2(90f, 90f * CLOUD_ASPECT));
        Band(Picture(rt, "meadow_far", pictures.HillsFar, Color.White), -4f, FAR_HEIGHT, 40f);
        Band(Picture(rt, "meadow_mid", pictures.HillsMid, Color.White), -4f, MID_HEIGHT, 40f);
        Band(Picture(rt, "meadow_near", pictures.HillsNear, Color.White), -4f, NEAR_HEIGHT, 40f);

        // The title on a cream badge with a soft shadow.
        var badgeAt = new Vector2(0f, -250f);
        var badgeSize = new Vector2(560f, 156f);
        SlicedPicture(rt, "title_shadow", pictures.Badge, LookPalette.SHADOW).Place(top, centre, badgeAt + new Vector2(0f, -8f), badgeSize);
        var badge = SlicedPicture(rt, "title_badge", pictures.Badge, Color.White).Place(top, centre, badgeAt, badgeSize);
        var titleShadow = Label(badge, "text_title_shadow", TITLE_SIZE, TITLE_EDGE, Config.FONT_MEDIUM_EN, TextWrapMode.Overflow, 1f);
        titleShadow.RectTransform.Stretch();
        titleShadow.RectTransform.AnchoredPosition = new Vector2(0f, -6f);
        titleShadow.Value = TITLE;
        var title = Label(badge, "text_title", TITLE_SIZE, TITLE_COLOR, Config.FONT_MEDIUM_EN, TextWrapMode.Overflow, 1f);
        title.RectTransform.Stretch();
        title.Value = TITLE;

        // The bar on the meadow: its shadow and frame, the track, the fill with its highlight and the label on it.
        var barAt = new Vector2(0.5f, 0f);
        var frameSize = new Vector2(BAR_WIDTH, BAR_HEIGHT) + new Vector2(2f * FRAME_MARGIN);
        SlicedPicture(rt, "bar_shadow", pictures.BarFrame, LookPalette.SHADOW).Place(barAt, centre, new Vector2(0f, BAR_Y - 6f), frameSize);
        SlicedPicture(rt, "bar_rim", pictures.BarFrame, Color.White).Place(barAt, centre, new Vector2(0f, BAR_Y), frameSize);
        var bar = SlicedPicture(rt, UISplash.NAME_SLIDER, pictures.BarTrack, Color.White);
        bar.Place(barAt, centre, new Vector2(0f, BAR_Y), new Vector2(BAR_WIDTH, BAR_HEIGHT));
        var fillArea = RectTransform.Create("fill_area", bar);
        fillArea.Stretch();
        fillArea.OffsetMin = new Vector2(FILL_INSET);
        fillArea.OffsetMax = new Vector2(-FILL_INSET);
        var fill = SlicedPicture(fillArea, "fill", pictures.BarFill, Color.White);
        fill.Stretch();
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Interactable = false;

        // A bar that takes no taps keeps its own colours instead of the greyed tint of a disabled control.
        slider.Transition = SelectionTransition.None;
        slider.SetValueWithoutNotify(0f);

        var label = Label(rt, UISplash.NAME_TEXT_PROGRESS, PROGRESS_TEXT_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow, 1f);
        label.RectTransform.Place(barAt, centre, new Vector2(0f, BAR_Y), new Vector2(BAR_WIDTH, BAR_HEIGHT));

        // The marker: its origin on the bar's centre line at the left end, feet on the frame's top, a soft shadow below.
        var dino = RectTransform.Create(UISplash.NAME_DINO, bar);
        dino.Place(centre, new Vector2(0.5f, 0f), new Vector2(-BAR_WIDTH / 2f, (BAR_HEIGHT / 2f) + FRAME_MARGIN - 2f), Vector2.Zero);
        Picture(dino, "shadow", pictures.Glow, MARKER_SHADOW).Place(centre, centre, new Vector2(6f, 1f), new Vector2(120f, 16f));
        var model = RectTransform.Create("model", dino);
        model.Place(centre, centre, Vector2.Zero, Vector2.Zero);
        Part(model, body, pictures.Round);
        var player = model.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(walk);
        player.WrapMode = WrapMode.Loop;
        player.PlayOnStart = walk.Name;
        return root;
    }

    /// <summary>One zero-size object per marker part at its rest offset, with its rounded flat shape; the head gets an eye.</summary>
    private static void Part(RectTransform parent, SplashMarkerPart part, Sprite round)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create(part.Name, parent);
        rt.Place(centre, centre, part.At, Vector2.Zero);
        if (part.HasShape)
        {
            var middle = part.ShapeCentre;
            var size = part.ShapeSize;
            var shape = SlicedPicture(rt, "shape", round, part.Name is "Chest" or "Jaw" ? REX_BELLY : REX_SKIN);
            shape.Place(centre, centre, middle, Vector2.Max(size, new Vector2(4f, 4f)));
            if (part.Name == "Head")
            {
                var eyeAt = middle + new Vector2(size.X * 0.15f, size.Y * 0.18f);
                SlicedPicture(rt, "eye", round, EYE).Place(centre, centre, eyeAt, new Vector2(8f, 8f));
                SlicedPicture(rt, "eye_light", round, Color.White).Place(centre, centre, eyeAt + new Vector2(1.5f, 1.5f), new Vector2(3f, 3f));
            }
        }

        foreach (var child in part.Children)
        {
            Part(rt, child, round);
        }
    }

    /// <summary>A full-width band of the canvas from <paramref name="bottom"/> up, <paramref name="overhang"/> past each side.</summary>
    private static void Band(RectTransform rt, float bottom, float height, float overhang)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(2f * overhang, height);
        rt.AnchoredPosition = new Vector2(0f, bottom);
    }
}
