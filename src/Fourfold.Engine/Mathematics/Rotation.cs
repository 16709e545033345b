using System.Numerics;

namespace Fourfold.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees, applied about Z, then X, then Y (the convention every scene file and
/// animation of the game is written in).
/// </summary>
public static class Rotation
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg, x * Deg, z * Deg);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler degrees (each in 0..360) of a rotation, inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        if (degrees > 359.9995f) degrees = 0f;
        return degrees;
    }
}
