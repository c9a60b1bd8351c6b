using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The built-in dialog templates made in code: "ui_network" (the download consent prompt), "ui_announcement"
/// (the service-down notice) and "ui_transition" (the full-screen fade). The content builder writes them to
/// the built-in store's "UI/" folder; until a store holds them, <see cref="UIManager"/> takes them from here.
/// Laid out on the 750 × 1334 canvas in the game's panel style: cream rounded panels with a gold border and a
/// soft shadow over a dimmed screen, pill buttons, warm near-black body text.
/// </summary>
public static class DialogTemplates
{
    public const int TITLE_SIZE = 36;
    public const int BUTTON_TEXT_SIZE = 32;
    public const int BODY_TEXT_SIZE = 28;
    public const float LINE_SPACING = 1.2f;

    /// <summary>Inner padding of the panels.</summary>
    public const float PADDING = 24f;

    public const float BUTTON_WIDTH = 240f;

    /// <summary>How far a button's face stands above its darker bottom edge.</summary>
    public const float BUTTON_EDGE = 2f;

    public static readonly Color PANEL = ColorUtil.FromHex(0xFFFFF6E5);
    public static readonly Color PANEL_BORDER = ColorUtil.FromHex(0xFFE9C46A);
    public static readonly Color SHADOW = new(0f, 0f, 0f, 0.18f);
    public static readonly Color BACKDROP = new(0.16f, 0.1f, 0.08f, 0.55f);
    public static readonly Color BUTTON = ColorUtil.FromHex(0xFFF4A259);
    public static readonly Color BUTTON_EDGE_COLOR = ColorUtil.FromHex(0xFFD9823E);
    public static readonly Color BUTTON_SECONDARY = ColorUtil.FromHex(0xFF73B55E);
    public static readonly Color BUTTON_SECONDARY_EDGE = ColorUtil.FromHex(0xFF5A9448);
    public static readonly Color TEXT = ColorUtil.FromHex(0xFF3D2C2E);
    public static readonly Color TEXT_ON_BUTTON = Color.White;
    public static readonly Color COVER_PLACEHOLDER = ColorUtil.FromHex(0xFFEADBC2);

    private static readonly Dictionary<string, SceneObject> sBuilt = new(StringComparer.Ordinal);
    private static readonly Lock sGate = new();

    /// <summary>The names of the templates made here.</summary>
    public static IReadOnlyList<string> Names { get; } = [Config.UI_NETWORK, Config.UI_ANNOUNCEMENT, Config.UI_TRANSITION];

    /// <summary>A new template tree for the dialog <paramref name="name"/>, or nothing when it is not made here.</summary>
    public static SceneObject? Build(string name) => name switch
    {
        Config.UI_NETWORK => BuildNetwork(),
        Config.UI_ANNOUNCEMENT => BuildAnnouncement(),
        Config.UI_TRANSITION => BuildTransition(),
        _ => ScreenTemplates.Build(name),
    };

    /// <summary>The template of <paramref name="name"/> made once and kept (templates are never changed by instantiation).</summary>
    public static SceneObject? Get(string name)
    {
        lock (sGate)
        {
            if (!sBuilt.TryGetValue(name, out var template))
            {
                template = Build(name);
                if (template == null)
                {
                    return null;
                }

                sBuilt[name] = template;
            }

            return template;
        }
    }

    /// <summary>Side of the download prompt's badge, in canvas units.</summary>
    public const float NETWORK_ICON_SIZE = 96f;

    // The download prompt's badge: painted once, at twice its canvas size so that it stays sharp on large windows.
    private static readonly Lazy<Sprite> sNetworkIcon = new(() => DownloadBadge("ui_icon_download", (int)NETWORK_ICON_SIZE * 2));

