using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance per pointer is reused for all its events, so handlers must
/// not keep it. Positions are window pixels from the top-left.
/// </summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>0 is the mouse; other ids are touches.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Clicks in a row on the same target, each within the multi-click interval of the previous (1, 2, ...).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public double PressTime { get; internal set; }

    /// <summary>True between the start and end of a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The element the pointer is over (the topmost pointer target), or null.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    /// <summary>The element the pointer went down on, or null.</summary>
    public SceneObject? PressedElement { get; internal set; }

    /// <summary>The object of the target that took the press, or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object of the target dragging this pointer, or null.</summary>
    public SceneObject? DragTarget { get; internal set; }
}
