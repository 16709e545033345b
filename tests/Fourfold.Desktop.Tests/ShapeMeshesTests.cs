using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop.Tests;

public class ShapeMeshesTests
{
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
        var min = s.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = s.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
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
        Assert.Equal(-0.5f, tip.Z, 4);
    }
}

public class SlabTests
{
    [Theory]
    [InlineData(0.16f, 0.05f)]
    [InlineData(0.12f, 0.12f)]
    [InlineData(0.05f, 0.3f)]
    public void A_slab_hangs_below_its_face_within_the_planes_footprint(float depth, float bevel)
    {
        var s = ShapeMeshes.Slab(depth, bevel);
        var min = s.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = s.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        Assert.Equal(0f, max.Y, 4);
        Assert.Equal(-depth, min.Y, 4);
        Assert.Equal(-0.5f, min.X, 4); Assert.Equal(0.5f, max.X, 4);
        Assert.Equal(-0.5f, min.Z, 4); Assert.Equal(0.5f, max.Z, 4);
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
