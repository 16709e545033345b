using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Storage;
using Fourfold.Game.Tests.Flow;
using Fourfold.Game.Tests.Menus;

namespace Fourfold.Game.Tests.Scene;

/// <summary>
/// The game scene on its own as the game opens it on a stored level (its start loads the level,
/// with the title and the board's way in), over the one-move levels of the flow folder, played
/// through touches on the screen.
/// </summary>
public sealed class StartedScene : IDisposable
{
    readonly string oldRoot = FileManager.assetRoot;
    readonly int oldChapter = FileManager.chapterIndex;

    public StartedScene(int book, int level, bool powerSave = false)
    {
        GameScene.ForgetInstances();
        FileManager.assetRoot = FlowLevels.Root;
        FileManager.chapterIndex = book;
        store = new MemorySettingsStore();
        HomeGame.Progress(store, book, level, book, level);
        if (powerSave) store.SetInt(PlayerPrefManager.SavePowerKey, 1);
        world = new GameWorld(store);
        host = new HeadlessHost(world);
        touch = new TouchDriver(host);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        world.Scenes.LoadScene(GameScene.Name);
        host.Step();
    }

    public MemorySettingsStore store { get; }
    public GameWorld world { get; }
    public HeadlessHost host { get; }
    public TouchDriver touch { get; }
    public GameManagerScript controller => GameManagerScript.instance!;
    public LevelManager levels => LevelManager.instance!;
    public Camera camera => Camera.main!;

    public void Run(float seconds) => host.Advance(seconds);

    /// <summary>Runs until the board has come in and takes touches.</summary>
    public void WaitForBoard() => Assert.True(host.RunUntil(() => InputManager.clickAllow && controller.screenType == 0, 6f), "the board never took input");

    public Player Piece(PlayerType type) => levels.playersDict[type];

    public void Tap(Player piece) => touch.Tap(camera, piece.transform.position);

    public void TapCell(int x, int y) => touch.Tap(camera, levels.mapData[x][y].transform.position);

    public void Dispose()
    {
        world.MakeCurrent();
        foreach (var root in world.Scenes.AllRoots()) Engine.Scene.GameObject.Destroy(root);
        GameScene.ForgetInstances();
        FileManager.assetRoot = oldRoot;
        FileManager.chapterIndex = oldChapter;
        DataManager.resetCurrentTheme();
    }
}
