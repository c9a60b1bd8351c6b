using System.Numerics;
using System.Security.Cryptography;
using DinoCare.Content.Animation;
using DinoCare.Content.Bundles;
using DinoCare.Content.Models;
using DinoCare.Content.Species;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Content.Splash;

/// <summary>
/// The splash bundle "Loading": the template "ui_splash", the sprites it draws (see <see cref="SplashArt"/>) and
/// the marker's walk "Rex_Walk_Forward". The template shows a sky from clear blue to a warm horizon with the
/// sun's glow and clouds, distant low-poly mountains with a smoking volcano, three layers of rolling meadow with
/// bushes, a tree, grass and flowers, the game's name on a cream badge, and a framed, rounded progress bar whose
/// fill carries a light band, with the percentage on it. The marker is the T-rex seen from the side, one rounded
/// flat shape per model node sized from that node's mesh, and its walk is the model's own walk turned into the
/// side view (a swing about the model's x axis becomes a turn in the screen's plane), so the legs step as the
/// model's do. The game binds the bar ("slider"), the label ("text_progress") and the marker ("dino") by name.
/// </summary>
public static class SplashBundle
{
    public const string BundleName = "Loading";
    public const string TemplateName = "ui_splash";
    public const string WalkClip = "Rex_Walk_Forward";

    /// <summary>Canvas units per model metre of the marker.</summary>
    public const float MarkerScale = 70f;

    /// <summary>Width of the progress bar; the marker travels it from end to end.</summary>
    public const float BarWidth = 540f;

    public const float BarHeight = 40f;

    /// <summary>Height of the bar's track from the bottom of the canvas (its centre line).</summary>
    public const float BarY = 300f;

    private const int RexIndex = 2;

    /// <summary>The game's name on the badge, the same in both languages.</summary>
    public const string Title = "DinoCare";

    private const int TitleSize = 92;

    private const float CloudAspect = 112f / 240f;

    /// <summary>The clouds: name, anchor on the canvas, position from it, width and opacity.</summary>
    private static readonly (string Name, Vector2 Anchor, Vector2 At, float Width, float Alpha)[] Clouds =
    [
        ("cloud_0", new Vector2(0f, 1f), new Vector2(150f, -118f), 220f, 1f),
        ("cloud_1", new Vector2(1f, 1f), new Vector2(-120f, -430f), 260f, 1f),
        ("cloud_2", new Vector2(0f, 1f), new Vector2(120f, -610f), 170f, 0.85f),
        ("cloud_3", new Vector2(1f, 1f), new Vector2(-200f, -700f), 120f, 0.75f),
    ];

