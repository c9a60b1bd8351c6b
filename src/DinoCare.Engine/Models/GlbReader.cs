using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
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
/// <remarks>
/// A file from the disk or the network may be anything: before the glTF library sees it, the binary
/// container's header and chunk lengths are checked against the file, the node tree against
/// <see cref="MaxNodes"/> and <see cref="MaxNodeDepth"/> (each node has at most one parent, no cycles), and
/// the lists, primitives, vertices and keys against the limits below, so that no length makes a large
/// allocation, no chain of nodes exhausts the stack, and the work of reading stays in proportion to what a
/// model of the game holds. Every other fault of
/// the file, whatever the library throws for it, is a <see cref="ModelFormatException"/>.
/// </remarks>
public static class GlbReader
{
    /// <summary>Largest .glb file read, in bytes. The game's species models are under 1 MB each.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Largest JSON chunk read, in bytes. A species model's is about 210 KB; the glTF library takes up to a hundred
    /// times a chunk's size in memory to read it.
    /// </summary>
    public const int MaxJsonBytes = 1024 * 1024;

    /// <summary>Most nodes in one model. A species model has 16 (body, limbs, head, tail pieces).</summary>
    public const int MaxNodes = 1024;

    /// <summary>Deepest node nesting, in levels below a root. A species model is 3 deep.</summary>
    public const int MaxNodeDepth = 32;

    /// <summary>Most items in any one list of the model (accessors, buffer views, meshes, materials, animations, ...). A species model's longest (accessors) has about 1,000.</summary>
    public const int MaxListItems = 16384;

    /// <summary>Most primitives in all of a model's meshes. A species model has 21.</summary>
    public const int MaxPrimitives = 1024;

    /// <summary>Most vertices, and separately most vertex indices, in all of a model's primitives together. A species model has under 4,000.</summary>
    public const int MaxTotalVertices = 1 << 18;

    /// <summary>Most animation keys read for all of a model's channels together. A species model has about 14,000.</summary>
    public const int MaxTotalKeys = 1 << 18;

