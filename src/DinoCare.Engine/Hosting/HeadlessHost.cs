using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window: every frame lasts exactly <see cref="FrameSeconds"/>, and a
/// <see cref="ManualClock"/> wall clock, when given, moves forward by the same amount each frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(float frameSeconds = DefaultFrameSeconds, TimeProvider? clock = null, int width = 450, int height = 800)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        FrameSeconds = frameSeconds;
        Runtime = new EngineRuntime(clock);
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
    }

    public EngineRuntime Runtime { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Runtime.Clock is ManualClock manual)
            {
                manual.Advance(TimeSpan.FromSeconds(FrameSeconds));
            }

            Runtime.Step(FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving background work real time to finish.</summary>
    public async Task<bool> StepUntilAsync(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Step();
            await Task.Delay(1).ConfigureAwait(false);
        }

        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
