using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Presentation;

/// <summary>
/// Drifts its object round the place it started at: after a random pause it glides, linearly, to a
/// random point within the ranges of the axes it may move on, then does it again, without end.
/// The drift runs in the component's own update, so a resting screen simply holds it where it is.
/// </summary>
public class RandomMovement : Component, IRestable, ISeenOnly
{
    public Vector3 StaticPosition;
    public float MovingRangeX = 0.1f;
    public bool MoveX = true;
    public float MovingRangeY = 0.1f;
    public bool MoveY = true;
    public float MovingRangeZ = 0.1f;
    public bool MoveZ = true;
    public float MaxTime = 3f;
    public float MinTime = 2f;
    public float MaxInterval = 0.5f;
    public float MinInterval;
    public bool AutoStart;

    /// <summary>Whether the drift is running.</summary>
    public bool Drifting { get; private set; }
    /// <summary>Where the current glide is heading.</summary>
    public Vector3 LastTarget { get; private set; }

    Vector3 from;
    float pauseLeft, glideTime, glided;

    protected override void Start()
    {
        StaticPosition = Transform.LocalPosition;
        if (AutoStart) Go();
    }

    public void StartRandomMoment() => Go();

    public void Rest() { }

    public void Wake() { }

    void Go()
    {
        Drifting = true;
        var random = World.Random;
        from = Transform.LocalPosition;
        LastTarget = new Vector3(
            MoveX ? StaticPosition.X + Offset(random, MovingRangeX) : StaticPosition.X,
            MoveY ? StaticPosition.Y + Offset(random, MovingRangeY) : StaticPosition.Y,
            MoveZ ? StaticPosition.Z + Offset(random, MovingRangeZ) : StaticPosition.Z);
        pauseLeft = Between(random, MinInterval, MaxInterval);
        glideTime = MathF.Max(1e-3f, Between(random, MinTime, MaxTime));
        glided = 0f;
    }

    protected override void Update()
    {
        if (!Drifting) return;
        float dt = World.Time.DeltaTime;
        if (pauseLeft > 0f)
        {
            pauseLeft -= dt;
            if (pauseLeft > 0f) return;
            dt = -pauseLeft;
            from = Transform.LocalPosition;
        }
        glided = MathF.Min(glideTime, glided + dt);
        Transform.LocalPosition = Vector3.Lerp(from, LastTarget, glided / glideTime);
        if (glided >= glideTime) Go();
    }

    static float Between(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>Plus or minus a random amount up to the range; the sign is its own draw.</summary>
    static float Offset(Random random, float range)
    {
        bool minus = random.Next(0, 2) == 1;
        float amount = (float)random.NextDouble() * range;
        return minus ? -amount : amount;
    }
}

/// <summary>Turns its object about the world's vertical axis at a steady speed.</summary>
public class SimpleRotator : Component, IRestable, ISeenOnly
{
    // A still screen stops the turn where it is; it goes on from there.
    public void Rest() { }
    public void Wake() { }

    /// <summary>Degrees per second.</summary>
    public float Speed = 10f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * World.Time.DeltaTime * MathF.PI / 180f);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
