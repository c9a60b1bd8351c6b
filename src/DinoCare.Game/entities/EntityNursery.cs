using System.Globalization;
using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tweens;

namespace DinoCare.Game;

/// <summary>
/// The visitor's dinosaur in the nursery: a status machine that idles (a sequence chosen by vitality) and wanders,
/// comes to the front on a double tap and plays the interaction chosen by loyalty, takes a dropped toy and plays
/// with it, and eats or refuses a dropped treat. What it plays comes from the nursery tables ("nursery_vitality",
/// "nursery_loyalty", "nursery_play_ball", "nursery_eat", "nursery_not_eat").
/// </summary>
/// <remarks>
/// <para>Walking: up from a nap first when napping, a frame's pause, then a turn on the spot at
/// <see cref="mTurnSpeed"/> to face the target and the agent takes over; from <see cref="RUN_DISTANCE"/> on (when
/// running is allowed) it runs at <see cref="RUN_SPEED_FACTOR"/> times the model's speed. A walk that has not come
/// <see cref="EntityHud.WALK_PROGRESS_METERS"/> closer in <see cref="EntityHud.WALK_STALL_SECONDS"/> counts as
/// arrived where it stands, so a flow never waits on a blocked path.</para>
/// <para>Flows: a toy or a treat calls its callback exactly once, with the prop when the dinosaur played or ate or
/// refused, or with nothing when the prop's model could not be loaded (one error line; the dinosaur goes back to
/// idling). A flow cut short by <see cref="Reset"/>, <see cref="OnDoubleClick"/> or a new toy or treat calls
/// nothing and its props are destroyed, except that a refused treat's callback, once its wait on the ground has
/// begun, follows in any case.</para>
/// <para>Rows the tables lack: a kind without a "dino_index" row (one error line) or without rows in a table (one
/// error line per table) stands in its idle clip for <see cref="IDLE_FALLBACK_SECONDS"/> where a row would play,
/// so every flow still ends; no loyalty row for the loyalty skips the interaction.</para>
/// <para>Timed steps (a step's completion, the nap's ending, the drops' waits, the treat's hold and vanishing, the
/// refused treat's wait) are due times checked each frame, and the turns are stepped here too, so that a steady
/// nursery allocates nothing.</para>
/// </remarks>
[TemplateComponent("EntityNursery")]
public sealed class EntityNursery : Component
{
    /// <summary>Turn speed on the spot, in degrees per second.</summary>
    public const float TURN_SPEED_DEGREES = 120f;

    /// <summary>A walk allowed to run runs from this far on, in metres.</summary>
    public const float RUN_DISTANCE = 5f;

    /// <summary>Running speed over the model's walking speed.</summary>
    public const float RUN_SPEED_FACTOR = 3f;

    /// <summary>The nursery shows the dinosaur this much larger than its model.</summary>
    public const float MODEL_SCALE = 3f;

    /// <summary>A dropped toy falls for this long before the dinosaur goes for it, in seconds.</summary>
    public const float TOY_DROP_SECONDS = 3.5f;

    /// <summary>A dropped treat falls for this long before the dinosaur goes for it, in seconds.</summary>
    public const float TREAT_DROP_SECONDS = 2f;

    /// <summary>The falling toy's size for the T-rex and for the others.</summary>
    public const float TOY_SCALE_REX = 2.29f;

    public const float TOY_SCALE = 1.5f;

    /// <summary>The treat's size on the ground.</summary>
    public const float TREAT_SCALE = 0.6f;

    /// <summary>Seconds into an eat clip the treat goes into the mouth: a hard bite of the Triceratops, a plain bite of the T-rex, any other.</summary>
    public const float HOLD_AGGRESSIVE_TRIKE_SECONDS = 1f;

    public const float HOLD_PLAIN_REX_SECONDS = 1.7f;

    public const float HOLD_SECONDS = 0.7f;

    /// <summary>A treat in the mouth is gone this long after it went in, in seconds.</summary>
    public const float TREAT_VANISH_SECONDS = 1.8f;

    /// <summary>A refused treat lies on the ground this long after the refusal, in seconds.</summary>
    public const float REFUSED_TREAT_SECONDS = 2f;

    /// <summary>Where a table row is missing, the dinosaur stands in its idle clip this long, in seconds.</summary>
    public const float IDLE_FALLBACK_SECONDS = 4f;

    /// <summary>What the weight is taken as when the kind has no weight row (one error line).</summary>
    public const int DEFAULT_WEIGHT = 50;

    public const string RUN_FORWARD = "_Run_Forward";

    /// <summary>An eat clip whose name holds this is a hard bite.</summary>
    public const string AGGRESSIVE = "_Aggressive";

    /// <summary>The prop animators' booleans are "is" + species prefix (+ "Aggressive" for a hard bite).</summary>
    public const string PROP_PARAMETER = "is";

    public const string PROP_PARAMETER_AGGRESSIVE = "Aggressive";

    /// <summary>The falling toy and the prop's own model in each prop's bundle.</summary>
    public const string ASSET_MODEL_BORN = "model_born";

    public const string ASSET_MODEL = "model";

    /// <summary>The effects heard when a toy and a treat drop.</summary>
    public const string SOUND_DROP_BALL = "drop_ball";

    public const string SOUND_DROP_MEAT = "drop_meat";

    /// <summary>The mouth anchors of the nursery model.</summary>
    public const string TOY_JOT = "toy_jot";

    public const string TREAT_JOT = "treat_jot";

    /// <summary>The model's clip player (template; found on the model when unset).</summary>
    public ClipPlayer? anim;

