namespace DinoCare.Engine.Routines;

/// <summary>Something a routine can yield to wait on; polled once a frame from the frame after the yield.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
