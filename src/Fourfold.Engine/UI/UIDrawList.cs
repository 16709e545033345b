using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in screen pixels (origin bottom-left). Corners run lower-left,
/// upper-left, upper-right, lower-right, rotation and scale included; <see cref="Color"/> already
/// carries the tint and the canvas groups' alpha. <see cref="Scale"/> is screen pixels per canvas
/// unit along the object's own x axis (canvas scale times transform scale): multiply font sizes by
/// it. <see cref="Rotation"/> is the angle of the object's x axis on screen, degrees
/// counter-clockwise. <see cref="Clip"/> is the screen area outside which nothing of the graphic
/// shows (masks), null when unclipped. <see cref="BlocksRaycasts"/> is false below a group that
/// lets touches through; <see cref="GroupsInteractable"/> is false below a non-interactable group.
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    Vector2 Corner0, Vector2 Corner1, Vector2 Corner2, Vector2 Corner3,
    Color Color,
    float Scale,
    float Rotation,
    Rect? Clip,
    bool BlocksRaycasts,
    bool GroupsInteractable)
{
    public Rect ScreenRect => Rect.MinMax(
        Vector2.Min(Vector2.Min(Corner0, Corner1), Vector2.Min(Corner2, Corner3)),
        Vector2.Max(Vector2.Max(Corner0, Corner1), Vector2.Max(Corner2, Corner3)));
}

/// <summary>Walks the UI trees of a world in drawing order: canvases by sort order, then depth first, children in order.</summary>
public static class UIDrawList
{
    /// <summary>The root canvases of the world, lowest sort order first (ties keep creation order), into a list the caller keeps: drawing and every ray cast ask for it.</summary>
    public static void RootCanvases(GameWorld world, List<Canvas> into)
    {
        into.Clear();
        foreach (var c in world.ComponentsOf<Canvas>())
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Insertion keeps equal sort orders in creation order; there are only a few canvases.
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > c.SortOrder) at--;
            into.Insert(at, c);
        }
    }

    [ThreadStatic] static List<Canvas>? canvases;

    /// <summary>Every graphic of active objects in drawing order (later items on top), including invisible ones.</summary>
    public static List<UIDrawItem> Collect(GameWorld world)
    {
        var list = new List<UIDrawItem>();
        Collect(world, list);
        return list;
    }

    public static void Collect(GameWorld world, List<UIDrawItem> into)
    {
        var roots = canvases ??= new List<Canvas>();
        RootCanvases(world, roots);
        foreach (var canvas in roots)
        {
            var screen = canvas.CanvasToScreenMatrix;
            Walk(canvas.Transform, Matrix4x4.Identity, screen, 1f, true, true, null, into, isRoot: true);
        }
    }

    static void Walk(Transform t, Matrix4x4 parentToCanvas, Matrix4x4 canvasToScreen, float alpha, bool blocks, bool interactable,
        Rect? clip, List<UIDrawItem> into, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var rt = go.GetComponent<RectTransform>();
        Matrix4x4 toCanvas;
        if (isRoot) toCanvas = Matrix4x4.Identity;
        else
        {
            rt?.Sync();
            toCanvas = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parentToCanvas;
        }

        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (!group.Enabled) continue;
            if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; interactable = group.Interactable; }
            else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; interactable &= group.Interactable; }
        }

        var toScreen = toCanvas * canvasToScreen;
        if (rt is not null)
        {
            var r = rt.Rect;
            var c0 = P(r.XMin, r.YMin, toScreen); var c1 = P(r.XMin, r.YMax, toScreen);
            var c2 = P(r.XMax, r.YMax, toScreen); var c3 = P(r.XMax, r.YMin, toScreen);
            var axis = P(1f, 0f, toScreen) - P(0f, 0f, toScreen);
            float scale = axis.Length();
            float rotation = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI;
            var mask = go.GetComponent<Mask>();
            foreach (var g in go.GetComponents<Graphic>())
            {
                if (!g.Enabled) continue;
                var col = g.Color;
                var tint = g.Tint;
                var final = new Color(col.R * tint.R, col.G * tint.G, col.B * tint.B, col.A * tint.A * alpha);
                if (mask is { Enabled: true, ShowMaskGraphic: false }) final = final.WithAlpha(0f);
                into.Add(new UIDrawItem(g, c0, c1, c2, c3, final, scale, rotation, clip, blocks, interactable));
            }
            if ((go.GetComponent<RectMask2D>() is { Enabled: true }) || mask is { Enabled: true })
            {
                var box = Rect.MinMax(Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)), Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)));
                clip = clip is { } outer ? outer.Intersect(box) : box;
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), toCanvas, canvasToScreen, alpha, blocks, interactable, clip, into, false);
    }

    static Vector2 P(float x, float y, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Whether a screen point falls on the item's quad (and inside its clip).</summary>
    public static bool Hits(in UIDrawItem item, Vector2 point)
    {
        if (item.Clip is { } c && !c.Contains(point)) return false;
        return InsideQuad(point, item.Corner0, item.Corner1, item.Corner2, item.Corner3);
    }

    static bool InsideQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Convex quad: the point is inside when it lies on the same side of all four edges (or on one).
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(d - c, p - c), s4 = Cross(a - d, p - d);
        bool anyNeg = s1 < 0 || s2 < 0 || s3 < 0 || s4 < 0;
        bool anyPos = s1 > 0 || s2 > 0 || s3 > 0 || s4 > 0;
        if (anyNeg && anyPos) return false;
        // A quad squashed to nothing (scale 0) takes no touches.
        return MathF.Abs(Cross(c - a, d - b)) > 1e-6f;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
