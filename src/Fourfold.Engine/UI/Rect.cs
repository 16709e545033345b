using System.Numerics;

namespace Fourfold.Engine.UI;

/// <summary>An axis-aligned rectangle: (x, y) is its lower-left corner, y growing upwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 position => new(x, y);

    /// <summary>Edges count as inside, so neighbouring widgets both see a point on their shared border.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;

    public bool Overlaps(Rect other) => other.xMax > x && other.x < xMax && other.yMax > y && other.y < yMax;

    /// <summary>The common part of both (zero size when they do not meet).</summary>
    public Rect Intersect(Rect other)
    {
        var lo = Vector2.Max(min, other.min);
        var hi = Vector2.Max(lo, Vector2.Min(max, other.max));
        return MinMax(lo, hi);
    }
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int left { get; set; }
    public int right { get; set; }
    public int top { get; set; }
    public int bottom { get; set; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
