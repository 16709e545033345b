using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Tweening;

/// <summary>Fluent settings for every kind of tween; each returns the tween typed as it was given.</summary>
public static class TweenSettings
{
    static bool Frozen(Tween t, string what)
    {
        if (!t.everUpdated && t.parent is null) return false;
        if (t.parent is not null && !t.Root.everUpdated) return false;
        Log.Warning($"{what} ignored: the tween has already started");
        return true;
    }

    /// <summary>
    /// Where an endless loop stands while the screen rests (seconds into one pass): the pose it is
    /// shown in, still, until the screen wakes. Without one it stops where it is.
    /// </summary>
    public static T SetRestPose<T>(this T t, float seconds) where T : Tween
    {
        t.restPose = Math.Max(0f, seconds);
        return t;
    }

    /// <summary>
    /// Marks a tween that ends as one link of a motion that never does (a drift that chains its
    /// next leg on completion): like an endless loop it stops where it is while the screen rests,
    /// and it does not keep the screen awake.
    /// </summary>
    public static T SetRestable<T>(this T t, bool restable = true) where T : Tween
    {
        t.restable = restable;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (!Frozen(t, "SetDelay")) t.Delay = Math.Max(0f, seconds);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.easeType = ease;
        t.easeCurve = null;
        return t;
    }

    /// <summary>Eases with a curve over 0..1 (time) to 0..1 (progress).</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.easeCurve = curve;
        return t;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all; -1 repeats it without end.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (Frozen(t, "SetLoops")) return t;
        if (loops == 0 || loops < -1) loops = loops < -1 ? -1 : 1;
        if (loops < 0 && t.parent is not null)
        {
            Log.Warning("endless loops inside a sequence play once");
            loops = 1;
        }
        t.loops = loops;
        t.loopType = loopType;
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.onComplete = action; return t; }
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.onKill = action; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }

    /// <summary>Whether the tween is dropped when it completes (the default); keep it to restart it later.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween { t.autoKill = autoKill; return t; }
}
