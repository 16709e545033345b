using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

public enum ScrollMovementType { Unrestricted, Clamped }

/// <summary>
/// Moves its <see cref="content"/> with drags that begin anywhere on it, inside the
/// <see cref="viewport"/> (its own rectangle unless set). Clamped movement keeps the content
/// covering the viewport; with <see cref="inertia"/> the content glides on after the finger
/// lifts, slowing by <see cref="decelerationRate"/> per second. Normalized position 0 shows the
/// content's left / bottom edge, 1 its right / top edge.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusEdgeHandler
{
    Vector2 velocity;
    bool dragging;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public ScrollMovementType movementType { get; set; } = ScrollMovementType.Clamped;
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    public UIEvent<Vector2> onValueChanged { get; } = new();
    public Vector2 currentVelocity => velocity;
    public bool isDragging => dragging;

    RectTransform view => viewport ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) return;
        var step = ToCanvas(eventData.delta);
        MoveBy(step);
        float dt = world.time.deltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, step / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void Update()
    {
        if (dragging || content is null) return;
        if (!inertia) { velocity = Vector2.Zero; return; }
        if (velocity == Vector2.Zero) return;
        float dt = world.time.deltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f) { velocity = Vector2.Zero; return; }
        var before = content.anchoredPosition;
        MoveBy(velocity * dt);
        var moved = content.anchoredPosition - before;
        // Stopped by an edge: the glide ends there.
        if (MathF.Abs(moved.X) < 1e-4f) velocity.X = 0f;
        if (MathF.Abs(moved.Y) < 1e-4f) velocity.Y = 0f;
    }

    Vector2 ToCanvas(Vector2 screenDelta)
    {
        var c = view.canvas;
        return c is null ? screenDelta : screenDelta / c.scaleFactor;
    }

    /// <summary>Moves the content by canvas units, on the enabled axes, within bounds when clamped.</summary>
    public void MoveBy(Vector2 step)
    {
        if (content is null) return;
        if (!horizontal) step.X = 0f;
        if (!vertical) step.Y = 0f;
        if (step == Vector2.Zero) return;
        var pos = content.anchoredPosition + step;
        if (movementType == ScrollMovementType.Clamped)
        {
            var (lo, hi) = Limits();
            pos = Vector2.Clamp(pos, lo, hi);
        }
        if (pos == content.anchoredPosition) return;
        content.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Share of the view an arrow key scrolls when the focus ring has no button further that way.</summary>
    public const float KeyScrollShare = 0.4f;

    /// <summary>An arrow with no button further that way scrolls the content to show more in that direction.</summary>
    public bool OnFocusEdge(Vector2 direction)
    {
        if (content is null) return false;
        var before = content.anchoredPosition;
        var size = view.rect.size * KeyScrollShare;
        // Showing what lies below moves the content up, and so on.
        MoveBy(new Vector2(-direction.X * size.X, -direction.Y * size.Y));
        return content.anchoredPosition != before;
    }

    /// <summary>The range of the content's anchored position that keeps it over the viewport.</summary>
    (Vector2 lo, Vector2 hi) Limits()
    {
        var (cMin, cMax) = ContentInView();
        var v = view.rect;
        var pos = content!.anchoredPosition;
        // Moving the content by d moves its box by d: pos may go from pos + (v.max - cMax) to pos + (v.min - cMin).
        var lo = pos + (v.max - cMax);
        var hi = pos + (v.min - cMin);
        // Content smaller than the view stays put at its lower-left edge.
        if (lo.X > hi.X) lo.X = hi.X = pos.X + (v.min.X - cMin.X);
        if (lo.Y > hi.Y) lo.Y = hi.Y = pos.Y + (v.max.Y - cMax.Y);
        return (lo, hi);
    }

    (Vector2 min, Vector2 max) ContentInView()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        content!.GetCanvasCorners(c);
        Matrix4x4.Invert(view.localToCanvasMatrix, out var toView);
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            var v3 = Vector3.Transform(new Vector3(p, 0f), toView);
            var v = new Vector2(v3.X, v3.Y);
            lo = Vector2.Min(lo, v); hi = Vector2.Max(hi, v);
        }
        return (lo, hi);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    float Normalized(int axis)
    {
        if (content is null) return 0f;
        var (cMin, cMax) = ContentInView();
        var v = view.rect;
        float slack = axis == 0 ? (cMax.X - cMin.X) - v.width : (cMax.Y - cMin.Y) - v.height;
        if (slack <= 0f) return 0f;
        float offset = axis == 0 ? v.xMin - cMin.X : v.yMin - cMin.Y;
        return offset / slack;
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        var (cMin, cMax) = ContentInView();
        var v = view.rect;
        float slack = axis == 0 ? (cMax.X - cMin.X) - v.width : (cMax.Y - cMin.Y) - v.height;
        if (slack <= 0f) return;
        float want = axis == 0 ? v.xMin - value * slack : v.yMin - value * slack;
        float now = axis == 0 ? cMin.X : cMin.Y;
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += want - now; else pos.Y += want - now;
        content.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }
}
