namespace DinoCare.Engine.Routines;

/// <summary>Yielded from a routine: resume in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}
