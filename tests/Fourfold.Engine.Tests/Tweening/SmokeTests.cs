/*
 * Steps a linear half-second move frame by frame and checks that it ends on the exact target.
 */
using System.Numerics;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

public class TweenBasicsTests
{
    [Fact]
    public void HalfSecondMoveCompletesOnThirtiethFrameAt60()
    {
        using var w = new TweenWorld();
        var tr = w.Object();
        var t = tr.MoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        // After 29 of 30 frames X is 29/30, about 0.967.
        w.Frames(29);
        Assert.False(t.IsComplete());
        Assert.InRange(tr.position.X, 0.96f, 0.97f);
        w.Frames(1);
        Assert.Equal(1f, tr.position.X);
        Assert.True(t.IsComplete());
        Assert.False(t.IsActive());
    }
}
