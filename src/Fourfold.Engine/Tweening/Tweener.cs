/*
 * Runs a single property from a start value to an end value on top of the timing in Tween. GoTo
 * calls Startup once, when any delay is over, and the track then reads the property through its
 * getter and fixes both ends. Each later Apply mixes those ends by the eased progress and writes
 * the result through the setter. From fixes the ends earlier and writes to the property at once,
 * so SetRelative has to come before it. Tracks supplies the arithmetic for each value type.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Tweening;

/// <summary>A tween of one property, read and written through a getter and a setter.</summary>
public sealed class Tweener : Tween
{
    internal readonly ValueTrack track;
    readonly float duration;
    internal bool relative;

    internal Tweener(ValueTrack track, float duration)
    {
        this.track = track;
        // A negative length becomes 0, which GoTo treats as reaching the end on the first step.
        this.duration = Math.Max(0f, duration);
    }

    internal override float CycleDuration => duration;

    internal override void Startup() => track.Capture(relative);

    /// <summary>
    /// Only incremental loops pass their loop number on; the other loop types run over the same two
    /// values in each pass.
    /// </summary>
    internal override void Apply(float eased, int loop, bool fire) =>
        track.Apply(eased, loopType == LoopType.Incremental ? loop : 0);

    /// <summary>
    /// The captured ends are kept, so a restarted tween runs from the same start value without
    /// reading the property again.
    /// </summary>
    internal override void RewindState() => track.Apply(EaseValue(0f), 0);

    /// <summary>The end value counts from the start value instead of being absolute.</summary>
    public Tweener SetRelative(bool isRelative = true)
    {
        if (started) Log.Warning("SetRelative ignored: the tween has already started");
        else relative = isRelative;
        return this;
    }

    /// <summary>
    /// Makes this a from-tween: the property's present value becomes the end value and the property is set
    /// at once to the given end value, from which the tween will run back.
    /// </summary>
    public Tweener From() => MakeFrom(null);

    /// <summary>A from-tween starting at <paramref name="fromValue"/>: set at once; the present value is the end.</summary>
    public Tweener From(float fromValue) => MakeFrom(fromValue);
    /// <summary>For a rotation tween the vector is read as Euler angles in degrees.</summary>
    public Tweener From(Vector3 fromValue) =>
        track is ValueTrack<Quaternion> ? MakeFrom(Rotation.Euler(fromValue)) : MakeFrom(fromValue);

    Tweener MakeFrom(object? fromValue)
    {
        if (started) { Log.Warning("From ignored: the tween has already started"); return this; }
        track.MakeFrom(relative, fromValue);
        return this;
    }
}

/// <summary>How a tweener reads, mixes and writes its property.</summary>
internal abstract class ValueTrack
{
    internal abstract void Capture(bool relative);
    internal abstract void Apply(float eased, int incrementalPass);
    internal virtual void MakeFrom(bool relative, object? fromValue) =>
        Log.Warning("this kind of tween cannot run from a value");
}

internal sealed class ValueTrack<T> : ValueTrack where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    /// <summary>
    /// A null here switches off what depends on it: relative ends need add, incremental loops need
    /// all three.
    /// </summary>
    readonly Func<T, T, T>? add;
    readonly Func<T, T, T>? sub;
    readonly Func<T, float, T>? scale;
    readonly T endGiven;
    T start, end;
    /// <summary>
    /// Once true, start and end are final and Capture leaves them alone.
    /// </summary>
    bool fixedValues;

    internal ValueTrack(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> lerp,
        Func<T, T, T>? add = null, Func<T, T, T>? sub = null, Func<T, float, T>? scale = null)
    {
        this.getter = getter;
        this.setter = setter;
        endGiven = end;
        this.lerp = lerp;
        this.add = add;
        this.sub = sub;
        this.scale = scale;
    }

    internal override void Capture(bool relative)
    {
        if (fixedValues) return;
        start = getter();
        end = relative && add is not null ? add(start, endGiven) : endGiven;
        fixedValues = true;
    }

    internal override void Apply(float eased, int incrementalPass)
    {
        var v = lerp(start, end, eased);
        // Shifts the value by the full distance for each pass done: from 0 to 10, pass 2 at 0.5
        // gives 5 + 10 * 2 = 25.
        if (incrementalPass > 0 && add is not null && sub is not null && scale is not null)
            v = add(v, scale(sub(end, start), incrementalPass));
        setter(v);
    }

    internal override void MakeFrom(bool relative, object? fromValue)
    {
        T from;
        // The value must match T exactly, since it arrives boxed: a float given to a Vector3 tween
        // is logged and changes nothing.
        if (fromValue is null) from = endGiven;
        else if (fromValue is T given) from = given;
        else
        {
            Log.Warning($"From ignored: a {typeof(T).Name} tween cannot start from a {fromValue.GetType().Name}");
            return;
        }
        var current = getter();
        // With the property at 5 and a relative value of 3, the tween runs from 8 back to 5.
        if (relative && add is not null) from = add(current, from);
        start = from;
        end = current;
        // Without this, Capture would read the value set below as the start and take endGiven as
        // the end.
        fixedValues = true;
        setter(from);
    }
}

internal static class Tracks
{
    /// <summary>
    /// Progress is not clamped, so an eased value of 1.1 between 0 and 10 writes 11.
    /// </summary>
    internal static ValueTrack<float> Float(Func<float> get, Action<float> set, float end) =>
        new(get, set, end, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);

    internal static ValueTrack<Vector2> Vector2(Func<Vector2> get, Action<Vector2> set, Vector2 end) =>
        new(get, set, end, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);

    internal static ValueTrack<Vector3> Vector3(Func<Vector3> get, Action<Vector3> set, Vector3 end) =>
        new(get, set, end, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);

    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees runs 90 the other way. In add, b * a
    /// applies the start rotation first and then the given one. With no sub or scale, incremental
    /// loops repeat the same arc.
    /// </summary>
    internal static ValueTrack<Quaternion> Quaternion(Func<Quaternion> get, Action<Quaternion> set, Quaternion end) =>
        new(get, set, end, (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t),
            (a, b) => System.Numerics.Quaternion.Normalize(b * a), null, null);

    internal static ValueTrack<Color> Color(Func<Color> get, Action<Color> set, Color end) =>
        new(get, set, end, (a, b, t) => Mathematics.Color.Lerp(a, b, t),
            (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
            (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A),
            (a, k) => new Color(a.R * k, a.G * k, a.B * k, a.A * k));
}
