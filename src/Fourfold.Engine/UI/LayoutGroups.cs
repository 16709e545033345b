/*
 * Arranges the child rectangles of a UI object as a grid, a row or a column by rewriting their
 * anchors, sizes and positions. Each update calls SetLayoutNow, which gathers the eligible
 * children, works out the space the block needs including padding, turns that into a start offset
 * through the alignment, and hands each child to Place. Offsets run right and down from the
 * parent's top-left corner until Place converts them to anchored positions. Nothing is cached
 * between passes, so a changed setting or child takes effect at the next one.
 */
using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// Base of the layout groups: while enabled, places the active children of its object every frame
/// (and at once on <see cref="SetLayoutNow"/>). Switch it off and the children keep their places.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; } = new();
    /// <summary>Where the block of children sits when it does not fill the rectangle exactly.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Reading this adds the component when the object has none, so it does not return null.
    /// </summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Runs again at each update, so a position that other code gives a laid-out child lasts only
    /// until then.
    /// </summary>
    protected internal override void Update() => SetLayoutNow();

    /// <summary>Places the children now.</summary>
    public abstract void SetLayoutNow();

    /// <summary>
    /// Keeps the order of the transform's children, which decides who gets which slot. A child that
    /// is switched off or has no RectTransform is left out and takes up no room.
    /// </summary>
    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the parent's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        // Both anchors sit on the parent's top-left corner, so SizeDelta is the child's full size
        // and the position is measured from that corner.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        // The anchored position locates the pivot, not the corner, and y points up. With x = 10, y
        // = 20, size 100 × 100 and a centred pivot this gives (60, -70).
        child.AnchoredPosition = new Vector2(x + pivot.X * size.X, -(y + (1f - pivot.Y) * size.Y));
    }

    /// <summary>Start offset along an axis: the padding plus the alignment's share of the free space (negative when short).</summary>
    protected float StartOffset(int axis, float required)
    {
        // The required size must already include the padding on both sides. For width 500,
        // required 320, left padding 10 and fraction 0.5 the result is 10 + 180 × 0.5 = 100. The
        // vertical fraction is flipped because offsets grow downwards.
        var r = RectTransform.Rect;
        var frac = ChildAlignment.Fraction();
        if (axis == 0) return Padding.Left + (r.Width - required) * frac.X;
        return Padding.Top + (r.Height - required) * (1f - frac.Y);
    }
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays the children out in cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them, row by row by default.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints, where a value below 1 counts as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows the current children take.</summary>
    public (int columns, int rows) GridSize(int childCount)
    {
        if (childCount == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Integer division rounded up, so a partly filled row still counts: 7 children in
                // 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (childCount + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (childCount + rows - 1) / rows;
                break;
            default:
            {
                var r = RectTransform.Rect;
                if (StartAxis == GridAxis.Horizontal)
                {
                    cols = Fit(r.Width - Padding.Horizontal, CellSize.X, Spacing.X);
                    rows = (childCount + cols - 1) / cols;
                }
                else
                {
                    rows = Fit(r.Height - Padding.Vertical, CellSize.Y, Spacing.Y);
                    cols = (childCount + rows - 1) / rows;
                }
                break;
            }
        }
        return (cols, rows);
    }

    /// <summary>
    /// The last cell needs no gap after it, so one gap is added to the space before dividing: space
    /// 320, cell 100 and gap 10 give 330 / 110 = 3. The 0.001 keeps rounding error from losing a
    /// cell that fits exactly, and at least one cell is returned however small the space.
    /// </summary>
    static int Fit(float space, float cell, float gap) =>
        cell + gap <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((space + gap + 0.001f) / (cell + gap)));

    public override void SetLayoutNow()
    {
        var children = LaidOutChildren();
        int n = children.Count;
        if (n == 0) return;
        var (cols, rows) = GridSize(n);
        // GridSize may offer more columns than there are children. Alignment must use only the
        // occupied ones: 2 children with room for 5 columns are centred as a block of 2.
        int usedCols, usedRows;
        if (StartAxis == GridAxis.Horizontal) { usedCols = Math.Min(cols, n); usedRows = (n + cols - 1) / cols; }
        else { usedRows = Math.Min(rows, n); usedCols = (n + rows - 1) / rows; }

        float needW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X + Padding.Horizontal;
        float needH = usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y + Padding.Vertical;
        float x0 = StartOffset(0, needW), y0 = StartOffset(1, needH);

        for (int i = 0; i < n; i++)
        {
            int col, row;
            // Child 5 with 3 columns lands in column 2, row 1; filling vertically with 3 rows, it
            // lands in row 2, column 1.
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors inside the occupied block, so the start corner changes the filling order but
            // not where the block sits. With 3 used columns, column 0 becomes 2.
            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight) col = usedCols - 1 - col;
            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight) row = usedRows - 1 - row;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>
/// Lays the children out in a line, each at its own size (or sharing the space when
/// <see cref="ChildControlWidth"/>/<see cref="ChildControlHeight"/> and force-expand are on).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>
    /// Takes effect only together with the matching force-expand flag; with either one off,
    /// children keep their own size on that axis.
    /// </summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    /// <summary>
    /// 0 runs along the width, 1 along the height. The other axis is computed as 1 - MainAxis, so
    /// no other value works.
    /// </summary>
    protected abstract int MainAxis { get; }

    public override void SetLayoutNow()
    {
        var children = LaidOutChildren();
        int n = children.Count;
        if (n == 0) return;
        var r = RectTransform.Rect;
        int main = MainAxis, cross = 1 - main;
        float innerMain = main == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical;
        float innerCross = cross == 0 ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical;
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        // Sizes are settled before anything is placed, because the start offset depends on their
        // total.
        var sizes = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var s = children[i].Rect.Size;
            // Equal shares of what the gaps leave: 320 units, spacing 10 and 3 children give (320
            // - 20) / 3 = 100 each.
            if (controlMain && expandMain) s = Set(s, main, (innerMain - Spacing * (n - 1)) / n);
            if (controlCross && expandCross) s = Set(s, cross, innerCross);
            sizes[i] = s;
        }
        float total = sizes.Sum(s => Get(s, main)) + Spacing * (n - 1);
        float pos = StartOffset(main, total + (main == 0 ? Padding.Horizontal : Padding.Vertical));
        var frac = ChildAlignment.Fraction();
        float crossFrac = cross == 0 ? frac.X : 1f - frac.Y;
        for (int i = 0; i < n; i++)
        {
            // Each child is aligned across the line by its own size, so unequal children can start
            // at different offsets. An inner height of 200, a child of 50 and a fraction of 0.5
            // add 75 to the padding.
            float crossPos = (cross == 0 ? Padding.Left : Padding.Top) + (innerCross - Get(sizes[i], cross)) * crossFrac;
            if (main == 0) Place(children[i], pos, crossPos, sizes[i]);
            else Place(children[i], crossPos, pos, sizes[i]);
            pos += Get(sizes[i], main) + Spacing;
        }
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    /// <summary>
    /// Children stack downwards from the top, and the width becomes the cross axis, where a
    /// controlled and expanded child fills the whole inner width.
    /// </summary>
    protected override int MainAxis => 1;
}
