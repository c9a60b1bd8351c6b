using System.Globalization;
using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tweens;

namespace DinoCare.Game;

/// <summary>
/// The lab machine on the lab world: the turntable with up to three gene arms, the glass dome, the gene strand
/// with its sparkles and the display stand. The lab screen drives it step by step; the machine animates, plays
/// its sounds, reports its own switch events and, when a dinosaur is made, shows it and asks the server to
/// create it (with an empty name: it is named in the nursery). Takes every drag that reaches it.
/// </summary>
[TemplateComponent("DnaController")]
public sealed class DnaController : SVTouchBehavior
{
    /// <summary>Degrees the turntable turns per gene.</summary>
    public const float GENE_STEP = 60f;

    /// <summary>Where the turntable starts its lowering, and the height it drops to, in its parent's space.</summary>
    public static readonly Vector3 TURNTABLE_START = new(0f, 9f, -4.83f);

    public const float TURNTABLE_DOWN_Y = 7.13f;

    /// <summary>Seconds of the turntable's lowering and of each turn.</summary>
    public const float TURNTABLE_SECONDS = 1f;

    /// <summary>Seconds after <see cref="Init"/> before the display stand turns under a finger.</summary>
    public const float TOUCH_ON_DELAY = 0.5f;

    public const string SOUND_ARM_DOWN = "arm_down";
    public const string SOUND_ARM_ROTATE = "arm_rotate";
    public const string SOUND_ARM_SELECT = "arm_select";
    public const string SOUND_FOSSIL_SELECT = "fossil_select";
    public const string SOUND_CLICK = "click";

    public const string EVENT_FOSSIL_SWITCH = "click_dna_fossil_switch";
    public const string EVENT_GENE_SWITCH = "click_dna_gene_switch";

    /// <summary>
    /// Where the lab camera shows a new dinosaur, from the display stand: lower and nearer than its place in
    /// the room, looking down past the stand, so that the dinosaur stands in the upper half of the picture,
    /// clear of the success panel over the lower half.
    /// </summary>
    public static readonly Vector3 SHOWCASE_CAMERA_OFFSET = new(0f, 1.95f, 4.7f);

    /// <summary>The point the showcase camera looks at, from the display stand.</summary>
    public static readonly Vector3 SHOWCASE_TARGET_OFFSET = new(0f, -0.2f, 0f);

    /// <summary>Seconds of the camera's move to the showcase.</summary>
    public const float SHOWCASE_SECONDS = 1.2f;

    /// <summary>The display stand's child that carries the touch controller.</summary>
    public const string TOUCH_CONTROLLER = "TouchController";

    /// <summary>The turntable that lowers and turns.</summary>
    public Transform? turntable_bearing;

    /// <summary>Anchor points for the arms, one per arm position.</summary>
    public SceneObject[] arm_nodes = [];

    /// <summary>The display stand.</summary>
    public SceneObject? dinosaur_node;

    public SceneObject? glass;

    public SceneObject? gene_strand;

    public SceneObject? particle;

    /// <summary>The arms; index = gene index.</summary>
    [NotCopied]
    public List<ArmController> mArmList = [];

    /// <summary>Nothing fills it; kept for the fossils the lab world may carry.</summary>
    [NotCopied]
    public List<FossilController> mFossilList = [];

    [NotCopied]
    public int mCurrentFossilIndex;

    [NotCopied]
    public int mCurrentGeneIndex;

    [NotCopied]
    public TouchController? mTouchController;

    [NotCopied]
    public UIDna? mUIDna;

    [NotCopied]
    public EntityDna? mDnaEntity;

    private Tween? mTurntableTween;

    private Tween? mCameraMoveTween;

    private Tween? mCameraTurnTween;

    /// <summary>The camera's place in the room before the showcase, to go back to on a new round.</summary>
    private (Transform Camera, Vector3 Position, Quaternion Rotation)? mCameraRest;

    /// <summary>Keeps the screen and switches the display stand's turning on after <see cref="TOUCH_ON_DELAY"/>.</summary>
    public void Init(UIDna? dna)
    {
        mUIDna = dna;
        mTouchController = dinosaur_node?.Transform.Find(TOUCH_CONTROLLER)?.SceneObject.GetComponent<TouchController>();
        CancelCall(nameof(TurnOnTouch));
        CallLater(nameof(TurnOnTouch), TOUCH_ON_DELAY);
    }

    public void TurnOnTouch() => mTouchController?.TurnOn();

