using DinoCare.Engine.Rendering;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Threading;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine;

/// <summary>
/// One running game: the scene's roots, the frame loop, routines, delayed calls, the main-thread queue and
/// the registered frame services. A host (headless or windowed) calls <see cref="Step"/> once per frame on
/// the main thread. The runtime created in a flow of execution, or the one whose frame is running, is
/// <see cref="Current"/> there; everything a frame starts (routines, callbacks, work handed to other threads)
/// sees the runtime of that frame.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    // The runtime of the current flow of execution (so that tests running side by side each see their
    // own), falling back to the one created last for threads that started elsewhere.
    private static readonly AsyncLocal<EngineRuntime?> FlowCurrent = new();
    private static volatile EngineRuntime? _lastCreated;
    private readonly List<SceneObject> _roots = [];
    private readonly List<IFrameService> _beforeUpdate = [];
    private readonly List<IFrameService> _afterUpdate = [];
    private readonly List<IFrameService> _endOfFrame = [];
    private readonly MainThreadSynchronizationContext _syncContext;
    private double _fixedAccumulator;

    public EngineRuntime(TimeProvider? clock = null)
    {
        Clock = clock ?? TimeProvider.System;
        Time = new FrameTime();
        MainThread = new MainThreadQueue();
        _syncContext = new MainThreadSynchronizationContext(MainThread);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Time);
        Calls = new DelayedCalls(Time);
        Scenes = new SceneManager(this);
        Graphics = new GraphicsRegistry();
        FlowCurrent.Value = this;
        _lastCreated = this;
    }

    /// <summary>
    /// The runtime created last in this flow of execution (or, failing that, anywhere), while not disposed.
    /// </summary>
    public static EngineRuntime Current => CurrentOrNull ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The current runtime, or null.</summary>
    public static EngineRuntime? CurrentOrNull
    {
        get
        {
            var r = FlowCurrent.Value;
            if (r != null && !r.IsDisposed)
            {
                return r;
            }

            r = _lastCreated;
            return r != null && !r.IsDisposed ? r : null;
        }
    }

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Wall clock for dates and timestamps; injected in tests.</summary>
    public TimeProvider Clock { get; }

    public FrameTime Time { get; }

    /// <summary>Work from other threads, run between frames.</summary>
    public MainThreadQueue MainThread { get; }

    public SceneManager Scenes { get; }

    /// <summary>Cameras, lights and renderers that are enabled, for the drawing backend.</summary>
    public GraphicsRegistry Graphics { get; }

    /// <summary>The settings store; written at the end of any frame in which it changed (at most once a frame).</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>Window (or virtual screen) size in pixels.</summary>
    public int ScreenWidth { get; set; } = 450;

    public int ScreenHeight { get; set; } = 800;

    /// <summary>Whether the application has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>The scene's root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Frames run so far.</summary>
    public long FrameCount => Time.FrameCount;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls Calls { get; }

    /// <summary>Runs <paramref name="service"/> every frame at <paramref name="phase"/>.</summary>
    public void AddFrameService(IFrameService service, FramePhase phase) => PhaseList(phase).Add(service);

    public void RemoveFrameService(IFrameService service)
    {
        _beforeUpdate.Remove(service);
        _afterUpdate.Remove(service);
        _endOfFrame.Remove(service);
    }

    /// <summary>The first root with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds an object by path: "Root/Child/Grandchild" from a root, or by name anywhere when
    /// the path has no '/'. Inactive objects are found too.
    /// </summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var root = FindRoot(path[..slash]);
            return root?.Transform.Find(path[(slash + 1)..])?.SceneObject;
        }

        foreach (var r in _roots)
        {
            if (r.Name == path && !r.IsDestroyed)
            {
                return r;
            }

            var deep = r.Transform.FindDeep(path);
            if (deep != null)
            {
                return deep.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Delivers a message from the host: on the main thread, before the next frame's updates, every component
    /// of the root object named <paramref name="objectName"/> that has an instance method
    /// <paramref name="method"/> taking one string (or nothing) is called with <paramref name="argument"/>.
    /// Safe from any thread. A message for an object that does not exist is logged and dropped.
    /// </summary>
    public void SendMessage(string objectName, string method, string? argument) =>
        MainThread.Post(() => DeliverMessage(objectName, method, argument));

    /// <summary>
    /// Runs one frame that lasted <paramref name="deltaSeconds"/> of real time, as the <see cref="Current"/>
    /// runtime of the frame's flow of execution.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        var previousRuntime = FlowCurrent.Value;
        bool switchRuntime = previousRuntime != this; // setting the flow's value costs an allocation: only when it changes
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        if (switchRuntime)
        {
            FlowCurrent.Value = this;
        }

        try
        {
            RunFrame(Math.Max(0f, deltaSeconds));
        }
        finally
        {
            if (switchRuntime)
            {
                FlowCurrent.Value = previousRuntime;
            }

            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Tells every active component that focus changed.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        BroadcastFocus(hasFocus);
    }

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        BroadcastPause(paused);
    }

    // The broadcasts capture their argument in a closure; kept apart so that the unchanged case, every frame,
    // makes none.
    private void BroadcastFocus(bool hasFocus) => Lifecycle.Broadcast(c => c.OnFocus(hasFocus));

    private void BroadcastPause(bool paused) => Lifecycle.Broadcast(c => c.OnPause(paused));

    /// <summary>Destroys every object now and stops being <see cref="Current"/>.</summary>
    public void Dispose()
    {
        foreach (var root in _roots.ToArray())
        {
            root.DestroyImmediate();
        }

        Settings?.Dispose();
        IsDisposed = true;
        if (FlowCurrent.Value == this)
        {
            FlowCurrent.Value = null;
        }
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    private void DeliverMessage(string objectName, string method, string? argument)
    {
        var target = FindRoot(objectName);
        if (target == null)
        {
            EngineLog.Warning($"Message {method} for missing object '{objectName}' dropped.");
            return;
        }

        bool delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            var t = c.GetType();
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            var withArg = t.GetMethod(method, flags, [typeof(string)]);
            var noArg = withArg == null ? t.GetMethod(method, flags, Type.EmptyTypes) : null;
            var m = withArg ?? noArg;
            if (m == null || c.IsDestroyed)
            {
                continue;
            }

            delivered = true;
            try
            {
                m.Invoke(c, withArg != null ? [argument] : null);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                EngineLog.Error($"Message {method} to '{objectName}' failed: {e.InnerException}");
            }
        }

        if (!delivered)
        {
            EngineLog.Warning($"No receiver for message {method} on '{objectName}'.");
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    private static void RunServices(List<IFrameService> services, FrameTime time)
    {
        for (int i = 0; i < services.Count; i++)
        {
            try
            {
                services[i].OnFrame(time);
            }
            catch (Exception e)
            {
                EngineLog.Error($"Frame service {services[i].GetType().Name} failed: {e}");
            }
        }
    }

    private List<IFrameService> PhaseList(FramePhase phase) => phase switch
    {
        FramePhase.BeforeUpdate => _beforeUpdate,
        FramePhase.AfterUpdate => _afterUpdate,
        _ => _endOfFrame,
    };

    private void RunFrame(float realDelta)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.DeltaTime = Math.Min(realDelta, FrameTime.MaxDeltaTime) * t.TimeScale;
        t.GameTime += t.DeltaTime;
        t.UnscaledTime += realDelta;

        MainThread.Drain();
        RunServices(_beforeUpdate, t);
        Lifecycle.RunStarts();

        _fixedAccumulator += t.DeltaTime;
        int steps = 0;
        t.InFixedStep = true;
        while (_fixedAccumulator >= FrameTime.FixedDeltaTime - 1e-7 && steps < FrameTime.MaxFixedStepsPerFrame)
        {
            Lifecycle.RunFixedUpdates();
            t.FixedTime += FrameTime.FixedDeltaTime;
            _fixedAccumulator -= FrameTime.FixedDeltaTime;
            steps++;
        }

        t.InFixedStep = false;
        if (_fixedAccumulator > FrameTime.FixedDeltaTime)
        {
            _fixedAccumulator %= FrameTime.FixedDeltaTime;
        }

        Lifecycle.RunUpdates();
        Routines.Tick();
        Calls.Tick();
        RunServices(_afterUpdate, t);
        Lifecycle.RunLateUpdates();
        Lifecycle.RunDestroys();
        RunServices(_endOfFrame, t);
        Settings?.FlushIfDirty();
    }
}
