namespace DinoCare.Engine.Animation;

/// <summary>A boolean parameter of an <see cref="AnimationStateMachine"/> and the value every new machine starts it at.</summary>
public readonly record struct MachineParameter(string Name, bool InitialValue);
