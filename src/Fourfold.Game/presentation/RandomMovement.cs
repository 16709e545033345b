using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// Drifts its object round the place it started at: after a random pause it glides, linearly, to a
/// random point within the ranges of the axes it may move on, then does it again, without end.
/// The running drift is one sequence, so stopping it (or pausing the world's tweens) stops it all.
/// </summary>
public class RandomMovement : Component
{
    public Sequence? randomMovementSeq;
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

    /// <summary>Where the last drift was heading (for tests and for anyone who needs it).</summary>
    public Vector3 lastTarget { get; private set; }

    protected override void Start()
    {
        staticPosition = transform.localPosition;
        if (autoStart) go();
    }

    public void startRandomMoment() => go();

    public void stopMoment()
    {
        randomMovementSeq?.Kill();
        randomMovementSeq = null;
    }

    void go()
    {
        randomMovementSeq?.Kill();
        var random = world.random;
        lastTarget = new Vector3(
            moveX ? staticPosition.X + Offset(random, movingRangeX) : staticPosition.X,
            moveY ? staticPosition.Y + Offset(random, movingRangeY) : staticPosition.Y,
            moveZ ? staticPosition.Z + Offset(random, movingRangeZ) : staticPosition.Z);
        float pause = Between(random, minInterval, maxInterval);
        float time = Between(random, minTime, maxTime);
        randomMovementSeq = Tweens.Sequence()
            .AppendInterval(pause)
            .Append(transform.LocalMoveTo(lastTarget, time).SetEase(Ease.Linear))
            .SetRestable()
            .OnComplete(go);
    }

    static float Between(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>Plus or minus a random amount up to the range; the sign is its own draw.</summary>
    static float Offset(Random random, float range)
    {
        bool minus = random.Next(0, 2) == 1;
        float amount = (float)random.NextDouble() * range;
        return minus ? -amount : amount;
    }

    protected override void OnDestroy() => stopMoment();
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
