using System.Runtime.CompilerServices;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Input;

/// <summary>
/// The runtime's touches and gesture recognisers. The backend fills <see cref="Touches"/> before each
/// frame; at the start of the frame every enabled recogniser advances once, in the order added, and
/// raises its events on the main thread.
/// </summary>
public sealed class GestureSystem : IFrameService
{
    private static readonly ConditionalWeakTable<EngineRuntime, GestureSystem> Systems = new();
    private readonly List<GestureRecognizer> _recognizers = [];

    private GestureSystem()
    {
    }

    public TouchInput Touches { get; } = new();

    public IReadOnlyList<GestureRecognizer> Recognizers => _recognizers;

    /// <summary>
    /// Raised once a frame before the first recogniser advances, with the frame's touches already reported:
    /// a dispatcher of the recognisers' events does its own per-frame work here, ahead of the events it routes.
    /// </summary>
    public event Action<TouchInput>? Advancing;

    /// <summary>The gesture system of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static GestureSystem For(EngineRuntime runtime) => Systems.GetValue(runtime, static rt =>
    {
        var system = new GestureSystem();
        rt.AddFrameService(system, FramePhase.BeforeUpdate);
        return system;
    });

    public T Add<T>(T recognizer)
        where T : GestureRecognizer
    {
        if (!_recognizers.Contains(recognizer))
        {
            _recognizers.Add(recognizer);
        }

        return recognizer;
    }

    public void Remove(GestureRecognizer recognizer) => _recognizers.Remove(recognizer);

    void IFrameService.OnFrame(FrameTime time)
    {
        try
        {
            Advancing?.Invoke(Touches);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Gesture frame listener failed: {e}");
        }

        for (int i = 0; i < _recognizers.Count; i++)
        {
            var r = _recognizers[i];
            if (!r.Enabled)
            {
                continue;
            }

            try
            {
                r.Advance(Touches);
            }
            catch (Exception e)
            {
                EngineLog.Error($"Gesture listener of {r.GetType().Name} failed: {e}");
            }
        }
    }
}
