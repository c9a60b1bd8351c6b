using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Effects;

/// <summary>
/// A small particle effect: particles leave a disc of <see cref="Radius"/> around this object at
/// <see cref="Rate"/> a second, fly up this object's local Y within a cone of <see cref="Spread"/> degrees,
/// fall with <see cref="Gravity"/>, and live <see cref="Lifetime"/> seconds while their size and colour
/// move from the start to the end values. Each particle is a child object drawing a tiny faceted gem with a
/// <see cref="MeshRenderer"/> and its own material, so any backend that draws mesh renderers draws the effect.
/// The same seed gives the same particles frame for frame.
/// </summary>
[TemplateComponent("ParticleEmitter")]
public sealed class ParticleEmitter : Component
{
    /// <summary>Name of the child objects that draw the particles.</summary>
    public const string ParticleName = "Particle";

    private const float TumbleDegreesPerSecond = 140f;

    [NotCopied]
    private readonly List<Particle> _particles = [];

    [NotCopied]
    private Random? _random;

    [NotCopied]
    private float _carry;

    [NotCopied]
    private Mesh? _defaultMesh;

    /// <summary>Particles emitted per second.</summary>
    public float Rate { get; set; } = 12f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1.5f;

    /// <summary>Starting speed in metres a second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Each particle's speed varies by up to this fraction of <see cref="Speed"/>.</summary>
    public float SpeedJitter { get; set; } = 0.3f;

    /// <summary>Half-angle of the emission cone around local up, in degrees.</summary>
    public float Spread { get; set; } = 20f;

    /// <summary>Radius of the emission disc in metres.</summary>
    public float Radius { get; set; } = 0.2f;

    /// <summary>Acceleration in metres a second squared, in this object's local space.</summary>
    public Vector3 Gravity { get; set; } = Vector3.Zero;

    /// <summary>Edge of a particle at birth and at death, in metres.</summary>
    public float StartSize { get; set; } = 0.08f;

    public float EndSize { get; set; } = 0.02f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>The particles give off their own colour (they glow) instead of taking the sunlight.</summary>
    public bool Glow { get; set; } = true;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 64;

    public int Seed { get; set; } = 1;

    /// <summary>The particle's shape; null for a small octahedron of edge 1.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>False stops new particles; those alive finish their lives.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _particles.Count(p => p.Age < p.Life);

    /// <summary>Every particle's drawing object, alive or waiting for reuse.</summary>
    public IEnumerable<SceneObject> ParticleObjects => _particles.Select(p => p.Renderer.SceneObject);

    /// <summary>A gem of two square pyramids, edge 1, centred on the origin; faceted.</summary>
    public static Mesh CreateGemMesh()
    {
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        Vector3[] ring = [new(0.5f, 0f, 0f), new(0f, 0f, 0.5f), new(-0.5f, 0f, 0f), new(0f, 0f, -0.5f)];
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            AddFace(positions, normals, top, b, a);
            AddFace(positions, normals, bottom, a, b);
        }

        var indices = new ushort[positions.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)i;
        }

        return new Mesh([.. positions], [.. normals], new Vector2[positions.Count], indices) { Name = "Particle gem" };
    }

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Ends every particle at once.</summary>
    public void Clear()
    {
        foreach (var p in _particles)
        {
            p.Age = p.Life;
            p.Renderer.SceneObject.SetActive(false);
        }
    }

    protected internal override void OnEnable()
    {
        _random ??= new Random(Seed);
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (Emitting && Rate > 0f)
        {
            _carry += Rate * dt;
            int due = (int)_carry;
            _carry -= due;
            Emit(due);
        }

        foreach (var p in _particles)
        {
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Renderer.SceneObject.SetActive(false);
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            Place(p);
        }
    }

    private static void AddFace(List<Vector3> positions, List<Vector3> normals, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        positions.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
    }

    private void Spawn()
    {
        var random = _random ??= new Random(Seed);
        Particle? p = null;
        int alive = 0;
        foreach (var q in _particles)
        {
            if (q.Age >= q.Life)
            {
                p ??= q;
            }
            else
            {
                alive++;
            }
        }

        if (alive >= MaxParticles)
        {
            return;
        }

        if (p == null)
        {
            var child = SceneObject.CreateChild(ParticleName, Transform);
            child.Layer = SceneObject.Layer;
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh ?? (_defaultMesh ??= CreateGemMesh());
            renderer.CastShadows = false;
            renderer.Material = new Material { Name = "Particle", Unlit = false };
            p = new Particle(renderer);
            _particles.Add(p);
        }

        float angle = random.NextSingle() * MathF.Tau;
        float distance = Radius * MathF.Sqrt(random.NextSingle());
        p.Position = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
        float tilt = Spread * MathF.PI / 180f * MathF.Sqrt(random.NextSingle());
        float around = random.NextSingle() * MathF.Tau;
        var direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(around), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(around));
        float speed = Speed * (1f + (SpeedJitter * ((random.NextSingle() * 2f) - 1f)));
        p.Velocity = direction * speed;
        p.Spin = random.NextSingle() * 360f;
        p.Age = 0f;
        p.Life = MathF.Max(Lifetime, 1e-3f);
        p.Renderer.SceneObject.SetActive(true);
        Place(p);
    }

    private void Place(Particle p)
    {
        float t = Math.Clamp(p.Age / p.Life, 0f, 1f);
        float size = StartSize + ((EndSize - StartSize) * t);
        var color = Color.Lerp(StartColor, EndColor, t);
        var transform = p.Renderer.Transform;
        transform.LocalPosition = p.Position;
        transform.LocalRotation = MathUtil.FromEuler(p.Spin * 0.5f, p.Spin + (p.Age * TumbleDegreesPerSecond), 0f);
        transform.LocalScale = new Vector3(size);
        var material = p.Renderer.Material!;
        material.BaseColor = color;
        material.Emission = Glow ? new Color(color.R * color.A, color.G * color.A, color.B * color.A) : Color.Black;
    }

    private sealed class Particle(MeshRenderer renderer)
    {
        public MeshRenderer Renderer { get; } = renderer;

        public Vector3 Position { get; set; }

        public Vector3 Velocity { get; set; }

        public float Spin { get; set; }

        public float Age { get; set; }

        public float Life { get; set; }
    }
}
