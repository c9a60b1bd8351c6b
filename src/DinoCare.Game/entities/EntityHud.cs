using System.Globalization;
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tweens;

namespace DinoCare.Game;

/// <summary>
/// A park dinosaur: a status machine that idles and wanders inside its walk region, comes to the front when the
/// visitor calls it, turns back and plays its interaction, and fights another park dinosaur it runs into. What it
/// plays comes from the park tables ("main_dino_self", "main_dino_player", "main_dino_fight").
/// </summary>
/// <remarks>
/// <para>Sequences: each table row becomes timed clip steps; a step that plays once completes after its clip's
/// length, a looped step never does. Each step plays the species sound named like its clip, heard only while the
/// dinosaur is active and its body is in view of a camera.</para>
/// <para>Walking: turn on the spot to face the target at <see cref="mTurnSpeed"/>, then the navigation agent takes
/// over. Standing, the agent is off and the obstacle on, so that walkers path round it. A walk that has not come
/// <see cref="WALK_PROGRESS_METERS"/> closer in <see cref="WALK_STALL_SECONDS"/> (others in the way) is given
/// up: a Walk chooses again from Ready, a Come turns back where it stands.</para>
/// <para>Rows the tables lack: no interaction row skips the interaction; no idle row (one error line) stands the
/// dinosaur in its idle clip for <see cref="IDLE_FALLBACK_SECONDS"/> before it chooses again.</para>
/// <para>Timed steps (a step's completion, the fight cooldown, the fight's start after a nap, the nap's ending
/// before a walk) are due times checked each frame, and the turns are stepped here too, so that a steady park
/// allocates nothing.</para>
/// </remarks>
[TemplateComponent("EntityHud")]
public sealed class EntityHud : Component
{
    /// <summary>Turn speed on the spot, in degrees per second.</summary>
    public const float TURN_SPEED_DEGREES = 60f;

    /// <summary>A front point lies on this line (world z), at the camera's x.</summary>
    public const float COME_LINE_Z = -40f;

    /// <summary>Arrived in front, the dinosaur turns to look at this line (world z).</summary>
    public const float LOOK_LINE_Z = -35f;

    /// <summary>Cooldown after a fight starts during which the dinosaur cannot fight again, in seconds.</summary>
    public const float FIGHT_COOLDOWN_SECONDS = 30f;

    /// <summary>Cross-fade into a sequence step, in seconds.</summary>
    public const float STEP_FADE_SECONDS = 0.2f;

    /// <summary>A walk must get this much closer to its target ...</summary>
    public const float WALK_PROGRESS_METERS = 0.5f;

    /// <summary>... within this many seconds, or it is given up.</summary>
    public const float WALK_STALL_SECONDS = 4f;

    /// <summary>With no idle row, the dinosaur stands in its idle clip this long before choosing again, in seconds.</summary>
    public const float IDLE_FALLBACK_SECONDS = 4f;

    /// <summary>The weighted choice draws from 0 to this (exclusive).</summary>
    public const int WEIGHT_RANGE = 100;

    /// <summary>What the weight is taken as when the dinosaur has no weight row (one error line).</summary>
    public const int DEFAULT_WEIGHT = 50;

    public const string WALK_FORWARD = "_Walk_Forward";

    public const string IDLE_DEFAULT = "_Idle_Default";

    public const string NAP = "_Nap";

    public const string NAP_END = "_Nap_End";

    /// <summary>The model's clip player (template).</summary>
    public ClipPlayer? anim;

    /// <summary>The body, whose visibility decides whether sounds are heard (template).</summary>
    public MeshRenderer? mesh;

    /// <summary>One skin per gene, by gene index (template).</summary>
    public Material[] materials = [];

    [NotCopied]
    public NavAgent? mAgent;

    [NotCopied]
    public NavObstacle? mObstacle;

    [NotCopied]
    public int mFossilIndex;

    [NotCopied]
    public int mGeneIndex;

    [NotCopied]
    public int mDinoIndex;

    /// <summary>The spawn key; selects the walk region.</summary>
    [NotCopied]
    public string mKey = "";

    /// <summary>Percent chance (less one) of idling rather than walking.</summary>
    [NotCopied]
    public int mWeight;

    /// <summary>The step started last by the sequence player; kept when a sequence is reset.</summary>
    public string mCurrentActionName => mSequence.CurrentName;

