using System.Numerics;

namespace Fourfold.IconMaker;

/// <summary>
/// A square RGBA picture painted with shapes given as signed distances (negative inside), in
/// coordinates from −1 to 1 with y up. Edges are smoothed over one pixel.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;
    readonly Vector4[] colour;

    public Canvas(int size) : this(size, size) { }

    public Canvas(int width, int height)
    {
        this.Width = width;
        this.Height = height;
        Pixels = new byte[width * height * 4];
        colour = new Vector4[width * height];
    }

    float Pixel => 2f / Math.Min(Width, Height);

    Vector2 At(int x, int y) => new((x + 0.5f) / Width * 2f - 1f, 1f - (y + 0.5f) / Height * 2f);

    /// <summary>Paints <paramref name="c"/> (straight alpha) over what is there, where the shape is.</summary>
    public Canvas Fill(Func<Vector2, float> distance, Vector4 c)
    {
        float px = Pixel;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - distance(At(x, y)) / px, 0f, 1f);
                if (cover <= 0f) continue;
                Over(y * Width + x, c with { W = c.W * cover });
            }
        Flush();
        return this;
    }

    /// <summary>Every pixel from a function of its position (for gradients).</summary>
    public Canvas Paint(Func<Vector2, Vector4> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) colour[y * Width + x] = shade(At(x, y));
        Flush();
        return this;
    }

    void Over(int i, Vector4 src)
    {
        var dst = colour[i];
        float a = src.W + dst.W * (1f - src.W);
        if (a <= 0f) { colour[i] = Vector4.Zero; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        colour[i] = new Vector4(rgb, a);
    }

    void Flush()
    {
        for (int i = 0; i < colour.Length; i++)
        {
            var c = Vector4.Clamp(colour[i], Vector4.Zero, Vector4.One);
            Pixels[4 * i] = (byte)MathF.Round(c.X * 255f);
            Pixels[4 * i + 1] = (byte)MathF.Round(c.Y * 255f);
            Pixels[4 * i + 2] = (byte)MathF.Round(c.Z * 255f);
            Pixels[4 * i + 3] = (byte)MathF.Round(c.W * 255f);
        }
    }
}

/// <summary>Signed distances of simple shapes, negative inside.</summary>
public static class Shape
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float width) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width * 0.5f;

    /// <summary>A line from a to b with round ends, <paramref name="width"/> thick.</summary>
    public static Func<Vector2, float> Line(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    };

    /// <summary>A box between two corners with rounded corners of <paramref name="round"/>.</summary>
    public static Func<Vector2, float> Box(Vector2 min, Vector2 max, float round = 0f) => p =>
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f - new Vector2(round);
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    };

    /// <summary>
    /// A circular stroke from angle <paramref name="from"/> counter-clockwise to <paramref name="to"/>
    /// (degrees, to &gt; from), with round ends.
    /// </summary>
    public static Func<Vector2, float> Arc(Vector2 centre, float radius, float width, float from, float to) => p =>
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        while (angle < from) angle += 360f;
        if (angle <= to) return MathF.Abs(d.Length() - radius) - width * 0.5f;
        var a = centre + Direction(from) * radius;
        var b = centre + Direction(to) * radius;
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width * 0.5f;
    };

    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Any simple polygon, corners in order.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    /// <summary>An arrow head: a triangle with its tip at <paramref name="tip"/>, pointing along <paramref name="direction"/>.</summary>
    public static Func<Vector2, float> Head(Vector2 tip, Vector2 direction, float length, float halfWidth)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        var back = tip - d * length;
        return Polygon(tip, back + n * halfWidth, back - n * halfWidth);
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p => shapes.Min(s => s(p));

    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> hole) => p => MathF.Max(shape(p), -hole(p));
}
