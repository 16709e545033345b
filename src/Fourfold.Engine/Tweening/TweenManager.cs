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

    // A tween leaves the list (killed, or taken into a sequence) when the next frame begins: a board
    // taken down kills hundreds, and each removal was a search of the list. Every reader of the list
    // passes over those already killed or nested.
    internal void Detach(Tween t) => detached = true;

    /// <summary>Takes a live tween off the list at once (it moves to another world's list).</summary>
    internal void Remove(Tween t) => roots.Remove(t);

    static bool Live(Tween t) => !t.killed && t.parent is null;

    bool detached;

    static readonly Predicate<Tween> Gone = t => t.killed || t.parent is not null;

    void Sweep()
    {
        if (!detached) return;
        detached = false;
        roots.RemoveAll(Gone);
    }

    /// <summary>Advances all tweens by the frame's time; called by the world after the routines.</summary>
    internal void Step(float deltaTime)
    {
        // The tweens of this frame are those listed when it began; the copy is kept between frames
        // so a board full of endless loops costs no garbage (a step inside a step gets its own).
        if (!stepping) Sweep();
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

    // The objects taken down by one destroy (a whole board at once) and their parts; their tweens
    // are killed in one pass over the list when it is done, instead of one pass for each object.
    readonly HashSet<object> doomedTargets = new(ReferenceEqualityComparer.Instance);
    int destroying;

    internal void BeginDestroy() => destroying++;

    /// <summary>Marks the tweens on this object, its components and their materials to be killed when the destroy ends.</summary>
    internal void AddTargetsOf(GameObject obj)
    {
        doomedTargets.Add(obj);
        doomedTargets.Add(obj.Transform);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            doomedTargets.Add(c);
            if (c is Renderer r) foreach (var m in r.Materials) doomedTargets.Add(m);
        }
    }

    /// <summary>Kills the tweens on what the outermost destroy took down.</summary>
    internal void EndDestroy()
    {
        if (--destroying > 0) return;
        if (doomedTargets.Count == 0) return;
        List<Tween>? doomed = null;
        foreach (var t in roots)
            if (!t.killed && t.parent is null && t.Target is not null && doomedTargets.Contains(t.Target)) (doomed ??= new()).Add(t);
        doomedTargets.Clear();
        if (doomed is not null) foreach (var t in doomed) t.Kill();
    }

    /// <summary>Top-level tweens that are alive and not paused or finished.</summary>
    public int PlayingCount => roots.Count(t => Live(t) && t.IsPlaying());

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in roots.ToArray())
        {
            if (!Live(t) || !SameTarget(t.Target, target)) continue;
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
            if (!Live(t) || t.Id is null || !t.Id.Equals(id)) continue;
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
            if (!Live(t) || t.serial <= mark) continue;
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
            if (!Live(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target) => roots.Any(t => Live(t) && t.IsPlaying() && SameTarget(t.Target, target));

    static bool SameTarget(object? a, object b) => a is not null && (ReferenceEquals(a, b) || a.Equals(b));
}
