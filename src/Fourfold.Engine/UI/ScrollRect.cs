using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

public enum ScrollMovementType { Unrestricted, Clamped }

/// <summary>
/// Moves its <see cref="Content"/> with drags that begin anywhere on it, inside the
/// <see cref="Viewport"/> (its own rectangle unless set). Clamped movement keeps the content
/// covering the viewport; with <see cref="Inertia"/> the content glides on after the finger
/// lifts, slowing by <see cref="DecelerationRate"/> per second. Normalized position 0 shows the
/// content's left / bottom edge, 1 its right / top edge.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusEdgeHandler
{
    Vector2 velocity;
    bool dragging;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Clamped;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform View => Viewport ?? GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        var step = ToCanvas(eventData.Delta);
        MoveBy(step);
        float dt = World.Time.DeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, step / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void Update()
    {
        if (dragging || Content is null) return;
        if (!Inertia) { velocity = Vector2.Zero; return; }
        if (velocity == Vector2.Zero) return;
        float dt = World.Time.DeltaTime;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 1f) { velocity = Vector2.Zero; return; }
        var before = Content.AnchoredPosition;
        MoveBy(velocity * dt);
        var moved = Content.AnchoredPosition - before;
        // Stopped by an edge: the glide ends there.
        if (MathF.Abs(moved.X) < 1e-4f) velocity.X = 0f;
        if (MathF.Abs(moved.Y) < 1e-4f) velocity.Y = 0f;
    }

    Vector2 ToCanvas(Vector2 screenDelta)
    {
        var c = View.Canvas;
        return c is null ? screenDelta : screenDelta / c.ScaleFactor;
    }

    /// <summary>Moves the content by canvas units, on the enabled axes, within bounds when clamped.</summary>
    public void MoveBy(Vector2 step)
    {
        if (Content is null) return;
        if (!Horizontal) step.X = 0f;
        if (!Vertical) step.Y = 0f;
        if (step == Vector2.Zero) return;
        var pos = Content.AnchoredPosition + step;
        if (MovementType == ScrollMovementType.Clamped)
        {
            var (lo, hi) = Limits();
            pos = Vector2.Clamp(pos, lo, hi);
        }
        if (pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Share of the view an arrow key scrolls when the focus ring has no button further that way.</summary>
    public const float KeyScrollShare = 0.4f;

    /// <summary>An arrow with no button further that way scrolls the content to show more in that direction.</summary>
    public bool OnFocusEdge(Vector2 direction)
    {
        if (Content is null) return false;
        var before = Content.AnchoredPosition;
        var size = View.Rect.Size * KeyScrollShare;
        // Showing what lies below moves the content up, and so on.
        MoveBy(new Vector2(-direction.X * size.X, -direction.Y * size.Y));
        return Content.AnchoredPosition != before;
    }

    /// <summary>The range of the content's anchored position that keeps it over the viewport.</summary>
    (Vector2 lo, Vector2 hi) Limits()
    {
        var (cMin, cMax) = ContentInView();
        var v = View.Rect;
        var pos = Content!.AnchoredPosition;
        // Moving the content by d moves its box by d: pos may go from pos + (v.max - cMax) to pos + (v.min - cMin).
        var lo = pos + (v.Max - cMax);
        var hi = pos + (v.Min - cMin);
        // Content smaller than the view stays put at its lower-left edge.
        if (lo.X > hi.X) lo.X = hi.X = pos.X + (v.Min.X - cMin.X);
        if (lo.Y > hi.Y) lo.Y = hi.Y = pos.Y + (v.Max.Y - cMax.Y);
        return (lo, hi);
    }

    (Vector2 min, Vector2 max) ContentInView()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Content!.GetCanvasCorners(c);
        Matrix4x4.Invert(View.LocalToCanvasMatrix, out var toView);
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            var v3 = Vector3.Transform(new Vector3(p, 0f), toView);
            var v = new Vector2(v3.X, v3.Y);
            lo = Vector2.Min(lo, v); hi = Vector2.Max(hi, v);
        }
        return (lo, hi);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    float Normalized(int axis)
    {
        if (Content is null) return 0f;
        var (cMin, cMax) = ContentInView();
        var v = View.Rect;
        float slack = axis == 0 ? (cMax.X - cMin.X) - v.Width : (cMax.Y - cMin.Y) - v.Height;
        if (slack <= 0f) return 0f;
        float offset = axis == 0 ? v.XMin - cMin.X : v.YMin - cMin.Y;
        return offset / slack;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var (cMin, cMax) = ContentInView();
        var v = View.Rect;
        float slack = axis == 0 ? (cMax.X - cMin.X) - v.Width : (cMax.Y - cMin.Y) - v.Height;
        if (slack <= 0f) return;
        float want = axis == 0 ? v.XMin - value * slack : v.YMin - value * slack;
        float now = axis == 0 ? cMin.X : cMin.Y;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += want - now; else pos.Y += want - now;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }
}
