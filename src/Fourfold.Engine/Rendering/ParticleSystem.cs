using Fourfold.Engine.Core;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

/// <summary>A value picked at random between two bounds (equal bounds: a constant).</summary>
public readonly record struct MinMax(float min, float max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);
    public float Pick(Random random) => min == max ? min : min + (float)random.NextDouble() * (max - min);
    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A number of particles emitted at <see cref="time"/> seconds into each cycle of the system.</summary>
public readonly record struct Burst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f);

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShapeType { Point, Sphere, Hemisphere, Circle, Box, Cone }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }
public enum ParticleRenderMode { Billboard, Mesh }

/// <summary>One live particle. Positions are in the system's simulation space (see <see cref="ParticleSystem.simulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public Color startColor;
    public float startLifetime;
    public float remainingLifetime;
    /// <summary>Current size and colour, after the over-lifetime changes.</summary>
    public float size;
    public Color color;
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}

public sealed class MainModule
{
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    /// <summary>A looping system that starts as if it had already run one whole cycle.</summary>
    public bool prewarm { get; set; }
    public MinMax startDelay { get; set; } = 0f;
    public MinMax startLifetime { get; set; } = 5f;
    public MinMax startSpeed { get; set; } = 5f;
    public MinMax startSize { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>When set, each particle's start colour is picked between <see cref="startColor"/> and this.</summary>
    public Color? startColorMax { get; set; }
    /// <summary>Multiplies a downward pull of 9.81 units/s².</summary>
    public float gravityModifier { get; set; }
    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int maxParticles { get; set; } = 1000;
    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool playOnAwake { get; set; } = true;
    public float simulationSpeed { get; set; } = 1f;
}

public sealed class EmissionModule
{
    readonly List<Burst> bursts = new();
    public bool enabled { get; set; } = true;
    /// <summary>Particles per second while the system emits.</summary>
    public float rateOverTime { get; set; } = 10f;
    public IReadOnlyList<Burst> Bursts => bursts;
    public int burstCount => bursts.Count;
    public void SetBursts(params Burst[] list) { bursts.Clear(); bursts.AddRange(list); }
    public void AddBurst(Burst burst) => bursts.Add(burst);
    public void ClearBursts() => bursts.Clear();
}

/// <summary>Where particles are born and which way they leave (local space of the system).</summary>
public sealed class ShapeModule
{
    public bool enabled { get; set; } = true;
    public ParticleShapeType shapeType { get; set; } = ParticleShapeType.Cone;
    public float radius { get; set; } = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle { get; set; } = 25f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 scale { get; set; } = Vector3.One;
    /// <summary>Born anywhere inside the shape when false, only on its surface when true.</summary>
    public bool emitFromEdge { get; set; }
    public Vector3 position { get; set; }
}

/// <summary>A colour multiplier that runs from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool enabled { get; set; }
    public Color start { get; set; } = Color.white;
    public Color end { get; set; } = Color.white.WithAlpha(0f);
    public Color Evaluate(float t) => enabled ? Color.Lerp(start, end, t) : Color.white;
}

public sealed class SizeOverLifetimeModule
{
    public bool enabled { get; set; }
    public float start { get; set; } = 1f;
    public float end { get; set; }
    public float Evaluate(float t) => enabled ? start + (end - start) * t : 1f;
}

