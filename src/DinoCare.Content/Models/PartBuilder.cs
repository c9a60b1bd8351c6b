using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;

namespace DinoCare.Content.Models;

/// <summary>
/// Collects the faceted triangles of one model node in two layers: skin (textured with the gene pattern,
/// its coordinates projected from the rest pose so that the pattern runs on across parts) and details
/// (eyes, claws, teeth, horns: plain vertex colours). Every triangle has its own three vertices and a face
/// normal, which gives the flat-shaded low-poly look.
/// </summary>
internal sealed class PartBuilder
{
    /// <summary>Model units covered by one repeat of the gene texture.</summary>
    public const float PatternTileUnits = 0.55f;

    /// <summary>Tint of skin facing down (the belly): the brightest.</summary>
    private static readonly Color BellyTint = new(1f, 0.97f, 0.9f);

    /// <summary>Tint of skin facing sideways.</summary>
    private static readonly Color FlankTint = new(0.93f, 0.93f, 0.93f);

    /// <summary>Tint of skin facing up (the back): a little darker, as countershading.</summary>
    private static readonly Color BackTint = new(0.8f, 0.8f, 0.82f);

    private readonly Vector3 _origin;
    private readonly Layer _skin = new();
    private readonly Layer _detail = new();

    /// <param name="origin">The node's position in the model at rest, for the pattern projection.</param>
    public PartBuilder(Vector3 origin) => _origin = origin;

    public bool HasSkin => _skin.Count > 0;

    public bool HasDetail => _detail.Count > 0;

    /// <summary>
    /// A lofted tube through <paramref name="rings"/> (centre, half width, half height), closed at both ends.
    /// The rings are perpendicular to the path; <paramref name="sides"/> facets around.
    /// </summary>
    public void Loft(IReadOnlyList<Ring> rings, int sides = 8, Color? detail = null)
    {
        var layer = detail == null ? _skin : _detail;
        var color = detail ?? Color.White;
        var loops = new Vector3[rings.Count][];
        for (int r = 0; r < rings.Count; r++)
        {
            var prev = rings[Math.Max(0, r - 1)].Center;
            var next = rings[Math.Min(rings.Count - 1, r + 1)].Center;
            var axis = next - prev;
            axis = axis.LengthSquared() > 1e-10f ? Vector3.Normalize(axis) : Vector3.UnitZ;
            var side = Vector3.Cross(Vector3.UnitY, axis);
            side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
            var up = Vector3.Normalize(Vector3.Cross(axis, side));
            loops[r] = new Vector3[sides];
            for (int s = 0; s < sides; s++)
            {
                float a = (2f * MathF.PI * s / sides) + (MathF.PI / sides);
                var ring = rings[r];
                loops[r][s] = ring.Center + (side * MathF.Cos(a) * ring.HalfWidth) + (up * (MathF.Sin(a) * ring.HalfHeight + ring.Lift));
            }
        }

        for (int r = 0; r + 1 < rings.Count; r++)
        {
            for (int s = 0; s < sides; s++)
            {
                int t = (s + 1) % sides;
                var inside = (rings[r].Center + rings[r + 1].Center) / 2f;
                Quad(layer, color, loops[r][s], loops[r][t], loops[r + 1][t], loops[r + 1][s], inside);
            }
        }

        var first = rings[0].Center;
        var last = rings[^1].Center;
        for (int s = 0; s < sides; s++)
        {
            int t = (s + 1) % sides;
            Triangle(layer, color, first, loops[0][t], loops[0][s], rings.Count > 1 ? rings[1].Center : first + Vector3.UnitZ);
            Triangle(layer, color, last, loops[^1][s], loops[^1][t], rings.Count > 1 ? rings[^2].Center : last - Vector3.UnitZ);
        }
    }

    /// <summary>A faceted ellipsoid around <paramref name="center"/>.</summary>
    public void Blob(Vector3 center, Vector3 radii, int slices = 8, int stacks = 6, Color? detail = null, Quaternion? rotation = null)
    {
        var layer = detail == null ? _skin : _detail;
        var color = detail ?? Color.White;
        var turn = rotation ?? Quaternion.Identity;
        Vector3 At(int st, int sl)
        {
            float phi = MathF.PI * st / stacks;
            float theta = 2f * MathF.PI * sl / slices;
            var local = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radii;
            return center + Vector3.Transform(local, turn);
        }

        for (int st = 0; st < stacks; st++)
        {
            for (int sl = 0; sl < slices; sl++)
            {
                var a = At(st, sl);
                var b = At(st, sl + 1);
                var c = At(st + 1, sl + 1);
                var d = At(st + 1, sl);
                if (st > 0)
                {
                    Triangle(layer, color, a, b, d, center);
                }

                if (st < stacks - 1)
                {
                    Triangle(layer, color, b, c, d, center);
                }
            }
        }
    }

