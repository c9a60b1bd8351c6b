namespace DinoCare.Engine.Scene;

/// <summary>Marks a component field that a copy leaves at its constructor value (runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
