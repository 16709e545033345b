/*
 * Checks on which frame a tween starts, ends and applies its value, by stepping a TweenWorld a
 * known number of frames and reading the result between batches. A tween made while a frame is
 * running waits for the next one, whether a completion callback or a component update made it. The
 * last test runs two worlds side by side to show which one drives a transform's tweens.
 */
using System.Numerics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

public class TimingTests
{
    /// <summary>
    /// The frame count is duration over step, rounded up: 0.375 s at 60 frames a second is 22.5
    /// steps, so it ends on frame 23.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 30f, 0.5f, 15)]
    [InlineData(1f / 144f, 0.5f, 72)]
    [InlineData(1f / 60f, 0.3f, 18)]
    [InlineData(1f / 60f, 0.375f, 23)]
    [InlineData(1f / 7f, 0.5f, 4)]
    public void TweenCompletesOnTheFrameItsTimeRunsOut(float step, float duration, int frames)
    {
        using var w = new TweenWorld(step);
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, duration);
        w.Frames(frames - 1);
        Assert.False(t.IsComplete());
        Assert.True(v < 1f);
        w.Frames(1);
        Assert.True(t.IsComplete());
        Assert.Equal(1f, v);
    }

    [Fact]
    public void TweenMadeDuringAFrameStartsOnTheNextOne()
    {
        using var w = new TweenWorld(0.01f);
        float v = 0f;
        Tween? second = null;
        Tweens.To(() => 0f, _ => { }, 1f, 0.05f)
            .OnComplete(() => second = Tweens.To(() => v, x => v = x, 1f, 0.1f).SetEase(Ease.Linear));
        // The first tween ends on frame 5, and its callback makes the second inside that same
        // frame.
        w.Frames(5);
        Assert.NotNull(second);
        Assert.Equal(0f, second!.Elapsed());
        Assert.Equal(0f, v);
        w.Frames(1);
        Assert.Equal(0.01f, second.Elapsed(), 5);
        Assert.Equal(0.1f, v, 4);
    }

    sealed class Starter : Component
    {
        public Tweener? Made;
        public float Value;
        protected internal override void Update()
        {
            // Update runs every frame; ??= keeps the one tween made on the first.
            Made ??= Tweens.To(() => Value, x => Value = x, 1f, 0.1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void TweenMadeInAnUpdateStartsOnTheNextFrame()
    {
        using var w = new TweenWorld(0.01f);
        var s = w.Object().GameObject.AddComponent<Starter>();
        w.Frames(1);
        Assert.NotNull(s.Made);
        Assert.Equal(0f, s.Made!.Elapsed());
        w.Frames(10);
        Assert.True(s.Made.IsComplete());
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void ZeroLengthTweenEndsOnItsFirstUpdate()
    {
        using var w = new TweenWorld();
        var tr = w.Object();
        bool done = false;
        tr.MoveYTo(3, 0f).OnComplete(() => done = true);
        Assert.Equal(0f, tr.Position.Y);
        w.Frames(1);
        Assert.Equal(3f, tr.Position.Y);
        Assert.True(done);
    }

    [Fact]
    public void ZeroLengthTweenInASequenceAppliesWhenReached()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        // The interval fills ten frames of 0.01 s, so the scale must still be untouched after
        // nine.
        Tweens.Sequence().AppendInterval(0.1f).Append(tr.ScaleTo(0f, 0f));
        w.Frames(9);
        Assert.Equal(1f, tr.LocalScale.X);
        w.Frames(1);
        Assert.Equal(0f, tr.LocalScale.X);
    }

    [Fact]
    public void TransformTweensRunInTheWorldThatOwnsTheTransform()
    {
        using var a = new TweenWorld(0.01f);
        var tr = a.Object();
        using var b = new TweenWorld(0.01f); // now the current world
        var move = tr.MoveXTo(1, 0.1f);
        var shake = tr.ShakeScale(0.1f, Vector3.One);
        // Twice the tween's length in the current world must leave the transform alone, since a
        // owns it.
        b.Frames(20);
        Assert.Equal(0f, tr.Position.X);
        a.Frames(10);
        Assert.Equal(1f, tr.Position.X);
        Assert.True(move.IsComplete());
        Assert.True(shake.IsComplete());
        Assert.Equal(Vector3.One, tr.LocalScale);
    }
}
