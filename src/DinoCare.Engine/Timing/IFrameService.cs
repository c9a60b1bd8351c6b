namespace DinoCare.Engine.Timing;

/// <summary>Something the runtime advances once a frame (tweens, the settings store, ...).</summary>
public interface IFrameService
{
    void OnFrame(FrameTime time);
}
