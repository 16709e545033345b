using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The small cubes of a piece's dissolve into the end portal: after a moment they appear round
/// the piece, tremble, thin out and sink away into the portal. Lives on child 1 of the end particle.
/// </summary>
public class PortalCubeStream : Component
{
    /// <summary>The box round the piece in which cubes appear.</summary>
    public Vector3 CubeSize = new(0.5f, 0.55f, 0.5f);
    public Vector3 ParticleEndPosition;
    public Template Cube = new("PortalCube", BuildCube);
    public int Count = 14;
    public float WaitingTime = 0.05f;
    public float MinParticleSize = 0.05f;
    public float MaxParticleSize = 0.11f;

    /// <summary>The cubes made so far (they destroy themselves when they arrive).</summary>
    public readonly List<PortalCube> Cubes = new();

    // The cubes only show: a world nothing draws makes none. Their draws on the world's random
    // numbers change nothing but how other things look.
    protected override void Start()
    {
        if (!World.Unseen) StartRoutine(Spawn());
    }

    IEnumerator Spawn()
    {
        if (WaitingTime > 0f) yield return new WaitForSeconds(WaitingTime);
        var random = World.Random;
        float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);
        for (int i = 0; i < Count; i++)
        {
            float s = Between(MinParticleSize, MaxParticleSize);
            var obj = Cube.Instantiate(Transform);
            float Axis(float size) { float c = MathF.Max(0f, size * 0.5f - s / 2f); return Between(-c, c); }
            obj.Transform.LocalPosition = new Vector3(Axis(CubeSize.X), Axis(CubeSize.Y), Axis(CubeSize.Z));
            obj.Transform.LocalScale = new Vector3(s);
            var box = obj.GetComponent<PortalCube>()!;
            box.DelayTime = Between(0.3f, 0.5f);
            box.TargetPosition = ParticleEndPosition + new Vector3(0f, -1f, 0f);
            Cubes.Add(box);
        }
    }

    static GameObject BuildCube()
    {
        var root = new GameObject("PortalCube");
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Cube;
        r.Material = new Material("PortalCube", new Color(1f, 1f, 1f, 0.85f)) { RenderQueue = 3003, Shader = "Additive" };
        root.AddComponent<PortalCube>();
        return root;
    }
}

/// <summary>One cube of the dissolve: it trembles where it appeared, then thins and flies into the portal.</summary>
public class PortalCube : Component
{
    public Vector3 TargetPosition;
    public float DelayTime;
    public Sequence? RandomMovementSequence;
    public Vector3 StaticPosition;
    Sequence? flight;

    float Between(float min, float max) => min + (float)World.Random.NextDouble() * (max - min);

    protected override void Start()
    {
        StaticPosition = Transform.Position;
        Jitter();
        StartRoutine(Leave());
    }

    void Jitter()
    {
        RandomMovementSequence = Tweens.Sequence()
            .AppendInterval(Between(0f, 0.2f))
            .Append(Transform.MoveTo(StaticPosition + new Vector3(Between(-0.05f, 0.05f), 0f, Between(-0.05f, 0.05f)), Between(0.2f, 0.4f)))
            .AppendCallback(Jitter)
            .SetRestable();
    }

    IEnumerator Leave()
    {
        yield return new WaitForSeconds(DelayTime);
        if (RandomMovementSequence is { } j && j.IsActive()) j.Kill();
        RandomMovementSequence = null;
        float e1 = Between(0.01f, 0.04f), e2 = Between(0.01f, 0.04f);
        var t = Transform;
        var seq = Tweens.Sequence().AppendInterval(Between(0f, 0.2f));
        seq.AppendInterval(0f);
        seq.Join(t.ScaleYTo(e1, Between(0.1f, 0.3f)));
        seq.Join(t.ScaleXTo(e2, Between(0.1f, 0.3f)));
        seq.Join(t.ScaleZTo(e2, Between(0.1f, 0.3f)));
        seq.AppendInterval(World.Random.Next(0, 4) * 0.1f);
        seq.Append(t.MoveTo(TargetPosition, Between(2.4f, 3.2f)));
        seq.Join(t.ScaleZTo(0f, Between(0.5f, 0.8f)));
        seq.Join(t.ScaleTo(0f, Between(0.5f, 0.8f)));
        seq.AppendCallback(() => GameObject.Destroy(GameObject));
        flight = seq;
    }

    protected override void OnDestroy()
    {
        // The end particle that holds the cube may go first: nothing of the cube's may run on.
        if (RandomMovementSequence is { } j && j.IsActive()) j.Kill();
        if (flight is { } f && f.IsActive()) f.Kill();
    }
}

/// <summary>
/// The glow of the game camera: bright parts of the board bleed a soft light in the book's glow
/// colour. The window draws it; power saving removes it.
/// </summary>
public sealed class GameBloom : CameraEffect
{
    public const float Intensity = 0.55f;
    public const float Threshold = 0.62f;

    protected override void Awake()
    {
        Material = new Material("Bloom", Color.White) { Shader = "Bloom" };
        Material.SetFloat("_Intensity", Intensity);
        Material.SetFloat("_Threshold", Threshold);
    }

    /// <summary>The glow's colour (the theme's "gameGlow").</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }
}
