using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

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
        var cameraObject = new GameObject("Main Camera", world) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.backgroundColor = HomeScene.Backdrop;
        cameraObject.transform.rotation = Rotation.Euler(CameraPitch, 0f, 0f);
        cameraObject.transform.position = -cameraObject.transform.forward * CameraDistance;
        home.glitch = cameraObject.AddComponent<GlitchEffect>();
        cameraObject.AddComponent<CameraSettings>();

        var light = new GameObject("Light", world).AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.rotation = Rotation.Euler(40f, -25f, 0f);

        home.mainTitle = BuildTitle(world).transform;

        var floor = new GameObject("Floor", world);
        floor.transform.position = new Vector3(0f, -FloorDepth, 0f);
        floor.transform.rotation = Rotation.Euler(FloorTilt, 0f, 0f);
        home.particle = Field("Particle", floor.transform, rate: 26f, size: new MinMax(0.05f, 0.13f), lifetime: new MinMax(6f, 10f), speed: 0.35f, alpha: 0.75f).transform;
        home.particle.localPosition = new Vector3(4.5f, 0f, -3f);
        home.particle.localScale = new Vector3(17f, 1f, 15f);
        home.particleOne = Field("ParticleOne", floor.transform, rate: 5f, size: new MinMax(0.25f, 0.5f), lifetime: new MinMax(8f, 12f), speed: 0.2f, alpha: 0.22f).transform;
        home.particleOne.localScale = new Vector3(20f, 1f, 16f);
        home.particleOne.gameObject.AddComponent<SimpleRotator>().speed = 2f;

        var lines = new GameObject("HomeLines", world);
        lines.transform.SetParent(floor.transform, worldPositionStays: false);
        var generator = lines.AddComponent<HomeLineGentrator>();
        generator.lineHolder = lines.transform;
        home.lineGenerator = generator;
    }

    /// <summary>
    /// The title: an inner holder that drifts, its two marks (child 0 the diagonals, child 1 the
    /// straight lines) and, child 2, the word built of voxels, hidden until the title animation.
    /// </summary>
    static GameObject BuildTitle(GameWorld world)
    {
        var title = new GameObject("MainTitle", world);
        var inner = new GameObject("Inner", world);
        inner.transform.SetParent(title.transform, false);
        var drift = inner.AddComponent<RandomMovement>();
        drift.movingRangeX = 0.12f;
        drift.movingRangeY = 0.1f;
        drift.movingRangeZ = 0f;
        drift.moveZ = false;
        drift.minTime = 2.5f;
        drift.maxTime = 4f;
        drift.minInterval = 0f;
        drift.maxInterval = 0.4f;

        float half = WordWidth * 0.5f + 0.75f;
        Mark("PartA", "Images/titlecross", inner.transform, new Vector3(-half, 0f, 0f));
        Mark("PartB", "Images/titleplus", inner.transform, new Vector3(half, 0f, 0f));

        var word = new GameObject("Word", world);
        word.transform.SetParent(inner.transform, false);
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
                    voxel.transform.SetParent(word.transform, false);
                    voxel.transform.localPosition = new Vector3(x0 + (i * 6 + column) * Voxel, (3 - row) * Voxel, 0f);
                    voxel.transform.localScale = new Vector3(Voxel * 0.98f, Voxel * 0.98f, Voxel * 1.6f);
                    var r = voxel.AddComponent<MeshRenderer>();
                    r.mesh = MeshKind.Cube;
                    r.material = letterMaterial.Clone();
                }
        }
        // Leant back a little, so the letters' tops catch the light and read as blocks.
        word.transform.localRotation = Rotation.Euler(-22f, 0f, 0f);
        word.transform.localScale = Vector3.Zero;
        word.SetActive(false);
        return title;
    }

    static void Mark(string name, string sprite, Transform parent, Vector3 position)
    {
        var mark = new GameObject(name, parent.gameObject.world);
        mark.transform.SetParent(parent, false);
        mark.transform.localPosition = position;
        var s = mark.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = new Vector2(1.3f, 1.3f);
        s.color = Color.white.WithAlpha(0f);
    }

    /// <summary>A field of soft motes rising from the floor (the emitter is turned so its forward is up).</summary>
    static GameObject Field(string name, Transform floor, float rate, MinMax size, MinMax lifetime, float speed, float alpha)
    {
        var field = new GameObject(name, floor.gameObject.world);
        field.transform.SetParent(floor, false);
        var emitter = new GameObject(name + "Emitter", floor.gameObject.world);
        emitter.transform.SetParent(field.transform, false);
        emitter.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.main.startColor = new Color(0.75f, 0.82f, 1f, alpha);
        ps.main.startSize = size;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = speed;
        ps.main.maxParticles = 400;
        ps.main.prewarm = true;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.scale = new Vector3(1f, 1f, 0.02f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.start = Color.white;
        ps.colorOverLifetime.end = Color.white.WithAlpha(0f);
        ps.particleRenderer.material = new Material(name, Color.white) { renderQueue = 3100, shader = "Particles/Additive" };
        return field;
    }
}
