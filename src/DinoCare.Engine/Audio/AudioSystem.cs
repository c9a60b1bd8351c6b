using System.Runtime.CompilerServices;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Audio;

/// <summary>
/// Advances the playing audio sources of a runtime in real time once a frame: a source that is not looping
/// stops at its clip's end; a looping one wraps and starts its clip again.
/// </summary>
public sealed class AudioSystem : IFrameService
{
    private static readonly ConditionalWeakTable<EngineRuntime, AudioSystem> Systems = new();
    private readonly List<AudioSource> _playing = [];

    private AudioSystem()
    {
    }

    /// <summary>Where sound goes; silent until the window backend sets its own.</summary>
    public IAudioBackend Backend { get; set; } = SilentAudioBackend.Instance;

    public IReadOnlyList<AudioSource> Playing => _playing;

    public static AudioSystem For(EngineRuntime runtime) => Systems.GetValue(runtime, static rt =>
    {
        var system = new AudioSystem();
        rt.AddFrameService(system, FramePhase.AfterUpdate);
        return system;
    });

    void IFrameService.OnFrame(FrameTime time)
    {
        float dt = time.UnscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (!s.Advance(dt))
            {
                _playing.RemoveAt(i);
            }
        }
    }

    internal void Add(AudioSource source)
    {
        if (!_playing.Contains(source))
        {
            _playing.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _playing.Remove(source);
}
