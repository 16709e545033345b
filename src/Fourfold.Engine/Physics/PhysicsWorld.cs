using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Physics;

/// <summary>
/// Trigger volumes and ray casts of one world. Each step sweeps every collider from where it stood
/// at the previous step to where it stands now, so a piece that covers several cells in one frame
/// still reports each cell it passed, in the order it passed them, whatever the frame rate.
/// </summary>
public sealed class PhysicsWorld
{
    // A sub-step moves the boxes of a pair by at most this fraction of the shortest edge involved.
    const float SubStepFraction = 0.2f;
    const int MaxSubSteps = 4096;
    const int RefineIterations = 24;

    readonly GameWorld world;
    readonly List<Collider> colliders = new();
    readonly List<Collider> active = new();
    List<TriggerEvent> events = new();
    int nextSerial;

    internal PhysicsWorld(GameWorld world) { this.world = world; }

    /// <summary>Colliders known to the world, enabled or not.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider c)
    {
        c.serial = nextSerial++;
        colliders.Add(c);
        Reset(c);
    }

    internal void Unregister(Collider c)
    {
        Reset(c);
        colliders.Remove(c);
    }

    /// <summary>
    /// Forgets a collider's pose and overlaps without sending exits: switching a collider off, or
    /// its object going inactive, ends its overlaps silently, and switching it on again enters anew.
    /// </summary>
    internal void Reset(Collider c)
    {
        foreach (var other in c.overlapping) other.overlapping.Remove(c);
        c.overlapping.Clear();
        c.hasPose = false;
    }

