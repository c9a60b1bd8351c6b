using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The meshes, materials and animation clips of one bundle, each made once and kept by name, and the helpers
/// that hang them on template objects. The bundle then holds every one under the name its templates use.
/// </summary>
internal sealed class WorldAssets
{
    private readonly SortedDictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, (Texture2D Texture, byte[] Png)> _textures = new(StringComparer.Ordinal);

    /// <summary>The mesh named <paramref name="name"/>, made by <paramref name="make"/> the first time.</summary>
    public Mesh Mesh(string name, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(name, out var mesh))
        {
            mesh = make();
            mesh.Name = name;
            _meshes[name] = mesh;
        }

        return mesh;
    }

    /// <summary>A solid material named <paramref name="name"/> (the first call's colours win).</summary>
    public Material Material(string name, Color color, Color? emission = null, bool unlit = false)
    {
        if (!_materials.TryGetValue(name, out var material))
        {
            material = new Material { Name = name, BaseColor = color, Emission = emission ?? Color.Black, Unlit = unlit };
            _materials[name] = material;
        }

        return material;
    }

    /// <summary>A material named <paramref name="name"/> drawing the PNG tile <paramref name="texture"/> (made by <paramref name="paint"/> the first time) tinted by <paramref name="color"/>.</summary>
    public Material TexturedMaterial(string name, Color color, string texture, Func<byte[]> paint)
    {
        if (!_textures.TryGetValue(texture, out var tile))
        {
            var png = paint();
            var decoded = TextureDecoders.Decode("png", png);
            decoded.Name = texture;
            tile = (decoded, png);
            _textures[texture] = tile;
        }

        if (!_materials.TryGetValue(name, out var material))
        {
            material = new Material { Name = name, BaseColor = color, Texture = tile.Texture };
            _materials[name] = material;
        }

        return material;
    }

    /// <summary>
    /// The clip stored as "clip_" + <paramref name="name"/> and named <paramref name="name"/> (the name a state
    /// machine's states play it by), lasting <paramref name="seconds"/>, with <paramref name="curves"/>; the
    /// first call's curves win.
    /// </summary>
    public AnimationClip Clip(string name, float seconds, params NodeCurve[] curves)
    {
        string stored = "clip_" + name;
        if (!_clips.TryGetValue(stored, out var clip))
        {
            clip = new AnimationClip(name, curves, seconds);
            _clips[stored] = clip;
        }

        return clip;
    }

    /// <summary>Position or scale keys.</summary>
    public static Vector3Track Keys(float[] times, params Vector3[] values) => new(times, values);

    /// <summary>Rotation keys given as Euler angles in degrees (applied Y, then X, then Z).</summary>
    public static RotationTrack Turns(float[] times, params Vector3[] degrees) =>
        new(times, [.. degrees.Select(d => MathUtil.FromEuler(d.X, d.Y, d.Z))]);

    /// <summary>A move to <paramref name="to"/> from <paramref name="from"/> (null: any state) while the boolean <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public static StateTransition When(string? from, string to, string parameter, bool value = true, float blendSeconds = 0f) =>
        new(from, to, [new TransitionCondition(parameter, value)], blendSeconds: blendSeconds);

    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3? euler = null, Vector3? scale = null, bool shadows = true)
    {
        var part = Empty(parent, name, at, euler);
        if (scale is { } s)
        {
            part.Transform.LocalScale = s;
        }

        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = shadows;
        return part;
    }

    /// <summary>A child object with no parts of its own, for grouping and as an anchor.</summary>
    public static SceneObject Empty(Transform parent, string name, Vector3 at, Vector3? euler = null)
    {
        var child = SceneObject.CreateChild(name, parent);
        child.Transform.LocalPosition = at;
        if (euler is { } e)
        {
            child.Transform.LocalRotation = MathUtil.FromEuler(e.X, e.Y, e.Z);
        }

        return child;
    }

    /// <summary>Adds every mesh, material, texture and clip to <paramref name="writer"/> under its name.</summary>
    public void AddTo(AssetBundleWriter writer)
    {
        foreach (var (name, clip) in _clips)
        {
            writer.Add(name, clip);
        }

        foreach (var (name, (texture, png)) in _textures)
        {
            writer.AddEncoded(name, AssetKinds.Texture, "png", png);
            writer.Reference(texture, name);
        }

        foreach (var (name, mesh) in _meshes)
        {
            writer.Add(name, mesh);
        }

        foreach (var (name, material) in _materials)
        {
            writer.Add(name, material);
        }
    }
}
