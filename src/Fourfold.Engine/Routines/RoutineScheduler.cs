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

    public int Count => running.Count;

    public Routine Start(IEnumerator body, object? owner = null)
    {
        var r = new Routine(body, owner);
        running.Add(r);
        // A routine runs up to its first yield at once, as callers expect.
        Resume(r);
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null) return;
        routine.isDone = true;
        running.Remove(routine);
    }

    public void StopAll(object owner)
    {
        foreach (var r in running.Where(r => r.owner == owner).ToList()) Stop(r);
    }

    internal void StepFrame()
    {
        foreach (var r in running.ToList())
        {
            if (r.isDone || r.atEndOfFrame) continue;
            if (OwnerGone(r)) { Stop(r); continue; }
            if (r.waitingFor is { isDone: false }) continue;
            if (r.until is not null && !r.until()) continue;
            if (world.time.time < r.resumeAt - 1e-6f) continue;
            Resume(r);
        }
    }

    internal void StepEndOfFrame()
    {
        foreach (var r in running.ToList())
        {
            if (r.isDone || !r.atEndOfFrame) continue;
            if (OwnerGone(r)) { Stop(r); continue; }
            r.atEndOfFrame = false;
            Resume(r);
        }
    }

    static bool OwnerGone(Routine r) => r.owner is Component c && (c.destroyed || !c.gameObject.activeInHierarchy);

    void Resume(Routine r)
    {
        r.until = null; r.waitingFor = null; r.resumeAt = float.NegativeInfinity;
        while (r.frames.Count > 0)
        {
            var top = r.frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine failed: {e}");
                Stop(r);
                return;
            }
            if (!more) { r.frames.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: r.resumeAt = world.time.time + w.seconds; return;
                case WaitForEndOfFrame: r.atEndOfFrame = true; return;
                case WaitUntil u: if (u.condition()) continue; r.until = u.condition; return;
                case Routine other: if (other.isDone) continue; r.waitingFor = other; return;
                case IEnumerator nested: r.frames.Push(nested); continue;
                default: return;
            }
        }
        r.isDone = true;
        running.Remove(r);
    }
}
