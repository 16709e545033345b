/*
 * Checks where a tween takes its start and end values from, and when it reads them. A plain tween
 * reads its start when it begins to run, after its delay or once its sequence reaches it, while a
 * From tween puts its start value on the target as soon as From is called. Each test builds tweens
 * in a TweenWorld, looks at the target at once or part way, and then runs to the end.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

[Collection("Log sink")]
public class FromAndStartValueTests
{
    [Fact]
    public void FromTweenShowsItsStartValueDuringItsDelay()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object(position: new Vector3(2, 1, 0));
        var t = tr.MoveXTo(-40, 1f).From().SetDelay(0.5f).SetEase(Ease.Linear);

        Assert.Equal(-40f, tr.Position.X);
        // 45 frames is 0.45 s, still inside the 0.5 s delay.
        w.Frames(45);
        Assert.Equal(-40f, tr.Position.X);
        w.Frames(55); // 0.5 into the run: half way back to 2
        // The way from -40 back to 2 is 42 long, so half of it leaves X at -19.
        Assert.Equal(-19f, tr.Position.X, 3);
        w.Frames(50);
        Assert.Equal(2f, tr.Position.X);
        Assert.Equal(1f, tr.Position.Y);
        Assert.True(t.IsComplete());
    }

    [Fact]
    public void FromTweenInsideASequenceShowsItsStartValueBeforeItIsReached()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object(position: new Vector3(0, 0, 3));
        var m = new Material("box") { Color = new Color(1, 1, 1, 0.6f) };
        var seq = Tweens.Sequence()
            .AppendInterval(0.3f)
            .Append(tr.MoveZTo(40, 0.2f).From())
            .Join(m.FadeTo(0f, 0.2f).From());

        // No frame has run yet: both From values are applied while the sequence is being built,
        // although their steps start at 0.3.
        Assert.Equal(40f, tr.Position.Z);
        Assert.Equal(0f, m.Color.A);
        w.Frames(29);
        Assert.Equal(40f, tr.Position.Z);
        Assert.Equal(0f, m.Color.A);
        w.Frames(21);
        Assert.True(seq.IsComplete());
        Assert.Equal(3f, tr.Position.Z);
        Assert.Equal(0.6f, m.Color.A, 5);
    }

    [Fact]
    public void FromWithAValueStartsThereAndEndsAtThePresentValue()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        tr.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        // The scale present at the call becomes the end value in place of the 5, and zero becomes
        // the start.
        tr.ScaleTo(5f, 0.5f).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, tr.LocalScale);
        w.Frames(50);
        Assert.Equal(new Vector3(0.45f, 0.45f, 1f), tr.LocalScale);
    }

    [Fact]
    public void FromWithAValueOfTheWrongKindIsRefused()
    {
        using var w = new TweenWorld(captureLog: true);
        var tr = w.Object(position: new Vector3(1, 0, 0));
        // MoveXTo animates a single number, so a vector cannot be its start. The refusal drops the
        // From alone: X stays at 1, a warning is logged, and the tween still runs forward to 5.
        tr.MoveXTo(5, 0.1f).From(Vector3.One);
        Assert.Equal(1f, tr.Position.X);
        Assert.Contains(w.Log, l => l.StartsWith("warning:"));
        w.Frames(10);
        Assert.Equal(5f, tr.Position.X);
    }

    [Fact]
    public void NestedTweenReadsItsStartValueWhenTheSequenceReachesIt()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(tr.MoveXTo(4, 0.2f).SetEase(Ease.Linear));
        w.Frames(5);
        tr.Position = new Vector3(2, 0, 0); // moved by something else before the tween is reached
        w.Frames(25);
        // At 0.3 s the tween is half way through its 0.2 s run, from the 2 it found when reached
        // to 4. A start read at build time would give 2 here.
        Assert.Equal(3f, tr.Position.X, 3);
        w.Frames(10);
        Assert.Equal(4f, tr.Position.X);
    }

    [Fact]
    public void TopLevelTweenReadsItsStartValueAfterItsDelay()
    {
        using var w = new TweenWorld(0.01f);
        float v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 0.1f).SetDelay(0.2f).SetEase(Ease.Linear);
        w.Frames(10);
        v = 6f;
        w.Frames(15); // 0.05 into the run
        // Half way from 6 to 10 is 8; a start of 0, read before the delay, would give 5.
        Assert.Equal(8f, v, 3);
    }

    [Fact]
    public void RelativeTweenAddsToTheStartValue()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object(position: new Vector3(1, 2, 3));
        tr.MoveTo(new Vector3(0, 1, 0), 0.1f).SetRelative();
        w.Frames(10);
        Assert.Equal(new Vector3(1, 3, 3), tr.Position);
    }

    [Fact]
    public void AxisTweenLeavesTheOtherAxesToOthers()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        // Two tweens write Position in the same frames. Each must change its own axis and keep the
        // rest, or the later write would undo the earlier one.
        Tweens.Sequence()
            .Append(tr.MoveXTo(1, 0.2f))
            .Join(tr.MoveZTo(-1, 0.2f))
            .Join(tr.ScaleYTo(3, 0.2f));
        w.Frames(20);
        Assert.Equal(new Vector3(1, 0, -1), tr.Position);
        Assert.Equal(new Vector3(1, 3, 1), tr.LocalScale);
    }
}
