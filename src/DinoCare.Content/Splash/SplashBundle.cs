using System.Numerics;
using System.Security.Cryptography;
using DinoCare.Content.Animation;
using DinoCare.Content.Bundles;
using DinoCare.Content.Models;
using DinoCare.Content.Species;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Game;

namespace DinoCare.Content.Splash;

/// <summary>
/// The splash bundle "Loading": the game's splash template "ui_splash" (made by <see cref="SplashTemplate"/>),
/// the pictures it draws (painted by <see cref="SplashArt"/>) and the marker's walk "Rex_Walk_Forward". The
/// marker is the T-rex seen from the side, one rounded flat shape per model node sized from that node's mesh,
/// and its walk is the model's own walk turned into the side view (a swing about the model's x axis becomes a
/// turn in the screen's plane), so the legs step as the model's do.
/// </summary>
public static class SplashBundle
{
    public const string BundleName = Config.AB_UI_SPLASH;
    public const string WalkClip = UISplashDino.CLIP_WALK;

    private const int RexIndex = 2;

    /// <summary>The bundle's bytes; the same code writes the same bytes.</summary>
    public static byte[] Build()
    {
        ComponentTypes.Register();
        var design = SpeciesCatalog.Design(RexIndex);
        var clip = SideView(WalkOf(design));
        var art = SplashArt.All((int)SplashTemplate.BAR_HEIGHT);
        var writer = new AssetBundleWriter();
        foreach (var picture in art)
        {
            writer.AddEncoded(picture.Name, AssetKinds.Texture, "png", picture.Png);
            writer.Reference(picture.Sprite.Texture, picture.Name);
            writer.Add(picture.Name, picture.Sprite);
        }

        writer.Add(clip.Name, clip);
        writer.Add(Config.UI_SPLASH, SplashTemplate.Build(SplashArt.Pictures(art), Marker(design.Body), clip));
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
                ? new Vector3Track(t.Times, t.Values.Select(v => new Vector3(v.Z * SplashTemplate.MARKER_SCALE, v.Y * SplashTemplate.MARKER_SCALE, 0f)).ToArray(), t.Interpolation)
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

    /// <summary>The marker's parts: one per model node, in canvas units, with the side outline of the node's mesh.</summary>
    internal static SplashMarkerPart Marker(DinoNode node)
    {
        var at = new Vector2(node.LocalPosition.Z * SplashTemplate.MARKER_SCALE, node.LocalPosition.Y * SplashTemplate.MARKER_SCALE);
        var children = node.Children.Select(Marker).ToList();
        if (node.Parts.SkinMesh(node.Name + "_outline") is { } mesh && mesh.Positions.Length > 0)
        {
            float minZ = mesh.Positions.Min(p => p.Z), maxZ = mesh.Positions.Max(p => p.Z);
            float minY = mesh.Positions.Min(p => p.Y), maxY = mesh.Positions.Max(p => p.Y);
            var size = new Vector2(maxZ - minZ, maxY - minY) * SplashTemplate.MARKER_SCALE;
            var middle = new Vector2((minZ + maxZ) / 2f, (minY + maxY) / 2f) * SplashTemplate.MARKER_SCALE;
            return new SplashMarkerPart(node.Name, at, true, middle, size, children);
        }

        return new SplashMarkerPart(node.Name, at, false, Vector2.Zero, Vector2.Zero, children);
    }
}
