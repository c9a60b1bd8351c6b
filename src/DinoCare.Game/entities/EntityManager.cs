using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using DinoCare.Engine.Audio;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The registry of the dinosaurs in the worlds: the 48 park points and the 7 nursery points, the twelve park
/// dinosaurs with their once-a-second encounter check (fights and giving way), the dinosaur that answers a
/// double tap in the park, and the visitor's nursery dinosaur.
/// </summary>
/// <remarks>
/// Park points: 4 consecutive points form a spawn group and 8 (two groups) a walk region. A spawn key "g_p"
/// names group g and point p inside it; it fixes a park dinosaur's start point and its walk region for life.
/// Two dinosaurs that meet and may both fight play the fight row of their pair; a pair without a row gives way
/// instead (one error line for that pair, the first time).
/// </remarks>
public sealed class EntityManager : Singleton<EntityManager>
{
    /// <summary>How many park dinosaurs there are room for: one per spawn group.</summary>
    public const int HUD_DINO_MAX = 12;

    /// <summary>Seconds between two encounter checks.</summary>
    public const float ENCOUNTER_PERIOD_SECONDS = 1f;

    /// <summary>Two dinosaurs meet when their centres are at most their two agent radii plus this far apart, in metres.</summary>
    public const float ENCOUNTER_GAP_METERS = 1f;

    /// <summary>Two dinosaurs meet only when their headings differ by more than this, in degrees.</summary>
    public const float ENCOUNTER_MIN_ANGLE_DEGREES = 90f;

    /// <summary>The character between the group and the point of a spawn key.</summary>
    public const char KEY_SEPARATOR = '_';

    /// <summary>The park points (x, z; y = 0) local to the park world, which sits at the origin.</summary>
    private static readonly float[] sHudPointXZ =
    [
        157.47f, -48.19f, 163.7f, -50.6f, 166.8f, -44.17f, 150.31f, -49.05f, 160.7f, -44.9f, 153.79f, -43.1f, 146.6f, -46f, 143.4f, -49.15f,
        148.13f, -41.28f, 134.69f, -48.77f, 138.9f, -47.1f, 128.6f, -48.51f, 130.55f, -43.68f, 139.63f, -41.76f, 134.83f, -41.16f, 125f, -44.5f,
        121.5f, -41.2f, 116.3f, -43.8f, 109.1f, -48.04f, 120f, -48.04f, 109.9f, -42.2f, 104.2f, -46.1f, 99.7f, -45.5f, 97.3f, -42.9f,
        101.7f, -41f, 87.3f, -46.2f, 83.1f, -48.04f, 92.5f, -40.9f, 83.2f, -42.2f, 77.9f, -39.7f, 77.9f, -39.7f, 73.62f, -50.8f,
        73.42f, -43.51f, 68.2f, -46.05f, 52.71f, -45.88f, 66f, -51.9f, 62.7f, -47.8f, 60.8f, -54.4f, 56.5f, -60.8f, 57.5f, -50.9f,
        48.5f, -58.3f, 47.1f, -50.9f, 47.3f, -43.5f, 51.4f, -63.6f, 53.6f, -41.3f, 64.2f, -42.8f, 41.6f, -52.5f, 41.7f, -46.2f,
    ];

    /// <summary>The nursery points: the come point, the middle point where props are taken, five wander points.</summary>
    private static readonly Vector3[] sNurseryPoints =
    [
        new(119.1f, 0f, 18f), new(119.1f, 0f, 15f), new(117f, 0f, 6f), new(120.5f, 0f, 6.5f), new(118f, 0f, 11f), new(119f, 0f, 4.7f), new(120.5f, 0f, 12f),
    ];

    /// <summary>Where a newly named dinosaur enters the nursery (local to the nursery world).</summary>
    public static readonly Vector3 NURSERY_SPECIAL_POSITION = new(125f, -0.1f, 8f);

    /// <summary>Where the nursery dinosaur stands on a visit (local to the nursery world).</summary>
    public static readonly Vector3 NURSERY_POSITION = new(119.2f, -0.1f, 14f);

    /// <summary>The 48 park positions, built by <see cref="Init"/>.</summary>
    public List<Vector3> mHudPoints = [];

