using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The question Esc asks at the park: leave the park (and close the game) or stay. Esc again stays, Enter
/// leaves. The dialog never closes itself: the callbacks the opener passes do.
/// </summary>
[TemplateComponent("UIQuit")]
public sealed class UIQuit : UIGeneric, IUIRefresh, IUIKeys
{
    public const int TEXT_CONTENT = 190;

    public const int TEXT_STAY = 191;

    public const int TEXT_LEAVE = 192;

    public Text? text_content;

    public Text? text_stay;

    public Text? text_leave;

    public Button? button_stay;

    public Button? button_leave;

    /// <summary>Run by Leave.</summary>
    public Action? mOnLeave;

    /// <summary>Run by Stay (and Esc).</summary>
    public Action? mOnStay;

    public UiSelectable? DefaultButton => button_leave;

    /// <summary>Keeps both callbacks and sets the texts.</summary>
    public void Init(Action? onLeave, Action? onStay)
    {
        mOnLeave = onLeave;
        mOnStay = onStay;
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (text_content != null)
        {
            text_content.Value = DialogText.Get(text_content, TEXT_CONTENT);
        }

        if (text_stay != null)
        {
            text_stay.Value = DialogText.Get(text_stay, TEXT_STAY);
        }

        if (text_leave != null)
        {
            text_leave.Value = DialogText.Get(text_leave, TEXT_LEAVE);
        }
    }

    public bool OnBackKey()
    {
        button_stay?.Press();
        return true;
    }

    public void OnLeaveButtonClick()
    {
        DialogText.PlayClick();
        mOnLeave?.Invoke();
    }

    public void OnStayButtonClick()
    {
        DialogText.PlayClick();
        mOnStay?.Invoke();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_leave?.OnClick.AddListener(OnLeaveButtonClick);
        button_stay?.OnClick.AddListener(OnStayButtonClick);
    }
}
