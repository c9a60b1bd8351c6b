using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The release confirmation: the question with the dinosaur's name (laid out so that no line starts with a
/// punctuation mark, shown once it is), Release and Keep it. The dialog never closes itself: the callbacks the
/// opener passes do.
/// </summary>
[TemplateComponent("UIRelease")]
public sealed class UIRelease : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>Language entry of the question; "{0}" receives the dinosaur's name.</summary>
    public const int TEXT_CONTENT = 5;

    public const int TEXT_NO = 6;

    public const int TEXT_YES = 7;

    public Text? text_content;

    public Text? text_yes;

    public Text? text_no;

    public Button? button_yes;

    public Button? button_no;

    /// <summary>Run by Release.</summary>
    public Action? mOnOk;

    /// <summary>Run by Keep it.</summary>
    public Action? mOnCancel;

    /// <summary>The question is being laid out; its text shows when the routine ends.</summary>
    [NotCopied]
    public Engine.Routines.Routine? mExplain;

    /// <summary>Keeps both callbacks and sets the texts; the question shows once it is laid out.</summary>
    public void Init(Action? onOk, Action? onCancel)
    {
        mOnOk = onOk;
        mOnCancel = onCancel;
        RefreshUI();
    }

    /// <summary>The question (laid out again) and both captions in the current language.</summary>
    public void RefreshUI()
    {
        if (text_content != null)
        {
            text_content.Color = ExplainText.HIDDEN;
            var name = UserView.Current?.GetMyDinosaur()?.name ?? "";
            var question = DialogText.Get(text_content, TEXT_CONTENT, name);
            StopRoutine(mExplain);

            mExplain = StartRoutine(ExplainText.MClearUpExplainMode(text_content, question));
        }

        if (text_yes != null)
        {
            text_yes.Value = DialogText.Get(text_yes, TEXT_YES);
        }

        if (text_no != null)
        {
            text_no.Value = DialogText.Get(text_no, TEXT_NO);
        }
    }

    public void OnOkButtonClick()
    {
        DialogText.PlayClick();
        mOnOk?.Invoke();
    }

    public void OnCancelButtonClick()
    {
        DialogText.PlayClick();
        mOnCancel?.Invoke();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_yes?.OnClick.AddListener(OnOkButtonClick);
        button_no?.OnClick.AddListener(OnCancelButtonClick);
    }

    /// <summary>Enter releases, as the dialog asks.</summary>
    public UiSelectable? DefaultButton => button_yes;

    /// <summary>Esc keeps the dinosaur.</summary>
    public bool OnBackKey()
    {
        button_no?.Press();
        return button_no != null;
    }
}
