using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Storage;
using Fourfold.Game;

namespace Fourfold.Desktop.Tests;

/// <summary>What the game scene hands the window to draw, seen without a window.</summary>
public class GameLookTests
{
    static (GameWorld world, HeadlessHost host) OpenGame(int book, int level, int width = 1280, int height = 720)
    {
        ForgetInstances();
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerPrefManager.CurrentBookKey, book);
        settings.SetInt(PlayerPrefManager.CurrentLevelKey, level);
        var world = new GameWorld(settings);
        world.screen.width = width;
        world.screen.height = height;
        var host = new HeadlessHost(world, 1f / 60f);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        world.Scenes.LoadScene(GameScene.Name);
        for (int i = 0; i < 240; i++) host.Step();
        return (world, host);
    }

    static void ForgetInstances()
    {
        GameManagerScript.instance = null;
        LevelManager.instance = null;
        PlayerUtility.instance = null;
        InputManager.instance = null;
        MovementManager.instance = null;
        TweenAnimations.instance = null;
        ElementManager.instance = null;
        UndoManager.instance = null;
        HintManager.instance = null;
        TapAction.instance = null;
        PathManager.pathAnimation = null;
    }

    [Fact]
    public void Tiles_are_drawn_as_solid_faces()
    {
        var (world, _) = OpenGame(0, 1);
        var camera = SceneRenderer.MainCamera(world)!;
        var (opaque, _) = ShapePasses.Plan(world, camera.transform.position, camera.transform.rotation);
        var tiles = opaque.Where(p => p.renderer.gameObject.GetComponent<Tile>() is not null).ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, p => Assert.NotNull(p.face));
    }
}
