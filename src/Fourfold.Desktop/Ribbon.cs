using System.Numerics;

namespace Fourfold.Desktop;

/// <summary>
/// A flat band through a row of points that turns its face to the camera, as trails and lines are
/// drawn: at each point an edge across the path, perpendicular both to the path and to the view.
/// </summary>
public static class Ribbon
{
    /// <summary>
    /// The two edge ends at every point (left, right). <paramref name="toViewer"/> gives, for a
    /// point, the direction from it towards the camera. Points closer together than a hair are
    /// merged so that a resting object draws no spike.
    /// </summary>
    public static List<(Vector3 left, Vector3 right, int source)> Build(IReadOnlyList<Vector3> points, Func<int, float> widthAt, Func<Vector3, Vector3> toViewer, bool loop = false)
    {
        var widths = new float[points.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = widthAt(i);
        var result = new List<(Vector3, Vector3, int)>();
        Build(points, widths, new ByFunction(toViewer), loop, result, new List<int>());
        return result;
    }

    /// <summary>Gives, for a point, the direction from it towards the camera.</summary>
    public interface IViewer { Vector3 From(Vector3 point); }

    readonly struct ByFunction(Func<Vector3, Vector3> f) : IViewer { public Vector3 From(Vector3 point) => f(point); }

    /// <summary>The same band into lists the caller keeps: drawing builds bands every frame.</summary>
    public static void Build<TViewer>(IReadOnlyList<Vector3> points, IReadOnlyList<float> widths, TViewer toViewer, bool loop,
        List<(Vector3 left, Vector3 right, int source)> result, List<int> kept) where TViewer : struct, IViewer
    {
        result.Clear();
        kept.Clear();
        for (int i = 0; i < points.Count; i++)
            if (kept.Count == 0 || Vector3.DistanceSquared(points[kept[^1]], points[i]) > 1e-10f) kept.Add(i);
        if (kept.Count < 2) return;
        int n = kept.Count;
        var previousSide = Vector3.Zero;
        for (int k = 0; k < n; k++)
        {
            var p = points[kept[k]];
            Vector3 prev = k > 0 ? points[kept[k - 1]] : loop ? points[kept[n - 1]] : p;
            Vector3 next = k < n - 1 ? points[kept[k + 1]] : loop ? points[kept[0]] : p;
            var along = next - prev;
            if (along.LengthSquared() < 1e-12f) along = k < n - 1 ? next - p : p - prev;
            var side = Vector3.Cross(along, toViewer.From(p));
            if (side.LengthSquared() < 1e-12f) side = previousSide == Vector3.Zero ? Vector3.UnitX : previousSide;
            side = Vector3.Normalize(side);
            previousSide = side;
            float half = widths[kept[k]] * 0.5f;
            result.Add((p + side * half, p - side * half, kept[k]));
        }
        if (loop) result.Add(result[0]);
    }
}
