using DinoCare.Engine.Scene;

namespace DinoCare.Engine.UI;

/// <summary>
/// Base of the components that place their active children during layout, before the children themselves
/// are laid out. Placed children get top-left anchors and the size and position the group gives them.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Space kept free inside the edges.</summary>
    public UiPadding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the space.</summary>
    public DinoCare.Engine.Text.BoxAlignment ChildAlignment { get; set; } = DinoCare.Engine.Text.BoxAlignment.UpperLeft;

    /// <summary>Resize this element along its growing axis to fit the children (for scroll content).</summary>
    public bool FitContent { get; set; }

    /// <summary>
    /// Places the children of <paramref name="rt"/>, whose rectangle is <paramref name="rect"/> inside
    /// <paramref name="parentRect"/>; returns the element's rectangle, changed when it fits its content
    /// (the size changes around the pivot).
    /// </summary>
    internal abstract UiRect Arrange(RectTransform rt, UiRect rect, UiRect parentRect);

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    /// <summary>Places <paramref name="child"/> with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>) from the parent's top-left, in design units, y down.</summary>
    protected static void PlaceChild(RectTransform child, UiRect parentRect, float left, float top, System.Numerics.Vector2 size)
    {
        var topLeft = new System.Numerics.Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = size;
        child.SyncReference(parentRect);
        var pivot = child.Pivot;
        child.SetAnchoredPositionRaw(new System.Numerics.Vector2(left + (pivot.X * size.X), -top - ((1f - pivot.Y) * size.Y)));
    }

    /// <summary>Counts the active children with a rectangle.</summary>
    protected static int CountChildren(RectTransform rt)
    {
        int n = 0;
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) != null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The child's rectangle when it takes part in layout (active, with a rectangle), else null.</summary>
    protected static RectTransform? LayoutChild(Transform child)
    {
        var obj = child.SceneObject;
        return obj.ActiveSelf && !obj.IsDestroyed ? obj.GetComponent<RectTransform>() : null;
    }

    /// <summary>Sets the size of <paramref name="rt"/> along <paramref name="axis"/> (0 = x, 1 = y) keeping its anchors; returns its new rectangle.</summary>
    protected static UiRect Resize(RectTransform rt, UiRect parentRect, UiRect rect, int axis, float size)
    {
        var parentSize = parentRect.Size;
        var sd = rt.SizeDelta;
        if (axis == 0)
        {
            rt.SizeDelta = sd with { X = size - (parentSize.X * (rt.AnchorMax.X - rt.AnchorMin.X)) };
        }
        else
        {
            rt.SizeDelta = sd with { Y = size - (parentSize.Y * (rt.AnchorMax.Y - rt.AnchorMin.Y)) };
        }

        return rt.RectIn(parentRect);
    }
}
