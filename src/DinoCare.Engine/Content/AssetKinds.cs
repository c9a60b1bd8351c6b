using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Content;

/// <summary>
/// The registry of asset kinds. The engine registers templates, meshes, materials, textures, text and raw
/// bytes; other modules add theirs. Each kind has a unique name and a unique asset type. Safe from any thread.
/// </summary>
public static class AssetKinds
{
    private static readonly Lock Gate = new();
    private static readonly ConcurrentDictionary<string, AssetKind> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, AssetKind> ByType = new();

    static AssetKinds()
    {
        Template = Add(new AssetKind(
            "template",
            typeof(SceneObject),
            f => f == TemplateFormat.FileFormat,
            (d, r) => TemplateReader.Read(d.Bytes.Span, d.Name, r),
            (a, n) => new EncodedAsset(TemplateFormat.FileFormat, TemplateWriter.Write((SceneObject)a, n))));
        Mesh = Add(new AssetKind(
            "mesh",
            typeof(Mesh),
            f => f == MeshCodec.Format,
            (d, _) => Named(MeshCodec.Decode(d.Bytes.Span), d.Name),
            (a, _) => new EncodedAsset(MeshCodec.Format, MeshCodec.Encode((Mesh)a))));
        Material = Add(new AssetKind(
            "material",
            typeof(Material),
            f => f == MaterialCodec.Format,
            (d, r) => MaterialCodec.Decode(d.Bytes.Span, d.Name, r),
            (a, n) => new EncodedAsset(MaterialCodec.Format, MaterialCodec.Encode((Material)a, n))));
        Texture = Add(new AssetKind(
            "texture",
            typeof(Texture2D),
            TextureDecoders.CanDecode,
            (d, _) => Named(TextureDecoders.Decode(d.Format, d.Bytes), d.Name),
            (a, _) => new EncodedAsset(TextureCodec.Format, TextureCodec.Encode((Texture2D)a))));
        Text = Add(new AssetKind(
            "text",
            typeof(TextAsset),
            f => f is "json" or "txt",
            (d, _) => new TextAsset(d.Name, d.Bytes.Span),
            (a, _) => new EncodedAsset("txt", ((TextAsset)a).Bytes)));
        Clip = Add(new AssetKind(
            "clip",
            typeof(Animation.AnimationClip),
            f => f == ClipCodec.Format,
            (d, _) => ClipCodec.Decode(d.Bytes.Span),
            (a, _) => new EncodedAsset(ClipCodec.Format, ClipCodec.Encode((Animation.AnimationClip)a))));
        Sprite = Add(new AssetKind(
            "sprite",
            typeof(UI.Sprite),
            SpriteCodec.Accepts,
            (d, r) => SpriteCodec.Decode(d, r),
            (a, n) => SpriteCodec.Encode((UI.Sprite)a, n)));
        Skeleton = Add(new AssetKind(
            "skeleton",
            typeof(UI.Skeletal.SkeletonData),
            f => f == UI.Skeletal.SkeletonFormat.Format,
            (d, _) => UI.Skeletal.SkeletonFormat.Read(d.Bytes.Span),
            (a, _) => new EncodedAsset(UI.Skeletal.SkeletonFormat.Format, UI.Skeletal.SkeletonFormat.Write((UI.Skeletal.SkeletonData)a))));
        Binary = Add(new AssetKind(
            "binary",
            typeof(BinaryAsset),
            _ => true,
            (d, _) => new BinaryAsset(d.Name, d.Format, d.Bytes.ToArray()),
            (a, _) => new EncodedAsset(((BinaryAsset)a).Format, ((BinaryAsset)a).Bytes)));
    }

    /// <summary>Scene-object templates, stored as "template.json" (see <see cref="TemplateFormat"/>).</summary>
    public static AssetKind Template { get; }

    /// <summary>Meshes in the engine's binary "mesh" format.</summary>
    public static AssetKind Mesh { get; }

    /// <summary>Materials as "material.json"; their texture is a reference by name.</summary>
    public static AssetKind Material { get; }

    /// <summary>Textures: the raw "tex" format and every format with a registered <see cref="TextureDecoders"/> decoder.</summary>
    public static AssetKind Texture { get; }

    /// <summary>UTF-8 text: "json" and "txt".</summary>
    public static AssetKind Text { get; }

    /// <summary>Animation clips in the binary "clip" format (see <see cref="ClipCodec"/>).</summary>
    public static AssetKind Clip { get; }

    /// <summary>UI sprites: a whole image, or "sprite.json" naming a texture with a rectangle and a border.</summary>
    public static AssetKind Sprite { get; }

    /// <summary>Raw bytes of any format, for later steps to decode (sounds, models).</summary>
    public static AssetKind Binary { get; }

    /// <summary>UI skeletons, stored as "skel" (see <see cref="UI.Skeletal.SkeletonFormat"/>).</summary>
    public static AssetKind Skeleton { get; }

    /// <summary>Adds a kind.</summary>
    /// <exception cref="InvalidOperationException">Its name or asset type is taken by another kind.</exception>
    public static void Register(AssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        lock (Gate)
        {
            if ((ByName.TryGetValue(kind.Name, out var a) && a != kind) || (ByType.TryGetValue(kind.AssetType, out var b) && b != kind))
            {
                throw new InvalidOperationException($"An asset kind named '{kind.Name}' or loading as {kind.AssetType.Name} is already registered.");
            }

            ByName[kind.Name] = kind;
            ByType[kind.AssetType] = kind;
        }
    }

    public static bool TryGet(string name, [NotNullWhen(true)] out AssetKind? kind) => ByName.TryGetValue(name, out kind);

    /// <summary>The kind that loads as exactly <paramref name="assetType"/>, or null.</summary>
    public static AssetKind? ForType(Type assetType) => ByType.TryGetValue(assetType, out var kind) ? kind : null;

    /// <summary>The kind of <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">No kind loads as <typeparamref name="T"/>.</exception>
    public static AssetKind Of<T>() => ForType(typeof(T)) ?? throw new ArgumentException($"No asset kind loads as {typeof(T).Name}.");

    private static AssetKind Add(AssetKind kind)
    {
        Register(kind);
        return kind;
    }

    private static Mesh Named(Mesh mesh, string name)
    {
        mesh.Name = name;
        return mesh;
    }

    private static Texture2D Named(Texture2D texture, string name)
    {
        texture.Name = name;
        return texture;
    }
}
