using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// Drifts its object round the place it started at: after a random pause it glides, linearly, to a
/// random point within the ranges of the axes it may move on, then does it again, without end.
/// The drift runs in the component's own update, so a resting screen simply holds it where it is.
/// </summary>
public class RandomMovement : Component, IRestable
{
    public Vector3 staticPosition;
    public float movingRangeX = 0.1f;
    public bool moveX = true;
    public float movingRangeY = 0.1f;
    public bool moveY = true;
    public float movingRangeZ = 0.1f;
    public bool moveZ = true;
    public float maxTime = 3f;
    public float minTime = 2f;
    public float maxInterval = 0.5f;
    public float minInterval;
    public bool autoStart;

    /// <summary>Whether the drift is running.</summary>
    public bool drifting { get; private set; }
    /// <summary>Where the current glide is heading.</summary>
    public Vector3 lastTarget { get; private set; }

    Vector3 from;
    float pauseLeft, glideTime, glided;

    protected override void Start()
    {
        staticPosition = transform.localPosition;
        if (autoStart) go();
    }

    public void startRandomMoment() => go();

    public void stopMoment() => drifting = false;

    public void Rest() { }

    public void Wake() { }

    void go()
    {
        drifting = true;
        var random = world.random;
        from = transform.localPosition;
        lastTarget = new Vector3(
            moveX ? staticPosition.X + Offset(random, movingRangeX) : staticPosition.X,
            moveY ? staticPosition.Y + Offset(random, movingRangeY) : staticPosition.Y,
            moveZ ? staticPosition.Z + Offset(random, movingRangeZ) : staticPosition.Z);
        pauseLeft = Between(random, minInterval, maxInterval);
        glideTime = MathF.Max(1e-3f, Between(random, minTime, maxTime));
        glided = 0f;
    }

    protected override void Update()
    {
        if (!drifting) return;
        float dt = world.time.deltaTime;
        if (pauseLeft > 0f)
        {
            pauseLeft -= dt;
            if (pauseLeft > 0f) return;
            dt = -pauseLeft;
            from = transform.localPosition;
        }
        glided = MathF.Min(glideTime, glided + dt);
        transform.localPosition = Vector3.Lerp(from, lastTarget, glided / glideTime);
        if (glided >= glideTime) go();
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
public class SimpleRotator : Component, IRestable
{
    // A still screen stops the turn where it is; it goes on from there.
    public void Rest() { }
    public void Wake() { }

    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * world.time.deltaTime * MathF.PI / 180f);
        transform.rotation = Quaternion.Normalize(turn * transform.rotation);
    }
}