    [NotCopied]
    public DinoHudStatus mStatus = DinoHudStatus.Ready;

    /// <summary>The sequence; step 0 is the one playing.</summary>
    public List<DinoActionItem> mDinoActionItemList => mSequence.Steps;

    /// <summary>The fight action the encounter check gave.</summary>
    [NotCopied]
    public DinoAnimData? mFightData;

    /// <summary>The fight cooldown runs.</summary>
    [NotCopied]
    public bool mFightCd;

    [NotCopied]
    public float mTurnSpeed = TURN_SPEED_DEGREES;

    /// <summary>The front point of the current come.</summary>
    [NotCopied]
    public Vector3 mTargetPoint;

    /// <summary>Called by the visitor: kept out of encounters until another one is called.</summary>
    [NotCopied]
    public bool mComeStatus;

    [NotCopied]
    private readonly List<List<DinoActionItem>> mSelfSequences = [];

    [NotCopied]
    private readonly Dictionary<DinoAnimData, List<DinoActionItem>> mFightSequences = new(ReferenceEqualityComparer.Instance);

    [NotCopied]
    private readonly List<DinoActionItem> mIdleFallback = [];

    [NotCopied]
    private readonly List<DinoActionItem> mNoSteps = [];

    [NotCopied]
    private List<DinoActionItem>? mPlayerSequence;

    [NotCopied]
    private List<Vector3> mRegion = [];

    [NotCopied]
    private EntityManager? mManager;

    [NotCopied]
    private string mPrefix = "";

    [NotCopied]
    private string mWalkName = "";

    [NotCopied]
    private string mNapName = "";

    [NotCopied]
    private string mNapEndName = "";

    [NotCopied]
    private bool mIdleRowsMissingTold;

    [NotCopied]
    private readonly ActionSequencePlayer mSequence = new();

    // Due times in game seconds; NaN when nothing is due.
    [NotCopied]
    private double mFightCdDue = double.NaN;

    [NotCopied]
    private double mNapPlayDue = double.NaN;

    // The walk under way: getting up from a nap, turning, then moving.
    [NotCopied]
    private WalkPhase mWalkPhase;

    [NotCopied]
    private Vector3 mWalkPoint;

    [NotCopied]
    private double mWalkDue = double.NaN;

    [NotCopied]
    private float mBestRemaining;

    [NotCopied]
    private double mProgressTime;

    // The turn under way (of a walk, or back towards the visitor).
    [NotCopied]
    private TurnKind mTurnKind;

    [NotCopied]
    private readonly SpotTurn mTurn = new();

    private enum WalkPhase
    {
        None,
        NapEnd,
        Turning,
        Moving,
    }

    private enum TurnKind
    {
        None,
        Walk,
        Back,
    }

    /// <summary>The species prefix ("Rex").</summary>
    public string Prefix => mPrefix;

    /// <summary>The walk region's points (from the spawn key).</summary>
    public IReadOnlyList<Vector3> Region => mRegion;

    /// <summary>True while the dinosaur walks: its agent is on and follows a path.</summary>
    public bool IsMoving => mWalkPhase == WalkPhase.Moving && AgentOn;

    private bool AgentOn => mAgent != null && mAgent.IsActiveAndEnabled;

    /// <summary>Sets the identity, the gene skin, the agent and obstacle and the tables' sequences; then Ready.</summary>
    public void Init(int fossilIndex, int geneIndex, string key)
    {
        mManager = EntityManager.Instance;
        var data = DataManager.Instance;
        mFossilIndex = fossilIndex;
        mGeneIndex = geneIndex;
        mKey = key ?? "";
        mPrefix = data?.GetFossil(fossilIndex) ?? "";
        mWalkName = mPrefix + WALK_FORWARD;
        mNapName = mPrefix + NAP;
        mNapEndName = mPrefix + NAP_END;
        mDinoIndex = data?.GetDinoIndex(fossilIndex, geneIndex) ?? DataManager.NO_DINO_INDEX;

        var weight = data?.GetDinoWeightData(fossilIndex, geneIndex);
        if (weight == null)
        {
            Log.Error("dino_ani_weight has no row for the dinosaur " + mDinoIndex.ToString(CultureInfo.InvariantCulture) + "; its weight is " +
                DEFAULT_WEIGHT.ToString(CultureInfo.InvariantCulture));
        }

        mWeight = weight?.main_ani_weight ?? DEFAULT_WEIGHT;
        if (mDinoIndex != DataManager.NO_DINO_INDEX && data?.GetDinoIndexData(mDinoIndex) is { } kind && !string.IsNullOrEmpty(kind.dino_name))
        {
            SceneObject.Name = kind.dino_name;
        }

        anim ??= GetComponent<ClipPlayer>();
        mesh ??= SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        materials = DinoSkins.Apply(SceneObject, mesh, materials, mFossilIndex, mGeneIndex, mPrefix);
        mAgent = GetComponent<NavAgent>();
        mObstacle = GetComponent<NavObstacle>();
        mRegion = mManager?.GetHudPoints(mKey) ?? [];
        BuildSequences(data);

        mStatus = DinoHudStatus.Ready;
        RefreshStatus();
    }

