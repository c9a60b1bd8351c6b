using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Small helpers for wiring buttons in code: click listeners that pass arguments along, and pointer-down and
/// pointer-up listeners on the button's event trigger (added to the button's object when it has none; a
/// <see cref="ButtonScaleTween"/> there serves as the trigger).
/// </summary>
public static class ButtonExtension
{
    /// <summary>Calls <paramref name="onClick"/> on every click.</summary>
    public static void AddClick(this Button _this, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(_this);
        ArgumentNullException.ThrowIfNull(onClick);
        _this.OnClick.AddListener(onClick);
    }

    /// <summary>Calls <paramref name="onClick"/> with <paramref name="param"/> on every click.</summary>
    public static void AddClick<T>(this Button _this, Action<T> onClick, T param)
    {
        ArgumentNullException.ThrowIfNull(_this);
        ArgumentNullException.ThrowIfNull(onClick);
        _this.OnClick.AddListener(() => onClick(param));
    }

    /// <summary>Calls <paramref name="onClick"/> with <paramref name="param1"/> and <paramref name="param2"/> on every click.</summary>
    public static void AddClick<T1, T2>(this Button _this, Action<T1, T2> onClick, T1 param1, T2 param2)
    {
        ArgumentNullException.ThrowIfNull(_this);
        ArgumentNullException.ThrowIfNull(onClick);
        _this.OnClick.AddListener(() => onClick(param1, param2));
    }

    /// <summary>Adds a pointer-down entry calling <paramref name="call"/> to the button's event trigger.</summary>
    public static EventTriggerEntry AddPointerDown(this Button _this, Action<UiPointerEvent> call) =>
        Trigger(_this).Add(EventTriggerType.PointerDown, call);

    /// <summary>Adds a pointer-up entry calling <paramref name="call"/> to the button's event trigger.</summary>
    public static EventTriggerEntry AddPointerUp(this Button _this, Action<UiPointerEvent> call) =>
        Trigger(_this).Add(EventTriggerType.PointerUp, call);

    private static EventTrigger Trigger(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.GetComponent<EventTrigger>() ?? button.SceneObject.AddComponent<EventTrigger>();
    }
}
