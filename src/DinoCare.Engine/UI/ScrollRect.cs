using System.Numerics;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) is dragged inside the viewport,
/// which clips it (a <see cref="RectClip"/> is added to the viewport). After a release the content glides
/// on with its release velocity, slowing by <see cref="DecelerationRate"/> per second, and an elastic
/// content springs back inside the viewport. Drags from controls inside the content go to the scroll view.
/// Positions are in the viewport's local units; time is unscaled.
/// </summary>
[Content.TemplateComponent("ScrollRect")]
public sealed class ScrollRect : Component, IPointerDownTarget, IDragStartTarget, IDragTarget, IDragEndTarget
{
    /// <summary>Fraction of the velocity kept after one second of gliding, unless set.</summary>
    public const float DefaultDecelerationRate = 0.135f;

    /// <summary>Seconds an elastic content takes to come most of the way back, unless set.</summary>
    public const float DefaultElasticitySeconds = 0.1f;

    /// <summary>Speed in design units per second below which gliding stops.</summary>
    public const float StopSpeed = 1f;

    [NotCopied]
    private bool _dragging;

    [NotCopied]
    private Vector2 _dragStartContent;

    [NotCopied]
    private Vector2 _dragStartPointer;

    [NotCopied]
    private Vector2 _lastContent;

    /// <summary>The moving content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; this object's rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => field ?? RectTransform.Of(SceneObject);
        set
        {
            field = value;
            EnsureClip();
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    public float ElasticitySeconds { get; set; } = DefaultElasticitySeconds;

    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = DefaultDecelerationRate;

    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True between the start and end of a drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position when the content moves.</summary>
    [field: NotCopied]
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Horizontal 0 (left edge shown) .. 1 (right edge shown).</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(0, value);
    }

