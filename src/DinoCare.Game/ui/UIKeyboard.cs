using DinoCare.Engine.Input;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The keyboard on the game's screens, beside the UI manager: on the top screen (the last shown of the
/// highest layer that has buttons), Esc goes back (<see cref="IUIKeys.OnBackKey"/>), Tab and Shift-Tab move
/// the focus between its buttons, top row first and left to right within a row, and Enter presses the focused
/// button, or the screen's default one while none has the focus. The focused button wears the look kit's
/// focus ring. While the transition or anything else covers the screen the keys wait, and while a text field
/// has the focus Enter and Esc are the field's.
/// </summary>
public sealed class UIKeyboard : Engine.Scene.Component
{
    /// <summary>Buttons closer than this in height (window pixels) are one row.</summary>
    public const float ROW_TOLERANCE = 12f;

    [NotCopied]
    private readonly List<UiSelectable> mButtons = [];

    [NotCopied]
    private UiSelectable? mFocus;

    [NotCopied]
    private SceneObject? mTop;

    /// <summary>The button with the keyboard's focus, or none.</summary>
    public UiSelectable? Focused => mFocus is { IsDestroyed: false } focus && focus.IsInteractable() ? focus : null;

    /// <summary>The screen the keys act on now, or none (nothing shown, or the transition covers it).</summary>
    public SceneObject? TopScreen() => FindTop();

    /// <summary>Handles the keys of this frame (<see cref="OnUpdate"/> calls it with the runtime's keyboard).</summary>
    public void Handle(IReadOnlyList<EditKey> keys, bool shift)
    {
        // Nothing pressed and nothing focused: no work, so a frame without keys costs nothing.
        if (keys.Count == 0 && mFocus == null)
        {
            return;
        }

        var top = FindTop();
        if (!ReferenceEquals(top, mTop) || (mFocus != null && Focused == null))
        {
            SetFocus(null);
            mTop = top;
        }

        if (top == null || keys.Count == 0)
        {
            return;
        }

        bool typing = UiSystem.For(Runtime).FocusedInput is { IsActiveAndEnabled: true };
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case EditKey.Tab:
                    MoveFocus(top, shift ? -1 : 1);
                    break;
                case EditKey.Enter when !typing:
                    var target = Focused ?? ScreenKeys(top)?.DefaultButton;
                    if (target is ISubmitTarget submit && target.IsInteractable())
                    {
                        submit.OnSubmit();
                    }

                    break;
                case EditKey.Escape when !typing:
                    ScreenKeys(top)?.OnBackKey();
                    break;
            }

            // A key that changed the screens leaves the rest of this frame's keys to the next screen's frame.
            if (!ReferenceEquals(FindTop(), top))
            {
                SetFocus(null);
                mTop = null;
                return;
            }
        }
    }

    /// <summary>The buttons Tab moves through on <paramref name="screen"/>, in order.</summary>
    public IReadOnlyList<UiSelectable> FocusOrder(SceneObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        Collect(screen);
        return mButtons.ToArray();
    }

    protected override void OnUpdate()
    {
        var keyboard = KeyboardInput.For(Runtime);
        Handle(keyboard.Keys, keyboard.Shift);
    }

    protected override void OnDisable() => SetFocus(null);

    private static IUIKeys? ScreenKeys(SceneObject screen)
    {
        var components = screen.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IUIKeys keys && components[i].IsActiveAndEnabled)
            {
                return keys;
            }
        }

        return null;
    }

    private SceneObject? FindTop()
    {
        var ui = GetComponent<UIManager>() ?? UIManager.For(Runtime);

        // While the gate's fade or a picture still loading covers the screen, the keys wait.
        if (ui == null || GameStates.For(Runtime).IsCovered)
        {
            return null;
        }

        for (int layer = 0; layer < 4; layer++)
        {
            var root = layer switch { 0 => ui.ErrorRoot, 1 => ui.HintRoot, 2 => ui.WindowRoot, _ => ui.HUDRoot };
            if (root is not { IsDestroyed: false, ActiveInHierarchy: true })
            {
                continue;
            }

            var children = root.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var dialog = children[i].SceneObject;
                if (!dialog.ActiveInHierarchy)
                {
                    continue;
                }

                if (dialog.Name == Config.UI_TRANSITION)
                {
                    return null;
                }

                if (ScreenKeys(dialog) != null || HasButtons(dialog))
                {
                    return dialog;
                }
            }
        }

        return null;
    }

    private bool HasButtons(SceneObject screen)
    {
        mButtons.Clear();
        Gather(screen, mButtons, firstOnly: true);
        bool any = mButtons.Count > 0;
        mButtons.Clear();
        return any;
    }

    /// <summary>The focusable buttons under <paramref name="o"/>, walked without allocating.</summary>
    private static bool Gather(SceneObject o, List<UiSelectable> into, bool firstOnly)
    {
        if (!o.ActiveInHierarchy)
        {
            return false;
        }

        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiSelectable control and ISubmitTarget && control.IsInteractable() && Focusable(control))
            {
                into.Add(control);
                if (firstOnly)
                {
                    return true;
                }
            }
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Gather(children[i].SceneObject, into, firstOnly) && firstOnly)
            {
                return true;
            }
        }

        return false;
    }

    private void Collect(SceneObject screen)
    {
        mButtons.Clear();
        Gather(screen, mButtons, firstOnly: false);

        mButtons.Sort(static (a, b) =>
        {
            var ra = a.RectTransform.WindowBounds();
            var rb = b.RectTransform.WindowBounds();
            float ya = ra.Y + (ra.Height * 0.5f);
            float yb = rb.Y + (rb.Height * 0.5f);
            if (MathF.Abs(ya - yb) > ROW_TOLERANCE)
            {
                return ya.CompareTo(yb);
            }

            return (ra.X + (ra.Width * 0.5f)).CompareTo(rb.X + (rb.Width * 0.5f));
        });
    }

    /// <summary>
    /// A button a tap at its centre reaches; a control as large as half the window is a tap-anywhere area, not a
    /// button to focus.
    /// </summary>
    private static bool Focusable(UiSelectable control)
    {
        var rt = control.RectTransform;
        if (!rt.WasLaidOut || rt.Canvas is not { } canvas)
        {
            return false;
        }

        var bounds = rt.WindowBounds();
        float window = canvas.WindowSize.X * canvas.WindowSize.Y;
        if (bounds.Width <= 0f || bounds.Height <= 0f || bounds.Width * bounds.Height >= window * 0.5f)
        {
            return false;
        }

        // A button under a guide's or popup's mask cannot be tapped, so it takes no focus either.
        var hit = UiSystem.For(control.Runtime).Pointers.Raycast(bounds.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, control.Transform))
            {
                return true;
            }
        }

        return false;
    }

    private void MoveFocus(SceneObject top, int step)
    {
        Collect(top);
        if (mButtons.Count == 0)
        {
            SetFocus(null);
            return;
        }

        int at = Focused is { } focus ? mButtons.IndexOf(focus) : -1;
        int next = at < 0
            ? (step > 0 ? 0 : mButtons.Count - 1)
            : (((at + step) % mButtons.Count) + mButtons.Count) % mButtons.Count;
        SetFocus(mButtons[next]);
    }

    private void SetFocus(UiSelectable? control)
    {
        if (mFocus is { IsDestroyed: false } old && !ReferenceEquals(old, control))
        {
            LookWidgets.FocusRing(old.RectTransform, false);
        }

        mFocus = control;
        if (control != null)
        {
            LookWidgets.FocusRing(control.RectTransform, true);
        }
    }
}
