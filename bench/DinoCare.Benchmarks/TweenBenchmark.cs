/*
 * Times a single engine step in which only tweens have work to do. Setup starts four endless
 * tweens per object and steps ten frames before BenchmarkDotNet times Frame, so creation costs
 * stay out of the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;

namespace DinoCare.Benchmarks;

/// <summary>
/// One frame of 1,000 running tweens: endless position, scale, rotation and colour tweens on 250 objects.
/// Goal: no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int ObjectCount = 250;
    private const float FrameSeconds = 1f / 60f;
    private EngineRuntime _runtime = null!;
    /// <summary>
    /// Shared target of all 250 colour tweens; each one reads and overwrites the same field.
    /// </summary>
    private Color _color;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        var tweens = TweenManager.For(_runtime);
        for (int i = 0; i < ObjectCount; i++)
        {
            var t = new SceneObject($"Obj{i}", _runtime).Transform;
            // Durations run from 1.0 to 1.6 seconds by i mod 7, so the objects do not all turn
            // round in the same frame.
            t.TweenLocalY(3f, 1f + (i % 7 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCirc);
            t.TweenLocalScale(1.5f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutQuart);
            t.TweenLocalRotation(new Vector3(0f, 170f, 0f), 2f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
            tweens.To(t, () => _color, v => _color = v, Color.Red, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < 10; i++)
        {
            _runtime.Step(FrameSeconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Step(FrameSeconds);
}