    /// <summary>The 7 nursery positions, built by <see cref="Init"/>.</summary>
    public List<Vector3> mNurseryPoints = [];

    /// <summary>Every park dinosaur, in creation order; only grows.</summary>
    public List<EntityHud> mHudEntities = [];

    /// <summary>The visitor's nursery dinosaur, or none.</summary>
    public EntityNursery? mNurseryEntity;

    /// <summary>The park dinosaur called last by a double tap, or none.</summary>
    public EntityHud? mLastHudComeDino;

    /// <summary>Every random choice of the dinosaurs (set a seeded one to make a park repeat).</summary>
    public Random mRandom = new(RandomNumberGenerator.GetInt32(int.MaxValue));

    /// <summary>How many times the nursery dinosaur has been released; a model that arrives after a release makes none.</summary>
    private int mNurseryReleases;

    /// <summary>Pairs of dinosaur indexes (smaller, larger) already reported as having no fight row.</summary>
    private readonly HashSet<long> mMissingFights = [];

    /// <summary>The fight row of each pair of dinosaur indexes met so far (none for a pair without one); the tables never change.</summary>
    private readonly Dictionary<long, DinoMainFightData?> mFights = [];

    /// <summary>Each species' sounds by clip name, as found in its bundle (none for a clip without one).</summary>
    // Room for every clip of a species from the start, so that a clip first heard late in play grows nothing.
    private readonly Dictionary<string, AudioClip?>[] mSpeciesSounds =
        [.. Enumerable.Range(0, Config.FOSSIL_MAX).Select(_ => new Dictionary<string, AudioClip?>(Config.SPECIES_CLIP_ROOM, StringComparer.Ordinal))];

    /// <summary>Points of one spawn group (N / 12).</summary>
    public int GroupSize => mHudPoints.Count / HUD_DINO_MAX;

    /// <summary>Points of one walk region (2 × N / 12).</summary>
    public int RegionSize => 2 * GroupSize;

    /// <summary>Builds the park and nursery points, and lets the species bundles' templates carry the dinosaur components.</summary>
    public void Init()
    {
        ComponentRegistry.Register<EntityHud>();
        ComponentRegistry.Register<EntityNursery>();
        ComponentRegistry.Register<Glinting>();
        ComponentRegistry.Register<HealthBar>();
        mHudPoints = new List<Vector3>(sHudPointXZ.Length / 2);
        for (int i = 0; i < sHudPointXZ.Length; i += 2)
        {
            mHudPoints.Add(new Vector3(sHudPointXZ[i], 0f, sHudPointXZ[i + 1]));
        }

        mNurseryPoints = [.. sNurseryPoints];
    }

    /// <summary>The spawn key of group <paramref name="group"/> and point <paramref name="point"/>: "7_2".</summary>
    public static string MakeKey(int group, int point) =>
        group.ToString(CultureInfo.InvariantCulture) + KEY_SEPARATOR + point.ToString(CultureInfo.InvariantCulture);