    /// <summary>The body (template; found on the model when unset).</summary>
    public MeshRenderer? mesh;

    /// <summary>One skin per gene, by gene index (template; from the species bundle when empty).</summary>
    public Material[] materials = [];

    /// <summary>Where a held toy and a held treat sit in the mouth (template; found by name when unset).</summary>
    public SceneObject? toy_jot;

    public SceneObject? treat_jot;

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

    /// <summary>Percent chance (less one) of idling rather than wandering ("nursery_ani_weight").</summary>
    [NotCopied]
    public int mWeight;

    /// <summary>Read for the dinosaur's vitality and loyalty.</summary>
    [NotCopied]
    public UserView? mUserView;

    /// <summary>The callbacks of the toy and the treat under way.</summary>
    [NotCopied]
    public Action<NurseryPropModel?>? mOnToyComplete;

    [NotCopied]
    public Action<NurseryPropModel?>? mOnTreatComplete;

    /// <summary>The treat under way is to be refused.</summary>
    [NotCopied]
    public bool mNotEat;

    [NotCopied]
    public DinoNurseryStatus mStatus = DinoNurseryStatus.Ready;

    /// <summary>The sequence; step 0 is the one playing.</summary>
    public List<DinoActionItem> mDinoActionItemList => mSequence.Steps;

    /// <summary>The step started last by the sequence player; kept when a sequence is reset.</summary>
    public string mCurrentActionName => mSequence.CurrentName;

    /// <summary>The toy or treat being handled; its id names the bundle of its models.</summary>
    [NotCopied]
    public NurseryPropModel? mProp;

    /// <summary>The falling toy, the toy in the mouth, the treat (falling, then in the mouth).</summary>
    [NotCopied]
    public SceneObject? mDummyToy;

    [NotCopied]
    public SceneObject? mToy;

    [NotCopied]
    public SceneObject? mTreat;

    /// <summary>The agent's speed as the model gives it, remembered the first time the dinosaur is initialised.</summary>
    [NotCopied]
    public float mAgentSpeed;

    /// <summary>The eat row chosen when the treat dropped.</summary>
    [NotCopied]
    public DinoSingleActionData? mTreatActionData;

    [NotCopied]
    public float mTurnSpeed = TURN_SPEED_DEGREES;

    [NotCopied]
    private EntityManager? mManager;

    [NotCopied]
    private bool mAgentSpeedKnown;

    [NotCopied]
    private string mPrefix = "";

    [NotCopied]
    private string mWalkName = "";

    [NotCopied]
    private string mRunName = "";

    [NotCopied]
    private string mIdleName = "";

    [NotCopied]
    private string mNapName = "";

    [NotCopied]
    private string mNapEndName = "";

    [NotCopied]
    private string mToyParameter = "";

    [NotCopied]
    private string mTreatParameter = "";

    [NotCopied]
    private string mTreatAggressiveParameter = "";

    // The tables' rows of this dinosaur, made into sequences once.
    [NotCopied]
    private readonly List<Ranged> mVitality = [];

    [NotCopied]
    private readonly List<Ranged> mLoyalty = [];

    [NotCopied]
    private readonly List<List<DinoActionItem>> mPlayBall = [];

    [NotCopied]
    private readonly List<EatWay> mEat = [];

    [NotCopied]
    private readonly List<List<DinoActionItem>> mRefusals = [];

    [NotCopied]
    private readonly List<DinoActionItem> mIdleFallback = [];

    [NotCopied]
    private int mEatChoice = -1;

    [NotCopied]
    private bool mVitalityMissingTold;

    // Serial of the toy or treat flow: a step of a flow that has ended finds it changed and does nothing.
    [NotCopied]
    private int mFlow;

    [NotCopied]
    private readonly ActionSequencePlayer mSequence = new();

    // Due times in game seconds; NaN when nothing is due.
    [NotCopied]
    private double mDropDue = double.NaN;

    [NotCopied]
    private double mHoldDue = double.NaN;

    [NotCopied]
    private double mVanishDue = double.NaN;

    [NotCopied]
    private double mRefusedDue = double.NaN;

    [NotCopied]
    private AnimationStateMachine? mDropMachine;

    [NotCopied]
    private string mDropParameter = "";

    [NotCopied]
    private bool mDropIsToy;

    // A refused treat lying on the ground, its callback and its prop.
    [NotCopied]
    private SceneObject? mRefusedTreat;

    [NotCopied]
    private Action<NurseryPropModel?>? mOnRefusedComplete;

    [NotCopied]
    private NurseryPropModel? mRefusedProp;

    // The walk under way: up from a nap, a frame's pause, turning, then moving.
    [NotCopied]
    private WalkPhase mWalkPhase;

    [NotCopied]
    private Vector3 mWalkPoint;

    [NotCopied]
    private bool mWalkCanRun;

    [NotCopied]
    private bool mWalkRuns;

    [NotCopied]
    private double mWalkDue = double.NaN;

    [NotCopied]
    private long mWalkFrame;

    [NotCopied]
    private float mBestRemaining;

    [NotCopied]
    private double mProgressTime;

    [NotCopied]
    private bool mTurning;

    [NotCopied]
    private readonly SpotTurn mTurn = new();

    private enum WalkPhase
    {
        None,
        NapEnd,
        Pause,
        Turning,
        Moving,
    }

    /// <summary>The species prefix ("Rex").</summary>
    public string Prefix => mPrefix;

    /// <summary>True while the dinosaur runs: its agent is on at the running speed.</summary>
    public bool IsRunning => mWalkPhase == WalkPhase.Moving && mWalkRuns && AgentOn;

