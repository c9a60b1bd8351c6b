using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The dialog shown when the server cannot be reached after the retries: the message in the player's
/// language, Retry (which tries again) and Quit (which ends the game).
/// </summary>
[TemplateComponent("UIUnreachable")]
public sealed class UIUnreachable : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>The dialog's template name.</summary>
    public const string UI_UNREACHABLE = "ui_unreachable";

    /// <summary>Language entry of the message.</summary>
    public const int TEXT_MESSAGE = 68;

    /// <summary>Language entry of the message when the disk is full; "{0}" receives the space needed as size text.</summary>
    public const int TEXT_DISK_FULL = 70;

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

    /// <summary>The language entry the message shows; <see cref="TEXT_MESSAGE"/> unless the caller names another.</summary>
    public int mMessageId = TEXT_MESSAGE;

    /// <summary>What the message's "{0}" receives; none for a message without one.</summary>
    public string? mMessageArg;

    /// <summary>
    /// Shows the dialog on the error layer with <paramref name="onRetry"/> for its Retry; a dialog already shown
    /// takes the new callback. False when there is no UI manager or template.
    /// </summary>
    public static bool Show(Action? onRetry) => Show(onRetry, TEXT_MESSAGE, null);

    /// <summary>
    /// As <see cref="Show(Action?)"/> with the message of language entry <paramref name="messageId"/>, whose "{0}"
    /// receives <paramref name="arg"/> when given.
    /// </summary>
    public static bool Show(Action? onRetry, int messageId, string? arg)
    {
        var dialog = UIManager.Instance?.ShowDialog(UI_UNREACHABLE, UIManager.UILevel.Error);
        var screen = dialog?.GetComponent<UIUnreachable>();
        if (screen == null)
        {
            DinoCare.Engine.Services.Log.Error("The server cannot be reached, and there is no dialog to say so");
            return false;
        }

        dialog!.Transform.SetAsLastSibling();
        screen.mMessageId = messageId;
        screen.mMessageArg = arg;
        screen.Init(onRetry);
        DinoCare.Engine.Services.Log.Info("unreachable: " + screen.text_content?.Value);
        return true;
    }

    /// <summary>Whether the dialog is up.</summary>
    public static bool IsShown => UIManager.Instance?.GetDialog(UI_UNREACHABLE) is { ActiveInHierarchy: true };

    public void Init(Action? onRetry)
    {
        mOnRetry = onRetry;
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (text_content != null)
        {
            text_content.Value = mMessageArg == null
                ? DialogText.Get(text_content, mMessageId)
                : DialogText.Get(text_content, mMessageId, mMessageArg);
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

    /// <summary>Enter tries again.</summary>
    public UiSelectable? DefaultButton => button_retry;

    /// <summary>Esc is the dialog's own Quit.</summary>
    public bool OnBackKey()
    {
        button_quit?.Press();
        return button_quit != null;
    }
}
