namespace DinoCare.Engine.Animation;

/// <summary>A test of one boolean parameter: it holds while the parameter equals <see cref="Value"/>.</summary>
public readonly record struct TransitionCondition(string Parameter, bool Value);