    /// <summary>Starts over at Ready.</summary>
    public void Reset()
    {
        mStatus = DinoHudStatus.Ready;
        RefreshStatus();
    }

    /// <summary>Called by the visitor: unless it already comes, the come flag and Come.</summary>
    public void OnDoubleClick()
    {
        if (mStatus == DinoHudStatus.Come)
        {
            return;
        }

        mComeStatus = true;
        mStatus = DinoHudStatus.Come;
        RefreshStatus();
    }

    /// <summary>The visitor called another one: the come flag goes and, unless it already walks, it walks back.</summary>
    public void GoBack()
    {
        mComeStatus = false;
        if (mStatus == DinoHudStatus.Walk)
        {
            return;
        }

        mStatus = DinoHudStatus.Walk;
        RefreshStatus();
    }

    /// <summary>Gives way by standing: unless it already stands, Normal.</summary>
    public void SetObstacle()
    {
        if (mStatus == DinoHudStatus.Normal)
        {
            return;
        }

        mStatus = DinoHudStatus.Normal;
        RefreshStatus();
    }

    /// <summary>Gives way by walking on: unless it already walks, Walk.</summary>
    public void SetWalk()
    {
        if (mStatus == DinoHudStatus.Walk)
        {
            return;
        }

        mStatus = DinoHudStatus.Walk;
        RefreshStatus();
    }

    /// <summary>Fights with <paramref name="data"/>; the cooldown runs for <see cref="FIGHT_COOLDOWN_SECONDS"/> from now.</summary>
    public void Fight(DinoAnimData data)
    {
        mFightData = data;
        mFightCd = true;
        mStatus = DinoHudStatus.Fight;
        RefreshStatus();
        mFightCdDue = Time.GameTime + FIGHT_COOLDOWN_SECONDS;
    }

    /// <summary>Ends the fight cooldown.</summary>
    public void FightCdEnd()
    {
        mFightCdDue = double.NaN;
        mFightCd = false;
    }

    /// <summary>Not fighting and not cooling down.</summary>
    public bool CanFight() => mStatus != DinoHudStatus.Fight && !mFightCd;

    public DinoHudStatus GetStatus() => mStatus;

    public bool GetComeStatus() => mComeStatus;

    public int GetDinoIndex() => mDinoIndex;

    public float GetAgentRadius() => mAgent?.Radius ?? 0f;

    /// <summary>Ends what the dinosaur does and enters <see cref="mStatus"/>.</summary>
    public void RefreshStatus()
    {
        if (mComeStatus)
        {
            Log.Error("mStatus: " + mStatus.ToString());
        }

        ResetAllAction();
        switch (mStatus)
        {
            case DinoHudStatus.Ready:
                SwitchObstacle(false);
                SwitchAgent(false);
                mStatus = Choose(WEIGHT_RANGE) > mWeight ? DinoHudStatus.Walk : DinoHudStatus.Normal;
                RefreshStatus();
                break;
            case DinoHudStatus.Normal:
                SwitchAgent(false);
                SwitchObstacle(true);
                PlaySequence(ChooseIdle());
                break;
            case DinoHudStatus.Walk:
                if (mRegion.Count > 0 && SceneObject.ActiveInHierarchy)
                {
                    HandleWalkStart(mRegion[Choose(mRegion.Count)]);
                }

                break;
            case DinoHudStatus.Come:
                float x = Runtime.Graphics.MainCamera?.Transform.Position.X ?? Transform.Position.X;
                mTargetPoint = new Vector3(x, 0f, COME_LINE_Z);
                if (SceneObject.ActiveInHierarchy)
                {
                    HandleWalkStart(mTargetPoint);
                }

                break;
            case DinoHudStatus.ComeReady:
                TurnBack();
                break;
            case DinoHudStatus.Interact:
                SwitchAgent(false);
                SwitchObstacle(true);
                if (mPlayerSequence == null)
                {
                    mComeStatus = false;
                    mStatus = DinoHudStatus.Ready;
                    RefreshStatus();
                    break;
                }

                PlaySequence(mPlayerSequence);
                break;
            case DinoHudStatus.Fight:
                SwitchAgent(false);
                SwitchObstacle(true);
                EnterFight();
                break;
        }
    }

