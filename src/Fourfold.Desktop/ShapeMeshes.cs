using System.Numerics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop;

/// <summary>Triangles of one built-in shape, in the window's right-handed local space, counter-clockwise seen from the front.</summary>
public sealed record ShapeData(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices, bool Closed);

/// <summary>
/// Builds the engine's built-in shapes, each one unit across and centred on its object. The mirror
/// between the engine's and the window's space is already applied: a shape that points along the
/// engine's +Z (the arrow) points along −Z here.
/// </summary>
public static class ShapeMeshes
{
    public static ShapeData Build(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(MostRoundSteps),
        MeshKind.Cylinder => Cylinder(32),
        MeshKind.Sphere => Sphere(24, 16),
        MeshKind.Plane or MeshKind.Quad => Flat([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], [0, 1, 2, 0, 2, 3]),
        MeshKind.Ring => Ring(48, 0.5f, 0.4f),
        MeshKind.Arrow => Arrow(),
        _ => Cube(MostRoundSteps),
    };

    /// <summary>How round a cube's edges are, in its own units (a piece's body, the marker's bars).</summary>
    public const float CubeRounding = 0.14f;

    /// <summary>The steps a rounded edge turns in, on each face it bends from, when drawn large.</summary>
    public const int MostRoundSteps = 3;

    /// <summary>
    /// How many steps a rounding of <paramref name="pixels"/> on screen needs for its facets to
    /// stand within a third of a pixel of the true curve (0: a sharp box). Most cubes on screen (a
    /// piece, a letter of the title, a floating box) are a few pixels round: drawn with half the
    /// triangles of the full rounding or fewer, they look the same, and a software renderer sets up
    /// every triangle it is given.
    /// </summary>
    public static int RoundSteps(float pixels) => pixels switch
    {
        < 0.4f => 0,
        < 2.4f => 1,
        < 8f => 2,
        _ => MostRoundSteps,
    };

    /// <summary>The unit cube with its edges rounded in <paramref name="steps"/> steps; 0 gives a sharp box of the same size.</summary>
    public static ShapeData Cube(int steps) => RoundedBox(new Vector3(0.5f), CubeRounding, Vector3.Zero, steps);

    /// <summary>How round a solid face's edges are, for a face <paramref name="depth"/> deep asking for <paramref name="bevel"/>.</summary>
    public static float SlabRounding(float depth, float bevel) => MathF.Min(bevel, MathF.Min(0.5f, depth * 0.5f));

    /// <summary>
    /// A tile's solid face: one unit across, its top at height 0 and <paramref name="depth"/> deep,
    /// with edges rounded by <paramref name="round"/>. The top's texture coordinates run 0..1 across
    /// the footprint as a plane's do, so a border can be drawn from them.
    /// </summary>
    public static ShapeData Slab(float depth, float round, int steps = MostRoundSteps) =>
        RoundedBox(new Vector3(0.5f, depth * 0.5f, 0.5f), SlabRounding(depth, round), new Vector3(0f, -depth * 0.5f, 0f), steps, closed: false);

    /// <summary>
    /// A box of half sizes <paramref name="half"/> around <paramref name="centre"/> whose edges and
    /// corners are rounded by <paramref name="round"/>: each face is a grid whose outer rows bend
    /// round onto the neighbouring faces, in <paramref name="steps"/> equal angle steps; with no
    /// steps the box is sharp, of the same size.
    /// </summary>
    static ShapeData RoundedBox(Vector3 half, float round, Vector3 centre, int steps, bool closed = true)
    {
        if (steps <= 0) (round, steps) = (0f, 0);
        var b = new Builder();
        var inner = half - new Vector3(round);
        float[] Coords(float h, float r)
        {
            var list = new List<float>();
            float flat = h - r;
            for (int k = steps; k >= 1; k--) list.Add(-flat - r * MathF.Tan(MathF.PI / 4f * k / steps));
            list.Add(-flat);
            list.Add(flat);
            for (int k = 1; k <= steps; k++) list.Add(flat + r * MathF.Tan(MathF.PI / 4f * k / steps));
            return list.ToArray();
        }
        static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
        static Vector3 With(Vector3 v, int axis, float value) => axis switch { 0 => v with { X = value }, 1 => v with { Y = value }, _ => v with { Z = value } };
        for (int axis = 0; axis < 3; axis++)
            foreach (var sign in new[] { 1f, -1f })
            {
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                var cu = Coords(Get(half, u), round);
                var cw = Coords(Get(half, w), round);
                var ids = new ushort[cu.Length, cw.Length];
                for (int i = 0; i < cu.Length; i++)
                    for (int j = 0; j < cw.Length; j++)
                    {
                        var p = With(With(With(Vector3.Zero, axis, sign * Get(half, axis)), u, cu[i]), w, cw[j]);
                        var core = Vector3.Clamp(p, -inner, inner);
                        var off = p - core;
                        var n = off.LengthSquared() > 1e-12f ? Vector3.Normalize(off) : With(Vector3.Zero, axis, sign);
                        var position = round > 0f ? core + n * round : p;
                        var uv = new Vector2(position.X / (2f * half.X) + 0.5f, position.Z / (2f * half.Z) + 0.5f);
                        if (axis == 0) uv = new Vector2(position.Z / (2f * half.Z) + 0.5f, 0.5f - position.Y / (2f * half.Y));
                        else if (axis == 2) uv = new Vector2(position.X / (2f * half.X) + 0.5f, 0.5f - position.Y / (2f * half.Y));
                        ids[i, j] = b.Vertex(position + centre, n, uv);
                    }
                for (int i = 0; i + 1 < cu.Length; i++)
                    for (int j = 0; j + 1 < cw.Length; j++)
                    {
                        ushort a = ids[i, j], c = ids[i + 1, j], d = ids[i + 1, j + 1], e = ids[i, j + 1];
                        b.Quad(a, c, d, e);
                    }
            }
        return b.Done(closed);
    }

    sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<ushort> I = new();

        public ushort Vertex(Vector3 position, Vector3 normal, Vector2 texcoord)
        {
            P.Add(position); N.Add(normal); Uv.Add(texcoord);
            return (ushort)(P.Count - 1);
        }

        public void Triangle(ushort a, ushort b, ushort c) { I.Add(a); I.Add(b); I.Add(c); }

        /// <summary>Two triangles over four grid vertices, turned so that they face the way their normals do; slivers are dropped.</summary>
        public void Quad(ushort a, ushort b, ushort c, ushort d)
        {
            TriangleFacing(a, b, c);
            TriangleFacing(a, c, d);
        }

        void TriangleFacing(ushort a, ushort b, ushort c)
        {
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) >= 0f) Triangle(a, b, c); else Triangle(a, c, b);
        }

        public ShapeData Done(bool closed) => new(P.ToArray(), N.ToArray(), Uv.ToArray(), I.ToArray(), closed);
    }

    static ShapeData Cylinder(int slices)
    {
        var b = new Builder();
        const float R = 0.5f, H = 0.5f;
        for (int s = 0; s < slices; s++)
        {
            float a0 = s * MathF.Tau / slices, a1 = (s + 1) * MathF.Tau / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            // Side: d0 → d1 turns counter-clockwise seen from above, which faces outward when bottom comes first.
            var i0 = b.Vertex(d0 * R - Vector3.UnitY * H, d0, new((float)s / slices, 1));
            var i1 = b.Vertex(d1 * R - Vector3.UnitY * H, d1, new((float)(s + 1) / slices, 1));
            var i2 = b.Vertex(d1 * R + Vector3.UnitY * H, d1, new((float)(s + 1) / slices, 0));
            var i3 = b.Vertex(d0 * R + Vector3.UnitY * H, d0, new((float)s / slices, 0));
            b.Triangle(i0, i1, i2); b.Triangle(i0, i2, i3);
            // Caps as fans around their centres.
            var top = b.Vertex(Vector3.UnitY * H, Vector3.UnitY, new(0.5f, 0.5f));
            var t0 = b.Vertex(d0 * R + Vector3.UnitY * H, Vector3.UnitY, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var t1 = b.Vertex(d1 * R + Vector3.UnitY * H, Vector3.UnitY, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Triangle(top, t0, t1);
            var bottom = b.Vertex(-Vector3.UnitY * H, -Vector3.UnitY, new(0.5f, 0.5f));
            var b0 = b.Vertex(d0 * R - Vector3.UnitY * H, -Vector3.UnitY, new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            var b1 = b.Vertex(d1 * R - Vector3.UnitY * H, -Vector3.UnitY, new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Triangle(bottom, b1, b0);
        }
        return b.Done(closed: true);
    }

    static ShapeData Sphere(int slices, int stacks)
    {
        var b = new Builder();
        const float R = 0.5f;
        for (int k = 0; k <= stacks; k++)
        {
            float phi = MathF.PI * k / stacks; // 0 at the top
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(d * R, d, new((float)s / slices, (float)k / stacks));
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
