using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Screens;

/// <summary>
/// The 3D part of the home scene: the camera (with its glitch), the title standing over the middle
/// of a floor, the floor's two particle fields and the holder of its glowing lines. The camera
/// looks a little down, so the title pushed back in depth rises on the screen, above the settings
/// sheet, and the floor recedes under it.
/// </summary>
public static class HomeWorld
{
    /// <summary>How far the camera looks down.</summary>
    public const float CameraPitch = 12f;
    public const float CameraDistance = 40f;
    /// <summary>The floor lies this far below the title's middle, tilted towards the viewer so its lines read.</summary>
    public const float FloorDepth = 4f;
    public const float FloorTilt = -20f;
    /// <summary>Side of one voxel of the title's letters.</summary>
    public const float Voxel = 0.2f;

    public static readonly Color TitleColour = new(0.93f, 0.95f, 1f, 1f);

    /// <summary>The letters of the title, five voxels wide and seven high, top row first.</summary>
    static readonly Dictionary<char, string[]> Letters = new()
    {
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
    };

    public const string Word = "FOURFOLD";

    /// <summary>Width of the word in world units.</summary>
    public static float WordWidth => (Word.Length * 6 - 1) * Voxel;

    public static void Build(GameWorld world, HomeManager home)
    {
        var cameraObject = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = HomeScene.Backdrop;
        cameraObject.Transform.Rotation = Rotation.Euler(CameraPitch, 0f, 0f);
        cameraObject.Transform.Position = -cameraObject.Transform.Forward * CameraDistance;
        home.Glitch = cameraObject.AddComponent<GlitchEffect>();
        cameraObject.AddComponent<HomeCameraFitting>();

        var light = new GameObject("Light", world).AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Transform.Rotation = Rotation.Euler(40f, -25f, 0f);

        home.MainTitle = BuildTitle(world).Transform;

        var floor = new GameObject("Floor", world);
        floor.Transform.Position = new Vector3(0f, -FloorDepth, 0f);
        floor.Transform.Rotation = Rotation.Euler(FloorTilt, 0f, 0f);
        home.Particle = Field("Particle", floor.Transform, rate: 26f, size: new MinMax(0.05f, 0.13f), lifetime: new MinMax(6f, 10f), speed: 0.35f, alpha: 0.75f).Transform;
        home.Particle.LocalPosition = new Vector3(4.5f, 0f, -3f);
        home.Particle.LocalScale = new Vector3(17f, 1f, 15f);
        home.ParticleOne = Field("ParticleOne", floor.Transform, rate: 5f, size: new MinMax(0.25f, 0.5f), lifetime: new MinMax(8f, 12f), speed: 0.2f, alpha: 0.22f).Transform;
        home.ParticleOne.LocalScale = new Vector3(20f, 1f, 16f);
        home.ParticleOne.GameObject.AddComponent<SimpleRotator>().Speed = 2f;

        var lines = new GameObject("HomeLines", world);
        lines.Transform.SetParent(floor.Transform, worldPositionStays: false);
        var generator = lines.AddComponent<HomeLineGenerator>();
        generator.LineHolder = lines.Transform;
        home.LineGenerator = generator;
    }

    /// <summary>
    /// The title: an inner holder that drifts, its two marks (child 0 the diagonals, child 1 the
    /// straight lines) and, child 2, the word built of voxels, hidden until the title animation.
    /// </summary>
    static GameObject BuildTitle(GameWorld world)
    {
        var title = new GameObject("MainTitle", world);
        var inner = new GameObject("Inner", world);
        inner.Transform.SetParent(title.Transform, false);
        var drift = inner.AddComponent<RandomMovement>();
        drift.MovingRangeX = 0.12f;
        drift.MovingRangeY = 0.1f;
        drift.MovingRangeZ = 0f;
        drift.MoveZ = false;
        drift.MinTime = 2.5f;
        drift.MaxTime = 4f;
        drift.MinInterval = 0f;
        drift.MaxInterval = 0.4f;

        float half = WordWidth * 0.5f + 0.75f;
        Mark("PartA", "Images/titlecross", inner.Transform, new Vector3(-half, 0f, 0f));
        Mark("PartB", "Images/titleplus", inner.Transform, new Vector3(half, 0f, 0f));

        var word = new GameObject("Word", world);
        word.Transform.SetParent(inner.Transform, false);
        var letterMaterial = new Material("TitleLetter", TitleColour);
        float x0 = -WordWidth * 0.5f + Voxel * 0.5f;
        for (int i = 0; i < Word.Length; i++)
        {
            var rows = Letters[Word[i]];
            for (int row = 0; row < rows.Length; row++)
                for (int column = 0; column < rows[row].Length; column++)
                {
                    if (rows[row][column] != '#') continue;
                    var voxel = new GameObject("Voxel", world);
                    voxel.Transform.SetParent(word.Transform, false);
                    voxel.Transform.LocalPosition = new Vector3(x0 + (i * 6 + column) * Voxel, (3 - row) * Voxel, 0f);
                    voxel.Transform.LocalScale = new Vector3(Voxel * 0.98f, Voxel * 0.98f, Voxel * 1.6f);
                    var r = voxel.AddComponent<MeshRenderer>();
                    r.Mesh = MeshKind.Cube;
                    r.Material = letterMaterial.Clone();
                }
        }
        // Leant back a little, so the letters' tops catch the light and read as blocks.
        word.Transform.LocalRotation = Rotation.Euler(-22f, 0f, 0f);
        word.Transform.LocalScale = Vector3.Zero;
        word.SetActive(false);
        return title;
    }

    static void Mark(string name, string sprite, Transform parent, Vector3 position)
    {
        var mark = new GameObject(name, parent.GameObject.World);
        mark.Transform.SetParent(parent, false);
        mark.Transform.LocalPosition = position;
        var s = mark.AddComponent<SpriteRenderer>();
        s.Sprite = sprite;
        s.Size = new Vector2(1.3f, 1.3f);
        s.Color = Color.White.WithAlpha(0f);
    }

    /// <summary>A field of soft motes rising from the floor (the emitter is turned so its forward is up).</summary>
    static GameObject Field(string name, Transform floor, float rate, MinMax size, MinMax lifetime, float speed, float alpha)
    {
        var field = new GameObject(name, floor.GameObject.World);
        field.Transform.SetParent(floor, false);
        var emitter = new GameObject(name + "Emitter", floor.GameObject.World);
        emitter.Transform.SetParent(field.Transform, false);
        emitter.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Main.StartColor = new Color(0.75f, 0.82f, 1f, alpha);
        ps.Main.StartSize = size;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Main.MaxParticles = 400;
        ps.Main.Prewarm = true;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.Scale = new Vector3(1f, 1f, 0.02f);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White;
        ps.ColorOverLifetime.End = Color.White.WithAlpha(0f);
        ps.ParticleRenderer.Material = new Material(name, Color.White) { RenderQueue = 3100, Shader = "Particles/Additive" };
        return field;
    }
}
