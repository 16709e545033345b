using Fourfold.Engine.Core;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

/// <summary>A value picked at random between two bounds (equal bounds: a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);
    public float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A number of particles emitted at <see cref="Time"/> seconds into each cycle of the system.</summary>
public readonly record struct Burst(float Time, int Count, int CycleCount = 1, float RepeatInterval = 0.01f);

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShapeType { Point, Sphere, Hemisphere, Circle, Box, Cone }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }
public enum ParticleRenderMode { Billboard, Mesh }

/// <summary>One live particle. Positions are in the system's simulation space (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public Color StartColor;
    public float StartLifetime;
    public float RemainingLifetime;
    /// <summary>Current size and colour, after the over-lifetime changes.</summary>
    public float Size;
    public Color Color;
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}

public sealed class MainModule
{
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    /// <summary>A looping system that starts as if it had already run one whole cycle.</summary>
    public bool Prewarm { get; set; }
    public MinMax StartDelay { get; set; } = 0f;
    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    /// <summary>Multiplies a downward pull of 9.81 units/s².</summary>
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public float SimulationSpeed { get; set; } = 1f;
}

public sealed class EmissionModule
{
    readonly List<Burst> bursts = new();
    public bool Enabled { get; set; } = true;
    /// <summary>Particles per second while the system emits.</summary>
    public float RateOverTime { get; set; } = 10f;
    public IReadOnlyList<Burst> Bursts => bursts;
    public void SetBursts(params Burst[] list) { bursts.Clear(); bursts.AddRange(list); }
    public void AddBurst(Burst burst) => bursts.Add(burst);
}

/// <summary>Where particles are born and which way they leave (local space of the system).</summary>
public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;
    /// <summary>Born anywhere inside the shape when false, only on its surface when true.</summary>
    public bool EmitFromEdge { get; set; }
    public Vector3 Position { get; set; }
}

/// <summary>A colour multiplier that runs from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public Color Start { get; set; } = Color.White;
    public Color End { get; set; } = Color.White.WithAlpha(0f);
    public Color Evaluate(float t) => Enabled ? Color.Lerp(Start, End, t) : Color.White;
}

public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    public float Start { get; set; } = 1f;
    public float End { get; set; }
    public float Evaluate(float t) => Enabled ? Start + (End - Start) * t : 1f;
}

/// <summary>
/// Simulated particles. The engine moves them every frame with the world's seeded random source,
/// so runs repeat; the backend only draws <see cref="Particles"/> (with the look of the
/// <see cref="ParticleSystemRenderer"/> on the same object). A stopped system with no particles left
/// costs next to nothing per frame. Play, Stop and Clear act on child systems too unless told not to.
/// </summary>
public sealed class ParticleSystem : Component, IRestable
{
    // A still screen holds the particles where they float; they move on when it wakes.
    void IRestable.Rest() { }
    void IRestable.Wake() { }

    const float Gravity = 9.81f;
    const float PrewarmStep = 1f / 30f;

    readonly List<Particle> live = new();
    float emitAccumulator;
    float delayLeft;
    bool playing;
    bool emitting;
    bool pendingPrewarm;
    bool autoPlayPending;

