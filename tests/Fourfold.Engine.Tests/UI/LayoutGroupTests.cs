/*
 * Checks where grid, vertical and horizontal layout groups put and size their children, on panels
 * built under a UiFixture canvas. Each test adds the children, then the group component and its
 * settings, and runs a layout through SetLayoutNow or a host step before it reads positions. These
 * are in the panel's own space, with the origin at its centre and y pointing up, so a 500 × 300
 * panel has its top-left corner at (-250, 150).
 */
using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.UI;

namespace Fourfold.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Top-left corners of the children in the group's own space (group 500 × 300, centred pivot).</summary>
    static List<Vector2> TopLefts(GridLayoutGroup grid)
    {
        grid.SetLayoutNow();
        return grid.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c =>
        {
            var rt = c.GameObject.GetComponent<RectTransform>()!;
            var p = new Vector2(c.LocalPosition.X, c.LocalPosition.Y);
            // LocalPosition is where the pivot sits and Rect is measured from the pivot, so the
            // sum is a corner: a 100 × 50 cell centred at (-195, 118) gives (-195 - 50, 118 + 25)
            // = (-245, 143).
            return p + new Vector2(rt.Rect.XMin, rt.Rect.YMax);
        }).ToList();
    }

    static GridLayoutGroup Grid(UiFixture ui, int children, Vector2? size = null)
    {
        var panel = RectTransform.Create("grid", ui.Canvas.Transform, size ?? new Vector2(500, 300));
        // The children start at 7 × 7, so a later size of 100 × 50 must have come from the grid.
        for (int i = 0; i < children; i++) RectTransform.Create($"cell{i}", panel.Transform, new Vector2(7, 7));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        // Columns thus start 100 + 10 = 110 apart and rows 50 + 20 = 70 apart, the steps seen in
        // the expected corners.
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        return grid;
    }

    static Vector2[] Corners(params float[] xy) =>
        Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();

    public static TheoryData<string, Vector2[]> Cases => new()
    {
        // Three columns from the top-left, padding 5 left and 7 top.
        { "fixed columns", Corners(-245, 143, -135, 143, -25, 143, -245, 73, -135, 73) },
        // As many columns as fit in 500 (four), six children.
        { "flexible", Corners(-250, 150, -140, 150, -30, 150, 80, 150, -250, 80, -140, 80) },
        // Filled from the top-right corner; the three used columns (320 wide) are aligned right, from x -70.
        { "upper right", Corners(150, 150, 40, 150, -70, 150, 150, 80) },
        // One row of four pages 130 units wider than the panel, centred: it overhangs both sides.
        { "one centred row", Corners(-215, 25, -105, 25, 5, 25, 115, 25) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_grid_places_cells_row_by_row(string setup, Vector2[] expected)
    {
        var ui = new UiFixture();
        GridLayoutGroup grid;
        switch (setup)
        {
            case "fixed columns":
                grid = Grid(ui, 5);
                grid.Constraint = GridConstraint.FixedColumnCount;
                grid.ConstraintCount = 3;
                grid.Padding = new RectOffset(5, 0, 7, 0);
                break;
            case "flexible":
                // Four columns take 4 × 100 + 3 × 10 = 430 units; a fifth would need 540, so the
                // last two cells wrap.
                grid = Grid(ui, 6);
                break;
            case "upper right":
                grid = Grid(ui, 4);
                grid.Constraint = GridConstraint.FixedColumnCount;
                grid.ConstraintCount = 3;
                // StartCorner makes the filling run leftwards from the right, while ChildAlignment
                // pushes the 320-wide block against the right edge; the first corner is therefore
                // at 250 - 100 = 150.
                grid.StartCorner = GridCorner.UpperRight;
                grid.ChildAlignment = TextAnchor.UpperRight;
                break;
            default:
                // The row is 430 wide, so centred it starts at -215, and its 50-high cells have
                // their tops at 25.
                grid = Grid(ui, 4, new Vector2(300, 300));
                grid.Constraint = GridConstraint.FixedRowCount;
                grid.ConstraintCount = 1;
                grid.ChildAlignment = TextAnchor.MiddleCenter;
                break;
        }
        var actual = TopLefts(grid);
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, actual[i].X, 3);
            Assert.Equal(expected[i].Y, actual[i].Y, 3);
        }
        Assert.All(grid.Transform.Children, c => Assert.Equal(grid.CellSize, c.GameObject.GetComponent<RectTransform>()!.Rect.Size));
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_a_switched_off_grid_leaves_cells_where_they_are()
    {
        var ui = new UiFixture();
        var grid = Grid(ui, 3);
        grid.Transform.GetChild(0).GameObject.SetActive(false);
        ui.Host.Step();
        var second = grid.Transform.GetChild(1);
        // With the hidden child skipped, the second one is centred at -250 + 50 = -200; had the
        // hidden child kept its cell, this would be -90.
        Assert.Equal(-200f, second.LocalPosition.X, 3);

        grid.Enabled = false;
        grid.CellSize = new Vector2(10, 10);
        // A layout with the new 10-unit cells would move the centre to -245, so an unchanged -200
        // shows that none was applied.
        ui.Host.Step();
        Assert.Equal(-200f, second.LocalPosition.X, 3);
    }

    [Fact]
    public void A_vertical_group_stacks_children_at_their_own_heights()
    {
        var ui = new UiFixture();
        var panel = RectTransform.Create("list", ui.Canvas.Transform, new Vector2(200, 400));
        RectTransform.Create("a", panel.Transform, new Vector2(50, 100));
        RectTransform.Create("b", panel.Transform, new Vector2(80, 40));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.SetLayoutNow();
        var a = panel.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var b = panel.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!;
        // The panel's top is at 200, so a (100 high) is centred at 150; b starts 10 below it, at
        // 90, and being 40 high is centred at 70.
        Assert.Equal(new Vector2(0, 150), new Vector2(a.Transform.LocalPosition.X, a.Transform.LocalPosition.Y));
        Assert.Equal(new Vector2(0, 70), new Vector2(b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y));
        Assert.Equal(new Vector2(80, 40), b.Rect.Size);
    }

    [Fact]
    public void A_horizontal_group_that_controls_widths_shares_the_space()
    {
        var ui = new UiFixture();
        var panel = RectTransform.Create("bar", ui.Canvas.Transform, new Vector2(330, 60));
        for (int i = 0; i < 3; i++) RectTransform.Create($"b{i}", panel.Transform, new Vector2(10, 10));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 15;
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.SetLayoutNow();
        var rects = panel.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!).ToList();
        // (330 - 20 padding - 30 spacing) / 3 = 93.33 each, 50 high.
        Assert.All(rects, r => Assert.Equal(93.333f, r.Rect.Width, 2));
        Assert.All(rects, r => Assert.Equal(50f, r.Rect.Height, 3));
        Assert.Equal(-165f + 10f, rects[0].Transform.LocalPosition.X + rects[0].Rect.XMin, 3);
        Assert.Equal(165f - 10f, rects[2].Transform.LocalPosition.X + rects[2].Rect.XMax, 3);
    }
}
