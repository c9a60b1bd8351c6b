using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle. The element's size is
/// <c>parent size × (AnchorMax − AnchorMin) + SizeDelta</c>; its <see cref="Pivot"/> (0..1 of its own size)
/// sits at <see cref="AnchoredPosition"/> from the anchor reference point (the anchors' box, interpolated by
/// the pivot). UI space is in design units with y upwards; <see cref="Rect"/> is relative to the pivot. The
/// object's <see cref="Transform"/> keeps holding the position, rotation and scale (tweens may move it); when
/// the anchor reference point moves (the parent resized, anchors changed) the position moves along with it,
/// at the next layout or the next read or write of the anchored position, so the anchored position stays.
/// </summary>
[Content.TemplateComponent("RectTransform")]
public sealed class RectTransform : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Content.TemplateField]
    private Vector2 _anchorMin = Centre;

    [Content.TemplateField]
    private Vector2 _anchorMax = Centre;

    [Content.TemplateField]
    private Vector2 _pivot = Centre;

    [Content.TemplateField]
    private Vector2 _sizeDelta = new(100f, 100f);

    [Content.TemplateField]
    private Vector2 _reference;

    [NotCopied]
    private Vector2? _rootSize;

    [NotCopied]
    private int _cachedComponentCount = -1;

    [NotCopied]
    private Graphic? _graphic;

    [NotCopied]
    private LayoutGroup? _layoutGroup;

    [NotCopied]
    private CanvasGroup? _canvasGroup;

    [NotCopied]
    private RectClip? _clip;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point of the element's own rectangle, as a fraction of its size, that the position refers to.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Size added to the anchors' box: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Position of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncWithParent();
            var p = Transform.LocalPosition;
            return new Vector2(p.X - _reference.X, p.Y - _reference.Y);
        }

        set
        {
            SyncWithParent();
            SetAnchoredPositionRaw(value);
        }
    }

    /// <summary>The anchored position with the local depth (which drawing ignores).</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            SyncWithParent();
            var p = Transform.LocalPosition;
            return new Vector3(p.X - _reference.X, p.Y - _reference.Y, p.Z);
        }

        set
        {
            SyncWithParent();
            Transform.LocalPosition = new Vector3(_reference.X + value.X, _reference.Y + value.Y, value.Z);
        }
    }

    /// <summary>The lower-left corner's distance from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner's distance from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The element's rectangle relative to its pivot, from the current parent rectangle.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The element's size from the current parent rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            if (_rootSize is { } root)
            {
                return root;
            }

            var parentSize = Parent?.Size ?? Vector2.Zero;
            return (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
    }

    /// <summary>The parent's rectangle component, or null at the top of the UI.</summary>
    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this element was last laid out in, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Local units (relative to the pivot, y up) to window pixels, as of the last layout.</summary>
    public Matrix3x2 LocalToWindow { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Product of the canvas groups' alphas above and on this element, as of the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group above or on this element is not interactable (last layout).</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>False when a canvas group above or on this element does not block pointers (last layout).</summary>
    public bool GroupBlocksPointers { get; internal set; } = true;

    /// <summary>The clip rectangle in window pixels that applies to this element's content (last layout).</summary>
    public UiRect WindowClip { get; internal set; } = UiRect.Infinite;

    /// <summary>True when the element was drawn in the last layout (active under a canvas).</summary>
    public bool WasLaidOut { get; internal set; }

    internal Vector2 Reference => _reference;

    /// <summary>Creates a child object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = SceneObject.CreateChild(name, parent);
        return child.AddComponent<RectTransform>();
    }

    /// <summary>Creates a child object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.Transform);

    /// <summary>The rectangle component of <paramref name="obj"/>, added when missing.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>Anchors to the parent's whole rectangle with no offsets.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Sets anchors and pivot to one point of the parent, then the size and anchored position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot;
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Changes the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Parent?.Size ?? Vector2.Zero;
        if (axis == 0)
        {
            _sizeDelta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            _sizeDelta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }
    }

    /// <summary>
    /// Window pixels to this element's local units (relative to the pivot, y up), as of the last layout;
    /// false when the element's placement cannot be inverted (zero scale).
    /// </summary>
    public bool WindowToLocal(Vector2 windowPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWindow, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(windowPoint, inverse);
        return true;
    }

    /// <summary>True when <paramref name="windowPoint"/> is inside this element's rectangle (last layout).</summary>
    public bool ContainsWindowPoint(Vector2 windowPoint) => WindowToLocal(windowPoint, out var local) && Rect.Contains(local);

    /// <summary>The four corners of the rectangle in window pixels (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWindowCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWindow;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in window pixels (last layout).</summary>
    public UiRect WindowBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWindowCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Sets the anchored position against the reference point as last synchronised (layout use).</summary>
    internal void SetAnchoredPositionRaw(Vector2 value) =>
        Transform.LocalPosition = new Vector3(_reference.X + value.X, _reference.Y + value.Y, Transform.LocalPosition.Z);

    internal void SetRootSize(Vector2 size)
    {
        _rootSize = size;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _sizeDelta = size;
    }

    /// <summary>Moves the local position along with the anchor reference point of <paramref name="parentRect"/>.</summary>
    internal void SyncReference(UiRect parentRect)
    {
        var span = _anchorMax - _anchorMin;
        var reference = new Vector2(
            parentRect.X + (parentRect.Width * (_anchorMin.X + (span.X * _pivot.X))),
            parentRect.Y + (parentRect.Height * (_anchorMin.Y + (span.Y * _pivot.Y))));
        if (reference != _reference)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + reference.X - _reference.X, p.Y + reference.Y - _reference.Y, p.Z);
            _reference = reference;
        }
    }

    /// <summary>Size and rectangle for <paramref name="parentRect"/>, without reading the parent chain.</summary>
    internal UiRect RectIn(UiRect parentRect)
    {
        var size = _rootSize ?? ((parentRect.Size * (_anchorMax - _anchorMin)) + _sizeDelta);
        return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    internal void RefreshComponents(out Graphic? graphic, out LayoutGroup? layoutGroup, out CanvasGroup? canvasGroup, out RectClip? clip)
    {
        var components = SceneObject.Components;
        if (components.Count != _cachedComponentCount)
        {
            _cachedComponentCount = components.Count;
            _graphic = null;
            _layoutGroup = null;
            _canvasGroup = null;
            _clip = null;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Graphic g when _graphic == null:
                        _graphic = g;
                        break;
                    case LayoutGroup l when _layoutGroup == null:
                        _layoutGroup = l;
                        break;
                    case CanvasGroup c when _canvasGroup == null:
                        _canvasGroup = c;
                        break;
                    case RectClip r when _clip == null:
                        _clip = r;
                        break;
                }
            }
        }

        graphic = Live(_graphic);
        layoutGroup = Live(_layoutGroup);
        canvasGroup = Live(_canvasGroup);
        clip = Live(_clip);
    }

    // Brings the reference point up to date with the parent's current rectangle, as layout would.
    internal void SyncWithParent()
    {
        if (_rootSize == null && Parent is { } parent)
        {
            SyncReference(parent.Rect);
        }
    }

    private static T? Live<T>(T? c)
        where T : Component => c != null && c.IsActiveAndEnabled ? c : null;

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + (_sizeDelta * _pivot);
    }
}
