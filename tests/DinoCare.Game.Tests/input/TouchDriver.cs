using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Input;

namespace DinoCare.Game.Tests.Input;

/// <summary>
/// Fingers on a headless runtime, one frame at a time: what is held is reported before each step, as the
/// backend does. Optionally the mouse instead, through the desktop's mouse-to-finger emulator.
/// </summary>
internal sealed class TouchDriver(HeadlessHost host)
{
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly MouseTouchEmulator _emulator = new();
    private (Vector2 At, bool Left, float Wheel, bool Ctrl)? _mouse;

    public HeadlessHost Host { get; } = host;

    public void Press(int id, Vector2 at, int frames = 1)
    {
        _down[id] = at;
        Step(frames);
    }

    /// <summary>Moves finger <paramref name="id"/> by <paramref name="by"/> in equal steps over <paramref name="frames"/> frames.</summary>
    public void Move(int id, Vector2 by, int frames = 1)
    {
        var from = _down[id];
        for (int i = 1; i <= frames; i++)
        {
            _down[id] = from + (by * i / frames);
            Step();
        }
    }

    public void Release(int id, int frames = 1)
    {
        _down.Remove(id);
        Step(frames);
    }

    /// <summary>A quick tap: down for three frames, then up.</summary>
    public void Tap(Vector2 at, int id = 0)
    {
        Press(id, at, 3);
        Release(id);
    }

    /// <summary>The mouse this frame (held in later frames until changed); the wheel counts for one frame.</summary>
    public void Mouse(Vector2 at, bool left, float wheel = 0f, bool ctrl = false, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _mouse = (at, left, i == 0 ? wheel : 0f, ctrl);
            Step();
        }
    }

    public void Step(int frames = 1)
    {
        var touches = GestureSystem.For(Host.Runtime).Touches;
        for (int i = 0; i < frames; i++)
        {
            double time = Host.Runtime.Time.UnscaledTime;
            touches.BeginFrame(time);
            foreach (var (id, at) in _down)
            {
                touches.Report(id, at);
            }

            if (_mouse is { } m)
            {
                _emulator.Feed(touches, m.At, m.Left, m.Wheel, m.Ctrl, time);
                _mouse = m with { Wheel = 0f };
            }

            touches.EndFrame();
            Host.Step();
        }
    }
}
