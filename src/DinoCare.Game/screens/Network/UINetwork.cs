using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The consent prompt before a download on a metered carrier network: the download size in the player's
/// language, OK to go on, Cancel to end the game.
/// </summary>
[TemplateComponent("UINetwork")]
public sealed class UINetwork : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>Language entry of the prompt; "{0}" receives the size text.</summary>
    public const int TEXT_CONTENT = 65;

    public const int TEXT_CANCEL = 66;

    public const int TEXT_OK = 67;

    public Text? text_content;

    public Text? text_ok;

    public Text? text_cancel;

    public Button? button_ok;

    public Button? button_cancel;

    /// <summary>Run by OK before the prompt hides.</summary>
    public Action? mOnOk;

    /// <summary>The size shown, kept for a language change.</summary>
    public long mSize;

    /// <summary>Keeps <paramref name="onOk"/> and shows <paramref name="size"/> (bytes) as size text in the prompt.</summary>
    public void Init(long size, Action? onOk)
    {
        mSize = size;
        mOnOk = onOk;
        RefreshUI();
    }

    /// <summary>Re-applies the three texts in the current language.</summary>
    public void RefreshUI()
    {
        if (text_content != null)
        {
            text_content.Value = DialogText.Get(text_content, TEXT_CONTENT, HotPatchManager.GetSizeText(mSize));
        }

        if (text_ok != null)
        {
            text_ok.Value = DialogText.Get(text_ok, TEXT_OK);
        }

        if (text_cancel != null)
        {
            text_cancel.Value = DialogText.Get(text_cancel, TEXT_CANCEL);
        }
    }

    /// <summary>Runs the kept callback, then hides (does not close) the prompt.</summary>
    public void OnOkButtonClick()
    {
        mOnOk?.Invoke();
        UIManager.Instance?.HideDialog(Config.UI_NETWORK, false);
    }

    /// <summary>Clicks and asks the host to end the game.</summary>
    public void OnCancelButtonClick()
    {
        DialogText.PlayClick();
        BridgeManager.Instance?.ExitGame();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_ok?.OnClick.AddListener(OnOkButtonClick);
        button_cancel?.OnClick.AddListener(OnCancelButtonClick);
    }

    /// <summary>Enter downloads.</summary>
    public UiSelectable? DefaultButton => button_ok;

    /// <summary>Esc is the prompt's own Quit.</summary>
    public bool OnBackKey()
    {
        button_cancel?.Press();
        return button_cancel != null;
    }
}
