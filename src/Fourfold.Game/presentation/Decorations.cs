using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The small cubes of a piece's dissolve into the end portal: after a moment they appear round
/// the piece, tremble, thin out and sink away into the portal. Lives on child 1 of the end particle.
/// </summary>
public class EndPortelBoxParicle : Component
{
    /// <summary>The box round the piece in which cubes appear.</summary>
    public Vector3 cubeSize = new(0.5f, 0.55f, 0.5f);
    public Vector3 particleEndPosition;
    public Template cube = new("PortalCube", BuildCube);
    public int count = 14;
    public float waitingTime = 0.05f;
    public float minParticleSize = 0.05f;
    public float maxParticleSize = 0.11f;

    /// <summary>The cubes made so far (they destroy themselves when they arrive).</summary>
    public readonly List<EndPortelBox> cubes = new();

    protected override void Start() => StartCoroutine(Spawn());

    IEnumerator Spawn()
    {
        if (waitingTime > 0f) yield return new WaitForSeconds(waitingTime);
        var random = world.random;
        float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);
        for (int i = 0; i < count; i++)
        {
            float s = Between(minParticleSize, maxParticleSize);
            var obj = cube.Instantiate(transform);
            float Axis(float size) { float c = MathF.Max(0f, size * 0.5f - s / 2f); return Between(-c, c); }
            obj.transform.localPosition = new Vector3(Axis(cubeSize.X), Axis(cubeSize.Y), Axis(cubeSize.Z));
            obj.transform.localScale = new Vector3(s);
            var box = obj.GetComponent<EndPortelBox>()!;
            box.delayTime = Between(0.3f, 0.5f);
            box.targetPosition = particleEndPosition + new Vector3(0f, -1f, 0f);
            cubes.Add(box);
        }
    }

    static GameObject BuildCube()
    {
        var root = new GameObject("PortalCube");
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = MeshKind.Cube;
        r.material = new Material("PortalCube", new Color(1f, 1f, 1f, 0.85f)) { renderQueue = 3003, shader = "Additive" };
        root.AddComponent<EndPortelBox>();
        return root;
    }
}

/// <summary>One cube of the dissolve: it trembles where it appeared, then thins and flies into the portal.</summary>
public class EndPortelBox : Component
{
    public Vector3 targetPosition;
    public float delayTime;
    public Sequence? randomMomentSeq;
    public Vector3 staticPosition;
    Sequence? flight;

    float Between(float min, float max) => min + (float)world.random.NextDouble() * (max - min);

    protected override void Start()
    {
        staticPosition = transform.position;
        Jitter();
        StartCoroutine(Leave());
    }

    void Jitter()
    {
        randomMomentSeq = Tweens.Sequence()
            .AppendInterval(Between(0f, 0.2f))
            .Append(transform.MoveTo(staticPosition + new Vector3(Between(-0.05f, 0.05f), 0f, Between(-0.05f, 0.05f)), Between(0.2f, 0.4f)))
            .AppendCallback(Jitter)
            .SetRestable();
    }

    IEnumerator Leave()
    {
        yield return new WaitForSeconds(delayTime);
        if (randomMomentSeq is { } j && j.IsActive()) j.Kill();
        randomMomentSeq = null;
        float e1 = Between(0.01f, 0.04f), e2 = Between(0.01f, 0.04f);
        var t = transform;
        var seq = Tweens.Sequence().AppendInterval(Between(0f, 0.2f));
        seq.AppendInterval(0f);
        seq.Join(t.ScaleYTo(e1, Between(0.1f, 0.3f)));
        seq.Join(t.ScaleXTo(e2, Between(0.1f, 0.3f)));
        seq.Join(t.ScaleZTo(e2, Between(0.1f, 0.3f)));
        seq.AppendInterval(world.random.Next(0, 4) * 0.1f);
        seq.Append(t.MoveTo(targetPosition, Between(2.4f, 3.2f)));
        seq.Join(t.ScaleZTo(0f, Between(0.5f, 0.8f)));
        seq.Join(t.ScaleTo(0f, Between(0.5f, 0.8f)));
        seq.AppendCallback(() => GameObject.Destroy(gameObject));
        flight = seq;
    }

    protected override void OnDestroy()
    {
        // The end particle that holds the cube may go first: nothing of the cube's may run on.
        if (randomMomentSeq is { } j && j.IsActive()) j.Kill();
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
        material = new Material("Bloom", Color.white) { shader = "Bloom" };
        material.SetFloat("_Intensity", Intensity);
        material.SetFloat("_Threshold", Threshold);
    }

    /// <summary>The glow's colour (the theme's "gameGlow").</summary>
    public Color color
    {
        get => material.color;
        set => material.color = value;
    }
}
