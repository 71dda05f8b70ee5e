/*
 * Checks how the row, column and grid layout groups place and size children, and how a content
 * size fitter makes a rect follow what it holds. The tests build a canvas and a panel with the
 * UiFixture helpers, add a group and children, then compare rects. A change shows only after a
 * layout pass, so UILayout.RebuildNow, UILayout.RebuildAllNow or Host.Step has to run before
 * measuring. Rects are given by their lower-left corner with y going up, so the first row of a
 * column has the highest y.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutGroupTests : UiFixture
{
    /// <summary>
    /// A negative value makes no request. In the row test a and b leave MinWidth at -1 and the
    /// group still reports 70, which is 30 for c plus 40 for padding and gaps.
    /// </summary>
    static RectTransform Child(Transform parent, string name, float minW = -1, float prefW = -1, float flexW = -1, float prefH = -1)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.MinWidth = minW; le.PreferredWidth = prefW; le.FlexibleWidth = flexW; le.PreferredHeight = prefH;
        return rt;
    }

    /// <summary>
    /// Compares to two decimals, because sizes that come from a shrink ratio are not exact floats.
    /// </summary>
    static void Near(float expected, float actual) => Assert.Equal(expected, actual, 2);

    [Fact]
    public void Horizontal_group_gives_spare_room_to_flexible_children_and_fills_the_height()
    {
        var canvas = MakeCanvas();
        var panel = Box("Row", canvas.Transform, 0, 0, 400, 100);
        var g = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new LayoutPadding(10, 10, 5, 5);
        g.Spacing = 10;
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ChildForceExpandWidth = false;
        var a = Child(panel, "a", prefW: 50);
        var b = Child(panel, "b", prefW: 100, flexW: 1);
        var c = Child(panel, "c", minW: 30, prefW: 60);
        // Preferred widths 50 + 100 + 60, two gaps of 10 and padding of 20 make 250. The 150 left
        // of 400 goes to b alone, the only flexible child, since forced expansion is off. The
        // height is 100 - 5 - 5 = 90.
        UILayout.RebuildNow(panel);

        Assert.Equal(new RectF(10, 5, 50, 90), a.WorldRect);
        Assert.Equal(new RectF(70, 5, 250, 90), b.WorldRect);
        Assert.Equal(new RectF(330, 5, 60, 90), c.WorldRect);
        Near(250, g.PreferredWidth);
        Near(70, g.MinWidth);

        // Narrower than preferred: every child shrinks between its minimum and preferred size alike.
        panel.SizeDelta = new Vector2(200, 100);
        UILayout.RebuildNow(panel);
        // The ratio is 130 / 180, about 0.72, giving roughly 36, 72 and 52. With 40 for gaps and
        // padding that fills the 200 again, so c ends at 190.
        float t = (200f - 70) / (250 - 70);
        Near(50 * t, a.Size.X);
        Near(100 * t, b.Size.X);
        Near(30 + 30 * t, c.Size.X);
        Near(190, c.WorldRect.XMax);

        // Reversed order puts the last child first; a child that ignores layout is left alone.
        c.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        c.AnchoredPosition = new Vector2(999, 0);
        g.ReverseArrangement = true;
        panel.SizeDelta = new Vector2(400, 100);
        // With c out of the layout one gap remains: 400 - 20 - 10 - 50 leaves 320 for b, which now
        // runs from 10 to 330, and a follows at 340.
        UILayout.RebuildNow(panel);
        Near(10, b.WorldRect.X);
        Near(340, a.WorldRect.X);
        Near(999, c.AnchoredPosition.X);
    }

    [Fact]
    public void Vertical_group_without_size_control_aligns_the_block_and_each_child()
    {
        var canvas = MakeCanvas();
        var panel = Box("Column", canvas.Transform, 0, 0, 200, 200);
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 5;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        g.ChildAlignment = ChildAlignment.MiddleCenter;
        var a = Box("a", panel, 0, 0, 50, 20);
        var b = Box("b", panel, 0, 0, 80, 30);
        var hidden = Box("hidden", panel, 0, 0, 80, 30);
        hidden.SceneObject.SetActive(false);
        // The block is 20 + 5 + 30 = 55 high and starts at (200 - 55) / 2 = 72.5, with a on top at
        // 72.5 + 30 + 5 = 107.5. The inactive child adds neither its height nor a gap.
        UILayout.RebuildNow(panel);

        Assert.Equal(new RectF(75, 107.5f, 50, 20), a.WorldRect);
        Assert.Equal(new RectF(60, 72.5f, 80, 30), b.WorldRect);
        Near(55, g.PreferredHeight);
    }

    [Fact]
    public void Grid_fills_rows_from_its_start_corner_and_reports_its_size()
    {
        var canvas = MakeCanvas();
        var panel = Box("Grid", canvas.Transform, 0, 0, 330, 200);
        var g = panel.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => Box("c" + i, panel, 0, 0, 1, 1)).ToArray();
        UILayout.RebuildNow(panel);

        // Three columns fit in 330: the fifth cell is the second of the second row.
        Assert.Equal(new RectF(0, 150, 100, 50), cells[0].WorldRect);
        Assert.Equal(new RectF(220, 150, 100, 50), cells[2].WorldRect);
        Assert.Equal(new RectF(110, 90, 100, 50), cells[4].WorldRect);

        // The start corner changes the filling order inside the 320 by 110 block, while the block
        // itself stays at the panel's upper left.
        g.StartCorner = GridCorner.LowerRight;
        UILayout.RebuildNow(panel);
        // Two rows of three, filled from the bottom right.
        Assert.Equal(new RectF(220, 90, 100, 50), cells[0].WorldRect);
        Assert.Equal(new RectF(110, 150, 100, 50), cells[4].WorldRect);

        g.StartCorner = GridCorner.UpperLeft;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        g.Padding = LayoutPadding.All(5);
        var fitter = panel.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        // Five cells in two columns need three rows: 5 + 100 + 10 + 100 + 5 = 220 wide and 5 + 3 *
        // 50 + 2 * 10 + 5 = 180 high.
        UILayout.RebuildNow(panel);
        Assert.Equal(new Vector2(220, 180), panel.Size);
        Assert.Equal(new RectF(115, 65, 100, 50), cells[3].WorldRect);
    }

    [Fact]
    public void Fitted_list_follows_added_and_hidden_rows_on_the_next_frame_or_at_once_when_forced()
    {
        var canvas = MakeCanvas();
        var list = Rect("List", canvas.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var g = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ChildForceExpandHeight = false;
        g.Spacing = 2;
        g.Padding = new LayoutPadding(0, 0, 4, 4);
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(list, "row" + i, prefH: 40);
        Host.Step();
        Near(4 + 40 * 3 + 2 * 2 + 4, list.Size.Y);
        // The list hangs from the top-left corner of the screen.
        Near(1080 - 132, list.WorldRect.Y);

        var extra = Child(list, "row3", prefH: 40);
        // Adding a row alone leaves the old height in place; the next frame adds 40 and a gap of
        // 2.
        Near(132, list.Size.Y);
        Host.Step();
        Near(174, list.Size.Y);
        Near(1080 - 4 - 3 * 42, extra.WorldRect.YMax);

        extra.SceneObject.SetActive(false);
        Host.Step();
        Near(132, list.Size.Y);

        // A plain row (no layout component of its own) is noticed too; a forced rebuild needs no frame.
        var plain = new SceneObject("plain", list, rect: true).RectTransform!;
        UILayout.RebuildNow(list);
        // The plain row asks for no height but still costs one gap of 2.
        Near(132 + 2, list.Size.Y);
        Near(300, plain.Size.X);

        Child(list, "late", prefH: 10);
        UILayout.RebuildAllNow(World);
        Near(134 + 2 + 10, list.Size.Y);
    }
}
