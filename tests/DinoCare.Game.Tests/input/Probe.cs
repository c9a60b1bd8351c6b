using DinoCare.Engine.Input;

namespace DinoCare.Game.Tests.Input;

/// <summary>
/// An input state that writes "name:handler" into a shared journal and answers as told: null consumes,
/// <see cref="Pass"/> passes, <see cref="Into"/> redirects into that stack.
/// </summary>
internal class Probe(string name, List<string> journal) : InputSystem.InputState
{
    public bool Consumes { get; set; }

    /// <summary>When set, only this handler consumes (e.g. "hold"); the others pass.</summary>
    public string? Takes { get; set; }

    public bool Captures { get; set; }

    public InputSystem.StateStack? Into { get; set; }

    public int Updates { get; private set; }

    /// <summary>Runs inside the tap handler, before the answer.</summary>
    public Action? DuringTap { get; set; }

    public override InputSystem.StateStack? OnTap(Gesture g)
    {
        DuringTap?.Invoke();
        return Answer("tap");
    }

    public override InputSystem.StateStack? OnDrag(Gesture g) => Answer("drag" + Phase(g));

    public override InputSystem.StateStack? OnPinch(Gesture g) => Answer("pinch" + Phase(g));

    public override InputSystem.StateStack? OnTwist(Gesture g) => Answer("twist");

    public override InputSystem.StateStack? OnSwipe(Gesture g) => Answer("swipe");

    public override InputSystem.StateStack? OnHold(Gesture g) => Answer("hold");

    public override InputSystem.StateStack? OnRawInput(InputSystem.InputType t, Finger e) => Answer(t.ToString().ToLowerInvariant() + e.Id);

    public override void Update() => Updates++;

    public override bool capture() => Captures;

    public override string ToString() => name;

    private static string Phase(Gesture g) => g.Phase switch
    {
        GesturePhase.Started => "+",
        GesturePhase.Ended => "-",
        _ => "",
    };

    private InputSystem.StateStack? Answer(string what)
    {
        journal.Add(name + ":" + what);
        bool consumes = Takes != null ? what == Takes : Consumes;
        return consumes ? null : Into ?? Pass();
    }
}
