using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>One recorded point of a trail: where the object was and when (world time).</summary>
public readonly record struct TrailPoint(Vector3 position, float time);

/// <summary>
/// A ribbon behind a moving object. Every frame while <see cref="emitting"/> it records the object's
/// world position (once it has moved <see cref="minVertexDistance"/> from the last point); points
/// older than <see cref="time"/> seconds are dropped. Width and colour run from start (at the
/// object, the newest point) to end (the oldest point).
/// </summary>
public sealed class TrailRenderer : Renderer, Core.IRestable
{
    // A still screen holds the trail as it is drawn; its points age on when it wakes.
    void Core.IRestable.Rest() { }
    void Core.IRestable.Wake() { }

    readonly List<TrailPoint> points = new();
    // Points before this index have aged away; they are cut off in one go once they are half the list.
    int first;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>When false no new points are recorded; the old ones still age away.</summary>
    public bool emitting { get; set; } = true;
    public bool autodestruct { get; set; }

    public int positionCount { get { DropOld(); return points.Count - first; } }

    public Vector3 GetPosition(int index) { DropOld(); return points[first + index].position; }

    /// <summary>The trail's points, oldest first, with the object's own position last while emitting.</summary>
    public IReadOnlyList<TrailPoint> GetPoints()
    {
        var list = new List<TrailPoint>(points.Count - first + 1);
        CopyPoints(list);
        return list;
    }

    /// <summary>The same points as <see cref="GetPoints"/>, into a list the caller keeps (drawing does this every frame).</summary>
    public void CopyPoints(List<TrailPoint> into)
    {
        into.Clear();
        DropOld();
        for (int i = first; i < points.Count; i++) into.Add(points[i]);
        if (!emitting || !gameObject.activeInHierarchy) return;
        var head = new TrailPoint(transform.position, world.time.time);
        if (into.Count == 0 || into[^1].position != head.position) into.Add(head);
    }

    /// <summary>Forgets every point.</summary>
    public void Clear() { points.Clear(); first = 0; }

    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * t) * widthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    protected internal override void OnEnable() => DropOld();

    protected internal override void Update()
    {
        DropOld();
        if (emitting)
        {
            var p = transform.position;
            if (points.Count == first || Vector3.Distance(points[^1].position, p) >= minVertexDistance)
                points.Add(new TrailPoint(p, world.time.time));
        }
        else if (autodestruct && points.Count == first)
        {
            Scene.GameObject.Destroy(gameObject);
        }
    }

    void DropOld()
    {
        if (destroyed || gameObject is null) return;
        var oldest = world.time.time - time;
        while (first < points.Count && points[first].time < oldest) first++;
        if (first > 0 && first * 2 >= points.Count)
        {
            points.RemoveRange(0, first);
            first = 0;
        }
    }
}
