using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The dialog shown when the server cannot be reached after the retries, or when it answered but refused:
/// the message in the player's language, Retry (which tries again) and Quit (which ends the game).
/// </summary>
[TemplateComponent("UIUnreachable")]
public sealed class UIUnreachable : UIGeneric, IUIRefresh
{
    /// <summary>The dialog's template name.</summary>
    public const string UI_UNREACHABLE = "ui_unreachable";

    /// <summary>Language entry of the message.</summary>
    public const int TEXT_MESSAGE = 68;

    /// <summary>Language entry of the message when the server answered but refused.</summary>
    public const int TEXT_REFUSED = 80;

    /// <summary>Language entry of the Retry button.</summary>
    public const int TEXT_RETRY = 69;

    /// <summary>Language entry of the Quit button (the download prompt's quit).</summary>
    public const int TEXT_QUIT = UINetwork.TEXT_CANCEL;

    public Text? text_content;

    public Text? text_retry;

    public Text? text_quit;

    public Button? button_retry;

    public Button? button_quit;

    /// <summary>Run by Retry after the dialog hides.</summary>
    public Action? mOnRetry;

    /// <summary>The language entry of the message shown.</summary>
    public int mMessage = TEXT_MESSAGE;

    /// <summary>Times the dialog has been shown in this run.</summary>
    public static int ShownCount { get; private set; }

    /// <summary>
    /// Shows the dialog on the error layer with <paramref name="onRetry"/> for its Retry; a dialog already shown
    /// takes the new callback. With <paramref name="refused"/> it says that the server answered but refused.
    /// False when there is no UI manager or template.
    /// </summary>
    public static bool Show(Action? onRetry, bool refused = false)
    {
        var dialog = UIManager.Instance?.ShowDialog(UI_UNREACHABLE, UIManager.UILevel.Error);
        var screen = dialog?.GetComponent<UIUnreachable>();
        if (screen == null)
        {
            DinoCare.Engine.Services.Log.Error("The server cannot be reached, and there is no dialog to say so");
            return false;
        }

        dialog!.Transform.SetAsLastSibling();
        ShownCount++;
        screen.Init(onRetry, refused ? TEXT_REFUSED : TEXT_MESSAGE);
        return true;
    }

    /// <summary>Whether the dialog is up.</summary>
    public static bool IsShown => UIManager.Instance?.GetDialog(UI_UNREACHABLE) is { ActiveInHierarchy: true };

    public void Init(Action? onRetry, int message = TEXT_MESSAGE)
    {
        mOnRetry = onRetry;
        mMessage = message;
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (text_content != null)
        {
            text_content.Value = DialogText.Get(text_content, mMessage);
        }

        if (text_retry != null)
        {
            text_retry.Value = DialogText.Get(text_retry, TEXT_RETRY);
        }

        if (text_quit != null)
        {
            text_quit.Value = DialogText.Get(text_quit, TEXT_QUIT);
        }
    }

    /// <summary>Hides the dialog, then tries again.</summary>
    public void OnRetryButtonClick()
    {
        DialogText.PlayClick();
        var retry = mOnRetry;
        mOnRetry = null;
        UIManager.Instance?.HideDialog(UI_UNREACHABLE, false);
        retry?.Invoke();
    }

    /// <summary>Asks the host to end the game.</summary>
    public void OnQuitButtonClick()
    {
        DialogText.PlayClick();
        BridgeManager.Instance?.ExitGame();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_retry?.OnClick.AddListener(OnRetryButtonClick);
        button_quit?.OnClick.AddListener(OnQuitButtonClick);
    }
}
