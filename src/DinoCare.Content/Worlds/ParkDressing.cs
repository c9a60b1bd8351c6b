using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The park's foreground dressing, where the camera looks: a winding dirt path, soft patches of lighter and
/// darker grass, grass tufts and clusters of flowers planted on the ground, and pebbles along the front edge.
/// All of it is flat or ankle-high and no obstacle (the herd walks over and through it) and casts no shadow. The
/// path, patches and pebbles are merged into one mesh per colour; the tufts and flowers come as a few clump meshes
/// (coloured per triangle) laid out many times, so that thousands of little things cost few objects and bytes.
/// </summary>
internal static class ParkDressing
{
    /// <summary>The tallest any dressing stands, in metres: below a dinosaur's knee.</summary>
    public const float MaxHeight = 0.34f;

    private const int Seed = 7193;

    // Layers above the level ground (which lies at y = -0.02): patches, then the path over them.
    private const float PatchY = -0.013f;
    private const float PathEdgeY = -0.008f;
    private const float PathY = -0.004f;

    /// <summary>The path's centre line: it winds in front of the herd along the whole meadow.</summary>
    public static float PathZ(float x) => -41.5f + (3f * MathF.Sin((x * 0.071f) + 0.6f)) + (1.2f * MathF.Sin((x * 0.19f) + 2.1f));

    public static void Build(WorldAssets assets, Transform meadow, Transform front)
    {
        var random = new Random(Seed);
        var ground = new Layers();
        Patches(ground, random);
        Path(ground, random);
        ground.AddTo(assets, meadow, "mesh_park_meadow");

        // Tufts and flowers come in a few clumps of ground cover, each one mesh, laid side by side without turning
        // (the blades face the camera): thick along the front, thinning out towards the herd's back rows.
        var clumps = new Engine.Rendering.Mesh[ClumpVariants];
        for (int v = 0; v < ClumpVariants; v++)
        {
            var layers = new Layers();
            Clump(layers, random, v);
            clumps[v] = assets.Mesh("mesh_park_clump_" + v, () => layers.Coloured());
        }

        // Pebbles only outside the meadow, in the front border.
        var pebbles = new Layers();
        for (float x = ParkWorld.WalkMin.X; x < ParkWorld.WalkMax.X; x += 6f + (random.NextSingle() * 6f))
        {
            Pebbles(pebbles, new Vector3(x, 0f, ParkPoints.LookLineZ - 0.3f + (random.NextSingle() * 0.6f)), random);
        }

        pebbles.AddTo(assets, front, "mesh_park_front");

        var material = assets.Material("mat_park_clump", Color.White);
        float[] rows = [ParkPoints.LookLineZ - 0.6f, -37.9f, -40.2f, -42.5f, -44.8f, -47.1f, -49.5f, -54f, -59f, -65f];
        float[] gaps = [3.6f, 4f, 5f, 6f, 7f, 9f, 12f, 16f, 20f, 24f];
        for (int row = 0; row < rows.Length; row++)
        {
            var parent = row == 0 ? front : meadow;
            for (float x = ParkWorld.WalkMin.X + (random.NextSingle() * gaps[row]); x < ParkWorld.WalkMax.X - 2f; x += gaps[row] * (0.8f + (random.NextSingle() * 0.4f)))
            {
                float z = rows[row] + ((random.NextSingle() - 0.5f) * (row == 0 ? 0.4f : 1.2f));
                var mesh = clumps[random.Next(ClumpVariants)];
                if (ClearOfPath(x, z, row == 0 ? 0f : 1.2f) is { } clear)
                {
                    WorldAssets.Part(parent, "Clump", mesh, material, new Vector3(x, 0f, clear), shadows: false);
                }
            }
        }
    }

