using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>A polyline of camera-facing width through <see cref="GetPositions"/>.</summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> points = new();

    /// <summary>Points are world positions when true, else in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        points.Clear();
        points.AddRange(positions);
    }

    public IReadOnlyList<Vector3> GetPositions() => points;

    /// <summary>The points in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    /// <summary>The points in world space, into a list the caller keeps.</summary>
    public void CopyWorldPositions(List<Vector3> into)
    {
        into.Clear();
        if (UseWorldSpace) { into.AddRange(points); return; }
        var m = Transform.LocalToWorldMatrix;
        foreach (var p in points) into.Add(Vector3.Transform(p, m));
    }

    public IEnumerable<Vector3> WorldPositions()
    {
        if (UseWorldSpace) return points;
        var m = Transform.LocalToWorldMatrix;
        return points.Select(p => Vector3.Transform(p, m));
    }

    public float WidthAt(float t) => (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);
}