    /// <summary>The machine's part of the screen's step: 0 resets, 2 shows the strand, 6 shows the new dinosaur and creates it.</summary>
    public void RefreshStatus(int status)
    {
        Mark("#&&&8-0-0&&&#");
        switch (status)
        {
            case 0:
                CreateArms();
                Mark("#&&&8-0-1&&&#");
                mCurrentFossilIndex = 0;
                mCurrentGeneIndex = 0;
                mTurntableTween?.Kill();
                mTurntableTween = null;
                RestoreCamera();
                if (turntable_bearing != null)
                {
                    turntable_bearing.SceneObject.SetActive(false);
                    turntable_bearing.LocalRotation = Quaternion.Identity;
                }

                dinosaur_node?.SetActive(false);
                glass?.SetActive(true);
                gene_strand?.SetActive(false);
                particle?.SetActive(false);
                Mark("#&&&8-0-2&&&#");
                break;
            case 2:
                gene_strand?.SetActive(true);
                particle?.SetActive(true);
                break;
            case 6:
                Succeed();
                break;
        }
    }

    /// <summary>Steps the fossil; out of range it stays (no sound). The switch event is sent every time; <paramref name="cb"/> gets the index at once.</summary>
    public void MoveFossil(bool isLeft, Action<int>? cb)
    {
        BridgeManager.Instance?.ReportData(EVENT_FOSSIL_SWITCH, "", "");
        int target = mCurrentFossilIndex + (isLeft ? -1 : 1);
        int result;
        if (target < 0)
        {
            result = 0;
        }
        else if (target >= Config.FOSSIL_MAX)
        {
            result = Config.FOSSIL_MAX - 1;
        }
        else
        {
            PlayFx(SOUND_FOSSIL_SELECT);
            mCurrentFossilIndex = target;
            result = target;
        }

        cb?.Invoke(result);
    }

    /// <summary>Turns the turntable to the next gene (clamped to the arms there are); <paramref name="cb"/> gets the gene when the turn ends.</summary>
    public void MoveGene(bool isLeft, Action<int>? cb)
    {
        BridgeManager.Instance?.ReportData(EVENT_GENE_SWITCH, "", "");
        PlayFx(SOUND_ARM_ROTATE);
        mCurrentGeneIndex = Math.Clamp(mCurrentGeneIndex + (isLeft ? 1 : -1), 0, Math.Max(0, mArmList.Count - 1));
        int gene = mCurrentGeneIndex;
        if (turntable_bearing == null)
        {
            cb?.Invoke(gene);
            return;
        }

        mTurntableTween?.Kill();
        mTurntableTween = turntable_bearing.TweenLocalRotation(new Vector3(0f, gene * GENE_STEP, 0f), TURNTABLE_SECONDS).OnComplete(() =>
        {
            mTurntableTween = null;
            cb?.Invoke(gene);
        });
    }

