using System.Numerics;
using DinoCare.App;
using DinoCare.CommandLine;
using DinoCare.Content.Tables;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.Bench;

/// <summary>
/// For the frame benchmark: twelve dinosaurs on the park once it is reached, each species' park model three
/// times (one in each gene), loaded as the game loads them, two of each three walking round a small circle
/// with their walk clip and the third playing its idle clip. <see cref="BenchHerdPlacement.Front"/> puts
/// all twelve in front of the park camera (the most the window can show at once),
/// <see cref="BenchHerdPlacement.Park"/> one on each group of four park points, as spread as the herd is.
/// </summary>
public sealed class BenchHerd : IFrameService
{
    /// <summary>Dinosaurs in the herd: four species, three genes each.</summary>
    public const int Count = 12;

    /// <summary>Radius of a walker's circle, in metres.</summary>
    public const float CircleRadius = 1.2f;

    /// <summary>A walker's speed along its circle, in metres a second.</summary>
    public const float WalkSpeed = 0.9f;

    private readonly EngineRuntime _runtime;
    private readonly BenchHerdPlacement _placement;
    private readonly Walker[] _walkers = new Walker[Count];
    private int _walkerCount;
    private bool _reached;
    private bool _loading;

    public BenchHerd(EngineRuntime runtime, BenchHerdPlacement placement, StateTracker states)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(states);
        _runtime = runtime;
        _placement = placement;
        states.Reached += s => _reached |= s == AppStates.Park;
    }

    /// <summary>True once the twelve stand on the park (or they could not be made: the log says why).</summary>
    public bool Ready { get; private set; }

    /// <summary>Where dinosaur <paramref name="index"/> (species index / 3, gene index % 3) stands at the start.</summary>
    public static Vector3 Spot(BenchHerdPlacement placement, int index)
    {
        if (placement == BenchHerdPlacement.Front)
        {
            // Three rows of four before the park camera (x 104, looking down z), the farther rows wider as the view is.
            int row = index / 4;
            int column = index % 4;
            float spacing = 1.6f + (row * 0.6f);
            return new Vector3(104f + ((column - 1.5f) * spacing), 0f, -40.5f - (row * 3.2f));
        }

        // One on the first point of each of the twelve groups of four park points, shifted point by point.
        return HudPoints[(index * 4) + (index % 4)];
    }

    public void OnFrame(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (_reached && !_loading && !Ready)
        {
            _loading = true;
            var global = GlobalManager.For(_runtime);
            if (global == null)
            {
                EngineLog.Error("bench herd: no GlobalManager");
                Ready = true;
                return;
            }

            global.LoadHudDinosaur(() => Spawn(global));
            return;
        }

        for (int i = 0; i < _walkerCount; i++)
        {
            _walkers[i].Step(time.DeltaTime);
        }
    }

    private static readonly Vector3[] HudPoints =
    [
        new(157.47f, 0f, -48.19f), new(163.7f, 0f, -50.6f), new(166.8f, 0f, -44.17f), new(150.31f, 0f, -49.05f), new(160.7f, 0f, -44.9f), new(153.79f, 0f, -43.1f), new(146.6f, 0f, -46f), new(143.4f, 0f, -49.15f),
        new(148.13f, 0f, -41.28f), new(134.69f, 0f, -48.77f), new(138.9f, 0f, -47.1f), new(128.6f, 0f, -48.51f), new(130.55f, 0f, -43.68f), new(139.63f, 0f, -41.76f), new(134.83f, 0f, -41.16f), new(125f, 0f, -44.5f),
        new(121.5f, 0f, -41.2f), new(116.3f, 0f, -43.8f), new(109.1f, 0f, -48.04f), new(120f, 0f, -48.04f), new(109.9f, 0f, -42.2f), new(104.2f, 0f, -46.1f), new(99.7f, 0f, -45.5f), new(97.3f, 0f, -42.9f),
        new(101.7f, 0f, -41f), new(87.3f, 0f, -46.2f), new(83.1f, 0f, -48.04f), new(92.5f, 0f, -40.9f), new(83.2f, 0f, -42.2f), new(77.9f, 0f, -39.7f), new(77.9f, 0f, -39.7f), new(73.62f, 0f, -50.8f),
        new(73.42f, 0f, -43.51f), new(68.2f, 0f, -46.05f), new(52.71f, 0f, -45.88f), new(66f, 0f, -51.9f), new(62.7f, 0f, -47.8f), new(60.8f, 0f, -54.4f), new(56.5f, 0f, -60.8f), new(57.5f, 0f, -50.9f),
        new(48.5f, 0f, -58.3f), new(47.1f, 0f, -50.9f), new(47.3f, 0f, -43.5f), new(51.4f, 0f, -63.6f), new(53.6f, 0f, -41.3f), new(64.2f, 0f, -42.8f), new(41.6f, 0f, -52.5f), new(41.7f, 0f, -46.2f),
    ];

    private void Spawn(GlobalManager global)
    {
        var world = global.GetWorld(GameWorld.HUD);
        var bundles = AssetBundleManager.For(_runtime);
        if (world == null)
        {
            EngineLog.Error("bench herd: the park world is not shown");
            Ready = true;
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            int species = i / 3;
            int gene = i % 3;
            var template = global.GetHudDinosaurAsset((GameDinosaur)species);
            if (template == null)
            {
                EngineLog.Error($"bench herd: no park model of species {species}");
                continue;
            }

            var prefix = ClipNames.Prefixes[species];
            var dino = SceneObject.Instantiate(template, world.Transform, _runtime);
            dino.Name = $"bench_{prefix}_{ClipNames.Genes[gene]}";
            bundles?.Load<Material>(species.ToString(System.Globalization.CultureInfo.InvariantCulture), prefix + "_" + ClipNames.Genes[gene], skin => Wear(dino, prefix, skin));
            bool walks = gene != 2;
            var player = dino.GetComponent<ClipPlayer>();
            if (player != null)
            {
                player.PlayOnStart = "";
                player.WrapMode = WrapMode.Loop;
                player.Play(prefix + (walks ? ClipNames.WalkForward : ClipNames.IdleDefault));
            }

            var spot = Spot(_placement, i);
            float yaw = i * 47f;
            dino.Transform.LocalPosition = spot;
            dino.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
            if (walks)
            {
                _walkers[_walkerCount++] = new Walker(dino.Transform, spot, yaw, rightHand: i % 2 == 0);
            }
        }

        EngineLog.Info($"bench herd: {Count} dinosaurs on the park ({_placement})");
        Ready = true;
    }

    /// <summary>Puts the gene's skin on every renderer that wears one of the species' gene skins.</summary>
    private static void Wear(SceneObject dino, string prefix, Material? skin)
    {
        if (skin == null)
        {
            return;
        }

        foreach (var renderer in dino.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Material?.Name is { } name && name.StartsWith(prefix + "_", StringComparison.Ordinal) && !name.EndsWith("_Detail", StringComparison.Ordinal))
            {
                renderer.Material = skin;
            }
        }
    }

    /// <summary>A dinosaur walking round a circle that starts where it stands, facing along it.</summary>
    private sealed class Walker
    {
        private readonly Transform _transform;
        private readonly Vector3 _centre;
        private readonly float _direction;
        private float _angle;

        public Walker(Transform transform, Vector3 start, float yawDegrees, bool rightHand)
        {
            _transform = transform;
            _direction = rightHand ? 1f : -1f;

            // The circle's centre lies square to the walker's heading (to its right or its left, by the way
            // round), so it starts on the circle facing along it.
            float yaw = yawDegrees * MathF.PI / 180f;
            var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
            _centre = start + (right * (_direction * CircleRadius));
            _angle = MathF.Atan2(start.X - _centre.X, start.Z - _centre.Z);
        }

        public void Step(float deltaTime)
        {
            _angle += _direction * deltaTime * WalkSpeed / CircleRadius;
            var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * CircleRadius;
            _transform.LocalPosition = _centre + offset;

            // Facing along the circle: a quarter turn from the way out from the centre.
            float heading = (_angle * 180f / MathF.PI) + (_direction * 90f);
            _transform.LocalRotation = MathUtil.FromEuler(0f, heading, 0f);
        }
    }
}
