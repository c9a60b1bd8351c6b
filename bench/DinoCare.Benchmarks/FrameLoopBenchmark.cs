using System.Collections;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Scene;

namespace DinoCare.Benchmarks;

/// <summary>
/// One frame of 1,000 scene objects, each with one component that has a per-frame callback and one
/// running routine that waits a frame at a time. Goal: under 0.2 ms a frame, no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int ObjectCount = 1000;
    private const float FrameSeconds = 1f / 60f;
    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject($"Obj{i}", _runtime);
            var w = obj.AddComponent<Wanderer>();
            w.StartRoutine(w.Breathe());
        }

        // Warm up so that lists have grown and every component has started.
        for (int i = 0; i < 10; i++)
        {
            _runtime.Step(FrameSeconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Step(FrameSeconds);

    public sealed class Wanderer : Component
    {
        private float _angle;
        private int _breaths;

        public IEnumerator Breathe()
        {
            while (true)
            {
                _breaths++;
                yield return null;
            }
        }

        protected override void OnUpdate()
        {
            _angle += Time.DeltaTime;
            if (_angle > 6.2831855f)
            {
                _angle -= 6.2831855f;
            }
        }
    }
}