    /// <summary>The group and point of a spawn key; (-1, -1) for a key that is not two integers joined by "_".</summary>
    public static (int Group, int Point) ParseKey(string? key)
    {
        if (key != null)
        {
            int cut = key.IndexOf(KEY_SEPARATOR, StringComparison.Ordinal);
            if (cut > 0 &&
                int.TryParse(key.AsSpan(0, cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int g) &&
                int.TryParse(key.AsSpan(cut + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p))
            {
                return (g, p);
            }
        }

        return (-1, -1);
    }

    /// <summary>The park point a key starts at: point p + g × (N / 12); the origin for a key outside the park.</summary>
    public Vector3 GetSpawnPoint(string key)
    {
        var (g, p) = ParseKey(key);
        int index = p + (g * GroupSize);
        if (g < 0 || p < 0 || p >= GroupSize || index >= mHudPoints.Count)
        {
            Log.Error("Spawn key " + key + " is outside the park's " + mHudPoints.Count.ToString(CultureInfo.InvariantCulture) + " points");
            return Vector3.Zero;
        }

        return mHudPoints[index];
    }

    /// <summary>A new list of the points of the key's walk region: R × ⌊g / 2⌋ .. R × ⌊g / 2⌋ + R − 1 with R = 2 × N / 12.</summary>
    public List<Vector3> GetHudPoints(string key)
    {
        var (g, _) = ParseKey(key);
        int size = RegionSize;
        int first = size * (g / 2);
        var points = new List<Vector3>(size);
        if (g < 0 || first + size > mHudPoints.Count)
        {
            Log.Error("Spawn key " + key + " has no walk region");
            return points;
        }

        for (int i = 0; i < size; i++)
        {
            points.Add(mHudPoints[first + i]);
        }

        return points;
    }

    public List<Vector3> GetNurseryPoints() => mNurseryPoints;

    /// <summary>The look rotation of the direction from <paramref name="startPosition"/> to <paramref name="targetPosition"/>.</summary>
    public static Quaternion CalTargetQuaternion(Vector3 startPosition, Vector3 targetPosition) =>
        MathUtil.LookRotation(targetPosition - startPosition);

    /// <summary>
    /// Spawns the park dinosaurs: the kinds shuffled, one spawn key per group with a random point, each kind the
    /// park model of its species under the park world at its key's point; then starts the encounter check. The park
    /// world must be shown and the park models loaded first; the herd is made once, a later call keeps it.
    /// </summary>
    public void CreateHudDinosaurs()
    {
        var data = DataManager.Instance;
        var global = GlobalManager.Instance;
        if (data == null || global == null)
        {
            Log.Error("CreateHudDinosaurs: no DataManager or GlobalManager");
            return;
        }

        if (mHudEntities.Count > 0)
        {
            Log.Info("CreateHudDinosaurs: the park's dinosaurs are there already");
            return;
        }

        var parent = global.GetWorld(GameWorld.HUD)?.Transform;
        if (parent == null)
        {
            Log.Error("CreateHudDinosaurs: the park world is not shown; its dinosaurs live under it");
            return;
        }

        var rows = Tools.DisruptSort(data.GetDinoIndexDataList());
        var keys = new string[HUD_DINO_MAX];
        for (int g = 0; g < keys.Length; g++)
        {
            keys[g] = MakeKey(g, mRandom.Next(0, Math.Max(1, GroupSize)));
        }

        if (rows.Count > keys.Length)
        {
            Log.Error("dino_index has " + rows.Count.ToString(CultureInfo.InvariantCulture) + " kinds; the park has room for " +
                keys.Length.ToString(CultureInfo.InvariantCulture));
        }

        for (int i = 0; i < rows.Count && i < keys.Length; i++)
        {
            var row = rows[i];
            int fossilIndex = data.GetFossilIndex(row.type);
            int geneIndex = data.GetGeneIndex(row.gene);
            var template = fossilIndex < 0 ? null : global.GetHudDinosaurAsset((GameDinosaur)fossilIndex);
            if (template == null)
            {
                Log.Error("CreateHudDinosaurs: no park model for the kind " + row.type + " " + row.gene);
                continue;
            }

            CreateHudDinosaur(template, parent, fossilIndex, geneIndex, keys[i]);
        }

        // The fight row of every pair, looked up now so that the encounter check allocates nothing.
        for (int i = 0; i < mHudEntities.Count; i++)
        {
            for (int j = i + 1; j < mHudEntities.Count; j++)
            {
                FightRow(mHudEntities[i].GetDinoIndex(), mHudEntities[j].GetDinoIndex());
            }
        }

        CancelCall(nameof(RefreshHudEntities));
        CallRepeating(nameof(RefreshHudEntities), 0f, ENCOUNTER_PERIOD_SECONDS);
    }

    /// <summary>Makes one park dinosaur from <paramref name="template"/> under <paramref name="parent"/> at its key's point.</summary>
    public EntityHud CreateHudDinosaur(SceneObject template, Transform? parent, int fossilIndex, int geneIndex, string key)
    {
        ArgumentNullException.ThrowIfNull(template);
        var dino = SceneObject.Instantiate(template, parent, Runtime);
        dino.Transform.LocalPosition = GetSpawnPoint(key);
        dino.Transform.LocalScale = Vector3.One;
        var entity = dino.GetOrCreateComponent<EntityHud>()!;
        entity.Init(fossilIndex, geneIndex, key);
        mHudEntities.Add(entity);
        return entity;
    }

    /// <summary>
    /// The encounter check: every pair of park dinosaurs not called by the visitor and not fighting that stand
    /// close enough and head clearly different ways either fight (both may) or give way (the first stands, the
    /// second walks on).
    /// </summary>
    public void RefreshHudEntities()
    {
        var list = mHudEntities;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (Busy(a))
            {
                continue;
            }

            // a's own statuses change during its pass: once it fights one partner, a later one finds it unable to.
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (Busy(b) || !Meet(a, b))
                {
                    continue;
                }

                if (a.CanFight() && b.CanFight())
                {
                    var fight = FightOf(a, b);
                    if (fight != null)
                    {
                        var pa = a.Transform.Position;
                        var pb = b.Transform.Position;
                        a.Transform.Rotation = CalTargetQuaternion(pa, pb);
                        b.Transform.Rotation = CalTargetQuaternion(pb, pa);
                        bool aFirst = a.GetDinoIndex() <= b.GetDinoIndex();
                        a.Fight(aFirst ? fight.actions_1! : fight.actions_2!);
                        b.Fight(aFirst ? fight.actions_2! : fight.actions_1!);
                        continue;
                    }
                }

                a.SetObstacle();
                b.SetWalk();
            }
        }
    }

