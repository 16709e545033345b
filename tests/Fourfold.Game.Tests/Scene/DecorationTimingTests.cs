using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Storage;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Tests.Scene;

/// <summary>
/// The decorations that play their drifts from their own updates keep the timings of the timelines
/// of tweens they stand for: each is run beside such a timeline, frame by frame, with frames as
/// uneven as a window's, so that steps fall inside frames rather than on their edges.
/// </summary>
public class DecorationTimingTests
{
    static float Delta(GameWorld world) => world.Time.FrameCount % 3 == 0 ? 0.0213f : 0.0143f;

    static GameWorld World()
    {
        var world = new GameWorld(new MemorySettingsStore());
        world.MakeCurrent();
        return world;
    }

    [Theory]
    // A board line: the fade outlasts the last leg, and the end waits for it.
    [InlineData(new[] { 0.6f, 0.3f, 0.5f, 0.4f }, 0.015f, 0.6f)]
    // A home line: the fade as long as the last leg.
    [InlineData(new[] { 0.6f, 0.3f, 0.6f, 0.3f, 0.3f, 0.6f }, 0.02f, 0.6f)]
    // No turn at all: one leg and no fade.
    [InlineData(new[] { 0.6f }, 0.02f, 0f)]
    public void A_floor_run_keeps_the_timeline_of_its_steps(float[] legs, float pause, float fade)
    {
        var world = World();
        var tweened = new GameObject("Tweened", world).Transform;
        var ends = legs.Select((_, i) => new Vector3(i + 1f, 0f, i % 2 * 2f - 1f)).ToArray();
        float tweenFade = 0f;
        float? tweenShown = null, tweenEnded = null, runShown = null, runEnded = null;

        var seq = Tweens.Sequence().AppendInterval(1f);
        seq.AppendCallback(() => tweenShown = world.Time.Elapsed);
        seq.Join(tweened.LocalMoveTo(ends[0], legs[0]).SetEase(Ease.Linear));
        var run = new FloorRun();
        run.Begin(Vector3.Zero, world.Time.FrameCount);
        run.AppendPause(1f);
        run.AppendShow();
        run.JoinLeg(ends[0], legs[0]);
        for (int i = 1; i < legs.Length; i++)
        {
            seq.AppendInterval(pause);
            run.AppendPause(pause);
            seq.Append(tweened.LocalMoveTo(ends[i], legs[i]).SetEase(Ease.Linear));
            run.AppendLeg(ends[i], legs[i]);
            if (i < legs.Length - 1 || fade <= 0f) continue;
            seq.Join(Tweens.To(() => tweenFade, v => tweenFade = v, 1f, fade).SetEase(Ease.Linear));
            run.JoinFade(fade);
        }
        seq.AppendInterval(pause);
        run.AppendPause(pause);
        seq.AppendInterval(1f);
        run.AppendPause(1f);
        seq.AppendCallback(() => tweenEnded = world.Time.Elapsed);
        Assert.Equal(seq.Duration(), run.Length, 4);

        float lastFade = 0f;
        for (int frame = 0; frame < 1000 && (tweenEnded is null || runEnded is null); frame++)
        {
            world.Step(Delta(world));
            if (!run.Advance(world.Time.DeltaTime, world.Time.FrameCount)) continue;
            if (run.ShowDue()) runShown = world.Time.Elapsed;
            var at = run.Position(out var p) ? p : Vector3.Zero;
            Assert.True(Vector3.Distance(at, tweened.LocalPosition) < 1e-4f, $"at {world.Time.Elapsed} s the run is at {at}, the timeline at {tweened.LocalPosition}");
            if (run.Fading(out float k, out _))
            {
                Assert.Equal(tweenFade, k, 4);
                lastFade = k;
            }
            if (run.Over)
            {
                run.Stop();
                runEnded = world.Time.Elapsed;
            }
        }
        Assert.NotNull(runShown);
        Assert.Equal(tweenShown, runShown);
        Assert.NotNull(runEnded);
        Assert.Equal(tweenEnded, runEnded);
        Assert.Equal(fade > 0f ? 1f : 0f, lastFade);
        Assert.True(Vector3.Distance(ends[^1], tweened.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_floating_box_bobs_as_its_timeline_of_tweens_did()
    {
        var world = World();
        var box = new GameObject("Box", world).AddComponent<FloatingBox>();
        box.Shadow = new GameObject("Shadow", world);
        box.ConstantWidth = 0.12f;
        box.Transform.LocalPosition = new Vector3(1f, 1.2f, 2f);
        box.Shadow.Transform.LocalScale = new Vector3(0.1f, 1.2f, 0.1f);
        // The bob as a timeline of tweens, drawn from a twin of the world's random numbers.
        var twinBox = new GameObject("TwinBox", world).Transform;
        var twinShadow = new GameObject("TwinShadow", world).Transform;
        twinBox.LocalPosition = box.Transform.LocalPosition;
        twinShadow.LocalScale = box.Shadow.Transform.LocalScale;
        world.Random = new Random(7);
        var twin = new Random(7);
        float Between(float min, float max) => min + (float)twin.NextDouble() * (max - min);
        bool up = box.GoingUp;
        int bobs = 0;
        void TwinGo()
        {
            bobs++;
            float duration = Between(3f, 5f);
            float delay = Between(0f, 2f);
            float next = up ? Between(0f, 1f) : Between(1.5f, 2.25f);
            up = !up;
            float w = box.ConstantWidth;
            var seq = Tweens.Sequence();
            seq.Join(twinShadow.ScaleTo(new Vector3(w - next / 60f, 0.4f, w - next / 60f), duration).SetDelay(delay));
            seq.Join(twinBox.LocalMoveYTo(next, duration).SetDelay(delay));
            seq.OnComplete(TwinGo);
        }

        box.Go();
        TwinGo();
        for (int frame = 0; frame < 2400; frame++)
        {
            world.Step(Delta(world));
            Assert.True(Vector3.Distance(twinBox.LocalPosition, box.Transform.LocalPosition) < 1e-4f,
                $"at {world.Time.Elapsed} s the box is at {box.Transform.LocalPosition}, its timeline at {twinBox.LocalPosition}");
            Assert.True(Vector3.Distance(twinShadow.LocalScale, box.Shadow.Transform.LocalScale) < 1e-4f,
                $"at {world.Time.Elapsed} s the shadow is {box.Shadow.Transform.LocalScale}, its timeline's {twinShadow.LocalScale}");
        }
        // Forty seconds: several bobs up and down, each to a new height.
        Assert.InRange(bobs, 5, 20);
        Assert.Equal(up, box.GoingUp);
    }
}