    /// <summary>A faceted cone from a round base at <paramref name="baseCenter"/> to <paramref name="tip"/>.</summary>
    public void Cone(Vector3 baseCenter, Vector3 tip, float radius, int sides = 5, Color? detail = null, float flatten = 1f)
    {
        var layer = detail == null ? _skin : _detail;
        var color = detail ?? Color.White;
        var axis = Vector3.Normalize(tip - baseCenter);
        var side = Vector3.Cross(MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY, axis);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(axis, side);
        var ring = new Vector3[sides];
        for (int s = 0; s < sides; s++)
        {
            float a = 2f * MathF.PI * s / sides;
            ring[s] = baseCenter + (side * MathF.Cos(a) * radius * flatten) + (up * MathF.Sin(a) * radius);
        }

        for (int s = 0; s < sides; s++)
        {
            int t = (s + 1) % sides;
            Triangle(layer, color, ring[s], ring[t], tip, baseCenter + ((tip - baseCenter) * 0.25f));
            Triangle(layer, color, baseCenter, ring[t], ring[s], baseCenter + ((tip - baseCenter) * 0.25f));
        }
    }

    /// <summary>
    /// A thin rounded plate standing on <paramref name="baseCenter"/>: a five-cornered outline
    /// <paramref name="height"/> tall along <paramref name="up"/> and <paramref name="length"/> long along
    /// <paramref name="along"/>, its tip leaning back, <paramref name="thickness"/> thick at the middle and
    /// sharp at the rim.
    /// </summary>
    public void Plate(Vector3 baseCenter, Vector3 up, Vector3 along, float height, float length, float thickness, Color? detail = null)
    {
        var layer = detail == null ? _skin : _detail;
        var color = detail ?? Color.White;
        up = Vector3.Normalize(up);
        along = Vector3.Normalize(along);
        var across = Vector3.Normalize(Vector3.Cross(up, along)) * (thickness / 2f);
        (float A, float U)[] outline = [(0.5f, 0f), (0.48f, 0.5f), (0.08f, 1f), (-0.42f, 0.62f), (-0.5f, 0f)];
        var rim = outline.Select(o => baseCenter + (along * o.A * length) + (up * o.U * height)).ToArray();
        var middle = baseCenter + (up * height * 0.45f);
        var left = middle + across;
        var right = middle - across;
        for (int i = 0; i < rim.Length; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % rim.Length];
            Triangle(layer, color, a, b, left, right);
            Triangle(layer, color, b, a, right, left);
        }
    }

    /// <summary>The skin triangles as a mesh (null when there are none).</summary>
    public Mesh? SkinMesh(string name) => _skin.Build(name, _origin, textured: true);

    /// <summary>The detail triangles as a mesh (null when there are none).</summary>
    public Mesh? DetailMesh(string name) => _detail.Build(name, _origin, textured: false);

    private static void Quad(Layer layer, Color color, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Triangle(layer, color, a, b, c, inside);
        Triangle(layer, color, a, c, d, inside);
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from outside: its normal points away from <paramref name="inside"/>.</summary>
    private static void Triangle(Layer layer, Color color, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);

        // Degenerate slivers (a ring of zero size) add nothing but facets without a normal.
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(n, ((a + b + c) / 3f) - inside) < 0f)
        {
            layer.Add(a, c, b, color);
        }
        else
        {
            layer.Add(a, b, c, color);
        }
    }

    /// <summary>One flat-shaded surface: triangles with their colour.</summary>
    private sealed class Layer
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Color> _colors = [];

        public int Count => _positions.Count / 3;

        public void Add(Vector3 a, Vector3 b, Vector3 c, Color color)
        {
            _positions.AddRange([a, b, c]);
            _colors.Add(color);
        }

        public Mesh? Build(string name, Vector3 origin, bool textured)
        {
            if (_positions.Count == 0)
            {
                return null;
            }

            int n = _positions.Count;
            var pos = _positions.ToArray();
            var nrm = new Vector3[n];
            var uv = new Vector2[n];
            var col = new Color[n];
            var idx = new ushort[n];
            for (int t = 0; t < n; t += 3)
            {
                var normal = Vector3.Normalize(Vector3.Cross(pos[t + 1] - pos[t], pos[t + 2] - pos[t]));
                var tint = _colors[t / 3];
                if (textured)
                {
                    tint = normal.Y < -0.35f ? BellyTint : normal.Y > 0.55f ? BackTint : FlankTint;
                }

                for (int k = 0; k < 3; k++)
                {
                    nrm[t + k] = normal;
                    col[t + k] = tint;
                    idx[t + k] = (ushort)(t + k);
                    uv[t + k] = textured ? Project(pos[t + k] + origin, normal) : new Vector2(0.5f, 0.5f);
                }
            }

            return new Mesh(pos, nrm, uv, idx, col) { Name = name };
        }

        /// <summary>Box projection by the facet's main axis, so spots keep their shape on every side.</summary>
        private static Vector2 Project(Vector3 p, Vector3 n)
        {
            var a = Vector3.Abs(n);
            var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, -p.Y)
                : a.Y >= a.Z ? new Vector2(p.Z, p.X)
                : new Vector2(p.X, -p.Y);
            return uv / PatternTileUnits;
        }
    }
}
