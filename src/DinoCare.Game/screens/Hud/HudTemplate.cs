using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_hud", the park screen over the park world, made in code. Along the top: the way out on the left, the
/// language switch and the sound toggle on the right, each on a cream badge. Along the bottom: the DNA lab's
/// pill, or the release and nursery pills, each with its round picture. Over them, on a first visit, the
/// guide: a light veil, the hand showing what to do (drag sideways, then double-tap), its caption on a cream
/// pill and the next button. The double-tap effect, two rings and four sparkles, plays where the park was tapped.
/// </summary>
public sealed class HudTemplate : IUITemplate
{
    /// <summary>Margin of the corner buttons from the screen's edges.</summary>
    public const float EDGE = 28f;

    /// <summary>Side of the round buttons.</summary>
    public const float ROUND = 96f;

    /// <summary>How far a round button's face stands above its darker bottom edge.</summary>
    public const float ROUND_EDGE = 5f;

    /// <summary>Height of the top bar's band, which the guide's veil leaves clear.</summary>
    public const float TOP_BAR = EDGE + ROUND + 20f;

    /// <summary>Height of the bottom pills (taller than the dialogs' buttons: they are the screen's main actions).</summary>
    public const float PILL_HEIGHT = 112f;

    public const float PILL_WIDTH = 316f;

    /// <summary>Height of the bottom pills' lower edge above the screen's.</summary>
    public const float PILL_BOTTOM = 56f;

    /// <summary>Seconds of the guide's loops.</summary>
    public const float STEP_SECONDS = 1.6f;

    /// <summary>Seconds of the double-tap effect.</summary>
    public const float EFFECT_SECONDS = 0.7f;

    /// <summary>The guide's resting state, with both steps hidden.</summary>
    public const string FTUE_IDLE = "ftue_idle";

    /// <summary>The double-tap effect's clip.</summary>
    public const string EFFECT_CLIP = "double_tap";

    /// <summary>How far the guide's hand sways either side in the drag step.</summary>
    public const float HAND_SWAY = 110f;

    public const int STEPS = 2;

    public string Name => Config.UI_HUD;

    public SceneObject Build()
    {
        var root = Root(Config.UI_HUD);
        var screen = root.SceneObject.AddComponent<UIHUD>();

        // The guide's veil lies over the park and the bottom buttons; the top bar (language, sound, the way out)
        // stays above it and usable.
        BuildEffect(root, screen);
        BuildBottom(root, screen);
        BuildGuide(root, screen);
        BuildTop(root, screen);
        return root.SceneObject;
    }

