using System.Numerics;

namespace Fourfold.Engine.Physics;

/// <summary>Everything that decides where a collider's box is: its object's world pose and its local box.</summary>
internal readonly record struct ColliderPose(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Center, Vector3 Size)
{
    public static ColliderPose Lerp(in ColliderPose a, in ColliderPose b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return new ColliderPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t),
            Vector3.Lerp(a.Center, b.Center, t),
            Vector3.Lerp(a.Size, b.Size, t));
    }

    public OrientedBox ToBox()
    {
        var half = Vector3.Abs(Scale * Size) * 0.5f;
        return new OrientedBox(
            Position + Vector3.Transform(Scale * Center, Rotation),
            Vector3.Transform(Vector3.UnitX, Rotation),
            Vector3.Transform(Vector3.UnitY, Rotation),
            Vector3.Transform(Vector3.UnitZ, Rotation),
            half);
    }

    /// <summary>Every point of the box lies within this distance of <see cref="Position"/>.</summary>
    public float Reach => (Scale * Center).Length() + (Vector3.Abs(Scale * Size) * 0.5f).Length();

    /// <summary>The shortest full edge of the box.</summary>
    public float SmallestEdge
    {
        get
        {
            var s = Vector3.Abs(Scale * Size);
            return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        }
    }
}

internal readonly record struct OrientedBox(Vector3 Center, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 Half)
{
    Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public Vector3 Corner(int i) =>
        Center + AxisX * ((i & 1) == 0 ? -Half.X : Half.X)
               + AxisY * ((i & 2) == 0 ? -Half.Y : Half.Y)
               + AxisZ * ((i & 4) == 0 ? -Half.Z : Half.Z);

    /// <summary>The box's full width along a unit direction.</summary>
    public float WidthAlong(Vector3 unit) => 2f * Radius(unit);

    float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>
    /// True when the boxes share volume. Boxes that only touch do not overlap, so that neighbouring
    /// cells laid edge to edge do not report each other.
    /// </summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(a, b, a.Axis(i), d)) return false;
            if (Separates(a, b, b.Axis(i), d)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var len = axis.LengthSquared();
                if (len < 1e-8f) continue; // parallel edges: the face axes already decided
                if (Separates(a, b, axis / MathF.Sqrt(len), d)) return false;
            }
        return true;
    }

    static bool Separates(in OrientedBox a, in OrientedBox b, Vector3 axis, Vector3 d)
    {
        float ra = a.Radius(axis), rb = b.Radius(axis);
        float gap = MathF.Abs(Vector3.Dot(d, axis)) - (ra + rb);
        return gap >= -1e-5f * (ra + rb + 1f);
    }

    /// <summary>Slab test of a ray (unit direction) against the box; false when the ray starts inside or misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = default;
        var rel = origin - Center;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1; float nearSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            float o = Vector3.Dot(rel, axis), dir = Vector3.Dot(direction, axis);
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / dir, t2 = (h - o) / dir;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; nearAxis = i; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar || tFar < 0f) return false;
        }
        if (nearAxis < 0 || tNear < 0f) return false; // the origin is inside the box
        distance = tNear;
        normal = Axis(nearAxis) * nearSign;
        return true;
    }
}
