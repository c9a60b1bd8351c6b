using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game.MyTools;

/// <summary>
/// A button with three events: <see cref="onClick"/> for a click, <see cref="OnDoubleClick"/> for the second
/// click of a quick pair (the pointer's own click count), and <see cref="onLongPress"/> once a press has lasted
/// more than <see cref="my_longPressTime"/> seconds, after which the click that ends the press does nothing.
/// The keyboard's or a controller's submit clicks it and shows the pressed look for one colour fade.
/// </summary>
[TemplateComponent("MyButton")]
public sealed class MyButton : UiSelectable, IPointerClickTarget, ISubmitTarget
{
    public const float DEFAULT_LONG_PRESS_TIME = 0.6f;

    [NotCopied]
    private readonly UiEvent m_OnClick = new();

    [NotCopied]
    private readonly UiEvent m_onLongPress = new();

    [NotCopied]
    private readonly UiEvent m_onDoubleClick = new();

    /// <summary>A press is under way and no long press has fired yet.</summary>
    [NotCopied]
    public bool my_isStartPress;

    /// <summary>Game time of the press, in seconds.</summary>
    [NotCopied]
    public float my_curPointDownTime;

    /// <summary>Seconds a press must last to be a long press.</summary>
    public float my_longPressTime = DEFAULT_LONG_PRESS_TIME;

    /// <summary>The long press of the current press fired.</summary>
    [NotCopied]
    public bool my_longPressTrigger;

    public UiEvent onClick => m_OnClick;

    public UiEvent onLongPress => m_onLongPress;

    public UiEvent OnDoubleClick => m_onDoubleClick;

    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
        {
            return;
        }

        my_curPointDownTime = (float)Time.GameTime;
        my_isStartPress = true;
        my_longPressTrigger = false;
    }

    public override void OnPointerUp(UiPointerEvent e)
    {
        base.OnPointerUp(e);
        my_isStartPress = false;
    }

    public override void OnPointerExit(UiPointerEvent e)
    {
        base.OnPointerExit(e);
        my_isStartPress = false;
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (my_longPressTrigger || !IsInteractable())
        {
            return;
        }

        if (e.ClickCount == 1)
        {
            m_OnClick.Invoke();
        }
        else if (e.ClickCount == 2)
        {
            m_onDoubleClick.Invoke();
        }
    }

    public void OnSubmit()
    {
        if (!IsInteractable())
        {
            return;
        }

        m_OnClick.Invoke();
        ShowPressedFor(Colors.FadeSeconds);
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // A press cut short by hiding the button is over: it does not become a long press when shown again.
        my_isStartPress = false;
    }

    protected override void OnUpdate()
    {
        if (my_isStartPress && !my_longPressTrigger && (float)Time.GameTime - my_curPointDownTime > my_longPressTime)
        {
            my_longPressTrigger = true;
            my_isStartPress = false;
            m_onLongPress.Invoke();
        }
    }
}