    /// <summary>A refused treat still lies on the ground, its callback to follow.</summary>
    public SceneObject? RefusedTreat => mRefusedTreat;

    private bool AgentOn => mAgent != null && mAgent.IsActiveAndEnabled;

    /// <summary>
    /// Sets the identity, the weight, the user view, the size, the gene skin, the agent and obstacle and the tables'
    /// sequences; then <see cref="Reset"/>.
    /// </summary>
    public void Init(int fossilIndex, int geneIndex, bool isSpecial)
    {
        mManager = EntityManager.For(Runtime);
        var data = DataManager.For(Runtime);
        mFossilIndex = fossilIndex;
        mGeneIndex = geneIndex;
        mPrefix = data?.GetFossil(fossilIndex) ?? "";
        mWalkName = mPrefix + EntityHud.WALK_FORWARD;
        mRunName = mPrefix + RUN_FORWARD;
        mIdleName = mPrefix + EntityHud.IDLE_DEFAULT;
        mNapName = mPrefix + EntityHud.NAP;
        mNapEndName = mPrefix + EntityHud.NAP_END;
        mToyParameter = PROP_PARAMETER + mPrefix;
        mTreatParameter = PROP_PARAMETER + mPrefix;
        mTreatAggressiveParameter = PROP_PARAMETER + mPrefix + PROP_PARAMETER_AGGRESSIVE;
        mDinoIndex = data?.GetDinoIndex(fossilIndex, geneIndex) ?? DataManager.NO_DINO_INDEX;
        string kind = mPrefix + " " + (data?.GetGene(geneIndex) ?? "");
        if (mDinoIndex == DataManager.NO_DINO_INDEX)
        {
            Log.Error("EntityNursery: dino_index has no row for the kind " + kind + " (" + fossilIndex.ToString(CultureInfo.InvariantCulture) + ", " +
                geneIndex.ToString(CultureInfo.InvariantCulture) + "); it stands in " + mIdleName + " where a table row would play");
        }

        var weight = data?.GetDinoWeightData(fossilIndex, geneIndex);
        if (weight == null && mDinoIndex != DataManager.NO_DINO_INDEX)
        {
            Log.Error("EntityNursery: dino_ani_weight has no row for the dinosaur " + mDinoIndex.ToString(CultureInfo.InvariantCulture) + "; its weight is " +
                DEFAULT_WEIGHT.ToString(CultureInfo.InvariantCulture));
        }

        mWeight = weight?.nursery_ani_weight ?? DEFAULT_WEIGHT;
        mUserView = ViewModelContext.For(Runtime)?.GetViewModel<UserView>();

        anim ??= GetComponent<ClipPlayer>() ?? SceneObject.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        (anim != null ? anim.SceneObject : SceneObject).Transform.LocalScale = new Vector3(MODEL_SCALE);
        mesh ??= SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        materials = DinoSkins.Apply(SceneObject, mesh, materials, mFossilIndex, mGeneIndex, mPrefix);
        toy_jot ??= Transform.FindDeep(TOY_JOT)?.SceneObject;
        treat_jot ??= Transform.FindDeep(TREAT_JOT)?.SceneObject;
        mAgent = GetComponent<NavAgent>();
        mObstacle = GetComponent<NavObstacle>();
        if (!mAgentSpeedKnown)
        {
            // Later initialisations find the speed a run left behind; the model's own is the first one seen.
            mAgentSpeed = mAgent?.Speed ?? 0f;
            mAgentSpeedKnown = true;
        }

        BuildSequences(data, kind);
        Reset(isSpecial);
    }

    /// <summary>
    /// Starts over, at Special (walking in to the middle) or Ready; the toy or treat under way ends without its
    /// callback and the falling toy, the held toy and the treat are destroyed.
    /// </summary>
    public void Reset(bool isSpecial)
    {
        EndFlow();
        mStatus = isSpecial ? DinoNurseryStatus.Special : DinoNurseryStatus.Ready;
        RefreshStatus();
        DestroyProps();
        Drop(ref mRefusedTreat);
    }

    /// <summary>Called by the visitor: the toy or treat under way ends without its callback, and the dinosaur comes.</summary>
    public void OnDoubleClick()
    {
        EndFlow();
        DestroyProps();
        mStatus = DinoNurseryStatus.Come;
        RefreshStatus();
    }

    /// <summary>
    /// A toy drops into the nursery; the dinosaur takes it and plays. <paramref name="onComplete"/> is called once when
    /// the play has finished, with <paramref name="prop"/>, or with nothing when the toy's model cannot be loaded.
    /// </summary>
    public void PlayToy(NurseryPropModel prop, Action<NurseryPropModel?>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(prop);
        EndFlow();
        DestroyProps();
        mProp = prop;
        mOnToyComplete = onComplete;
        mStatus = DinoNurseryStatus.ToyBorn;
        RefreshStatus();
    }

    /// <summary>
    /// A treat drops into the nursery; the dinosaur takes it and eats it, or refuses it when <paramref name="isNot"/>.
    /// <paramref name="onComplete"/> is called once: when the eating has finished, or 2 s after the refusal when the
    /// refused treat is gone; with <paramref name="prop"/>, or with nothing when the treat's model cannot be loaded.
    /// </summary>
    public void EatTreat(NurseryPropModel prop, bool isNot, Action<NurseryPropModel?>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(prop);
        EndFlow();
        DestroyProps();
        mProp = prop;
        mOnTreatComplete = onComplete;
        mNotEat = isNot;
        mStatus = DinoNurseryStatus.TreatBorn;
        RefreshStatus();
    }