    /// <summary>Abandons the sequence: cleared, the clip stopped, its completion cancelled, the agent off.</summary>
    public void ResetAllAction()
    {
        mSequence.Reset(anim);
        SwitchAgent(false);
    }

    /// <summary>Starts step 0 of the sequence: its clip cross-faded in, its sound, and its completion when it plays once.</summary>
    public void PlayActionItem()
    {
        if (mSequence.Start(anim, STEP_FADE_SECONDS, Time.GameTime) is { } step)
        {
            PlaySound(step);
        }
    }

    /// <summary>A step that plays once has run its length: the next step, or the end of the sequence.</summary>
    public void OnPlayActionItemComplete()
    {
        if (mSequence.Complete(anim, out bool hadSteps))
        {
            PlayActionItem();
            return;
        }

        if (hadSteps)
        {
            mStatus = mStatus is DinoHudStatus.Interact or DinoHudStatus.Fight ? DinoHudStatus.Walk : DinoHudStatus.Ready;
            RefreshStatus();
            return;
        }

        switch (mStatus)
        {
            case DinoHudStatus.Interact:
                mComeStatus = false;
                mStatus = DinoHudStatus.Walk;
                break;
            case DinoHudStatus.Fight:
                mStatus = DinoHudStatus.Walk;
                break;
            default:
                mStatus = DinoHudStatus.Ready;
                break;
        }

        RefreshStatus();
    }

    /// <summary>
    /// Walks to <paramref name="point"/>: the obstacle off, up from a nap first when napping, the walk clip, a turn on
    /// the spot to face the point, then the agent on towards it with the walk sound. A new walk takes over the turn of
    /// one not yet under way.
    /// </summary>
    public void HandleWalkStart(Vector3 point)
    {
        SwitchObstacle(false);
        mWalkPoint = point;
        if (mCurrentActionName == mNapName && anim != null && anim.HasClip(mNapEndName))
        {
            anim.WrapMode = WrapMode.Once;
            anim.Play(mNapEndName);
            PlaySound(mNapEndName);
            mWalkPhase = WalkPhase.NapEnd;
            mWalkDue = Time.GameTime + anim.GetClip(mNapEndName)!.Length;
            return;
        }

        TurnToWalk();
    }

    protected override void OnUpdate()
    {
        double now = Time.GameTime;
        if (mSequence.IsStepOver(now))
        {
            OnPlayActionItemComplete();
        }

        if (Due(mFightCdDue, now))
        {
            FightCdEnd();
        }

        if (Due(mNapPlayDue, now))
        {
            mNapPlayDue = double.NaN;
            PlayActionItem();
        }

        if (mWalkPhase == WalkPhase.NapEnd && Due(mWalkDue, now))
        {
            mWalkDue = double.NaN;
            TurnToWalk();
        }

        if (mTurnKind != TurnKind.None)
        {
            StepTurn(Time.DeltaTime);
        }

        switch (mStatus)
        {
            case DinoHudStatus.Walk:
                if (Arrived())
                {
                    mWalkPhase = WalkPhase.None;
                    mStatus = DinoHudStatus.Ready;
                    RefreshStatus();
                }
                else if (Stalled(now))
                {
                    Log.Info(Name + ": the way to " + Flat(mWalkPoint) + " stays blocked; choosing again");
                    mWalkPhase = WalkPhase.None;
                    mStatus = DinoHudStatus.Ready;
                    RefreshStatus();
                }

                break;
            case DinoHudStatus.Come:
                if (Arrived() || Stalled(now))
                {
                    mWalkPhase = WalkPhase.None;
                    mStatus = DinoHudStatus.ComeReady;
                    RefreshStatus();
                }

                break;
            default:
                if (AgentOn)
                {
                    SwitchObstacle(true);
                    SwitchAgent(false);
                    mWalkPhase = WalkPhase.None;
                    mStatus = DinoHudStatus.Ready;
                    RefreshStatus();
                }

                break;
        }
    }

