/*
 * Measures what it costs to open a generated asset bundle and load all its entries. Setup has
 * Build fill a writer with textures, meshes, materials, models and blobs, then saves the result as
 * one file in a temporary folder. OpenAndLoadEveryAsset works only from that file, so Setup must
 * have run before it. Cleanup deletes the folder once measuring is over.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Threading;

namespace DinoCare.Benchmarks;

/// <summary>
/// Opening a bundle of about 5 MB with 50 assets (20 textures, 10 meshes, 5 materials, 10 twelve-node model
/// templates, 5 sound-sized blobs) and loading every asset in it, within the call, from a fresh store each
/// time (a cold open: read, checksum, manifest, decode). Goal: report the time.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmark
{
    private const string BundleName = "bench_world";
    private const int TextureSide = 128;
    private const int MeshVertices = 5000;
    private const int BlobBytes = 220_000;
    private const int NodesPerModel = 12;
    private string _folder = "";

    /// <summary>Size of the written bundle, in bytes.</summary>
    public long BundleBytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // The process id gives processes running side by side their own folders, so the cleanup of
        // one cannot delete the bundle of another.
        _folder = Path.Combine(Path.GetTempPath(), "dinocare-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        var bytes = Build().ToArray();
        File.WriteAllBytes(Path.Combine(_folder, BundleName), bytes);
        BundleBytes = bytes.Length;
        // The count comes from opening the file just written, so it also exercises the read path
        // once: 20 + 10 + 5 + 10 + 5 = 50 entries.
        Console.WriteLine($"// bundle: {bytes.Length / 1024.0 / 1024.0:F2} MiB, {new AssetBundleStore(_folder, new MainThreadQueue(), null).Open(BundleName)!.Entries.Count} assets");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int OpenAndLoadEveryAsset()
    {
        var store = new AssetBundleStore(_folder, new MainThreadQueue(), null);
        var bundle = store.Open(BundleName)!;
        // Returning the number of non-null results keeps the loads observable to the benchmark
        // runner; it is 50 when every entry loads.
        int loaded = 0;
        foreach (var e in bundle.Entries)
        {
            AssetKinds.TryGet(e.Kind, out var kind);
            loaded += bundle.Load(e.Name, kind!) != null ? 1 : 0;
        }

        return loaded;
    }

    private static AssetBundleWriter Build()
    {
        // One generator with a fixed seed feeds textures, meshes and blobs in turn, so runs on the
        // same runtime get the same content. Adding or removing a draw changes all the random data
        // after it.
        var random = new Random(1234);
        var w = new AssetBundleWriter();
        var textures = new List<Texture2D>();
        for (int i = 0; i < 20; i++)
        {
            var pixels = new byte[TextureSide * TextureSide * 4];
            random.NextBytes(pixels);
            var t = new Texture2D(TextureSide, TextureSide, pixels);
            textures.Add(t);
            w.Add($"tex_{i:D2}", t);
        }

        var meshes = new List<Mesh>();
        for (int i = 0; i < 10; i++)
        {
            var positions = new Vector3[MeshVertices];
            var normals = new Vector3[MeshVertices];
            var uvs = new Vector2[MeshVertices];
            var colors = new Color[MeshVertices];
            for (int v = 0; v < MeshVertices; v++)
            {
                positions[v] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
                normals[v] = Vector3.UnitY;
                uvs[v] = new Vector2(random.NextSingle(), random.NextSingle());
                colors[v] = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle());
            }

            // A strip of overlapping triangles: triangle t uses vertices t, t + 1 and t + 2, so
            // 5000 vertices give 4998 triangles and 14,994 indices. The highest index is 4999;
            // past 65,536 vertices the ushort casts would wrap.
            var indices = new ushort[(MeshVertices - 2) * 3];
            for (int t = 0; t < MeshVertices - 2; t++)
            {
                indices[(t * 3) + 0] = (ushort)t;
                indices[(t * 3) + 1] = (ushort)(t + 1);
                indices[(t * 3) + 2] = (ushort)(t + 2);
            }

            var mesh = new Mesh(positions, normals, uvs, indices, colors);
            meshes.Add(mesh);
            w.Add($"mesh_{i:D2}", mesh);
        }

        var materials = new List<Material>();
        for (int i = 0; i < 5; i++)
        {
            // Uses the first five texture objects already added to the writer, so the texture loop
            // has to run first and make at least five.
            var m = new Material { BaseColor = new Color(0.2f * i, 0.5f, 0.5f), Texture = textures[i] };
            materials.Add(m);
            w.Add($"mat_{i}", m);
        }

        for (int i = 0; i < 10; i++)
        {
            var root = SceneObject.CreateTemplate($"model_{i}");
            var parent = root.Transform;
            // The root counts as one of the twelve nodes, hence eleven children.
            for (int n = 0; n < NodesPerModel - 1; n++)
            {
                var node = SceneObject.CreateChild($"bone_{n}", parent);
                node.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.1f * n);
                var r = node.AddComponent<MeshRenderer>();
                // Starting at i gives each model a different mesh order. With eleven children and
                // ten meshes the last child repeats the first one's mesh: model 3 uses 3 to 9,
                // then 0 to 2, then 3.
                r.Mesh = meshes[(i + n) % meshes.Count];
                r.Material = materials[n % materials.Count];
                // Every third child sends the next one back to the root, so the children hang in
                // chains 0-1-2, 3-4-5, 6-7-8 and 9-10 instead of one deep line.
                parent = n % 3 == 2 ? root.Transform : node.Transform;
            }

            w.Add($"model_{i:D2}", root);
        }

        for (int i = 0; i < 5; i++)
        {
            var blob = new byte[BlobBytes];
            random.NextBytes(blob);
            w.Add($"sound_{i}", new BinaryAsset($"sound_{i}", "wav", blob));
        }

        return w;
    }
}
