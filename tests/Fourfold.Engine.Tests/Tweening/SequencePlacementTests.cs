/*
 * Checks where a sequence places its steps in time and until when steps may be added. Cases is a
 * table of builders, each with the markers it should run and its total length;
 * StepsRunAtTheirPlacedTimes builds a case by name, records the world time at which each marker
 * runs, and compares. The remaining tests cover the frame on which a sequence completes, the
 * refusal of steps once it has started, additions before its first update, and the move of a tween
 * from the top level into a sequence.
 */
using System.Numerics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

[Collection("Log sink")]
public class SequencePlacementTests
{
    /// <summary>A builder gets the animated transform and a marker factory: mark("a") is a callback recording when "a" ran.</summary>
    public delegate Sequence Builder(Transform tr, Func<string, Action> mark);

    /// <summary>
    /// The marker sits at the very start of the nested sequence, after the delay, so the time it
    /// records is where the outer sequence placed the step plus that delay. The step takes up delay
    /// + length in all.
    /// </summary>
    static Sequence Sub(Func<string, Action> mark, string name, float length, float delay = 0f) =>
        Tweens.Sequence().AppendCallback(mark(name)).AppendInterval(length).SetDelay(delay);

    /// <summary>
    /// Marks are listed in the order they run, not the order they are added. A join starts with the
    /// latest appended step, and a joined step's delay also moves the start for the next join: "a"
    /// delayed by 0.2 runs at 0.2, "b" with the same delay at 0.4, and the end is 0.4 + 0.3 = 0.7.
    /// After a prepended interval of 0.3 the earlier step moves to 0.3 while a join lands at 0. An
    /// insert past the end stretches the sequence, here to 0.6 + 0.1 = 0.7.
    /// </summary>
    static readonly Dictionary<string, (Builder build, (string, float)[] marks, float duration)> Cases = new()
    {
        ["joined delays add up"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveXTo(1, 0.5f))
                .Join(Sub(m, "a", 0.3f, 0.2f))
                .Join(Sub(m, "b", 0.3f, 0.2f)),
            new[] { ("a", 0.2f), ("b", 0.4f) }, 0.7f),
        ["successive delayed joins leave one after another"] = ((tr, m) => Tweens.Sequence()
                .Join(Sub(m, "piece", 1f, 0.2f))
                .Join(Sub(m, "stacked 1", 1f, 0.2f))
                .Join(Sub(m, "stacked 2", 1f, 0.2f))
                .Join(Sub(m, "tile", 1f, 0.2f)),
            new[] { ("piece", 0.2f), ("stacked 1", 0.4f), ("stacked 2", 0.6f), ("tile", 0.8f) }, 1.8f),
        ["join after an interval starts with the interval"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveXTo(1, 0.5f))
                .AppendInterval(0.3f)
                .Join(Sub(m, "a", 0.1f)),
            new[] { ("a", 0.5f) }, 0.8f),
        ["join after a callback starts at the callback"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveXTo(1, 0.5f))
                .AppendCallback(m("c"))
                .Join(Sub(m, "d", 0.1f)),
            new[] { ("c", 0.5f), ("d", 0.5f) }, 0.6f),
        ["a delayed append starts after its delay"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveXTo(1, 0.2f))
                .Append(Sub(m, "a", 0.1f, 0.1f)),
            new[] { ("a", 0.3f) }, 0.4f),
        ["insert lengthens the sequence"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveXTo(1, 0.2f))
                .Insert(0.6f, Sub(m, "a", 0.1f)),
            new[] { ("a", 0.6f) }, 0.7f),
        ["a trailing interval delays completion"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveXTo(1, 0.2f))
                .AppendCallback(m("a"))
                .AppendInterval(0.3f),
            new[] { ("a", 0.2f) }, 0.5f),
        ["a prepended interval shifts everything and joins at zero"] = ((tr, m) => Tweens.Sequence()
                .Append(Sub(m, "a", 0.2f))
                .PrependInterval(0.3f)
                .Join(Sub(m, "b", 0.1f)),
            new[] { ("b", 0f), ("a", 0.3f) }, 0.5f),
        ["prepend puts a step before the rest"] = ((tr, m) => Tweens.Sequence()
                .Append(Sub(m, "a", 0.1f))
                .Prepend(Sub(m, "b", 0.2f)),
            new[] { ("b", 0f), ("a", 0.2f) }, 0.3f),
        ["inserted callbacks run at their times"] = ((tr, m) => Tweens.Sequence()
                .InsertCallback(0.25f, m("late"))
                .InsertCallback(0.1f, m("early"))
                .PrependCallback(m("first")),
            new[] { ("first", 0f), ("early", 0.1f), ("late", 0.25f) }, 0.25f),
        ["travel then deselect ends at 0.7"] = ((tr, m) => Tweens.Sequence()
                .Append(tr.MoveTo(new Vector3(3, 0, 0), 0.5f))
                .AppendCallback(m("refit"))
                .Append(Tweens.Sequence().Append(tr.ScaleTo(0.5f, 0.2f)))
                .AppendCallback(m("marker")),
            new[] { ("refit", 0.5f), ("marker", 0.7f) }, 0.7f),
    };

    /// <summary>
    /// Passes names only, and the test looks up the builder itself, so a case added to the table is
    /// run without further change.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var k in Cases.Keys) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void StepsRunAtTheirPlacedTimes(string name)
    {
        var (build, marks, duration) = Cases[name];
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        var seen = new List<(string name, float time)>();
        float? completedAt = null;
        // The builder calls the factory while building, which merely captures the name; the
        // returned action reads the clock later, when the sequence runs it.
        var seq = build(tr, n => () => seen.Add((n, w.World.Time.Elapsed)));
        seq.OnComplete(() => completedAt = w.World.Time.Elapsed);

        Assert.Equal(duration, seq.Duration(), 4);
        // Runs 0.1 s past the end, so rounding in the summed steps cannot leave the last marker or
        // the completion unplayed.
        w.Host.Advance(duration + 0.1f);

        // Comparing the names first also proves that both lists have the same length, which the
        // loop below relies on when it indexes seen.
        Assert.Equal(marks.Select(m => m.Item1), seen.Select(s => s.name));
        // the first frame already advances by one step, so a step at 0 is seen one step in
        for (int i = 0; i < marks.Length; i++) Assert.Equal(Math.Max(marks[i].Item2, 0.01f), seen[i].time, 3);
        Assert.NotNull(completedAt);
        Assert.Equal(duration, completedAt!.Value, 3);
    }

    /// <summary>
    /// The frame count is 0.7 s divided by the step, rounded up: 0.7 * 144 = 100.8 gives 101. At 60
    /// steps a second it is 42 exactly, so rounding in the added-up time must not push completion
    /// to frame 43.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 42)]
    [InlineData(1f / 30f, 21)]
    [InlineData(1f / 144f, 101)]
    [InlineData(0.1f, 7)]
    public void MoveShapedSequenceCompletesOnTheExpectedFrame(float step, int frames)
    {
        using var w = new TweenWorld(step);
        var tr = w.Object();
        var glow = new Fourfold.Engine.Rendering.Material("glow");
        var seq = Tweens.Sequence()
            .Append(tr.MoveTo(new Vector3(2, 0, 1), 0.5f))
            .Append(Tweens.Sequence().Append(glow.FadeTo(0f, 0.2f)));
        // Stopping one frame short pins completion to the exact frame, neither earlier nor later.
        w.Frames(frames - 1);
        Assert.False(seq.IsComplete());
        w.Frames(1);
        Assert.True(seq.IsComplete());
        Assert.Equal(new Vector3(2, 0, 1), tr.Position);
        Assert.Equal(0f, glow.Color.A);
    }

    [Fact]
    public void StartedSequenceRefusesNewSteps()
    {
        using var w = new TweenWorld(captureLog: true);
        var tr = w.Object();
        var seq = Tweens.Sequence().Append(tr.MoveXTo(1, 0.5f));
        bool ran = false;
        // One frame is enough to start the sequence, and from then on its steps are fixed.
        w.Frames(1);

        seq.AppendCallback(() => ran = true).AppendInterval(2f).Join(tr.MoveYTo(5, 0.1f));

        // The refused calls still return the sequence, so the chain above runs through, but the
        // length stays 0.5 and not 2.5.
        Assert.Equal(0.5f, seq.Duration(), 5);
        Assert.Contains(w.Log, l => l.StartsWith("warning:") && l.Contains("already started"));
        w.Frames(40);
        Assert.True(seq.IsComplete());
        Assert.False(ran);
    }

    [Fact]
    public void StepsCanBeAddedUntilTheFirstUpdate()
    {
        using var w = new TweenWorld(captureLog: true);
        var tr = w.Object();
        var seq = Tweens.Sequence().Append(tr.MoveXTo(1, 0.5f));
        var sub = Tweens.Sequence().AppendInterval(0.1f);
        seq.Append(sub);
        // the caller's end step and late additions to a nested sequence, made before any frame
        bool ended = false;
        // The nested sequence grows after it was appended, and the outer one must take in the new
        // length: 0.5 + 0.1 + 0.1 = 0.7. The callback added next then belongs at 0.7.
        sub.AppendInterval(0.1f);
        seq.AppendCallback(() => ended = true);
        Assert.Equal(0.7f, seq.Duration(), 5);
        w.Host.Advance(0.7f);
        Assert.True(ended);
        Assert.Empty(w.Log);
    }

    [Fact]
    public void NestedTweensLeaveTheTopLevel()
    {
        using var w = new TweenWorld();
        var tr = w.Object();
        var inner = tr.MoveXTo(1, 0.2f);
        Assert.Equal(1, w.World.Tweens.PlayingCount);
        var seq = Tweens.Sequence().AppendInterval(0.3f).Append(inner);
        // The count stays at 1 because the sequence comes in as the tween it took over goes out.
        // Left in both places, the tween would be played twice.
        Assert.Equal(1, w.World.Tweens.PlayingCount);
        // 0.25 s is longer than the tween's own 0.2 s, so running by itself it would already have
        // brought X to 1.
        w.Host.Advance(0.25f);
        // not started on its own: the sequence has not reached it
        Assert.Equal(0f, tr.Position.X);
        w.Host.Advance(0.3f);
        Assert.Equal(1f, tr.Position.X);
        Assert.True(seq.IsComplete());
    }
}
