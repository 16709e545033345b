/*
 * Computes the values of two motions, a shake and a jump, from an eased progress. Capture reads
 * the start value through the getter, and Apply passes a value built on that start to the setter,
 * so Capture has to come first. The shake draws its random offsets in the constructor, so Apply
 * gives the same result for the same start and progress. Neither track uses the relative flag or
 * the incremental pass.
 */
using System.Numerics;

namespace Fourfold.Engine.Tweening;

/// <summary>
/// A tremble around the start value: linear segments to random offsets of falling (or constant) size,
/// each turning roughly back against the previous one, the last returning to the start.
/// </summary>
internal sealed class ShakeTrack : ValueTrack
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly bool snapping;
    readonly Vector3[] offsets;
    readonly float[] ends;
    Vector3 start;

    internal ShakeTrack(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, Random random)
    {
        this.getter = getter;
        this.setter = setter;
        this.snapping = snapping;
        // At least two segments, one out and one back, because the last offset is zero.
        int n = Math.Max(2, (int)MathF.Floor(vibrato * duration));

        ends = new float[n];
        // When fading, segment i has weight i + 1, so later segments last longer: n = 4 gives a
        // total of 10 and ends at 0.1, 0.3, 0.6 and 1.
        float total = fadeOut ? n * (n + 1) / 2f : n;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            sum += fadeOut ? i + 1 : 1;
            ends[i] = sum / total;
        }
        ends[n - 1] = 1f;

        var axes = new List<int>(3);
        for (int a = 0; a < 3; a++) if (strength[a] != 0f) axes.Add(a);

        offsets = new Vector3[n];
        float angle = (float)(random.NextDouble() * 360.0);
        for (int i = 0; i < n - 1; i++)
        {
            // With randomness 90 the direction turns by 90 to 270 degrees.
            if (i > 0) angle = angle - 180f + (float)((random.NextDouble() * 2.0 - 1.0) * randomness);
            float factor = fadeOut ? 1f - (float)i / n : 1f;
            float rad = angle * MathF.PI / 180f;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            var o = Vector3.Zero;
            if (axes.Count >= 1) o[axes[0]] = c * strength[axes[0]] * factor;
            if (axes.Count >= 2) o[axes[1]] = s * strength[axes[1]] * factor;
            // 2cs is the sine of the doubled angle, so the third axis also stays within its
            // strength.
            if (axes.Count == 3) o[axes[2]] = c * s * 2f * strength[axes[2]] * factor;
            offsets[i] = o;
        }
        offsets[n - 1] = Vector3.Zero;
    }

    internal override void Capture(bool relative) => start = getter();

    internal override void Apply(float eased, int incrementalPass)
    {
        // Clamped, so an easing that overshoots cannot push the shake past its segments.
        float t = Math.Clamp(eased, 0f, 1f);
        int i = 0;
        while (i < ends.Length - 1 && ends[i] < t) i++;
        float segStart = i == 0 ? 0f : ends[i - 1];
        var from = i == 0 ? Vector3.Zero : offsets[i - 1];
        float span = ends[i] - segStart;
        float k = span <= 0f ? 1f : (t - segStart) / span;
        var v = start + Vector3.Lerp(from, offsets[i], k);
        if (snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        setter(v);
    }
}

/// <summary>Straight to the end point in X and Z; in Y straight as well, plus a number of out-quad arcs of the given height.</summary>
internal sealed class JumpTrack : ValueTrack
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 end;
    readonly float power;
    readonly int jumps;
    Vector3 start;

    internal JumpTrack(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.power = power;
        this.jumps = Math.Max(1, jumps);
    }

    internal override void Capture(bool relative) => start = getter();

    internal override void Apply(float eased, int incrementalPass)
    {
        var v = Vector3.Lerp(start, end, eased);
        int halves = 2 * jumps;
        float u = Math.Clamp(eased, 0f, 1f) * halves;
        // At progress 1, u equals halves; the cap keeps the last half. With 2 jumps, u = 4, k = 3
        // and local = 1, so the arc is 0 and Y lands on the end.
        int k = Math.Min((int)MathF.Floor(u), halves - 1);
        float local = u - k;
        // Even halves rise and odd ones fall by running the same curve backwards.
        float arc = (k & 1) == 0 ? local : 1f - local;
        v.Y += power * EaseFunctions.Evaluate(Ease.OutQuad, arc);
        setter(v);
    }
}
