/*
 * Converts an in-memory model to glTF in two stages: a private builder first assembles the
 * complete document, then that document is serialized to the caller's stream or to a byte array.
 * The builder goes through materials, meshes, the node tree and clips in that order, because each
 * later step refers to objects made by the earlier ones. Materials and meshes are looked up
 * through identity caches, so one used in several places is written once. A list pairing model
 * nodes with glTF nodes carries the result of the tree walk over to the clips.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using DinoCare.Engine.Animation;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = DinoCare.Engine.Rendering.Mesh;

namespace DinoCare.Engine.Models;

/// <summary>
/// Writes <see cref="ModelAsset"/>s as glTF binary (.glb): one scene named after the model with its node
/// tree, the meshes (positions, normals, texture coordinates, vertex colours when present, 16-bit indices),
/// the materials (base colour, base-colour image, emission; not metallic) and one animation per clip with
/// its translation, rotation and scale channels, linear or step. Each clip's wrap mode, and its length when
/// it outlasts its last key, go into the animation's extras, where <see cref="GlbReader"/> finds them.
/// The output depends only on the model: the same model gives the same bytes.
/// </summary>
public static class GlbWriter
{
    /// <summary>The .glb bytes of <paramref name="asset"/>.</summary>
    /// <exception cref="ArgumentException">A clip curve's path names no node of the model, or is empty.</exception>
    public static byte[] Write(ModelAsset asset)
    {
        using var stream = new MemoryStream();
        Write(asset, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the .glb of <paramref name="asset"/> to <paramref name="stream"/>.</summary>
    /// <exception cref="ArgumentException">A clip curve's path names no node of the model, or is empty.</exception>
    public static void Write(ModelAsset asset, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(stream);
        // Build finishes before the first byte is written, so a clip with a bad path throws while
        // the stream is still untouched. The stream stays open for the caller.
        new Writer(asset).Build().WriteGLB(stream);
    }

    /// <summary>
    /// Serves a single Build call: a second would add the scene and animations to the same root
    /// again.
    /// </summary>
    private sealed class Writer(ModelAsset asset)
    {
        private readonly ModelRoot _root = ModelRoot.CreateModel();
        /// <summary>
        /// Keyed by reference, so two separate materials with equal contents stay two entries in
        /// the output.
        /// </summary>
        private readonly Dictionary<ModelMaterial, GltfMaterial> _materials = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<ModelMesh, GltfMesh> _meshes = new(ReferenceEqualityComparer.Instance);

        public ModelRoot Build()
        {
            // Going through the lists first fixes the output order to that of the asset. A
            // material or mesh reached only through a primitive or a node is added when it is
            // first met.
            foreach (var m in asset.Materials)
            {
                MaterialOf(m);
            }

            foreach (var m in asset.Meshes)
            {
                MeshOf(m);
            }

            var scene = _root.UseScene(asset.Name);
            _root.DefaultScene = scene;
            // Filled by AddNode in depth-first order and read by AddClip, so the whole tree must
            // exist before the first clip is added.
            var nodes = new List<(ModelNode Model, Node Gltf)>();
            foreach (var top in asset.Roots)
            {
                AddNode(scene.CreateNode(top.Name), top, nodes);
            }

            foreach (var clip in asset.Clips)
            {
                AddClip(clip, nodes);
            }

            return _root;
        }

        /// <summary>
        /// Copies the elements exactly as they lie in memory, without gaps: three Vector3 values
        /// become 36 bytes.
        /// </summary>
        private static byte[] BytesOf<T>(T[] values)
            where T : unmanaged => MemoryMarshal.AsBytes(values.AsSpan()).ToArray();

        /// <summary>
        /// Sorts the keys by time. When a time occurs twice the later entry wins: times 0, 0.5, 0.5
        /// with values a, b, c give 0: a and 0.5: c. There must be at least as many values as
        /// times, or the indexer throws.
        /// </summary>
        private static SortedDictionary<float, T> Keys<T>(float[] times, T[] values)
        {
            var keys = new SortedDictionary<float, T>();
            for (int i = 0; i < times.Length; i++)
            {
                keys[times[i]] = values[i];
            }

            return keys;
        }

        private void AddNode(Node node, ModelNode model, List<(ModelNode, Node)> nodes)
        {
            nodes.Add((model, node));
            // glTF demands unit quaternions for node rotations, hence the normalization.
            node.LocalTransform = new AffineTransform(model.LocalScale, Quaternion.Normalize(model.LocalRotation), model.LocalPosition);
            if (model.Mesh != null)
            {
                node.Mesh = MeshOf(model.Mesh);
            }

            foreach (var child in model.Children)
            {
                AddNode(node.CreateNode(child.Name), child, nodes);
            }
        }

        private void AddClip(AnimationClip clip, List<(ModelNode Model, Node Gltf)> nodes)
        {
            var animation = _root.CreateAnimation(clip.Name);
            float lastKey = 0f;
            foreach (var curve in clip.Curves)
            {
                // FindNode takes the first match at each level, so among siblings with the same
                // name the curve goes to the first.
                var target = curve.Path.Length == 0 ? null : asset.FindNode(curve.Path);
                if (target == null)
                {
                    throw new ArgumentException($"Clip '{clip.Name}' of model '{asset.Name}' animates '{curve.Path}', which is not a node of the model.");
                }

                // Matched by reference, since names can repeat in the tree. The target comes from
                // the same roots that AddNode walked, so its pair is in the list.
                var node = nodes.Find(n => ReferenceEquals(n.Model, target)).Gltf;
                if (curve.Translation is { } t)
                {
                    // Any interpolation other than Linear is written as step, here and in the two
                    // channels below.
                    animation.CreateTranslationChannel(node, Keys(t.Times, t.Values), t.Interpolation == KeyInterpolation.Linear);
                }

                if (curve.Rotation is { } r)
                {
                    animation.CreateRotationChannel(node, Keys(r.Times, r.Values), r.Interpolation == KeyInterpolation.Linear);
                }

                if (curve.Scale is { } s)
                {
                    animation.CreateScaleChannel(node, Keys(s.Times, s.Values), s.Interpolation == KeyInterpolation.Linear);
                }

                lastKey = MathF.Max(lastKey, curve.EndTime);
            }

            var extras = new JsonObject { [GlbReader.WrapModeExtra] = clip.WrapMode.ToString() };
            // The comparison is exact. With a last key at 1.5, a length of 1.5 is left out and a
            // length of 2 is stored; a clip without curves counts as ending at 0.
            if (clip.Length != lastKey)
            {
                extras[GlbReader.LengthExtra] = clip.Length;
            }

            animation.Extras = extras;
        }

        private GltfMaterial MaterialOf(ModelMaterial m)
        {
            if (_materials.TryGetValue(m, out var done))
            {
                return done;
            }

            var material = _root.CreateMaterial(m.Name);
            // Must come before the FindChannel calls, which find these channels only once the
            // material has its shader type.
            material.InitializePBRMetallicRoughness();
            var baseColor = material.FindChannel("BaseColor")!.Value;
            baseColor.Color = m.BaseColor.ToVector4();
            if (m.Image != null)
            {
                var image = _root.UseImage(new MemoryImage(m.Image));
                // Set 0 refers to the TEXCOORD_0 attribute that MeshOf writes.
                baseColor.SetTexture(0, image, null, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
            }

            // The engine draws no metal: a plain surface looks the same in other viewers.
            material.FindChannel("MetallicRoughness")!.Value.SetFactor("MetallicFactor", 0f);
            var emissive = material.FindChannel("Emissive")!.Value;
            // Only red, green and blue matter for emission; the 1 just fills the fourth component.
            emissive.Color = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, 1f);
            _materials[m] = material;
            return material;
        }

        private GltfMesh MeshOf(ModelMesh m)
        {
            if (_meshes.TryGetValue(m, out var done))
            {
                return done;
            }

            var mesh = _root.CreateMesh(m.Name);
            foreach (var part in m.Primitives)
            {
                var primitive = mesh.CreatePrimitive();
                var source = part.Mesh;
                primitive.SetVertexAccessor("POSITION", VertexAccessor("POSITION", BytesOf(source.Positions), source.Positions.Length, DimensionType.VEC3));
                primitive.SetVertexAccessor("NORMAL", VertexAccessor("NORMAL", BytesOf(source.Normals), source.Normals.Length, DimensionType.VEC3));
                primitive.SetVertexAccessor("TEXCOORD_0", VertexAccessor("TEXCOORD_0", BytesOf(source.Uvs), source.Uvs.Length, DimensionType.VEC2));
                // Colours become four floats each, because VertexAccessor declares its data as
                // floats.
                if (source.Colors != null)
                {
                    var colors = Array.ConvertAll(source.Colors, c => c.ToVector4());
                    primitive.SetVertexAccessor("COLOR_0", VertexAccessor("COLOR_0", BytesOf(colors), colors.Length, DimensionType.VEC4));
                }

                // Indices need their own view with the element-array target. The elements must be
                // 16 bits wide to match UNSIGNED_SHORT below, so six indices take 12 bytes.
                var indexView = _root.UseBufferView(BytesOf(source.Indices), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
                var indices = _root.CreateAccessor("INDICES");
                indices.SetIndexData(indexView, 0, source.Indices.Length, IndexEncodingType.UNSIGNED_SHORT);
                primitive.SetIndexAccessor(indices);
                primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
                // Without a material the primitive names none, and glTF's default material
                // applies.
                if (part.Material != null)
                {
                    primitive.Material = MaterialOf(part.Material);
                }
            }

            _meshes[m] = mesh;
            return mesh;
        }

        /// <summary>
        /// The data must hold count tightly packed elements of 32-bit floats in the given
        /// dimensions: 10 VEC3 elements need 120 bytes. Each call makes a view for one attribute,
        /// so offset and stride stay 0.
        /// </summary>
        private Accessor VertexAccessor(string name, byte[] data, int count, DimensionType dimensions)
        {
            var view = _root.UseBufferView(data, 0, null, 0, BufferMode.ARRAY_BUFFER);
            var accessor = _root.CreateAccessor(name);
            accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
            return accessor;
        }
    }
}
