using System.Collections;
using DinoCare.Engine.Content;
using DinoCare.Engine.Services;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The notice shown instead of the game while the service is down: the announcement picture of the
/// player's language, and a button that ends the game. The screen is not in view for the game's states until its
/// picture is in (or there is none), waited for at most <see cref="PICTURE_WAIT_SECONDS"/>.
/// </summary>
[TemplateComponent("UIAnnouncement")]
public sealed class UIAnnouncement : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>Analytics event of the quit button.</summary>
    public const string EVENT_QUIT = "click_park_quit";

    /// <summary>Language entry of the quit label (the same words as the download prompt's quit).</summary>
    public const int TEXT_QUIT = UINetwork.TEXT_CANCEL;

    /// <summary>Seconds of real time the screen waits for its picture before it counts as in view without it.</summary>
    public const float PICTURE_WAIT_SECONDS = 5f;

    /// <summary>Where the announcement picture goes.</summary>
    public Image? cover;

    public Button? button_quit;

    public Text? text_quit;

    /// <summary>True once the picture's load has ended: shown, or none to show (no link, or not a picture).</summary>
    public bool mPictureDone;

    /// <summary>Loads the picture at <paramref name="url"/> and puts it into <see cref="cover"/> when it arrives.</summary>
    public void Init(string? url)
    {
        RefreshUI();
        var assets = AssetManager.Instance;
        if (assets == null)
        {
            Log.Error("UIAnnouncement: no AssetManager for " + url);
            return;
        }

        assets.LoadSprite(url, sprite =>
        {
            mPictureDone = true;
            Uncover();
            if (sprite == null)
            {
                Log.Warning("UIAnnouncement: no picture to show for '" + url + "'");
                return;
            }

            if (cover != null && !cover.IsDestroyed)
            {
                cover.Sprite = sprite;
                cover.Color = DinoCare.Engine.Color.White;
                Log.Info("UIAnnouncement: picture shown, " + url);
            }
        });
    }

    public void RefreshUI()
    {
        if (text_quit != null)
        {
            text_quit.Value = DialogText.Get(text_quit, TEXT_QUIT);
        }
    }

    /// <summary>Clicks, reports the quit and asks the host to end the game.</summary>
    public void OnQuitButtonClick()
    {
        DialogText.PlayClick();
        var bridge = BridgeManager.Instance;
        bridge?.ReportData(EVENT_QUIT, "", "");
        bridge?.ExitGame();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_quit?.OnClick.AddListener(OnQuitButtonClick);
        GameStates.For(Runtime).Cover(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(WaitForPicture());
    }

    protected override void OnDestroy()
    {
        Uncover();
        base.OnDestroy();
    }

    private IEnumerator WaitForPicture()
    {
        var clock = Runtime.Clock;
        long start = clock.GetTimestamp();
        while (!mPictureDone && clock.GetElapsedTime(start).TotalSeconds < PICTURE_WAIT_SECONDS)
        {
            yield return null;
        }

        Uncover();
    }

    private void Uncover()
    {
        if (SceneObject.Runtime is { } runtime)
        {
            GameStates.For(runtime).Uncover(this);
        }
    }

    /// <summary>The notice's one button, for Enter and for Esc.</summary>
    public UiSelectable? DefaultButton => button_quit;

    public bool OnBackKey()
    {
        button_quit?.Press();
        return button_quit != null;
    }
}
