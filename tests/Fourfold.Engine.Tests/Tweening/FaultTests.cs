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

    sealed class Host : Component { }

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
        void Listen(GameWorld? w, Exception e) { if (w == t.world) lock (caught) caught.Add(e); }
        Faults.Caught += Listen;
        try
        {
            var thing = t.Object();
            var planted = new InvalidOperationException(place);
            switch (place)
            {
                case "tween callback": thing.MoveTo(Vector3.One, 0.1f).OnComplete(() => throw planted); break;
                case "sequence callback": Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => throw planted); break;
                case "routine": thing.gameObject.AddComponent<Host>().StartCoroutine(ThrowingRoutine()); break;
                case "update": thing.gameObject.AddComponent<Thrower>(); break;
            }
            t.Frames(20);
            Assert.NotEmpty(caught);
            Assert.All(caught, e => Assert.Equal(place, e.Message));
            Assert.Contains(t.log, l => l.StartsWith("error: ") && l.Contains(place));
        }
        finally { Faults.Caught -= Listen; }
    }

    [Fact]
    public void Only_the_tweens_made_after_a_mark_are_killed()
    {
        using var t = new TweenWorld();
        var before = t.Object("before").MoveTo(Vector3.One, 1f);
        long mark = t.world.Tweens.Mark;
        var after = t.Object("after").MoveTo(Vector3.One, 1f);
        var sequence = Tweens.Sequence().AppendInterval(1f);
        Assert.Equal(2, t.world.Tweens.KillMadeSince(mark));
        t.Frames(2);
        Assert.True(before.IsPlaying());
        Assert.False(after.IsPlaying());
        Assert.False(sequence.IsPlaying());
    }
}