    /// <summary>A z within <paramref name="reach"/> of <paramref name="z"/> where a clump at <paramref name="x"/> keeps off the path, if any.</summary>
    private static float? ClearOfPath(float x, float z, float reach)
    {
        for (float shift = 0f; shift <= reach + 0.01f; shift += 0.4f)
        {
            foreach (float candidate in new[] { z + shift, z - shift })
            {
                bool clear = true;
                for (float dx = -ClumpHalf.X; dx <= ClumpHalf.X; dx += 0.5f)
                {
                    clear &= MathF.Abs(PathZ(x + dx) - candidate) > ClumpHalf.Y + 1.05f;
                }

                if (clear)
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private const int ClumpVariants = 8;

    /// <summary>Half the size of a clump of ground cover, x and z.</summary>
    private static readonly Vector2 ClumpHalf = new(2f, 0.9f);

    /// <summary>One clump of ground cover within <see cref="ClumpHalf"/> of its origin: tufts and flower clusters.</summary>
    private static void Clump(Layers layers, Random random, int variant)
    {
        var reach = (ClumpHalf * 2f) - new Vector2(0.6f, 0.4f);
        int tufts = 6 + random.Next(4);
        for (int i = 0; i < tufts; i++)
        {
            Tuft(layers, new Vector3((random.NextSingle() - 0.5f) * reach.X, 0f, (random.NextSingle() - 0.5f) * reach.Y), random, 4 + random.Next(3));
        }

        int flowers = 1 + (variant % 3);
        for (int i = 0; i < flowers; i++)
        {
            FlowerCluster(layers, new Vector3((random.NextSingle() - 0.5f) * reach.X, 0f, (random.NextSingle() - 0.5f) * reach.Y), random);
        }
    }

    private static void Patches(Layers layers, Random random)
    {
        for (int i = 0; i < 30; i++)
        {
            float x = ParkWorld.WalkMin.X + (random.NextSingle() * (ParkWorld.WalkMax.X - ParkWorld.WalkMin.X));
            float z = ParkWorld.WalkMax.Y + 1f - (random.NextSingle() * random.NextSingle() * 24f);
            float radius = 1.4f + (random.NextSingle() * 2.2f);
            bool light = i % 2 == 0;
            var outer = light ? "patch_light" : "patch_dark";
            var inner = light ? "patch_lighter" : "patch_darker";
            var outline = Outline(random, 9, radius, 0.7f);
            layers.Patch(outer, new Vector3(x, PatchY, z), outline, 0.55f + (random.NextSingle() * 0.3f));
            layers.Patch(inner, new Vector3(x, PatchY + 0.002f, z), outline, 0.5f);
        }
    }

    private static void Path(Layers layers, Random random)
    {
        const float Step = 1.5f;
        float x0 = ParkWorld.WalkMin.X - 1.5f;
        float x1 = ParkWorld.WalkMax.X + 1.5f;
        var previous = default((Vector3 Left, Vector3 Right, Vector3 EdgeLeft, Vector3 EdgeRight));
        for (float x = x0; x <= x1 + 0.01f; x += Step)
        {
            float z = PathZ(x);
            float slope = (PathZ(x + 0.1f) - PathZ(x - 0.1f)) / 0.2f;
            var side = Vector3.Normalize(new Vector3(-slope, 0f, 1f));
            float half = 0.75f + (0.18f * MeshKit.Noise(new Vector3(x, 0f, 1f), Seed));
            float edge = half + 0.22f + (0.1f * MeshKit.Noise(new Vector3(x, 0f, 2f), Seed));
            var centre = new Vector3(x, 0f, z);
            var now = (centre - (side * half), centre + (side * half), centre - (side * edge), centre + (side * edge));
            if (x > x0)
            {
                layers.Quad("path", previous.Left, now.Item1, now.Item2, previous.Right, PathY);
                layers.Quad("path_edge", previous.EdgeLeft, now.Item3, previous.Left, now.Item1, PathEdgeY, strip: true);
                layers.Quad("path_edge", previous.Right, now.Item2, previous.EdgeRight, now.Item4, PathEdgeY, strip: true);
            }

            previous = now;
        }

        // Stepping stones and sandy specks along the path.
        for (float x = x0 + 1f; x < x1; x += 3.5f + (random.NextSingle() * 3f))
        {
            var at = new Vector3(x, 0f, PathZ(x) + ((random.NextSingle() - 0.5f) * 0.8f));
            layers.Patch("path_light", at with { Y = PathY + 0.002f }, Outline(random, 6, 0.16f + (random.NextSingle() * 0.14f), 0.5f), 1f);
        }
    }

    private static void Tuft(Layers layers, Vector3 at, Random random, int blades)
    {
        string[] greens = ["grass_blade_light", "grass_blade", "grass_blade_dark"];
        var green = greens[random.Next(greens.Length)];
        float tall = 0.16f + (random.NextSingle() * 0.14f);
        for (int b = 0; b < blades; b++)
        {
            float yaw = (random.NextSingle() - 0.5f) * 1.6f;
            var offset = new Vector3((random.NextSingle() - 0.5f) * 0.22f, 0f, (random.NextSingle() - 0.5f) * 0.12f);
            float h = tall * (0.65f + (random.NextSingle() * 0.35f));
            layers.Blade(b % 3 == 0 ? greens[(Array.IndexOf(greens, green) + 1) % 3] : green, at + offset, yaw, 0.035f + (random.NextSingle() * 0.025f), h, (random.NextSingle() - 0.5f) * 0.12f);
        }
    }

    private static void FlowerCluster(Layers layers, Vector3 at, Random random)
    {
        string[] colours = ["flower_pink", "flower_yellow", "flower_white", "flower_lilac"];
        var main = colours[random.Next(colours.Length)];
        int count = 3 + random.Next(4);
        Tuft(layers, at, random, 4);
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3((random.NextSingle() - 0.5f) * 0.55f, 0f, (random.NextSingle() - 0.5f) * 0.35f);
            var foot = at + offset;
            float h = 0.17f + (random.NextSingle() * 0.11f);
            var head = layers.Blade("flower_stem", foot, (random.NextSingle() - 0.5f) * 0.6f, 0.022f, h, (random.NextSingle() - 0.5f) * 0.06f);
            layers.Blade("flower_stem", foot, 0.9f, 0.05f, h * 0.45f, 0.04f);
            layers.Blade("flower_stem", foot, -0.9f, 0.05f, h * 0.4f, -0.04f);
            var colour = random.Next(3) == 0 ? colours[random.Next(colours.Length)] : main;
            float r = 0.05f + (random.NextSingle() * 0.025f);
            layers.Bud(colour, head, r, random.NextSingle() * MathF.Tau);
            layers.Heart("flower_heart", head + new Vector3(0f, r * 0.4f, 0f), r * 0.4f);
        }
    }

    private static void Pebbles(Layers layers, Vector3 at, Random random)
    {
        int count = 2 + random.Next(2);
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector3((random.NextSingle() - 0.5f) * 0.7f, 0f, (random.NextSingle() - 0.5f) * 0.4f);
            float size = 0.07f + (random.NextSingle() * 0.1f);
            layers.Pebble(i % 2 == 0 ? "pebble" : "pebble_dark", at + offset, size, random.NextSingle() * MathF.Tau, random.Next(1000));
        }
    }

    private static Vector2[] Outline(Random random, int sides, float radius, float squash)
    {
        var outline = new Vector2[sides];
        float turn = random.NextSingle() * MathF.Tau;
        for (int i = 0; i < sides; i++)
        {
            float a = turn + (MathF.Tau * i / sides);
            float r = radius * (0.78f + (0.3f * random.NextSingle()));
            outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * squash);
        }

        return outline;
    }

