using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

public static partial class GameScene
{
    /// <summary>Where the floor under the board lies, in world height.</summary>
    public static float FloorHeight => BoardCentre.Y + BackgroundDepth;

    /// <summary>
    /// What lives round the board without taking part in play: the veil over the floor, the
    /// floating boxes, the lines on the floor, the lines round the labels, the drifting motes, the
    /// camera's glow and its fitting, and the first level's tapping finger.
    /// </summary>
    static void AddDecorations(GameWorld world, GameManagerScript gm, GameObject cameraObject)
    {
        var controllers = gm.gameObject;

        // The veil: a gradient over the floor, dark towards the edges of the view.
        var gradient = new GameObject("GradientPlane", world);
        gradient.transform.position = new Vector3(BoardCentre.X, FloorHeight + 0.01f, BoardCentre.Z);
        gradient.transform.rotation = Rotation.Euler(0f, CameraYaw, 0f);
        var veil = new GameObject("Veil", world);
        veil.transform.SetParent(gradient.transform, worldPositionStays: false);
        // A plane ten units across, as the fitting's scale expects; the floor is seen aslant, so
        // the view's height covers more of it.
        veil.transform.localScale = new Vector3(10f, 1f, 10f / MathF.Sin(CameraPitch * MathF.PI / 180f));
        var veilRenderer = veil.AddComponent<MeshRenderer>();
        veilRenderer.mesh = MeshKind.Plane;
        veilRenderer.material = new Material("Gradient", new Color(0f, 0f, 0f, 0f)) { texture = "Images/gradient", shader = "Unlit", renderQueue = 2999 };
        gm.gradientPlane = gradient;

        // The floating boxes rest a shadow's drop above the floor.
        var boxes = controllers.AddComponent<BoxPariticle>();
        boxes.boxHolder = new GameObject("BoxHolder", world);
        boxes.boxHolder.transform.position = new Vector3(0f, FloorHeight - BoxPariticle.ShadowDrop + 0.02f, 0f);
        boxes.boxHolder.SetActive(false);

        // The lines run on the floor.
        var lines = controllers.AddComponent<lineGentrator>();
        lines.lineHolder = new GameObject("LineHolder", world);
        lines.lineHolder.transform.position = new Vector3(0f, FloorHeight - 0.0575f + 0.02f, 0f);
        lines.lineList = new GameObject("LineList", world);
        lines.lineList.transform.position = lines.lineHolder.transform.position;
        controllers.AddComponent<AnimatingLineController>();

        // Motes that rise slowly over the whole floor, drifting and turning gently.
        var motes = new GameObject("BackdropParticles", world);
        motes.transform.position = new Vector3(BoardCentre.X, FloorHeight + 0.05f, BoardCentre.Z);
        var ps = motes.AddComponent<ParticleSystem>();
        ps.main.startColor = new Color(1f, 1f, 1f, 0.35f);
        ps.main.startSize = new MinMax(0.03f, 0.07f);
        ps.main.startLifetime = new MinMax(4f, 7f);
        ps.main.startSpeed = new MinMax(0.05f, 0.2f);
        ps.main.maxParticles = 80;
        ps.main.prewarm = true;
        ps.emission.rateOverTime = 10f;
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.scale = new Vector3(22f, 0.1f, 22f);
        ps.particleRenderer.material = new Material("Motes", Color.white) { renderQueue = 3100, shader = "Additive" };
        motes.AddComponent<SimpleRotator>().speed = 2f;
        var drift = motes.AddComponent<RandomMovement>();
        drift.movingRangeX = drift.movingRangeZ = 0.6f;
        drift.moveY = false;
        drift.minTime = 4f;
        drift.maxTime = 8f;
        drift.autoStart = true;
        gm.particle = motes;

        // The camera's glow, in the book's glow colour.
        cameraObject.AddComponent<GameBloom>();
        cameraObject.AddComponent<Camera_AspectRatio>().gredient_panel = gradient;

        // The first level's tap hint: a fingertip and its ripple that face the camera.
        var indicator = new GameObject("TapIndicator", world);
        indicator.transform.SetParent(gm.gameHolder.transform, worldPositionStays: false);
        indicator.transform.rotation = cameraObject.transform.rotation;
        foreach (var (name, sprite, order) in new[] { ("Finger", "Images/finger", 1), ("Ring", "Images/ring", 0) })
        {
            var part = new GameObject(name, world);
            part.transform.SetParent(indicator.transform, worldPositionStays: false);
            var s = part.AddComponent<SpriteRenderer>();
            s.sprite = sprite;
            s.sortingOrder = 10 + order;
            s.material = new Material(name, name == "Finger" ? new Color(0f, 0f, 0f, 0f) : Color.white) { renderQueue = 3500 };
        }
        indicator.SetActive(false);
        gm.tapAnimationObject = indicator;
        var tap = new GameObject("TapAction", world);
        tap.transform.SetParent(gm.gameHolder.transform, worldPositionStays: false);
        gm.tapAction = tap.AddComponent<TapAction>();
        tap.SetActive(false);
    }
}

/// <summary>
/// Fits the game camera's surroundings to the window's shape: how far the board drifts while the
/// menu is open, and the veil over the floor, which covers the view. The board's own framing sets
/// the camera's size (it follows the level's tiles); this follows it whenever it changes.
/// </summary>
public sealed class Camera_AspectRatio : Component
{
    public GameObject? gredient_panel;
    public float aspectRatio;

    /// <summary>The window's width over its height, to two decimals, halves to even.</summary>
    public static float RoundedAspect(int width, int height) =>
        height <= 0 ? 0f : (float)Math.Round((double)width / height, 2, MidpointRounding.ToEven);

    /// <summary>The drift of the board and the veil's depth margin for a rounded aspect ratio.</summary>
    public static (float orthographicSize, float drift, float margin) ForAspect(float r) => r switch
    {
        1.78f => (4.8f, 5.5f, 0.55f),
        2.17f => (4.85f, 6f, 0.55f),
        1.33f => (7f, 6.5f, 0.2f),
        1.6f => (5.1f, 5.75f, 0.55f),
        1.67f => (5f, 5.5f, 0.2f),
        1.5f => (6f, 5.75f, 0.2f),
        _ => (5f, 5.5f, 0.55f),
    };

    protected override void Start() => Fit();

    public void Fit()
    {
        var camera = GetComponent<Camera>();
        int w = world.screen.width, h = world.screen.height;
        if (camera is null || h <= 0) return;
        aspectRatio = RoundedAspect(w, h);
        var (_, drift, margin) = ForAspect(aspectRatio);
        if (GameManagerScript.instance is { } gm) gm.addHeightForMoreTranstion = drift;
        if (gredient_panel is null) return;
        float e = camera.orthographicSize;
        gredient_panel.transform.localScale = new Vector3(2f * e * w / h / 10f, 1f, margin + 2f * e / 10f);
        // Centred where the camera looks on the floor.
        var forward = transform.forward;
        var p = transform.position;
        float floor = gredient_panel.transform.position.Y;
        if (MathF.Abs(forward.Y) > 1e-4f)
        {
            float t = (floor - p.Y) / forward.Y;
            var centre = p + forward * t;
            gredient_panel.transform.position = new Vector3(centre.X, floor, centre.Z);
        }
    }
}