    /// <summary>
    /// The download prompt: a download badge at the top, the message centred between it and the buttons, Cancel
    /// (green) and OK (orange) side by side at the bottom.
    /// </summary>
    private static SceneObject BuildNetwork()
    {
        var root = Root(Config.UI_NETWORK);
        Backdrop(root);
        var panel = Panel(root, new Vector2(600f, 460f));
        var screen = root.SceneObject.AddComponent<UINetwork>();

        var top = new Vector2(0.5f, 1f);
        var icon = RectTransform.Create("icon", panel).Place(top, top, new Vector2(0f, -(PADDING + 4f)), new Vector2(NETWORK_ICON_SIZE, NETWORK_ICON_SIZE));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Sprite = sNetworkIcon.Value;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        // The message fills the band between the badge and the buttons, with the same gap above and below.
        float gap = 16f;
        var content = Label(panel, "text_content", BODY_TEXT_SIZE, TEXT, Config.FONT_REGULAR_CN);
        content.RectTransform.Stretch();
        content.RectTransform.OffsetMin = new Vector2(PADDING + 8f, PADDING + 6f + DialogSprites.BUTTON_HEIGHT + gap);
        content.RectTransform.OffsetMax = new Vector2(-(PADDING + 8f), -(PADDING + 4f + NETWORK_ICON_SIZE + gap));
        screen.text_content = content;

        float bottom = PADDING + 6f;
        (screen.button_cancel, screen.text_cancel) = PillButton(panel, "button_cancel", "text_cancel", new Vector2(-140f, bottom), BUTTON_SECONDARY, BUTTON_SECONDARY_EDGE);
        (screen.button_ok, screen.text_ok) = PillButton(panel, "button_ok", "text_ok", new Vector2(140f, bottom), BUTTON, BUTTON_EDGE_COLOR);
        return root.SceneObject;
    }

    /// <summary>
    /// A round sky-blue badge with the ink outline and a chunky white arrow down onto a tray, antialiased,
    /// <paramref name="size"/> pixels square.
    /// </summary>
    private static Sprite DownloadBadge(string name, int size)
    {
        var ink = ColorUtil.FromHex(0xFF2B2D42);
        var fill = ColorUtil.FromHex(0xFF55B8DE);
        var shade = ColorUtil.FromHex(0xFF3F9FC6);
        var texture = new Engine.Rendering.Texture2D(size, size) { Name = name };
        float s = size;
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        float radius = s * 0.47f;
        float outline = s * 0.05f;
        var tip = new Vector2(s * 0.5f, s * 0.66f);
        var headLeft = new Vector2(s * 0.29f, s * 0.45f);
        var headRight = new Vector2(s * 0.71f, s * 0.45f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float disc = Vector2.Distance(p, centre) - radius;
                float face = disc + outline;

                // The lower part of the face a shade darker, along a circle below the badge's centre.
                float lower = (s * 0.62f) - Vector2.Distance(p, new Vector2(s * 0.5f, s * 0.05f));
                float shaft = Segment(p, new Vector2(s * 0.5f, s * 0.24f), new Vector2(s * 0.5f, s * 0.5f)) - (s * 0.07f);
                float head = Triangle(p, headLeft, headRight, tip) - (s * 0.02f);
                float tray = Segment(p, new Vector2(s * 0.32f, s * 0.76f), new Vector2(s * 0.68f, s * 0.76f)) - (s * 0.045f);
                float arrow = MathF.Min(shaft, MathF.Min(head, tray));

                var c = Color.Lerp(fill, shade, Coverage(lower));
                c = Color.Lerp(ink, c, Coverage(face));
                c = Color.Lerp(c, Color.White, Coverage(arrow));
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, Coverage(disc)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>How much of the pixel lies inside a shape whose signed distance (negative inside) is <paramref name="d"/>.</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Distance of <paramref name="p"/> from the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Signed distance (negative inside, exact near the edges) of <paramref name="p"/> from the triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 from, Vector2 to, Vector2 other)
        {
            var e = Vector2.Normalize(to - from);
            var n = new Vector2(-e.Y, e.X);
            if (Vector2.Dot(other - from, n) > 0f)
            {
                n = -n;
            }

            return Vector2.Dot(p - from, n);
        }

        return MathF.Max(Side(p, a, b, c), MathF.Max(Side(p, b, c, a), Side(p, c, a, b)));
    }

