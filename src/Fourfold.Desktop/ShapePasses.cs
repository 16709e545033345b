using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Presentation;
using EngineColor = Fourfold.Engine.Mathematics.Color;

namespace Fourfold.Desktop;

/// <summary>
/// One drawing of a shape with one material: the graphics-space model matrix and the colour to
/// draw; <paramref name="Face"/> is set on the first pass of a flat renderer drawn as a solid slab.
/// </summary>
public readonly record struct ShapePass(MeshRenderer Renderer, Material Material, EngineColor Color, Matrix4x4 Model, float Depth, SolidFace? Face = null);

/// <summary>
/// Which shapes a frame draws, in what order: every material of every active, enabled mesh
/// renderer is one pass; fully see-through passes are left out; opaque passes come first, then the
/// see-through ones by render queue and, within a queue, from far to near (passes of one renderer
/// keep their order). Passes of backdrop renderers are listed apart, in the same order. One planner
/// keeps its lists from frame to frame, so planning makes no garbage.
/// </summary>
public sealed class ShapePasses
{
    readonly List<ShapePass> opaque = new();
    readonly List<ShapePass> transparent = new();
    readonly List<ShapePass> backdrop = new();
    readonly List<ShapePass> backdropTransparent = new();
    SortKey[] keys = new SortKey[64];
    int reservedFor = -1;
    ShapePass[] sorted = new ShapePass[64];

    readonly record struct SortKey(int Queue, float Depth, int Order) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            int c = Queue.CompareTo(other.Queue);
            if (c != 0) return c;
            c = other.Depth.CompareTo(Depth);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }

    /// <summary>A fresh plan (for tests and one-off use).</summary>
    public static (List<ShapePass> opaque, List<ShapePass> transparent) Plan(GameWorld world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var (o, t) = new ShapePasses().Make(world, cameraPosition, cameraRotation);
        return (o.ToList(), t.ToList());
    }

    /// <summary>The opaque and see-through passes of the last plan, backdrop left out.</summary>
    public IReadOnlyList<ShapePass> Opaque => opaque;
    public IReadOnlyList<ShapePass> Transparent => transparent;

    /// <summary>The backdrop's passes of the last plan, to be drawn before the others: opaque ones, then see-through ones.</summary>
    public IReadOnlyList<ShapePass> Backdrop => backdrop;

    /// <summary>This frame's plan; the lists are the planner's own and are refilled by the next call.</summary>
    public (IReadOnlyList<ShapePass> opaque, IReadOnlyList<ShapePass> transparent) Make(GameWorld world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        opaque.Clear();
        transparent.Clear();
        backdrop.Clear();
        backdropTransparent.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var renderers = world.ComponentsOf<MeshRenderer>();
        Reserve(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var engineMatrix = r.Transform.LocalToWorldMatrix;
            var model = ViewMath.ModelMatrix(engineMatrix);
            float depth = Vector3.Dot(engineMatrix.Translation - cameraPosition, forward);
            var materials = r.Materials;
            int count = Math.Max(1, materials.Count);
            SolidFace? solid = null;
            if (r.Mesh is MeshKind.Plane or MeshKind.Quad && r.GameObject.GetComponent<SolidFace>() is { Enabled: true } f) solid = f;
            bool behind = r.GameObject.GetComponent<Backdrop>() is { Enabled: true };
            for (int i = 0; i < count; i++)
            {
                var mat = materials.Count == 0 ? r.Material : materials[i];
                var color = ColorMath.Effective(mat);
                if (color.A <= 0.001f) continue;
                var pass = new ShapePass(r, mat, color, model, depth, i == 0 ? solid : null);
                bool seeThrough = ColorMath.IsTransparent(mat, color);
                (behind ? seeThrough ? backdropTransparent : backdrop : seeThrough ? transparent : opaque).Add(pass);
            }
        }
        Sort(transparent);
        Sort(backdropTransparent);
        backdrop.AddRange(backdropTransparent);
        return (opaque, transparent);
    }

    // Each list gets room for every pass the world's renderers could make, not for the most made so
    // far: a settled screen whose shapes fade in and out (floating boxes, blinking arrows) would
    // otherwise grow a list in whichever frame first shows one more. It is worked out again only
    // when renderers come or go, which allocates anyway; a material added to a renderer later just
    // grows the list the usual way.
    void Reserve(WorldComponents<MeshRenderer> renderers)
    {
        if (renderers.Count == reservedFor) return;
        reservedFor = renderers.Count;
        int most = 0;
        for (int i = 0; i < renderers.Count; i++) most += Math.Max(1, renderers[i].Materials.Count);
        if (opaque.Capacity >= most) return;
        // A level is built a few renderers a frame: room grown to fit each frame's count exactly
        // would be six lists thrown away every frame of its way in.
        int room = Math.Max(most, 2 * opaque.Capacity);
        opaque.Capacity = transparent.Capacity = backdrop.Capacity = backdropTransparent.Capacity = room;
        if (keys.Length < room) { keys = new SortKey[room]; sorted = new ShapePass[room]; }
    }

    // Lower queues first, as the materials' queues ask (a lever over its tile's pattern), then far
    // to near; equal places keep the order they were listed in.
    void Sort(List<ShapePass> transparent)
    {
        int n = transparent.Count;
        if (n < 2) return;
        if (keys.Length < n) { keys = new SortKey[n]; sorted = new ShapePass[n]; }
        for (int i = 0; i < n; i++)
        {
            var p = transparent[i];
            keys[i] = new SortKey(p.Material.RenderQueue, p.Depth, i);
            sorted[i] = p;
        }
        Array.Sort(keys, sorted, 0, n);
        for (int i = 0; i < n; i++) transparent[i] = sorted[i];
        Array.Clear(sorted, 0, n);
    }
}
