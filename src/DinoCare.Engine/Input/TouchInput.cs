using System.Numerics;

namespace DinoCare.Engine.Input;

/// <summary>
/// The raw touches of the current frame. Once a frame the backend reports every pointer that is down
/// (<see cref="Report"/>) between <see cref="BeginFrame"/> and <see cref="EndFrame"/>; a pointer not
/// reported is up. Fingers that went up stay listed for that one frame.
/// </summary>
public sealed class TouchInput
{
    private readonly Dictionary<int, Finger> _byId = [];
    private readonly List<Finger> _fingers = [];
    private readonly HashSet<int> _reported = [];
    private readonly List<Finger> _active = [];

    /// <summary>Every finger that is down or went up this frame, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>Fingers down now and not taken by the UI, in the order they went down.</summary>
    public IReadOnlyList<Finger> ActiveFingers => _active;

    /// <summary>Real time of this frame in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Starts a frame at real time <paramref name="time"/>.</summary>
    public void BeginFrame(double time)
    {
        Time = time;
        _reported.Clear();
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (!f.IsDown)
            {
                _fingers.RemoveAt(i);
                _byId.Remove(f.Id);
            }
            else
            {
                f.WasDown = true;
                f.PreviousPosition = f.Position;
            }
        }
    }

    /// <summary>Reports pointer <paramref name="id"/> down at <paramref name="position"/> (window pixels).</summary>
    public void Report(int id, Vector2 position)
    {
        _reported.Add(id);
        if (!_byId.TryGetValue(id, out var f))
        {
            f = new Finger(id)
            {
                IsDown = true,
                WasDown = false,
                Position = position,
                PreviousPosition = position,
                StartPosition = position,
                StartTime = Time,
            };
            _byId[id] = f;
            _fingers.Add(f);
            return;
        }

        f.Position = position;
    }

    /// <summary>
    /// Raised at the start of <see cref="EndFrame"/>, after the backend's reports: other sources of touches
    /// (a script's pointer) report theirs here.
    /// </summary>
    public event Action<TouchInput>? Reporting;

    /// <summary>Ends the frame: pointers not reported since <see cref="BeginFrame"/> are up.</summary>
    public void EndFrame()
    {
        Reporting?.Invoke(this);
        _active.Clear();
        foreach (var f in _fingers)
        {
            if (!_reported.Contains(f.Id))
            {
                f.IsDown = false;
            }
            else if (!f.Claimed)
            {
                _active.Add(f);
            }
        }
    }

    /// <summary>Marks a finger as taken by the UI (call in the frame it went down).</summary>
    public void Claim(int id)
    {
        if (_byId.TryGetValue(id, out var f))
        {
            f.Claimed = true;
            _active.Remove(f);
        }
    }

    public Finger? Get(int id) => _byId.GetValueOrDefault(id);
}
