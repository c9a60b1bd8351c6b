using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Takes raw pointers in window pixels (from the backend's input) and delivers the UI's pointer events.
/// A pointer goes to the topmost pointer target under it, searching canvases from the highest sort order
/// and, in each, from the last drawn element back (so the Error layer before Hint, Window and Hud); elements
/// under a canvas group that does not block pointers, outside a clip, inactive or not marked as a pointer
/// target are passed over. Handlers are found on that element or the nearest parent that has one, and
/// every handler component on that object is told. A press that hits no element is not consumed: the
/// caller gives it to the world's gestures. Pointer 0 is the mouse, which keeps hovering after release;
/// other pointers are touches, which leave their elements when they lift. Hit tests use the layout of the
/// last frame, which is what was drawn.
/// </summary>
public sealed class UiPointerRouter
{
    /// <summary>The mouse's pointer id.</summary>
    public const int MousePointerId = 0;

    /// <summary>Movement in window pixels after which a press becomes a drag.</summary>
    public const float DefaultDragThresholdPixels = 10f;

    /// <summary>Longest gap in seconds between two clicks that count as one multi-click.</summary>
    public const float DefaultMultiClickSeconds = 0.3f;

    private readonly UiSystem _system;
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly List<SceneObject> _chain = [];

    internal UiPointerRouter(UiSystem system)
    {
        _system = system;
    }

    public float DragThresholdPixels { get; set; } = DefaultDragThresholdPixels;

    public float MultiClickSeconds { get; set; } = DefaultMultiClickSeconds;

    /// <summary>
    /// The raw pointer API: reports pointer <paramref name="pointerId"/> at <paramref name="position"/>, pressed
    /// or not, and delivers the events of the change since its last report. Returns true when the UI takes the
    /// pointer: it is over a UI element now (not pressed) or went down on one and is still held or just lifted.
    /// </summary>
    public bool Feed(int pointerId, Vector2 position, bool pressed)
    {
        var state = Get(pointerId);
        if (pressed)
        {
            return state.IsDown ? PointerMove(pointerId, position) : PointerDown(pointerId, position);
        }

        return state.IsDown ? PointerUp(pointerId, position) : PointerMove(pointerId, position);
    }

    /// <summary>A pointer went down; true when it landed on the UI (consumed), false when the world may take it.</summary>
    public bool PointerDown(int pointerId, Vector2 position)
    {
        var state = Get(pointerId);
        if (state.IsDown)
        {
            return PointerMove(pointerId, position);
        }

        EnsureLayout();
        var hit = Raycast(position)?.SceneObject;
        UpdateHover(state, hit);
        var e = state.Event;
        e.Position = position;
        e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.CurrentTarget = hit;
        e.PressedElement = hit;
        e.IsDragging = false;
        e.DragTarget = null;

        var focused = _system.FocusedInput;
        if (focused != null && (hit == null || !IsSelfOrAncestor(focused.SceneObject, hit)))
        {
            _system.SetFocus(null);
        }

        var press = FindTarget<IPointerDownTarget>(hit) ?? FindTarget<IPointerClickTarget>(hit);
        double now = _system.Runtime.Time.UnscaledTime;
        e.ClickCount = press != null && ReferenceEquals(press, state.LastPress) && now - e.PressTime < MultiClickSeconds ? e.ClickCount + 1 : 1;
        e.PressTime = now;
        e.PressTarget = press;
        state.LastPress = press;
        state.Drag = FindTarget<IDragTarget>(hit);
        state.IsDown = true;
        state.Dragging = false;
        state.EligibleForClick = true;
        state.Captured = hit != null;
        if (press != null)
        {
            Send<IPointerDownTarget>(press, e, static (t, ev) => t.OnPointerDown(ev));
        }

        return state.Captured;
    }

    /// <summary>A pointer moved (held or, for the mouse, hovering); true when the UI takes it (see <see cref="Feed"/>).</summary>
    public bool PointerMove(int pointerId, Vector2 position)
    {
        var state = Get(pointerId);
        var e = state.Event;
        if (!state.IsDown)
        {
            if (pointerId != MousePointerId && state.Hovered.Count == 0)
            {
                return false;
            }

            EnsureLayout();
            var over = Raycast(position)?.SceneObject;
            e.Delta = position - e.Position;
            e.Position = position;
            e.CurrentTarget = over;
            UpdateHover(state, over);
            return over != null;
        }

        EnsureLayout();
        var hit = Raycast(position)?.SceneObject;
        e.Delta = position - e.Position;
        e.Position = position;
        e.CurrentTarget = hit;
        UpdateHover(state, hit);
        if (state.Drag != null && !state.Dragging && Vector2.Distance(position, e.PressPosition) >= DragThresholdPixels)
        {
            state.Dragging = true;
            e.IsDragging = true;
            e.DragTarget = state.Drag;
            Send<IDragStartTarget>(state.Drag, e, static (t, ev) => t.OnDragStart(ev));
            if (e.PressTarget != null && !ReferenceEquals(e.PressTarget, state.Drag))
            {
                // The drag takes the pointer over: the pressed control is released without a click.
                Send<IPointerUpTarget>(e.PressTarget, e, static (t, ev) => t.OnPointerUp(ev));
                e.PressTarget = null;
            }

            state.EligibleForClick = false;
        }

        if (state.Dragging && e.Delta != Vector2.Zero)
        {
            Send<IDragTarget>(state.Drag!, e, static (t, ev) => t.OnDrag(ev));
        }

        return state.Captured;
    }

    /// <summary>A pointer went up; true when the UI had taken it when it went down.</summary>
    public bool PointerUp(int pointerId, Vector2 position)
    {
        var state = Get(pointerId);
        if (!state.IsDown)
        {
            return false;
        }

        if (position != state.Event.Position)
        {
            PointerMove(pointerId, position);
        }

        var e = state.Event;
        var hit = Raycast(position)?.SceneObject;
        e.CurrentTarget = hit;
        var press = e.PressTarget;
        if (press != null)
        {
            Send<IPointerUpTarget>(press, e, static (t, ev) => t.OnPointerUp(ev));
        }

        var clickTarget = FindTarget<IPointerClickTarget>(hit);
        if (press != null && state.EligibleForClick && ReferenceEquals(press, clickTarget))
        {
            Send<IPointerClickTarget>(press, e, static (t, ev) => t.OnPointerClick(ev));
        }

        if (state.Dragging && state.Drag != null)
        {
            Send<IDragEndTarget>(state.Drag, e, static (t, ev) => t.OnDragEnd(ev));
        }

        bool captured = state.Captured;
        state.IsDown = false;
        state.Dragging = false;
        state.Captured = false;
        state.Drag = null;
        e.IsDragging = false;
        e.PressTarget = null;
        e.DragTarget = null;
        if (pointerId != MousePointerId)
        {
            UpdateHover(state, null);
        }

        return captured;
    }

    /// <summary>The topmost pointer target at <paramref name="windowPosition"/> as of the last layout, or null.</summary>
    public Graphic? Raycast(Vector2 windowPosition)
    {
        var canvases = _system.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var order = canvases[c].RaycastOrder;
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var g = order[i];
                if (g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(windowPosition))
                {
                    return g;
                }
            }
        }

        return null;
    }

    /// <summary>True when a pointer at <paramref name="windowPosition"/> would land on the UI.</summary>
    public bool IsOverUi(Vector2 windowPosition) => Raycast(windowPosition) != null;

    /// <summary>True while pointer <paramref name="pointerId"/> is held after going down on the UI.</summary>
    public bool IsCaptured(int pointerId) => _pointers.TryGetValue(pointerId, out var s) && s.IsDown && s.Captured;

    /// <summary>True while pointer <paramref name="pointerId"/> is held.</summary>
    public bool IsDown(int pointerId) => _pointers.TryGetValue(pointerId, out var s) && s.IsDown;

    /// <summary>The element pointer <paramref name="pointerId"/> was last over, or null.</summary>
    public SceneObject? HoveredElement(int pointerId) => _pointers.TryGetValue(pointerId, out var s) ? s.Event.CurrentTarget : null;

    /// <summary>Lifts every held pointer where it is (for focus loss), delivering the usual events.</summary>
    public void ReleaseAll()
    {
        foreach (var (id, state) in _pointers)
        {
            if (state.IsDown)
            {
                PointerUp(id, state.Event.Position);
            }
        }
    }

    private static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of type <typeparamref name="T"/>.</summary>
    private static SceneObject? FindTarget<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static void Send<T>(SceneObject target, UiPointerEvent e, Action<T, UiPointerEvent> call)
        where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, e);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    EngineLog.Error($"UI pointer handler {components[i].GetType().Name} on '{target.Name}' failed: {ex}");
                }
            }
        }
    }

    private void EnsureLayout()
    {
        if (!_system.HasBuilt)
        {
            _system.Refresh();
        }
    }

    private PointerState Get(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var state))
        {
            state = new PointerState(pointerId);
            _pointers[pointerId] = state;
        }

        return state;
    }

    // Leaves the objects no longer under the pointer (innermost first) and enters the new ones.
    private void UpdateHover(PointerState state, SceneObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            _chain.Add(t.SceneObject);
        }

        var hovered = state.Hovered;
        for (int i = 0; i < hovered.Count; i++)
        {
            var obj = hovered[i];
            if (!_chain.Contains(obj) && !obj.IsDestroyed)
            {
                Send<IPointerExitTarget>(obj, state.Event, static (t, ev) => t.OnPointerExit(ev));
            }
        }

        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(_chain[i]))
            {
                Send<IPointerEnterTarget>(_chain[i], state.Event, static (t, ev) => t.OnPointerEnter(ev));
            }
        }

        hovered.Clear();
        hovered.AddRange(_chain);
    }

    private sealed class PointerState(int id)
    {
        public UiPointerEvent Event { get; } = new(id);

        public List<SceneObject> Hovered { get; } = [];

        public bool IsDown { get; set; }

        public bool Captured { get; set; }

        public bool Dragging { get; set; }

        public bool EligibleForClick { get; set; }

        public SceneObject? Drag { get; set; }

        public SceneObject? LastPress { get; set; }
    }
}
