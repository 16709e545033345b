using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>One recorded point of a trail: where the object was and when (world time).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A ribbon behind a moving object. Every frame while <see cref="Emitting"/> it records the object's
/// world position (once it has moved <see cref="MinVertexDistance"/> from the last point); points
/// older than <see cref="Time"/> seconds are dropped. Width and colour run from start (at the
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
    public float Time { get; set; } = 5f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>When false no new points are recorded; the old ones still age away.</summary>
    public bool Emitting { get; set; } = true;
    public bool Autodestruct { get; set; }

    public int PositionCount { get { DropOld(); return points.Count - first; } }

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
        if (!Emitting || !GameObject.ActiveInHierarchy) return;
        var head = new TrailPoint(Transform.Position, World.Time.Elapsed);
        if (into.Count == 0 || into[^1].Position != head.Position) into.Add(head);
    }

    /// <summary>Forgets every point.</summary>
    public void Clear() { points.Clear(); first = 0; }

    /// <summary>Makes room for this many points up front, so that a trail sent out again and again never grows its list on the way.</summary>
    public void Reserve(int count) => points.EnsureCapacity(count);

    public float WidthAt(float t) => (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    protected internal override void OnEnable() => DropOld();

    protected internal override void Update()
    {
        DropOld();
        if (Emitting)
        {
            var p = Transform.Position;
            if (points.Count == first || Vector3.Distance(points[^1].Position, p) >= MinVertexDistance)
                points.Add(new TrailPoint(p, World.Time.Elapsed));
        }
        else if (Autodestruct && points.Count == first)
        {
            Scene.GameObject.Destroy(GameObject);
        }
    }

    void DropOld()
    {
        if (destroyed || GameObject is null) return;
        var oldest = World.Time.Elapsed - Time;
        while (first < points.Count && points[first].Time < oldest) first++;
        if (first > 0 && first * 2 >= points.Count)
        {
            points.RemoveRange(0, first);
            first = 0;
        }
    }
}