    /// <summary>Restarts every park dinosaur at Ready (on the way back to the park).</summary>
    public void ResetHudStatus()
    {
        foreach (var entity in mHudEntities)
        {
            entity.Reset();
        }
    }

    /// <summary>
    /// The park's double tap: the visible park dinosaur nearest to the main camera comes to the front (unless it
    /// already comes), and the one called before goes back to walking. Nothing happens when none is in view.
    /// </summary>
    public void OnHudDoubleClick()
    {
        var camera = Runtime.Graphics.MainCamera;
        if (camera == null)
        {
            return;
        }

        EntityHud? chosen = null;
        float best = float.PositiveInfinity;
        var eye = camera.Transform.Position;
        foreach (var entity in mHudEntities)
        {
            var p = entity.Transform.Position;
            if (!entity.SceneObject.ActiveInHierarchy || !IsInView(camera, p))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(eye, p);
            if (d < best)
            {
                best = d;
                chosen = entity;
            }
        }

        if (chosen == null)
        {
            return;
        }

        chosen.OnDoubleClick();
        if (mLastHudComeDino != null && mLastHudComeDino != chosen)
        {
            mLastHudComeDino.GoBack();
        }

        mLastHudComeDino = chosen;
    }

    /// <summary>Whether <paramref name="pos"/> is in view of the main camera.</summary>
    public bool IsInView(Vector3 pos) => Runtime.Graphics.MainCamera is { } camera && IsInView(camera, pos);

    /// <summary>The viewport point of <paramref name="pos"/> lies in 0..1 on both axes and the point is in front of the camera.</summary>
    public static bool IsInView(Camera camera, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var v = camera.WorldToViewportPoint(pos);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f &&
            Vector3.Dot(pos - camera.Transform.Position, camera.Transform.Forward) > 0f;
    }

