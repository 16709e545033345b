using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Desktop.Tests;

/// <summary>Tests that open the game scene in this process share its single instances, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class GameSceneCollection
{
    public const string Name = "game scene in process";
}

/// <summary>
/// The scripted player on the game scene without a window: its pointer goes through the window's
/// own pointer tracker into the world, frame by frame, exactly as the window feeds it.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class AutoplayerTests
{
    public enum Upset { None, UndoAfterTwoMoves, RebuiltAfterTwoMoves }

    [Theory]
    [InlineData(3, 1, Upset.None)]
    [InlineData(7, 1, Upset.None)]
    [InlineData(3, 1, Upset.UndoAfterTwoMoves)]
    [InlineData(3, 1, Upset.RebuiltAfterTwoMoves)]
    public void The_stored_solution_is_played_to_the_win_through_the_pointer(int book, int level, Upset upset)
    {
        GameScene.ForgetInstances();
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerSettings.CurrentBookKey, book);
        settings.SetInt(PlayerSettings.CurrentLevelKey, level);
        var world = new GameWorld(settings);
        var host = new HeadlessHost(world, 1f / 60f);
        var autoplay = new Autoplayer();
        var pointer = new PointerTracker();
        host.FrameStarting += h => pointer.Feed(world.Input, autoplay.Next(world, world.Screen.Height), world.Screen.Height);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        world.Scenes.LoadScene(GameScene.Name);
        try
        {
            host.Step();
            var game = GameController.Instance!;
            int moves = game.CurrentLevel!.HintList.Count;
            if (upset != Upset.None)
            {
                Assert.True(host.RunUntil(() => UndoManager.Instance!.UndoList.Count == 2 && InputManager.ClickAllow && !UndoManager.Instance.UndoOff, 30f), "two moves were never made");
                if (upset == Upset.UndoAfterTwoMoves) UndoManager.Instance!.Undo();
                else LevelManager.Instance!.CreateLevel(game.CurrentLevel!, animation: false);
            }
            Assert.True(host.RunUntil(() => game.LevelDoneCount > 0, 60f), $"level {book}/{level} was not won; the autoplay stood at step {autoplay.StepIndex + 1} of {moves}");
            // The win moved the stored progress on, as any win does.
            Assert.Equal((book, level + 1), (settings.GetInt(PlayerSettings.UnlockedBookKey), settings.GetInt(PlayerSettings.UnlockedLevelKey)));
        }
        finally
        {
            world.MakeCurrent();
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            GameScene.ForgetInstances();
            DataManager.ResetCurrentTheme();
        }
    }
}
