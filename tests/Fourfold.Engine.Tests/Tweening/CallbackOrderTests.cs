/*
 * Checks that timeline callbacks run in the order of their times, however many of them fall within
 * one frame. Build makes one timeline that the first three tests share, and Expected is the order
 * it must log whether it is played, looped or completed by hand. The last two tests cover an empty
 * sequence and a delayed call.
 */
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

public class CallbackOrderTests
{
    /// <summary>
    /// Inserts are out of time order on purpose, and equal times keep the order of insertion. The
    /// nested callback is due at 0.05 + 0.1 = 0.15, after the tween that ends at 0.12.
    /// </summary>
    static Sequence Build(List<string> calls)
    {
        float v = 0f;
        return Tweens.Sequence()
            .InsertCallback(0.3f, () => calls.Add("0.3"))
            .InsertCallback(0.1f, () => calls.Add("0.1 first"))
            .InsertCallback(0.1f, () => calls.Add("0.1 second"))
            .Insert(0.05f, Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => calls.Add("nested 0.15")))
            .Insert(0f, Tweens.To(() => v, x => v = x, 1f, 0.12f).OnComplete(() => calls.Add("tween ends 0.12")))
            .InsertCallback(0.3f, () => calls.Add("0.3 again"))
            .OnComplete(() => calls.Add("done"));
    }

    static readonly string[] Expected =
        { "0.1 first", "0.1 second", "tween ends 0.12", "nested 0.15", "0.3", "0.3 again", "done" };

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void CallbacksRunInTimeOrderWhateverTheFrameLength(float step)
    {
        using var w = new TweenWorld(step);
        var calls = new List<string>();
        Build(calls);
        w.Host.Advance(0.5f);
        Assert.Equal(Expected, calls);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    public void EveryPassOfALoopingTimelineRunsItsCallbacksInTimeOrder(float step)
    {
        using var w = new TweenWorld(step);
        var calls = new List<string>();
        Build(calls).SetLoops(3);
        w.Host.Advance(1.2f);
        // OnComplete runs once, after the last pass, so "done" is cut from the pass and added at
        // the end.
        var pass = Expected[..^1];
        Assert.Equal(pass.Concat(pass).Concat(pass).Append("done"), calls);
    }

    [Fact]
    public void CompleteRunsTheSameCallbacksInTheSameOrder()
    {
        using var w = new TweenWorld();
        var calls = new List<string>();
        var seq = Build(calls);
        w.Frames(2);
        seq.Complete();
        Assert.Equal(Expected, calls);
        // Frames after Complete must not run anything again.
        w.Frames(30);
        Assert.Equal(Expected, calls);
    }

    [Fact]
    public void EmptySequenceCompletesOnItsFirstUpdate()
    {
        using var w = new TweenWorld();
        int done = 0;
        var seq = Tweens.Sequence().OnComplete(() => done++);
        // Nothing runs while the sequence is being built, even though it has no length.
        Assert.Equal(0, done);
        w.Frames(1);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive());
        w.Frames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelay()
    {
        using var w = new TweenWorld(0.1f);
        var times = new List<float>();
        Tweens.DelayedCall(0.3f, () => times.Add(w.World.Time.Elapsed));
        w.Frames(10);
        Assert.Single(times);
        Assert.Equal(0.3f, times[0], 4);
    }
}
