using System.Numerics;
using System.Text.Json.Nodes;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Imaging;
using DinoCare.Engine.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using GltfAnimation = SharpGLTF.Schema2.Animation;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = DinoCare.Engine.Rendering.Mesh;

namespace DinoCare.Engine.Models;

/// <summary>
/// Reads glTF binary (.glb) files into <see cref="ModelAsset"/>s: the default scene's node tree with local
/// placements; every triangle primitive as one engine mesh (positions, normals, first texture coordinates,
/// first vertex colours; normals are computed where the file has none); materials' base colour, base-colour
/// image and emission; and every animation's node translation, rotation and scale channels as a clip.
/// Step keys stay step keys; cubic-spline keys are read as linear through their values. Skins, morph
/// targets, cameras and lights are ignored. A clip's wrap mode and length come from the animation's extras
/// ("wrapMode": "Once" or "Loop", "length" in seconds), as <see cref="GlbWriter"/> writes them; without
/// them a clip plays once and lasts until its last key.
/// </summary>
public static class GlbReader
{
    /// <summary>Key of a glTF extras value holding a clip's wrap mode.</summary>
    internal const string WrapModeExtra = "wrapMode";

    /// <summary>Key of a glTF extras value holding a clip's length in seconds.</summary>
    internal const string LengthExtra = "length";

    /// <summary>
    /// Decodes material images (file bytes and a name for messages) into textures, for reads that pass none:
    /// the engine's PNG and JPEG decoder unless replaced. Null leaves <see cref="ModelMaterial.Texture"/> null;
    /// the encoded bytes are kept in <see cref="ModelMaterial.Image"/> either way. Set at start-up, on the
    /// main thread.
    /// </summary>
    public static Func<byte[], string, Texture2D?>? DefaultImageDecoder { get; set; } = static (bytes, name) => ImageDecoder.Decode(bytes, name);

