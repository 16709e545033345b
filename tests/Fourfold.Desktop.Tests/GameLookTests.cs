/*
 * Loads the game's scenes in a headless host and checks what would be drawn: the camera's framing,
 * the tiles' faces, the shipped pictures and the depth range. OpenGame and OpenHome clear the
 * scenes' static instances, build a world over in-memory settings, set the screen size, load a
 * scene and step it. The tests then read the world's main camera and the passes ShapePasses plans
 * for it. LevelManager and PlayerUtility are reached through static instances, so worlds must be
 * opened one after another, and the class runs in a shared xUnit collection.
 */
using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Camera = Fourfold.Engine.Rendering.Camera;

namespace Fourfold.Desktop.Tests;

/// <summary>What the game scene hands the window to draw, seen without a window.</summary>
[Collection(GameSceneCollection.Name)]
public class GameLookTests
{
    /// <summary>
    /// The book and level reach the scene through the settings store, so they are written before
    /// the scene loads. The screen size is set before the load as well, so the scene is built and
    /// stepped at the size under test.
    /// </summary>
    static (GameWorld world, HeadlessHost host) OpenGame(int book, int level, int width = 1280, int height = 720)
    {
        ForgetInstances();
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerSettings.CurrentBookKey, book);
        settings.SetInt(PlayerSettings.CurrentLevelKey, level);
        var world = new GameWorld(settings);
        var host = new HeadlessHost(world, 1f / 60f);
        world.Screen.Width = width;
        world.Screen.Height = height;
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        world.Scenes.LoadScene(GameScene.Name);
        // 240 steps of 1/60 s play four seconds of game time before a test looks.
        for (int i = 0; i < 240; i++) host.Step();
        return (world, host);
    }

    static void ForgetInstances() => GameScene.ForgetInstances();

    /// <summary>
    /// A tile covers one unit square centred on its position, so its corners lie half a unit away
    /// along x and z, at the position's own height.
    /// </summary>
    static IEnumerable<Vector3> Corners(Tile tile) =>
        from dx in new[] { -0.5f, 0.5f } from dz in new[] { -0.5f, 0.5f } select tile.Transform.Position + new Vector3(dx, 0f, dz);

    /// <summary>
    /// Points exactly on the window's edge count as inside. Only x and y are compared, not the
    /// depth.
    /// </summary>
    static bool OnScreen(Camera camera, Vector3 point, GameWorld world)
    {
        var p = camera.WorldToScreenPoint(point);
        return p.X >= 0 && p.X <= world.Screen.Width && p.Y >= 0 && p.Y <= world.Screen.Height;
    }

    /// <summary>
    /// Book 0 level 1 stands on a few tiles; book 7 level 13 spreads over most of the board. In a
    /// wide and in a squarish window every tile of the level, and a stack of four on it, is in
    /// view, and the few-tile level is shown closer than the whole board would be.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1280, 720)]
    [InlineData(0, 1, 1024, 768)]
    [InlineData(7, 13, 1280, 720)]
    [InlineData(7, 13, 1024, 768)]
    [InlineData(7, 13, 720, 1280)]
    public void The_levels_tiles_fill_the_view_without_leaving_it(int book, int level, int width, int height)
    {
        var (world, _) = OpenGame(book, level, width, height);
        var camera = SceneRenderer.MainCamera(world)!;
        var tiles = LevelManager.Instance!.MapData.SelectMany(r => r).Where(t => t.GameObject.ActiveSelf).ToList();
        // The whole board is 9 × 9, or 81 cells, so at most 80 shows that the filter dropped some,
        // and at least 2 keeps the loop below from passing on nothing.
        Assert.InRange(tiles.Count, 2, 80);
        float stack = 4 * PlayerUtility.Instance!.PlayerHeight;
        foreach (var tile in tiles)
            foreach (var corner in Corners(tile))
            {
                Assert.True(OnScreen(camera, corner, world), $"{tile.Name} leaves the {width}x{height} view");
                Assert.True(OnScreen(camera, corner + new Vector3(0f, stack, 0f), world), $"a stack on {tile.Name} leaves the view");
                // Screen y grows upwards here, so the title's band is the top TitleRoom share of
                // the height. One pixel is allowed for rounding.
                Assert.True(camera.WorldToScreenPoint(corner + new Vector3(0f, stack, 0f)).Y <= height * (1f - GameScene.TitleRoom) + 1f,
                    $"a stack on {tile.Name} reaches the title's room");
            }
        // A smaller orthographic size is a closer view. The level's size may lie between the whole
        // board's size and NearestFraming times it, which also limits how close a tiny level is
        // brought.
        var whole = GameScene.FitSize((float)width / height);
        Assert.InRange(camera.OrthographicSize, whole * GameScene.NearestFraming - 1e-3f, whole + 1e-3f);
        if (tiles.Count < 12) Assert.True(camera.OrthographicSize < whole * 0.95f, "a level on a few tiles is shown as far as the whole board");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2340, 1080)]
    public void The_whole_board_fits_any_window_and_fills_most_of_its_short_side(int width, int height)
    {
        float aspect = (float)width / height;
        // Framing all 81 cells must give the same size as FitSize, to three decimals.
        var (target, size) = GameScene.Frame(from x in Enumerable.Range(0, 9) from y in Enumerable.Range(0, 9) select new Vector2(x, y), aspect);
        Assert.Equal(GameScene.FitSize(aspect), size, 3);
        // The camera's axes are rebuilt from its pitch and yaw. Dot products with them turn a
        // world offset from the target into distances up and across the view, whose half height is
        // size and half width size times aspect.
        var rotation = Engine.Mathematics.Rotation.Euler(GameScene.CameraPitch, GameScene.CameraYaw, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Cross(up, forward);
        float top = float.MinValue, bottom = float.MaxValue, widest = 0f;
        // The outermost points of a flat rectangular grid, seen from any angle, are at its
        // corners, so the four corner tiles stand for the whole board.
        foreach (var cell in new[] { new Vector2(0, 0), new Vector2(0, 8), new Vector2(8, 0), new Vector2(8, 8) })
            foreach (var dx in new[] { -0.5f, 0.5f })
                foreach (var dz in new[] { -0.5f, 0.5f })
                {
                    var d = TileUtility.TileWorldPosition(cell) + new Vector3(dx, 0f, dz) - target;
                    float y = Vector3.Dot(d, up);
                    top = MathF.Max(top, y);
                    bottom = MathF.Min(bottom, y);
                    widest = MathF.Max(widest, MathF.Abs(Vector3.Dot(d, right)));
                }
        // The view runs from -size to +size, twice size in all, so a title share of 0.1 would
        // leave the top at size × 0.8.
        Assert.True(top <= size * (1f - 2f * GameScene.TitleRoom) && bottom >= -size, "the board leaves the view at the bottom or reaches the title's room at the top");
        Assert.True(widest <= size * aspect, "the board leaves the view at the sides");
        // Dividing the full width by the aspect puts it in units of height, so the two sides
        // compare. The tighter one must fill more than 1.5 of the 2 sizes, three quarters of the
        // view.
        Assert.True(MathF.Max(top - bottom, 2f * widest / aspect) > 1.5f * size, "the board fills too little of the view");
    }

    [Fact]
    public void Tiles_are_drawn_as_solid_faces()
    {
        var (world, _) = OpenGame(0, 1);
        var camera = SceneRenderer.MainCamera(world)!;
        var (opaque, _) = ShapePasses.Plan(world, camera.Transform.Position, camera.Transform.Rotation);
        var tiles = opaque.Where(p => p.Renderer.GameObject.GetComponent<Tile>() is not null).ToList();
        // Assert.All passes on an empty list, so finding tiles at all is checked first.
        Assert.NotEmpty(tiles);
        Assert.All(tiles, p => Assert.NotNull(p.Face));
        // Only a flat renderer's first material is the slab; pictures laid on it stay flat.
        Assert.DoesNotContain(opaque.Concat(ShapePasses.Plan(world, camera.Transform.Position, camera.Transform.Rotation).transparent),
            p => p.Face is not null && !ReferenceEquals(p.Material, p.Renderer.Materials[0]));
    }

    /// <summary>
    /// Every picture the game scene names, on the board (the end portal's and the triggers' letters
    /// among them) and on its buttons, ships beside the program as a readable PNG.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(1, 6)]
    [InlineData(6, 10)]
    [InlineData(7, 13)]
    public void Every_picture_the_scene_names_is_shipped(int book, int level)
    {
        var (world, _) = OpenGame(book, level);
        // The set holds each name once and in a fixed order, so a failing run reports the same
        // missing picture every time.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var r in world.ComponentsOf<Renderer>())
        {
            foreach (var m in r.Materials) if (!string.IsNullOrEmpty(m.Texture)) names.Add(m.Texture);
            // A sprite renderer names its picture in Sprite, apart from its materials' textures,
            // so both are gathered.
            if (r is SpriteRenderer { Sprite: { Length: > 0 } sprite }) names.Add(sprite);
        }
        foreach (var image in world.ComponentsOf<Engine.UI.Image>())
            if (!string.IsNullOrEmpty(image.Sprite)) names.Add(image.Sprite);
        // Two known pictures prove that the sweep found names before the files are checked.
        Assert.Contains("Images/undo", names);
        Assert.Contains("Images/hint", names);
        var folder = Path.Combine(AppContext.BaseDirectory, "textures");
        foreach (var name in names)
        {
            var file = Path.Combine(folder, name + ".png");
            Assert.True(File.Exists(file), $"the picture '{name}' is not shipped");
            var png = PngImage.Read(file);
            Assert.True(png.Width >= 32 && png.Height >= 32, $"'{name}' is only {png.Width}x{png.Height}");
            // At least one pixel must have something in its lowest byte, so a picture of zeros
            // alone fails.
            Assert.Contains(png.Pixels, p => (p & 0xFF) != 0);
        }
    }

    /// <summary>
    /// Like OpenGame, but GameSetup.Install takes the place of registering one scene by hand, and
    /// it too comes before the load by name. The static instances of both scenes are cleared.
    /// </summary>
    static GameWorld OpenHome(int width, int height)
    {
        ForgetInstances();
        HomeScene.ForgetInstances();
        var world = new GameWorld(new MemorySettingsStore());
        var host = new HeadlessHost(world, 1f / 60f);
        world.Screen.Width = width;
        world.Screen.Height = height;
        Fourfold.Game.GameSetup.Install(world);
        world.Scenes.LoadScene(HomeScene.Name);
        for (int i = 0; i < 240; i++) host.Step();
        return world;
    }

    [Theory]
    [InlineData(7, 1, 1280, 720)]
    [InlineData(7, 1, 720, 1280)]
    [InlineData(1, 6, 1920, 1080)]
    [InlineData(0, 0, 1280, 720)]
    [InlineData(0, 0, 720, 1280)]
    public void The_narrowed_depth_range_holds_every_shape_and_is_fine_enough_for_16_bits(int book, int level, int width, int height)
    {
        // Book 0, level 0 stands for the home screen.
        var world = level == 0 ? OpenHome(width, height) : OpenGame(book, level, width, height).world;
        var camera = SceneRenderer.MainCamera(world)!;
        // Under an orthographic projection depth is linear in distance, so one buffer step is
        // equally large over the whole range. The step size worked out at the end relies on that.
        Assert.True(camera.Orthographic);
        var view = ViewMath.ViewMatrix(camera);
        var planner = new ShapePasses();
        planner.Make(world, camera.Transform.Position, camera.Transform.Rotation);
        Assert.True(DepthSpan.Fit([planner.Backdrop, planner.Opaque, planner.Transparent], view, camera.NearClipPlane, camera.FarClipPlane, out float near, out float far));

        float nearest = float.PositiveInfinity, furthest = float.NegativeInfinity;
        foreach (var pass in planner.Backdrop.Concat(planner.Opaque).Concat(planner.Transparent))
        {
            // A pass with a face is measured as the slab of that depth and bevel, any other as its
            // renderer's mesh.
            var shape = pass.Face is { } face ? ShapeMeshes.Slab(face.Depth, face.Bevel) : ShapeMeshes.Build(pass.Renderer.Mesh);
            // System.Numerics multiplies row vectors from the left, so the model matrix comes
            // first and the view second.
            var toView = pass.Model * view;
            foreach (var vertex in shape.Positions)
            {
                // The view looks along negative z, so the sign is turned to give a distance that
                // grows away from the camera.
                float distance = -Vector3.Transform(vertex, toView).Z;
                nearest = MathF.Min(nearest, distance);
                furthest = MathF.Max(furthest, distance);
            }
        }
        Assert.InRange(nearest, near, far);
        Assert.InRange(furthest, near, far);
        // The range may only narrow the camera's own planes, never reach outside them, and near
        // may not pass far.
        Assert.InRange(near, camera.NearClipPlane, far);
        Assert.InRange(far, near, camera.FarClipPlane);
        // Boxes round each shape may reach a little past its vertices, never far.
        Assert.True(far - near <= furthest - nearest + 2f * DepthSpan.Margin + 1f, $"range {near}..{far} for shapes at {nearest}..{furthest}");
        // A mark lifted off its face stays several steps of a 16-bit buffer in front of it.
        Assert.True((far - near) / 65535f <= SceneRenderer.DecalLift / 4f, $"one step is {(far - near) / 65535f} units over {near}..{far}");
    }
}
