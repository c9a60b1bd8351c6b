/*
 * Checks UICenterOnChild on a real scroll view, from the positions it works out for its children
 * to the glide, scaling and mask fading that follow frame by frame. Build assembles view, content,
 * layout group and children while the view is inactive, then activates it, and the component
 * measures its children at that point. Tests then step the fixture, set the content position by
 * hand or call the drag handlers directly, and read the component's inner state, the content
 * position and the captured log. Frames are 1/60 s, so 60 steps give a glide one second to settle.
 */
using System.Numerics;
using DinoCare.Engine.UI;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>
/// The scroll view that centres its nearest child, at 1/60 s a frame: the centring positions of each layout,
/// the drag that settles on the nearer child, the scales, the masks and the callback.
/// </summary>
public sealed class UICenterOnChildTests : IDisposable
{
    private readonly WidgetFixture _f = new(1f / 60f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Along a row the position is half the view less the child's centre, measured from the
    /// content's left edge. Widths 80, 120, 60 with gaps of 10 have centres 40, 150, 250, and 150
    /// minus these gives 110, 0, -100. In a column the sign turns round: centres 40, 150, 260 less
    /// 100 give -60, 50, 160.
    /// </summary>
    [Theory]

    // Widths 100 with 20 between in a view 300 wide: the first child is centred with the content 100 to the right.
    [InlineData("row", 0, new[] { 100f, 100f, 100f }, 20f, new[] { 100f, -20f, -140f })]
    [InlineData("row", 0, new[] { 80f, 120f, 60f }, 10f, new[] { 110f, 0f, -100f })]

    // Heights 80, 120, 80 with 10 between in a view 200 high.
    [InlineData("column", 1, new[] { 80f, 120f, 80f }, 10f, new[] { -60f, 50f, 160f })]

    // Cells 100 × 60 with 8 across and 12 down.
    [InlineData("grid", 0, new[] { 100f, 100f, 100f }, 0f, new[] { 100f, -8f, -116f })]
    [InlineData("grid", 1, new[] { 60f, 60f, 60f }, 0f, new[] { -70f, 2f, 74f })]
    public void Each_layout_gives_the_content_position_that_centres_each_child(string layout, int dir, float[] sizes, float spacing, float[] expected)
    {
        var centre = Build(layout, (ScrollDirection)dir, sizes, spacing);

        // Read without a frame in between: the positions must be ready as soon as Build has
        // activated the view.
        Assert.Equal(expected.Length, centre._childrenPos.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], centre._childrenPos[i], 3);
        }

