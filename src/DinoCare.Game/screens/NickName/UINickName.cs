using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The naming dialog of a new dinosaur: the visitor types a name (at most 12 units, a Chinese character
/// counting two), OK checks it, reports it and sends the rename request; the dialog closes once the server
/// takes the name. There is no cancel: the dialog stays until a name is accepted, and OK pressed again sends
/// again.
/// </summary>
[TemplateComponent("UINickName")]
public sealed class UINickName : UIGeneric, IUIRefresh, IUIKeys
{
    public const int TEXT_TITLE = 16;
    public const int TEXT_PLACEHOLDER = 17;
    public const int TEXT_OK = 18;

    /// <summary>An empty name, or one the server refused.</summary>
    public const int TEXT_REFUSED = 49;

    public const int TEXT_TOO_LONG = 63;

    /// <summary>Most units a name may take.</summary>
    public const int NAME_LIMIT = 12;

    /// <summary>Seconds the empty-name and refused-name line stays.</summary>
    public const float ERROR_SECONDS = 2f;

    /// <summary>Most characters the field takes: beyond the name's limit, so a long name is refused with its own line.</summary>
    public const int FIELD_LIMIT = 24;

    public const string EVENT_NAME = "click_nursery_dino_name";
    public const string EVENT_FUNNEL = "create_dino_set_name_f";

    /// <summary>The name being typed.</summary>
    public InputField? input;

    public Text? text_placeholder;

    public Text? text_title;

    public Text? text_ok;

    public Text? text_error;

    /// <summary>The field's text, whose font follows the language.</summary>
    public Text? text_input;

    public Button? button_ok;

    /// <summary>Run once the server has accepted the name.</summary>
    [NotCopied]
    public Action? mCallback;

    /// <summary>Units of <paramref name="name"/>: a UTF-16 unit below 128 counts one, any other two.</summary>
    public static int GetNameLength(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int length = 0;
        foreach (char c in name)
        {
            length += c < 128 ? 1 : 2;
        }

        return length;
    }

    public void Init(Action? callback)
    {
        mCallback = callback;
        RefreshUI();
    }

    /// <summary>The title, placeholder and OK texts in the current language, and the field's font.</summary>
    public void RefreshUI()
    {
        if (text_placeholder != null)
        {
            text_placeholder.Value = DialogText.Get(text_placeholder, TEXT_PLACEHOLDER);
        }

        if (text_title != null)
        {
            text_title.Value = DialogText.Get(text_title, TEXT_TITLE);
        }

        if (text_ok != null)
        {
            text_ok.Value = DialogText.Get(text_ok, TEXT_OK);
        }

        if (text_input != null)
        {
            DataManager.Instance?.Set(text_input);
        }
    }

    public void OnOkButtonClick()
    {
        string name = input?.Value ?? "";
        if (name.Length == 0)
        {
            ShowError(TEXT_REFUSED);
            CallLater(nameof(HideErrorHint), ERROR_SECONDS);
            return;
        }

        if (GetNameLength(name) > NAME_LIMIT)
        {
            ShowError(TEXT_TOO_LONG);
            return;
        }

        var bridge = BridgeManager.Instance;
        bridge?.ReportData(EVENT_NAME, "", "");
        bridge?.ReportData(EVENT_FUNNEL, "", "");
        DialogText.PlayClick();
        HttpHelper.EditDinosaurName(name, OnNameAnswer);
    }

    /// <summary>Clears the error line and cancels the dialog's pending delayed calls.</summary>
    public void HideErrorHint()
    {
        if (text_error != null)
        {
            text_error.Value = "";
        }

        CancelAllCalls();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_ok?.OnClick.AddListener(OnOkButtonClick);
        if (input != null)
        {
            input.CharacterLimit = FIELD_LIMIT;
        }
    }

    private void OnNameAnswer(bool success)
    {
        // A second request's answer may come after the first closed the dialog.
        if (IsDestroyed)
        {
            return;
        }

        if (success)
        {
            if (text_error != null)
            {
                text_error.Value = "";
            }

            mCallback?.Invoke();
            UIManager.Instance?.HideDialog(Config.UI_NICKNAME, true);
            return;
        }

        if (input != null)
        {
            input.Value = "";
        }

        ShowError(TEXT_REFUSED);
        CallLater(nameof(HideErrorHint), ERROR_SECONDS);
    }

    private void ShowError(int id)
    {
        if (text_error != null)
        {
            text_error.Value = DialogText.Get(text_error, id);
        }
    }

    /// <summary>Enter takes the name.</summary>
    public UiSelectable? DefaultButton => button_ok;

    /// <summary>A dinosaur is named before anything else: Esc has no way back here.</summary>
    public bool OnBackKey() => false;
}
