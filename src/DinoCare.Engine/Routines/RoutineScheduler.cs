using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Routines;

/// <summary>Resumes the runtime's routines once a frame, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = [];
    private readonly FrameTime _time;

    public RoutineScheduler(FrameTime time)
    {
        _time = time;
    }

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        r.Begin(_time);
        if (r.IsRunning)
        {
            _running.Add(r);
        }
    }

    public void Tick()
    {
        // Routines started during this pass are appended and see their first wait checked in a later
        // frame (their yield frame is the current one), so walking the growing list is safe.
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Tick(_time))
            {
                _running[write++] = r;
            }
        }

        _running.RemoveRange(write, _running.Count - write);
    }
}
