using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Base of the controls: interactable (itself and every canvas group above it), a state that follows the
/// pointer (highlighted while over, pressed while held), and the transition that shows the state on
/// <see cref="TargetGraphic"/> (the graphic on the same object unless set).
/// </summary>
public abstract class UiSelectable : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    [NotCopied]
    private SelectionState _shownState = (SelectionState)(-1);

    [NotCopied]
    private Color _tintFrom = Color.White;

    [NotCopied]
    private Color _tintTo = Color.White;

    [NotCopied]
    private float _tintElapsed;

    private Sprite? _normalSprite;

    [NotCopied]
    private double _pressedLookUntil = double.NegativeInfinity;

    /// <summary>The control's own interactable flag.</summary>
    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public TintColors Colors { get; set; } = TintColors.Default;

    /// <summary>For sprite swap: the sprite while highlighted (null keeps the normal sprite).</summary>
    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>The graphic the transition changes; the one on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => field ?? SceneObject.GetComponent<Graphic>();
        set => field = value;
    }

    /// <summary>True while a pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while a pointer that went down on the control is held.</summary>
    public bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown || (SceneObject.Runtime is { } runtime && runtime.Time.UnscaledTime < _pressedLookUntil))
            {
                return SelectionState.Pressed;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The control and every canvas group above it are interactable, and it is active.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && GroupsInteractable();

    /// <summary>
    /// Shows the pressed look for <paramref name="seconds"/> of real time whatever the pointer does (a press from
    /// the keyboard), then the state the pointer gives again.
    /// </summary>
    public void ShowPressedFor(float seconds)
    {
        _pressedLookUntil = Runtime.Time.UnscaledTime + Math.Max(0f, seconds);
        ApplyState(instant: false);
    }

    public virtual void OnPointerDown(UiPointerEvent e)
    {
        if (IsInteractable())
        {
            IsPointerDown = true;
            ApplyState(instant: false);
        }
    }

    public virtual void OnPointerUp(UiPointerEvent e)
    {
        IsPointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(UiPointerEvent e)
    {
        IsPointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(UiPointerEvent e)
    {
        IsPointerInside = false;
        ApplyState(instant: false);
    }

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        if (TargetGraphic is Image image && _normalSprite == null)
        {
            _normalSprite = image.Sprite;
        }

        ApplyState(instant: true);
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic is { } g)
        {
            g.TintColor = Color.White;
        }

        _shownState = (SelectionState)(-1);
        _pressedLookUntil = double.NegativeInfinity;
    }

    protected internal override void OnLateUpdate()
    {
        ApplyState(instant: false);
        if (Transition == SelectionTransition.ColorTint && TargetGraphic is { } g && g.TintColor != _tintTo)
        {
            _tintElapsed += Time.UnscaledDeltaTime;
            float fade = Colors.FadeSeconds;
            g.TintColor = fade <= 0f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, _tintElapsed / fade);
        }
    }

    /// <summary>Shows the current state; <paramref name="instant"/> skips the colour fade.</summary>
    protected void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (state == _shownState)
        {
            return;
        }

        _shownState = state;
        var target = TargetGraphic;
        if (target == null)
        {
            return;
        }

        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                _tintFrom = target.TintColor;
                _tintTo = Colors.For(state);
                _tintElapsed = 0f;
                if (instant || Colors.FadeSeconds <= 0f)
                {
                    target.TintColor = _tintTo;
                }

                break;
            case SelectionTransition.SpriteSwap when target is Image image:
                _normalSprite ??= image.Sprite;
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => HighlightedSprite ?? _normalSprite,
                    SelectionState.Pressed => PressedSprite ?? _normalSprite,
                    SelectionState.Disabled => DisabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
                break;
        }
    }

    private bool GroupsInteractable()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }
}