    /// <summary>Reads a model from the bytes of a .glb file.</summary>
    /// <param name="glb">The file's bytes.</param>
    /// <param name="name">The model's name; null takes the scene's name, or "Model".</param>
    /// <param name="decodeImage">Image decoder; null uses <see cref="DefaultImageDecoder"/>.</param>
    /// <exception cref="ModelFormatException">Not a readable glTF binary, or a primitive over <see cref="Mesh.MaxVertices"/> vertices.</exception>
    public static ModelAsset Read(byte[] glb, string? name = null, Func<byte[], string, Texture2D?>? decodeImage = null)
    {
        ArgumentNullException.ThrowIfNull(glb);
        ModelRoot root;
        try
        {
            root = ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.TryFix });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ModelFormatException($"Model '{name ?? "?"}' is not a readable glTF binary: {e.Message}", e);
        }

        return new Reader(root, decodeImage ?? DefaultImageDecoder).Read(name);
    }

    /// <summary>Reads a model from a stream holding a .glb file (read to its end).</summary>
    /// <exception cref="ModelFormatException">As for <see cref="Read(byte[], string?, Func{byte[], string, Texture2D?}?)"/>.</exception>
    public static ModelAsset Read(Stream stream, string? name = null, Func<byte[], string, Texture2D?>? decodeImage = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Read(copy.ToArray(), name, decodeImage);
    }

    private sealed class Reader(ModelRoot root, Func<byte[], string, Texture2D?>? decodeImage)
    {
        private readonly Dictionary<int, ModelMaterial> _materials = [];
        private readonly Dictionary<int, ModelMesh> _meshes = [];
        private readonly Dictionary<int, string> _paths = [];
        private string _modelName = "Model";

        public ModelAsset Read(string? name)
        {
            var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
            _modelName = name ?? (string.IsNullOrEmpty(scene?.Name) ? "Model" : scene.Name);
            var asset = new ModelAsset(_modelName);

            foreach (var m in root.LogicalMaterials)
            {
                asset.Materials.Add(MaterialOf(m));
            }

            foreach (var m in root.LogicalMeshes)
            {
                asset.Meshes.Add(MeshOf(m));
            }

            IEnumerable<Node> tops = scene != null
                ? scene.VisualChildren
                : root.LogicalNodes.Where(n => n.VisualParent == null);
            foreach (var node in tops)
            {
                asset.Roots.Add(NodeOf(node, ""));
            }

            foreach (var animation in root.LogicalAnimations)
            {
                var clip = ClipOf(animation);
                if (clip != null)
                {
                    asset.Clips.Add(clip);
                }
            }

            return asset;
        }

        private static string NodeName(Node node) => string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name;

        private static Vector3[] ComputeNormals(Vector3[] positions, ushort[] indices)
        {
            var normals = new Vector3[positions.Length];
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = positions[indices[i]];
                var b = positions[indices[i + 1]];
                var c = positions[indices[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                normals[indices[i]] += n;
                normals[indices[i + 1]] += n;
                normals[indices[i + 2]] += n;
            }

            for (int i = 0; i < normals.Length; i++)
            {
                normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            }

            return normals;
        }

        private static (float[] Times, T[] Values, KeyInterpolation Mode) KeysOf<T>(IAnimationSampler<T> sampler)
        {
            var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                ? sampler.GetCubicKeys().Select(k => (k.Item1, k.Item2.Item2)).ToList()
                : sampler.GetLinearKeys().ToList();
            var mode = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? KeyInterpolation.Step : KeyInterpolation.Linear;
            return ([.. keys.Select(k => k.Item1)], [.. keys.Select(k => k.Item2)], mode);
        }

        private ModelNode NodeOf(Node node, string parentPath)
        {
            var name = NodeName(node);
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            _paths[node.LogicalIndex] = path;

            var result = new ModelNode(name);
            var local = node.LocalTransform.GetDecomposed();
            result.LocalPosition = local.Translation;
            result.LocalRotation = Quaternion.Normalize(local.Rotation);
            result.LocalScale = local.Scale;
            if (node.Mesh != null)
            {
                result.Mesh = MeshOf(node.Mesh);
            }

            foreach (var child in node.VisualChildren)
            {
                result.Children.Add(NodeOf(child, path));
            }

            return result;
        }

        private ModelMaterial MaterialOf(GltfMaterial m)
        {
            if (_materials.TryGetValue(m.LogicalIndex, out var done))
            {
                return done;
            }

            var result = new ModelMaterial(string.IsNullOrEmpty(m.Name) ? $"Material{m.LogicalIndex}" : m.Name);
            if (m.FindChannel("BaseColor") is MaterialChannel baseColor)
            {
                var c = baseColor.Color;
                result.BaseColor = new Color(c.X, c.Y, c.Z, c.W);
                var image = baseColor.Texture?.PrimaryImage;
                if (image != null && !image.Content.IsEmpty)
                {
                    result.Image = image.Content.Content.ToArray();
                    result.Texture = decodeImage?.Invoke(result.Image, $"{_modelName}/{result.Name}");
                }
            }

            if (m.FindChannel("Emissive") is MaterialChannel emissive)
            {
                var e = emissive.Color;
                float strength = 1f;
                foreach (var p in emissive.Parameters)
                {
                    if (p.Name == "EmissiveStrength" && p.Value is float s)
                    {
                        strength = s;
                    }
                }

                result.Emission = new Color(e.X * strength, e.Y * strength, e.Z * strength);
            }

            _materials[m.LogicalIndex] = result;
            return result;
        }

        private ModelMesh MeshOf(GltfMesh m)
        {
            if (_meshes.TryGetValue(m.LogicalIndex, out var done))
            {
                return done;
            }

            var meshName = string.IsNullOrEmpty(m.Name) ? $"Mesh{m.LogicalIndex}" : m.Name;
            var result = new ModelMesh(meshName);
            foreach (var p in m.Primitives)
            {
                if (p.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
                {
                    EngineLog.Warning($"Model '{_modelName}': mesh '{meshName}' has a {p.DrawPrimitiveType} primitive, which is not drawn.");
                    continue;
                }

                var mesh = PrimitiveMesh(p, $"{meshName}_{p.LogicalIndex}");
                result.Primitives.Add(new ModelPrimitive(mesh, p.Material == null ? null : MaterialOf(p.Material)));
            }

            _meshes[m.LogicalIndex] = result;
            return result;
        }

        private Mesh PrimitiveMesh(MeshPrimitive p, string name)
        {
            var positionAccessor = p.GetVertexAccessor("POSITION") ??
                throw new ModelFormatException($"Model '{_modelName}': primitive '{name}' has no positions.");
            var positions = positionAccessor.AsVector3Array().ToArray();
            if (positions.Length > Mesh.MaxVertices)
            {
                throw new ModelFormatException(
                    $"Model '{_modelName}': primitive '{name}' has {positions.Length} vertices; a mesh holds at most {Mesh.MaxVertices}.");
            }

            var triangles = p.GetTriangleIndices().ToList();
            var indices = new ushort[triangles.Count * 3];
            for (int i = 0; i < triangles.Count; i++)
            {
                var (a, b, c) = triangles[i];
                if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length)
                {
                    throw new ModelFormatException($"Model '{_modelName}': primitive '{name}' has an index past its vertices.");
                }

                indices[i * 3] = (ushort)a;
                indices[(i * 3) + 1] = (ushort)b;
                indices[(i * 3) + 2] = (ushort)c;
            }

            var normalAccessor = p.GetVertexAccessor("NORMAL");
            var normals = normalAccessor != null && normalAccessor.Count == positions.Length
                ? normalAccessor.AsVector3Array().ToArray()
                : ComputeNormals(positions, indices);
            var uvAccessor = p.GetVertexAccessor("TEXCOORD_0");
            var uvs = uvAccessor != null && uvAccessor.Count == positions.Length
                ? uvAccessor.AsVector2Array().ToArray()
                : new Vector2[positions.Length];
            Color[]? colors = null;
            var colorAccessor = p.GetVertexAccessor("COLOR_0");
            if (colorAccessor != null && colorAccessor.Count == positions.Length)
            {
                var raw = colorAccessor.AsColorArray(1f);
                colors = new Color[positions.Length];
                for (int i = 0; i < colors.Length; i++)
                {
                    var v = raw[i];
                    colors[i] = new Color(v.X, v.Y, v.Z, v.W);
                }
            }

            return new Mesh(positions, normals, uvs, indices, colors) { Name = name };
        }

        private AnimationClip? ClipOf(GltfAnimation animation)
        {
            var clipName = string.IsNullOrEmpty(animation.Name) ? $"Animation{animation.LogicalIndex}" : animation.Name;
            var byNode = new SortedDictionary<int, (Vector3Track? T, RotationTrack? R, Vector3Track? S)>();
            try
            {
                foreach (var channel in animation.Channels)
                {
                    var node = channel.TargetNode;
                    if (node == null || !_paths.ContainsKey(node.LogicalIndex))
                    {
                        continue;
                    }

                    byNode.TryGetValue(node.LogicalIndex, out var tracks);
                    switch (channel.TargetNodePath)
                    {
                        case PropertyPath.translation:
                            {
                                var (times, values, mode) = KeysOf(channel.GetTranslationSampler());
                                tracks.T = new Vector3Track(times, values, mode);
                                break;
                            }

                        case PropertyPath.rotation:
                            {
                                var (times, values, mode) = KeysOf(channel.GetRotationSampler());
                                tracks.R = new RotationTrack(times, values, mode);
                                break;
                            }

                        case PropertyPath.scale:
                            {
                                var (times, values, mode) = KeysOf(channel.GetScaleSampler());
                                tracks.S = new Vector3Track(times, values, mode);
                                break;
                            }

                        default:
                            continue;
                    }

                    byNode[node.LogicalIndex] = tracks;
                }
            }
            catch (ArgumentException e)
            {
                throw new ModelFormatException($"Model '{_modelName}': animation '{clipName}' has bad keys: {e.Message}", e);
            }

            var curves = byNode.Select(kv => new NodeCurve(_paths[kv.Key], kv.Value.T, kv.Value.R, kv.Value.S)).ToList();
            var wrap = WrapMode.Once;
            float? length = null;
            if (animation.Extras is JsonObject extras)
            {
                if (extras[WrapModeExtra] is JsonValue wrapValue && wrapValue.TryGetValue<string>(out var w) &&
                    Enum.TryParse<WrapMode>(w, out var parsed) && Enum.IsDefined(parsed))
                {
                    wrap = parsed;
                }

                if (extras[LengthExtra] is JsonValue lengthValue && lengthValue.TryGetValue<double>(out var seconds) && seconds >= 0)
                {
                    length = (float)seconds;
                }
            }

            return new AnimationClip(clipName, curves, length, wrap);
        }
    }
}
