using System.Numerics;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.UI;

/// <summary>
/// Places the active children in cells of <see cref="CellSize"/>, row by row from the top-left, with
/// <see cref="Spacing"/> between cells. The block of cells sits by <see cref="LayoutGroup.ChildAlignment"/>;
/// with <see cref="LayoutGroup.FitContent"/> the element's height follows the number of rows.
/// </summary>
[Content.TemplateComponent("GridLayoutGroup")]
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Horizontal and vertical gaps between cells.</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => field;
        set => field = Math.Max(1, value);
    } = 2;

    /// <summary>Number of columns for <paramref name="count"/> children in a width of <paramref name="innerWidth"/>.</summary>
    public int ColumnsFor(int count, float innerWidth)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return ConstraintCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (count + ConstraintCount - 1) / ConstraintCount);
            default:
                float step = CellSize.X + Spacing.X;
                return step <= 0f ? Math.Max(1, count) : Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / step));
        }
    }

    internal override UiRect Arrange(RectTransform rt, UiRect rect, UiRect parentRect)
    {
        int count = CountChildren(rt);
        var pad = Padding;
        int columns = ColumnsFor(count, rect.Width - pad.Horizontal);
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        float blockW = (Math.Min(columns, Math.Max(count, 1)) * CellSize.X) + (Math.Max(0, Math.Min(columns, count) - 1) * Spacing.X);
        float blockH = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        if (FitContent)
        {
            rect = Resize(rt, parentRect, rect, 1, blockH + pad.Vertical);
        }

        float startX = pad.Left + ((rect.Width - pad.Horizontal - blockW) * ChildAlignment.HorizontalFraction());
        float startY = pad.Top + ((rect.Height - pad.Vertical - blockH) * ChildAlignment.VerticalFraction());
        var children = rt.Transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child == null)
            {
                continue;
            }

            int col = index % columns;
            int row = index / columns;
            PlaceChild(child, rect, startX + (col * (CellSize.X + Spacing.X)), startY + (row * (CellSize.Y + Spacing.Y)), CellSize);
            index++;
        }

        return rect;
    }
}
