using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Board;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Screens;

public static partial class GameScene
{
    /// <summary>Where the floor under the board lies, in world height.</summary>
    public static float FloorHeight => BoardCentre.Y + BackgroundDepth;

    /// <summary>
    /// What lives round the board without taking part in play: the veil over the floor, the
    /// floating boxes, the lines on the floor, the lines round the labels, the drifting motes, the
    /// camera's glow and its fitting, and the first level's tapping finger.
    /// </summary>
    static void AddDecorations(GameWorld world, GameController gm, GameObject cameraObject)
    {
        var controllers = gm.GameObject;

        // The veil: a gradient over the floor, dark towards the edges of the view.
        var gradient = new GameObject("GradientPlane", world);
        gradient.Transform.Position = new Vector3(BoardCentre.X, FloorHeight + 0.01f, BoardCentre.Z);
        gradient.Transform.Rotation = Rotation.Euler(0f, CameraYaw, 0f);
        var veil = new GameObject("Veil", world);
        veil.Transform.SetParent(gradient.Transform, worldPositionStays: false);
        // A plane ten units across, as the fitting's scale expects; the floor is seen aslant, so
        // the view's height covers more of it.
        veil.Transform.LocalScale = new Vector3(10f, 1f, 10f / MathF.Sin(CameraPitch * MathF.PI / 180f));
        var veilRenderer = veil.AddComponent<MeshRenderer>();
        veilRenderer.Mesh = MeshKind.Plane;
        veilRenderer.Material = new Material("Gradient", new Color(0f, 0f, 0f, 0f)) { Texture = "Images/gradient", Shader = "Unlit", RenderQueue = 2999 };
        veil.AddComponent<Backdrop>();
        gm.GradientPlane = gradient;

        // The floating boxes rest a shadow's drop above the floor.
        var boxes = controllers.AddComponent<FloatingBoxField>();
        boxes.BoxHolder = new GameObject("BoxHolder", world);
        boxes.BoxHolder.Transform.Position = new Vector3(0f, FloorHeight - FloatingBoxField.ShadowDrop + 0.02f, 0f);
        boxes.BoxHolder.SetActive(false);

        // The lines run on the floor.
        var lines = controllers.AddComponent<BackgroundLineGenerator>();
        lines.LineHolder = new GameObject("LineHolder", world);
        lines.LineHolder.Transform.Position = new Vector3(0f, FloorHeight - 0.0575f + 0.02f, 0f);
        lines.LineList = new GameObject("LineList", world);
        lines.LineList.Transform.Position = lines.LineHolder.Transform.Position;
        controllers.AddComponent<LabelLineController>();

        // Motes that rise slowly over the whole floor, drifting and turning gently.
        var motes = new GameObject("BackdropParticles", world);
        motes.Transform.Position = new Vector3(BoardCentre.X, FloorHeight + 0.05f, BoardCentre.Z);
        var ps = motes.AddComponent<ParticleSystem>();
        ps.Main.StartColor = new Color(1f, 1f, 1f, 0.35f);
        ps.Main.StartSize = new MinMax(0.03f, 0.07f);
        ps.Main.StartLifetime = new MinMax(4f, 7f);
        ps.Main.StartSpeed = new MinMax(0.05f, 0.2f);
        ps.Main.MaxParticles = 80;
        ps.Main.Prewarm = true;
        ps.Emission.RateOverTime = 10f;
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.Scale = new Vector3(22f, 0.1f, 22f);
        ps.ParticleRenderer.Material = new Material("Motes", Color.White) { RenderQueue = 3100, Shader = "Additive" };
        motes.AddComponent<SimpleRotator>().Speed = 2f;
        var drift = motes.AddComponent<RandomMovement>();
        drift.MovingRangeX = drift.MovingRangeZ = 0.6f;
        drift.MoveY = false;
        drift.MinTime = 4f;
        drift.MaxTime = 8f;
        drift.AutoStart = true;
        gm.Particle = motes;

        // The camera's glow, in the book's glow colour.
        cameraObject.AddComponent<GameBloom>();
        cameraObject.AddComponent<GameCameraFitting>().GradientPanel = gradient;

        // The first level's tap hint: a fingertip and its ripple that face the camera.
        var indicator = new GameObject("TapIndicator", world);
        indicator.Transform.SetParent(gm.GameHolder.Transform, worldPositionStays: false);
        indicator.Transform.Rotation = cameraObject.Transform.Rotation;
        foreach (var (name, sprite, order) in new[] { ("Finger", "Images/finger", 1), ("Ring", "Images/ring", 0) })
        {
            var part = new GameObject(name, world);
            part.Transform.SetParent(indicator.Transform, worldPositionStays: false);
            var s = part.AddComponent<SpriteRenderer>();
            s.Sprite = sprite;
            s.SortingOrder = 10 + order;
            s.Material = new Material(name, name == "Finger" ? new Color(0f, 0f, 0f, 0f) : Color.White) { RenderQueue = 3500 };
        }
        indicator.SetActive(false);
        gm.TapAnimationObject = indicator;
        var tap = new GameObject("TapAction", world);
        tap.Transform.SetParent(gm.GameHolder.Transform, worldPositionStays: false);
        gm.TapAction = tap.AddComponent<TapAction>();
        tap.SetActive(false);
    }
}

/// <summary>
/// Fits the game camera's surroundings to the window's shape: how far the board drifts while the
/// menu is open, and the veil over the floor, which covers the view. The board's own framing sets
/// the camera's size (it follows the level's tiles); this follows it whenever it changes.
/// </summary>
public sealed class GameCameraFitting : Component
{
    public GameObject? GradientPanel;
    public float AspectRatio;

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
        int w = World.Screen.Width, h = World.Screen.Height;
        if (camera is null || h <= 0) return;
        AspectRatio = RoundedAspect(w, h);
        var (_, drift, margin) = ForAspect(AspectRatio);
        if (GameController.Instance is { } gm) gm.MenuDriftHeight = drift;
        if (GradientPanel is null) return;
        float e = camera.OrthographicSize;
        GradientPanel.Transform.LocalScale = new Vector3(2f * e * w / h / 10f, 1f, margin + 2f * e / 10f);
        // Centred where the camera looks on the floor.
        var forward = Transform.Forward;
        var p = Transform.Position;
        float floor = GradientPanel.Transform.Position.Y;
        if (MathF.Abs(forward.Y) > 1e-4f)
        {
            float t = (floor - p.Y) / forward.Y;
            var centre = p + forward * t;
            GradientPanel.Transform.Position = new Vector3(centre.X, floor, centre.Z);
        }
    }
}
