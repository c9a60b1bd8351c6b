namespace DinoCare.Engine.Scene;

/// <summary>
/// A named node of the scene: a transform, a list of components, an active flag and a layer.
/// A scene object created without a parent is a root of its runtime's scene. A template object
/// (<see cref="CreateTemplate"/>) lives outside every scene: its components are never called and it
/// serves only as the source of <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _destroyPending;

    /// <summary>Creates an active root object in the current runtime.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, EngineRuntime.Current, isTemplate: false)
    {
    }

    /// <summary>Creates an active root object in <paramref name="runtime"/>.</summary>
    public SceneObject(string name, EngineRuntime runtime)
        : this(name, runtime, isTemplate: false)
    {
    }

    private SceneObject(string name, EngineRuntime? runtime, bool isTemplate)
    {
        Name = name;
        Runtime = runtime;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        ActiveInHierarchy = !isTemplate;
        if (!isTemplate)
        {
            runtime!.AddRoot(this);
        }
    }

    public string Name { get; set; }

    /// <summary>The runtime this object lives in; null for templates.</summary>
    public EngineRuntime? Runtime { get; }

    public Transform Transform { get; }

    /// <summary>Layer index 0..31, used by ray casts and cameras.</summary>
    public int Layer { get; set; }

    /// <summary>Free-form tag.</summary>
    public string Tag { get; set; } = "";

    /// <summary>True for a template tree: outside every scene, never called.</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active (and not a template).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between <see cref="Destroy"/> and the end of the frame.</summary>
    public bool IsDestroyPending => _destroyPending;

    /// <summary>The object and its subtree stay when another engine scene is loaded (roots only).</summary>
    public bool SurvivesSceneChanges { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => Runtime?.RootIndexOf(this) ?? -1;

    /// <summary>Creates the root of a template tree.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, isTemplate: true);

    /// <summary>Creates a child of <paramref name="parent"/>, of the same kind (live or template).</summary>
    public static SceneObject CreateChild(string name, Transform parent)
    {
        var owner = parent.SceneObject;
        var child = owner.IsTemplate ? new SceneObject(name, null, isTemplate: true) : new SceneObject(name, owner.Runtime!);
        child.Transform.SetParent(parent, keepWorld: false);
        return child;
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> (a template or a live object) under <paramref name="parent"/>:
    /// every scene object, component and field is copied, and references to objects and components inside
    /// the original point at their copies. The copy's components are created and enabled as if added to
    /// the copy one by one, once the whole copy exists.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        TemplateCopier.Instantiate(template, parent, parent?.SceneObject.Runtime ?? template.Runtime ?? EngineRuntime.Current);

    /// <summary>Same as <see cref="Instantiate(SceneObject, Transform?)"/> into an explicit runtime.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent, EngineRuntime runtime) =>
        TemplateCopier.Instantiate(template, parent, runtime);

    /// <summary>Keeps this object (moved to the roots when needed) across engine scene loads.</summary>
    public void SurviveSceneChanges()
    {
        if (IsTemplate)
        {
            return;
        }

        if (Transform.Parent != null)
        {
            Transform.SetParent(null, keepWorld: true);
        }

        SurvivesSceneChanges = true;
    }

    /// <summary>Sets the active flag; components below get their enable or disable callbacks.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        Runtime?.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Adds a component instance that is not attached anywhere yet, so that its properties can be set
    /// before its creation callback runs.
    /// </summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>Adds a new component of <paramref name="type"/> (a component type with a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> that is not destroyed, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>First matching component on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All matching components on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First matching component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroyPending)
        {
            return;
        }

        if (IsTemplate || Runtime == null)
        {
            DestroyImmediate();
            return;
        }

        _destroyPending = true;
        Runtime.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Destroys this object and its subtree now.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Runtime == null)
        {
            MarkTemplateDestroyed(this);
            Transform.SetParent(null, keepWorld: false);
            return;
        }

        Runtime.Lifecycle.DestroyObjectNow(this);
    }

    public override string ToString() => $"SceneObject({Name})";

    internal List<Component> ComponentList => _components;

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    internal void SetActiveInHierarchy(bool active) => ActiveInHierarchy = active;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _destroyPending = false;
    }

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        if (IsTemplate || Runtime == null)
        {
            return;
        }

        if (oldParent == null)
        {
            Runtime.RemoveRoot(this);
        }

        if (newParent == null)
        {
            Runtime.AddRoot(this);
        }
        else
        {
            SurvivesSceneChanges = false;
        }

        Runtime.Lifecycle.RefreshActivation(this);
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        }

        c.Bind(this);
        _components.Add(c);
        Runtime?.Lifecycle.OnComponentAdded(c);
    }

    /// <summary>Adds a component without any callback; used while building a copy.</summary>
    internal void AttachRaw(Component c)
    {
        c.Bind(this);
        _components.Add(c);
    }

    private static void MarkTemplateDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o._components)
        {
            c.MarkDestroyed();
        }

        foreach (var child in o.Transform.Children)
        {
            MarkTemplateDestroyed(child.SceneObject);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            foreach (var c in _components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }
}
