/*
 * Runs particle systems in headless worlds and checks how many particles are alive, when playing
 * and emitting start and end, and where the particles are. Make builds a seeded world with a 0.05
 * s step and applies a test's settings, often those of Burst; the test then advances the host and
 * reads the system. Two tests build their own worlds instead, because they measure the bytes
 * allocated on the current thread around a stretch of frames. Expected counts follow from
 * simulated time, so changing the step or Burst's one-second cycle would shift many of them.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings are applied after the component is added but before any frame runs, which is
    /// early enough even to turn PlayOnAwake off. With activeAtStart false the object is already
    /// inactive when the component arrives, so the system does not start by itself.
    /// </summary>
    static (GameWorld world, HeadlessHost host, ParticleSystem ps) Make(Action<ParticleSystem> configure, int seed = 7, bool activeAtStart = true)
    {
        var world = new GameWorld(randomSeed: seed);
        var host = new HeadlessHost(world, 0.05f);
        var go = new GameObject("particles", world);
        if (!activeAtStart) go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        configure(ps);
        return (world, host, ps);
    }

    /// <summary>
    /// Sets up one cycle of a second that emits everything at its start and nothing after. Tests
    /// that need a loop or a cap change those settings after this call, since it overwrites Loop,
    /// Duration, lifetime, rate and bursts.
    /// </summary>
    static void Burst(ParticleSystem ps, int count, float lifetime)
    {
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = lifetime;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new Burst(0f, count));
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        var (_, host, ps) = Make(p => Burst(p, 7, 0.5f));
        host.Step();
        Assert.Equal(7, ps.ParticleCount);
        // This brings the run to 0.45 s, just short of the 0.5 s lifetime; the 0.2 s further down
        // takes it to 0.65 s, past it.
        host.Advance(0.4f);
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.Advance(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // The cycle is over too: the system has finished by itself.
        host.Advance(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Playing_again_after_the_last_cycle_ended_starts_a_new_run_even_with_particles_alive()
    {
        var (_, host, ps) = Make(p => Burst(p, 5, 3f));
        // After 1.2 s the one-second cycle is over, but the particles live 3 s, so the system has
        // stopped emitting while all five remain.
        host.Advance(1.2f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        ps.Play();
        host.Step();
        // The new run adds its own burst of 5 and does not clear the 5 from the first.
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_burst_repeats_every_cycle()
    {
        var (_, host, ps) = Make(p =>
        {
            Burst(p, 3, 10f);
            p.Main.Loop = true;
        });
        // Cycles start at 0, 1 and 2 s, so three bursts of 3 are out, and a lifetime of 10 s keeps
        // them all alive.
        host.Advance(2.5f);
        Assert.Equal(9, ps.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second_until_stopped()
    {
        var (_, host, ps) = Make(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 20f;
        });
        host.Advance(1f);
        // 20 a second for one second is 20; one either way allows for where the frame boundaries
        // fall.
        Assert.InRange(ps.ParticleCount, 19, 21);
        // A plain stop ends emission but keeps living particles. They live 10 s, so the count must
        // stay exactly the same for the next second.
        ps.Stop();
        var count = ps.ParticleCount;
        host.Advance(1f);
        Assert.Equal(count, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // The clearing takes effect in the call itself, with no frame needed before the count is
        // 0.
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_the_live_count()
    {
        var (_, host, ps) = Make(p => { Burst(p, 50, 5f); p.Main.MaxParticles = 12; });
        host.Step();
        Assert.Equal(12, ps.ParticleCount);
    }

    /// <summary>
    /// Each row loads the estimate of the most particles alive in a different way. In the looping
    /// row, for example, bursts of 6 live 2.5 s in a one-second cycle, so three of them overlap and
    /// 18 are alive at once.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> Emissions => new()
    {
        { "a steady rate with lifetimes picked at random", p => { p.Main.StartLifetime = new MinMax(0.5f, 2.5f); p.Emission.RateOverTime = 37f; } },
        { "a prewarmed rate", p => { p.Main.Prewarm = true; p.Main.Duration = 2f; p.Main.StartLifetime = new MinMax(1f, 3f); p.Emission.RateOverTime = 12f; } },
        { "looping bursts that outlive their cycle", p => { Burst(p, 6, 2.5f); p.Main.Loop = true; p.Main.Duration = 1f; } },
        { "repeating bursts beside a rate", p =>
            {
                p.Main.Duration = 2f; p.Main.StartLifetime = new MinMax(0.2f, 1.4f); p.Emission.RateOverTime = 5f;
                p.Emission.SetBursts(new Burst(0.3f, 4, CycleCount: 3, RepeatInterval: 0.25f), new Burst(1f, 9, CycleCount: 0, RepeatInterval: 0.5f));
            } },
        { "more than the cap allows", p => { p.Main.StartLifetime = 4f; p.Emission.RateOverTime = 100f; p.Main.MaxParticles = 40; } },
    };

    // A screen left alone must not grow the particle list in whichever frame first has one more
    // alive than ever before: the room reserved on playing holds every count the emission reaches.
    [Theory]
    [MemberData(nameof(Emissions))]
    public void The_room_reserved_on_playing_holds_every_particle_alive_at_once(string emission, Action<ParticleSystem> configure)
    {
        // The frame length changes how many particles are born and die in one step, so the
        // estimate is tried at three frame rates.
        foreach (float step in new[] { 1f / 60f, 0.05f, 0.1f })
        {
            // Plays the emission in a new world and returns the highest count seen, together with
            // the reserved bound and the bytes allocated after the first frame. With longestLives
            // the random lifetimes are replaced by their maximum, which shows how full the room
            // can get.
            int Run(bool longestLives, out int bound, out long allocated)
            {
                var world = new GameWorld(randomSeed: 3);
                var host = new HeadlessHost(world, step);
                var ps = new GameObject("particles", world).AddComponent<ParticleSystem>();
                configure(ps);
                if (longestLives) ps.Main.StartLifetime = ps.Main.StartLifetime.Max;
                // The system starts in this step, so the room it reserves is allocated before the
                // measurement begins.
                host.Step();
                bound = ps.MostAlive();
                int most = 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Runs 12 simulated seconds, about 720 frames at 1/60 s, which spans several
                // cycles and lifetimes. Nothing in this loop may allocate, or the measurement
                // would count the test's own garbage.
                for (int frame = 0; frame < 12 / step; frame++)
                {
                    host.Step();
                    most = Math.Max(most, ps.ParticleCount);
                }
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                return most;
            }
            int most = Run(longestLives: false, out int bound, out long allocated);
            Assert.True(most <= bound, $"{emission} at {step} s a frame: {most} alive at once, {bound} reserved");
            // If the particle list grew in a later frame, its new array would show up here as
            // allocated bytes.
            Assert.True(allocated == 0, $"{emission} at {step} s a frame: {allocated} bytes allocated after the first frame");
            // Reserving far more than is ever alive would only move the waste from garbage to
            // memory: with every particle living its longest, the count comes near the room.
            int fullest = Run(longestLives: true, out int fullBound, out _);
            // The bound must hold from both sides: 40 alive allows a reserve of 40 to 84. The
            // extra 4 gives slack when counts are small.
            Assert.True(fullest <= fullBound && fullBound <= 2 * fullest + 4, $"{emission} at {step} s a frame, lives at their longest: {fullBound} reserved for at most {fullest} alive");
        }
    }

    // A replay no one sees runs thousands of levels: it keeps the systems' timing but no particles, and no room for them.
    [Fact]
    public void An_unseen_world_keeps_no_room_for_particles()
    {
        // Returns the bytes allocated by playing the system and running one frame.
        long Allocated(bool unseen)
        {
            var world = new GameWorld { Unseen = unseen };
            var host = new HeadlessHost(world, 0.05f);
            var ps = new GameObject("particles", world).AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 5f;
            ps.Emission.RateOverTime = 400f;
            ps.Main.PlayOnAwake = false;
            // PlayOnAwake is off, so this step gets the first frame's other allocations out of the
            // way before the system reserves anything.
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            ps.Play(withChildren: false);
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // 400 a second over one 0.05 s step is 20 particles; an unseen world keeps none of
            // them.
            Assert.Equal(unseen ? 0 : 20, ps.ParticleCount);
            return allocated;
        }
        // Room for a thousand particles is some 70 KB.
        Assert.True(Allocated(unseen: false) > 50_000);
        // The limit leaves a little for the call and the frame themselves, but far less than any
        // real room for particles.
        Assert.True(Allocated(unseen: true) < 1_000);
    }

    [Fact]
    public void Without_play_on_awake_nothing_emits_until_played_and_prewarm_starts_full()
    {
        var (_, host, ps) = Make(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.Duration = 2f;
            p.Main.StartLifetime = 2f;
            p.Emission.RateOverTime = 10f;
        });
        host.Advance(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        // Prewarm is switched on only now, after a second of idle frames, and still counts because
        // the next Play starts the run.
        ps.Main.Prewarm = true;
        ps.Play();
        host.Step();
        // A full cycle already ran: about lifetime × rate particles are out.
        Assert.InRange(ps.ParticleCount, 18, 22);
    }

    [Fact]
    public void Activating_the_object_plays_it_and_deactivating_clears_it()
    {
        var (_, host, ps) = Make(p => Burst(p, 4, 5f), activeAtStart: false);
        // Time passes in the world, but the inactive object's system neither starts nor emits, so
        // its burst is still to come when it is activated.
        host.Advance(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(4, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        // No step comes between, so deactivating clears the particles at once and does not wait
        // for a frame.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems()
    {
        // Neither system is given a rate, so the check below for living particles depends on the
        // default emission being above zero.
        var (world, host, ps) = Make(p => { p.Main.PlayOnAwake = false; p.Main.StartLifetime = 5f; });
        var child = new GameObject("child", world);
        child.Transform.SetParent(ps.Transform, false);
        var inner = child.AddComponent<ParticleSystem>();
        inner.Main.PlayOnAwake = false;
        inner.Main.StartLifetime = 5f;

        // Play, Stop and Clear reach the child unless told otherwise, and the last two show their
        // effect on it without a further frame.
        ps.Play();
        host.Advance(0.5f);
        Assert.True(inner.IsPlaying);
        Assert.True(inner.ParticleCount > 0);
        ps.Stop();
        Assert.False(inner.IsEmitting);
        ps.Clear();
        Assert.Equal(0, inner.ParticleCount);
        // The child is started alone, so when the parent is then stopped without its children, the
        // child must go on playing.
        inner.Play(false);
        ps.Stop(withChildren: false);
        Assert.True(inner.IsPlaying);
    }

    [Fact]
    public void Colour_fades_over_the_lifetime_and_start_colour_is_settable()
    {
        var (_, host, ps) = Make(p =>
        {
            Burst(p, 1, 1f);
            p.Main.StartColor = new Color(1f, 0.5f, 0f, 1f);
            // Only the switch is set: the default fade takes alpha down towards 0 and leaves the
            // start colour's green at 0.5.
            p.ColorOverLifetime.Enabled = true;
        });
        host.Advance(0.5f);
        var c = ps.Particles[0].Color;
        Assert.Equal(0.5f, c.G, 3);
        // Half of a one-second life leaves about half the alpha; the 0.05 on either side is one
        // frame of age.
        Assert.InRange(c.A, 0.45f, 0.55f);
        Assert.InRange(ps.Particles[0].NormalizedAge, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, true)]
    [InlineData(ParticleSimulationSpace.World, false)]
    public void Local_particles_follow_their_object_and_world_particles_stay(ParticleSimulationSpace space, bool follows)
    {
        var (_, host, ps) = Make(p =>
        {
            Burst(p, 1, 5f);
            // With no speed and a single birth point, moving the object is what can shift the
            // particle's world position, so the difference is either the full 3 or 0.
            p.Main.StartSpeed = 0f;
            p.Main.SimulationSpace = space;
            p.Shape.ShapeType = ParticleShapeType.Point;
        });
        host.Step();
        var before = ps.WorldPosition(ps.Particles[0]);
        ps.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        var after = ps.WorldPosition(ps.Particles[0]);
        Assert.Equal(follows ? 3f : 0f, after.X - before.X, 4);
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Cone)]
    public void Particles_are_born_inside_their_shape(ParticleShapeType shape)
    {
        var (_, host, ps) = Make(p =>
        {
            Burst(p, 200, 5f);
            // Particles without speed stay where they were born, so their positions after the
            // first step still show the birth shape.
            p.Main.StartSpeed = 0f;
            p.Shape.ShapeType = shape;
            p.Shape.Radius = 2f;
            p.Shape.Scale = new Vector3(1f, 2f, 3f);
        });
        host.Step();
        foreach (var particle in ps.Particles)
        {
            var q = particle.Position;
            switch (shape)
            {
                case ParticleShapeType.Box:
                    // The scale (1, 2, 3) gives the full side lengths, so the limits are half of
                    // each.
                    Assert.True(MathF.Abs(q.X) <= 0.5f && MathF.Abs(q.Y) <= 1f && MathF.Abs(q.Z) <= 1.5f, $"{q}");
                    break;
                case ParticleShapeType.Sphere:
                    Assert.True(q.Length() <= 2.0001f, $"{q}");
                    break;
                // Circle and cone both come here: at birth both lie on a flat disc at z = 0, with
                // the radius as its limit.
                default:
                    Assert.Equal(0f, q.Z, 4);
                    Assert.True(new Vector2(q.X, q.Y).Length() <= 2.0001f, $"{q}");
                    break;
            }
        }
        // Not all in one place.
        Assert.True(ps.Particles.Select(p => p.Position).Distinct().Count() > 100);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call builds its own world with Make's default seed and shares nothing with the
        // other call.
        static List<Vector3> Run()
        {
            var (_, host, ps) = Make(p => { p.Main.StartSpeed = new MinMax(1f, 3f); p.Shape.ShapeType = ParticleShapeType.Sphere; p.Main.GravityModifier = 0.5f; });
            host.Advance(1f);
            return ps.Particles.Select(p => p.Position).ToList();
        }
        var a = Run();
        Assert.NotEmpty(a);
        // The positions must be exactly equal, without tolerance, so both runs have to draw the
        // same random numbers in the same order for speed and birthplace.
        Assert.Equal(a, Run());
    }

    [Fact]
    public void A_particle_system_brings_its_renderer_for_the_material()
    {
        // No frame is run, so the renderer has to be there as soon as the component has been
        // added.
        var (_, _, ps) = Make(_ => { });
        var renderer = ps.GetComponent<Renderer>();
        Assert.IsType<ParticleSystemRenderer>(renderer);
        Assert.Same(renderer, ps.ParticleRenderer);
    }
}
