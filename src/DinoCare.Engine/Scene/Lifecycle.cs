/*
 * Moves components between created, live, started and destroyed, and runs the frame passes over
 * the live ones. GoLive enters a component in the slot lists that Run walks and queues its first
 * start; GoDead takes it out again, and activation, enabling and destruction all rely on this
 * pair. State flags are set before the matching callback, because callbacks may re-enter this
 * class. Exceptions from callbacks are logged, so the remaining components still get their turn.
 */
namespace DinoCare.Engine.Scene;

/// <summary>
/// Applies creation, activation, enabling and destruction to components and calls their callbacks in the
/// order documented on <see cref="Component"/>. Components take part in the per-frame passes only for the
/// callbacks their type overrides.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _runtime;
    private readonly SlotList _update = new(SlotKind.Update);
    private readonly SlotList _fixed = new(SlotKind.Fixed);
    private readonly SlotList _late = new(SlotKind.Late);
    /// <summary>
    /// Components awaiting their first start. StartQueued on the component keeps it from being
    /// entered twice.
    /// </summary>
    private readonly List<Component> _startQueue = [];
    /// <summary>
    /// Holds SceneObject and Component targets. A component queued twice is skipped the second
    /// time, because it is already marked destroyed.
    /// </summary>
    private readonly List<object> _destroyQueue = [];

    public Lifecycle(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal enum SlotKind
    {
        Update,
        Fixed,
        Late,
    }

    public int LiveUpdateCount => _update.LiveCount;

    public void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return; // created at the object's first activation
        }

        Create(c);
        // OnCreate may have destroyed, disabled or deactivated the component, so the state is read
        // again. It may also be live already: switching Enabled off and on inside OnCreate reaches
        // GoLive through OnEnabledChanged.
        if (!c.IsDestroyed && c.Enabled && obj.ActiveInHierarchy && !c.IsLive)
        {
            GoLive(c);
        }
    }

    public void OnEnabledChanged(Component c)
    {
        // Before creation the flag is only stored; it is read when the component is created and
        // could go live.
        if (!c.IsCreated || c.IsDestroyed)
        {
            return;
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsLive)
        {
            GoLive(c);
        }
        else if (!c.Enabled && c.IsLive)
        {
            GoDead(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and calls what changed.</summary>
    public void RefreshActivation(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        bool active = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        // An unchanged result ends the walk here, since the children depend on this object only
        // through this value.
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        // Stored before the callbacks, so that they and any nested refresh compare against the new
        // state.
        obj.SetActiveInHierarchy(active);
        var list = obj.ComponentList;
        int n = list.Count;
        // The count is taken once, so components added by a callback are not visited here. The
        // second test keeps the index in range when a callback shortens the list.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                if (!c.IsCreated)
                {
                    Create(c);
                }

                if (!obj.ActiveInHierarchy)
                {
                    return; // a creation callback switched the object off again
                }

                if (!c.IsDestroyed && c.Enabled && !c.IsLive)
                {
                    GoLive(c);
                }
            }
            else if (c.IsLive)
            {
                GoDead(c);
            }
        }

        var children = obj.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        // Walks a copy because callbacks may change the children. Each child is judged by the
        // parent it has when its turn comes.
        foreach (var child in children.ToArray())
        {
            RefreshActivation(child.SceneObject);
        }
    }

    public void QueueDestroy(object target) => _destroyQueue.Add(target);

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // The whole subtree gets OnDisable before the first OnDestroy. DestroySubtree depends on
        // this, as FinalDestroy does not call GoDead. The object leaves its parent or the root
        // list last, so callbacks still find it in its place.
        DisableSubtree(obj);
        DestroySubtree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            obj.Transform.DetachRaw();
        }
        else
        {
            _runtime.RemoveRoot(obj);
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.IsLive)
        {
            GoDead(c);
        }

        FinalDestroy(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    public void RunStarts()
    {
        // The count is read each round, so a component that goes live during an OnStart is started
        // in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared even when the start is skipped: a component disabled while waiting is then
            // queued again by its next GoLive.
            c.StartQueued = false;
            if (!c.IsLive || c.IsStarted)
            {
                continue;
            }

            // Set whether or not the type overrides OnStart, because Run skips components that are
            // not started. Setting it first also means an OnStart that throws is not retried.
            c.IsStarted = true;
            if ((c.Traits & ComponentTraits.Start) != 0)
            {
                try
                {
                    c.OnStart();
                }
                catch (Exception e)
                {
                    Report(c, "start", e);
                }
            }
        }

        _startQueue.Clear();
    }

    public void RunFixedUpdates() => Run(_fixed);

    public void RunUpdates() => Run(_update);

    public void RunLateUpdates() => Run(_late);

    public void RunDestroys()
    {
        // The queue may grow while it is walked; targets queued by OnDisable or OnDestroy are
        // destroyed in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    DestroyObjectNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    /// <summary>Calls focus or pause on every active and enabled component.</summary>
    public void Broadcast(Action<Component> call)
    {
        foreach (var root in _runtime.Roots.ToArray())
        {
            BroadcastTo(root, call);
        }
    }

    private static void Report(Component c, string callback, Exception e) =>
        EngineLog.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed in {callback}: {e}");

    private static void Run(SlotList list)
    {
        // Array and count are fixed for the pass, so components added meanwhile wait for the next
        // one. If an Add enlarges the storage, this loop stays on the old array, where later
        // removals leave no null; the IsLive test covers those.
        var items = list.Items;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.IsStarted || !c.IsLive)
            {
                continue;
            }

            try
            {
                switch (list.Kind)
                {
                    case SlotKind.Update:
                        c.OnUpdate();
                        break;
                    case SlotKind.Fixed:
                        c.OnFixedUpdate();
                        break;
                    default:
                        c.OnLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Report(c, list.Kind.ToString(), e);
            }
        }

        // Holes are closed only after the walk, since moving items during it would make the index
        // skip some.
        list.Compact();
    }

    private void BroadcastTo(SceneObject obj, Action<Component> call)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in obj.ComponentList.ToArray())
        {
            // Tested at each turn, because an earlier callback may have disabled or destroyed a
            // component in the copy.
            if (c.IsLive)
            {
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Report(c, "focus/pause", e);
                }
            }
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            BroadcastTo(child.SceneObject, call);
        }
    }

    private void Create(Component c)
    {
        // Set before the callback, so that enabling changes inside OnCreate take effect. It stays
        // set if OnCreate throws, and the component can still go live and later gets OnDestroy.
        c.IsCreated = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            Report(c, "create", e);
        }
    }

    private void GoLive(Component c)
    {
        // The flag and list entries come before OnEnable, so an OnEnable that disables its own
        // component finds it live and GoDead can undo everything.
        c.IsLive = true;
        var t = c.Traits;
        if ((t & ComponentTraits.Update) != 0)
        {
            _update.Add(c);
        }

        if ((t & ComponentTraits.FixedUpdate) != 0)
        {
            _fixed.Add(c);
        }

        if ((t & ComponentTraits.LateUpdate) != 0)
        {
            _late.Add(c);
        }

        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }

        try
        {
            c.OnEnable();
        }
        catch (Exception e)
        {
            Report(c, "enable", e);
        }
    }

    private void GoDead(Component c)
    {
        // Cleared first, so disabling or destroying the component from OnDisable does not enter
        // GoDead again. Routines stop here, but delayed calls stay pending until they are
        // cancelled, at the latest by FinalDestroy.
        c.IsLive = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        c.StopAllRoutines();
        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            Report(c, "disable", e);
        }
    }

    private void DisableSubtree(SceneObject obj)
    {
        bool wasActive = obj.ActiveInHierarchy;
        // Cleared before the callbacks, so an OnDisable that switches a component back on cannot
        // make it live again.
        obj.SetActiveInHierarchy(false);
        if (wasActive)
        {
            foreach (var c in obj.ComponentList.ToArray())
            {
                if (c.IsLive)
                {
                    GoDead(c);
                }
            }
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            DisableSubtree(child.SceneObject);
        }
    }

    private void DestroySubtree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            FinalDestroy(c);
        }

        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroySubtree(child.SceneObject);
        }
    }

    private void FinalDestroy(Component c)
    {
        // An OnDisable or another component's OnDestroy may have destroyed it already.
        if (c.IsDestroyed)
        {
            return;
        }

        // Cancelled before OnDestroy so nothing is pending during it, and once more afterwards to
        // drop calls that OnDestroy itself scheduled.
        _runtime.Calls.Cancel(c, null);
        if (c.IsCreated)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                Report(c, "destroy", e);
            }
        }

        c.MarkDestroyed();
        _runtime.Calls.Cancel(c, null);
    }

    /// <summary>An ordered list with O(1) removal by slot; holes are closed after each pass.</summary>
    internal sealed class SlotList(SlotKind kind)
    {
        private Component?[] _items = new Component?[64];
        /// <summary>
        /// Number of null entries among the first Count items; with 10 slots and 3 holes, LiveCount
        /// is 7.
        /// </summary>
        private int _holes;

        public SlotKind Kind { get; } = kind;

        public Component?[] Items => _items;

        public int Count { get; private set; }

        public int LiveCount => Count - _holes;

        /// <summary>
        /// Appends, so the order is that of going live; a component disabled and enabled again
        /// moves to the end.
        /// </summary>
        public void Add(Component c)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            SetSlot(c, Count);
            _items[Count++] = c;
        }

        public void Remove(Component c)
        {
            int slot = GetSlot(c);
            if (slot < 0)
            {
                return;
            }

            // Leaves a hole instead of shifting the rest, which keeps other slots and the index of
            // a running pass valid. A slot of -1 means not in this list, so GoDead can call Remove
            // on all three.
            _items[slot] = null;
            SetSlot(c, -1);
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0)
            {
                return;
            }

            // Closes holes in place, keeping order. With A, null, B, C, B moves from slot 2 to 1
            // and C from 3 to 2, leaving write and Count at 3.
            int write = 0;
            for (int i = 0; i < Count; i++)
            {
                var c = _items[i];
                if (c != null)
                {
                    SetSlot(c, write);
                    _items[write++] = c;
                }
            }

            // The tail still refers to components that were moved down; clearing it keeps them
            // from being held after removal.
            Array.Clear(_items, write, Count - write);
            Count = write;
            _holes = 0;
        }

        private int GetSlot(Component c) => Kind switch
        {
            SlotKind.Update => c.UpdateSlot,
            SlotKind.Fixed => c.FixedSlot,
            _ => c.LateSlot,
        };

        private void SetSlot(Component c, int slot)
        {
            switch (Kind)
            {
                case SlotKind.Update:
                    c.UpdateSlot = slot;
                    break;
                case SlotKind.Fixed:
                    c.FixedSlot = slot;
                    break;
                default:
                    c.LateSlot = slot;
                    break;
            }
        }
    }
}
