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
    public RectOffset padding { get; set; } = new();
    /// <summary>Where the block of children sits when it does not fill the rectangle exactly.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void Update() => SetLayoutNow();

    /// <summary>Places the children now.</summary>
    public abstract void SetLayoutNow();

    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in transform.Children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the parent's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        var pivot = child.pivot;
        child.anchoredPosition = new Vector2(x + pivot.X * size.X, -(y + (1f - pivot.Y) * size.Y));
    }

    /// <summary>Start offset along an axis: the padding plus the alignment's share of the free space (negative when short).</summary>
    protected float StartOffset(int axis, float required)
    {
        var r = rectTransform.rect;
        var frac = childAlignment.Fraction();
        if (axis == 0) return padding.left + (r.width - required) * frac.X;
        return padding.top + (r.height - required) * (1f - frac.Y);
    }
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays the children out in cells of <see cref="cellSize"/> with <see cref="spacing"/> between them, row by row by default.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public GridCorner startCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis startAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns and rows the current children take.</summary>
    public (int columns, int rows) GridSize(int childCount)
    {
        if (childCount == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (childCount + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (childCount + rows - 1) / rows;
                break;
            default:
            {
                var r = rectTransform.rect;
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Fit(r.width - padding.horizontal, cellSize.X, spacing.X);
                    rows = (childCount + cols - 1) / cols;
                }
                else
                {
                    rows = Fit(r.height - padding.vertical, cellSize.Y, spacing.Y);
                    cols = (childCount + rows - 1) / rows;
                }
                break;
            }
        }
        return (cols, rows);
    }

    static int Fit(float space, float cell, float gap) =>
        cell + gap <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((space + gap + 0.001f) / (cell + gap)));

    public override void SetLayoutNow()
    {
        var children = LaidOutChildren();
        int n = children.Count;
        if (n == 0) return;
        var (cols, rows) = GridSize(n);
        int usedCols, usedRows;
        if (startAxis == GridAxis.Horizontal) { usedCols = Math.Min(cols, n); usedRows = (n + cols - 1) / cols; }
        else { usedRows = Math.Min(rows, n); usedCols = (n + rows - 1) / rows; }

        float needW = usedCols * cellSize.X + (usedCols - 1) * spacing.X + padding.horizontal;
        float needH = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y + padding.vertical;
        float x0 = StartOffset(0, needW), y0 = StartOffset(1, needH);

        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (startCorner is GridCorner.UpperRight or GridCorner.LowerRight) col = usedCols - 1 - col;
            if (startCorner is GridCorner.LowerLeft or GridCorner.LowerRight) row = usedRows - 1 - row;
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}

/// <summary>
/// Lays the children out in a line, each at its own size (or sharing the space when
/// <see cref="childControlWidth"/>/<see cref="childControlHeight"/> and force-expand are on).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    protected abstract int mainAxis { get; }

    public override void SetLayoutNow()
    {
        var children = LaidOutChildren();
        int n = children.Count;
        if (n == 0) return;
        var r = rectTransform.rect;
        int main = mainAxis, cross = 1 - main;
        float innerMain = main == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        float innerCross = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        var sizes = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var s = children[i].rect.size;
            if (controlMain && expandMain) s = Set(s, main, (innerMain - spacing * (n - 1)) / n);
            if (controlCross && expandCross) s = Set(s, cross, innerCross);
            sizes[i] = s;
        }
        float total = sizes.Sum(s => Get(s, main)) + spacing * (n - 1);
        float pos = StartOffset(main, total + (main == 0 ? padding.horizontal : padding.vertical));
        var frac = childAlignment.Fraction();
        float crossFrac = cross == 0 ? frac.X : 1f - frac.Y;
        for (int i = 0; i < n; i++)
        {
            float crossPos = (cross == 0 ? padding.left : padding.top) + (innerCross - Get(sizes[i], cross)) * crossFrac;
            if (main == 0) Place(children[i], pos, crossPos, sizes[i]);
            else Place(children[i], crossPos, pos, sizes[i]);
            pos += Get(sizes[i], main) + spacing;
        }
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int mainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int mainAxis => 1;
}
