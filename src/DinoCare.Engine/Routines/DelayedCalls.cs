using System.Collections.Concurrent;
using System.Reflection;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Routines;

/// <summary>
/// Calls of a component's parameterless methods by name after a delay in game time, optionally repeated.
/// A call fires in the first call pass whose game time has reached its due time; a call scheduled during
/// the call pass waits for the next one. Each pending call fires at most once a frame.
/// Scheduling allocates nothing once warm: each component keeps the calls it was given bound to itself, and the
/// entries of finished calls are kept for the next ones.
/// </summary>
internal sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _free = new();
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

        var action = BoundCall(owner, methodName, method);
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Set(owner, methodName, action, _time.GameTime + Math.Max(0f, delay), period);
        _entries.Add(entry);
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

        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (e.Cancelled)
            {
                e.Clear();
                _free.Push(e);
            }
            else
            {
                _entries[write++] = e;
            }
        }

        _entries.RemoveRange(write, _entries.Count - write);
    }

    /// <summary>The method bound to <paramref name="owner"/>, made on its first call and kept by the component.</summary>
    private static Action BoundCall(Component owner, string methodName, MethodInfo method)
    {
        var bound = owner.BoundCalls ??= [];
        foreach (var (name, action) in bound)
        {
            if (name == methodName)
            {
                return action;
            }
        }

        var made = method.CreateDelegate<Action>(owner);
        bound.Add((methodName, made));
        return made;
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

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;

        public string MethodName { get; private set; } = "";

        public Action Action { get; private set; } = null!;

        public double Due { get; set; }

        public float Period { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, string methodName, Action action, double due, float period)
        {
            Owner = owner;
            MethodName = methodName;
            Action = action;
            Due = due;
            Period = period;
            Cancelled = false;
        }

        /// <summary>Lets go of the component, so that a kept entry holds nothing alive.</summary>
        public void Clear()
        {
            Owner = null!;
            Action = null!;
            MethodName = "";
        }
    }
}