    /// <summary>Lowers (<paramref name="isDown"/>) or raises the current gene's arm; <paramref name="cb"/> gets <paramref name="isDown"/> when it is done.</summary>
    public void MoveArm(bool isDown, Action<bool>? cb)
    {
        PlayFx(SOUND_ARM_SELECT);
        if (mCurrentGeneIndex >= 0 && mCurrentGeneIndex < mArmList.Count)
        {
            mArmList[mCurrentGeneIndex].PlayAnimator(isDown, cb);
        }
        else
        {
            Log.Error("MoveArm: no arm for the gene " + mCurrentGeneIndex.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Brings the turntable down into place; <paramref name="onComplete"/> when it is there.</summary>
    public void PlayTurntableAnimation(Action? onComplete)
    {
        PlayFx(SOUND_ARM_DOWN);
        if (turntable_bearing == null)
        {
            onComplete?.Invoke();
            return;
        }

        mTurntableTween?.Kill();
        turntable_bearing.LocalPosition = TURNTABLE_START;
        turntable_bearing.SceneObject.SetActive(true);
        mTurntableTween = turntable_bearing.TweenLocalY(TURNTABLE_DOWN_Y, TURNTABLE_SECONDS).OnComplete(() =>
        {
            mTurntableTween = null;
            onComplete?.Invoke();
        });
    }

    /// <summary>Removes the display dinosaur, if there is one.</summary>
    public void DestroyDino()
    {
        if (mDnaEntity == null)
        {
            return;
        }

        var dino = mDnaEntity;
        mDnaEntity = null;
        if (!dino.IsDestroyed)
        {
            dino.SceneObject.DestroyImmediate();
        }

        Log.Info("DestroyDino: " + dino.SceneObject.Name);
    }

    public bool InFtue() => mUIDna?.mInFtue ?? false;

    public bool CanClickGene() => mUIDna?.CanClickGene() ?? false;

    public bool CanShowGeneDesc() => mUIDna?.CanShowGeneDesc() ?? false;

    public void ShowGeneDesc(int index) => mUIDna?.ShowGeneDesc(index);

    /// <summary>Drags that reach the lab world stop here; every other touch goes on.</summary>
    public override bool OnTouch(SVGestureEvent e) => e is SVDragEvent;

    protected override void OnDestroy()
    {
        mTurntableTween?.Kill();
        KillCameraTweens();
        base.OnDestroy();
    }

    /// <summary>Destroys the arms there are and builds one per anchor (at most three), each with its gene sample.</summary>
    private void CreateArms()
    {
        Mark("#&&&8-0-0-0&&&#");
        foreach (var arm in mArmList)
        {
            if (arm != null && !arm.IsDestroyed)
            {
                arm.SceneObject.DestroyImmediate();
            }
        }

        mArmList.Clear();
        Mark("#&&&8-0-0-1&&&#");
        var template = GlobalManager.Instance?.GetMachineAsset(GameMachine.ARM);
        if (template == null)
        {
            Log.Error("DnaController: the arm is not loaded");
        }
        else
        {
            int count = Math.Min(arm_nodes.Length, Config.GENE_MAX);
            for (int i = 0; i < count; i++)
            {
                if (arm_nodes[i] is not { } anchor)
                {
                    continue;
                }

                var made = Place(template, anchor.Transform);
                var arm = made.GetComponent<ArmController>() ?? made.AddComponent<ArmController>();
                arm.mGeneIndex = i;
                arm.mDnaController = this;
                arm.mAnimatorPlaying = false;
                arm.CreateGene();
                mArmList.Add(arm);
            }
        }

        Mark("#&&&8-0-0-2&&&#");
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at its origin, unturned and at scale 1.</summary>
    internal static SceneObject Place(SceneObject template, Transform parent)
    {
        var made = SceneObject.Instantiate(template, parent);
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalRotation = Quaternion.Identity;
        made.Transform.LocalScale = Vector3.One;
        return made;
    }

    private void Succeed()
    {
        turntable_bearing?.SceneObject.SetActive(false);
        glass?.SetActive(false);
        dinosaur_node?.SetActive(true);
        gene_strand?.SetActive(false);
        particle?.SetActive(false);
        int fossil = mCurrentFossilIndex;
        int gene = mCurrentGeneIndex;
        mUIDna?.ShowDinoDesc(fossil, gene);
        ShowcaseCamera();
        GlobalManager.Instance?.GetDnaDinoAsset(fossil, asset =>
        {
            if (asset == null || IsDestroyed)
            {
                return;
            }

            var parent = mTouchController?.Transform ?? dinosaur_node?.Transform ?? Transform;
            var made = Place(asset, parent);
            var entity = made.GetComponent<EntityDna>() ?? made.AddComponent<EntityDna>();
            DestroyDino();
            mDnaEntity = entity;
            entity.Init(fossil, gene, () => mUIDna?.ShowDinoDesc(fossil, gene));
        });

        var kind = UserView.Current?.GetDinosaur(fossil, gene);
        if (kind?.id is { } id)
        {
            HttpHelper.Create(id, "", null);
        }
        else
        {
            Log.Info("DnaController: no kind for the dinosaur " + fossil.ToString(CultureInfo.InvariantCulture) + "," + gene.ToString(CultureInfo.InvariantCulture) + "; nothing is created");
        }
    }

    /// <summary>Eases the main camera to the showcase of the display stand, remembering where it was.</summary>
    private void ShowcaseCamera()
    {
        var camera = Runtime.Graphics.MainCamera?.Transform;
        if (camera == null || dinosaur_node == null)
        {
            return;
        }

        mCameraRest ??= (camera, camera.Position, camera.Rotation);
        var stand = dinosaur_node.Transform.Position;
        var position = stand + SHOWCASE_CAMERA_OFFSET;
        KillCameraTweens();
        mCameraMoveTween = camera.TweenPosition(position, SHOWCASE_SECONDS).SetEase(Ease.InOutSine);
        mCameraTurnTween = camera.TweenRotation(MathUtil.LookRotation(stand + SHOWCASE_TARGET_OFFSET - position), SHOWCASE_SECONDS).SetEase(Ease.InOutSine);
    }

    /// <summary>Puts the camera back where it was before the showcase, at once.</summary>
    private void RestoreCamera()
    {
        KillCameraTweens();
        if (mCameraRest is not { } rest)
        {
            return;
        }

        mCameraRest = null;
        if (!rest.Camera.SceneObject.IsDestroyed)
        {
            rest.Camera.Position = rest.Position;
            rest.Camera.Rotation = rest.Rotation;
        }
    }

    private void KillCameraTweens()
    {
        mCameraMoveTween?.Kill();
        mCameraTurnTween?.Kill();
        mCameraMoveTween = null;
        mCameraTurnTween = null;
    }

    internal static void PlayFx(string name) => SoundManager.Instance?.Play(name, SoundGroup.FX, false);

    private static void Mark(string marker) => Log.Info(marker + ": " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
}