    /// <summary>Triangles gathered per colour, in the order the colours first appear.</summary>
    private sealed class Layers
    {
        private static readonly Dictionary<string, Color> Colours = new(StringComparer.Ordinal)
        {
            ["patch_light"] = WorldPalette.PATCH_LIGHT,
            ["patch_lighter"] = WorldPalette.PATCH_LIGHTER,
            ["patch_dark"] = WorldPalette.PATCH_DARK,
            ["patch_darker"] = WorldPalette.PATCH_DARKER,
            ["path"] = WorldPalette.PATH,
            ["path_edge"] = WorldPalette.PATH_EDGE,
            ["path_light"] = WorldPalette.PATH_LIGHT,
            ["grass_blade_light"] = WorldPalette.BLADE_LIGHT,
            ["grass_blade"] = WorldPalette.BLADE,
            ["grass_blade_dark"] = WorldPalette.BLADE_DARK,
            ["flower_stem"] = WorldPalette.LEAF_DARK,
            ["flower_pink"] = WorldPalette.FLOWER_PINK,
            ["flower_yellow"] = WorldPalette.FLOWER_YELLOW,
            ["flower_white"] = WorldPalette.FLOWER3,
            ["flower_lilac"] = WorldPalette.FLOWER_LILAC,
            ["flower_heart"] = WorldPalette.FLOWER_HEART,
            ["pebble"] = WorldPalette.ROCK,
            ["pebble_dark"] = WorldPalette.ROCK_DARK,
        };

        private readonly List<string> _order = [];
        private readonly Dictionary<string, List<Vector3>> _triangles = new(StringComparer.Ordinal);

        public void Tri(string colour, Vector3 a, Vector3 b, Vector3 c)
        {
            if (!_triangles.TryGetValue(colour, out var list))
            {
                list = [];
                _triangles[colour] = list;
                _order.Add(colour);
            }

            list.AddRange([a, b, c]);
        }

        /// <summary>A flat quad a-b-c-d (counter-clockwise from above), or two strip triangles a-b-c, c-b-d.</summary>
        public void Quad(string colour, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float y, bool strip = false)
        {
            a.Y = b.Y = c.Y = d.Y = y;
            if (strip)
            {
                Up(colour, a, b, c);
                Up(colour, c, b, d);
            }
            else
            {
                Up(colour, a, b, c);
                Up(colour, a, c, d);
            }
        }

        /// <summary>A flat outline around <paramref name="at"/>, scaled by <paramref name="scale"/>.</summary>
        public void Patch(string colour, Vector3 at, Vector2[] outline, float scale)
        {
            for (int i = 0; i < outline.Length; i++)
            {
                var p = outline[i] * scale;
                var q = outline[(i + 1) % outline.Length] * scale;
                Up(colour, at, at + new Vector3(p.X, 0f, p.Y), at + new Vector3(q.X, 0f, q.Y));
            }
        }

