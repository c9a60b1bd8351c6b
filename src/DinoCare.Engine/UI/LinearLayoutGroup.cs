using System.Numerics;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.UI;

/// <summary>
/// Places the active children one after another along one axis with <see cref="Spacing"/> between them.
/// Each child keeps its own size unless the group controls it: across the axis a controlled child takes the
/// whole free width (or height); along the axis a controlled child with force-expand shares the free length
/// equally with the others. The block sits by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbours in design units.</summary>
    public float Spacing { get; set; }

    /// <summary>The group sets the children's widths.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>The group sets the children's heights.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Along the horizontal axis, controlled children share all free width.</summary>
    public bool ForceExpandWidth { get; set; }

    /// <summary>Along the vertical axis, controlled children share all free height.</summary>
    public bool ForceExpandHeight { get; set; }

    /// <summary>0 for a horizontal row, 1 for a vertical column.</summary>
    protected abstract int Axis { get; }

    internal override UiRect Arrange(RectTransform rt, UiRect rect, UiRect parentRect)
    {
        int axis = Axis;
        int cross = 1 - axis;
        int count = CountChildren(rt);
        var children = rt.Transform.Children;
        var pad = Padding;
        bool controlMain = axis == 0 ? ControlChildWidth : ControlChildHeight;
        bool controlCross = axis == 0 ? ControlChildHeight : ControlChildWidth;
        bool expandMain = axis == 0 ? ForceExpandWidth : ForceExpandHeight;

        if (FitContent)
        {
            float content = 0f;
            int placed = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var child = LayoutChild(children[i]);
                if (child != null)
                {
                    content += Component(child.RectIn(rect).Size, axis) + (placed++ > 0 ? Spacing : 0f);
                }
            }

            float fitted = content + (axis == 0 ? pad.Horizontal : pad.Vertical);
            rect = Resize(rt, parentRect, rect, axis, fitted);
        }

        var inner = new Vector2(rect.Width - pad.Horizontal, rect.Height - pad.Vertical);
        float spacingTotal = Math.Max(0, count - 1) * Spacing;
        float used = spacingTotal;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child != null && !(controlMain && expandMain))
            {
                used += Component(child.RectIn(rect).Size, axis);
            }
        }

        float sharedMain = controlMain && expandMain && count > 0 ? (Component(inner, axis) - spacingTotal) / count : 0f;
        if (controlMain && expandMain)
        {
            used = Component(inner, axis);
        }

        float hFraction = ChildAlignment.HorizontalFraction();
        float vFraction = ChildAlignment.VerticalFraction();
        float mainFraction = axis == 0 ? hFraction : vFraction;
        float crossFraction = axis == 0 ? vFraction : hFraction;
        float pos = (Component(inner, axis) - used) * mainFraction;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child == null)
            {
                continue;
            }

            var size = child.RectIn(rect).Size;
            if (controlMain && expandMain)
            {
                size = With(size, axis, sharedMain);
            }

            if (controlCross)
            {
                size = With(size, cross, Component(inner, cross));
            }

            float crossPos = (Component(inner, cross) - Component(size, cross)) * crossFraction;
            float left = pad.Left + (axis == 0 ? pos : crossPos);
            float top = pad.Top + (axis == 0 ? crossPos : pos);
            PlaceChild(child, rect, left, top, size);
            pos += Component(size, axis) + Spacing;
        }

        return rect;
    }

    private static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