    /// <summary>
    /// A round button of <see cref="ROUND"/> at <paramref name="position"/> from <paramref name="anchor"/>: its soft
    /// shadow, the darker edge and the face above it (the button's tinted graphic); returns the button and the face.
    /// </summary>
    public static (Button Button, RectTransform Face) RoundButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, Color face, Color edge, float size = ROUND)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create(name, parent).Place(anchor, centre, position, new Vector2(size, size));
        var shadow = RectTransform.Create("shadow", rt).Place(centre, centre, new Vector2(0f, -6f), new Vector2(size, size));
        Slice(shadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        var edgeImage = Slice(rt.SceneObject, RoundedSprites.Pill, edge);
        edgeImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / size;
        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, ROUND_EDGE);
        var faceImage = Slice(faceRt.SceneObject, RoundedSprites.Pill, face);
        faceImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (size - ROUND_EDGE);
        faceImage.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        return (button, faceRt);
    }

    private static void BuildTop(RectTransform root, UIHUD screen)
    {
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        float half = ROUND / 2f;

        var (quit, quitFace) = RoundButton(root, "button_quit", topLeft, new Vector2(EDGE + half, -(EDGE + half)), LookPalette.PANEL, LookPalette.PANEL_BORDER);
        Icon(quitFace, "icon", HudArt.Quit, HudArt.ICON);
        screen.button_quit = quit;

        // The dinosaur viewer, under the quit button.
        var (tools, toolsFace) = RoundButton(root, "button_tools", topLeft, new Vector2(EDGE + half, -(EDGE + half + ROUND + 20f)), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        Icon(toolsFace, "icon", LookIcons.Play, HudArt.ICON - 16f).RectTransform.AnchoredPosition = new Vector2(4f, 0f);
        screen.button_tools = tools;

        // The fossil atlas, under the viewer.
        var (atlas, atlasFace) = RoundButton(root, "button_atlas", topLeft, new Vector2(EDGE + half, -(EDGE + half + (2f * (ROUND + 20f)))), Color.FromRgb(LookPalette.SKY_BLUE), Color.FromRgb(LookPalette.SKY_BLUE_SHADE));
        Icon(atlasFace, "icon", LogIcons.Atlas, HudArt.ICON);
        screen.button_atlas = atlas;

        var (sound, soundFace) = RoundButton(root, "button_sound", topRight, new Vector2(-(EDGE + half), -(EDGE + half)), LookPalette.PANEL, LookPalette.PANEL_BORDER);
        screen.image_sound = Icon(soundFace, "image_sound", HudArt.Sound, HudArt.ICON);
        screen.image_sound_mute = Icon(soundFace, "image_sound_mute", HudArt.Mute, HudArt.ICON);
        screen.image_sound_mute.SceneObject.SetActive(false);
        screen.button_sound = sound;

        // The settings (sound, language, assists), under the sound button.
        var (settings, settingsFace) = RoundButton(root, "button_settings", topRight, new Vector2(-(EDGE + half), -(EDGE + half + ROUND + 20f)), LookPalette.PANEL, LookPalette.PANEL_BORDER);
        Icon(settingsFace, "icon", HudArt.Gear, HudArt.ICON);
        screen.button_settings = settings;

        // The language switch: a cream pill holding the two languages, each named in its own language; the
        // chosen one is tinted blue by the screen.
        // The middle of the top stays clear: the sky shows there over every place of the park.
        var switchSize = new Vector2(224f, 84f);
        var centre = new Vector2(0.5f, 0.5f);
        var switchAt = new Vector2(-(EDGE + ROUND + 16f + (switchSize.X / 2f)), -(EDGE + half));
        var shadow = RectTransform.Create("language_shadow", root).Place(topRight, centre, switchAt + new Vector2(0f, -6f), switchSize);
        Slice(shadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        var holder = RectTransform.Create("language", root).Place(topRight, centre, switchAt, switchSize);
        Slice(holder.SceneObject, RoundedSprites.Pill, LookPalette.PANEL_BORDER).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / switchSize.Y;
        var inner = RectTransform.Create("inner", holder);
        inner.Stretch();
        inner.OffsetMin = new Vector2(5f, 5f);
        inner.OffsetMax = new Vector2(-5f, -5f);
        Slice(inner.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (switchSize.Y - 10f);
        (screen.button_cn, screen.text_cn) = LanguageButton(inner, "button_cn", "text_cn", "中文", Config.FONT_MEDIUM_CN, -52f);
        (screen.button_en, screen.text_en) = LanguageButton(inner, "button_en", "text_en", "EN", Config.FONT_MEDIUM_EN, 52f);
    }

    private static (Image Button, Text Label) LanguageButton(RectTransform parent, string name, string labelName, string label, string font, float x)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create(name, parent).Place(centre, centre, new Vector2(x, 0f), new Vector2(100f, 62f));
        var image = Slice(rt.SceneObject, RoundedSprites.Pill, Color.White);
        image.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / 62f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Label(rt, labelName, 28, LookPalette.TEXT, font, TextWrapMode.Overflow);
        text.RectTransform.Stretch();
        text.Value = label;
        return (image, text);
    }

    private static void BuildBottom(RectTransform root, UIHUD screen)
    {
        float y = PILL_BOTTOM + (PILL_HEIGHT / 2f);
        (screen.button_dna, screen.text_dna) = ActionPill(root, "button_dna", "text_dna", new Vector2(0f, y), HudArt.Helix, LookPalette.BUTTON, LookPalette.BUTTON_EDGE, PILL_WIDTH + 40f);
        (screen.button_release, screen.text_release) = ActionPill(root, "button_release", "text_release", new Vector2(-172f, y), HudArt.Footprint, LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE, PILL_WIDTH);
        (screen.button_nursery, screen.text_nursery) = ActionPill(root, "button_nursery", "text_nursery", new Vector2(172f, y), HudArt.House, LookPalette.BUTTON, LookPalette.BUTTON_EDGE, PILL_WIDTH);
        // Bring-back stands over the DNA lab's pill while the server keeps a released dinosaur.
        (screen.button_bring_back, screen.text_bring_back) = ActionPill(root, "button_bring_back", "text_bring_back", new Vector2(0f, y + PILL_HEIGHT + 28f), HudArt.Footprint, LookPalette.BUTTON_SECONDARY, LookPalette.BUTTON_SECONDARY_EDGE, PILL_WIDTH + 40f);
        screen.button_release.SceneObject.SetActive(false);
        screen.button_nursery.SceneObject.SetActive(false);
        screen.button_bring_back.SceneObject.SetActive(false);
    }

    /// <summary>A big pill at <paramref name="position"/> from the bottom centre: its shadow, the darker edge, the face with a cream badge holding the picture, and the bold white caption.</summary>
    private static (Button Button, Text Label) ActionPill(RectTransform root, string name, string labelName, Vector2 position, Engine.UI.Sprite icon, Color face, Color edge, float width)
    {
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var size = new Vector2(width, PILL_HEIGHT);
        var rt = RectTransform.Create(name, root).Place(bottom, centre, position, size);
        var shadow = RectTransform.Create("shadow", rt).Place(centre, centre, new Vector2(0f, -7f), size);
        Slice(shadow.SceneObject, RoundedSprites.Pill, LookPalette.SHADOW).RaycastTarget = false;
        Slice(rt.SceneObject, RoundedSprites.Pill, edge).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / PILL_HEIGHT;
        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, ROUND_EDGE);
        var faceImage = Slice(faceRt.SceneObject, RoundedSprites.Pill, face);
        faceImage.PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / (PILL_HEIGHT - ROUND_EDGE);
        faceImage.RaycastTarget = false;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;

        float badge = PILL_HEIGHT - ROUND_EDGE - 16f;
        var left = new Vector2(0f, 0.5f);
        var badgeRt = RectTransform.Create("badge", faceRt).Place(left, centre, new Vector2(8f + (badge / 2f), 0f), new Vector2(badge, badge));
        Slice(badgeRt.SceneObject, RoundedSprites.Pill, LookPalette.PANEL).PixelsPerUnit = RoundedSprites.BUTTON_HEIGHT / badge;
        badgeRt.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        Icon(badgeRt, "icon", icon, HudArt.ICON + 4);

        var label = Label(faceRt, labelName, BUTTON_TEXT_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(badge + 16f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-20f, 0f);
        return (button, label);
    }

    private static void BuildGuide(RectTransform root, UIHUD screen)
    {
        var guide = RectTransform.Create("ftue", root);
        guide.Stretch();

        // A light veil below the top bar: the park stays visible, taps do not reach it while the guide shows, and
        // the top bar (language, sound, the way out) stays bright and usable.
        var veil = RectTransform.Create("veil", guide);
        veil.Stretch();
        veil.OffsetMax = new Vector2(0f, -TOP_BAR);
        veil.SceneObject.AddComponent<Image>().Color = new Color(0.16f, 0.1f, 0.08f, 0.35f);

        var centre = new Vector2(0.5f, 0.5f);
        var step0 = RectTransform.Create("step_0", guide).Place(centre, centre, new Vector2(0f, 40f), new Vector2(600f, 520f));
        Picture(step0, "arrow_left", HudArt.ArrowLeft, Color.White).Place(centre, centre, new Vector2(-200f, 120f), new Vector2(96f, 96f));
        Picture(step0, "arrow_right", HudArt.Arrow, Color.White).Place(centre, centre, new Vector2(200f, 120f), new Vector2(96f, 96f));
        Picture(step0, "hand", HudArt.Hand, Color.White).Place(centre, new Vector2(0.46f, 0.87f), new Vector2(0f, 120f), new Vector2(192f, 192f));
        screen.text_step_0 = Caption(step0, "text_step_0");

        var step1 = RectTransform.Create("step_1", guide).Place(centre, centre, new Vector2(0f, 40f), new Vector2(600f, 520f));
        Picture(step1, "ring_0", HudArt.Ring, Color.FromRgb(LookPalette.CREAM)).Place(centre, centre, new Vector2(0f, 150f), new Vector2(200f, 200f));
        Picture(step1, "ring_1", HudArt.Ring, Color.FromRgb(LookPalette.SKY_BLUE)).Place(centre, centre, new Vector2(0f, 150f), new Vector2(200f, 200f));
        Picture(step1, "hand", HudArt.Hand, Color.White).Place(centre, new Vector2(0.46f, 0.87f), new Vector2(0f, 150f), new Vector2(192f, 192f));
        screen.text_step_1 = Caption(step1, "text_step_1");

        var (next, nextFace) = RoundButton(guide, "button_ftue", centre, new Vector2(0f, -320f), LookPalette.BUTTON, LookPalette.BUTTON_EDGE, 112f);
        var play = Picture(nextFace, "icon", LookIcons.Play, LookPalette.TEXT_ON_BUTTON);
        play.Place(centre, centre, new Vector2(4f, 0f), new Vector2(56f, 56f));
        screen.button_ftue = next;

        var machine = guide.SceneObject.AddComponent<AnimationStateMachine>();
        var hidden = Vector3.Zero;
        var shown = Vector3.One;
        float[] still = [0f];
        var idle = new AnimationClip(FTUE_IDLE, [Scale("step_0", still, hidden), Scale("step_1", still, hidden)], 0.1f);

        // Drag: the hand sways left and right over the park, the arrows breathe.
        float t = STEP_SECONDS;
        float[] sway = [0f, t * 0.25f, t * 0.5f, t * 0.75f, t];
        var handAt = step0.SceneObject.Transform.Find("hand")!.LocalPosition;
        var drag = new AnimationClip(UIHUD.STEP_PREFIX + "0",
        [
            Scale("step_0", still, shown),
            Scale("step_1", still, hidden),
            new NodeCurve("step_0/hand", new Vector3Track(sway, [handAt, handAt + new Vector3(HAND_SWAY, 0f, 0f), handAt, handAt - new Vector3(HAND_SWAY, 0f, 0f), handAt])),
            Scale("step_0/arrow_left", sway, Vector3.One, new Vector3(1.15f), Vector3.One, new Vector3(1.15f), Vector3.One),
            Scale("step_0/arrow_right", sway, new Vector3(1.15f), Vector3.One, new Vector3(1.15f), Vector3.One, new Vector3(1.15f)),
        ], t, WrapMode.Loop);

        // Double tap: the hand presses twice, the rings spread from the fingertip.
        float[] taps = [0f, t * 0.12f, t * 0.24f, t * 0.36f, t * 0.48f, t];
        float[] rings = [0f, t * 0.2f, t * 0.6f, t * 0.61f, t];
        float[] rings2 = [0f, t * 0.35f, t * 0.75f, t * 0.76f, t];
        var tap = new AnimationClip(UIHUD.STEP_PREFIX + "1",
        [
            Scale("step_0", still, hidden),
            Scale("step_1", still, shown),
            Scale("step_1/hand", taps, Vector3.One, new Vector3(0.86f), Vector3.One, new Vector3(0.86f), Vector3.One, Vector3.One),
            Scale("step_1/ring_0", rings, Vector3.Zero, new Vector3(0.3f), new Vector3(1.2f), Vector3.Zero, Vector3.Zero),
            Scale("step_1/ring_1", rings2, Vector3.Zero, Vector3.Zero, new Vector3(1f), Vector3.Zero, Vector3.Zero),
        ], t, WrapMode.Loop);
        machine.AddClip(idle);
        machine.AddClip(drag);
        machine.AddClip(tap);
        machine.AddState(new MachineState(FTUE_IDLE, FTUE_IDLE));
        for (int i = 0; i < STEPS; i++)
        {
            var step = UIHUD.STEP_PREFIX + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            machine.AddState(new MachineState(step, step, loop: true));
            machine.AddBool(step);
        }

        machine.DefaultState = FTUE_IDLE;
        step0.SceneObject.Transform.LocalScale = hidden;
        step1.SceneObject.Transform.LocalScale = hidden;
        screen.animator_ftue = machine;
        screen.ftue_step = STEPS;
    }

    /// <summary>The guide's caption on a cream pill under the hand.</summary>
    private static Text Caption(RectTransform step, string name)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var size = new Vector2(600f, 120f);
        var shadow = RectTransform.Create("caption_shadow", step).Place(centre, centre, new Vector2(0f, -146f), size);
        Slice(shadow.SceneObject, RoundedSprites.Panel, LookPalette.SHADOW).RaycastTarget = false;
        var border = RectTransform.Create("caption", step).Place(centre, centre, new Vector2(0f, -140f), size);
        Slice(border.SceneObject, RoundedSprites.Panel, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var inner = RectTransform.Create("inner", border);
        inner.Stretch();
        inner.OffsetMin = new Vector2(RoundedSprites.PANEL_BORDER, RoundedSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-RoundedSprites.PANEL_BORDER, -RoundedSprites.PANEL_BORDER);
        Slice(inner.SceneObject, RoundedSprites.PanelInner, LookPalette.PANEL).RaycastTarget = false;
        var text = Label(inner, name, BODY_TEXT_SIZE, LookPalette.TEXT, Config.FONT_REGULAR_CN);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(PADDING, 0f);
        text.RectTransform.OffsetMax = new Vector2(-PADDING, 0f);
        return text;
    }

    private static void BuildEffect(RectTransform root, UIHUD screen)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var effect = RectTransform.Create("anim", root).Place(centre, centre, Vector2.Zero, new Vector2(240f, 240f));
        Picture(effect, "ring_0", HudArt.Ring, Color.White).Place(centre, centre, Vector2.Zero, new Vector2(240f, 240f));
        Picture(effect, "ring_1", HudArt.Ring, Color.FromRgb(LookPalette.ORANGE)).Place(centre, centre, Vector2.Zero, new Vector2(170f, 170f));
        var sparkColors = new[] { 0xFFD166u, 0xFF8FABu, 0xFFFFFFu, 0xC3A6FFu };
        var curves = new List<NodeCurve>();
        float e = EFFECT_SECONDS;
        curves.Add(Scale("ring_0", [0f, e * 0.55f, e * 0.7f, e], new Vector3(0.2f), new Vector3(1.1f), new Vector3(1.2f), Vector3.Zero));
        curves.Add(Scale("ring_1", [0f, e * 0.15f, e * 0.65f, e * 0.8f, e], Vector3.Zero, new Vector3(0.3f), new Vector3(1.05f), Vector3.Zero, Vector3.Zero));
        for (int i = 0; i < 4; i++)
        {
            float angle = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var name = "spark_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var spark = Picture(effect, name, HudArt.Spark, Color.FromRgb(sparkColors[i])).Place(centre, centre, dir * 40f, new Vector2(44f, 44f));
            var from = spark.SceneObject.Transform.LocalPosition;
            var to = from + new Vector3(dir.X * 70f, dir.Y * 70f, 0f);
            curves.Add(new NodeCurve(name, new Vector3Track([0f, e * 0.6f, e], [from, to, to]), null,
                new Vector3Track([0f, e * 0.2f, e * 0.6f, e * 0.75f, e], [Vector3.Zero, new Vector3(1.2f), new Vector3(0.9f), Vector3.Zero, Vector3.Zero])));
            spark.SceneObject.Transform.LocalScale = Vector3.Zero;
        }

        var player = effect.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(EFFECT_CLIP, curves, e, WrapMode.Once));
        effect.SceneObject.Transform.Find("ring_0")!.LocalScale = Vector3.Zero;
        effect.SceneObject.Transform.Find("ring_1")!.LocalScale = Vector3.Zero;
        effect.SceneObject.SetActive(false);
        screen.anim = player;
    }

    private static NodeCurve Scale(string path, float[] times, params Vector3[] values) => new(path, null, null, new Vector3Track(times, values));

    private static Image Icon(RectTransform parent, string name, Engine.UI.Sprite sprite, float size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = Picture(parent, name, sprite, Color.White).Place(centre, centre, Vector2.Zero, new Vector2(size, size));
        var image = rt.SceneObject.GetComponent<Image>()!;
        image.PreserveAspect = true;
        return image;
    }
}
