using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// A button add-on that tells a single click from a double click and a long press. A click is announced only
/// once <see cref="doubleClickIntervalTime"/> has passed without a second one (<see cref="onClick"/>), two or
/// more clicks in that time raise <see cref="onDoubleClick"/> instead; a press held past
/// <see cref="pressDurationTime"/> raises <see cref="onPress"/> (once, or every frame while held) and the click
/// that ends it is not counted. Screens switch it on and off through <see cref="Component.Enabled"/>.
/// </summary>
[TemplateComponent("ButtonUtil")]
public sealed class ButtonUtil : Component, IPointerDownTarget, IPointerUpTarget, IPointerExitTarget, IPointerClickTarget
{
    public const float DEFAULT_PRESS_DURATION_TIME = 1f;

    public const float DEFAULT_DOUBLE_CLICK_INTERVAL_TIME = 0.5f;

    /// <summary>Seconds a press must last to count as a long press.</summary>
    public float pressDurationTime = DEFAULT_PRESS_DURATION_TIME;

    /// <summary>Whether a long press fires once, or every frame while held.</summary>
    public bool responseOnceByPress;

    /// <summary>Seconds to wait for a second click.</summary>
    public float doubleClickIntervalTime = DEFAULT_DOUBLE_CLICK_INTERVAL_TIME;

    [NotCopied]
    public readonly UiEvent onDoubleClick = new();

    [NotCopied]
    public readonly UiEvent onPress = new();

    [NotCopied]
    public readonly UiEvent onClick = new();

    [NotCopied]
    public readonly UiEvent onPointerDown = new();

    [NotCopied]
    public readonly UiEvent onPointerUp = new();

    /// <summary>The pointer is held.</summary>
    [NotCopied]
    public bool isDown;

    /// <summary>A long press fired during this press.</summary>
    [NotCopied]
    public bool isPress;

    /// <summary>Seconds the pointer has been held.</summary>
    [NotCopied]
    public float downTime;

    /// <summary>Seconds since the first click still waiting to be announced.</summary>
    [NotCopied]
    public float clickIntervalTime;

    /// <summary>Clicks counted in the current window.</summary>
    [NotCopied]
    public int clickTimes;

    public void OnPointerDown(UiPointerEvent e)
    {
        onPointerDown.Invoke();
        isDown = true;
        downTime = 0f;
    }

    public void OnPointerUp(UiPointerEvent e)
    {
        isDown = false;
        onPointerUp.Invoke();
    }

    public void OnPointerExit(UiPointerEvent e)
    {
        isDown = false;
        isPress = false;
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (isPress)
        {
            // The click that ends a long press is not a click.
            isPress = false;
            return;
        }

        clickTimes++;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (isDown)
        {
            if (responseOnceByPress && isPress)
            {
                return;
            }

            downTime += dt;
            if (downTime > pressDurationTime)
            {
                isPress = true;
                onPress.Invoke();
            }
        }

        if (clickTimes > 0)
        {
            clickIntervalTime += dt;
            if (clickIntervalTime >= doubleClickIntervalTime)
            {
                if (clickTimes == 1)
                {
                    onClick.Invoke();
                }
                else
                {
                    onDoubleClick.Invoke();
                }

                clickTimes = 0;
                clickIntervalTime = 0f;
            }
        }
    }

    protected override void OnDisable()
    {
        isDown = false;
        isPress = false;
        clickTimes = 0;
        clickIntervalTime = 0f;
    }
}
