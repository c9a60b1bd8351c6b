using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// The root of a UI: laid out in the design size <see cref="DesignWidth"/> × <see cref="DesignHeight"/>
/// (portrait) and scaled to the window so that the whole design size is visible: the scale is the smaller of
/// width / 750 and height / 1334, and the canvas's own rectangle takes the rest of the window (a window taller
/// than the design keeps its width at 750 units and gains height). Its four layer roots
/// (<see cref="GetLayerRoot"/>, objects named after <see cref="UiLayer"/>) stretch over the canvas and are
/// drawn Hud, Window, Hint, Error, after any other children of the canvas object. Each frame the runtime lays
/// the canvas out and rebuilds its <see cref="DrawList"/>; canvases draw by <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Design width in UI units.</summary>
    public const float DesignWidth = 750f;

    /// <summary>Design height in UI units.</summary>
    public const float DesignHeight = 1334f;

    private static readonly UiLayer[] Layers = [UiLayer.Hud, UiLayer.Window, UiLayer.Hint, UiLayer.Error];

    [NotCopied]
    private readonly UiDrawList _drawList = new();

    [NotCopied]
    private readonly List<Graphic> _raycastOrder = [];

    [NotCopied]
    private readonly RectTransform?[] _layerRoots = new RectTransform?[Layers.Length];

    [NotCopied]
    private UiSystem? _system;

    /// <summary>Canvases draw from the lowest sort order up, and take pointers from the highest down.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per design unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas's size in design units, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = new(DesignWidth, DesignHeight);

    /// <summary>The window size in pixels the canvas was last laid out for.</summary>
    public Vector2 WindowSize { get; private set; }

    /// <summary>The draw commands of the last layout.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Graphics that take pointers, in drawing order, as of the last layout.</summary>
    internal List<Graphic> RaycastOrder => _raycastOrder;

    /// <summary>Creates a root object with a canvas and its four layer roots in <paramref name="runtime"/>.</summary>
    public static Canvas Create(EngineRuntime runtime, string name = "Canvas")
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = new SceneObject(name, runtime);
        root.AddComponent<RectTransform>();
        return root.AddComponent<Canvas>();
    }

    /// <summary>The root object of <paramref name="layer"/>; values outside the enumeration give the Window root.</summary>
    public RectTransform GetLayerRoot(UiLayer layer)
    {
        int index = Array.IndexOf(Layers, layer);
        if (index < 0)
        {
            index = Array.IndexOf(Layers, UiLayer.Window);
        }

        EnsureLayerRoots();
        return _layerRoots[index]!;
    }

    /// <summary>Window pixels to canvas units (origin at the canvas centre, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - (WindowSize.X * 0.5f)) / Scale, ((WindowSize.Y * 0.5f) - window.Y) / Scale);

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new((WindowSize.X * 0.5f) + (canvas.X * Scale), (WindowSize.Y * 0.5f) - (canvas.Y * Scale));

    protected internal override void OnCreate()
    {
        RectTransform.Of(SceneObject);
        EnsureLayerRoots();
    }

    protected internal override void OnEnable()
    {
        _system = UiSystem.For(Runtime);
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    /// <summary>Lays the canvas out for a window of <paramref name="width"/> × <paramref name="height"/> pixels and rebuilds the draw list.</summary>
    internal void Rebuild(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        Scale = Math.Min(width / DesignWidth, height / DesignHeight);
        Size = new Vector2(width / Scale, height / Scale);
        WindowSize = new Vector2(width, height);
        var root = RectTransform;
        root.SetRootSize(Size);
        root.Pivot = new Vector2(0.5f, 0.5f);
        var toWindow = new Matrix3x2(Scale, 0f, 0f, -Scale, width * 0.5f, height * 0.5f);

        EnsureLayerRoots();
        _drawList.Begin();
        _raycastOrder.Clear();
        var rootRect = root.RectIn(default);
        root.Canvas = this;
        root.LocalToWindow = toWindow;
        root.WindowClip = UiRect.Infinite;
        root.WasLaidOut = true;
        root.RefreshComponents(out var graphic, out var layout, out var group, out _);
        float alpha = group?.Alpha ?? 1f;
        bool interactable = group?.Interactable ?? true;
        bool blocks = group?.BlocksPointers ?? true;
        root.GroupAlpha = alpha;
        root.GroupInteractable = interactable;
        root.GroupBlocksPointers = blocks;
        if (layout != null)
        {
            rootRect = layout.Arrange(root, rootRect, rootRect);
        }

        graphic?.Emit(_drawList, root, rootRect);
        if (graphic != null && graphic.RaycastTarget && blocks)
        {
            _raycastOrder.Add(graphic);
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!IsLayerRoot(child))
            {
                Visit(child, rootRect, toWindow, alpha, interactable, blocks, UiRect.Infinite);
            }
        }

        for (int i = 0; i < _layerRoots.Length; i++)
        {
            var layerRoot = _layerRoots[i];
            if (layerRoot != null && !layerRoot.IsDestroyed && layerRoot.Transform.Parent == Transform)
            {
                Visit(layerRoot.SceneObject, rootRect, toWindow, alpha, interactable, blocks, UiRect.Infinite);
            }
        }

        _drawList.End();
    }

    private static Matrix3x2 ToMatrix3x2(Transform t)
    {
        var m = t.LocalMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    private bool IsLayerRoot(SceneObject obj)
    {
        for (int i = 0; i < _layerRoots.Length; i++)
        {
            if (_layerRoots[i] != null && ReferenceEquals(_layerRoots[i]!.SceneObject, obj))
            {
                return true;
            }
        }

        return false;
    }

    private void Visit(SceneObject obj, UiRect parentRect, in Matrix3x2 parentToWindow, float alpha, bool interactable, bool blocks, UiRect clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt == null || !rt.Enabled)
        {
            return;
        }

        rt.SyncReference(parentRect);
        var rect = rt.RectIn(parentRect);
        rt.RefreshComponents(out var graphic, out var layout, out var group, out var rectClip);
        var toWindow = ToMatrix3x2(obj.Transform) * parentToWindow;
        if (group != null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointers;
        }

        rt.Canvas = this;
        rt.LocalToWindow = toWindow;
        rt.GroupAlpha = alpha;
        rt.GroupInteractable = interactable;
        rt.GroupBlocksPointers = blocks;
        rt.WindowClip = clip;
        rt.WasLaidOut = true;
        if (layout != null)
        {
            rect = layout.Arrange(rt, rect, parentRect);
        }

        if (graphic != null)
        {
            graphic.Emit(_drawList, rt, rect);
            if (graphic.RaycastTarget && blocks)
            {
                _raycastOrder.Add(graphic);
            }
        }

        if (rectClip != null)
        {
            clip = clip.Intersect(rt.WindowBounds());
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, rect, toWindow, alpha, interactable, blocks, clip);
        }
    }

    private void EnsureLayerRoots()
    {
        for (int i = 0; i < Layers.Length; i++)
        {
            var existing = _layerRoots[i];
            if (existing != null && !existing.IsDestroyed)
            {
                continue;
            }

            string name = Layers[i].ToString();
            var found = Transform.Find(name);
            var rt = found != null ? RectTransform.Of(found.SceneObject) : RectTransform.Create(name, Transform);
            rt.Stretch();
            _layerRoots[i] = rt;
        }
    }
}