        Assert.Empty(_f.Logs.Errors);
    }

    [Theory]
    [InlineData("row", 1, UICenterOnChild.ERROR_VERTICAL_LAYOUT)]
    [InlineData("column", 0, UICenterOnChild.ERROR_HORIZONTAL_LAYOUT)]
    public void A_layout_across_the_scroll_direction_is_an_error_and_centres_nothing(string layout, int dir, string error)
    {
        var centre = Build(layout, (ScrollDirection)dir, [100f, 100f], 10f);
        _f.Step(30);

        // One entry after 30 frames shows that the error is logged once and not again in each
        // frame.
        Assert.Equal([error], _f.Logs.Errors);
        Assert.Empty(centre._childrenPos);
        Assert.Equal(ScrollMovement.Unrestricted, Scroll(centre).MovementType);
    }

    [Fact]
    public void Without_a_scroll_view_or_a_layout_group_it_logs_and_stays_still()
    {
        // The first element lacks a ScrollRect; the second has one, with content that carries no
        // layout group. The two errors are expected in that order.
        var lone = _f.Element("lone", Vector2.Zero, new(300f, 200f)).SceneObject.AddComponent<UICenterOnChild>();
        var bare = _f.Element("bare", Vector2.Zero, new(300f, 200f));
        var content = RectTransform.Create("content", bare);
        bare.SceneObject.AddComponent<ScrollRect>().Content = content;
        var noLayout = bare.SceneObject.AddComponent<UICenterOnChild>();
        _f.Step(5);

        Assert.Equal([UICenterOnChild.ERROR_NO_SCROLL_RECT, UICenterOnChild.ERROR_NO_LAYOUT_GROUP], _f.Logs.Errors);
        Assert.Null(lone.CurCenterChildItem);
        Assert.Null(noLayout.CurCenterChildItem);
    }

    [Fact]
    public void It_starts_on_the_first_child_grows_it_and_shrinks_the_others_by_their_distance()
    {
        var centre = Build("row", ScrollDirection.Horizontal, [100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f], 20f);
        var heard = new List<int>();
        centre._centerChanged = heard.Add;
        _f.Step(60);

        Assert.Equal([0], heard);
        // Children and _childrenPos share one index, which is also the number the callback
        // receives.
        Assert.Same(centre.Children[0].SceneObject, centre.CurCenterChildItem);
        Assert.Equal(100f, Content(centre).AnchoredPosition.X, 1);
        // The centred child grows to 1.3. Another child gets 1 less 0.1 for each place it is away,
        // so the child three places off has 0.7. Ten places would give 0, and there the scale is
        // held at 0.01.
        float[] scales = [1.3f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0.01f, 0.01f];
        for (int i = 0; i < scales.Length; i++)
        {
            Assert.Equal(scales[i], centre.Children[i].Transform.LocalScale.X, 4);
            Assert.Equal(scales[i], centre.Children[i].Transform.LocalScale.Z, 4);
        }
    }

    /// <summary>
    /// Five children of 100 with gaps of 20 are centred at 100, -20, -140, -260 and -380. A release
    /// at -81 is 61 from child 1 and 59 from child 2, so child 2 wins.
    /// </summary>
    [Theory]
    [InlineData(-70f, 1)] // 50 from child 1, 70 from child 2
    [InlineData(-80f, 1)] // halfway: the lower index
    [InlineData(-81f, 2)]
    [InlineData(400f, 0)] // past the first child
    [InlineData(-900f, 4)] // past the last
    public void A_drag_released_between_children_settles_on_the_nearer_and_announces_it_once(float releasedAt, int settled)
    {
        var centre = Build("row", ScrollDirection.Horizontal, [100f, 100f, 100f, 100f, 100f], 20f);
        var heard = new List<int>();
        centre._centerChanged = heard.Add;
        _f.Step(60);

        // The handlers are called directly with no event data, so they must work without reading
        // it. Starting a drag drops the current child at once: the index becomes -1 and the item
        // null.
        centre.OnDragStart(null!);
        Assert.Equal(-1, centre._curCenterChildIndex);
        Assert.Null(centre.CurCenterChildItem);
        Content(centre).AnchoredPosition = new Vector2(releasedAt, 0f);
        centre.OnDrag(null!);
        // These frames let the component find the nearest child during the drag, which is when the
        // callback is raised.
        _f.Step(3);

        // The scroll view's own glide after a fling gives way to the centring.
        Scroll(centre).Velocity = new Vector2(800f, 0f);
        centre.OnDragEnd(null!);
        Assert.Equal(Vector2.Zero, Scroll(centre).Velocity);
        _f.Step(60);

        // For the release at 400 this reads [0, 0]. The drag had reset the index to -1, so coming
        // back to child 0 counts as a change and is announced.
        Assert.Equal([0, settled], heard); // the drag's step announces, its end does not: it was announced
        Assert.Equal(settled, centre._curCenterChildIndex);
        Assert.Equal(centre._childrenPos[settled], Content(centre).AnchoredPosition.X, 1);
        Assert.Equal(1.3f, centre.Children[settled].Transform.LocalScale.X, 4);
    }

    [Fact]
    public void SetCenterChild_glides_to_that_child_and_the_callback_reports_the_new_index()
    {
        var centre = Build("row", ScrollDirection.Horizontal, [100f, 100f, 100f, 100f, 100f], 20f);
        var heard = new List<int>();
        centre._centerChanged = heard.Add;
        _f.Step(60);

        centre.SetCenterChild(3);
        centre.SetCenterChild(7); // no such child: nothing changes
        _f.Step();
        // The new index is reported within one frame, long before the glide arrives.
        Assert.Equal([0, 3], heard);
        _f.Step(60);
        // Child 3 has its centre at 3 × 120 + 50 = 410, and 150 - 410 = -260.
        Assert.Equal(-260f, Content(centre).AnchoredPosition.X, 1);
        // The glide may end a little off its target: a distance within SETTLED counts as arrived
        // and clears _isCentering.
        Assert.True(Math.Abs(-260f - Content(centre).AnchoredPosition.X) <= UICenterOnChild.SETTLED);
        Assert.False(centre._isCentering);
        Assert.Same(centre.Children[3].SceneObject, centre.CurCenterChildItem);
    }

    [Fact]
    public void With_masks_the_centred_childs_mask_fades_out_and_the_others_fade_to_four_tenths()
    {
        var centre = Build("row", ScrollDirection.Horizontal, [100f, 100f, 100f, 100f, 100f], 20f, masks: 5);
        centre.AddMask = true;
        _f.Step(120);

        Assert.True(centre.MaskCheck());
        // With masks in use the scaling work comes to an end once things have settled; without
        // them it keeps running, as the next test shows.
        Assert.False(centre._isScaling);
        Assert.True(centre.ChildMasks[0].image!.Color.A <= UICenterOnChild.SETTLED);
        for (int i = 1; i < 5; i++)
        {
            // A range, since the fade need only come close to 0.4. Red staying at 1 shows that the
            // fade leaves it alone and works on the alpha.
            Assert.InRange(centre.ChildMasks[i].image!.Color.A, 0.395f, 0.41f);
            Assert.Equal(1f, centre.ChildMasks[i].image!.Color.R);
        }

        Assert.Empty(_f.Logs.Errors);
    }

    [Fact]
    public void Without_masks_every_mask_is_clear_and_the_scaling_goes_on()
    {
        var centre = Build("row", ScrollDirection.Horizontal, [100f, 100f, 100f], 20f, masks: 3);
        _f.Step(120);

        Assert.True(centre._isScaling);
        Assert.All(centre.ChildMasks, m => Assert.Equal(0f, m.image!.Color.A));
    }

    [Fact]
    public void Missing_masks_are_an_error_once_and_turn_the_masks_off()
    {
        // Two masks for three children: the check needs one for each child.
        var centre = Build("row", ScrollDirection.Horizontal, [100f, 100f, 100f], 20f, masks: 2);
        centre.AddMask = true;
        _f.Step(30);

        // This calls the check once more, and the log below must still hold a single error.
        Assert.False(centre.MaskCheck());
        Assert.False(centre.AddMask);
        Assert.Equal([UICenterOnChild.ERROR_MASKS], _f.Logs.Errors);
    }

    private static ScrollRect Scroll(UICenterOnChild centre) => centre.SceneObject.GetComponent<ScrollRect>()!;

    private static RectTransform Content(UICenterOnChild centre) => Scroll(centre).Content!;

    /// <summary>A scroll view 300 × 200 whose content holds one child per size (widths for a row, heights for a column).</summary>
    private UICenterOnChild Build(string layout, ScrollDirection dir, float[] sizes, float spacing, int masks = 0)
    {
        // The component wakes with its children in place, as it does when a template is shown.
        var view = _f.Element("view", Vector2.Zero, new(300f, 200f));
        view.SceneObject.SetActive(false);
        var content = RectTransform.Create("content", view);
        bool vertical = dir == ScrollDirection.Vertical;
        // The content hangs from the edge where its first child lies, left for a row and top for a
        // column, so AnchoredPosition counts from that edge. The expected positions depend on
        // this.
        var anchor = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        content.Place(anchor, anchor, Vector2.Zero, new(300f, 200f));
        switch (layout)
        {
            case "row":
                var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
                row.Spacing = spacing;
                row.FitContent = true;
                break;
            case "column":
                var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
                column.Spacing = spacing;
                column.FitContent = true;
                break;
            default:
                var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
                grid.CellSize = new(100f, 60f);
                grid.Spacing = new(8f, 12f);
                // One row when scrolling sideways, one column when scrolling down, so that the
                // cells follow each other along the scroll direction.
                grid.Constraint = vertical ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
                grid.ConstraintCount = 1;
                break;
        }

        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        var centre = view.SceneObject.AddComponent<UICenterOnChild>();
        centre.Dir = dir;
        for (int i = 0; i < sizes.Length; i++)
        {
            // A size runs along the scroll direction and the other side is fixed. In a grid
            // CellSize decides the layout, so there the number of sizes matters.
            var child = _f.Element($"child{i}", Vector2.Zero, vertical ? new(200f, sizes[i]) : new(sizes[i], 150f), content);
            // The first children get the masks, in child order, because ChildMasks is matched to
            // Children by index. Fewer masks than sizes makes an incomplete set on purpose.
            if (i < masks)
            {
                var mask = _f.Element("mask", Vector2.Zero, child.Size, child);
                var part = mask.SceneObject.AddComponent<ScrollViewImage>();
                // Element has already added the Image, so it is looked up here and not added a
                // second time.
                part.image = mask.SceneObject.GetComponent<Image>();
                centre.ChildMasks.Add(part);
            }
        }

        view.SceneObject.SetActive(true);
        return centre;
    }
}
