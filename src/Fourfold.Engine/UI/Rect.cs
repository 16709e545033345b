using System.Numerics;

namespace Fourfold.Engine.UI;

/// <summary>An axis-aligned rectangle: (x, y) is its lower-left corner, y growing upwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside, so neighbouring widgets both see a point on their shared border.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The common part of both (zero size when they do not meet).</summary>
    public Rect Intersect(Rect other)
    {
        var lo = Vector2.Max(Min, other.Min);
        var hi = Vector2.Max(lo, Vector2.Min(Max, other.Max));
        return MinMax(lo, hi);
    }
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.Left = left; this.Right = right; this.Top = top; this.Bottom = bottom; }
    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
