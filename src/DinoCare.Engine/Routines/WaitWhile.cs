namespace DinoCare.Engine.Routines;

/// <summary>Yielded from a routine: resume in the first later frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => condition();
}
