/*
 * Keeps a log of pointer callbacks in the order they arrive, so a test can compare a whole gesture
 * with one list.
 */
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Tests.UI;

/// <summary>Records every pointer event it is told, as "name:event" (click events with their count).</summary>
public sealed class PointerProbe : Component, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IPointerEnterTarget, IPointerExitTarget
{
    /// <summary>
    /// The probe only appends, so a test that checks a second gesture clears the list first.
    /// </summary>
    public List<string> Log { get; } = [];

    public void OnPointerDown(UiPointerEvent e) => Log.Add($"{Name}:down");

    public void OnPointerUp(UiPointerEvent e) => Log.Add($"{Name}:up");

    public void OnPointerClick(UiPointerEvent e) => Log.Add($"{Name}:click{e.ClickCount}");

    public void OnPointerEnter(UiPointerEvent e) => Log.Add($"{Name}:enter");

    public void OnPointerExit(UiPointerEvent e) => Log.Add($"{Name}:exit");
}