    /// <summary>Deepest JSON nesting in the model's JSON chunk, in levels (the format needs about 8).</summary>
    private const int MaxJsonDepth = 64;

    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    private const uint BinChunk = 0x004E4942; // "BIN\0"
    private const int GlbHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;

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
    /// <exception cref="ModelFormatException">
    /// Not a readable glTF binary, over one of the limits above, or a primitive over <see cref="Mesh.MaxVertices"/> vertices.
    /// </exception>
    public static ModelAsset Read(byte[] glb, string? name = null, Func<byte[], string, Texture2D?>? decodeImage = null)
    {
        ArgumentNullException.ThrowIfNull(glb);
        var label = name ?? "?";
        CheckContainer(glb, label);
        ModelRoot root;
        try
        {
            root = ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.TryFix });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ModelFormatException($"Model '{label}' is not a readable glTF binary: {e.Message}", e);
        }

        try
        {
            return new Reader(root, decodeImage ?? DefaultImageDecoder).Read(name);
        }
        catch (Exception e) when (e is not (ModelFormatException or OutOfMemoryException))
        {
            // The library reads accessors, samplers and extras lazily: their faults surface here.
            throw new ModelFormatException($"Model '{label}' has damaged content: {e.Message}", e);
        }
    }

    /// <summary>Reads a model from a stream holding a .glb file (read to its end).</summary>
    /// <exception cref="ModelFormatException">As for <see cref="Read(byte[], string?, Func{byte[], string, Texture2D?}?)"/>.</exception>
    public static ModelAsset Read(Stream stream, string? name = null, Func<byte[], string, Texture2D?>? decodeImage = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            copy.Write(buffer, 0, n);
            if (copy.Length > MaxFileBytes)
            {
                throw new ModelFormatException($"Model '{name ?? "?"}' is not a readable glTF binary: over the limit of {MaxFileBytes} bytes");
            }
        }

        return Read(copy.ToArray(), name, decodeImage);
    }

    /// <summary>The binary container and the node tree, checked before the glTF library is given the file.</summary>
    private static void CheckContainer(byte[] glb, string label)
    {
        ModelFormatException Fail(string problem) => new($"Model '{label}' is not a readable glTF binary: {problem}");

        if (glb.Length > MaxFileBytes)
        {
            throw Fail($"{glb.Length} bytes, over the limit of {MaxFileBytes}");
        }

        if (glb.Length < GlbHeaderBytes + ChunkHeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(glb) != GlbMagic)
        {
            throw Fail("no glTF binary header");
        }

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(4));
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(8));
        if (version != 2 || length != glb.Length)
        {
            throw Fail($"version {version} of {length} bytes in a file of {glb.Length}");
        }

        int at = GlbHeaderBytes;
        ReadOnlySpan<byte> json = default;
        while (at < glb.Length)
        {
            if (at + ChunkHeaderBytes > glb.Length)
            {
                throw Fail("a chunk header runs past the end");
            }

            uint chunkLength = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(at));
            uint chunkType = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(at + 4));
            if (chunkLength > (uint)(glb.Length - at - ChunkHeaderBytes))
            {
                throw Fail($"a chunk of {chunkLength} bytes runs past the end");
            }

            if (at == GlbHeaderBytes)
            {
                if (chunkType != JsonChunk)
                {
                    throw Fail("the first chunk is not JSON");
                }

                if (chunkLength > MaxJsonBytes)
                {
                    throw Fail($"a JSON chunk of {chunkLength} bytes, over the limit of {MaxJsonBytes}");
                }

                json = glb.AsSpan(at + ChunkHeaderBytes, (int)chunkLength);
            }
            else if (chunkType == JsonChunk || (chunkType == BinChunk && at != GlbHeaderBytes + ChunkHeaderBytes + json.Length))
            {
                throw Fail("a second JSON chunk, or a binary chunk out of place");
            }

            at += ChunkHeaderBytes + (int)chunkLength;
        }

        CheckJson(json, Fail);
    }

    // The JSON chunk's lists, sizes and node tree against the limits.
    private static void CheckJson(ReadOnlySpan<byte> json, Func<string, ModelFormatException> fail)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException e)
        {
            throw fail("the JSON chunk is not JSON: " + e.Message);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw fail("the JSON chunk is not an object");
            }

            // Names and texts are looked up and read below and by the library: a lone surrogate or a bad UTF-8
            // byte in any of them would throw on the way.
            if (!Content.JsonValues.AllTextIsUnicode(document.RootElement))
            {
                throw fail("a name or text in the JSON chunk is not valid Unicode");
            }

            foreach (var list in document.RootElement.EnumerateObject())
            {
                if (list.Value.ValueKind == JsonValueKind.Array && list.Value.GetArrayLength() > MaxListItems)
                {
                    throw fail($"{list.Value.GetArrayLength()} items in a list, over the limit of {MaxListItems}");
                }
            }

            CheckSizes(document.RootElement, fail);
            if (document.RootElement.TryGetProperty("nodes", out var nodes))
            {
                CheckNodeTree(nodes, fail);
            }
        }
    }

    // The primitives, the vertices and indices they read and the keys the animations' channels read, from the accessors' counts.
    private static void CheckSizes(JsonElement root, Func<string, ModelFormatException> fail)
    {
        var counts = new List<long>();
        if (root.TryGetProperty("accessors", out var accessors) && accessors.ValueKind == JsonValueKind.Array)
        {
            foreach (var a in accessors.EnumerateArray())
            {
                counts.Add(a.ValueKind == JsonValueKind.Object && a.TryGetProperty("count", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt64(out long n) ? Math.Max(0, n) : 0);
            }
        }

        long CountOf(JsonElement e, string member) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int at) && at >= 0 && at < counts.Count ? counts[at] : 0;

        long primitives = 0, vertices = 0, indices = 0, keys = 0;
        foreach (var mesh in Items(root, "meshes"))
        {
            foreach (var primitive in Items(mesh, "primitives"))
            {
                primitives++;
                vertices += primitive.ValueKind == JsonValueKind.Object && primitive.TryGetProperty("attributes", out var attributes) ? CountOf(attributes, "POSITION") : 0;
                indices += CountOf(primitive, "indices");
            }
        }

        // Keys are read per channel: channels that share a sampler read its keys once each.
        foreach (var animation in Items(root, "animations"))
        {
            var samplerKeys = Items(animation, "samplers").Select(sampler => CountOf(sampler, "input")).ToList();
            foreach (var channel in Items(animation, "channels"))
            {
                keys += channel.ValueKind == JsonValueKind.Object && channel.TryGetProperty("sampler", out var i) && i.ValueKind == JsonValueKind.Number &&
                    i.TryGetInt32(out int at) && at >= 0 && at < samplerKeys.Count ? samplerKeys[at] : 0;
            }
        }

        if (primitives > MaxPrimitives || vertices > MaxTotalVertices || indices > MaxTotalVertices || keys > MaxTotalKeys)
        {
            throw fail($"{primitives} primitives of {vertices} vertices and {indices} indices and {keys} animation keys, over the limits of {MaxPrimitives}, {MaxTotalVertices} and {MaxTotalKeys}");
        }
    }

    private static IEnumerable<JsonElement> Items(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : [];

    // Each node has at most one parent, and following parents from any node reaches a root within the depth limit
    // (so there are no cycles); walked without recursion.
    private static void CheckNodeTree(JsonElement nodes, Func<string, ModelFormatException> fail)
    {
        int count = nodes.ValueKind == JsonValueKind.Array ? nodes.GetArrayLength() : throw fail("\"nodes\" is not an array");
        if (count > MaxNodes)
        {
            throw fail($"{count} nodes, over the limit of {MaxNodes}");
        }

        var parents = new int[count];
        Array.Fill(parents, -1);
        int index = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                {
                    throw fail($"the children of node {index} are not an array");
                }

                foreach (var child in children.EnumerateArray())
                {
                    if (child.ValueKind != JsonValueKind.Number || !child.TryGetInt32(out int c) || c < 0 || c >= count || c == index || parents[c] >= 0)
                    {
                        throw fail($"node {index} has a child that is not a node of its own");
                    }

                    parents[c] = index;
                }
            }

            index++;
        }

        // Depths are filled from each node up towards its root; a walk longer than the limit is too deep or a cycle.
        var depths = new int[count];
        Array.Fill(depths, -1);
        var walk = new List<int>(MaxNodeDepth + 1);
        for (int n = 0; n < count; n++)
        {
            walk.Clear();
            int at = n;
            while (at >= 0 && depths[at] < 0)
            {
                walk.Add(at);
                if (walk.Count > MaxNodeDepth + 1)
                {
                    throw fail($"nodes nest deeper than {MaxNodeDepth} levels, or in a cycle");
                }

                at = parents[at];
            }

            int depth = at < 0 ? -1 : depths[at];
            for (int i = walk.Count - 1; i >= 0; i--)
            {
                depths[walk[i]] = ++depth;
                if (depth > MaxNodeDepth)
                {
                    throw fail($"nodes nest deeper than {MaxNodeDepth} levels");
                }
            }
        }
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

        // Depth first in the file's order of children, without recursion.
        private ModelNode NodeOf(Node top, string parentPath)
        {
            var pending = new Stack<(Node Node, string ParentPath, ModelNode? Parent)>();
            pending.Push((top, parentPath, null));
            ModelNode? first = null;
            while (pending.Count > 0)
            {
                var (node, under, parent) = pending.Pop();
                var name = NodeName(node);
                var path = under.Length == 0 ? name : under + "/" + name;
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

                parent?.Children.Add(result);
                first ??= result;
                foreach (var child in node.VisualChildren.Reverse())
                {
                    pending.Push((child, path, result));
                }
            }

            return first!;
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