    private static readonly Color SunGlow = Color.FromRgb(0xFFF3D2) with { A = 0.85f };
    private static readonly Color HorizonGlow = Color.FromRgb(0xFFE2B0) with { A = 0.9f };
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.18f);
    private static readonly Color MarkerShadow = new(0.2f, 0.3f, 0.1f, 0.45f);
    private static readonly Color TitleColor = Color.FromRgb(0xE76F51);
    private static readonly Color TitleEdge = Color.FromRgb(0xC4583F);
    private static readonly Color Ink = Color.FromRgb(0x3D2C2E);
    private static readonly Color Eye = Color.FromRgb(0x2B2D42);
    private static readonly Color RexSkin = Color.FromRgb(0xEC5B4E);
    private static readonly Color RexBelly = Color.FromRgb(0xFBE3B8);

    /// <summary>The bundle's bytes; the same code writes the same bytes.</summary>
    public static byte[] Build()
    {
        ComponentTypes.Register();
        var design = SpeciesCatalog.Design(RexIndex);
        var clip = SideView(WalkOf(design));
        var sprites = SplashArt.All((int)BarHeight).ToDictionary(s => s.Name, StringComparer.Ordinal);
        var writer = new AssetBundleWriter();
        foreach (var (name, art) in sprites)
        {
            writer.AddEncoded(name, AssetKinds.Texture, "png", art.Png);
            writer.Reference(art.Sprite.Texture, name);
            writer.Add(name, art.Sprite);
        }

        writer.Add(clip.Name, clip);
        writer.Add(TemplateName, BuildTemplate(design, clip, name => sprites[name].Sprite));
        return writer.ToArray();
    }

    /// <summary>Writes the bundle into <paramref name="outputFolder"/> under its name; returns what was written.</summary>
    public static IReadOnlyList<BuiltFile> WriteAll(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var bytes = Build();
        File.WriteAllBytes(Path.Combine(outputFolder, BundleName), bytes);
        return [new BuiltFile(BundleName, bytes.LongLength, Convert.ToHexStringLower(MD5.HashData(bytes)))];
    }

    /// <summary>The T-rex's baked walk.</summary>
    internal static AnimationClip WalkOf(DinoDesign design)
    {
        var recipe = new ClipLibrary(design).Recipes().First(r => r.Name == WalkClip);
        return ClipBaker.Bake(design, recipe);
    }

    /// <summary>
    /// The clip seen from the dinosaur's left: model z becomes screen x, model y screen y (scaled to canvas units),
    /// and a rotation by an angle about model x becomes a rotation by minus that angle about screen z.
    /// </summary>
    internal static AnimationClip SideView(AnimationClip clip)
    {
        var curves = new List<NodeCurve>();
        foreach (var c in clip.Curves)
        {
            var translation = c.Translation is { } t
                ? new Vector3Track(t.Times, t.Values.Select(v => new Vector3(v.Z * MarkerScale, v.Y * MarkerScale, 0f)).ToArray(), t.Interpolation)
                : null;
            var rotation = c.Rotation is { } r
                ? new RotationTrack(r.Times, r.Values.Select(q => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -AngleAboutX(q))).ToArray(), r.Interpolation)
                : null;
            curves.Add(new NodeCurve(c.Path, translation, rotation));
        }

        return new AnimationClip(clip.Name, curves, clip.Length, WrapMode.Loop);
    }

    private static float AngleAboutX(Quaternion q)
    {
        // The pitch of the rotated forward axis, seen from the side.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(-forward.Y, forward.Z);
    }

    private static SceneObject BuildTemplate(DinoDesign design, AnimationClip walk, Func<string, Sprite> sprite)
    {
        var root = SceneObject.CreateTemplate(TemplateName);
        var rt = root.AddComponent<RectTransform>().Stretch();
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // The sky, the sun's glow in the upper left, and clouds kept clear of the title.
        Picture(rt, "bg", sprite(SplashArt.Sky), Color.White).Stretch();
        Picture(rt, "sun", sprite(SplashArt.Glow), SunGlow).Place(new Vector2(0f, 1f), centre, new Vector2(110f, -140f), new Vector2(460f, 460f));
        foreach (var (name, anchor, at, width, alpha) in Clouds)
        {
            Picture(rt, name, sprite(SplashArt.Cloud), Color.White with { A = alpha }).Place(anchor, centre, at, new Vector2(width, width * CloudAspect));
        }

        // Distant mountains in a warm horizon haze, then three layers of rolling meadow, far to near.
        Band(Picture(rt, "horizon", sprite(SplashArt.Glow), HorizonGlow), 250f, 600f, 260f);
        Band(Picture(rt, "mountains", sprite(SplashArt.Mountains), Color.White), 300f, SplashArt.MountainHeight, 40f);
        Picture(rt, "smoke", sprite(SplashArt.Cloud), Color.White with { A = 0.8f }).Place(new Vector2(0.5f, 0f), centre, new Vector2(-14f, 672f), new Vector2(90f, 90f * CloudAspect));
        Band(Picture(rt, "meadow_far", sprite(SplashArt.HillsFar), Color.White), -4f, SplashArt.FarHeight, 40f);
        Band(Picture(rt, "meadow_mid", sprite(SplashArt.HillsMid), Color.White), -4f, SplashArt.MidHeight, 40f);
        Band(Picture(rt, "meadow_near", sprite(SplashArt.HillsNear), Color.White), -4f, SplashArt.NearHeight, 40f);

        // The title on a cream badge with a soft shadow.
        var badgeAt = new Vector2(0f, -250f);
        var badgeSize = new Vector2(560f, 156f);
        Sliced(rt, "title_shadow", sprite(SplashArt.Badge), Shadow).Place(top, centre, badgeAt + new Vector2(0f, -8f), badgeSize);
        var badge = Sliced(rt, "title_badge", sprite(SplashArt.Badge), Color.White).Place(top, centre, badgeAt, badgeSize);
        var titleShadow = Label(badge, "text_title_shadow", TitleSize, TitleEdge, "en_medium");
        titleShadow.RectTransform.Stretch();
        titleShadow.RectTransform.AnchoredPosition = new Vector2(0f, -6f);
        titleShadow.Value = Title;
        var title = Label(badge, "text_title", TitleSize, TitleColor, "en_medium");
        title.RectTransform.Stretch();
        title.Value = Title;

        // The bar on the meadow: its shadow and frame, the track, the fill with its highlight and the label on it.
        var barAt = new Vector2(0.5f, 0f);
        var frameSize = new Vector2(BarWidth, BarHeight) + new Vector2(2f * SplashArt.FrameMargin);
        Sliced(rt, "bar_shadow", sprite(SplashArt.BarFrame), Shadow).Place(barAt, centre, new Vector2(0f, BarY - 6f), frameSize);
        Sliced(rt, "bar_rim", sprite(SplashArt.BarFrame), Color.White).Place(barAt, centre, new Vector2(0f, BarY), frameSize);
        var bar = Sliced(rt, "slider", sprite(SplashArt.BarTrack), Color.White);
        bar.Place(barAt, centre, new Vector2(0f, BarY), new Vector2(BarWidth, BarHeight));
        var fillArea = RectTransform.Create("fill_area", bar);
        fillArea.Stretch();
        fillArea.OffsetMin = new Vector2(SplashArt.FillInset);
        fillArea.OffsetMax = new Vector2(-SplashArt.FillInset);
        var fill = Sliced(fillArea, "fill", sprite(SplashArt.BarFill), Color.White);
        fill.Stretch();
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Interactable = false;

        // A bar that takes no taps keeps its own colours instead of the greyed tint of a disabled control.
        slider.Transition = SelectionTransition.None;
        slider.SetValueWithoutNotify(0f);

        var label = Label(rt, "text_progress", 26, Ink, "cn_medium");
        label.RectTransform.Place(barAt, centre, new Vector2(0f, BarY), new Vector2(BarWidth, BarHeight));

        // The marker: its origin on the bar's centre line at the left end, feet on the frame's top, a soft shadow below.
        var dino = RectTransform.Create("dino", bar);
        dino.Place(centre, new Vector2(0.5f, 0f), new Vector2(-BarWidth / 2f, (BarHeight / 2f) + SplashArt.FrameMargin - 2f), Vector2.Zero);
        Picture(dino, "shadow", sprite(SplashArt.Glow), MarkerShadow).Place(centre, centre, new Vector2(6f, 1f), new Vector2(120f, 16f));
        var model = RectTransform.Create("model", dino);
        model.Place(centre, centre, Vector2.Zero, Vector2.Zero);
        Node(model, design.Body, sprite(SplashArt.Round));
        var player = model.SceneObject.AddComponent<ClipPlayer>();
        ClipSource.AddTo(player, [walk]);
        player.WrapMode = WrapMode.Loop;
        player.PlayOnStart = walk.Name;
        return root;
    }

    /// <summary>One zero-size object per model node at its rest offset, with a rounded flat shape of the node's side outline.</summary>
    private static void Node(RectTransform parent, DinoNode node, Sprite round)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create(node.Name, parent);
        rt.Place(centre, centre, new Vector2(node.LocalPosition.Z * MarkerScale, node.LocalPosition.Y * MarkerScale), Vector2.Zero);
        if (node.Parts.SkinMesh(node.Name + "_outline") is { } mesh && mesh.Positions.Length > 0)
        {
            float minZ = mesh.Positions.Min(p => p.Z), maxZ = mesh.Positions.Max(p => p.Z);
            float minY = mesh.Positions.Min(p => p.Y), maxY = mesh.Positions.Max(p => p.Y);
            var size = new Vector2(maxZ - minZ, maxY - minY) * MarkerScale;
            var middle = new Vector2((minZ + maxZ) / 2f, (minY + maxY) / 2f) * MarkerScale;
            var shape = Sliced(rt, "shape", round, node.Name is "Chest" or "Jaw" ? RexBelly : RexSkin);
            shape.Place(centre, centre, middle, Vector2.Max(size, new Vector2(4f, 4f)));
            if (node.Name == "Head")
            {
                var eyeAt = middle + new Vector2(size.X * 0.15f, size.Y * 0.18f);
                Sliced(rt, "eye", round, Eye).Place(centre, centre, eyeAt, new Vector2(8f, 8f));
                Sliced(rt, "eye_light", round, Color.White).Place(centre, centre, eyeAt + new Vector2(1.5f, 1.5f), new Vector2(3f, 3f));
            }
        }

        foreach (var child in node.Children)
        {
            Node(rt, child, round);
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

    /// <summary>A stretched picture.</summary>
    private static RectTransform Picture(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>A nine-sliced picture.</summary>
    private static RectTransform Sliced(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var rt = Picture(parent, name, sprite, color);
        rt.SceneObject.GetComponent<Image>()!.Type = ImageType.Sliced;
        return rt;
    }

    private static Text Label(RectTransform parent, string name, int size, Color color, string font)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<Text>();
        text.FontName = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = BoxAlignment.MiddleCenter;
        text.Wrap = TextWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }
}
