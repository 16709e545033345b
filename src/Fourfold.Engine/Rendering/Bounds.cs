/*
 * Holds a box as centre and full size, computes its corners from those on each read, and fits a
 * box around a transformed one by measuring its eight moved corners.
 */
using System.Numerics;

namespace Fourfold.Engine.Rendering;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>The world box around a unit-centred box of <paramref name="localSize"/> under a matrix.</summary>
    public static Bounds FromTransformedBox(Matrix4x4 localToWorld, Vector3 localSize)
    {
        var h = localSize * 0.5f;
        // Starts inverted so the first corner replaces both limits.
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the X, Y and Z signs: i = 5 gives (+h.X, -h.Y, +h.Z).
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, localToWorld);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}