    /// <summary>
    /// The colliders of an object and its children were put where they are rather than moved
    /// there: the next step tests them where they stand without sweeping the way between.
    /// </summary>
    public void ResetMotion(GameObject obj)
    {
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true)) c.teleported = true;
    }

    internal static ColliderPose CurrentPoseOf(Collider c)
    {
        c.GetLocalBox(out var center, out var size);
        var t = c.Transform;
        return new ColliderPose(t.Position, t.Rotation, t.WorldScale, center, size);
    }

    static bool Usable(Collider c) => c.IsActiveAndEnabled;

    /// <summary>Finds trigger enters and exits since the last step and tells the listeners; runs after the frame's updates.</summary>
    internal void Step()
    {
        active.Clear();
        // By index, here and below: these loops run for every collider on every frame, and a list's
        // enumerator is not inlined into them.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Usable(c))
            {
                if (c.hasPose || c.overlapping.Count > 0) Reset(c);
                continue;
            }
            var pose = CurrentPoseOf(c);
            if (!c.hasPose || c.teleported)
            {
                // Appearing is not a motion: it starts where it stands.
                c.previousPose = pose;
                c.hasPose = true;
                c.changed = true;
            }
            else c.previousPose = c.currentPose;
            c.currentPose = pose;
            c.moved = c.changed || c.teleported || !c.previousPose.Equals(pose);
            c.teleported = false;
            c.motion = Motion(c);
            c.reach = MathF.Max(c.previousPose.Reach, c.currentPose.Reach);
            active.Add(c);
        }

        events.Clear();
        // Only a pair with a mover in it can change: on most frames one piece moves among a board
        // of still tiles, and only its pairs are looked at. Each pair is taken once, earlier
        // collider first; the events are put in order afterwards, whatever order the pairs came in.
        moving.Clear();
        for (int i = 0; i < active.Count; i++)
            if (active[i].moved) moving.Add(i);
        foreach (int m in moving)
            for (int o = 0; o < active.Count; o++)
            {
                if (o == m || (o < m && active[o].moved)) continue;
                Pair(active[Math.Min(m, o)], active[Math.Max(m, o)]);
            }
        for (int i = 0; i < active.Count; i++) active[i].changed = false;

        if (events.Count == 0) return;
        events.Sort();
        // Dispatched from a second list kept for it: a crossing piece fires events on many frames.
        (dispatching, events) = (events, dispatching);
        try { foreach (var e in dispatching) Dispatch(e); }
        finally { dispatching.Clear(); }
    }

    List<TriggerEvent> dispatching = new();

    readonly List<int> moving = new();

    void Pair(Collider a, Collider b)
    {
        if (a.GameObject == b.GameObject) return;
        if (!a.IsTrigger && !b.IsTrigger)
        {
            if (a.overlapping.Remove(b)) b.overlapping.Remove(a);
            return;
        }
        SweepPair(a, b);
    }

    void SweepPair(Collider a, Collider b)
    {
        ref readonly var a0 = ref a.previousPose; ref readonly var a1 = ref a.currentPose;
        ref readonly var b0 = ref b.previousPose; ref readonly var b1 = ref b.currentPose;

        // Broad phase: each box stays within its reach of its (linearly moving) position. Most
        // pairs are far apart, so that is asked before the overlap table.
        float reach = a.reach + b.reach;
        bool far = ClosestApproach(a0.Position - b0.Position, (a1.Position - a0.Position) - (b1.Position - b0.Position)) > reach;
        if (far && !a.overlapping.Contains(b)) return;
        // A far pair still here was found in the table; a near one is looked up once.
        bool wasOverlapping = far || a.overlapping.Contains(b);

        int steps = SubSteps(a, b);
        bool state = wasOverlapping;
        float lastT = 0f;
        for (int k = 1; k <= steps; k++)
        {
            float t = (float)k / steps;
            // Far apart at this moment: no need for the full box test (most sub-steps of a long sweep).
            bool near = Vector3.Distance(Vector3.Lerp(a0.Position, a1.Position, t), Vector3.Lerp(b0.Position, b1.Position, t)) <= reach;
            bool now = near && OverlapAt(a, b, t);
            if (now != state)
            {
                float at = Refine(a, b, lastT, t, state);
                events.Add(new TriggerEvent(at, a.serial, b.serial, now, a, b));
                state = now;
            }
            lastT = t;
        }
        if (state != wasOverlapping)
        {
            if (state) { a.overlapping.Add(b); b.overlapping.Add(a); }
            else { a.overlapping.Remove(b); b.overlapping.Remove(a); }
        }
    }

    static int SubSteps(Collider a, Collider b)
    {
        float motion = a.motion + b.motion;
        if (motion <= 0f) return 1;
        float stepLength = Thinnest(a, b) * SubStepFraction;
        if (stepLength <= 1e-6f) return MaxSubSteps;
        return (int)Math.Clamp(MathF.Ceiling(motion / stepLength), 1f, MaxSubSteps);
    }

    /// <summary>
    /// How thin the boxes of a pair are in the way they pass each other: along the line of motion
    /// when both only slide (a flat cell crossed sideways is wide), else their shortest edge.
    /// </summary>
    static float Thinnest(Collider a, Collider b)
    {
        var relative = (a.currentPose.Position - a.previousPose.Position) - (b.currentPose.Position - b.previousPose.Position);
        if (OnlySlides(a) && OnlySlides(b) && relative.LengthSquared() > 1e-12f)
        {
            var u = Vector3.Normalize(relative);
            return MathF.Min(a.currentPose.ToBox().WidthAlong(u), b.currentPose.ToBox().WidthAlong(u));
        }
        return MathF.Min(MathF.Min(a.previousPose.SmallestEdge, a.currentPose.SmallestEdge),
                         MathF.Min(b.previousPose.SmallestEdge, b.currentPose.SmallestEdge));
    }

    static bool OnlySlides(Collider c) =>
        c.previousPose.Rotation == c.currentPose.Rotation && c.previousPose.Scale == c.currentPose.Scale
        && c.previousPose.Center == c.currentPose.Center && c.previousPose.Size == c.currentPose.Size;

    /// <summary>How far any corner of the box travels between the two poses (arcs of a turn are longer than their chords, hence the margin).</summary>
    static float Motion(Collider c)
    {
        if (!c.moved) return 0f;
        var from = c.previousPose.ToBox();
        var to = c.currentPose.ToBox();
        float most = 0f;
        for (int i = 0; i < 8; i++) most = MathF.Max(most, Vector3.Distance(from.Corner(i), to.Corner(i)));
        bool turned = MathF.Abs(Quaternion.Dot(c.previousPose.Rotation, c.currentPose.Rotation)) < 0.999999f;
        return turned ? most * 1.6f : most;
    }

    static bool OverlapAt(Collider a, Collider b, float t)
    {
        var boxA = ColliderPose.Lerp(a.previousPose, a.currentPose, t).ToBox();
        var boxB = ColliderPose.Lerp(b.previousPose, b.currentPose, t).ToBox();
        return OrientedBox.Overlap(boxA, boxB);
    }

    /// <summary>The moment within (lo, hi] where the overlap state leaves <paramref name="stateAtLo"/>; events are ordered by it.</summary>
    static float Refine(Collider a, Collider b, float lo, float hi, bool stateAtLo)
    {
        for (int i = 0; i < RefineIterations; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (OverlapAt(a, b, mid) == stateAtLo) lo = mid; else hi = mid;
        }
        return hi;
    }

    static float ClosestApproach(Vector3 start, Vector3 motion)
    {
        float len = motion.LengthSquared();
        float t = len < 1e-12f ? 0f : Math.Clamp(-Vector3.Dot(start, motion) / len, 0f, 1f);
        return (start + motion * t).Length();
    }

    // A listener may switch colliders off or destroy them; what is off by then hears nothing more.
    void Dispatch(TriggerEvent e)
    {
        if (!Usable(e.A) || !Usable(e.B)) return;
        Notify(e.A, e.B, e.Enter);
        if (!Usable(e.A) || !Usable(e.B)) return;
        Notify(e.B, e.A, e.Enter);
    }

    // The listeners are copied before any hears, as one may add or remove components; the copy is kept between events.
    readonly List<ITriggerListener> listeners = new();
    bool notifying;

    void Notify(Collider self, Collider other, bool enter)
    {
        bool outer = !notifying;
        var heard = outer ? listeners : new List<ITriggerListener>();
        foreach (var listener in self.GameObject.GetComponents<ITriggerListener>()) heard.Add(listener);
        notifying = true;
        try { NotifyAll(heard, self, other, enter); }
        finally
        {
            if (outer) { notifying = false; heard.Clear(); }
        }
    }

    static void NotifyAll(List<ITriggerListener> heard, Collider self, Collider other, bool enter)
    {
        foreach (var listener in heard)
        {
            if (listener is Component { destroyed: true }) continue;
            if (GameWorld.Current is { } running) running.Chain = null;
            try
            {
                if (enter) listener.OnTriggerEnter(other); else listener.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Faults.Report($"{listener.GetType().Name} on '{self.Name}' failed in its trigger {(enter ? "enter" : "exit")}: {ex}", ex, listener as Component);
            }
        }
    }

    // ---- Ray casts --------------------------------------------------------------------------

    /// <summary>The nearest enabled collider of an active object along the ray, triggers included.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Nearest(ray, null, maxDistance, out hit);

    /// <summary>The nearest collider along the ray whose object carries <paramref name="tag"/>; colliders with other tags do not block it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, string tag, float maxDistance = float.PositiveInfinity) =>
        Nearest(ray, tag, maxDistance, out hit);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity) => All(ray, null, maxDistance);

    /// <summary>Every collider along the ray whose object carries <paramref name="tag"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, string tag, float maxDistance = float.PositiveInfinity) => All(ray, tag, maxDistance);

    bool Nearest(Ray ray, string? tag, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!TryHit(colliders[i], ray, tag, maxDistance, out var h)) continue;
            if (!found || h.Distance < hit.Distance) { hit = h; found = true; }
        }
        return found;
    }

    RaycastHit[] All(Ray ray, string? tag, float maxDistance)
    {
        var hits = new List<(RaycastHit hit, int serial)>();
        foreach (var c in colliders)
            if (TryHit(c, ray, tag, maxDistance, out var h)) hits.Add((h, c.serial));
        hits.Sort((x, y) => x.hit.Distance != y.hit.Distance ? x.hit.Distance.CompareTo(y.hit.Distance) : x.serial.CompareTo(y.serial));
        return hits.Select(x => x.hit).ToArray();
    }

    static bool TryHit(Collider c, Ray ray, string? tag, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Usable(c)) return false;
        if (tag is not null && !c.GameObject.CompareTag(tag)) return false;
        var len = ray.Direction.Length();
        if (len < 1e-12f) return false;
        var dir = ray.Direction / len;
        var box = CurrentPoseOf(c).ToBox();
        if (!box.Raycast(ray.Origin, dir, out var distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit { Collider = c, Transform = c.Transform, Point = ray.Origin + dir * distance, Normal = normal, Distance = distance };
        return true;
    }

    readonly record struct TriggerEvent(float Time, int SerialA, int SerialB, bool Enter, Collider A, Collider B) : IComparable<TriggerEvent>
    {
        public int CompareTo(TriggerEvent other)
        {
            int c = Time.CompareTo(other.Time);
            if (c != 0) return c;
            // Simultaneous: leaving before entering, then by creation order.
            c = Enter.CompareTo(other.Enter);
            if (c != 0) return c;
            c = SerialA.CompareTo(other.SerialA);
            return c != 0 ? c : SerialB.CompareTo(other.SerialB);
        }
    }
}