    private static SceneObject BuildAnnouncement()
    {
        var root = Root(Config.UI_ANNOUNCEMENT);
        Backdrop(root);
        var panel = Panel(root, new Vector2(640f, 940f));
        var screen = root.SceneObject.AddComponent<UIAnnouncement>();

        // The picture's frame keeps the panel's rounding; the picture itself keeps its proportions.
        var frame = RectTransform.Create("cover_frame", panel);
        frame.Stretch();
        frame.OffsetMin = new Vector2(PADDING, PADDING + DialogSprites.BUTTON_HEIGHT + 24f);
        frame.OffsetMax = new Vector2(-PADDING, -PADDING);
        Slice(frame.SceneObject, DialogSprites.PanelInner, COVER_PLACEHOLDER);

        var cover = RectTransform.Create("cover", frame);
        cover.Stretch();
        cover.OffsetMin = new Vector2(8f, 8f);
        cover.OffsetMax = new Vector2(-8f, -8f);
        var image = cover.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        screen.cover = image;

        (screen.button_quit, screen.text_quit) = PillButton(panel, "button_quit", "text_quit", new Vector2(0f, PADDING + 6f), BUTTON, BUTTON_EDGE_COLOR);
        return root.SceneObject;
    }

    private static SceneObject BuildTransition()
    {
        var root = Root(Config.UI_TRANSITION);
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();

        // Black and see-through until played; it takes every tap while the dialog is shown.
        var image = bg.SceneObject.AddComponent<Image>();
        image.Color = UITransition.CLEAR;
        var transition = root.SceneObject.AddComponent<UITransition>();
        transition.bg = image;
        transition.duration = UITransition.DEFAULT_DURATION;
        return root.SceneObject;
    }

    private static RectTransform Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        return root.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>The dimmed screen behind a dialog; it also keeps taps from reaching what lies below.</summary>
    private static void Backdrop(RectTransform root)
    {
        var mask = RectTransform.Create("mask", root);
        mask.Stretch();
        mask.SceneObject.AddComponent<Image>().Color = BACKDROP;
    }

    /// <summary>A centred panel of <paramref name="size"/> with its shadow and border; returns the panel's inside.</summary>
    private static RectTransform Panel(RectTransform root, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var shadow = RectTransform.Create("shadow", root).Place(centre, centre, new Vector2(0f, -6f), size);
        Slice(shadow.SceneObject, DialogSprites.Panel, SHADOW).RaycastTarget = false;

        var panel = RectTransform.Create("panel", root).Place(centre, centre, Vector2.Zero, size);
        Slice(panel.SceneObject, DialogSprites.Panel, PANEL_BORDER);
        var inner = RectTransform.Create("inner", panel);
        inner.Stretch();
        inner.OffsetMin = new Vector2(DialogSprites.PANEL_BORDER, DialogSprites.PANEL_BORDER);
        inner.OffsetMax = new Vector2(-DialogSprites.PANEL_BORDER, -DialogSprites.PANEL_BORDER);
        Slice(inner.SceneObject, DialogSprites.PanelInner, PANEL).RaycastTarget = false;
        return inner;
    }

    /// <summary>
    /// A pill button at <paramref name="position"/> from the bottom centre of <paramref name="parent"/>: the
    /// darker bottom edge, the face above it (the button's tinted graphic) and a bold white label.
    /// </summary>
    private static (Button Button, Text Label) PillButton(RectTransform parent, string name, string labelName, Vector2 position, Color face, Color edge)
    {
        var at = new Vector2(0.5f, 0f);
        var rt = RectTransform.Create(name, parent).Place(at, at, position, new Vector2(BUTTON_WIDTH, DialogSprites.BUTTON_HEIGHT));
        Slice(rt.SceneObject, DialogSprites.Pill, edge);

        var faceRt = RectTransform.Create("face", rt);
        faceRt.Stretch();
        faceRt.OffsetMin = new Vector2(0f, BUTTON_EDGE);
        var faceImage = Slice(faceRt.SceneObject, DialogSprites.Pill, face);
        faceImage.RaycastTarget = false;

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;

        var label = Label(faceRt, labelName, BUTTON_TEXT_SIZE, TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN);
        label.RectTransform.Stretch();
        label.Alignment = BoxAlignment.MiddleCenter;
        label.Wrap = TextWrapMode.Overflow;
        return (button, label);
    }

    private static Text Label(RectTransform parent, string name, int size, Color color, string font)
    {
        var rt = RectTransform.Create(name, parent);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontName = font;
        text.FontSize = size;
        text.Color = color;
        text.LineSpacing = LINE_SPACING;
        text.Alignment = BoxAlignment.MiddleCenter;
        text.Wrap = TextWrapMode.Wrap;
        text.RaycastTarget = false;
        return text;
    }

    private static Image Slice(SceneObject o, Sprite sprite, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }
}
