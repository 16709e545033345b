using System.Numerics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop;

/// <summary>
/// How far from an orthographic camera the nearest and the furthest of a frame's shapes lie. The
/// multisampled world keeps 16 bits of depth a sample, half of what 24 bits take with their
/// padding (7 MiB at 1280 × 720). Spread over a camera's own range (a tenth of a unit to two
/// hundred on the board) one step would be 0.003 units, coarser than the lift that keeps marks off
/// the faces they lie on; over the shapes alone it is a few ten-thousandths.
/// </summary>
public static class DepthSpan
{
    /// <summary>Room kept before the nearest shape and behind the furthest, in world units: more than a mark's lift.</summary>
    public const float Margin = 0.05f;

    // Each shape's own box, from the very vertices it is drawn with.
    static readonly Dictionary<MeshKind, (Vector3 min, Vector3 max)> Boxes = Enum.GetValues<MeshKind>()
        .ToDictionary(kind => kind, kind => BoxOf(ShapeMeshes.Build(kind).Positions));

    /// <summary>
    /// The distances along the view of <paramref name="view"/> that hold every pass of
    /// <paramref name="lists"/>, with <see cref="Margin"/> on both sides, kept within the camera's
    /// own planes; false when no pass lies between them.
    /// </summary>
    public static bool Fit(ReadOnlySpan<IReadOnlyList<ShapePass>> lists, Matrix4x4 view, float cameraNear, float cameraFar, out float near, out float far)
    {
        float nearest = float.PositiveInfinity, furthest = float.NegativeInfinity;
        foreach (var list in lists)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var (from, to) = Along(list[i], view);
                nearest = MathF.Min(nearest, from);
                furthest = MathF.Max(furthest, to);
            }
        }
        near = MathF.Max(cameraNear, nearest - Margin);
        far = MathF.Min(cameraFar, furthest + Margin);
        return float.IsFinite(near) && float.IsFinite(far) && far > near;
    }

    /// <summary>The nearest and furthest distance along the view of the pass's shape (a solid face's slab for its first pass).</summary>
    internal static (float from, float to) Along(in ShapePass pass, Matrix4x4 view)
    {
        var (min, max) = pass.Face is { } face
            ? (new Vector3(-0.5f, -face.Depth, -0.5f), new Vector3(0.5f, 0f, 0.5f))
            : Boxes.TryGetValue(pass.Renderer.Mesh, out var box) ? box : Boxes[MeshKind.Cube];
        var m = pass.Model * view;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // The view looks down its −Z; the box's reach along Z is the sum of its half sizes' shares.
        float z = Vector3.Transform(centre, m).Z;
        float reach = MathF.Abs(half.X * m.M13) + MathF.Abs(half.Y * m.M23) + MathF.Abs(half.Z * m.M33);
        return (-z - reach, -z + reach);
    }

    static (Vector3 min, Vector3 max) BoxOf(Vector3[] points)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
