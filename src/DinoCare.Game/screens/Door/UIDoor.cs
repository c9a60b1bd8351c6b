using System.Collections;
using System.Globalization;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The gate screen: the park gate stands closed with a hint and a start button. Start opens the gate (door
/// and camera animations, the gate sound, the forest music), fades to black with the screen's own mask,
/// swaps the gate world for the park world, shows the park screen and fades back in.
/// </summary>
[TemplateComponent("UIDoor")]
public sealed class UIDoor : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>Language entry of the hint.</summary>
    public const int TEXT_HINT = 1;

    public const string EVENT_START = "click_park_gate_start";

    /// <summary>The door animator's boolean and state.</summary>
    public const string DOOR_OPEN = "door_open";

    /// <summary>The main camera's optional boolean and state.</summary>
    public const string CAMERA_MOVE = "camera_move";

    /// <summary>Path of the door's animator below the gate world.</summary>
    public const string DOOR_ANIMATOR_PATH = "Level/Door/Ani";

    public const string SOUND_GATE = "gate_opening";

    public const string SOUND_FOREST = "forest";

    public const string SCENE_DOOR = "door";

    public const string SCENE_HUD = "hud";

    public const string MAIN_CAMERA = "Main Camera";

    /// <summary>Seconds the gate opens before the fade.</summary>
    public const float OPEN_SECONDS = 1f;

    /// <summary>Seconds of each half of the mask's fade.</summary>
    public const float FADE_SECONDS = 0.5f;

    public static readonly Color CLEAR = new(0f, 0f, 0f, 0f);

    public static readonly Color BLACK = new(0f, 0f, 0f, 1f);

    /// <summary>Where the opening is.</summary>
    public enum DoorStage
    {
        /// <summary>Closed, the start button shown.</summary>
        CLOSED = 0,

        /// <summary>Start pressed: the gate opens.</summary>
        OPENING = 1,

        /// <summary>The mask is black and the park loads behind it.</summary>
        BLACK = 2,

        /// <summary>The park is shown and the mask fades out.</summary>
        FADING_IN = 3,

        /// <summary>The park is in view; the gate screen closes.</summary>
        DONE = 4,
    }

    /// <summary>The hint under the gate.</summary>
    public Text? text_hint;

    /// <summary>The hint's pill with its shadow and text, hidden together when the gate opens.</summary>
    public RectTransform? hint;

    /// <summary>The start button.</summary>
    public Button? button;

    /// <summary>Full-screen overlay for the fade to black and back.</summary>
    public Image? mask;

    /// <summary>The door's animator, found in the gate world.</summary>
    [NotCopied]
    public AnimationStateMachine? mDoorAnimator;

    /// <summary>Where the opening is.</summary>
    [NotCopied]
    public DoorStage mStage = DoorStage.CLOSED;

    private Tween? mFade;

    /// <summary>The gate, closed: the hint, the engine scene, the gate world and its door.</summary>
    public void Init()
    {
        Mark("#***104***#");
        RefreshUI();
        Mark("#***105***#");
        LoadScene(SCENE_DOOR);
        Mark("#***106***#");
        ShowDoor();
        Mark("#***107***#");
    }

    /// <summary>Shows the gate world and finds its door's animator.</summary>
    public void ShowDoor()
    {
        var world = GlobalManager.Instance?.ShowWorld(GameWorld.DOOR);
        mDoorAnimator = world?.Transform.Find(DOOR_ANIMATOR_PATH)?.SceneObject.GetComponent<AnimationStateMachine>();
        if (world != null && mDoorAnimator == null)
        {
            Log.Error("UIDoor: the gate world has no " + DOOR_ANIMATOR_PATH + " animator");
        }
    }

    public void RefreshUI()
    {
        if (text_hint != null)
        {
            text_hint.Value = DialogText.Get(text_hint, TEXT_HINT);
        }
    }

    /// <summary>Start: reported, clicked, the button and the hint (with its pill) hidden, the gate opens.</summary>
    public void OnButtonClick()
    {
        if (mStage != DoorStage.CLOSED)
        {
            return;
        }

        mStage = DoorStage.OPENING;
        BridgeManager.Instance?.ReportData(EVENT_START, "", "");
        DialogText.PlayClick();
        button?.SceneObject.SetActive(false);
        text_hint?.SceneObject.SetActive(false);
        hint?.SceneObject.SetActive(false);
        StartRoutine(Open());
    }

    /// <summary>The opening: animations and sounds, a second of it, then the fade and the park.</summary>
    public IEnumerator Open()
    {
        if (mDoorAnimator != null)
        {
            mDoorAnimator.SetBool(DOOR_OPEN, true);
            mDoorAnimator.Play(DOOR_OPEN);
        }

        var sound = SoundManager.Instance;
        sound?.Play(SOUND_GATE, SoundGroup.FX, false);
        sound?.Play(SOUND_FOREST, SoundGroup.BG, true);
        if (Runtime.FindRoot(MAIN_CAMERA)?.GetComponent<AnimationStateMachine>() is { } camera)
        {
            if (camera.HasParameter(CAMERA_MOVE))
            {
                camera.SetBool(CAMERA_MOVE, true);
            }

            camera.Play(CAMERA_MOVE);
        }

        yield return new WaitSeconds(OPEN_SECONDS);

        // From the fade to black until the park has faded in, the mask covers the screen.
        GameStates.For(Runtime).Cover(this);
        Fade(BLACK, OnBlack);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDestroy()
    {
        mFade?.Kill();
        Uncover();
        base.OnDestroy();
    }

    /// <summary>The mask no longer hides the screen from the game's states.</summary>
    private void Uncover()
    {
        if (SceneObject.Runtime is { } runtime)
        {
            GameStates.For(runtime).Uncover(this);
        }
    }

    private void OnBlack()
    {
        mStage = DoorStage.BLACK;
        var global = GlobalManager.Instance;
        if (global == null)
        {
            Log.Error("UIDoor: no GlobalManager for the park");
            return;
        }

        global.HideWorld(GameWorld.DOOR, false);
        LoadScene(SCENE_HUD);
        global.LoadHud(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            global.ShowWorld(GameWorld.HUD);

            // The park screen is set up (guide, sound, QR code) while the screen is still black.
            UIHUD? hud = null;
            if (HasHudTemplate())
            {
                hud = UIManager.Instance?.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud)?.GetComponent<UIHUD>();
                hud?.Init();
            }

            mStage = DoorStage.FADING_IN;
            Fade(CLEAR, () =>
            {
                mStage = DoorStage.DONE;
                Uncover(); // the park is in view
                UIManager.Instance?.HideDialog(Config.UI_DOOR, true);

                // The park's dinosaurs come once the gate screen has gone.
                if (hud is { IsDestroyed: false })
                {
                    hud.CreateHudScene();
                }
            });
        });
    }

    private static bool HasHudTemplate() =>
        AssetManager.Instance?.LoadUI(Config.UI_HUD) != null || UITemplates.Get(Config.UI_HUD) != null;

    private void Fade(Color to, Action onComplete)
    {
        mFade?.Kill();
        if (mask == null)
        {
            onComplete();
            return;
        }

        var overlay = mask;
        overlay.SceneObject.SetActive(true);
        mFade = Tween.To(overlay, () => overlay.Color, c => overlay.Color = c, to, FADE_SECONDS).SetEase(Ease.Linear).OnComplete(() =>
        {
            mFade = null;
            onComplete();
        });
    }

    private void LoadScene(string name)
    {
        var scenes = Runtime.Scenes;
        if (scenes.Contains(name))
        {
            scenes.Load(name);
        }
    }

    private static void Mark(string marker) => Log.Info(marker + ": " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));

    /// <summary>Enter opens the gate.</summary>
    public UiSelectable? DefaultButton => button;

    public bool OnBackKey() => false;
}
