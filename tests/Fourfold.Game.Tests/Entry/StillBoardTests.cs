/*
 * Checks when an idle game lets the screen rest, and that each scene sets its target frame rate.
 * The resting rule is tested twice: once as GameSetup.Install leaves it on a bare world, and once
 * on a board in simulated time, where the test puts the rule in by hand. Time advances only
 * through the driver or the headless host, so the waits are exact and cost no real seconds.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Storage;
using Fourfold.Game.Tests.Elements;
using static Fourfold.Game.Tests.Entry.EntryBoard;

namespace Fourfold.Game.Tests.Entry;

using Fourfold.Game.Board;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

public class StillBoardTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_may_rest_only_in_power_saving(bool powerSaving)
    {
        // UpdateSavePower takes no world, so the new world is made current before the setting is
        // changed.
        var world = new GameWorld(new MemorySettingsStore());
        world.MakeCurrent();
        PlayerSettings.UpdateSavePower(powerSaving);
        GameSetup.Install(world);
        Assert.Equal(powerSaving, world.Stillness.Allowed!());
    }

    [Fact]
    public void A_still_board_in_power_saving_rests_with_its_arrows_bright_and_wakes_on_a_tap()
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.SavePowerKey, 1);
        using var driver = new Fourfold.LevelTool.Play.GameDriver(store);
        driver.World.Stillness.Allowed = PlayerSettings.SavePowerIsOn;
        driver.Load(new LevelBuilder().Piece(4, 4, PlayerType.Horizontal).Portal(8, 8).Build());
        var world = driver.World;
        var piece = driver.Levels.PlayersByKind[PlayerType.Horizontal];
        var arrow = piece.Transform.Find("Arrow<")!;
        var mark = arrow.GameObject.GetComponent<Renderer>()!.Material;
        var seq = TweenAnimations.Instance!.ArrowAnimation(piece);

        // Stops half a second short of RestAfter; the next second ends half a second past it, so
        // the two checks bracket the limit.
        driver.Run(world.Stillness.RestAfter - 0.5f);
        Assert.False(world.Stillness.Resting);
        driver.Run(1f);
        Assert.True(world.Stillness.Resting);
        Assert.Equal(0.9f, mark.Color.A, 2);
        // The arrow's animation is still under way, so an unchanged pose three seconds later shows
        // that rest holds it still.
        var pose = arrow.LocalPosition;
        driver.Run(3f);
        Assert.Equal(pose, arrow.LocalPosition);

        driver.TapPiece(piece);
        Assert.False(world.Stillness.Resting);
        Assert.True(seq.IsPlaying());
    }

    [Theory]
    [InlineData(HomeScene.Name)]
    [InlineData(GameScene.Name)]
    public void Both_scenes_set_the_frame_rate_they_aim_at(string scene)
    {
        GameScene.ForgetInstances();
        var world = new GameWorld(new MemorySettingsStore());
        try
        {
            GameSetup.Install(world);
            // Set after Install, so a 60 read later can only come from loading and running the
            // scene.
            world.Time.TargetFrameRate = 5;
            world.Scenes.LoadScene(scene);
            new Fourfold.Engine.Hosting.HeadlessHost(world).Frames(2);
            Assert.Equal(60, world.Time.TargetFrameRate);
        }
        finally
        {
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            GameScene.ForgetInstances();
        }
    }
}