    private static bool Due(double due, double now) => ActionSequencePlayer.Due(due, now);

    private static string Flat(Vector3 v) =>
        "(" + v.X.ToString("0.##", CultureInfo.InvariantCulture) + ", " + v.Z.ToString("0.##", CultureInfo.InvariantCulture) + ")";

    /// <summary>The engine's text form of a point: "(100.00, 0.00, -40.00)".</summary>
    private static string VectorText(Vector3 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ", " +
        v.Z.ToString("F2", CultureInfo.InvariantCulture) + ")";

    /// <summary>The walk has arrived: the agent is on, its path planned, and it stands within its stopping distance.</summary>
    private bool Arrived() =>
        AgentOn && !mAgent!.PathPending && mAgent.RemainingDistance <= mAgent.StoppingDistance;

    /// <summary>True when a moving walk has not got <see cref="WALK_PROGRESS_METERS"/> closer for <see cref="WALK_STALL_SECONDS"/>.</summary>
    private bool Stalled(double now)
    {
        if (mWalkPhase != WalkPhase.Moving || !AgentOn || mAgent!.PathPending)
        {
            return false;
        }

        float remaining = mAgent.RemainingDistance;
        if (remaining <= mBestRemaining - WALK_PROGRESS_METERS)
        {
            mBestRemaining = remaining;
            mProgressTime = now;
            return false;
        }

        return now - mProgressTime > WALK_STALL_SECONDS;
    }

    /// <summary>The walk clip looped, then the turn on the spot towards the walk's point.</summary>
    private void TurnToWalk()
    {
        if (anim != null)
        {
            anim.WrapMode = WrapMode.Loop;
            anim.Play(mWalkName);
        }

        mWalkPhase = WalkPhase.Turning;
        StartTurn(EntityManager.CalTargetQuaternion(Transform.Position, mWalkPoint), TurnKind.Walk);
    }

    /// <summary>The turn of a walk is done: the agent on towards the point, and the walk sound.</summary>
    private void OnWalkTurned()
    {
        SwitchObstacle(false);
        SwitchAgent(true);
        if (AgentOn)
        {
            mAgent!.SetDestination(mWalkPoint);
            mWalkPhase = WalkPhase.Moving;
            mBestRemaining = float.PositiveInfinity;
            mProgressTime = Time.GameTime;
        }

        PlaySound(mWalkName);
    }

    /// <summary>Arrived in front: the legs walk while the dinosaur turns to look at the line in front; then Interact.</summary>
    private void TurnBack()
    {
        var target = new Vector3(mTargetPoint.X, 0f, LOOK_LINE_Z);
        var position = Transform.Position;
        Log.Error("turnback0: " + VectorText(position) + " - " + VectorText(target));
        if (anim != null)
        {
            anim.WrapMode = WrapMode.Loop;
            anim.Play(mWalkName);
        }

        var rotation = EntityManager.CalTargetQuaternion(position, target);
        Log.Error("turnback1: " + MathUtil.Angle(Transform.Rotation, rotation).ToString(CultureInfo.InvariantCulture));
        StartTurn(rotation, TurnKind.Back);
    }

    private void OnTurnedBack()
    {
        // A status that changed during the turn (called away, reset) stays as it is.
        if (mStatus != DinoHudStatus.ComeReady)
        {
            return;
        }

        mStatus = DinoHudStatus.Interact;
        RefreshStatus();
    }

    /// <summary>Turns to <paramref name="to"/> over angle ÷ <see cref="mTurnSpeed"/> seconds with the default ease; a turn of 0° ends at once.</summary>
    private void StartTurn(Quaternion to, TurnKind kind)
    {
        mTurnKind = kind;
        if (!mTurn.Start(Transform.Rotation, to, mTurnSpeed))
        {
            EndTurn();
        }
    }

    private void StepTurn(float dt)
    {
        if (mTurn.Step(dt, TweenManager.For(Runtime).DefaultEase, out var rotation))
        {
            EndTurn();
            return;
        }

        Transform.Rotation = rotation;
    }

    private void EndTurn()
    {
        var kind = mTurnKind;
        mTurnKind = TurnKind.None;
        Transform.Rotation = mTurn.To;
        if (kind == TurnKind.Walk)
        {
            OnWalkTurned();
        }
        else if (kind == TurnKind.Back)
        {
            OnTurnedBack();
        }
    }

    /// <summary>The fight step; after getting up first when napping.</summary>
    private void EnterFight()
    {
        mSequence.Load(FightSequence(mFightData));
        if (mDinoActionItemList.Count == 0)
        {
            // Nothing the model can play: the fight is over as soon as it began.
            OnPlayActionItemComplete();
            return;
        }

        if (mCurrentActionName == mNapName && anim != null && anim.HasClip(mNapEndName))
        {
            anim.WrapMode = WrapMode.Once;
            anim.Play(mNapEndName);
            PlaySound(mNapEndName);
            mNapPlayDue = Time.GameTime + anim.GetClip(mNapEndName)!.Length;
            return;
        }

        PlayActionItem();
    }

    private void PlaySequence(List<DinoActionItem>? sequence)
    {
        mSequence.Load(sequence);
        PlayActionItem();
    }

    /// <summary>One idle row of the dinosaur at random; with none, the idle clip for a while (one error line the first time).</summary>
    private List<DinoActionItem>? ChooseIdle()
    {
        if (mSelfSequences.Count > 0)
        {
            return mSelfSequences[Choose(mSelfSequences.Count)];
        }

        if (!mIdleRowsMissingTold)
        {
            mIdleRowsMissingTold = true;
            Log.Error("main_dino_self has no row for the dinosaur " + mDinoIndex.ToString(CultureInfo.InvariantCulture) + "; it stands in " +
                mPrefix + IDLE_DEFAULT + " instead");
        }

        return mIdleFallback;
    }

    private List<DinoActionItem> FightSequence(DinoAnimData? data)
    {
        if (data == null || anim == null)
        {
            return mNoSteps;
        }

        if (!mFightSequences.TryGetValue(data, out var sequence))
        {
            sequence = DataManager.Instance?.ConvertActionsToItems([data], anim) ?? [];
            mFightSequences[data] = sequence;
        }

        return sequence;
    }

    private void BuildSequences(DataManager? data)
    {
        mSelfSequences.Clear();
        mFightSequences.Clear();
        mIdleFallback.Clear();
        mPlayerSequence = null;
        if (anim == null)
        {
            Log.Error(Name + ": the park model has no clip player");
            return;
        }

        mIdleFallback.Add(new DinoActionItem(mPrefix + IDLE_DEFAULT, WrapMode.Once, IDLE_FALLBACK_SECONDS));
        if (data == null)
        {
            return;
        }

        foreach (var row in data.GetMainSelfDataList(mFossilIndex, mGeneIndex))
        {
            mSelfSequences.Add(data.ConvertActionsToItems(row.actions, anim));
        }

        if (data.GetMainPlayerData(mFossilIndex, mGeneIndex) is { } player)
        {
            mPlayerSequence = data.ConvertActionsToItems(player.actions, anim);
        }

        // Every fight side this dinosaur can be given, made now so that a fight in the park allocates nothing.
        foreach (var fight in data.GetDinoMainFightDataList())
        {
            if (fight.dino_1 == mDinoIndex && fight.actions_1 != null)
            {
                FightSequence(fight.actions_1);
            }

            if (fight.dino_2 == mDinoIndex && fight.actions_2 != null)
            {
                FightSequence(fight.actions_2);
            }
        }
    }

    /// <summary>The species sound named <paramref name="clipName"/>, heard only while the dinosaur is active and in view.</summary>
    private void PlaySound(string clipName)
    {
        if (!SceneObject.ActiveInHierarchy || mesh == null || !Visibility.IsVisible(mesh))
        {
            return;
        }

        mManager?.PlaySpeciesSound(mFossilIndex, clipName);
    }

    private int Choose(int count) => (mManager?.mRandom ?? Random.Shared).Next(0, count);

    private void SwitchAgent(bool on)
    {
        if (mAgent != null)
        {
            mAgent.Enabled = on;
        }
    }

    private void SwitchObstacle(bool on)
    {
        if (mObstacle != null)
        {
            mObstacle.Enabled = on;
        }
    }
}
