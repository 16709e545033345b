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
        Assert.NotEmpty(s.indices);
        Assert.Equal(0, s.indices.Length % 3);
        Assert.All(s.indices, i => Assert.InRange(i, 0, s.positions.Length - 1));
        for (int t = 0; t < s.indices.Length; t += 3)
        {
            int a = s.indices[t], b = s.indices[t + 1], c = s.indices[t + 2];
            var face = Vector3.Cross(s.positions[b] - s.positions[a], s.positions[c] - s.positions[a]);
            Assert.True(face.Length() > 1e-7f, $"{kind}: triangle {t / 3} is degenerate");
            var n = s.normals[a] + s.normals[b] + s.normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{kind}: triangle {t / 3} is wound against its normals");
            // Closed shapes are centred, so an outward face points away from the centre.
            if (s.closed)
                Assert.True(Vector3.Dot(face, (s.positions[a] + s.positions[b] + s.positions[c]) / 3f) > 0f, $"{kind}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Shapes_span_their_renderers_local_size_about_the_centre(MeshKind kind)
    {
        var s = ShapeMeshes.Build(kind);
        var min = s.positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = s.positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        var size = new MeshRenderer { mesh = kind }.localSize;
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
        var tip = s.positions.MinBy(p => p.Z);
        Assert.Equal(0f, tip.X, 4);
        Assert.Equal(-0.5f, tip.Z, 4);
    }
}