    public MainModule Main { get; } = new();
    public EmissionModule Emission { get; } = new();
    public ShapeModule Shape { get; } = new();
    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();
    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }
    public bool IsPlaying => playing || (autoPlayPending && Main.PlayOnAwake);
    public bool IsEmitting => emitting;
    public bool IsStopped => !IsPlaying && live.Count == 0;
    public int ParticleCount => live.Count;
    public IReadOnlyList<Particle> Particles => live;

    /// <summary>Turns a particle's position into world space: the object's matrix in local simulation, identity in world simulation.</summary>
    public Matrix4x4 SimulationToWorld =>
        Main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    public Vector3 WorldPosition(in Particle p) => Vector3.Transform(p.Position, SimulationToWorld);

    public ParticleSystemRenderer ParticleRenderer =>
        GameObject.GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<ParticleSystemRenderer>() is null) GameObject.AddComponent<ParticleSystemRenderer>();
    }

    // Objects are built in code: the component is enabled before its settings are filled in, so
    // whether it plays by itself is decided at its first update after activation.
    protected internal override void OnEnable() => autoPlayPending = true;

    protected internal override void OnDisable()
    {
        autoPlayPending = false;
        playing = emitting = false;
        live.Clear();
    }

    public void Play(bool withChildren = true)
    {
        autoPlayPending = false;
        // A playing system carries on; a stopped one, or one whose last cycle has ended while its
        // particles still live, starts a new run.
        if (!playing || !emitting)
        {
            playing = emitting = true;
            Time = 0f;
            emitAccumulator = 0f;
            delayLeft = -1f;
            pendingPrewarm = true;
            Reserve();
        }
        if (withChildren) foreach (var c in ChildSystems()) c.Play(false);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        playing = emitting = false;
        pendingPrewarm = false;
        autoPlayPending = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) live.Clear();
        if (withChildren) foreach (var c in ChildSystems()) c.Stop(false, stopBehavior);
    }

    public void Stop(ParticleStopBehavior stopBehavior) => Stop(true, stopBehavior);

    public void Clear(bool withChildren = true)
    {
        live.Clear();
        if (withChildren) foreach (var c in ChildSystems()) c.Clear(false);
    }

    /// <summary>The most particles the emission can keep alive at once, as far as MaxParticles allows.</summary>
    internal int MostAlive()
    {
        if (!Emission.Enabled) return 0;
        // Those alive now were all born within the longest lifetime, and a frame more: a lifetime
        // counted down in steps can run out a hair after its last whole frame (frames are 0.1 s at most).
        double life = Math.Max(Main.StartLifetime.Min, Main.StartLifetime.Max) + 0.1;
        double most = Math.Max(0f, Emission.RateOverTime) * life + 2;
        double duration = Math.Max(Main.Duration, 1e-4f), perCycle = 0;
        var bursts = Emission.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            double interval = Math.Max(b.RepeatInterval, 1e-4f);
            double repeats = Math.Max(1, Math.Ceiling((duration - b.Time) / interval));
            if (b.CycleCount > 0) repeats = Math.Min(repeats, b.CycleCount);
            perCycle += Math.Max(0, b.Count) * Math.Min(repeats, Math.Floor(life / interval) + 1);
        }
        // A looping system's particles of several cycles can be alive together.
        most += perCycle * (Main.Loop ? Math.Ceiling(life / duration) + 1 : 1);
        return (int)Math.Min(most, Main.MaxParticles);
    }

    // Room for the most the emission can keep alive, not the most alive so far: lifetimes are
    // picked at random, and one more alive than ever before would grow the list in some frame of
    // a screen long settled.
    void Reserve()
    {
        // A world no one sees keeps none of them (see Emit).
        if (World.Unseen) return;
        int most = MostAlive();
        if (live.Capacity < most) live.Capacity = most;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        // Particles are only ever looked at; a world no one sees keeps the system's timing but none of them.
        if (World.Unseen) return;
        for (int i = 0; i < count && live.Count < Main.MaxParticles; i++) live.Add(Spawn());
    }

    IEnumerable<ParticleSystem> ChildSystems()
    {
        foreach (var child in Transform.Children.ToList())
            foreach (var ps in child.GameObject.GetComponentsInChildren<ParticleSystem>(true))
                yield return ps;
    }

    protected internal override void Update()
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (Main.PlayOnAwake && !playing) Play(false);
        }
        if (!playing && live.Count == 0) return;
        float dt = World.Time.DeltaTime * Main.SimulationSpeed;
        if (pendingPrewarm)
        {
            pendingPrewarm = false;
            delayLeft = Main.StartDelay.Pick(World.Random);
            if (Main.Prewarm && Main.Loop && Main.Duration > 0f)
            {
                delayLeft = 0f;
                for (float t = 0f; t < Main.Duration; t += PrewarmStep) Simulate(PrewarmStep);
            }
        }
        Simulate(dt);
    }

    void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!emitting) { if (live.Count == 0) playing = false; return; }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float start = Time, end = Time + dt;
        float duration = MathF.Max(Main.Duration, 1e-4f);
        while (true)
        {
            float segmentEnd = MathF.Min(end, duration);
            EmitBetween(start, segmentEnd);
            if (end < duration) { Time = end; break; }
            if (!Main.Loop)
            {
                Time = duration;
                emitting = false;
                if (live.Count == 0) playing = false;
                break;
            }
            end -= duration;
            start = 0f;
            if (end <= 0f) { Time = 0f; break; }
        }
    }

    void EmitBetween(float from, float to)
    {
        if (!Emission.Enabled || to < from) return;
        emitAccumulator += Emission.RateOverTime * (to - from);
        int n = (int)emitAccumulator;
        emitAccumulator -= n;
        // By index: a walk through the list's interface would box its enumerator every frame.
        var bursts = Emission.Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            int cycles = b.CycleCount <= 0 ? int.MaxValue : b.CycleCount;
            for (int k = 0; k < cycles; k++)
            {
                float at = b.Time + k * MathF.Max(b.RepeatInterval, 1e-4f);
                if (at >= Main.Duration && k > 0) break;
                bool inside = from == 0f ? at >= from && at <= to : at > from && at <= to;
                if (inside) n += b.Count;
                if (at > to) break;
            }
        }
        Emit(n);
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * Main.GravityModifier, 0f);
        int write = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * SizeOverLifetime.Evaluate(t);
            p.Color = Multiply(p.StartColor, ColorOverLifetime.Evaluate(t));
            live[write++] = p;
        }
        if (write < live.Count) live.RemoveRange(write, live.Count - write);
    }

    Particle Spawn()
    {
        var random = World.Random;
        var (pos, dir) = Shape.Enabled ? ShapePoint(random) : (Vector3.Zero, Vector3.UnitZ);
        var velocity = dir * Main.StartSpeed.Pick(random);
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        var color = Main.StartColorMax is { } hi ? Color.Lerp(Main.StartColor, hi, (float)random.NextDouble()) : Main.StartColor;
        var life = MathF.Max(Main.StartLifetime.Pick(random), 1e-4f);
        var size = Main.StartSize.Pick(random);
        return new Particle
        {
            Position = pos, Velocity = velocity, StartSize = size, StartColor = color,
            StartLifetime = life, RemainingLifetime = life,
            Size = size * SizeOverLifetime.Evaluate(0f), Color = Multiply(color, ColorOverLifetime.Evaluate(0f)),
        };
    }

    (Vector3 pos, Vector3 dir) ShapePoint(Random random)
    {
        float R() => (float)random.NextDouble();
        float Radial() => Shape.EmitFromEdge ? Shape.Radius : Shape.Radius * MathF.Cbrt(R());
        switch (Shape.ShapeType)
        {
            case ParticleShapeType.Point:
                return (Shape.Position, RandomDirection(random));
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var d = RandomDirection(random);
                if (Shape.ShapeType == ParticleShapeType.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                return (Shape.Position + d * Radial(), d);
            }
            case ParticleShapeType.Circle:
            {
                float a = R() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float r = Shape.EmitFromEdge ? Shape.Radius : Shape.Radius * MathF.Sqrt(R());
                return (Shape.Position + d * r, d);
            }
            case ParticleShapeType.Box:
            {
                var s = Shape.Scale;
                var p = new Vector3((R() - 0.5f) * s.X, (R() - 0.5f) * s.Y, (R() - 0.5f) * s.Z);
                return (Shape.Position + p, Vector3.UnitZ);
            }
            default:
            {
                float a = R() * MathF.Tau;
                float r = Shape.EmitFromEdge ? Shape.Radius : Shape.Radius * MathF.Sqrt(R());
                var spot = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float tilt = MathF.Tan(Shape.Angle * MathF.PI / 180f) * (Shape.Radius > 0f ? r / Shape.Radius : R());
                var d = Vector3.Normalize(new Vector3(MathF.Cos(a) * tilt, MathF.Sin(a) * tilt, 1f));
                return (Shape.Position + spot, d);
            }
        }
    }

    static Vector3 RandomDirection(Random random)
    {
        float z = (float)random.NextDouble() * 2f - 1f;
        float a = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>How the particles of the system on the same object look: its material and shape.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>The shape drawn per particle in mesh mode.</summary>
    public MeshKind Mesh { get; set; } = MeshKind.Cube;
}
