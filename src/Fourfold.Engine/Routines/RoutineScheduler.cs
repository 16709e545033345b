using System.Collections;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Routines;

/// <summary>Resumes routines once per frame after the components' updates, and again at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly GameWorld world;
    readonly List<Routine> running = new();

    internal RoutineScheduler(GameWorld world) { this.world = world; }

    public Routine Start(IEnumerator body, object? owner = null)
    {
        var r = new Routine(body, owner) { chain = world.Chain };
        running.Add(r);
        // A routine runs up to its first yield at once, as callers expect.
        Resume(r);
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null) return;
        routine.IsDone = true;
        running.Remove(routine);
    }

    public void StopAll(object owner)
    {
        foreach (var r in running.Where(r => r.owner == owner).ToList()) Stop(r);
    }

    /// <summary>A timed wait of a routine that is not restable ran out in the last <see cref="StepFrame"/>.</summary>
    internal bool TimedStepRan { get; private set; }

    internal void StepFrame()
    {
        TimedStepRan = false;
        if (running.Count == 0) return;
        bool resting = world.Stillness.Resting;
        var (snapshot, count) = Snapshot();
        try
        {
            for (int i = 0; i < count; i++) StepOne(snapshot[i], resting);
        }
        finally { Release(snapshot, count); }
    }

    void StepOne(Routine r, bool resting)
    {
        if (r.IsDone || r.atEndOfFrame) return;
        if (OwnerGone(r)) { Stop(r); return; }
        if (resting && r.Restable) return;
        if (r.waitingFor is { IsDone: false }) return;
        if (r.until is not null && !r.until()) return;
        if (world.Time.Elapsed < r.resumeAt - 1e-6f) return;
        if (!r.Restable && !float.IsNegativeInfinity(r.resumeAt)) TimedStepRan = true;
        Resume(r);
    }

    // The routines of a pass are those running when it began. The copy is kept between frames, as
    // a screen's endless routines are there every frame; a pass inside a pass gets its own.
    Routine[] passBuffer = [];
    bool inPass;

    (Routine[] snapshot, int count) Snapshot()
    {
        int count = running.Count;
        if (inPass) return (running.ToArray(), count);
        inPass = true;
        if (passBuffer.Length < count) passBuffer = new Routine[Math.Max(count, passBuffer.Length * 2)];
        running.CopyTo(passBuffer);
        return (passBuffer, count);
    }

    void Release(Routine[] snapshot, int count)
    {
        if (snapshot != passBuffer) return;
        Array.Clear(snapshot, 0, count);
        inPass = false;
    }

    /// <summary>A routine that is not restable waits a frame, the end of one, or a condition: it must be stepped every frame.</summary>
    internal bool AnyPolling()
    {
        foreach (var r in running)
        {
            if (r.IsDone || r.Restable || r.waitingFor is not null) continue;
            if (float.IsNegativeInfinity(r.resumeAt)) return true;
        }
        return false;
    }

    /// <summary>The world time at which the first timed wait of a routine that is not restable runs out; infinity when none waits.</summary>
    internal float NextTimedResume()
    {
        float at = float.PositiveInfinity;
        foreach (var r in running)
            if (!r.IsDone && !r.Restable && r.waitingFor is null && r.until is null && !float.IsNegativeInfinity(r.resumeAt))
                at = Math.Min(at, r.resumeAt);
        return at;
    }

    internal void StepEndOfFrame()
    {
        if (running.Count == 0) return;
        var (snapshot, count) = Snapshot();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = snapshot[i];
                if (r.IsDone || !r.atEndOfFrame) continue;
                if (OwnerGone(r)) { Stop(r); continue; }
                r.atEndOfFrame = false;
                Resume(r);
            }
        }
        finally { Release(snapshot, count); }
    }

    static bool OwnerGone(Routine r) => r.owner is Component c && (c.destroyed || !c.GameObject.ActiveInHierarchy);

    void Resume(Routine r)
    {
        var outer = world.Chain;
        world.Chain = r.chain;
        try { Step(r); }
        finally { world.Chain = outer; }
    }

    void Step(Routine r)
    {
        r.until = null; r.waitingFor = null; r.resumeAt = float.NegativeInfinity;
        while (r.frames.Count > 0)
        {
            var top = r.frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Faults.Report($"routine failed: {e}", e);
                Stop(r);
                return;
            }
            if (!more) { r.frames.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: r.resumeAt = world.Time.Elapsed + w.Seconds; return;
                case WaitForEndOfFrame: r.atEndOfFrame = true; return;
                case WaitUntil u: if (u.Condition()) continue; r.until = u.Condition; return;
                case Routine other: if (other.IsDone) continue; r.waitingFor = other; return;
                case IEnumerator nested: r.frames.Push(nested); continue;
                default: return;
            }
        }
        r.IsDone = true;
        running.Remove(r);
    }
}