    public DinoNurseryStatus GetStatus() => mStatus;

    /// <summary>Ends what the dinosaur does (except while a toy or treat drops) and enters <see cref="mStatus"/>.</summary>
    public void RefreshStatus()
    {
        if (mStatus is not (DinoNurseryStatus.ToyBorn or DinoNurseryStatus.TreatBorn))
        {
            ResetAllAction();
        }

        var points = mManager?.GetNurseryPoints();
        switch (mStatus)
        {
            case DinoNurseryStatus.Ready:
                mStatus = Choose(EntityHud.WEIGHT_RANGE) > mWeight ? DinoNurseryStatus.Walk : DinoNurseryStatus.Normal;
                RefreshStatus();
                break;
            case DinoNurseryStatus.Normal:
                SwitchAgent(false);
                SwitchObstacle(false);
                PlaySequence(ChooseIdle());
                break;
            case DinoNurseryStatus.Walk:
                if (points is { Count: > 2 })
                {
                    WalkTo(points[2 + Choose(points.Count - 2)], false);
                }

                break;
            case DinoNurseryStatus.Come:
                if (points is { Count: > 0 })
                {
                    WalkTo(points[0], true);
                }

                break;
            case DinoNurseryStatus.Interact:
                var steps = ChooseInteraction();
                if (steps == null)
                {
                    Reset(false);
                    break;
                }

                PlaySequence(steps);
                break;
            case DinoNurseryStatus.InteractComplete:
            case DinoNurseryStatus.ToyReady:
            case DinoNurseryStatus.TreatReady:
            case DinoNurseryStatus.Special:
                if (points is { Count: > 1 })
                {
                    WalkTo(points[1], mStatus != DinoNurseryStatus.Special);
                }

                break;
            case DinoNurseryStatus.ToyBorn:
                DropToy();
                break;
            case DinoNurseryStatus.Play:
                TakeToy();
                break;
            case DinoNurseryStatus.TreatBorn:
                DropTreat();
                break;
            case DinoNurseryStatus.Eat:
                EatTheTreat();
                break;
            case DinoNurseryStatus.NotEat:
                PlaySequence(mRefusals.Count > 0 ? mRefusals[Choose(mRefusals.Count)] : mIdleFallback);
                break;
        }
    }

    /// <summary>Abandons the sequence: cleared, the clip stopped, its completion cancelled, the agent off, the step's sound stopped.</summary>
    public void ResetAllAction()
    {
        mSequence.Reset(anim);
        SwitchAgent(false);
        mManager?.StopSpeciesSound(mFossilIndex, mCurrentActionName);
    }

    /// <summary>Starts step 0 of the sequence: the agent off, its clip, its sound, and its completion when it plays once.</summary>
    public void PlayActionItem()
    {
        if (mDinoActionItemList.Count == 0)
        {
            return;
        }

        SwitchAgent(false);
        PlaySound(mSequence.Start(anim, 0f, Time.GameTime)!);
    }

    /// <summary>A step that plays once has run its length: the next step, or the end of the sequence.</summary>
    public void OnPlayActionItemComplete()
    {
        if (mSequence.Complete(anim, out _))
        {
            PlayActionItem();
            return;
        }

        OnNext();
    }

    /// <summary>
    /// Walks to <paramref name="point"/>: the obstacle off, up from a nap first when napping, a frame's pause, then
    /// (already there) the arrival at once, or a turn on the spot to face the point and the agent on at walking speed,
    /// or from <see cref="RUN_DISTANCE"/> on with <paramref name="canRun"/> at running speed. A new walk takes over one
    /// under way.
    /// </summary>
    public void HandleWalkStart(Vector3 point, bool canRun)
    {
        SwitchObstacle(false);
        mWalkPoint = point;
        mWalkCanRun = canRun;
        mTurning = false;
        if (mCurrentActionName == mNapName && anim != null && anim.GetClip(mNapEndName) is { } napEnd)
        {
            anim.WrapMode = WrapMode.Once;
            anim.Play(mNapEndName);
            PlaySound(mNapEndName);
            mWalkPhase = WalkPhase.NapEnd;
            mWalkDue = Time.GameTime + napEnd.Length;
            return;
        }

        Pause();
    }

    protected override void OnUpdate()
    {
        double now = Time.GameTime;
        if (mSequence.IsStepOver(now))
        {
            OnPlayActionItemComplete();
        }

        if (Due(mDropDue, now))
        {
            DropLanded();
        }

        if (Due(mHoldDue, now))
        {
            HoldTreat(now);
        }

        if (Due(mVanishDue, now))
        {
            mVanishDue = double.NaN;
            Drop(ref mTreat);
        }

        if (Due(mRefusedDue, now))
        {
            RefusedTreatGone();
        }

        switch (mWalkPhase)
        {
            case WalkPhase.NapEnd when Due(mWalkDue, now):
                mWalkDue = double.NaN;
                Pause();
                break;
            case WalkPhase.Pause when Time.FrameCount > mWalkFrame:
                SetOff();
                break;
            case WalkPhase.Turning when mTurning:
                StepTurn(Time.DeltaTime);
                break;
        }

        switch (mStatus)
        {
            case DinoNurseryStatus.Walk:
            case DinoNurseryStatus.Come:
            case DinoNurseryStatus.InteractComplete:
            case DinoNurseryStatus.ToyReady:
            case DinoNurseryStatus.TreatReady:
            case DinoNurseryStatus.Special:
                if (Arrived())
                {
                    OnArrived();
                }
                else if (Stalled(now))
                {
                    Log.Info(Name + ": the way to " + mWalkPoint.ToString("0.##", CultureInfo.InvariantCulture) + " stays blocked; it stops where it stands");
                    OnArrived();
                }

                break;
            case DinoNurseryStatus.Play:
            case DinoNurseryStatus.Eat:
            case DinoNurseryStatus.NotEat:
                break;
            default:
                if (AgentOn)
                {
                    SwitchObstacle(true);
                    SwitchAgent(false);
                    mWalkPhase = WalkPhase.None;
                    mStatus = DinoNurseryStatus.Ready;
                    RefreshStatus();
                }

                break;
        }
    }

