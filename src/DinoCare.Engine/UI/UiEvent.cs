/*
 * Raises callbacks from a cached copy of the listener list, in the order they were added. Adding
 * and removing edit only the list and set a flag; the next raise then copies the list before
 * calling anyone. Raises with no change in between reuse that copy. The generic class works the
 * same way and passes one value on to its listeners.
 */
namespace DinoCare.Engine.UI;

/// <summary>
/// A list of parameterless listeners raised together. A failing listener is logged and the others still
/// run; listeners added or removed while raising take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Duplicates are kept: a listener added twice runs twice per raise and needs two removals.
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed)
        {
            // A new array rather than a refill, so a listener that raises this event again cannot
            // disturb the outer loop over the old one.
            _snapshot = [.. _listeners];
            _changed = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.Error($"UI event listener failed: {e}");
            }
        }
    }
}

/// <summary>A list of listeners taking one argument, raised together (see <see cref="UiEvent"/>).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates match by method and target; an unknown listener or null changes nothing and
        // keeps the snapshot valid.
        if (_listeners.Remove(listener))
        {
            _changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = [.. _listeners];
            _changed = false;
        }

        foreach (var listener in _snapshot)
        {
            // OutOfMemoryException is not caught: it ends the raise and reaches the caller.
            try
            {
                listener(value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.Error($"UI event listener failed: {e}");
            }
        }
    }
}
