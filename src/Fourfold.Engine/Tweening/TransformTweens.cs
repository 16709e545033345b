using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; each has the transform as its target.</summary>
public static class TransformTweens
{
    static Tweener On(Tweener t, Transform transform) => t.RunIn(transform.GameObject, transform);

    public static Tweener MoveTo(this Transform tr, Vector3 end, float duration) =>
        On(Tweens.To(() => tr.Position, v => tr.Position = v, end, duration), tr);

    public static Tweener MoveXTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.Position, v => tr.Position = v, 0, end, duration), tr);

    public static Tweener MoveYTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.Position, v => tr.Position = v, 1, end, duration), tr);

    public static Tweener MoveZTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.Position, v => tr.Position = v, 2, end, duration), tr);

    public static Tweener LocalMoveTo(this Transform tr, Vector3 end, float duration) =>
        On(Tweens.To(() => tr.LocalPosition, v => tr.LocalPosition = v, end, duration), tr);

    public static Tweener LocalMoveXTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.LocalPosition, v => tr.LocalPosition = v, 0, end, duration), tr);

    public static Tweener LocalMoveYTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.LocalPosition, v => tr.LocalPosition = v, 1, end, duration), tr);

    public static Tweener LocalMoveZTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.LocalPosition, v => tr.LocalPosition = v, 2, end, duration), tr);

    public static Tweener ScaleTo(this Transform tr, Vector3 end, float duration) =>
        On(Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, end, duration), tr);

    public static Tweener ScaleTo(this Transform tr, float end, float duration) =>
        tr.ScaleTo(new Vector3(end), duration);

    public static Tweener ScaleXTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.LocalScale, v => tr.LocalScale = v, 0, end, duration), tr);

    public static Tweener ScaleYTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.LocalScale, v => tr.LocalScale = v, 1, end, duration), tr);

    public static Tweener ScaleZTo(this Transform tr, float end, float duration) =>
        On(Tweens.ToAxis(() => tr.LocalScale, v => tr.LocalScale = v, 2, end, duration), tr);

    /// <summary>World rotation to Euler angles (degrees): the shortest way, or number by number with <see cref="RotateMode.FastBeyond360"/>.</summary>
    public static Tweener RotateTo(this Transform tr, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? On(Tweens.To(() => tr.Rotation, q => tr.Rotation = q, Rotation.Euler(euler), duration), tr)
            : On(Tweens.To(() => Rotation.ToEuler(tr.Rotation), v => tr.Rotation = Rotation.Euler(v), euler, duration), tr);

    public static Tweener LocalRotateTo(this Transform tr, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? On(Tweens.To(() => tr.LocalRotation, q => tr.LocalRotation = q, Rotation.Euler(euler), duration), tr)
            : On(Tweens.To(() => Rotation.ToEuler(tr.LocalRotation), v => tr.LocalRotation = Rotation.Euler(v), euler, duration), tr);

    public static Tweener RotateQuaternionTo(this Transform tr, Quaternion end, float duration) =>
        On(Tweens.To(() => tr.Rotation, q => tr.Rotation = q, end, duration), tr);

    /// <summary>
    /// Jumps the world position to <paramref name="end"/>: straight there in X and Z, with
    /// <paramref name="numJumps"/> arcs <paramref name="power"/> high on the way, the whole eased out-quad.
    /// </summary>
    public static Sequence JumpTo(this Transform tr, Vector3 end, float power, int numJumps, float duration) =>
        Jump(tr, () => tr.Position, v => tr.Position = v, end, power, numJumps, duration);

    static Sequence Jump(Transform tr, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int numJumps, float duration)
    {
        var world = tr.GameObject.World;
        var path = Tweens.Register(new Tweener(new JumpTrack(get, set, end, power, numJumps), duration), world)
            .SetEase(Ease.Linear).SetTarget(tr);
        return Tweens.Register(new Sequence(), world).Append(path).SetEase(Ease.OutQuad).SetTarget(tr);
    }

    /// <summary>
    /// Trembles the world position around where it is when the shake starts, at most <paramref name="strength"/>
    /// on each axis, and ends back there. Directions come from the world's seeded random source.
    /// </summary>
    public static Tweener ShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Shake(tr, () => tr.Position, v => tr.Position = v, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tweener ShakePosition(this Transform tr, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        tr.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>Trembles the local scale around its value at the start, ending back there.</summary>
    public static Tweener ShakeScale(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        Shake(tr, () => tr.LocalScale, v => tr.LocalScale = v, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>Trembles the local rotation by up to <paramref name="strength"/> degrees about each axis, ending back where it started.</summary>
    public static Tweener ShakeRotation(this Transform tr, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true)
    {
        // The shake runs on an Euler offset from zero; the rotation it is applied to is read when the shake starts.
        var baseRotation = Quaternion.Identity;
        return Shake(tr, () => { baseRotation = tr.LocalRotation; return Vector3.Zero; },
            v => tr.LocalRotation = baseRotation * Rotation.Euler(v), duration, strength, vibrato, randomness, false, fadeOut);
    }

    static Tweener Shake(Transform tr, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var world = tr.GameObject.World;
        var track = new ShakeTrack(get, set, duration, strength, vibrato, randomness, snapping, fadeOut, world.Random);
        return Tweens.Register(new Tweener(track, duration), world).SetEase(Ease.Linear).SetTarget(tr);
    }
}
