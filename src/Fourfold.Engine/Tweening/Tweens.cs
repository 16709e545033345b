using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Tweening;

/// <summary>Makes tweens in the current world (<see cref="GameWorld.Current"/>); they start on its next frame.</summary>
public static class Tweens
{
    static TweenManager Manager =>
        GameWorld.Current?.Tweens ?? throw new InvalidOperationException("tweens need a world on this thread");

    internal static T Register<T>(T tween, GameWorld? world = null) where T : Tween
    {
        (world?.Tweens ?? Manager).Add(tween);
        return tween;
    }

    public static Sequence Sequence() => Register(new Sequence());

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener(Tracks.Float(getter, setter, endValue), duration));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener(Tracks.Vector2(getter, setter, endValue), duration));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener(Tracks.Vector3(getter, setter, endValue), duration));

    /// <summary>A rotation tween along the shortest arc (spherical interpolation).</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new Tweener(Tracks.Quaternion(getter, setter, endValue), duration));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener(Tracks.Color(getter, setter, endValue), duration));

    /// <summary>Tweens one axis (0 = X, 1 = Y, 2 = Z) of a vector property, leaving the others as they are at each frame.</summary>
    public static Tweener ToAxis(Func<Vector3> getter, Action<Vector3> setter, int axis, float endValue, float duration)
    {
        if (axis < 0 || axis > 2) throw new ArgumentOutOfRangeException(nameof(axis));
        return To(() => getter()[axis], v =>
        {
            var cur = getter();
            cur[axis] = v;
            setter(cur);
        }, endValue, duration);
    }

    /// <summary>Runs <paramref name="callback"/> once, <paramref name="delay"/> seconds from the next frame.</summary>
    public static Sequence DelayedCall(float delay, Action callback) =>
        Sequence().AppendInterval(delay).AppendCallback(callback);

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);
    public static int KillById(object id, bool complete = false) => Manager.KillById(id, complete);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static bool IsTweening(object target) => Manager.IsTweening(target);
    public static int PlayingCount => Manager.PlayingCount;
}
