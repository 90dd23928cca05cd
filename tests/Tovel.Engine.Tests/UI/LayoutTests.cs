/*
 * Checks how layout groups, size fitters and layout elements turn preferred sizes into rectangles.
 * Item supplies children with known preferred sizes, and TopLeftIn reads the results in the
 * direction in which groups place their children. Layout is deferred: a test changes the tree and
 * then either runs a frame through EngineLoop or forces the pass through LayoutRebuilder before it
 * asserts. Rebuild bookkeeping is checked too, by way of RebuildCount and HasPending.
 */
using System.Numerics;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

public class LayoutTests : UITestBase
{
    /// <summary>
    /// Starts at 10 x 10, different from the preferred sizes used here, so an expected size in a
    /// test can only come from the layout pass.
    /// </summary>
    private static RectTransform Item(RectTransform parent, string name, float width, float height)
    {
        var rt = Node(name, parent, Vector2.Zero, new Vector2(10f, 10f));
        var e = With<LayoutElement>(rt);
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        return rt;
    }

    /// <summary>Top-left corner of a child in its parent's rectangle, measured from the parent's top-left, y down.</summary>
    private static Vector2 TopLeftIn(RectTransform parent, RectTransform child)
    {
        // Corner 1 is the top-left. World y points up, hence the swapped subtraction for y below.
        var tl = WorldCorner(child, 1);
        var ptl = WorldCorner(parent, 1);
        return new Vector2(tl.X - ptl.X, ptl.Y - tl.Y);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_in_sibling_order_and_a_fitter_takes_their_height()
    {
        var canvas = MakeCanvas();
        var column = Node("Column", canvas.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(300f, 10f));
        var group = With<VerticalLayoutGroup>(column);
        group.Padding = new Padding(5f, 5f, 10f, 20f);
        group.Spacing = 4f;
        // Without this, children could be stretched past their preferred heights and the sums
        // below would not hold.
        group.ChildForceExpandHeight = false;
        var fitter = With<ContentSizeFitter>(column);
        fitter.VerticalFit = FitMode.PreferredSize;
        var a = Item(column, "A", 100f, 30f);
        var hidden = Item(column, "Hidden", 100f, 500f);
        var b = Item(column, "B", 100f, 50f);
        var c = Item(column, "C", 100f, 20f);
        // An inactive child must take up neither its 500 units nor a spacing gap.
        hidden.GameObject.SetActive(false);
        EngineLoop.RunFrame(1f / 60f);

        // Top padding, three heights with two gaps, then bottom padding: 138 in all.
        Assert.Equal(10f + 30f + 4f + 50f + 4f + 20f + 20f, column.Rect.Height);
        Near(new Vector2(5f, 10f), TopLeftIn(column, a));
        Near(new Vector2(5f, 44f), TopLeftIn(column, b));
        // Each top edge is the previous one plus height and gap: 10, then 10 + 30 + 4 = 44, then
        // 44 + 50 + 4 = 98.
        Near(new Vector2(5f, 98f), TopLeftIn(column, c));
        // Width is controlled and expanded: the inner width.
        Assert.Equal(290f, b.Rect.Width);
        // The fitter grows downwards from the top pivot: the top edge stays.
        Near(new Vector2(100f, 980f), WorldCorner(column, 1));

        // Showing a child and reordering are picked up by the next layout pass.
        hidden.GameObject.SetActive(true);
        // The order is now C, A, Hidden, B. Four children have three gaps, which gives the 12 in
        // the sum below and a height of 642.
        c.SetAsFirstSibling();
        EngineLoop.RunFrame(1f / 60f);
        Near(new Vector2(5f, 10f), TopLeftIn(column, c));
        Assert.Equal(10f + 20f + 30f + 500f + 50f + 12f + 20f, column.Rect.Height);
    }

    [Fact]
    public void Horizontal_group_spreads_extra_width_by_flexible_size()
    {
        var canvas = MakeCanvas();
        var row = Node("Row", canvas.Transform, Vector2.Zero, new Vector2(600f, 50f));
        var group = With<HorizontalLayoutGroup>(row);
        group.ChildForceExpandWidth = false;
        group.Spacing = 10f;
        var a = Item(row, "A", 100f, 50f);
        var b = Item(row, "B", 100f, 50f);
        b.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        var c = Item(row, "C", 100f, 50f);
        // Runs the layout at once, so the rectangles can be read without a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(100f, a.Rect.Width);
        // Three preferred widths and two gaps use 320 of 600. B alone is flexible and takes the
        // remaining 280 on top of its own 100.
        Assert.Equal(600f - 300f - 20f + 100f, b.Rect.Width);
        // C starts after A, a gap, the widened B and another gap: 100 + 10 + 380 + 10 = 500.
        Near(new Vector2(500f, 0f), TopLeftIn(row, c));
    }

    [Fact]
    public void Horizontal_group_aligns_children_that_need_less_than_its_width()
    {
        var canvas = MakeCanvas();
        var row = Node("Row", canvas.Transform, Vector2.Zero, new Vector2(600f, 100f));
        var group = With<HorizontalLayoutGroup>(row);
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Item(row, "A", 100f, 40f);
        var b = Item(row, "B", 100f, 60f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // The children need 200 of 600, so the block starts at (600 - 200) / 2 = 200. Vertically
        // each child is centred by itself: (100 - 40) / 2 = 30 for A and (100 - 60) / 2 = 20 for
        // B.
        Near(new Vector2(200f, 30f), TopLeftIn(row, a));
        Near(new Vector2(300f, 20f), TopLeftIn(row, b));
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_reports_its_height()
    {
        var canvas = MakeCanvas();
        // The pivot sits on the top edge, so the fitter extends the grid downwards.
        var grid = Node("Grid", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 10f));
        var g = With<GridLayoutGroup>(grid);
        g.CellSize = new Vector2(80f, 60f);
        g.Spacing = new Vector2(10f, 5f);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.Padding = new Padding(4f, 0f, 6f, 0f);
        With<ContentSizeFitter>(grid).VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Node("Cell" + i, grid, Vector2.Zero, new Vector2(1f, 1f))).ToArray();
        EngineLoop.RunFrame(1f / 60f);
        // Seven cells in three columns make three rows, the last holding one cell. With top
        // padding and two gaps the height is 196.
        Assert.Equal(6f + 3 * 60f + 2 * 5f, grid.Rect.Height);
        Near(new Vector2(4f, 6f), TopLeftIn(grid, cells[0]));
        Near(new Vector2(184f, 6f), TopLeftIn(grid, cells[2]));
        // Cell 4 is column 1, row 1: x = 4 + (80 + 10) = 94 and y = 6 + (60 + 5) = 71.
        Near(new Vector2(94f, 71f), TopLeftIn(grid, cells[4]));
        Near(new Vector2(4f, 136f), TopLeftIn(grid, cells[6]));
        // The group's cell size replaces the 1 x 1 size the cells were created with.
        Assert.Equal(new Vector2(80f, 60f), cells[5].Rect.Size);
    }

    [Fact]
    public void Fitter_follows_its_text_and_a_frame_with_no_change_lays_out_nothing()
    {
        var canvas = MakeCanvas();
        var label = Node("Label", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        var text = With<Text>(label);
        text.FontSize = 20;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = With<ContentSizeFitter>(label);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        text.Content = "Hello";
        EngineLoop.RunFrame(1f / 60f);
        Assert.Equal(text.GetPreferredWidth(), label.Rect.Width, 3);
        Assert.True(label.Rect.Height > 20f);
        // Taken after the first layout has settled, so any increase during the three idle frames
        // would show needless work.
        var before = LayoutRebuilder.RebuildCount;
        EngineLoop.RunFrames(3);
        Assert.Equal(before, LayoutRebuilder.RebuildCount);
        text.Content = "Hello, world";
        EngineLoop.RunFrame(1f / 60f);
        // Changing the text must cost exactly one rebuild, even though the fitter drives both
        // axes.
        Assert.Equal(before + 1, LayoutRebuilder.RebuildCount);
        Assert.Equal(text.GetPreferredWidth(), label.Rect.Width, 3);
    }

    [Fact]
    public void Forced_layout_of_everything_places_nested_groups_at_once()
    {
        var canvas = MakeCanvas();
        var outer = Node("Outer", canvas.Transform, Vector2.Zero, new Vector2(500f, 400f));
        With<VerticalLayoutGroup>(outer).ChildForceExpandHeight = false;
        var inner = Node("Inner", outer, Vector2.Zero, new Vector2(1f, 1f));
        var row = With<HorizontalLayoutGroup>(inner);
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        Item(inner, "A", 120f, 70f);
        Item(inner, "B", 80f, 30f);
        LayoutRebuilder.ForceRebuildAll();
        // The row's preferred height is that of its tallest child, 70 rather than 70 + 30, and the
        // outer group must receive it from the inner one within the same pass.
        Assert.Equal(70f, inner.Rect.Height);
        // The outer group stretches the row to its full width, beyond the 200 that the row's
        // children need.
        Assert.Equal(500f, inner.Rect.Width);
        Assert.False(LayoutRebuilder.HasPending);
    }
}
