using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// The rectangle of a UI object, in canvas units with y upwards, laid out inside its parent's
/// rectangle. The anchors (fractions of the parent's rectangle) give a reference area; the object's
/// size is that area's size plus <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits
/// <see cref="AnchoredPosition"/> away from the anchors' reference point (the point of the anchor
/// area at the pivot's fractions).
///
/// The object's <see cref="Transform.LocalPosition"/> is the pivot's position relative to the parent's
/// pivot, and the two are kept in step: moving the transform (a tween of local position, say)
/// moves the anchored position and the other way round. Rotation and scale come from the
/// transform and act around the pivot. Later children are drawn over earlier ones.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 sizeDeltaValue = new(100f, 100f);
    Vector2 anchoredValue;
    Vector3 lastLocal;
    bool synced;

    /// <summary>Makes a UI object under <paramref name="parent"/> (appended as its last child, local pose kept).</summary>
    public static RectTransform Create(string name, Transform? parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent?.GameObject.World);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public Vector2 AnchorMin { get { Sync(); return anchorMinValue; } set { Sync(); anchorMinValue = value; Sync(); } }
    public Vector2 AnchorMax { get { Sync(); return anchorMaxValue; } set { Sync(); anchorMaxValue = value; Sync(); } }
    public Vector2 Pivot { get { Sync(); return pivotValue; } set { Sync(); pivotValue = value; Sync(); } }
    public Vector2 SizeDelta { get { Sync(); return sizeDeltaValue; } set { Sync(); sizeDeltaValue = value; Sync(); } }
    public Vector2 AnchoredPosition { get { Sync(); return anchoredValue; } set { Sync(); anchoredValue = value; Sync(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredValue - sizeDeltaValue * pivotValue; }
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredValue + sizeDeltaValue * (Vector2.One - pivotValue); }
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>The rectangle in the object's own space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this object is drawn on: the outermost canvas above it (or on it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    public enum Axis { Horizontal, Vertical }

    Vector2 Size()
    {
        if (IsCanvasRoot(out var c)) return c.Size;
        var p = ParentSize();
        return (anchorMaxValue - anchorMinValue) * p + sizeDeltaValue;
    }

    Vector2 ParentSize() => ParentRect?.Size() ?? Vector2.Zero;

    bool IsCanvasRoot(out Canvas canvasRoot)
    {
        canvasRoot = null!;
        if (GameObject.GetComponent<Canvas>() is not { } c) return false;
        if (Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null) return false;
        canvasRoot = c;
        return true;
    }

    /// <summary>Where the anchored position is measured from, in the parent's space.</summary>
    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        if (pr is null) return Vector2.Zero;
        var r = pr.Rect;
        var lo = r.Min + r.Size * anchorMinValue;
        var hi = r.Min + r.Size * anchorMaxValue;
        return lo + (hi - lo) * pivotValue;
    }

    /// <summary>
    /// Brings anchored position and local position into step: a local position changed from outside
    /// since the last look wins; otherwise the anchored position places the object.
    /// </summary>
    internal void Sync()
    {
        if (GameObject is null || destroyed) return;
        if (IsCanvasRoot(out _)) { synced = false; return; }
        var offset = AnchorReference();
        var local = Transform.LocalPosition;
        if (!synced || local != lastLocal) anchoredValue = new Vector2(local.X, local.Y) - offset;
        var placed = new Vector3(anchoredValue + offset, local.Z);
        if (placed != local) Transform.LocalPosition = placed;
        lastLocal = placed;
        synced = true;
    }

    protected internal override void Awake() => Sync();

    /// <summary>
    /// Brings the local positions of this object and everything below it up to date with their
    /// anchors now (they are otherwise updated when next looked at or drawn), for code that reads
    /// <see cref="Transform.LocalPosition"/> right after a parent was resized.
    /// </summary>
    public void ForceUpdateRectTransforms()
    {
        Sync();
        foreach (var rt in GameObject.GetComponentsInChildren<RectTransform>(true)) rt.Sync();
    }

    /// <summary>This object's space to its canvas's space (canvas origin at the canvas centre), row vectors.</summary>
    public Matrix4x4 LocalToCanvasMatrix
    {
        get
        {
            var m = Matrix4x4.Identity;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt is not null && rt.IsCanvasRoot(out _)) return m;
                rt?.Sync();
                m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            }
            return m;
        }
    }

    /// <summary>This object's space to screen pixels (origin bottom-left, third column unused).</summary>
    public Matrix4x4 LocalToScreenMatrix
    {
        get
        {
            var c = Canvas;
            var m = LocalToCanvasMatrix;
            return c is null ? m : m * c.CanvasToScreenMatrix;
        }
    }

    /// <summary>The corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners) => Corners(LocalToCanvasMatrix, corners);

    /// <summary>The corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => Corners(LocalToScreenMatrix, corners);

    void Corners(Matrix4x4 m, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The screen-pixel box around the object (origin bottom-left).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var lo = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var hi = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(lo, hi);
    }

    /// <summary>True when the screen point (pixels, origin bottom-left) falls on the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint) is { } local && Rect.Contains(local);

    /// <summary>A screen point in this object's own space (pivot at the origin), or null when the object has no area.</summary>
    public Vector2? ScreenToLocal(Vector2 screenPoint)
    {
        // Only the drawing plane matters: a UI object is flat, so its matrix is read as a 2D one.
        var m = LocalToScreenMatrix;
        var flat = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(flat, out var inverse)) return null;
        return Vector2.Transform(screenPoint, inverse);
    }
}
