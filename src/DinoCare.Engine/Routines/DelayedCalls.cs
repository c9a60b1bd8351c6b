using System.Collections.Concurrent;
using System.Reflection;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Routines;

/// <summary>
/// Calls of a component's parameterless methods by name after a delay in game time, optionally repeated.
/// A call fires in the first call pass whose game time has reached its due time; a call scheduled during
/// the call pass waits for the next one. Each pending call fires at most once a frame.
/// </summary>
internal sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Entry> _entries = [];
    private readonly FrameTime _time;

    public DelayedCalls(FrameTime time)
    {
        _time = time;
    }

    public void Schedule(Component owner, string methodName, float delay, float period)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static k => Find(k.Item1, k.Item2));
        if (method == null)
        {
            EngineLog.Error($"No parameterless method '{methodName}' on {owner.GetType().Name} to call later.");
            return;
        }

        var action = method.CreateDelegate<Action>(owner);
        _entries.Add(new Entry(owner, methodName, action, _time.GameTime + Math.Max(0f, delay), period));
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (methodName == null || e.MethodName == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (methodName == null || e.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    public void Tick()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || _time.GameTime < e.Due - Routine.TimeTolerance)
            {
                continue;
            }

            if (e.Period > 0f)
            {
                e.Due += e.Period;
                if (e.Due <= _time.GameTime)
                {
                    e.Due = _time.GameTime + e.Period; // fell behind: no burst of catch-up calls
                }
            }
            else
            {
                e.Cancelled = true;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                EngineLog.Error($"Delayed call {e.Owner.GetType().Name}.{e.MethodName} failed: {ex}");
            }
        }

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }

    private sealed class Entry(Component owner, string methodName, Action action, double due, float period)
    {
        public Component Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public Action Action { get; } = action;

        public double Due { get; set; } = due;

        public float Period { get; } = period;

        public bool Cancelled { get; set; }
    }
}
