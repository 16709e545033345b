using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Tweening;

/// <summary>
/// Something that changes over time: a property tween (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). Top-level tweens are driven by the world's <see cref="TweenManager"/>;
/// tweens placed in a sequence are driven by it. Settings are made with the fluent extensions of
/// <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    /// <summary>Frame times add up with rounding error; anything this close to a boundary has reached it.</summary>
    internal const float Epsilon = 1e-5f;

    internal TweenManager? manager;
    internal Sequence? parent;
    internal long creationFrame;
    internal long serial;
    /// <summary>The world's chain when the tween was made; it runs under it.</summary>
    internal object? chain;
    internal double rootElapsed;
    internal bool everUpdated;
    internal float position;
    internal bool started, complete, killed, paused;
    internal int completedLoops;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease easeType = Ease.Unset;
    internal AnimationCurve? easeCurve;
    internal Action? onComplete, onStart, onUpdate, onKill;
    internal bool autoKill = true;
    internal float restPose = float.NaN;
    internal bool restable;
    internal bool restingPaused;

    internal Tween() { }

    /// <summary>Seconds waited before the tween starts (inside a sequence: added to its placement).</summary>
    public float Delay { get; internal set; }
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }

    internal abstract float CycleDuration { get; }
    internal virtual Ease DefaultEase => Ease.OutQuad;

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : CycleDuration * loops;

    /// <summary>True once this tween or the timeline driving it has been killed.</summary>
    internal bool Halted => Root.killed;

    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Prepares the values the tween runs from; called once, when it first starts.</summary>
    internal virtual void Startup() { }

    /// <summary>Shows the tween at eased progress <paramref name="eased"/> of pass <paramref name="loop"/>.</summary>
    internal abstract void Apply(float eased, int loop, bool fire);

    /// <summary>Prepares pass <paramref name="loop"/> after the previous pass ended.</summary>
    internal virtual void BeginPass(int loop) { }

    /// <summary>Puts the tween back to its start values without firing anything.</summary>
    internal abstract void RewindState();

    internal float EaseValue(float t)
    {
        if (easeCurve is not null) return easeCurve.Evaluate(t);
        var e = easeType == Ease.Unset ? DefaultEase : easeType;
        return EaseFunctions.Evaluate(e, t);
    }

    int LoopAt(float p, float cycle)
    {
        // One pass (nearly every tween): times are never negative, so it is always the first.
        if (cycle <= 0f || loops == 1) return 0;
        double i = Math.Floor(p / (double)cycle);
        if (loops > 0 && i >= loops) return loops - 1;
        return i > int.MaxValue - 1 ? int.MaxValue - 1 : (int)i;
    }

    void RenderPass(int loop, float t01, bool fire)
    {
        float t = loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - t01 : t01;
        Apply(EaseValue(t), loop, fire);
    }

    /// <summary>Moves the tween to <paramref name="to"/> seconds after its start (delay excluded, loops included).</summary>
    internal void GoTo(float to, bool fire)
    {
        float cycle = CycleDuration;
        float full = FullDuration;
        if (to < 0f) to = 0f;
        if (!float.IsInfinity(full) && to >= full - Epsilon) to = full;

        bool wasStarted = started;
        if (!started)
        {
            started = true;
            Startup();
            if (fire) Invoke(onStart, "start");
        }

        if (cycle <= Epsilon)
        {
            // Nothing to wait for: the end is reached at once, whatever the loops.
            RenderPass(0, 1f, fire);
            position = 0f;
            FinishIfEnded(true, fire);
            return;
        }

        int prevLoop = wasStarted ? LoopAt(position, cycle) : 0;
        int newLoop = LoopAt(to, cycle);
        float local = Math.Clamp((to - newLoop * cycle) / cycle, 0f, 1f);

        if (newLoop > prevLoop)
        {
            RenderPass(prevLoop, 1f, fire);
            for (int l = prevLoop + 1; l <= newLoop && !Halted; l++)
            {
                completedLoops = l;
                BeginPass(l);
                // A frame longer than whole passes still plays each of them (bounded, for tiny passes).
                if (l < newLoop && newLoop - l < 1000) RenderPass(l, 1f, fire);
            }
            RenderPass(newLoop, local, fire);
        }
        else if (newLoop < prevLoop)
        {
            completedLoops = newLoop;
            BeginPass(newLoop);
            RenderPass(newLoop, local, false);
        }
        else
        {
            RenderPass(newLoop, local, fire);
        }

        position = to;
        FinishIfEnded(!float.IsInfinity(full) && to >= full, fire);
    }

    void FinishIfEnded(bool ended, bool fire)
    {
        if (Halted) return;
        if (fire) Invoke(onUpdate, "update");
        if (Halted) return;
        if (ended)
        {
            if (!complete)
            {
                complete = true;
                completedLoops = Math.Max(loops, 1);
                if (fire) Invoke(onComplete, "completion");
            }
        }
        else
        {
            complete = false;
        }
    }

    /// <summary>Back to the very start: start values shown, loops and pass callbacks reset.</summary>
    internal void Rewind()
    {
        if (started) RewindState();
        position = 0f;
        complete = false;
        completedLoops = 0;
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void AdvanceRoot(float deltaTime)
    {
        everUpdated = true;
        rootElapsed += deltaTime;
        double p = rootElapsed - Delay;
        if (p < -Epsilon) return;
        GoTo((float)Math.Max(p, 0.0), true);
    }

    internal static void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Faults.Report($"tween {what} callback failed: {e}", e); }
    }

    bool RefuseNested(string what)
    {
        if (parent is null) return false;
        Log.Warning($"{what} ignored: the tween is driven by its sequence");
        return true;
    }

    // ---- control ----

    /// <summary>Stops the tween for good, leaving its target as it is now (or at the end with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (killed || RefuseNested("Kill")) return;
        if (complete && !this.complete) Complete();
        if (killed) return;
        killed = true;
        manager?.Detach(this);
        Invoke(onKill, "kill");
    }

    public void Pause()
    {
        if (killed || RefuseNested("Pause")) return;
        paused = true;
        restingPaused = false;
    }

    /// <summary>Resumes a paused tween that has not completed.</summary>
    public void Play()
    {
        if (killed || complete || RefuseNested("Play")) return;
        paused = false;
        restingPaused = false;
    }

    /// <summary>Back to the start values (delay waited again) and playing.</summary>
    public void Restart()
    {
        if (killed || RefuseNested("Restart")) return;
        Rewind();
        rootElapsed = 0;
        paused = false;
    }

    /// <summary>Jumps to the end, firing the callbacks on the way and the completion. Endless loops end with the current pass.</summary>
    public void Complete()
    {
        if (killed || complete || RefuseNested("Complete")) return;
        everUpdated = true;
        if (loops < 0)
        {
            // Endless: finish the pass under way and stop there.
            if (!started) GoTo(0f, true);
            float cycle = CycleDuration;
            int loop = LoopAt(position, cycle);
            RenderPass(loop, 1f, true);
            position = (loop + 1) * cycle;
            rootElapsed = Delay + position;
            if (Halted) return;
            complete = true;
            completedLoops = loop + 1;
            Invoke(onComplete, "completion");
        }
        else
        {
            GoTo(FullDuration, true);
            rootElapsed = Delay + FullDuration;
        }
        if (autoKill && complete) Kill();
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds (delay excluded, loops included) without firing callbacks.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (killed || RefuseNested("Goto")) return;
        everUpdated = true;
        if (time < 0f) time = 0f;
        if (!float.IsInfinity(FullDuration) && time > FullDuration) time = FullDuration;
        GoTo(time, false);
        rootElapsed = Delay + time;
        paused = !andPlay;
    }

    // ---- queries ----

    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && !paused && !complete;
    public bool IsComplete() => complete;
    public int CompletedLoops() => completedLoops;

    /// <summary>Length without the delay; with loops (infinite when endless) or of one pass.</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? FullDuration : CycleDuration;

    /// <summary>Time played, without the delay; in all passes or in the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops) return position;
        float cycle = CycleDuration;
        if (cycle <= 0f) return 0f;
        if (complete) return cycle;
        return position - LoopAt(position, cycle) * cycle;
    }
}