/// <summary>
/// Simulated particles. The engine moves them every frame with the world's seeded random source,
/// so runs repeat; the backend only draws <see cref="particles"/> (with the look of the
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

    public MainModule main { get; } = new();
    public EmissionModule emission { get; } = new();
    public ShapeModule shape { get; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }
    public bool isPlaying => playing || (autoPlayPending && main.playOnAwake);
    public bool isEmitting => emitting;
    public bool isStopped => !isPlaying && live.Count == 0;
    public int particleCount => live.Count;
    public IReadOnlyList<Particle> particles => live;

    /// <summary>Turns a particle's position into world space: the object's matrix in local simulation, identity in world simulation.</summary>
    public Matrix4x4 simulationToWorld =>
        main.simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    public Vector3 WorldPosition(in Particle p) => Vector3.Transform(p.position, simulationToWorld);

    public ParticleSystemRenderer particleRenderer =>
        gameObject.GetComponent<ParticleSystemRenderer>() ?? gameObject.AddComponent<ParticleSystemRenderer>();

    public bool IsAlive() => isPlaying || live.Count > 0;

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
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
            time = 0f;
            emitAccumulator = 0f;
            delayLeft = -1f;
            pendingPrewarm = true;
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

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        // Particles are only ever looked at; a world no one sees keeps the system's timing but none of them.
        if (world.unseen) return;
        for (int i = 0; i < count && live.Count < main.maxParticles; i++) live.Add(Spawn());
    }

    IEnumerable<ParticleSystem> ChildSystems()
    {
        foreach (var child in transform.Children.ToList())
            foreach (var ps in child.gameObject.GetComponentsInChildren<ParticleSystem>(true))
                yield return ps;
    }

    protected internal override void Update()
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (main.playOnAwake && !playing) Play(false);
        }
        if (!playing && live.Count == 0) return;
        float dt = world.time.deltaTime * main.simulationSpeed;
        if (pendingPrewarm)
        {
            pendingPrewarm = false;
            delayLeft = main.startDelay.Pick(world.random);
            if (main.prewarm && main.loop && main.duration > 0f)
            {
                delayLeft = 0f;
                for (float t = 0f; t < main.duration; t += PrewarmStep) Simulate(PrewarmStep);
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
        float start = time, end = time + dt;
        float duration = MathF.Max(main.duration, 1e-4f);
        while (true)
        {
            float segmentEnd = MathF.Min(end, duration);
            EmitBetween(start, segmentEnd);
            if (end < duration) { time = end; break; }
            if (!main.loop)
            {
                time = duration;
                emitting = false;
                if (live.Count == 0) playing = false;
                break;
            }
            end -= duration;
            start = 0f;
            if (end <= 0f) { time = 0f; break; }
        }
    }

    void EmitBetween(float from, float to)
    {
        if (!emission.enabled || to < from) return;
        emitAccumulator += emission.rateOverTime * (to - from);
        int n = (int)emitAccumulator;
        emitAccumulator -= n;
        foreach (var b in emission.Bursts)
        {
            int cycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
            for (int k = 0; k < cycles; k++)
            {
                float at = b.time + k * MathF.Max(b.repeatInterval, 1e-4f);
                if (at >= main.duration && k > 0) break;
                bool inside = from == 0f ? at >= from && at <= to : at > from && at <= to;
                if (inside) n += b.count;
                if (at > to) break;
            }
        }
        Emit(n);
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        int write = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float t = p.normalizedAge;
            p.size = p.startSize * sizeOverLifetime.Evaluate(t);
            p.color = Multiply(p.startColor, colorOverLifetime.Evaluate(t));
            live[write++] = p;
        }
        if (write < live.Count) live.RemoveRange(write, live.Count - write);
    }

    Particle Spawn()
    {
        var random = world.random;
        var (pos, dir) = shape.enabled ? ShapePoint(random) : (Vector3.Zero, Vector3.UnitZ);
        var velocity = dir * main.startSpeed.Pick(random);
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        var color = main.startColorMax is { } hi ? Color.Lerp(main.startColor, hi, (float)random.NextDouble()) : main.startColor;
        var life = MathF.Max(main.startLifetime.Pick(random), 1e-4f);
        var size = main.startSize.Pick(random);
        return new Particle
        {
            position = pos, velocity = velocity, startSize = size, startColor = color,
            startLifetime = life, remainingLifetime = life,
            size = size * sizeOverLifetime.Evaluate(0f), color = Multiply(color, colorOverLifetime.Evaluate(0f)),
        };
    }

    (Vector3 pos, Vector3 dir) ShapePoint(Random random)
    {
        float R() => (float)random.NextDouble();
        float radial() => shape.emitFromEdge ? shape.radius : shape.radius * MathF.Cbrt(R());
        switch (shape.shapeType)
        {
            case ParticleShapeType.Point:
                return (shape.position, RandomDirection(random));
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var d = RandomDirection(random);
                if (shape.shapeType == ParticleShapeType.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                return (shape.position + d * radial(), d);
            }
            case ParticleShapeType.Circle:
            {
                float a = R() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float r = shape.emitFromEdge ? shape.radius : shape.radius * MathF.Sqrt(R());
                return (shape.position + d * r, d);
            }
            case ParticleShapeType.Box:
            {
                var s = shape.scale;
                var p = new Vector3((R() - 0.5f) * s.X, (R() - 0.5f) * s.Y, (R() - 0.5f) * s.Z);
                return (shape.position + p, Vector3.UnitZ);
            }
            default:
            {
                float a = R() * MathF.Tau;
                float r = shape.emitFromEdge ? shape.radius : shape.radius * MathF.Sqrt(R());
                var spot = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float tilt = MathF.Tan(shape.angle * MathF.PI / 180f) * (shape.radius > 0f ? r / shape.radius : R());
                var d = Vector3.Normalize(new Vector3(MathF.Cos(a) * tilt, MathF.Sin(a) * tilt, 1f));
                return (shape.position + spot, d);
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

    static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}

/// <summary>How the particles of the system on the same object look: its material and shape.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>The shape drawn per particle in mesh mode.</summary>
    public MeshKind mesh { get; set; } = MeshKind.Cube;
}
