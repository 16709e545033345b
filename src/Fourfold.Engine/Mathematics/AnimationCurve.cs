namespace Fourfold.Engine.Mathematics;

/// <summary>One point of an <see cref="AnimationCurve"/>; tangents are slopes (value per unit of time).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours. Before the first key it holds the first
/// value, after the last key the last value. Used as a custom easing (time and value both 0..1).
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keyList;

    public AnimationCurve(params Keyframe[] keyframes)
    {
        keyList = keyframes.OrderBy(k => k.Time).ToList();
    }

    public AnimationCurve(IEnumerable<Keyframe> keyframes) : this(keyframes.ToArray()) { }

    public void AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keyList.Count && keyList[i].Time <= key.Time) i++;
        keyList.Insert(i, key);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float span = timeEnd - timeStart;
        float slope = span == 0f ? 0f : (valueEnd - valueStart) / span;
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    public float Evaluate(float time)
    {
        if (keyList.Count == 0) return 0f;
        if (keyList.Count == 1 || time <= keyList[0].Time) return keyList[0].Value;
        var last = keyList[^1];
        if (time >= last.Time) return last.Value;

        int i = 1;
        while (keyList[i].Time < time) i++;
        var a = keyList[i - 1];
        var b = keyList[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        // Infinite tangents mark a step, as curve editors write them.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = -2 * t3 + 3 * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
