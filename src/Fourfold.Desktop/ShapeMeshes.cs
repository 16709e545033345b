using System.Numerics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop;

/// <summary>Triangles of one built-in shape, in the window's right-handed local space, counter-clockwise seen from the front.</summary>
public sealed record ShapeData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, bool closed);

/// <summary>
/// Builds the engine's built-in shapes, each one unit across and centred on its object. The mirror
/// between the engine's and the window's space is already applied: a shape that points along the
/// engine's +Z (the arrow) points along −Z here.
/// </summary>
public static class ShapeMeshes
{
    public static ShapeData Build(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Cylinder => Cylinder(32),
        MeshKind.Sphere => Sphere(24, 16),
        MeshKind.Plane or MeshKind.Quad => Flat([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], [0, 1, 2, 0, 2, 3]),
        MeshKind.Ring => Ring(48, 0.5f, 0.4f),
        MeshKind.Arrow => Arrow(),
        _ => Cube(),
    };

    sealed class Builder
    {
        public readonly List<Vector3> p = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<ushort> i = new();

        public ushort Vertex(Vector3 position, Vector3 normal, Vector2 texcoord)
        {
            p.Add(position); n.Add(normal); uv.Add(texcoord);
            return (ushort)(p.Count - 1);
        }

        public void Triangle(ushort a, ushort b, ushort c) { i.Add(a); i.Add(b); i.Add(c); }

        /// <summary>A quad a-b-c-d given counter-clockwise as seen from the side its normal faces.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            var ia = Vertex(a, normal, new(0, 1)); var ib = Vertex(b, normal, new(1, 1));
            var ic = Vertex(c, normal, new(1, 0)); var id = Vertex(d, normal, new(0, 0));
            Triangle(ia, ib, ic); Triangle(ia, ic, id);
        }

        public ShapeData Done(bool closed) => new(p.ToArray(), n.ToArray(), uv.ToArray(), i.ToArray(), closed);
    }

    static ShapeData Cube()
    {
        var b = new Builder();
        const float h = 0.5f;
        // Each face: its normal and two in-plane axes u, v with u × v = normal, so (−u−v, u−v, u+v, −u+v) runs counter-clockwise.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            b.Quad(c + (-u - v) * h, c + (u - v) * h, c + (u + v) * h, c + (-u + v) * h, n);
        }
        return b.Done(closed: true);
    }

    static ShapeData Cylinder(int slices)
    {
        var b = new Builder();
        const float r = 0.5f, h = 0.5f;
        for (int s = 0; s < slices; s++)
        {
            float a0 = s * MathF.Tau / slices, a1 = (s + 1) * MathF.Tau / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            // Side: d0 → d1 turns counter-clockwise seen from above, which faces outward when bottom comes first.
            var i0 = b.Vertex(d0 * r - Vector3.UnitY * h, d0, new((float)s / slices, 1));
            var i1 = b.Vertex(d1 * r - Vector3.UnitY * h, d1, new((float)(s + 1) / slices, 1));
            var i2 = b.Vertex(d1 * r + Vector3.UnitY * h, d1, new((float)(s + 1) / slices, 0));
            var i3 = b.Vertex(d0 * r + Vector3.UnitY * h, d0, new((float)s / slices, 0));
            b.Triangle(i0, i1, i2); b.Triangle(i0, i2, i3);
            // Caps as fans around their centres.
            var top = b.Vertex(Vector3.UnitY * h, Vector3.UnitY, new(0.5f, 0.5f));
            var t0 = b.Vertex(d0 * r + Vector3.UnitY * h, Vector3.UnitY, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var t1 = b.Vertex(d1 * r + Vector3.UnitY * h, Vector3.UnitY, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Triangle(top, t0, t1);
            var bottom = b.Vertex(-Vector3.UnitY * h, -Vector3.UnitY, new(0.5f, 0.5f));
            var b0 = b.Vertex(d0 * r - Vector3.UnitY * h, -Vector3.UnitY, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var b1 = b.Vertex(d1 * r - Vector3.UnitY * h, -Vector3.UnitY, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Triangle(bottom, b1, b0);
        }
        return b.Done(closed: true);
    }

    static ShapeData Sphere(int slices, int stacks)
    {
        var b = new Builder();
        const float r = 0.5f;
        for (int k = 0; k <= stacks; k++)
        {
            float phi = MathF.PI * k / stacks; // 0 at the top
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(d * r, d, new((float)s / slices, (float)k / stacks));
            }
        }
        int row = slices + 1;
        for (int k = 0; k < stacks; k++)
        {
            for (int s = 0; s < slices; s++)
            {
                var a = (ushort)(k * row + s); var c = (ushort)((k + 1) * row + s);
                // Upper row a, a+1; lower row c, c+1; theta grows counter-clockwise seen from above.
                if (k != 0) b.Triangle(a, c, (ushort)(a + 1));
                if (k != stacks - 1) b.Triangle((ushort)(a + 1), c, (ushort)(c + 1));
            }
        }
        return b.Done(closed: true);
    }

    /// <summary>A flat, one-sided shape in the XZ plane facing +Y, from an outline in (x, z-up-the-screen) coordinates.</summary>
    static ShapeData Flat(Vector2[] outline, int[] triangles)
    {
        var b = new Builder();
        foreach (var q in outline) b.Vertex(new Vector3(q.X, 0, -q.Y), Vector3.UnitY, new(q.X + 0.5f, 0.5f - q.Y));
        for (int t = 0; t < triangles.Length; t += 3) b.Triangle((ushort)triangles[t], (ushort)triangles[t + 1], (ushort)triangles[t + 2]);
        return b.Done(closed: false);
    }

    static ShapeData Ring(int segments, float outer, float inner)
    {
        var outline = new Vector2[segments * 2];
        var tris = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outline[2 * s] = d * outer;
            outline[2 * s + 1] = d * inner;
        }
        for (int s = 0; s < segments; s++)
        {
            int o0 = 2 * s, i0 = 2 * s + 1, o1 = 2 * ((s + 1) % segments), i1 = o1 + 1;
            tris.AddRange([o0, o1, i1, o0, i1, i0]);
        }
        return Flat(outline, tris.ToArray());
    }

    static ShapeData Arrow()
    {
        // Points up the outline's y, which is the engine's +Z.
        Vector2[] outline =
        [
            new(0f, 0.5f), new(-0.5f, 0f), new(-0.18f, 0f), new(-0.18f, -0.5f), new(0.18f, -0.5f), new(0.18f, 0f), new(0.5f, 0f),
        ];
        return Flat(outline, [0, 1, 2, 0, 2, 5, 0, 5, 6, 2, 3, 4, 2, 4, 5]);
    }
}