    /// <summary>
    /// Creates the visitor's nursery dinosaur from the species' nursery model under the nursery world, at the entry
    /// point when <paramref name="isSpecial"/> (a newly named dinosaur walks in) or in the middle otherwise; a
    /// dinosaur already there is re-initialised where it stands.
    /// </summary>
    public void CreateNurseryDinosaur(int fossilIndex, int geneIndex, bool isSpecial)
    {
        var global = GlobalManager.For(Runtime);
        if (global == null)
        {
            Log.Error("CreateNurseryDinosaur: no GlobalManager");
            return;
        }

        // A release while the model loads wins: the late model makes no dinosaur.
        int releases = mNurseryReleases;
        global.GetNurseryDinoAsset(fossilIndex, template =>
        {
            if (releases != mNurseryReleases)
            {
                return;
            }

            if (template == null)
            {
                Log.Error("CreateNurseryDinosaur: no nursery model for the species " + fossilIndex.ToString(CultureInfo.InvariantCulture));
                return;
            }

            var entity = Nursery;
            if (entity == null)
            {
                var parent = global.GetWorld(GameWorld.NURSERY)?.Transform;
                if (parent == null)
                {
                    Log.Error("CreateNurseryDinosaur: the nursery world is not shown; the dinosaur lives under it");
                    return;
                }

                var dino = SceneObject.Instantiate(template, parent, Runtime);
                dino.Transform.LocalPosition = isSpecial ? NURSERY_SPECIAL_POSITION : NURSERY_POSITION;
                dino.Transform.LocalScale = Vector3.One;
                entity = dino.GetOrCreateComponent<EntityNursery>()!;
                mNurseryEntity = entity;
            }

            entity.Init(fossilIndex, geneIndex, isSpecial);
        });
    }

    /// <summary>Back to Ready, any toy or treat gone (on leaving the nursery).</summary>
    public void ResetNurseryStatus() => Nursery?.Reset(false);

    /// <summary>The nursery dinosaur comes to the front and plays its interaction.</summary>
    public void OnNurseryDoubleClick() => Nursery?.OnDoubleClick();

    /// <summary>
    /// The nursery dinosaur plays with the toy <paramref name="prop"/>; <paramref name="onComplete"/> is called once when
    /// it has finished, with the prop, or with nothing when the toy's model could not be loaded.
    /// </summary>
    public void PlayToy(NurseryPropModel prop, Action<NurseryPropModel?>? onComplete) => Nursery?.PlayToy(prop, onComplete);

    /// <summary>
    /// The nursery dinosaur eats the treat <paramref name="prop"/>, or refuses it when <paramref name="isNot"/>;
    /// <paramref name="onComplete"/> is called once when done, with the prop, or with nothing when the treat's model
    /// could not be loaded.
    /// </summary>
    public void EatTreat(NurseryPropModel prop, bool isNot, Action<NurseryPropModel?>? onComplete) => Nursery?.EatTreat(prop, isNot, onComplete);

    /// <summary>
    /// Whether the visitor's dinosaur refuses the treat <paramref name="prop"/>: its id is not among the treats its
    /// kind eats (the kind's food list on the home page). Without the kind's record every treat is refused, with
    /// one error line.
    /// </summary>
    public static bool IsNotEat(NurseryPropModel prop)
    {
        ArgumentNullException.ThrowIfNull(prop);
        var foods = UserView.Current?.GetMyTreatList();
        if (foods == null)
        {
            Log.Error("IsNotEat: the home page has no record of the visitor's dinosaur kind; the treat " + prop.id + " is refused");
            return true;
        }

        return prop.id == null || !foods.Contains(prop.id);
    }

    /// <summary>
    /// Destroys the nursery dinosaur's object at once (after a release), with its toy or treat; a nursery model still
    /// on its way makes no dinosaur.
    /// </summary>
    public void ReleaseNurseryDinosaur()
    {
        mNurseryReleases++;
        if (mNurseryEntity != null && !mNurseryEntity.IsDestroyed && !mNurseryEntity.SceneObject.IsDestroyed)
        {
            // Its toy or treat goes with it, and nothing it was doing calls back.
            mNurseryEntity.SceneObject.DestroyImmediate();
        }

        mNurseryEntity = null;
    }

    /// <summary>The nursery dinosaur, or none when there is none or it has been destroyed.</summary>
    private EntityNursery? Nursery => mNurseryEntity is { IsDestroyed: false } e ? e : null;

    /// <summary>
    /// Plays the sound of species <paramref name="fossilIndex"/> named like the clip <paramref name="clipName"/> as an
    /// effect; a clip without a sound is silent. Each name is looked up in the species bundle once.
    /// </summary>
    public void PlaySpeciesSound(int fossilIndex, string clipName)
    {
        if (fossilIndex < 0 || fossilIndex >= mSpeciesSounds.Length || string.IsNullOrEmpty(clipName))
        {
            return;
        }

        var sounds = mSpeciesSounds[fossilIndex];
        if (!sounds.TryGetValue(clipName, out var clip))
        {
            clip = FindSpeciesSound(fossilIndex, clipName);
            sounds[clipName] = clip;
        }

        if (clip != null)
        {
            SoundManager.For(Runtime)?.Play(clip, SoundGroup.FX, false);
        }
    }