    protected override void OnDestroy()
    {
        // The props live in the world beside the dinosaur: they go with it, and nothing is called back any more.
        EndFlow();
        DestroyProps();
        Drop(ref mRefusedTreat);
        mOnRefusedComplete = null;
        mRefusedDue = double.NaN;
    }

    private static bool Due(double due, double now) => ActionSequencePlayer.Due(due, now);

    private static void Drop(ref SceneObject? prop)
    {
        if (prop != null && !prop.IsDestroyed)
        {
            prop.Destroy();
        }

        prop = null;
    }

    private static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed && !o.IsDestroyPending;

    /// <summary>The sequence has finished: what follows depends on the status.</summary>
    private void OnNext()
    {
        switch (mStatus)
        {
            case DinoNurseryStatus.Interact:
                mStatus = DinoNurseryStatus.InteractComplete;
                RefreshStatus();
                break;
            case DinoNurseryStatus.ToyBorn:
            case DinoNurseryStatus.TreatBorn:
                // Waiting for the drop: idle in place.
                if (anim != null)
                {
                    anim.Play(mIdleName);
                    anim.WrapMode = WrapMode.Loop;
                }

                break;
            case DinoNurseryStatus.Play:
            {
                var done = mOnToyComplete;
                mOnToyComplete = null;
                int flow = mFlow;
                done?.Invoke(mProp);
                if (flow != mFlow)
                {
                    return; // the callback began something else
                }

                Drop(ref mToy);
                mStatus = DinoNurseryStatus.Ready;
                RefreshStatus();
                break;
            }

            case DinoNurseryStatus.Eat:
            {
                var done = mOnTreatComplete;
                mOnTreatComplete = null;
                int flow = mFlow;
                done?.Invoke(mProp);
                if (flow != mFlow)
                {
                    return;
                }

                mStatus = DinoNurseryStatus.Ready;
                RefreshStatus();
                break;
            }

            case DinoNurseryStatus.NotEat:
                HandleNotEat();
                mStatus = DinoNurseryStatus.Walk;
                RefreshStatus();
                break;
            default:
                mStatus = DinoNurseryStatus.Ready;
                RefreshStatus();
                break;
        }
    }

    /// <summary>The refused treat stays on the ground for <see cref="REFUSED_TREAT_SECONDS"/>; then it goes and the callback follows.</summary>
    private void HandleNotEat()
    {
        if (!double.IsNaN(mRefusedDue))
        {
            RefusedTreatGone(); // an earlier refusal still waiting: it ends now
        }

        mRefusedTreat = mTreat;
        mTreat = null;
        mOnRefusedComplete = mOnTreatComplete;
        mOnTreatComplete = null;
        mRefusedProp = mProp;
        mFlow++;
        mRefusedDue = Time.GameTime + REFUSED_TREAT_SECONDS;
    }

    private void RefusedTreatGone()
    {
        mRefusedDue = double.NaN;
        Drop(ref mRefusedTreat);
        var done = mOnRefusedComplete;
        var prop = mRefusedProp;
        mOnRefusedComplete = null;
        mRefusedProp = null;
        done?.Invoke(prop);
    }

    /// <summary>The arrival of a walk: what follows depends on the status.</summary>
    private void OnArrived()
    {
        mWalkPhase = WalkPhase.None;
        mTurning = false;
        switch (mStatus)
        {
            case DinoNurseryStatus.Walk:
                SwitchAgent(false);
                mStatus = DinoNurseryStatus.Ready;
                break;
            case DinoNurseryStatus.Come:
                SwitchAgent(false);
                mStatus = DinoNurseryStatus.Interact;
                break;
            case DinoNurseryStatus.InteractComplete:
                if (mManager?.GetNurseryPoints() is { Count: > 0 } points)
                {
                    var position = Transform.Position;
                    var look = new Vector3(points[0].X, position.Y, points[0].Z);
                    if (Vector3.DistanceSquared(look, position) > 1e-8f)
                    {
                        Transform.Rotation = EntityManager.CalTargetQuaternion(position, look);
                    }
                }

                SwitchAgent(false);
                mStatus = DinoNurseryStatus.Normal;
                break;
            case DinoNurseryStatus.ToyReady:
            case DinoNurseryStatus.TreatReady:
                if (mManager?.GetNurseryPoints() is { Count: > 1 } middle)
                {
                    var p = Transform.Position;
                    Transform.Position = new Vector3(middle[1].X, p.Y, middle[1].Z);
                }

                Transform.LocalRotation = Quaternion.Identity;
                SwitchAgent(false);
                mStatus = mStatus == DinoNurseryStatus.ToyReady ? DinoNurseryStatus.Play
                    : mNotEat ? DinoNurseryStatus.NotEat : DinoNurseryStatus.Eat;
                break;
            case DinoNurseryStatus.Special:
                SwitchAgent(false);
                mStatus = DinoNurseryStatus.Normal;
                break;
            default:
                return;
        }

        RefreshStatus();
    }

