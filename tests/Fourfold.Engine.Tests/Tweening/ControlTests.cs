/*
 * Covers steering tweens from outside: kill, pause, complete, restart, goto, and what happens when
 * a target is destroyed or a callback throws. The tests build tweens in a TweenWorld with a fixed
 * step and run a counted number of frames, so a position follows from frames times step. Where a
 * position is checked midway the ease is linear, to keep that sum simple. Two tests also capture
 * the log to see what was reported.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

[Collection("Log sink")]
public class ControlTests
{
    [Fact]
    public void KillLeavesTheTargetWhereItIs()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        bool completed = false, killed = false;
        var t = tr.MoveXTo(1, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed = true);
        w.Frames(30);
        t.Kill();
        w.Frames(30);
        // Thirty frames of 0.01 are 0.3 of the way, and the thirty after the kill add nothing.
        Assert.Equal(0.3f, tr.Position.X, 4);
        Assert.False(completed);
        Assert.True(killed);
        Assert.False(t.IsActive());
        Assert.False(t.IsPlaying());
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEnd()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        bool completed = false;
        var t = tr.MoveXTo(1, 1f).OnComplete(() => completed = true);
        w.Frames(3);
        // Only 0.03 of the move has run, so the end position and the OnComplete call both come
        // from the kill.
        t.Kill(complete: true);
        Assert.Equal(1f, tr.Position.X);
        Assert.True(completed);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void PauseStopsTimeAndPlayResumes()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        var t = tr.MoveXTo(1, 0.5f).SetEase(Ease.Linear);
        w.Frames(10);
        t.Pause();
        Assert.False(t.IsPlaying());
        Assert.True(t.IsActive());
        w.Frames(100);
        // Ten frames are 0.1 of 0.5, a fifth of the way. The hundred paused frames count for
        // nothing, and the forty after Play are just what is left.
        Assert.Equal(0.2f, tr.Position.X, 4);
        Assert.Equal(0.1f, t.Elapsed(), 4);
        t.Play();
        Assert.True(t.IsPlaying());
        w.Frames(40);
        Assert.True(t.IsComplete());
        Assert.Equal(1f, tr.Position.X);
    }

    [Fact]
    public void CompleteFiresPendingCallbacksOnceAndKeptTweensCanRestart()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(tr.MoveXTo(2, 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("a"))
            .Append(tr.MoveXTo(5, 0.3f))
            .AppendCallback(() => calls.Add("b"))
            .OnComplete(() => calls.Add("done"))
            .SetAutoKill(false);
        w.Frames(10);
        seq.Complete();
        // The second call finds the sequence complete and must not run the callbacks again.
        seq.Complete();
        Assert.Equal(new[] { "a", "b", "done" }, calls);
        Assert.Equal(5f, tr.Position.X);
        Assert.True(seq.IsComplete());
        Assert.True(seq.IsActive());
        Assert.False(seq.IsPlaying());
        seq.Play(); // a completed tween does not play again
        Assert.False(seq.IsPlaying());

        w.Frames(5);
        seq.Restart();
        // Restart puts the object back at once, before another frame runs.
        Assert.Equal(0f, tr.Position.X);
        w.Frames(15);
        // Fifteen frames are half of the first 0.3, so x is halfway to 2. The next fifty pass the
        // end at 0.6 and run the callbacks a second time.
        Assert.Equal(1f, tr.Position.X, 3);
        w.Frames(50);
        Assert.Equal(new[] { "a", "b", "done", "a", "b", "done" }, calls);
    }

    [Fact]
    public void GotoShowsThatMomentWithoutCallbacks()
    {
        using var w = new TweenWorld(0.01f);
        var tr = w.Object();
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(tr.MoveXTo(2, 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(tr.MoveXTo(0, 0.4f).SetEase(Ease.Linear));
        seq.Goto(0.2f);
        Assert.Equal(1f, tr.Position.X, 4);
        Assert.False(seq.IsPlaying());
        // Jumps over the callback at 0.4 without running it. At 0.6 the second move is halfway
        // from 2 back to 0, so x is 1 again.
        seq.Goto(0.6f, andPlay: true);
        Assert.Equal(1f, tr.Position.X, 4);
        Assert.Equal(0, calls);
        w.Frames(20);
        Assert.Equal(0f, tr.Position.X, 4);
        Assert.True(seq.IsComplete());
    }

    [Fact]
    public void KillByTargetCountsAndSparesOthers()
    {
        using var w = new TweenWorld(0.01f);
        var a = w.Object("a");
        var b = w.Object("b");
        a.MoveXTo(1, 1f);
        a.ScaleTo(2f, 1f);
        b.MoveXTo(1, 1f);
        w.Frames(10);
        Assert.True(Tweens.IsTweening(a));
        // Paired with the counts below: two killed on a, none left there, then one on b.
        Assert.Equal(3, Tweens.PlayingCount);

        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(0, Tweens.Kill(a));
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void DestroyingAnObjectKillsTweensOnItsTransformComponentsAndMaterials()
    {
        using var w = new TweenWorld(0.01f);
        var piece = w.Object("piece");
        var child = w.Object("child");
        child.SetParent(piece);
        var renderer = piece.GameObject.AddComponent<MeshRenderer>();
        var other = w.Object("other");
        var onTransform = piece.MoveXTo(1, 1f);
        var onMaterial = renderer.Material.FadeTo(0f, 1f);
        // A tween with no object of its own, tied to the renderer by SetTarget alone.
        var onComponent = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(renderer);
        var onChild = child.ScaleTo(3f, 1f);
        var onOther = other.MoveXTo(1, 1f);
        var seq = Tweens.Sequence().Append(piece.MoveYTo(1, 1f)); // its target is unset: it runs on
        w.Frames(10);

        GameObject.Destroy(piece.GameObject);

        // Destroying the piece reaches its transform, its renderer, the renderer's material and
        // its child's transform.
        Assert.All(new Tween[] { onTransform, onMaterial, onComponent, onChild }, t => Assert.False(t.IsActive()));
        Assert.True(onOther.IsActive());
        Assert.True(seq.IsActive());
        w.Frames(100);
        Assert.Equal(1f, other.Position.X);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheRestStillRuns()
    {
        using var w = new TweenWorld(0.01f, captureLog: true);
        var tr = w.Object();
        bool later = false, other = false;
        Tweens.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("boom"))
            .Append(tr.MoveXTo(1, 0.1f))
            .AppendCallback(() => later = true);
        tr.ScaleTo(2f, 0.1f).OnComplete(() => other = true);
        w.Frames(20);
        // The exception is caught and logged, so the rest of the same sequence and the separate
        // scale tween both finish.
        Assert.Contains(w.Log, l => l.StartsWith("error:") && l.Contains("boom"));
        Assert.True(later);
        Assert.True(other);
        Assert.Equal(1f, tr.Position.X);
    }

    [Fact]
    public void NestedTweensCannotBeControlledOnTheirOwn()
    {
        using var w = new TweenWorld(0.01f, captureLog: true);
        var tr = w.Object();
        var inner = tr.MoveXTo(1, 0.2f);
        var seq = Tweens.Sequence().Append(inner);
        w.Frames(5);
        // Once appended, the tween belongs to the sequence: both calls log a warning and change
        // nothing, so the move still arrives.
        inner.Kill();
        inner.Pause();
        Assert.Contains(w.Log, l => l.StartsWith("warning:"));
        w.Frames(20);
        Assert.True(seq.IsComplete());
        Assert.Equal(1f, tr.Position.X);
    }

    [Fact]
    public void QueriesReportDurationsAndElapsedTime()
    {
        using var w = new TweenWorld(0.01f);
        var m = new Material("m");
        var t = m.ColorTo(Color.Red, 0.4f).SetLoops(3).SetDelay(0.1f);
        // Three loops of 0.4 make 1.2, with the delay left out. Passing false asks for a single
        // pass.
        Assert.Equal(1.2f, t.Duration(), 5);
        Assert.Equal(0.4f, t.Duration(false), 5);
        Assert.Equal(0.1f, t.Delay);
        Assert.Same(m, t.Target);
        w.Frames(60);
        // Sixty frames are 0.6, less the delay of 0.1 gives 0.5: one full loop and 0.1 of the
        // second.
        Assert.Equal(0.5f, t.Elapsed(), 4);
        Assert.Equal(0.1f, t.Elapsed(false), 4);
        Assert.Equal(1, t.CompletedLoops());
    }

    [Fact]
    public void KillFromACallbackStopsTheRestOfTheTimelineAtOnce()
    {
        // One frame of 1 covers the whole timeline of 0.2, so "c" and "done" are due in the same
        // update in which "b" kills it.
        using var w = new TweenWorld(1f);
        var calls = new List<string>();
        // Declared first because the callback that kills the sequence needs the variable before
        // the chain has returned.
        Sequence? seq = null;
        seq = Tweens.Sequence()
            .AppendCallback(() => calls.Add("a"))
            .AppendInterval(0.1f)
            .AppendCallback(() => { calls.Add("b"); seq!.Kill(); })
            .AppendInterval(0.1f)
            .AppendCallback(() => calls.Add("c"))
            .OnComplete(() => calls.Add("done"))
            .OnKill(() => calls.Add("killed"));
        w.Frames(2);
        Assert.Equal(new[] { "a", "b", "killed" }, calls);
    }

    [Fact]
    public void GoingBackArmsCallbacksAgain()
    {
        using var w = new TweenWorld(0.01f);
        int calls = 0;
        var seq = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => calls++).AppendInterval(0.2f);
        w.Frames(30);
        Assert.Equal(1, calls);
        // Steps back from 0.3 to before the callback at 0.2. Five frames reach 0.15 and it stays
        // quiet; ten more reach 0.25 and it runs again.
        seq.Goto(0.1f, andPlay: true);
        Assert.Equal(1, calls);
        w.Frames(5);
        Assert.Equal(1, calls);
        w.Frames(10);
        Assert.Equal(2, calls);
        // Passes the end at 0.4, where the sequence is removed on its own.
        w.Frames(20);
        Assert.Equal(2, calls);
        Assert.False(seq.IsActive());
    }
}
