namespace Fourfold.Engine.Tweening;

public sealed partial class TweenManager
{
    /// <summary>
    /// Something that is going somewhere: a tween that ends (a move, a fade, a transition) and is
    /// playing or waiting out its delay. Endless loops never count: they can rest.
    /// </summary>
    internal bool AnyFinitePlaying()
    {
        foreach (var t in roots)
            if (!t.killed && t.parent is null && !t.paused && !t.complete && t.loops >= 0 && !t.restable) return true;
        return false;
    }

    /// <summary>Stops every playing endless loop in its rest pose (or where it is).</summary>
    internal void RestLoops()
    {
        // By index over the list itself: nothing here fires a callback, and a copy would be garbage on the resting frame.
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            if (t.killed || t.parent is not null || t.paused || t.complete || (t.loops >= 0 && !t.restable)) continue;
            if (!float.IsNaN(t.restPose) && t.everUpdated && t.loops < 0)
            {
                float cycle = t.CycleDuration;
                if (cycle > Tween.Epsilon)
                {
                    // Forward to the next time the pass reaches its pose, so nothing plays backwards.
                    float passStart = MathF.Floor(t.position / cycle) * cycle;
                    float at = passStart + Math.Min(t.restPose, cycle);
                    if (at < t.position - Tween.Epsilon) at += cycle;
                    try { t.GoTo(at, false); }
                    catch (Exception e) { Core.Log.Error($"a loop on '{t.Target}' could not come to rest: {e}"); }
                    t.rootElapsed = t.Delay + at;
                }
            }
            t.paused = true;
            t.restingPaused = true;
        }
    }

    /// <summary>Lets the loops stopped by <see cref="RestLoops"/> play on from their pose.</summary>
    internal void WakeLoops()
    {
        foreach (var t in roots)
        {
            if (!t.restingPaused) continue;
            t.restingPaused = false;
            if (!t.killed) t.paused = false;
        }
    }
}
