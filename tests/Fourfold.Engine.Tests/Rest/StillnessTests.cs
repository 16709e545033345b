/*
 * Checks when a world with nothing going on comes to rest, what keeps it awake and what wakes it.
 * Each test builds a Quiet, which makes its world current, then starts tweens or routines and
 * advances the host in 0.1 s frames until the quiet has lasted long enough. Apart from one test
 * that sets RestAfter, the timings rely on a default quiet of about ten seconds. Loops, restable
 * motion and timed waits let the world rest, while finite tweens and routines that need every
 * frame do not.
 */
using System.Collections;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Rest;

public class StillnessTests
{
    /// <summary>
    /// Public because the public theory data exposes Action&lt;Quiet&gt;; a less accessible type
    /// would not compile there.
    /// </summary>
    public sealed class Quiet
    {
        public Quiet(bool allowed = true)
        {
            World = new GameWorld();
            Host = new HeadlessHost(World, 0.1f);
            World.Stillness.Allowed = () => allowed;
            // Tweens.To is given no world, so this world has to be current before a test creates
            // its tweens. Build the Quiet first.
            World.MakeCurrent();
        }

        public GameWorld World { get; }
        public HeadlessHost Host { get; }
        public Stillness Still => World.Stillness;

        /// <summary>A blink that runs 0 → 1 over each second without end, resting at 0.25 s into a pass.</summary>
        public (Tween loop, Func<float> value) Blink(float? pose = 0.25f)
        {
            // The tween and the returned function capture this same variable, so a test reads
            // exactly what the tween last wrote.
            float v = 0f;
            var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            if (pose is { } p) t.SetRestPose(p);
            return (t, () => v);
        }

        /// <summary>
        /// Returns the base type because Spinner is private to the test class while this method is
        /// public; tests that need the counters cast it back.
        /// </summary>
        public Component Owner()
        {
            var go = new GameObject("owner", World);
            return go.AddComponent<Spinner>();
        }
    }

    /// <summary>Moves every frame unless the world rests; counts its rests and wakes.</summary>
    sealed class Spinner : Component, IRestable
    {
        public int Updates, Rests, Wakes;
        protected internal override void Update() => Updates++;
        public void Rest() => Rests++;
        public void Wake() => Wakes++;
    }

    [Fact]
    public void AfterTheQuietTheLoopsStopInTheirPoseAndTheWorldRests()
    {
        var q = new Quiet();
        var (loop, value) = q.Blink(pose: 0.25f);
        var spinner = (Spinner)q.Owner();
        // Stops just short of ten quiet seconds; the next half second crosses the limit and leaves
        // time for the loop to come to its pose.
        q.Host.Advance(9.75f);
        Assert.False(q.Still.Resting);
        q.Host.Advance(0.5f);
        Assert.True(q.Still.Resting);
        // Frames of 0.1 s land on 0.2 and 0.3 but not on 0.25, so the loop has to be set to its
        // pose and not merely halted at the nearest frame.
        Assert.Equal(0.25f, value(), 3);
        Assert.False(loop.IsPlaying());
        Assert.Equal(1, spinner.Rests);

        // Stepped on anyway (a host that keeps drawing), nothing moves.
        int updates = spinner.Updates;
        q.Host.Advance(2f);
        Assert.Equal(0.25f, value(), 3);
        Assert.Equal(updates, spinner.Updates);
        Assert.True(q.Still.Resting);
    }

    [Fact]
    public void WithoutLeaveTheScreenNeverRests()
    {
        var q = new Quiet(allowed: false);
        var (loop, _) = q.Blink();
        // About three times the quiet that is enough in the other tests, so only the missing
        // permission can be keeping the world awake.
        q.Host.Advance(30f);
        Assert.False(q.Still.Resting);
        Assert.True(loop.IsPlaying());
    }

    [Fact]
    public void InputWakesAtOnceAndTheLoopsGoOnFromTheirPose()
    {
        var q = new Quiet();
        var (loop, value) = q.Blink(pose: 0.25f);
        var spinner = (Spinner)q.Owner();
        q.Host.Advance(11f);
        Assert.True(q.Still.Resting);

        q.Still.NoteInput();
        // Checked before any step: waking happens inside NoteInput and does not wait for the next
        // frame.
        Assert.False(q.Still.Resting);
        Assert.True(loop.IsPlaying());
        Assert.Equal(1, spinner.Wakes);
        q.Host.Step();
        // One 0.1 s frame on from the pose: 0.25 + 0.1 = 0.35. A loop that restarted would show
        // 0.1.
        Assert.Equal(0.35f, value(), 3);

        // A touch seen by the world counts as input too, and starts the quiet over.
        q.Host.Advance(11f);
        Assert.True(q.Still.Resting);
        // The touch is put in as the frame starts, so the step that follows already sees it and
        // ends with QuietFor at zero.
        q.Host.FrameStarting += h => h.World.Input.SetTouches([new Touch { FingerId = 0, Phase = TouchPhase.Began }]);
        q.Host.Step();
        Assert.False(q.Still.Resting);
        Assert.Equal(0f, q.Still.QuietFor);
    }

