/*
 * Checks easing at three levels: the formulas in EaseFunctions, tweens and sequences that apply an
 * ease while a TweenWorld steps them, and AnimationCurve evaluated by itself or handed to SetEase.
 * The world tests step by 0.01 over a one-second run, so frame counts read as hundredths: 50
 * frames is half way. The animated value is mostly a local that the tween reads and writes through
 * a pair of lambdas, and it is compared after a whole number of frames.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The in-out rows sample both halves, since each half has its own branch: InOutQuad gives 2 *
    /// 0.25² = 0.125 at 0.25 and 1 - 2 * 0.25² = 0.875 at 0.75. The back eases leave the 0 to 1
    /// range on purpose, so a result must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.2f, 0.36f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void FormulaValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// Unset is a member too and has to run from 0 to 1 like the rest.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.Unset, 0.75f)]   // a tween naming no easing is out-quad
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void TweenEaseShapesProgress(Ease ease, float expectedAtHalf)
    {
        using var w = new TweenWorld(0.01f);
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f);
        // SetEase is skipped for Unset so that the row exercises the default: out-quad at half way
        // is 1 - 0.5² = 0.75.
        if (ease != Ease.Unset) t.SetEase(ease);
        w.Frames(50);
        Assert.Equal(expectedAtHalf, v, 4);
    }

    [Theory]
    [InlineData(Ease.Unset, 0.5f)]    // a sequence's own default is linear
    [InlineData(Ease.InQuad, 0.25f)]  // a sequence easing remaps time over the whole timeline
    public void SequenceEaseRemapsItsTimeline(Ease ease, float expectedAtHalf)
    {
        using var w = new TweenWorld(0.01f);
        float v = 0f;
        // Both steps are linear, so the bend comes from the sequence alone. With InQuad, half the
        // time maps to 0.25 s on the timeline, which is half way through the first step, and v is
        // 0.25.
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => v, x => v = x, 0.5f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear));
        if (ease != Ease.Unset) s.SetEase(ease);
        w.Frames(50);
        Assert.Equal(expectedAtHalf, v, 4);
        w.Frames(50);
        Assert.Equal(1f, v, 5);
    }

    [Fact]
    public void CurveEasingDrivesTheProperty()
    {
        using var w = new TweenWorld(0.01f);
        // Overshoots to 1.2 at 0.6 and settles at 1: a bounce-like travel curve.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(0.6f, 1.2f, 0, 0), new Keyframe(1, 1, 0, 0));
        var tr = w.Object();
        tr.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(curve);
        // Frame 60 lands on the key at 0.6, whose 1.2 carries X past its target to 12.
        w.Frames(60);
        Assert.Equal(12f, tr.Position.X, 3);
        w.Frames(40);
        Assert.Equal(10f, tr.Position.X, 4);
    }
}

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void LinearCurveIsStraightAndClampedOutside(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 5);

    /// <summary>
    /// Smooth step is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsSmoothStep(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void TangentsScaleWithTheSegmentLength()
    {
        // From (0,0) with slope 2 to (2,1) flat: the Hermite basis multiplies tangents by the span (2).
        var c = new AnimationCurve(new Keyframe(2, 1, 0, 0), new Keyframe(0, 0, 0, 2));
        // at the middle: h10 = 0.125, h01 = 0.5 -> 0.125 * 2 * 2 + 0.5
        Assert.Equal(1f, c.Evaluate(1f), 5);
        // The keys were passed with the later one first, so these ends hold only if the curve
        // orders them by time.
        Assert.Equal(0f, c.Evaluate(0f), 5);
        Assert.Equal(1f, c.Evaluate(2f), 5);
    }

    /// <summary>
    /// No keys gives 0, and one key gives its value at other times too, here 3 at 0.9 from a key at
    /// 0.2.
    /// </summary>
    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(0.2f, 3f)).Evaluate(0.9f));
    }
}
