/*
 * Makes callbacks throw in tweens, sequences, routines and component updates, then checks what the
 * engine reports through Faults.Caught and the captured log. Each fault test subscribes a local
 * listener that keeps the faults of its own world, plants failing steps, runs frames, and
 * unsubscribes in a finally block because the event is static and outlives the test. The second
 * test also follows World.Chain: a ChainStarter sets it during its update, and faults from steps
 * made there must carry that same object. The last test covers killing tweens by the mark at which
 * they were made.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Tweening;

/// <summary>The engine catches what a callback throws, logs it, and tells listeners which world it broke in.</summary>
[Collection("Log sink")]
public class FaultTests
{
    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("update");
    }

    /// <summary>
    /// Does nothing itself; it is the component that routines are started on.
    /// </summary>
    sealed class Host : Component { }

    /// <summary>
    /// Yields once before throwing, so the failure comes when the routine is resumed and not on its
    /// first step.
    /// </summary>
    static IEnumerator<object?> ThrowingRoutine()
    {
        yield return null;
        throw new InvalidOperationException("routine");
    }

    // Each place the engine catches an exception, and what makes a callback there throw.
    public static TheoryData<string> Places => new() { "tween callback", "sequence callback", "routine", "update" };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_caught_failure_is_logged_and_reported_with_its_world(string place)
    {
        using var t = new TweenWorld(captureLog: true);
        var caught = new List<Exception>();
        // Faults from other worlds reach this listener too, so it filters by world. The lock keeps
        // the list whole should faults be raised on more than one thread.
        void Listen(Fault f) { if (f.World == t.World) lock (caught) caught.Add(f.Exception); }
        Faults.Caught += Listen;
        try
        {
            var thing = t.Object();
            // The message is the place name, which the checks below compare. The routine and
            // update cases throw their own exceptions instead, so the texts in ThrowingRoutine and
            // Thrower must stay equal to their names in Places.
            var planted = new InvalidOperationException(place);
            switch (place)
            {
                case "tween callback": thing.MoveTo(Vector3.One, 0.1f).OnComplete(() => throw planted); break;
                case "sequence callback": Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => throw planted); break;
                case "routine": thing.GameObject.AddComponent<Host>().StartRoutine(ThrowingRoutine()); break;
                case "update": thing.GameObject.AddComponent<Thrower>(); break;
            }
            t.Frames(20);
            // Thrower throws on each update it gets, so the number of faults is left open and only
            // their presence and message are checked.
            Assert.NotEmpty(caught);
            Assert.All(caught, e => Assert.Equal(place, e.Message));
            Assert.Contains(t.Log, l => l.StartsWith("error: ") && l.Contains(place));
        }
        finally { Faults.Caught -= Listen; }
    }

    sealed class ChainStarter : Component
    {
        /// <summary>
        /// A bare object with no content: the test compares it by reference, so no other chain can
        /// be taken for it.
        /// </summary>
        public readonly object Chain = new();
        public Action? Plant;
        // Sets the chain in its update, as a game starts a move from its input, and plants the
        // failing step there; the engine must carry the chain to it wherever it runs.
        protected internal override void Update()
        {
            if (Plant is not { } p) return;
            // Cleared before the step is planted, so later updates return early and the failing
            // step is made once.
            Plant = null;
            World.Chain = Chain;
            p();
        }
    }

    /// <summary>
    /// The wait puts the throw in a later frame than the StartRoutine call, so the chain has to be
    /// remembered with the routine to be reported.
    /// </summary>
    static IEnumerator<object?> WaitThenThrow(string message)
    {
        yield return new WaitForSeconds(0.05f);
        throw new InvalidOperationException(message);
    }

    // A failing step made while a chain runs, directly or through steps the chain made in turn.
    public static TheoryData<string> ChainedPlaces => new()
    {
        "tween callback", "sequence callback", "sequence made by a sequence callback", "routine", "routine started by a tween callback",
    };

    [Theory]
    [MemberData(nameof(ChainedPlaces))]
    public void A_failure_is_traced_to_the_chain_that_made_its_step_and_no_other(string place)
    {
        using var t = new TweenWorld(captureLog: true);
        var faults = new List<Fault>();
        void Listen(Fault f) { if (f.World == t.World) lock (faults) faults.Add(f); }
        Faults.Caught += Listen;
        try
        {
            var thing = t.Object();
            var host = thing.GameObject.AddComponent<Host>();
            var starter = thing.GameObject.AddComponent<ChainStarter>();
            var chained = new InvalidOperationException(place);
            // The lambdas run in the starter's first update, not here. The default arm stands for
            // the last name in ChainedPlaces, where a sequence callback starts the routine and the
            // chain has to pass through two steps.
            starter.Plant = place switch
            {
                "tween callback" => () => thing.MoveTo(Vector3.One, 0.1f).OnComplete(() => throw chained),
                "sequence callback" => () => Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => throw chained),
                "sequence made by a sequence callback" => () => Tweens.Sequence().AppendInterval(0.05f)
                    .AppendCallback(() => Tweens.Sequence().AppendInterval(0.05f).AppendCallback(() => throw chained)),
                "routine" => () => host.StartRoutine(WaitThenThrow(place)),
                _ => () => Tweens.Sequence().AppendInterval(0.05f).AppendCallback(() => host.StartRoutine(WaitThenThrow(place))),
            };
            // Made outside the chain, failing while it runs: a neighbour's own steps.
            Tweens.Sequence().AppendInterval(0.12f).AppendCallback(() => throw new InvalidOperationException("unrelated tween"));
            host.StartRoutine(WaitThenThrow("unrelated routine"));
            // Sits on the same object as the starter and updates in the same frames, so its faults
            // show whether the chain leaks from one component's update into another's.
            var thrower = thing.GameObject.AddComponent<Thrower>();
            t.Frames(30);
            GameObject.Destroy(thrower);

            // The message picks out the planted failure, which must be reported once. Its Source
            // is null because a tween or routine step, unlike an update, is not reported under a
            // component.
            var inChain = Assert.Single(faults, f => f.Exception.Message == place);
            Assert.Same(starter.Chain, inChain.Chain);
            Assert.Null(inChain.Source);
            foreach (var other in faults.Where(f => f.Exception.Message != place))
                Assert.Null(other.Chain);
            Assert.Contains(faults, f => f.Exception.Message == "unrelated tween");
            Assert.Contains(faults, f => f.Exception.Message == "unrelated routine");
            // A component's own callback names the component.
            Assert.Contains(faults, f => f.Exception.Message == "update" && f.Source == thrower);
        }
        finally { Faults.Caught -= Listen; }
    }

    [Fact]
    public void Only_the_tweens_made_after_a_mark_are_killed()
    {
        using var t = new TweenWorld();
        var before = t.Object("before").MoveTo(Vector3.One, 1f);
        // The mark divides tweens by when they were made: the one above is older and survives,
        // while the two below are newer.
        long mark = t.World.Tweens.Mark;
        var after = t.Object("after").MoveTo(Vector3.One, 1f);
        var sequence = Tweens.Sequence().AppendInterval(1f);
        // The count is 2, the tween and the sequence; the interval inside the sequence is not
        // counted separately.
        Assert.Equal(2, t.World.Tweens.KillMadeSince(mark));
        t.Frames(2);
        Assert.True(before.IsPlaying());
        Assert.False(after.IsPlaying());
        Assert.False(sequence.IsPlaying());
    }
}
