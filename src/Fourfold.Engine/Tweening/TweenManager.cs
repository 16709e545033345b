using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tweening;

/// <summary>Advances every live top-level tween of one world once per frame.</summary>
public sealed partial class TweenManager
{
    readonly GameWorld world;
    readonly List<Tween> roots = new();

    internal TweenManager(GameWorld world) { this.world = world; }

    long made;

    internal void Add(Tween t)
    {
        t.manager = this;
        t.creationFrame = world.Time.FrameCount;
        t.serial = ++made;
        t.chain = world.Chain;
        roots.Add(t);
    }

    internal void Detach(Tween t) => roots.Remove(t);

    /// <summary>Advances all tweens by the frame's time; called by the world after the routines.</summary>
    internal void Step(float deltaTime)
    {
        // The tweens of this frame are those listed when it began; the copy is kept between frames
        // so a board full of endless loops costs no garbage (a step inside a step gets its own).
        int count = roots.Count;
        var snapshot = stepping ? roots.ToArray() : Snapshot(count);
        bool outer = !stepping;
        stepping = true;
        try { StepAll(snapshot, count, deltaTime); }
        finally
        {
            if (outer)
            {
                stepping = false;
                Array.Clear(snapshot, 0, count);
            }
        }
    }

    Tween[] stepBuffer = [];
    bool stepping;

    Tween[] Snapshot(int count)
    {
        if (stepBuffer.Length < count) stepBuffer = new Tween[Math.Max(count, stepBuffer.Length * 2)];
        roots.CopyTo(stepBuffer);
        return stepBuffer;
    }

    void StepAll(Tween[] snapshot, int count, float deltaTime)
    {
        long frame = world.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var t = snapshot[i];
            if (t.killed || t.parent is not null) continue;
            // Made during this frame (by an update, a routine or another tween's callback): starts next frame.
            if (t.creationFrame >= frame) continue;
            if (t.complete)
            {
                if (t.autoKill) t.Kill();
                continue;
            }
            if (t.paused) continue;
            world.Chain = t.chain;
            try
            {
                t.AdvanceRoot(deltaTime);
            }
            catch (Exception e)
            {
                Faults.Report($"tween on '{t.Target}' failed and was killed: {e}", e);
                t.Kill();
                continue;
            }
            if (t.complete && t.autoKill) t.Kill();
        }
        world.Chain = null;
    }

    /// <summary>Kills the tweens whose target is this object or one of its components or materials.</summary>
    internal void KillTargetsOf(GameObject obj)
    {
        if (roots.Count == 0) return;
        var targets = new HashSet<object>(ReferenceEqualityComparer.Instance) { obj, obj.Transform };
        foreach (var c in obj.Components)
        {
            targets.Add(c);
            if (c is Renderer r) foreach (var m in r.Materials) targets.Add(m);
        }
        // Most objects have no tween of their own: the list is copied only when there is one to kill.
        List<Tween>? doomed = null;
        foreach (var t in roots)
            if (t.Target is not null && targets.Contains(t.Target)) (doomed ??= new()).Add(t);
        if (doomed is not null) foreach (var t in doomed) t.Kill();
    }

    /// <summary>Top-level tweens that are alive and not paused or finished.</summary>
    public int PlayingCount => roots.Count(t => t.IsPlaying());

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in roots.ToArray())
        {
            if (t.killed || !SameTarget(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills the top-level tweens with this id; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        int n = 0;
        foreach (var t in roots.ToArray())
        {
            if (t.killed || t.Id is null || !t.Id.Equals(id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>A mark of the tweens made so far, for <see cref="KillMadeSince"/>.</summary>
    public long Mark => made;

    /// <summary>Kills the top-level tweens made after <paramref name="mark"/> (the steps of something that broke off); returns how many.</summary>
    public int KillMadeSince(long mark)
    {
        int n = 0;
        foreach (var t in roots.ToArray())
        {
            if (t.killed || t.serial <= mark) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in roots.ToArray())
        {
            if (t.killed) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target) => roots.Any(t => t.IsPlaying() && SameTarget(t.Target, target));

    static bool SameTarget(object? a, object b) => a is not null && (ReferenceEquals(a, b) || a.Equals(b));
}
