using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;

namespace DinoCare.Benchmarks;

/// <summary>
/// What one use of the engine's timed helpers costs in a frame: a call scheduled by name (and one cancelled) that
/// fires next frame, and a short tween each frame, made anew or a kept one played again. Goal: nothing allocated a
/// frame for the delayed call and the kept tween; the tween made anew is the measure beside it.
/// </summary>
[MemoryDiagnoser]
public class PerUseBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private Caller _caller = null!;
    private Tween<float>? _kept;
    private float _value;
    private Func<float> _get = null!;
    private Action<float> _set = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        _caller = new SceneObject("Caller", _runtime).AddComponent<Caller>();
        _get = () => _value;
        _set = v => _value = v;
        _kept = TweenManager.For(_runtime).To(_caller, _get, _set, 1f, FrameSeconds / 2f);
        for (int i = 0; i < 10; i++)
        {
            DelayedCall();
            KeptTween();
            NewTween();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void DelayedCall()
    {
        _caller.CallLater(nameof(Caller.Ping), 0f);
        _caller.CallLater(nameof(Caller.Spare), 1f);
        _caller.CancelCall(nameof(Caller.Spare));
        _runtime.Step(FrameSeconds);
    }

    [Benchmark]
    public void KeptTween()
    {
        _kept!.Restart(_value > 0.5f ? 0f : 1f, FrameSeconds / 2f);
        _runtime.Step(FrameSeconds);
    }

    [Benchmark(Baseline = true)]
    public void NewTween()
    {
        TweenManager.For(_runtime).To(_caller, _get, _set, _value > 0.5f ? 0f : 1f, FrameSeconds / 2f);
        _runtime.Step(FrameSeconds);
    }

    public sealed class Caller : Component
    {
        public int Pings { get; private set; }

        public void Ping() => Pings++;

        public void Spare()
        {
        }
    }
}
