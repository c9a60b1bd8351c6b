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
/// The splash bundle "Loading": the template "ui_splash" (sky and meadow, the title, the progress bar, the
/// percentage label and the walking dinosaur marker) and the marker's walk "Rex_Walk_Forward". The marker is
/// the T-rex seen from the side, one flat shape per model node sized from that node's mesh, and its walk is
/// the model's own walk turned into the side view (a swing about the model's x axis becomes a turn in the
/// screen's plane), so the legs step as the model's do. The game binds the parts by name.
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

    public const float BarHeight = 28f;

    private const int RexIndex = 2;

    private static readonly Color Sky = Color.FromRgb(0xBFE6F5);
    private static readonly Color GrassLight = Color.FromRgb(0x9CCF63);
    private static readonly Color GrassDark = Color.FromRgb(0x6FAE4A);
    private static readonly Color Track = Color.FromRgb(0xEADBC2);
    private static readonly Color Rim = Color.FromRgb(0xC98F5A);
    private static readonly Color Fill = Color.FromRgb(0xF4A259);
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
        var writer = new AssetBundleWriter();
        writer.Add(clip.Name, clip);
        writer.Add(TemplateName, BuildTemplate(design, clip));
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

    private static SceneObject BuildTemplate(DinoDesign design, AnimationClip walk)
    {
        var root = SceneObject.CreateTemplate(TemplateName);
        var rt = root.AddComponent<RectTransform>().Stretch();

        // Sky, a far and a near meadow band.
        Rect(rt, "bg", Sky).Stretch();
        var far = Rect(rt, "meadow_far", GrassLight);
        far.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, 430f));
        var near = Rect(rt, "meadow_near", GrassDark);
        near.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, 250f));

        var centre = new Vector2(0.5f, 0.5f);
        var title = Label(rt, "text_title", 44, Ink, "en_medium");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(640f, 80f));
        title.Value = "DinoCare";

        // The bar sits on the near meadow's edge, the marker walks on top of it.
        var barAt = new Vector2(0.5f, 0f);
        var rim = Rect(rt, "bar_rim", Rim);
        rim.Place(barAt, centre, new Vector2(0f, 300f), new Vector2(BarWidth + 12f, BarHeight + 12f));
        var bar = Rect(rt, "slider", Track);
        bar.Place(barAt, centre, new Vector2(0f, 300f), new Vector2(BarWidth, BarHeight));
        var fillArea = RectTransform.Create("fill_area", bar);
        fillArea.Stretch();
        var fill = Rect(fillArea, "fill", Fill);
        fill.Stretch();
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);

        var label = Label(rt, "text_progress", 28, Ink, "cn_regular");
        label.RectTransform.Place(barAt, centre, new Vector2(0f, 244f), new Vector2(BarWidth, 48f));

        // The marker: its origin on the bar's centre line at the left end, feet on the bar's top.
        var dino = RectTransform.Create("dino", bar);
        dino.Place(centre, new Vector2(0.5f, 0f), new Vector2(-BarWidth / 2f, (BarHeight / 2f) + 4f), Vector2.Zero);
        var model = RectTransform.Create("model", dino);
        model.Place(centre, centre, Vector2.Zero, Vector2.Zero);
        Node(model, design.Body);
        var player = model.SceneObject.AddComponent<ClipPlayer>();
        ClipSource.AddTo(player, [walk]);
        player.WrapMode = WrapMode.Loop;
        player.PlayOnStart = walk.Name;
        return root;
    }

    /// <summary>One zero-size object per model node at its rest offset, with a flat shape of the node's side outline.</summary>
    private static void Node(RectTransform parent, DinoNode node)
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
            var shape = Rect(rt, "shape", node.Name is "Chest" or "Jaw" ? RexBelly : RexSkin);
            shape.Place(centre, centre, middle, Vector2.Max(size, new Vector2(3f, 3f)));
            if (node.Name == "Head")
            {
                var eye = Rect(rt, "eye", Eye);
                eye.Place(centre, centre, middle + new Vector2(size.X * 0.15f, size.Y * 0.18f), new Vector2(6f, 6f));
            }
        }

        foreach (var child in node.Children)
        {
            Node(rt, child);
        }
    }

    private static RectTransform Rect(RectTransform parent, string name, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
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