    /// <summary>Stops the effect slot playing the sound of species <paramref name="fossilIndex"/> named like the clip <paramref name="clipName"/>, if any.</summary>
    public void StopSpeciesSound(int fossilIndex, string clipName)
    {
        if (fossilIndex < 0 || fossilIndex >= mSpeciesSounds.Length || string.IsNullOrEmpty(clipName) ||
            !mSpeciesSounds[fossilIndex].TryGetValue(clipName, out var clip) || clip == null)
        {
            return;
        }

        if (SoundManager.For(Runtime)?.GetAudioSource(SoundGroup.FX, clip) is { } source && source.Clip == clip)
        {
            source.Stop();
            source.Clip = null;
        }
    }

    /// <summary>Makes <paramref name="clip"/> the sound of the species' clip <paramref name="clipName"/> (none: silent) instead of the bundle's.</summary>
    public void SetSpeciesSound(int fossilIndex, string clipName, AudioClip? clip)
    {
        if (fossilIndex >= 0 && fossilIndex < mSpeciesSounds.Length)
        {
            mSpeciesSounds[fossilIndex][clipName] = clip;
        }
    }

    /// <summary>The sound in the opened species bundle, or none; a missing sound is no error.</summary>
    private static AudioClip? FindSpeciesSound(int fossilIndex, string clipName)
    {
        var bundles = AssetBundleManager.Instance;
        var kind = AssetKinds.ForType(typeof(AudioClip));
        if (bundles == null || kind == null ||
            !bundles.dic_asset.TryGetValue(fossilIndex.ToString(CultureInfo.InvariantCulture), out var bundle) ||
            !bundle.Contains(clipName, kind))
        {
            return null;
        }

        return bundle.Load<AudioClip>(clipName);
    }

    private static long PairKey(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    /// <summary>The "main_dino_fight" row of two dinosaur indexes in either order, looked up once per pair.</summary>
    private DinoMainFightData? FightRow(int a, int b)
    {
        long pair = PairKey(a, b);
        if (!mFights.TryGetValue(pair, out var row))
        {
            row = DataManager.Instance?.GetMainFightData(a, b);
            mFights[pair] = row;
        }

        return row;
    }

    /// <summary>Called by the visitor, fighting, or not in the shown park: left out of encounters.</summary>
    private static bool Busy(EntityHud e) => e.GetComeStatus() || e.GetStatus() == DinoHudStatus.Fight || !e.SceneObject.ActiveInHierarchy;

    private static bool Meet(EntityHud a, EntityHud b)
    {
        var ta = a.Transform;
        var tb = b.Transform;
        float reach = a.GetAgentRadius() + b.GetAgentRadius() + ENCOUNTER_GAP_METERS;
        if (Vector3.DistanceSquared(ta.Position, tb.Position) > reach * reach)
        {
            return false;
        }

        float dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(ta.Forward), Vector3.Normalize(tb.Forward)), -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg > ENCOUNTER_MIN_ANGLE_DEGREES;
    }

    /// <summary>The fight row of the pair; none, with one error line per pair, when there is none or it lacks a side.</summary>
    private DinoMainFightData? FightOf(EntityHud a, EntityHud b)
    {
        int ia = a.GetDinoIndex();
        int ib = b.GetDinoIndex();
        var row = FightRow(ia, ib);
        if (row?.actions_1 != null && row.actions_2 != null)
        {
            return row;
        }

        int low = Math.Min(ia, ib);
        int high = Math.Max(ia, ib);
        long pair = PairKey(ia, ib);

        if (mMissingFights.Add(pair))
        {
            Log.Error("main_dino_fight has no row for the dinosaurs " + low.ToString(CultureInfo.InvariantCulture) + " and " +
                high.ToString(CultureInfo.InvariantCulture) + "; they give way instead");
        }

        return null;
    }
}
