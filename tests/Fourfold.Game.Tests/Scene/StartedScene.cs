using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Storage;
using Fourfold.Game.Tests.Flow;
using Fourfold.Game.Tests.Menus;

namespace Fourfold.Game.Tests.Scene;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

/// <summary>
/// The game scene on its own as the game opens it on a stored level (its start loads the level,
/// with the title and the board's way in), over the one-move levels of the flow folder, played
/// through touches on the screen.
/// </summary>
public sealed class StartedScene : IDisposable
{
    readonly string oldRoot = FileManager.AssetRoot;
    readonly int oldChapter = FileManager.ChapterIndex;

    public StartedScene(int book, int level, bool powerSave = false)
    {
        GameScene.ForgetInstances();
        FileManager.AssetRoot = FlowLevels.Root;
        FileManager.ChapterIndex = book;
        Store = new MemorySettingsStore();
        HomeGame.Progress(Store, book, level, book, level);
        if (powerSave) Store.SetInt(PlayerSettings.SavePowerKey, 1);
        World = new GameWorld(Store);
        Host = new HeadlessHost(World);
        Touch = new TouchDriver(Host);
        World.Scenes.Register(GameScene.Name, GameScene.Build);
        World.Scenes.LoadScene(GameScene.Name);
        Host.Step();
    }

    public MemorySettingsStore Store { get; }
    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public TouchDriver Touch { get; }
    public GameController Controller => GameController.Instance!;
    public LevelManager Levels => LevelManager.Instance!;
    public Camera Camera => Camera.Main!;

    public void Run(float seconds) => Host.Advance(seconds);

    /// <summary>Runs until the board has come in and takes touches.</summary>
    public void WaitForBoard() => Assert.True(Host.RunUntil(() => InputManager.ClickAllow && Controller.ScreenType == 0, 6f), "the board never took input");

    public Player Piece(PlayerType type) => Levels.PlayersByKind[type];

    public void Tap(Player piece) => Touch.Tap(Camera, piece.Transform.Position);

    public void TapCell(int x, int y) => Touch.Tap(Camera, Levels.MapData[x][y].Transform.Position);

    public void Dispose()
    {
        World.MakeCurrent();
        foreach (var root in World.Scenes.AllRoots()) Engine.Scene.GameObject.Destroy(root);
        GameScene.ForgetInstances();
        FileManager.AssetRoot = oldRoot;
        FileManager.ChapterIndex = oldChapter;
        DataManager.ResetCurrentTheme();
    }
}
