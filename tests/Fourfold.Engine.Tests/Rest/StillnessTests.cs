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
    public sealed class Quiet
    {
        public Quiet(bool allowed = true)
        {
            world = new GameWorld();
            host = new HeadlessHost(world, 0.1f);
            world.stillness.allowed = () => allowed;
            world.MakeCurrent();
        }

        public GameWorld world { get; }
        public HeadlessHost host { get; }
        public Stillness still => world.stillness;

        /// <summary>A blink that runs 0 → 1 over each second without end, resting at 0.25 s into a pass.</summary>
        public (Tween loop, Func<float> value) Blink(float? pose = 0.25f)
        {
            float v = 0f;
            var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            if (pose is { } p) t.SetRestPose(p);
            return (t, () => v);
        }

        public Component Owner()
        {
            var go = new GameObject("owner", world);
            return go.AddComponent<Spinner>();
        }
    }

    /// <summary>Moves every frame unless the world rests; counts its rests and wakes.</summary>
    sealed class Spinner : Component, IRestable
    {
        public int updates, rests, wakes;
        protected internal override void Update() => updates++;
        public void Rest() => rests++;
        public void Wake() => wakes++;
    }

    [Fact]
    public void AfterTheQuietTheLoopsStopInTheirPoseAndTheWorldRests()
    {
        var q = new Quiet();
        var (loop, value) = q.Blink(pose: 0.25f);
        var spinner = (Spinner)q.Owner();
        q.host.Advance(9.75f);
        Assert.False(q.still.resting);
        q.host.Advance(0.5f);
        Assert.True(q.still.resting);
        Assert.Equal(0.25f, value(), 3);
        Assert.False(loop.IsPlaying());
        Assert.Equal(1, spinner.rests);

        // Stepped on anyway (a host that keeps drawing), nothing moves.
        int updates = spinner.updates;
        q.host.Advance(2f);
        Assert.Equal(0.25f, value(), 3);
        Assert.Equal(updates, spinner.updates);
        Assert.True(q.still.resting);
    }

    [Fact]
    public void WithoutLeaveTheScreenNeverRests()
    {
        var q = new Quiet(allowed: false);
        var (loop, _) = q.Blink();
        q.host.Advance(30f);
        Assert.False(q.still.resting);
        Assert.True(loop.IsPlaying());
    }

    [Fact]
    public void InputWakesAtOnceAndTheLoopsGoOnFromTheirPose()
    {
        var q = new Quiet();
        var (loop, value) = q.Blink(pose: 0.25f);
        var spinner = (Spinner)q.Owner();
        q.host.Advance(11f);
        Assert.True(q.still.resting);

        q.still.NoteInput();
        Assert.False(q.still.resting);
        Assert.True(loop.IsPlaying());
        Assert.Equal(1, spinner.wakes);
        q.host.Step();
        Assert.Equal(0.35f, value(), 3);

        // A touch seen by the world counts as input too, and starts the quiet over.
        q.host.Advance(11f);
        Assert.True(q.still.resting);
        q.host.frameStarting += h => h.world.input.SetTouches([new Touch { fingerId = 0, phase = TouchPhase.Began }]);
        q.host.Step();
        Assert.False(q.still.resting);
        Assert.Equal(0f, q.still.quietFor);
    }

    public static TheoryData<string, Action<Quiet>> KeepsAwake => new()
    {
        { "a tween that ends", q => Tweens.To(() => 0f, _ => { }, 1f, 20f) },
        { "a routine waiting frame by frame", q => q.world.Routines.Start(Forever(null)) },
        { "a routine waiting for a condition", q => q.world.Routines.Start(Forever(new WaitUntil(() => false))) },
    };

    [Theory]
    [MemberData(nameof(KeepsAwake))]
    public void WhatIsUnderWayKeepsTheScreenAwake(string what, Action<Quiet> start)
    {
        var q = new Quiet();
        start(q);
        q.host.Advance(15f);
        Assert.True(q.still.busy, what);
        Assert.False(q.still.resting, what);
    }

    [Fact]
    public void TheQuietCountsFromTheEndOfTheLastMove()
    {
        var q = new Quiet();
        Tweens.To(() => 0f, _ => { }, 1f, 5f);
        q.host.Advance(14f);
        Assert.False(q.still.resting);
        q.host.Advance(1.5f);
        Assert.True(q.still.resting);
    }

    public static TheoryData<string, Action<Quiet>> RestsAnyway => new()
    {
        { "a drift chained leg by leg", q => Tweens.To(() => 0f, _ => { }, 1f, 20f).SetRestable() },
        { "a counter repeating without end", q => q.world.Routines.Start(Forever(new WaitForSeconds(0.5f))).restable = true },
    };

    [Theory]
    [MemberData(nameof(RestsAnyway))]
    public void RestableMotionDoesNotKeepTheScreenAwake(string what, Action<Quiet> start)
    {
        var q = new Quiet();
        start(q);
        q.host.Advance(10.5f);
        Assert.True(q.still.resting, what);
        Assert.Null(q.still.SecondsToNextStep());
    }

    [Fact]
    public void ATimedStepLetsTheScreenRestAndWakesItWhenDue()
    {
        var q = new Quiet();
        var (loop, _) = q.Blink();
        bool ran = false;
        IEnumerator Later() { yield return new WaitForSeconds(30f); ran = true; }
        q.world.Routines.Start(Later());
        q.host.Advance(10.5f);
        Assert.True(q.still.resting);
        var due = q.still.SecondsToNextStep();
        Assert.NotNull(due);
        Assert.Equal(19.5f, due!.Value, 1);

        // The host sleeps until then without stepping; the clock moves on by the sleep.
        q.still.Slept(due.Value);
        q.host.Step();
        Assert.True(ran);
        Assert.False(q.still.resting);
        Assert.True(loop.IsPlaying());
    }

    [Fact]
    public void ALoopWithoutAPoseStopsWhereItStands()
    {
        var q = new Quiet();
        var (_, value) = q.Blink(pose: null);
        q.still.restAfter = 5.5f;
        q.host.Advance(5.55f);
        Assert.True(q.still.resting);
        float held = value();
        Assert.InRange(held, 0.2f, 0.8f);
        q.host.Advance(1f);
        Assert.Equal(held, value());
    }

    [Fact]
    public void ALoopPausedByTheGameStaysPausedWhenTheScreenWakes()
    {
        var q = new Quiet();
        var (loop, _) = q.Blink();
        q.host.Advance(11f);
        loop.Pause();
        q.still.NoteInput();
        Assert.False(loop.IsPlaying());
    }

    static IEnumerator Forever(object? wait)
    {
        while (true) yield return wait;
    }
}
