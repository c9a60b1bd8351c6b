using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The release confirmation: the question with the dinosaur's name (laid out so that no line starts with a
/// punctuation mark, shown once it is), Release and Keep it. When a new dinosaur is about to be made, it warns that
/// the released one can no longer be brought back (<see cref="ReleaseMode"/>). The dialog never closes itself: the
/// callbacks the opener passes do.
/// </summary>
[TemplateComponent("UIRelease")]
public sealed class UIRelease : UIGeneric, IUIRefresh, IUIKeys
{
    /// <summary>Language entry of the question; "{0}" receives the dinosaur's name.</summary>
    public const int TEXT_CONTENT = 5;

    public const int TEXT_NO = 6;

    public const int TEXT_YES = 7;

    /// <summary>The question while a released dinosaur is kept and a new one is about to be made.</summary>
    public const int TEXT_CREATE = 201;

    /// <summary>The warning of <see cref="ReleaseMode.CreateOverKept"/>; "{0}" receives the kept dinosaur's name.</summary>
    public const int TEXT_WARNING_KEPT = 202;

    public const int TEXT_CREATE_YES = 203;

    /// <summary>The warning of <see cref="ReleaseMode.ReleaseForNew"/>; "{0}" receives the dinosaur's name.</summary>
    public const int TEXT_WARNING_NEW = 204;

    /// <summary>Size of the question with a warning under it (two paragraphs on the same plate).</summary>
    public const int WARNING_TEXT_SIZE = 24;

    public Text? text_content;

    public Text? text_yes;

    public Text? text_no;

    public Button? button_yes;

    public Button? button_no;

    /// <summary>Run by Release.</summary>
    public Action? mOnOk;

    /// <summary>Run by Keep it.</summary>
    public Action? mOnCancel;

    /// <summary>What the dialog asks.</summary>
    [NotCopied]
    public ReleaseMode mMode;

    /// <summary>The question's text size as the template made it.</summary>
    [NotCopied]
    private int mContentSize;

    /// <summary>The question is being laid out; its text shows when the routine ends.</summary>
    [NotCopied]
    public Engine.Routines.Routine? mExplain;

    /// <summary>Keeps both callbacks and sets the texts; the question shows once it is laid out.</summary>
    public void Init(Action? onOk, Action? onCancel) => Init(onOk, onCancel, ReleaseMode.Release);

    /// <summary>As above, asking what <paramref name="mode"/> says.</summary>
    public void Init(Action? onOk, Action? onCancel, ReleaseMode mode)
    {
        mOnOk = onOk;
        mOnCancel = onCancel;
        mMode = mode;
        RefreshUI();
    }

    /// <summary>The name a dinosaur is called by in the dialogs: its own, or its species' when it has none yet.</summary>
    public static string CalledName(Text text, UserDinosaurModel? dinosaur)
    {
        if (!string.IsNullOrEmpty(dinosaur?.name))
        {
            return dinosaur.name;
        }

        int fossil = int.TryParse(dinosaur?.main_type, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) ? index : -1;
        return fossil is >= 0 and < 4 ? DialogText.Get(text, UIDna.TEXT_SPECIES + fossil) : "";
    }

    /// <summary>The question (laid out again) and both captions in the current language.</summary>
    public void RefreshUI()
    {
        if (text_content != null)
        {
            text_content.Color = ExplainText.HIDDEN;
            if (mContentSize == 0)
            {
                mContentSize = text_content.FontSize;
            }

            var view = UserView.Current;
            var name = view?.GetMyDinosaur()?.name ?? "";
            var question = mMode switch
            {
                ReleaseMode.ReleaseForNew => DialogText.Get(text_content, TEXT_CONTENT, name) + "\n" + DialogText.Get(text_content, TEXT_WARNING_NEW, CalledName(text_content, view?.GetMyDinosaur())),
                ReleaseMode.CreateOverKept => DialogText.Get(text_content, TEXT_CREATE) + "\n" + DialogText.Get(text_content, TEXT_WARNING_KEPT, CalledName(text_content, view?.GetKeptDinosaur())),
                _ => DialogText.Get(text_content, TEXT_CONTENT, name),
            };
            text_content.FontSize = mMode == ReleaseMode.Release ? mContentSize : WARNING_TEXT_SIZE;
            StopRoutine(mExplain);

            mExplain = StartRoutine(ExplainText.MClearUpExplainMode(text_content, question));
        }

        if (text_yes != null)
        {
            text_yes.Value = DialogText.Get(text_yes, mMode == ReleaseMode.CreateOverKept ? TEXT_CREATE_YES : TEXT_YES);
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
