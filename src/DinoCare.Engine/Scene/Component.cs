using System.Collections;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the virtual callbacks below, all on the main
/// thread, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is added to an object that is active in the
/// hierarchy, or else at the object's first activation.</item>
/// <item><see cref="OnEnable"/> right after creation when enabled, and each time the component or its
/// object becomes active and enabled again.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame in which the component is active and
/// enabled, before its first fixed step or per-frame update.</item>
/// <item>Each frame: queued main-thread completions, pending starts, <see cref="OnFixedUpdate"/> for every
/// accumulated 0.02 s step (capped per frame), <see cref="OnUpdate"/>, routines and delayed calls, frame
/// services such as tweens, <see cref="OnLateUpdate"/>, then end-of-frame destruction.</item>
/// <item><see cref="OnDisable"/> each time it stops being active and enabled (also right before destruction);
/// its routines are stopped with it.</item>
/// <item><see cref="OnDestroy"/> once, when destroyed (at the end of the frame, or at once), only if
/// <see cref="OnCreate"/> ran.</item>
/// </list>
/// <see cref="OnFocus"/> and <see cref="OnPause"/> reach every active and enabled component when the
/// application's focus or pause state changes.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private List<Routine>? _routines;

    /// <summary>The methods called later by name, bound to this component once (so that scheduling them again allocates nothing).</summary>
    internal List<(string Name, Action Call)>? BoundCalls { get; set; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime of the object; throws for components of templates.</summary>
    public EngineRuntime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException("Template components have no runtime.");

    /// <summary>The runtime's frame clock.</summary>
    public FrameTime Time => Runtime.Time;

    public string Name => SceneObject.Name;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            SceneObject.Runtime?.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, created, not destroyed, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsCreated && !IsDestroyed && (_sceneObject?.ActiveInHierarchy ?? false);

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    internal bool StartQueued { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal ComponentTraits Traits { get; private set; } = ComponentTraits.None;

    internal List<Routine>? RoutineList => _routines;

    /// <summary>Starts a routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Routine not started: '{Name}' is inactive or disabled.");
            r.MarkStopped();
            return r;
        }

        (_routines ??= []).Add(r);
        Runtime.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine of this component; later resumptions do not happen.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this)
        {
            return;
        }

        routine.MarkStopped();
        _routines?.Remove(routine);
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        foreach (var r in _routines)
        {
            r.MarkStopped();
        }

        _routines.Clear();
    }

    /// <summary>
    /// Calls the parameterless instance method <paramref name="methodName"/> of this component after
    /// <paramref name="delaySeconds"/> of game time. Pending calls end when the component is destroyed.
    /// </summary>
    public void CallLater(string methodName, float delaySeconds) =>
        Runtime.Calls.Schedule(this, methodName, delaySeconds, period: -1f);

    /// <summary>
    /// Calls <paramref name="methodName"/> after <paramref name="delaySeconds"/>, then every
    /// <paramref name="periodSeconds"/> (a period of zero or less calls only once).
    /// </summary>
    public void CallRepeating(string methodName, float delaySeconds, float periodSeconds) =>
        Runtime.Calls.Schedule(this, methodName, delaySeconds, periodSeconds > 0f ? periodSeconds : -1f);

    /// <summary>Cancels the pending calls of <paramref name="methodName"/>.</summary>
    public void CancelCall(string methodName) => SceneObject.Runtime?.Calls.Cancel(this, methodName);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelAllCalls() => SceneObject.Runtime?.Calls.Cancel(this, null);

    /// <summary>True while a call of <paramref name="methodName"/> is pending.</summary>
    public bool IsCallPending(string methodName) => SceneObject.Runtime?.Calls.IsPending(this, methodName) ?? false;

    /// <summary>True while any call of this component is pending.</summary>
    public bool IsCallPending() => SceneObject.Runtime?.Calls.IsPending(this, null) ?? false;

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var rt = _sceneObject?.Runtime;
        if (rt == null)
        {
            DestroyImmediate();
            return;
        }

        rt.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Destroys this component now.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        var rt = _sceneObject?.Runtime;
        if (rt == null)
        {
            MarkDestroyed();
            _sceneObject?.ComponentList.Remove(this);
            return;
        }

        rt.Lifecycle.DestroyComponentNow(this);
    }

    /// <summary>Shorthand for <see cref="SceneObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Called once when the component comes to life.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocus(bool hasFocus)
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject != null)
        {
            throw new InvalidOperationException("Component is already attached.");
        }

        _sceneObject = owner;
        Traits = ComponentTraitsCache.Of(GetType());
    }

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        StopAllRoutines();
    }
}
