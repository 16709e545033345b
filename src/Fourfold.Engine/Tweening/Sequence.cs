using Fourfold.Engine.Core;

namespace Fourfold.Engine.Tweening;

/// <summary>
/// A timeline of tweens, nested sequences, pauses and callbacks, played as one tween.
/// <para>Placement: Append puts a step at the current end; Join puts it at the start of whatever was
/// added last (for an interval that is where the interval begins, for a callback its own time); Insert
/// puts it at a given time and lengthens the timeline if needed; Prepend shifts everything already there
/// later by the step's length. A tween or sequence that carries its own delay is placed that much later,
/// and a following Join starts from that later point, so the delays of steps joined one after another
/// add up. An interval only lengthens the timeline. The timeline lasts until its last step ends.</para>
/// <para>Playback: steps at the same time run in the order they were added; a frame that passes several
/// steps runs them all, in time order; each callback runs once per pass. A nested tween reads its start
/// values when the timeline reaches it (a from-tween shows its start value from the moment it was made).
/// A sequence starts by itself on the first frame after it was made and takes no new steps from then on;
/// an empty one simply completes. Its own easing is linear unless set, and reshapes time over the whole
/// timeline.</para>
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Step
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public int Order;
        public bool Fired;
    }

    readonly List<Step> steps = new();
    Step[]? sorted;
    float extent;
    float lastStart;
    int nextOrder;
    int firstOrder;
    float playhead;

    internal Sequence() { }

    internal override Ease DefaultEase => Ease.Linear;

    float lockedCycle = -1f;

    internal override float CycleDuration
    {
        get
        {
            if (lockedCycle >= 0f) return lockedCycle;
            float d = extent;
            foreach (var s in steps)
                if (s.Tween is not null) d = Math.Max(d, s.Start + s.Tween.FullDuration);
            // Once the timeline runs it can no longer change, so its length is worked out only once.
            if (Root.everUpdated) lockedCycle = d;
            return d;
        }
    }

    Step[] Sorted => sorted ??= SortSteps();

    static readonly Comparison<Step> ByStart = (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order);

    // Start, then the order they were added in: no two steps tie, so the order is the same whatever the sort.
    Step[] SortSteps()
    {
        var result = steps.ToArray();
        Array.Sort(result, ByStart);
        return result;
    }

    bool Locked(string what)
    {
        if (!everUpdated && !Root.everUpdated && !killed) return false;
        Log.Warning($"{what} ignored: the sequence has already started");
        return true;
    }

    bool Adopt(Tween t, string what)
    {
        if (Locked(what)) return false;
        if (t.killed || t.parent is not null || ReferenceEquals(t, this) || IsAncestor(t))
        {
            Log.Warning($"{what} ignored: the tween is killed or already in a sequence");
            return false;
        }
        t.manager?.Detach(t);
        t.parent = this;
        if (t.loops < 0)
        {
            Log.Warning("endless loops inside a sequence play once");
            t.loops = 1;
        }
        return true;
    }

    bool IsAncestor(Tween t)
    {
        for (var p = parent; p is not null; p = p.parent)
            if (ReferenceEquals(p, t)) return true;
        return false;
    }

    void Add(float start, Tween? tween, Action? callback, bool atFront = false)
    {
        steps.Add(new Step { Start = start, Tween = tween, Callback = callback, Order = atFront ? --firstOrder : nextOrder++ });
        sorted = null;
        boundaries = null;
    }

    void Shift(float by)
    {
        foreach (var s in steps) s.Start += by;
        extent += by;
        sorted = null;
        boundaries = null;
    }

    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween, "Append")) return this;
        float at = CycleDuration + tween.Delay;
        Add(at, tween, null);
        lastStart = at;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween, "Join")) return this;
        float at = lastStart + tween.Delay;
        Add(at, tween, null);
        lastStart = at;
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (!Adopt(tween, "Insert")) return this;
        float at = Math.Max(0f, time) + tween.Delay;
        Add(at, tween, null);
        lastStart = at;
        return this;
    }

    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween, "Prepend")) return this;
        Shift(tween.Delay + tween.FullDuration);
        Add(tween.Delay, tween, null, atFront: true);
        lastStart = tween.Delay;
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (Locked("AppendInterval")) return this;
        float at = CycleDuration;
        lastStart = at;
        extent = at + Math.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (Locked("PrependInterval")) return this;
        Shift(Math.Max(0f, interval));
        lastStart = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Locked("AppendCallback")) return this;
        float at = CycleDuration;
        Add(at, null, callback);
        lastStart = at;
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (Locked("InsertCallback")) return this;
        float at = Math.Max(0f, time);
        Add(at, null, callback);
        extent = Math.Max(extent, at);
        lastStart = at;
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        if (Locked("PrependCallback")) return this;
        Add(0f, null, callback, atFront: true);
        lastStart = 0f;
        return this;
    }

    internal override void Apply(float eased, int loop, bool fire)
    {
        float pos = eased * CycleDuration;
        var list = Sorted;
        if (pos >= playhead)
        {
            if (fire)
            {
                // A long frame is played boundary by boundary, so every callback and completion on the
                // way (nested ones included) happens in time order.
                var all = Boundaries(list);
                float from = playhead + Epsilon, to = pos - Epsilon;
                int i = FirstAfter(all, from);
                for (; i < all.Length && all[i] < to; i++)
                {
                    RenderForward(list, all[i], true);
                    if (Halted) break;
                }
            }
            RenderForward(list, pos, fire);
        }
        else
        {
            RenderBackward(list, pos, fire, loopType == LoopType.Yoyo && (loop & 1) == 1);
        }
        playhead = pos;
    }

    // Every time at which a step starts or ends, in order, each once. Once the timeline runs its
    // steps and their lengths are fixed, so they are found only once; a frame then looks up the few
    // it passed instead of gathering and sorting them again.
    float[]? boundaries;

    float[] Boundaries(Step[] list)
    {
        if (boundaries is not null) return boundaries;
        var found = new List<float>(list.Length * 2);
        foreach (var s in list)
        {
            found.Add(s.Start);
            if (s.Tween is not null) found.Add(s.Start + s.Tween.FullDuration);
        }
        found.Sort();
        int kept = 0;
        for (int i = 0; i < found.Count; i++)
            if (kept == 0 || found[i] != found[kept - 1]) found[kept++] = found[i];
        var result = found.GetRange(0, kept).ToArray();
        if (Root.everUpdated) boundaries = result;
        return result;
    }

    /// <summary>The index of the first boundary above <paramref name="from"/>.</summary>
    static int FirstAfter(float[] all, float from)
    {
        int lo = 0, hi = all.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (all[mid] > from) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    void RenderForward(Step[] list, float pos, bool fire)
    {
        foreach (var s in list)
        {
            // A callback may have killed the whole timeline: nothing after it runs.
            if (Halted) return;
            // The steps are in order of their start: none after this one has begun either.
            if (pos + Epsilon < s.Start) return;
            if (s.Callback is not null)
            {
                if (s.Fired) continue;
                s.Fired = true;
                if (fire) Invoke(s.Callback, "sequence");
                continue;
            }
            var t = s.Tween!;
            float len = t.FullDuration;
            float local = Math.Clamp(pos - s.Start, 0f, len);
            if (t.complete && local >= len) continue;
            t.GoTo(local, fire);
        }
    }

    /// <summary>
    /// Plays back towards <paramref name="pos"/>. On the way back of a yoyo pass the callbacks passed run;
    /// otherwise (a jump back, an easing that overshoots) they are armed again, to run when next passed forwards.
    /// </summary>
    void RenderBackward(Step[] list, float pos, bool fire, bool mirroredPass)
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (Halted) return;
            var s = list[i];
            if (s.Callback is not null)
            {
                if (!mirroredPass)
                {
                    if (s.Start > pos + Epsilon) s.Fired = false;
                }
                else if (!s.Fired && s.Start <= playhead + Epsilon && s.Start + Epsilon >= pos)
                {
                    s.Fired = true;
                    if (fire) Invoke(s.Callback, "sequence");
                }
                continue;
            }
            var t = s.Tween!;
            if (!t.started) continue;
            float len = t.FullDuration;
            if (pos > s.Start + len + Epsilon && playhead > s.Start + len) continue;
            t.GoTo(Math.Clamp(pos - s.Start, 0f, len), fire);
        }
    }

    internal override void BeginPass(int loop)
    {
        if (loopType == LoopType.Yoyo)
        {
            // A yoyo pass runs back from where the last one ended; callbacks at the turning point already ran.
            foreach (var s in steps) s.Fired = s.Callback is not null && MathF.Abs(s.Start - playhead) <= Epsilon;
            return;
        }
        foreach (var s in steps) s.Fired = false;
        RewindChildren();
    }

    void RewindChildren()
    {
        var list = Sorted;
        for (int i = list.Length - 1; i >= 0; i--) list[i].Tween?.Rewind();
        playhead = 0f;
    }

    internal override void RewindState()
    {
        foreach (var s in steps) s.Fired = false;
        RewindChildren();
    }
}