    /// <summary>Vertical 0 (bottom shown) .. 1 (top shown).</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(1, value);
    }

    public void OnPointerDown(UiPointerEvent e) => Velocity = Vector2.Zero;

    public void OnDragStart(UiPointerEvent e)
    {
        if (Content == null || !Viewport.WindowToLocal(e.Position, out var p))
        {
            return;
        }

        _dragging = true;
        Velocity = Vector2.Zero;
        _dragStartPointer = p;
        _dragStartContent = Content.AnchoredPosition;
        _lastContent = _dragStartContent;
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (!_dragging || Content == null || !Viewport.WindowToLocal(e.Position, out var p))
        {
            return;
        }

        var delta = p - _dragStartPointer;
        var target = _dragStartContent + new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        var current = Content.AnchoredPosition;
        Content.AnchoredPosition = target;
        var offset = OutOfBounds();
        if (MovementType == ScrollMovement.Clamped)
        {
            Content.AnchoredPosition = target + offset;
        }
        else if (MovementType == ScrollMovement.Elastic && offset != Vector2.Zero)
        {
            // Past the edge the content follows the pointer at half the distance.
            Content.AnchoredPosition = target + (offset * 0.5f);
        }

        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var v = (Content.AnchoredPosition - current) / dt;
            Velocity = Vector2.Lerp(Velocity, v, 0.5f);
        }

        Notify();
    }

    public void OnDragEnd(UiPointerEvent e) => _dragging = false;

    protected internal override void OnCreate()
    {
        RectTransform.Of(SceneObject);
        EnsureClip();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (Content == null || _dragging)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        var offset = MovementType == ScrollMovement.Unrestricted ? Vector2.Zero : OutOfBounds();
        var pos = Content.AnchoredPosition;
        if (offset != Vector2.Zero && MovementType == ScrollMovement.Elastic)
        {
            float keep = MathF.Exp(-dt / Math.Max(ElasticitySeconds * 0.25f, 1e-4f));
            var next = pos + (offset * (1f - keep));
            if ((offset * keep).Length() < 0.5f)
            {
                next = pos + offset;
            }

            Velocity = Vector2.Zero;
            Content.AnchoredPosition = next;
        }
        else if (offset != Vector2.Zero)
        {
            Velocity = Vector2.Zero;
            Content.AnchoredPosition = pos + offset;
        }
        else if (Inertia && Velocity.Length() > StopSpeed && dt > 0f)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            Content.AnchoredPosition = pos + (Velocity * dt);
        }
        else
        {
            Velocity = Vector2.Zero;
        }

        Notify();
    }

    /// <summary>The movement that would bring the content back inside the viewport (zero when inside).</summary>
    public Vector2 OutOfBounds()
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var (cMin, cMax) = ContentBounds();
        var view = Viewport.Rect;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 && !Horizontal) || (axis == 1 && !Vertical))
            {
                continue;
            }

            float vMin = axis == 0 ? view.X : view.Y;
            float vMax = axis == 0 ? view.XMax : view.YMax;
            float lo = axis == 0 ? cMin.X : cMin.Y;
            float hi = axis == 0 ? cMax.X : cMax.Y;
            float minOffset = vMin - lo;
            float maxOffset = vMax - hi;
            float o = minOffset < -0.001f ? minOffset : (maxOffset > 0.001f ? maxOffset : 0f);
            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }

        return offset;
    }

    // The content's bounds in the viewport's units, grown to the viewport's size around the content's pivot.
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var content = Content!;
        content.SyncWithParent();
        var r = content.Rect;
        var p = content.Transform.LocalPosition;
        var s = content.Transform.LocalScale;
        var min = new Vector2(p.X + (r.X * s.X), p.Y + (r.Y * s.Y));
        var max = new Vector2(p.X + (r.XMax * s.X), p.Y + (r.YMax * s.Y));
        if (!ReferenceEquals(content.Parent, Viewport))
        {
            // Content under an intermediate object: measure through the window placement of the last layout.
            Span<Vector2> corners = stackalloc Vector2[4];
            content.GetWindowCorners(corners);
            Viewport.WindowToLocal(corners[0], out min);
            Viewport.WindowToLocal(corners[2], out max);
        }

        var view = Viewport.Rect.Size;
        var size = max - min;
        var pivot = content.Pivot;
        if (size.X < view.X)
        {
            min.X -= (view.X - size.X) * pivot.X;
            max.X += (view.X - size.X) * (1f - pivot.X);
        }

        if (size.Y < view.Y)
        {
            min.Y -= (view.Y - size.Y) * pivot.Y;
            max.Y += (view.Y - size.Y) * (1f - pivot.Y);
        }

        return (min, max);
    }

    private float NormalizedPosition(int axis)
    {
        if (Content == null)
        {
            return 0f;
        }

        var (cMin, cMax) = ContentBounds();
        var view = Viewport.Rect;
        float range = axis == 0 ? (cMax.X - cMin.X) - view.Width : (cMax.Y - cMin.Y) - view.Height;
        if (range <= 0.001f)
        {
            return 0f;
        }

        return axis == 0 ? (view.X - cMin.X) / range : (view.Y - cMin.Y) / range;
    }

    private void SetNormalizedPosition(int axis, float value)
    {
        if (Content == null)
        {
            return;
        }

        float delta = NormalizedPosition(axis) - value;
        var (cMin, cMax) = ContentBounds();
        var view = Viewport.Rect;
        float range = axis == 0 ? (cMax.X - cMin.X) - view.Width : (cMax.Y - cMin.Y) - view.Height;
        var shift = axis == 0 ? new Vector2(delta * range, 0f) : new Vector2(0f, delta * range);
        Content.AnchoredPosition += shift;
        Notify();
    }

    private void Notify()
    {
        var pos = Content!.AnchoredPosition;
        if (pos != _lastContent)
        {
            _lastContent = pos;
            OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
        }
    }

    private void EnsureClip()
    {
        var viewport = Viewport.SceneObject;
        if (viewport.GetComponent<RectClip>() == null)
        {
            viewport.AddComponent<RectClip>();
        }
    }
}