    /// <summary>A walk is started only while the dinosaur is in the shown world.</summary>
    private void WalkTo(Vector3 point, bool canRun)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            HandleWalkStart(point, canRun);
        }
    }

    private void Pause()
    {
        mWalkPhase = WalkPhase.Pause;
        mWalkFrame = Time.FrameCount;
    }

    /// <summary>After the pause: already there, or the walk clip and its sound and the turn towards the point.</summary>
    private void SetOff()
    {
        float d = Vector3.Distance(Transform.Position, mWalkPoint);
        if (d < RUN_DISTANCE || !mWalkCanRun)
        {
            float stop = mAgent?.StoppingDistance ?? 0f;
            if (d <= stop)
            {
                OnArrived();
                return;
            }
        }

        mWalkRuns = mWalkCanRun && d >= RUN_DISTANCE;
        PlayLoop(mWalkName);
        PlaySound(mWalkName);
        mWalkPhase = WalkPhase.Turning;
        var from = Transform.Rotation;
        var flat = new Vector3(mWalkPoint.X, Transform.Position.Y, mWalkPoint.Z);
        var to = Vector3.DistanceSquared(flat, Transform.Position) > 1e-8f ? EntityManager.CalTargetQuaternion(Transform.Position, flat) : from;
        mTurning = true;
        if (!mTurn.Start(from, to, mTurnSpeed))
        {
            EndTurn();
        }
    }

    /// <summary>Turns linearly over angle ÷ <see cref="mTurnSpeed"/> seconds.</summary>
    private void StepTurn(float dt)
    {
        if (mTurn.Step(dt, Ease.Linear, out var rotation))
        {
            EndTurn();
            return;
        }

        Transform.Rotation = rotation;
    }

    /// <summary>The turn is done: the agent on towards the point at walking or running speed, with the run's clip and sound.</summary>
    private void EndTurn()
    {
        mTurning = false;
        Transform.Rotation = mTurn.To;
        if (mAgent != null)
        {
            mAgent.Speed = mWalkRuns ? RUN_SPEED_FACTOR * mAgentSpeed : mAgentSpeed;
        }

        if (mWalkRuns)
        {
            PlayLoop(mRunName);
            PlaySound(mRunName);
        }
        else
        {
            PlayLoop(mWalkName);
        }

        SwitchObstacle(false);
        SwitchAgent(true);
        mWalkPhase = WalkPhase.Moving;
        if (AgentOn)
        {
            mAgent!.SetDestination(mWalkPoint);
            mBestRemaining = float.PositiveInfinity;
            mProgressTime = Time.GameTime;
        }
    }

    /// <summary>The walk has arrived: the agent is on, its path planned, and it stands within its stopping distance.</summary>
    private bool Arrived() =>
        mWalkPhase == WalkPhase.Moving && AgentOn && !mAgent!.PathPending && mAgent.RemainingDistance <= mAgent.StoppingDistance;

    /// <summary>True when a moving walk has not got closer by the stall distance for the stall time.</summary>
    private bool Stalled(double now)
    {
        if (mWalkPhase != WalkPhase.Moving || !AgentOn || mAgent!.PathPending)
        {
            return false;
        }

        float remaining = mAgent.RemainingDistance;
        if (remaining <= mBestRemaining - EntityHud.WALK_PROGRESS_METERS)
        {
            mBestRemaining = remaining;
            mProgressTime = now;
            return false;
        }

        return now - mProgressTime > EntityHud.WALK_STALL_SECONDS;
    }

    /// <summary>Ends the toy or treat flow under way: its pending steps and its callback are dropped.</summary>
    private void EndFlow()
    {
        mFlow++;
        mDropDue = double.NaN;
        mHoldDue = double.NaN;
        mVanishDue = double.NaN;
        mDropMachine = null;
        mOnToyComplete = null;
        mOnTreatComplete = null;
    }

    private void DestroyProps()
    {
        Drop(ref mDummyToy);
        Drop(ref mToy);
        Drop(ref mTreat);
    }

    /// <summary>Loads a model of the prop from the prop's bundle within the call (nothing without a bundle manager or an id).</summary>
    private void LoadProp(NurseryPropModel prop, string asset, Action<SceneObject?> cb)
    {
        var bundles = AssetBundleManager.For(Runtime);
        if (bundles == null || string.IsNullOrEmpty(prop.id))
        {
            cb(null);
            return;
        }

        bundles.Load(prop.id, asset, cb);
    }

    /// <summary>
    /// The prop's model could not be loaded: one error line; the props of the flow go, the dinosaur goes back to
    /// idling, and the flow's callback is called with nothing.
    /// </summary>
    private void FailFlow(NurseryPropModel prop, string asset, bool toy)
    {
        Log.Error(Name + ": the " + (toy ? "toy " : "treat ") + prop.id + " has no \"" + asset + "\" to show; the " + (toy ? "toy" : "treat") +
            " ends without it");
        var done = toy ? mOnToyComplete : mOnTreatComplete;
        EndFlow();
        DestroyProps();
        mStatus = DinoNurseryStatus.Ready;
        RefreshStatus();
        done?.Invoke(null);
    }

    /// <summary>ToyBorn: the falling toy of the prop's bundle at its own place, its species' fall started; the dinosaur goes for it 3.5 s later.</summary>
    private void DropToy()
    {
        if (mProp is not { } prop)
        {
            mStatus = DinoNurseryStatus.Ready;
            RefreshStatus();
            return;
        }

        int flow = mFlow;
        LoadProp(prop, ASSET_MODEL_BORN, template =>
        {
            if (flow != mFlow || IsDestroyed)
            {
                return;
            }

            if (template == null)
            {
                FailFlow(prop, ASSET_MODEL_BORN, toy: true);
                return;
            }

            mDummyToy = SceneObject.Instantiate(template, Transform.Parent, Runtime);
            mDummyToy.Transform.LocalScale = new Vector3(mFossilIndex == (int)GameDinosaur.TREX ? TOY_SCALE_REX : TOY_SCALE);
            HandleToyBorn();
        });
    }

    private void HandleToyBorn()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            SoundManager.For(Runtime)?.Play(SOUND_DROP_BALL, SoundGroup.FX);
        }

        mDropMachine = mDummyToy!.GetComponentInChildren<AnimationStateMachine>(includeInactive: true);
        mDropParameter = mToyParameter;
        mDropIsToy = true;
        mDropMachine?.SetBool(mDropParameter, true);
        mDropDue = Time.GameTime + TOY_DROP_SECONDS;
    }

    /// <summary>TreatBorn: the treat of the prop's bundle at its own place, a way of eating chosen and the matching drop started; the dinosaur goes for it 2 s later.</summary>
    private void DropTreat()
    {
        if (mProp is not { } prop)
        {
            mStatus = DinoNurseryStatus.Ready;
            RefreshStatus();
            return;
        }

        int flow = mFlow;
        LoadProp(prop, ASSET_MODEL, template =>
        {
            if (flow != mFlow || IsDestroyed)
            {
                return;
            }

            if (template == null)
            {
                FailFlow(prop, ASSET_MODEL, toy: false);
                return;
            }

            mTreat = SceneObject.Instantiate(template, Transform.Parent, Runtime);
            mTreat.Transform.LocalScale = new Vector3(TREAT_SCALE);
            HandleTreatBorn();
        });
    }

    private void HandleTreatBorn()
    {
        mEatChoice = mEat.Count > 0 ? Choose(mEat.Count) : -1;
        mTreatActionData = mEatChoice >= 0 ? mEat[mEatChoice].Row : null;
        if (SceneObject.ActiveInHierarchy)
        {
            SoundManager.For(Runtime)?.Play(SOUND_DROP_MEAT, SoundGroup.FX);
        }

        mDropMachine = mTreat!.GetComponentInChildren<AnimationStateMachine>(includeInactive: true);
        mDropParameter = IsAggressive(EatActionName()) ? mTreatAggressiveParameter : mTreatParameter;
        mDropIsToy = false;
        if (mDropMachine != null)
        {
            mDropMachine.Enabled = true;
            mDropMachine.SetBool(mDropParameter, true);
        }

        mDropDue = Time.GameTime + TREAT_DROP_SECONDS;
    }

    /// <summary>The drop's wait is over: its boolean off again, and the dinosaur goes to the middle point.</summary>
    private void DropLanded()
    {
        mDropDue = double.NaN;
        if (mDropMachine != null && !mDropMachine.IsDestroyed)
        {
            mDropMachine.SetBool(mDropParameter, false);
        }

        mDropMachine = null;
        mStatus = mDropIsToy ? DinoNurseryStatus.ToyReady : DinoNurseryStatus.TreatReady;
        RefreshStatus();
    }

    /// <summary>Play: the toy's own model into the mouth in place of the falling one, and a ball play of the dinosaur.</summary>
    private void TakeToy()
    {
        if (mProp is not { } prop)
        {
            mStatus = DinoNurseryStatus.Ready;
            RefreshStatus();
            return;
        }

        int flow = mFlow;
        LoadProp(prop, ASSET_MODEL, template =>
        {
            if (flow != mFlow || IsDestroyed)
            {
                return;
            }

            if (template == null)
            {
                FailFlow(prop, ASSET_MODEL, toy: true);
                return;
            }

            Drop(ref mDummyToy);
            mToy = SceneObject.Instantiate(template, (toy_jot ?? SceneObject).Transform, Runtime);
            PlaySequence(mPlayBall.Count > 0 ? mPlayBall[Choose(mPlayBall.Count)] : mIdleFallback);
        });
    }

    /// <summary>Eat: the chosen eat step, and the treat into the mouth part way through it.</summary>
    private void EatTheTreat()
    {
        PlaySequence(mEatChoice >= 0 && mEatChoice < mEat.Count ? mEat[mEatChoice].Steps : mIdleFallback);
        string name = EatActionName();
        float hold = IsAggressive(name)
            ? (mFossilIndex == (int)GameDinosaur.TRICERATOPS ? HOLD_AGGRESSIVE_TRIKE_SECONDS : HOLD_SECONDS)
            : (mFossilIndex == (int)GameDinosaur.TREX ? HOLD_PLAIN_REX_SECONDS : HOLD_SECONDS);
        mHoldDue = Time.GameTime + hold;
    }

    /// <summary>The treat goes into the mouth (its animator off); it is gone <see cref="TREAT_VANISH_SECONDS"/> later. Nothing when the treat is gone.</summary>
    private void HoldTreat(double now)
    {
        mHoldDue = double.NaN;
        if (!Alive(mTreat))
        {
            return;
        }

        if (mTreat!.GetComponentInChildren<AnimationStateMachine>(includeInactive: true) is { } machine)
        {
            machine.Enabled = false;
        }

        var t = mTreat.Transform;
        t.SetParent((treat_jot ?? SceneObject).Transform, keepWorld: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        mVanishDue = now + TREAT_VANISH_SECONDS;
    }

    private string EatActionName() => mEatChoice >= 0 && mEatChoice < mEat.Count ? mEat[mEatChoice].Name : mIdleName;

    private static bool IsAggressive(string clipName) => clipName.Contains(AGGRESSIVE, StringComparison.Ordinal);

    private void PlaySequence(List<DinoActionItem>? sequence)
    {
        mSequence.Load(sequence);
        PlayActionItem();
    }

    private void PlayLoop(string clip)
    {
        if (anim != null)
        {
            anim.WrapMode = WrapMode.Loop;
            anim.Play(clip);
        }
    }

    /// <summary>One idle row for the dinosaur's vitality at random; with none, the idle clip for a while (one error line the first time).</summary>
    private List<DinoActionItem> ChooseIdle()
    {
        int vitality = mUserView?.GetMyDinosaur()?.health_point?.value ?? 0;
        int count = 0;
        foreach (var row in mVitality)
        {
            if (row.Min <= vitality && vitality <= row.Max)
            {
                count++;
            }
        }

        if (count > 0)
        {
            int pick = Choose(count);
            foreach (var row in mVitality)
            {
                if (row.Min <= vitality && vitality <= row.Max && pick-- == 0)
                {
                    return row.Steps;
                }
            }
        }

        if (!mVitalityMissingTold && mDinoIndex != DataManager.NO_DINO_INDEX)
        {
            mVitalityMissingTold = true;
            Log.Error("nursery_vitality has no row for the dinosaur " + mDinoIndex.ToString(CultureInfo.InvariantCulture) + " at vitality " +
                vitality.ToString(CultureInfo.InvariantCulture) + "; it stands in " + mIdleName + " instead");
        }

        return mIdleFallback;
    }

    /// <summary>The first interaction row whose range holds the dinosaur's loyalty, or none.</summary>
    private List<DinoActionItem>? ChooseInteraction()
    {
        int loyalty = mUserView?.GetMyDinosaur()?.friendship?.value ?? 0;
        foreach (var row in mLoyalty)
        {
            if (row.Min <= loyalty && loyalty <= row.Max)
            {
                return row.Steps;
            }
        }

        return null;
    }

    private void BuildSequences(DataManager? data, string kind)
    {
        mVitality.Clear();
        mLoyalty.Clear();
        mPlayBall.Clear();
        mEat.Clear();
        mRefusals.Clear();
        mIdleFallback.Clear();
        mEatChoice = -1;
        mVitalityMissingTold = false;
        mIdleFallback.Add(new DinoActionItem(mIdleName, WrapMode.Once, IDLE_FALLBACK_SECONDS));
        if (anim == null)
        {
            Log.Error(Name + ": the nursery model has no clip player");
            return;
        }

        if (data == null || mDinoIndex == DataManager.NO_DINO_INDEX)
        {
            return;
        }

        foreach (var row in data.GetDinoNurseryVitalityDataList())
        {
            if (row.dino_index == mDinoIndex)
            {
                mVitality.Add(new Ranged(row.min, row.max, data.ConvertActionsToItems(row.actions, anim)));
            }
        }

        foreach (var row in data.GetDinoNurseryLoyaltyDataList())
        {
            if (row.dino_index == mDinoIndex)
            {
                mLoyalty.Add(new Ranged(row.min, row.max, data.ConvertActionsToItems(row.actions, anim)));
            }
        }

        foreach (var row in data.GetDinoNurseryPlayBallDataList())
        {
            if (row.dino_index == mDinoIndex)
            {
                mPlayBall.Add(data.ConvertActionsToItems(row.actions, anim));
            }
        }

        foreach (var row in data.GetDinoNurseryEatDataList())
        {
            if (row.dino_index == mDinoIndex)
            {
                var action = row.actions;
                string name = (action?.name ?? "").Replace(" ", "", StringComparison.Ordinal);
                mEat.Add(new EatWay(row, name, action == null ? [] : data.ConvertActionsToItems([action], anim)));
            }
        }

        foreach (var row in data.GetDinoNurseryNotEatDataList())
        {
            if (row.dino_index == mDinoIndex && row.actions != null)
            {
                mRefusals.Add(data.ConvertActionsToItems([row.actions], anim));
            }
        }

        TellMissing("nursery_play_ball", mPlayBall.Count, kind);
        TellMissing("nursery_eat", mEat.Count, kind);
        TellMissing("nursery_not_eat", mRefusals.Count, kind);
    }

    private void TellMissing(string table, int rows, string kind)
    {
        if (rows == 0)
        {
            Log.Error(table + " has no row for the dinosaur " + mDinoIndex.ToString(CultureInfo.InvariantCulture) + " (" + kind + "); it stands in " +
                mIdleName + " instead");
        }
    }

    /// <summary>The species sound named <paramref name="clipName"/>, heard while the dinosaur is in the shown world.</summary>
    private void PlaySound(string clipName)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            mManager?.PlaySpeciesSound(mFossilIndex, clipName);
        }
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

    /// <summary>A table row's sequence for a level from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
    private sealed class Ranged(int min, int max, List<DinoActionItem> steps)
    {
        public int Min { get; } = min;

        public int Max { get; } = max;

        public List<DinoActionItem> Steps { get; } = steps;
    }

    /// <summary>An eat row, the name of its step and its sequence.</summary>
    private sealed class EatWay(DinoSingleActionData row, string name, List<DinoActionItem> steps)
    {
        public DinoSingleActionData Row { get; } = row;

        public string Name { get; } = name;

        public List<DinoActionItem> Steps { get; } = steps;
    }
}