    /// <summary>
    /// Work that must be stepped each frame or has an end to reach. The tween lasts 20 s so that it
    /// is still running after the 15 s the test advances; the two routines never finish.
    /// </summary>
    public static TheoryData<string, Action<Quiet>> KeepsAwake => new()
    {
        { "a tween that ends", q => Tweens.To(() => 0f, _ => { }, 1f, 20f) },
        { "a routine waiting frame by frame", q => q.World.Routines.Start(Forever(null)) },
        { "a routine waiting for a condition", q => q.World.Routines.Start(Forever(new WaitUntil(() => false))) },
    };

    [Theory]
    [MemberData(nameof(KeepsAwake))]
    public void WhatIsUnderWayKeepsTheScreenAwake(string what, Action<Quiet> start)
    {
        var q = new Quiet();
        start(q);
        q.Host.Advance(15f);
        Assert.True(q.Still.Busy, what);
        Assert.False(q.Still.Resting, what);
    }

    [Fact]
    public void TheQuietCountsFromTheEndOfTheLastMove()
    {
        var q = new Quiet();
        Tweens.To(() => 0f, _ => { }, 1f, 5f);
        // The tween ends at 5 s, so only 9 s are quiet at 14 s; another 1.5 s makes it 10.5 s and
        // the world rests.
        q.Host.Advance(14f);
        Assert.False(q.Still.Resting);
        q.Host.Advance(1.5f);
        Assert.True(q.Still.Resting);
    }

    /// <summary>
    /// The first entry is the same 20 s tween that keeps the world awake elsewhere; only
    /// SetRestable changes the outcome. The routine is marked through the handle that Start
    /// returns.
    /// </summary>
    public static TheoryData<string, Action<Quiet>> RestsAnyway => new()
    {
        { "a drift chained leg by leg", q => Tweens.To(() => 0f, _ => { }, 1f, 20f).SetRestable() },
        { "a counter repeating without end", q => q.World.Routines.Start(Forever(new WaitForSeconds(0.5f))).Restable = true },
    };

    [Theory]
    [MemberData(nameof(RestsAnyway))]
    public void RestableMotionDoesNotKeepTheScreenAwake(string what, Action<Quiet> start)
    {
        var q = new Quiet();
        start(q);
        q.Host.Advance(10.5f);
        Assert.True(q.Still.Resting, what);
        // Null although the routine waits in half-second steps: a restable routine does not ask
        // for a wake-up.
        Assert.Null(q.Still.SecondsToNextStep());
    }

    [Fact]
    public void ATimedStepLetsTheScreenRestAndWakesItWhenDue()
    {
        var q = new Quiet();
        var (loop, _) = q.Blink();
        bool ran = false;
        IEnumerator Later() { yield return new WaitForSeconds(30f); ran = true; }
        q.World.Routines.Start(Later());
        q.Host.Advance(10.5f);
        Assert.True(q.Still.Resting);
        var due = q.Still.SecondsToNextStep();
        Assert.NotNull(due);
        // The wait of 30 s less the 10.5 s already run leaves 19.5 s, compared to one decimal
        // because time moves in 0.1 s frames.
        Assert.Equal(19.5f, due!.Value, 1);

        // The host sleeps until then without stepping; the clock moves on by the sleep.
        q.Still.Slept(due.Value);
        // Slept has to come first: it accounts for the time that passed without frames, and this
        // single step then finds the wait over, runs the routine on and wakes the world.
        q.Host.Step();
        Assert.True(ran);
        Assert.False(q.Still.Resting);
        Assert.True(loop.IsPlaying());
    }

    [Fact]
    public void ALoopWithoutAPoseStopsWhereItStands()
    {
        var q = new Quiet();
        var (_, value) = q.Blink(pose: null);
        // Puts the rest near the middle of a one-second pass, at about 0.5, so a loop thrown back
        // to its start or run to its end would fall outside the range checked below.
        q.Still.RestAfter = 5.5f;
        q.Host.Advance(5.55f);
        Assert.True(q.Still.Resting);
        float held = value();
        Assert.InRange(held, 0.2f, 0.8f);
        q.Host.Advance(1f);
        Assert.Equal(held, value());
    }

    [Fact]
    public void ALoopPausedByTheGameStaysPausedWhenTheScreenWakes()
    {
        var q = new Quiet();
        var (loop, _) = q.Blink();
        q.Host.Advance(11f);
        // The resting world has already stopped the loop, so this pause shows no difference yet.
        // It must still be remembered, or waking would set the loop going again.
        loop.Pause();
        q.Still.NoteInput();
        Assert.False(loop.IsPlaying());
    }

    /// <summary>
    /// Yields the same wait object on every pass, so a timed wait given here is used again after it
    /// has run out.
    /// </summary>
    static IEnumerator Forever(object? wait)
    {
        while (true) yield return wait;
    }
}
