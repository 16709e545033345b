/*
 * Checks the generated meshes: triangle winding, size, texture mapping, and how finely rounded
 * edges are divided. ShapeMeshes builds the positions, normals and indices, and the tests walk the
 * indices three at a time to recompute each face from its corners. The first class covers every
 * mesh kind, the second slabs and the rounded cube. The last ties the number of rounding steps to
 * the size in pixels that SceneRenderer measures, so that coarser shapes are used only where the
 * difference stays small on screen.
 */
using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop.Tests;

public class ShapeMeshesTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<MeshKind> Kinds => new(Enum.GetValues<MeshKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_triangle_faces_the_way_its_normals_say(MeshKind kind)
    {
        var s = ShapeMeshes.Build(kind);
        Assert.NotEmpty(s.Indices);
        Assert.Equal(0, s.Indices.Length % 3);
        Assert.All(s.Indices, i => Assert.InRange(i, 0, s.Positions.Length - 1));
        for (int t = 0; t < s.Indices.Length; t += 3)
        {
            int a = s.Indices[t], b = s.Indices[t + 1], c = s.Indices[t + 2];
            // The cross product follows the order of the corners, so swapping two of them turns it
            // round. Its length is twice the triangle's area, which is why a length near zero
            // marks a degenerate triangle.
            var face = Vector3.Cross(s.Positions[b] - s.Positions[a], s.Positions[c] - s.Positions[a]);
            Assert.True(face.Length() > 1e-7f, $"{kind}: triangle {t / 3} is degenerate");
            var n = s.Normals[a] + s.Normals[b] + s.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{kind}: triangle {t / 3} is wound against its normals");
            // Closed shapes are centred, so an outward face points away from the centre.
            if (s.Closed)
                Assert.True(Vector3.Dot(face, (s.Positions[a] + s.Positions[b] + s.Positions[c]) / 3f) > 0f, $"{kind}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Shapes_span_their_renderers_local_size_about_the_centre(MeshKind kind)
    {
        var s = ShapeMeshes.Build(kind);
        // Folding from the largest float down, and from the smallest up below, gives the corners
        // of the bounding box whatever the first vertex is.
        var min = s.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = s.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        // The size comes from the engine's renderer and not from numbers written here, so mesh and
        // renderer cannot drift apart unnoticed.
        var size = new MeshRenderer { Mesh = kind }.LocalSize;
        var span = max - min;
        // The footprint is exactly the renderer's; the ring and the arrow are drawn flat inside their taller box.
        Assert.Equal(size.X, span.X, 3);
        Assert.Equal(size.Z, span.Z, 3);
        if (kind is MeshKind.Ring or MeshKind.Arrow) Assert.InRange(span.Y, 0f, size.Y);
        else Assert.Equal(size.Y, span.Y, 3);
        Assert.InRange(Vector3.Distance((max + min) / 2f, Vector3.Zero), 0f, 1e-3f);
    }

    [Fact]
    public void The_arrow_points_along_the_engines_forward()
    {
        var s = ShapeMeshes.Build(MeshKind.Arrow);
        // Engine +Z is the window's −Z: the tip is the vertex furthest along −Z, on the centre line.
        var tip = s.Positions.MinBy(p => p.Z);
        Assert.Equal(0f, tip.X, 4);
        // The shape is one unit long and centred, so its tip lies half a unit out.
        Assert.Equal(-0.5f, tip.Z, 4);
    }
}

/// <summary>
/// A slab differs from the centred shapes in that its top face lies at y = 0 and its body reaches
/// down to -depth.
/// </summary>
public class SlabTests
{
    /// <summary>
    /// The cases include a bevel as deep as the slab and one far deeper (0.3 on 0.05), which must
    /// neither push the slab past its depth nor fold triangles over, and step counts down to 0.
    /// </summary>
    [Theory]
    [InlineData(0.16f, 0.05f, ShapeMeshes.MostRoundSteps)]
    [InlineData(0.12f, 0.12f, ShapeMeshes.MostRoundSteps)]
    [InlineData(0.05f, 0.3f, ShapeMeshes.MostRoundSteps)]
    [InlineData(0.16f, 0.05f, 1)]
    [InlineData(0.12f, 0.12f, 0)]
    public void A_slab_hangs_below_its_face_within_the_planes_footprint(float depth, float bevel, int steps)
    {
        var s = ShapeMeshes.Slab(depth, bevel, steps);
        var min = s.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = s.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        Assert.Equal(0f, max.Y, 4);
        Assert.Equal(-depth, min.Y, 4);
        Assert.Equal(-0.5f, min.X, 4); Assert.Equal(0.5f, max.X, 4);
        Assert.Equal(-0.5f, min.Z, 4); Assert.Equal(0.5f, max.Z, 4);
        // The body is centred half its depth down, so outward is judged from there and not from
        // the origin, which lies in the top face.
        var centre = new Vector3(0f, -depth / 2f, 0f);
        for (int t = 0; t < s.Indices.Length; t += 3)
        {
            var a = s.Positions[s.Indices[t]]; var b = s.Positions[s.Indices[t + 1]]; var c = s.Positions[s.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"triangle {t / 3} is degenerate");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inward");
        }
        // The flat of the face keeps a plane's texture mapping: its middle is the picture's middle.
        var top = Enumerable.Range(0, s.Positions.Length).Where(i => s.Normals[i].Y > 0.999f).ToList();
        Assert.NotEmpty(top);
        Assert.All(top, i => Assert.Equal(s.Positions[i].X + 0.5f, s.Uvs[i].X, 3));
    }

    [Fact]
    public void A_cube_has_rounded_edges_but_keeps_its_size()
    {
        var s = ShapeMeshes.Build(Fourfold.Engine.Rendering.MeshKind.Cube);
        // No vertex sits on a sharp corner; the furthest reach stays half a unit on every axis.
        Assert.All(s.Positions, p => Assert.True(MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z) < 1.5f - 0.05f, $"{p} is a sharp corner"));
        Assert.Equal(0.5f, s.Positions.Max(p => p.X), 4);
        Assert.All(s.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}

/// <summary>
/// Fewer steps save triangles but show facets, so these tests check both the coarse cubes and the
/// rule that picks them.
/// </summary>
public class RoundingStepsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(ShapeMeshes.MostRoundSteps)]
    public void A_cube_of_any_step_count_keeps_its_size_and_faces_outward(int steps)
    {
        var s = ShapeMeshes.Cube(steps);
        var min = s.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = s.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        // Compared without a tolerance: the outermost coordinates have to be exactly half a unit
        // at every step count, or a cube would change size when its step count does.
        Assert.Equal(new Vector3(-0.5f), min);
        Assert.Equal(new Vector3(0.5f), max);
        Assert.All(s.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int t = 0; t < s.Indices.Length; t += 3)
        {
            var a = s.Positions[s.Indices[t]]; var b = s.Positions[s.Indices[t + 1]]; var c = s.Positions[s.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{steps} steps: triangle {t / 3} is degenerate");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{steps} steps: triangle {t / 3} faces inward");
        }
    }

    /// <summary>How far, in units of the rounding, the drawn surface strays from the truly round one at its worst.</summary>
    static float Stray(ShapeData s)
    {
        float r = ShapeMeshes.CubeRounding;
        var inner = new Vector3(0.5f - r);
        // A rounded cube is every point within r of a smaller inner box. Clamping p to that box
        // finds its nearest point, and the distance between them should be r. Were r 0.1, a face
        // centre at 0.5 would be 0.1 from the box and stray 0, while a sharp corner would be 0.173
        // away and stray 0.73.
        float Off(Vector3 p) => MathF.Abs((p - Vector3.Clamp(p, -inner, inner)).Length() - r) / r;
        float worst = 0f;
        for (int t = 0; t < s.Indices.Length; t += 3)
        {
            var a = s.Positions[s.Indices[t]]; var b = s.Positions[s.Indices[t + 1]]; var c = s.Positions[s.Indices[t + 2]];
            // Facets sag furthest between their corners, so edge midpoints and the triangle's
            // middle are sampled as well as a corner.
            foreach (var p in new[] { a, (a + b) / 2f, (b + c) / 2f, (a + c) / 2f, (a + b + c) / 3f }) worst = MathF.Max(worst, Off(p));
        }
        return worst;
    }

    [Fact]
    public void Fewer_steps_are_chosen_only_where_the_facets_stay_within_a_third_of_a_pixel_of_the_curve()
    {
        // The largest rounding on screen each step count is chosen for, found by walking the sizes up.
        var largest = new float[ShapeMeshes.MostRoundSteps + 1];
        int last = 0;
        for (float px = 0f; px < 60f; px += 0.01f)
        {
            int steps = ShapeMeshes.RoundSteps(px);
            // Using the last count as the lower bound proves that the steps never drop as the
            // rounding grows, so the last size stored for a count is its largest.
            Assert.InRange(steps, last, ShapeMeshes.MostRoundSteps);
            largest[steps] = px;
            last = steps;
        }
        Assert.Equal(ShapeMeshes.MostRoundSteps, last);
        Assert.True(Stray(ShapeMeshes.Cube(ShapeMeshes.MostRoundSteps)) < Stray(ShapeMeshes.Cube(1)));
        // The highest count is left out because it also serves every larger size, so there is no
        // largest rounding to hold it to.
        for (int steps = 0; steps < ShapeMeshes.MostRoundSteps; steps++)
        {
            Assert.True(largest[steps] > 0f, $"{steps} steps are never chosen");
            // Stray is a fraction of the rounding, so multiplying by the rounding's size in pixels
            // gives the error on screen: 0.1 at 3 px would be 0.3 px, just inside the third.
            float pixels = Stray(ShapeMeshes.Cube(steps)) * largest[steps];
            Assert.True(pixels <= 1f / 3f, $"{steps} steps stray {pixels:F2} px from the curve at a {largest[steps]:F2} px rounding");
        }
    }

    /// <summary>
    /// The last value is the expected pixels per local unit: 0.45 × 72 = 32.4 for the first view
    /// and 2 × 62.35 = 124.7 for the second. The first shape is scaled less along Z, so taking that
    /// axis by mistake would give a smaller number.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Matrix4x4, float> Views => new()
    {
        // Orthographic, 5 units from the middle to the top of a 720-pixel picture: 72 pixels a unit, wherever the shape stands.
        { "orthographic", Matrix4x4.CreateScale(0.45f, 0.45f, 0.35f) * Matrix4x4.CreateTranslation(3f, 0f, -40f),
            ViewMath.ProjectionMatrix(true, 60f, 5f, 16f / 9f, 0.1f, 200f), 0.45f * 72f },
        // Perspective, 60 degrees high, 10 units away: 360 / tan(30°) / 10 pixels a unit.
        { "perspective", Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, -10f),
            ViewMath.ProjectionMatrix(false, 60f, 5f, 16f / 9f, 0.1f, 200f), 2f * 360f / MathF.Tan(MathF.PI / 6f) / 10f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_length_is_measured_in_pixels_along_the_shapes_largest_axis(string view, Matrix4x4 model, Matrix4x4 projection, float pixelsPerUnit)
    {
        // The camera at the origin looking down −Z: the view is the identity.
        float across = SceneRenderer.PixelsAcross(model, 0.14f, projection, projection.M22, 360f);
        // The tolerance grows with the scale, allowing a thousandth of a local unit in either
        // view.
        Assert.True(MathF.Abs(across - 0.14f * pixelsPerUnit) < 1e-3f * pixelsPerUnit, $"{view}: {across} px");
    }
}