        /// <summary>A blade standing on the ground at <paramref name="foot"/>, facing the front, leaning back a little.</summary>
        public Vector3 Blade(string colour, Vector3 foot, float yaw, float width, float height, float lean)
        {
            var across = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * width;
            var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * (-height * 0.35f);
            var tip = foot + new Vector3(lean, height, 0f) + back;
            Tri(colour, foot - across, foot + across, tip);
            return tip;
        }

        /// <summary>A flower head: a small faceted cup of petals open towards the sky, seen from above and in front.</summary>
        public void Bud(string colour, Vector3 centre, float radius, float turn)
        {
            var top = centre + new Vector3(0f, radius * 0.35f, 0f);
            const int Sides = 4;
            for (int s = 0; s < Sides; s++)
            {
                float a0 = turn + (MathF.Tau * s / Sides);
                float a1 = turn + (MathF.Tau * (s + 1) / Sides);
                var p0 = centre + (new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius);
                var p1 = centre + (new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius);
                Tri(colour, top, p1, p0);
            }

            Tri(colour, centre - new Vector3(radius * 0.6f, radius * 0.5f, 0f), centre + new Vector3(radius * 0.6f, -radius * 0.5f, 0f), centre + new Vector3(0f, radius * 0.1f, 0f));
        }

        /// <summary>A flower's heart: one small triangle lying on top of the petals.</summary>
        public void Heart(string colour, Vector3 centre, float radius)
        {
            Up(colour, centre + new Vector3(-radius, 0f, radius * 0.6f), centre + new Vector3(radius, 0f, radius * 0.6f), centre + new Vector3(0f, 0f, -radius));
        }

        /// <summary>A flat-bottomed pebble half sunk into the ground.</summary>
        public void Pebble(string colour, Vector3 at, float size, float turn, int seed)
        {
            const int Sides = 5;
            var top = at + new Vector3(0f, size * 0.6f, 0f);
            var ring = new Vector3[Sides];
            var shoulder = new Vector3[Sides];
            for (int s = 0; s < Sides; s++)
            {
                float a = turn + (MathF.Tau * s / Sides);
                float r = size * (0.85f + (0.3f * MeshKit.Noise(new Vector3(s, 0f, 0f), seed)));
                var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a) * 0.8f);
                ring[s] = at + (d * r) + new Vector3(0f, -0.02f, 0f);
                shoulder[s] = at + (d * r * 0.7f) + new Vector3(0f, size * 0.4f, 0f);
            }

            for (int s = 0; s < Sides; s++)
            {
                int n = (s + 1) % Sides;
                Tri(colour, ring[s], shoulder[n], ring[n]);
                Tri(colour, ring[s], shoulder[s], shoulder[n]);
                Tri(colour, top, shoulder[n], shoulder[s]);
            }
        }

        /// <summary>Hangs one part per colour under <paramref name="parent"/>, none casting shadows.</summary>
        public void AddTo(WorldAssets assets, Transform parent, string meshName)
        {
            foreach (var colour in _order)
            {
                var points = _triangles[colour];
                ushort[] indices = [.. Enumerable.Range(0, points.Count).Select(i => (ushort)i)];
                var mesh = assets.Mesh(meshName + "_" + colour, () => MeshKit.Faceted([.. points], indices));
                WorldAssets.Part(parent, colour, mesh, assets.Material("mat_park_" + colour, Colours[colour]), Vector3.Zero, shadows: false);
            }
        }

        /// <summary>All the triangles as one mesh, coloured per triangle.</summary>
        public Engine.Rendering.Mesh Coloured()
        {
            var pos = new List<Vector3>();
            var nrm = new List<Vector3>();
            var col = new List<Color>();
            foreach (var colour in _order)
            {
                var points = _triangles[colour];
                for (int t = 0; t < points.Count; t += 3)
                {
                    var n = Vector3.Cross(points[t + 1] - points[t], points[t + 2] - points[t]);
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    for (int k = 0; k < 3; k++)
                    {
                        pos.Add(points[t + k]);
                        nrm.Add(n);
                        col.Add(Colours[colour]);
                    }
                }
            }

            ushort[] indices = [.. Enumerable.Range(0, pos.Count).Select(i => (ushort)i)];
            return new Engine.Rendering.Mesh([.. pos], [.. nrm], new Vector2[pos.Count], indices, [.. col]);
        }

        /// <summary>A triangle on the ground, wound to face up whatever order its corners came in.</summary>
        private void Up(string colour, Vector3 a, Vector3 b, Vector3 c)
        {
            if (Vector3.Cross(b - a, c - a).Y < 0f)
            {
                (b, c) = (c, b);
            }

            Tri(colour, a, b, c);
        }
    }
}
