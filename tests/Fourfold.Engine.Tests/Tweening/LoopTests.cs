/*
 * Checks how tweens and sequences repeat under restart, yoyo, incremental and endless loops: the
 * values at points within a pass, how often callbacks fire, and what CompletedLoops and Duration
 * report. Most tests step by 0.01 and stop between loop boundaries, where a wrong start value or
 * direction shows. Others take a step longer than several passes, since one frame must then play
 * each pass in turn and not skip to the end.
 */
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

public class LoopTests
{
    [Fact]
    public void RestartLoopsBeginFromTheFirstStartValuesAndFireEachCallbackOncePerPass()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        int starts = 0, innerCompletes = 0, callbacks = 0, completes = 0, kills = 0;
        var seq = Tweens.Sequence()
            .Append(tr.MoveXTo(1, 0.1f).SetEase(Ease.Linear).OnStart(() => starts++).OnComplete(() => innerCompletes++))
            .AppendCallback(() => callbacks++)
            .Append(tr.MoveXTo(3, 0.1f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => completes++)
            .OnKill(() => kills++);
        // Duration() counts all loops, 3 * 0.2 = 0.6, while Duration(false) is a single pass.
        Assert.Equal(0.6f, seq.Duration(), 5);
        Assert.Equal(0.2f, seq.Duration(false), 5);

        w.Frames(19);
        // 0.19 s is nine tenths through the second tween, which runs from 1 to 3, so X is 1 + 0.9
        // * 2 = 2.8.
        Assert.Equal(2.8f, tr.Position.X, 3);
        Assert.Equal(1, callbacks);
        w.Frames(6); // half way through the first tween of pass two: from 0 again, not from 3
        Assert.Equal(0.5f, tr.Position.X, 3);
        Assert.Equal(1, seq.CompletedLoops());
        w.Frames(10); // second tween of pass two starts from 1, as it did the first time
        Assert.Equal(2f, tr.Position.X, 3);

        w.Frames(25);
        Assert.Equal(3f, tr.Position.X, 4);
        // OnStart fires once however often the tween is replayed, but its OnComplete fires in each
        // pass. The sequence's own complete and kill callbacks come once, after the last pass.
        Assert.Equal((1, 3, 3, 1, 1), (starts, innerCompletes, callbacks, completes, kills));
        Assert.Equal(3, seq.CompletedLoops());
    }

    [Fact]
    public void YoyoMirrorsTheEasedCurve()
    {
        using var w = new TweenWorld(0.01f);
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.4f).SetLoops(2, LoopType.Yoyo);
        w.Frames(10);
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.25f), v, 4);
        w.Frames(40); // 0.1 into the way back: the curve at 0.75
        // The way back plays the same curve in reverse, giving 0.9375 here. Easing out afresh from
        // 1 to 0 would give 0.5625.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.75f), v, 4);
        w.Frames(30);
        Assert.Equal(0f, v, 5);
        Assert.True(t.IsComplete());
    }

    [Fact]
    public void IncrementalLoopsKeepAdding()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        tr.MoveYTo(1, 0.1f).SetLoops(3, LoopType.Incremental);
        w.Frames(15);
        // Frame 15 is half way through the second pass, which runs from 1 to 2; out-quad puts it
        // at 1.75.
        Assert.InRange(tr.Position.Y, 1.5f, 2f);
        w.Frames(15);
        Assert.Equal(3f, tr.Position.Y, 4);
    }

    [Fact]
    public void EndlessPulseKeepsCyclingUntilKilled()
    {
        using var w = new TweenWorld(0.01f);
        var mark = new Material("mark");
        var seq = Tweens.Sequence()
            .Join(Tweens.Sequence().Append(mark.FadeTo(0.5f, 0.75f)).Append(mark.FadeTo(1f, 0.75f)))
            .SetLoops(-1);
        Assert.True(float.IsPositiveInfinity(seq.Duration()));
        w.Host.Advance(0.75f);
        Assert.Equal(0.5f, mark.Color.A, 4);
        w.Host.Advance(0.75f);
        Assert.Equal(1f, mark.Color.A, 4);
        // One pass is 1.5 s and 5.25 s have now gone by: three whole passes and 0.75 s, the point
        // where the first fade ends at 0.5.
        w.Host.Advance(3f + 0.75f);
        Assert.Equal(0.5f, mark.Color.A, 3);
        Assert.Equal(3, seq.CompletedLoops());
        Assert.True(seq.IsPlaying());

        // Kill stops the loop where it stands, so the alpha keeps its present value and does not
        // jump to an end.
        seq.Kill();
        w.Frames(10);
        Assert.Equal(0.5f, mark.Color.A, 3);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void FrameLongerThanSeveralPassesPlaysEachPass()
    {
        using var w = new TweenWorld(1f);
        int calls = 0;
        float v = 0;
        Tweens.Sequence().AppendCallback(() => calls++).Append(Tweens.To(() => v, x => v = x, 1f, 0.1f)).SetLoops(4);
        // This single frame of 1 s is longer than all four passes of 0.1 s together.
        w.Frames(1);
        Assert.Equal(4, calls);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void CompletingAnEndlessLoopEndsThePassUnderWay()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        int done = 0;
        var seq = Tweens.Sequence()
            .Append(tr.MoveXTo(1, 0.2f))
            .Append(tr.MoveYTo(1, 0.2f))
            .SetLoops(-1)
            .OnComplete(() => done++);
        w.Frames(50); // a tenth into the second pass
        // An endless loop has no last pass to jump to, so Complete finishes the current one. That
        // pass counts as done, which makes the loops 2, and OnComplete fires once.
        seq.Complete();
        Assert.Equal(1f, tr.Position.X, 5);
        Assert.Equal(1f, tr.Position.Y, 5);
        Assert.Equal(2, seq.CompletedLoops());
        Assert.Equal(1, done);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// The 1 s step plays all three passes in one frame and must give the same order as small
    /// steps. A callback at a turning point belongs to both passes but runs once, so the calls
    /// number 3 + 2 + 2 = 7. The third pass runs forwards, which leaves X at 2.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f)]
    public void YoyoSequenceRunsItsCallbacksBackwardsWithoutRepeatingTheTurn(float step)
    {
        using var w = new TweenWorld(step);
        var calls = new List<string>();
        var tr = w.Object();
        Tweens.Sequence()
            .AppendCallback(() => calls.Add("0"))
            .Append(tr.MoveXTo(1, 0.1f))
            .AppendCallback(() => calls.Add("0.1"))
            .Append(tr.MoveXTo(2, 0.1f))
            .AppendCallback(() => calls.Add("0.2"))
            .SetLoops(3, LoopType.Yoyo);
        w.Host.Advance(1f);
        Assert.Equal(new[] { "0", "0.1", "0.2", "0.1", "0", "0.1", "0.2" }, calls);
        Assert.Equal(2f, tr.Position.X, 4);
    }
}
