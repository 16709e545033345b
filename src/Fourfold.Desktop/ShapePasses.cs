using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Game;
using EngineColor = Fourfold.Engine.Mathematics.Color;

namespace Fourfold.Desktop;

/// <summary>
/// One drawing of a shape with one material: the graphics-space model matrix and the colour to
/// draw; <paramref name="face"/> is set on the first pass of a flat renderer drawn as a solid slab.
/// </summary>
public readonly record struct ShapePass(MeshRenderer renderer, Material material, EngineColor color, Matrix4x4 model, float depth, SolidFace? face = null);

/// <summary>
/// Which shapes a frame draws, in what order: every material of every active, enabled mesh
/// renderer is one pass; fully see-through passes are left out; opaque passes come first, then the
/// see-through ones by render queue and, within a queue, from far to near (passes of one renderer
/// keep their order).
/// </summary>
public static class ShapePasses
{
    public static (List<ShapePass> opaque, List<ShapePass> transparent) Plan(GameWorld world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var opaque = new List<ShapePass>();
        var transparent = new List<ShapePass>();
        foreach (var r in world.ComponentsOf<MeshRenderer>())
        {
            if (!r.isActiveAndEnabled) continue;
            var engineMatrix = r.transform.localToWorldMatrix;
            var model = ViewMath.ModelMatrix(engineMatrix);
            float depth = ViewMath.ViewDepth(engineMatrix.Translation, cameraPosition, cameraRotation);
            IReadOnlyList<Material> passes = r.materials.Count == 0 ? [r.material] : r.materials;
            var solid = r.mesh is MeshKind.Plane or MeshKind.Quad ? r.gameObject.GetComponent<SolidFace>() is { enabled: true } f ? f : null : null;
            for (int i = 0; i < passes.Count; i++)
            {
                var mat = passes[i];
                var color = ColorMath.Effective(mat);
                if (color.a <= 0.001f) continue;
                var pass = new ShapePass(r, mat, color, model, depth, i == 0 ? solid : null);
                if (ColorMath.IsTransparent(mat, color)) transparent.Add(pass); else opaque.Add(pass);
            }
        }
        // Lower queues first, as the materials' queues ask (a lever over its tile's pattern), then
        // far to near; the sort is stable, so equal places keep the order they were listed in.
        return (opaque, transparent.OrderBy(p => p.material.renderQueue).ThenByDescending(p => p.depth).ToList());
    }
}
