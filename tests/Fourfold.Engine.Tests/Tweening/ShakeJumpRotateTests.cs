/*
 * Checks the motions whose path matters as well as their end: shakes, jumps and rotations. Most
 * tests step a TweenWorld frame by frame, sample the transform, and test the samples for bounds,
 * peaks or distance from a straight line, then check where the motion comes to rest. Shakes draw
 * on the seed given to the world, so their tests rely on limits and on comparing runs, not on
 * fixed positions. Rotations are compared by the angle between them, as two different quaternions
 * can stand for the same rotation.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// Builds the tween, steps the world past its end and returns what was read after each frame.
    /// The two extra frames make up for rounding in the summed steps, so the tween must be
    /// complete; the last samples therefore show the resting position.
    /// </summary>
    static List<Vector3> Record(TweenWorld w, Func<Tweener> make, float seconds, Func<Vector3> read)
    {
        var t = make();
        var seen = new List<Vector3>();
        int frames = (int)MathF.Ceiling(seconds / w.Host.TimeStep) + 2;
        for (int i = 0; i < frames; i++) { w.Host.Step(); seen.Add(read()); }
        Assert.True(t.IsComplete());
        return seen;
    }

    /// <summary>
    /// Axes with zero strength must stay still to within 1e-5. Fading is off in the first row, so
    /// there the return home cannot come from the tremble dying away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.05f, 0f, 0.05f, 30, 180f, false)]   // the blocked piece's shake
    [InlineData(1f, 1f, 1f, 0f, 10, 90f, true)]
    [InlineData(0.3f, 0f, 0.2f, 0f, 20, 45f, true)]
    public void ShakeStaysWithinStrengthAndReturnsHome(float duration, float sx, float sy, float sz, int vibrato, float randomness, bool fadeOut)
    {
        using var w = new TweenWorld(1f / 120f);
        var home = new Vector3(3, 1, -2);
        var tr = w.Object(position: home);
        var strength = new Vector3(sx, sy, sz);
        var seen = Record(w, () => tr.ShakePosition(duration, strength, vibrato, randomness, false, fadeOut), duration, () => tr.Position);

        float moved = 0f;
        foreach (var p in seen)
        {
            var d = p - home;
            Assert.InRange(MathF.Abs(d.X), 0f, sx + 1e-5f);
            Assert.InRange(MathF.Abs(d.Y), 0f, sy + 1e-5f);
            Assert.InRange(MathF.Abs(d.Z), 0f, sz + 1e-5f);
            moved = MathF.Max(moved, d.Length());
        }
        // A transform that stood still would pass the limits above, so some sample must go beyond
        // 0.3 of the full strength, about 0.021 in the first row.
        Assert.True(moved > 0.3f * strength.Length(), $"barely moved: {moved}");
        Assert.Equal(home, tr.Position);
    }

    [Fact]
    public void FadeOutShrinksTheTrembleTowardsTheEnd()
    {
        using var w = new TweenWorld(1f / 240f);
        var tr = w.Object();
        var seen = Record(w, () => tr.ShakePosition(1f, new Vector3(1, 1, 0), 10, 90, false, true), 1f, () => tr.Position);
        // Compares the largest swing in the first fifth of the samples with that in the last
        // fifth. Peaks are used because a single sample may fall near zero at any time.
        float early = seen.Take(seen.Count / 5).Max(p => p.Length());
        float late = seen.Skip(seen.Count * 4 / 5).Max(p => p.Length());
        Assert.True(late < early * 0.6f, $"early {early}, late {late}");
    }

    [Fact]
    public void SameSeedShakesTheSameWayAndAnotherSeedDoesNot()
    {
        // Each run has its own world, so the seed is the only difference between two runs, and
        // lists are compared sample by sample.
        List<Vector3> Run(int seed)
        {
            using var w = new TweenWorld(1f / 60f, seed);
            var tr = w.Object();
            return Record(w, () => tr.ShakePosition(0.5f, new Vector3(0.05f, 0, 0.05f), 30, 180, false, false), 0.5f, () => tr.Position);
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void RotationShakeTremblesAroundTheRotationItStartsFrom()
    {
        using var w = new TweenWorld(1f / 120f);
        var tr = w.Object();
        var start = Rotation.Euler(0, 45, 0);
        tr.LocalRotation = start;
        var t = tr.ShakeRotation(0.5f, new Vector3(0, 0, 20), 10, 90, fadeOut: false);
        float most = 0f;
        while (!t.IsComplete())
        {
            w.Host.Step();
            // The angle between two rotations is twice the arc cosine of their dot product. The
            // absolute value is needed because q and -q are the same rotation, and the clamp
            // because rounding can lift the dot above 1, where Acos returns NaN.
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(tr.LocalRotation, start)), 0f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 20.01f);
            most = MathF.Max(most, angle);
        }
        Assert.True(most > 5f);
        Assert.True(MathF.Abs(Quaternion.Dot(tr.LocalRotation, start)) > 0.99999f);
    }

    [Fact]
    public void SnappingKeepsWholeNumbers()
    {
        using var w = new TweenWorld(1f / 60f);
        var tr = w.Object(position: new Vector3(2, 2, 0));
        var seen = Record(w, () => tr.ShakePosition(0.5f, new Vector3(3, 3, 0), 10, 90, snapping: true), 0.5f, () => tr.Position);
        Assert.All(seen, p => Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))));
        // Without this, a shake whose offsets all rounded to nothing would pass the check above.
        Assert.Contains(seen, p => p != new Vector3(2, 2, 0));
    }
}

public class JumpTests
{
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, 1)]
    [InlineData(1f, 3)]
    public void JumpLandsOnTheTargetWithArcsAsHighAsThePower(float power, int jumps)
    {
        // The step is this fine so that some sample falls close enough to the top of each arc to
        // match the power to two decimals.
        using var w = new TweenWorld(1f / 1000f);
        var start = new Vector3(0, 1, 0);
        var end = new Vector3(2, 1.5f, -4);
        var tr = w.Object(position: start);
        var seq = tr.JumpTo(end, power, jumps, 0.3f);
        Assert.Same(tr, seq.Target);

        var bumps = new List<float>();
        while (!seq.IsComplete())
        {
            w.Host.Step();
            // Progress is taken from X, which works because the jump starts at X = 0 and ends at a
            // nonzero X. Z must then lie on the same straight line, whatever the easing.
            float f = tr.Position.X / end.X; // how far along the straight line
            Assert.Equal(start.Z + (end.Z - start.Z) * f, tr.Position.Z, 4);
            // The height above the line from start to end, not above the ground: the end lies 0.5
            // higher, and that rise must not count towards the arc.
            bumps.Add(tr.Position.Y - (start.Y + (end.Y - start.Y) * f));
        }
        Assert.Equal(end, tr.Position);
        Assert.Equal(power, bumps.Max(), 2);
        Assert.True(bumps.Min() > -1e-4f);
        int peaks = 0;
        // A strict rise followed by no rise counts a flat top once, and the 0.9 limit leaves out
        // small ripples.
        for (int i = 1; i < bumps.Count - 1; i++)
            if (bumps[i] > bumps[i - 1] && bumps[i] >= bumps[i + 1] && bumps[i] > power * 0.9f) peaks++;
        Assert.Equal(jumps, peaks);
    }

    [Fact]
    public void WholeJumpIsEasedOutQuad()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        tr.JumpTo(new Vector3(4, 0, 0), 0.5f, 1, 1f);
        w.Frames(50);
        // Out-quad covers 0.75 of the way in half the time, so X is 3 of 4.
        Assert.Equal(3f, tr.Position.X, 3);
    }

    [Fact]
    public void JumpsInASequenceStartFromWhereThePieceIsWhenReached()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        Tweens.Sequence()
            .Append(tr.MoveXTo(1, 0.1f))
            .Append(tr.JumpTo(new Vector3(1, 0, 2), 0.4f, 1, 0.2f))
            .Join(tr.ScaleXTo(0.3f, 0.2f));
        // 0.1 s into the 0.2 s jump. Had the jump read its start while being built, at X = 0, X
        // would now be 0.75.
        w.Frames(20);
        Assert.Equal(1f, tr.Position.X, 4); // X stays put: the jump read X = 1 when it started
        w.Frames(10);
        Assert.Equal(new Vector3(1, 0, 2), tr.Position);
        Assert.Equal(0.3f, tr.LocalScale.X, 5);
    }
}

public class RotationTweenTests
{
    /// <summary>
    /// Normalizes both sides first, so a small drift in length does not show up as an angle; the
    /// sign of either quaternion makes no difference.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// FastBeyond360 turns through the angles as given, so 0 to 270 is at 135 half way and 720
    /// makes two full turns, at 180 after a quarter. Fast takes the shorter way: 270 is the same as
    /// -90, which puts half way at -45.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 0f, 45f, 0f, -180f, 45f, 0f, 0.5f, -90f, 45f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 45f, 0f, -180f, 45f, 0f, 0.25f, -45f, 45f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 0f, 0f, 0f, 270f, 0f, 0.5f, 0f, 135f, 0f)]
    [InlineData(RotateMode.Fast, 0f, 0f, 0f, 0f, 270f, 0f, 0.5f, 0f, -45f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 0f, 0f, 0f, 720f, 0f, 0.25f, 0f, 180f, 0f)]
    [InlineData(RotateMode.Fast, 10f, 20f, 30f, 40f, 50f, 60f, 1f, 40f, 50f, 60f)]
    public void RotationPassesThroughTheExpectedAngles(RotateMode mode, float sx, float sy, float sz,
        float ex, float ey, float ez, float fraction, float mx, float my, float mz)
    {
        using var w = new TweenWorld(1f / 100f);
        var tr = w.Object();
        tr.LocalRotation = Rotation.Euler(sx, sy, sz);
        tr.LocalRotateTo(new Vector3(ex, ey, ez), 1f, mode).SetEase(Ease.Linear);
        // The tween lasts 1 s at 100 frames a second, so a fraction of 0.25 is 25 frames.
        w.Frames((int)MathF.Round(fraction * 100f));
        Assert.InRange(Angle(tr.LocalRotation, Rotation.Euler(mx, my, mz)), 0f, 0.1f);
    }

    [Fact]
    public void WorldRotationAndQuaternionTweensReachTheirEnds()
    {
        using var w = new TweenWorld(0.01f);
        var parent = w.Object("parent");
        // The turned parent separates world from local rotation: the child needs a local -45 to
        // face 45 in the world, and a tween that wrote 45 locally would end at 135.
        parent.Rotation = Rotation.Euler(0, 90, 0);
        var tr = w.Object("child");
        tr.SetParent(parent);
        tr.RotateTo(new Vector3(0, 45, 0), 0.2f);
        var other = w.Object("other");
        var q = Rotation.Euler(30, 0, 10);
        other.RotateQuaternionTo(q, 0.2f);
        w.Frames(20);
        Assert.InRange(Angle(tr.Rotation, Rotation.Euler(0, 45, 0)), 0f, 0.05f);
        Assert.InRange(Angle(other.Rotation, q), 0f, 0.05f);
    }

    [Fact]
    public void FromRotationTakesEulerAngles()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        tr.LocalRotation = Rotation.Euler(0, 45, 0);
        // The rotation present at the call becomes the end, so the zero target is not where the
        // tween stops. The start angles are shown at once, before any frame.
        tr.LocalRotateTo(Vector3.Zero, 0.5f, RotateMode.FastBeyond360).From(new Vector3(0, 45, -30));
        Assert.InRange(Angle(tr.LocalRotation, Rotation.Euler(0, 45, -30)), 0f, 0.05f);
        w.Frames(50);
        Assert.InRange(Angle(tr.LocalRotation, Rotation.Euler(0, 45, 0)), 0f, 0.05f);
    }
}
