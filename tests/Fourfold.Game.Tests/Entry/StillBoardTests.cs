using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Storage;
using Fourfold.Game.Tests.Elements;
using static Fourfold.Game.Tests.Entry.EntryBoard;

namespace Fourfold.Game.Tests.Entry;

public class StillBoardTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_may_rest_only_in_power_saving(bool powerSaving)
    {
        var world = new GameWorld(new MemorySettingsStore());
        world.MakeCurrent();
        PlayerPrefManager.updateSavePower(powerSaving);
        GameSetup.Install(world);
        Assert.Equal(powerSaving, world.stillness.allowed!());
    }

    [Fact]
    public void A_still_board_in_power_saving_rests_with_its_arrows_bright_and_wakes_on_a_tap()
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerPrefManager.SavePowerKey, 1);
        using var driver = new Fourfold.LevelTool.Play.GameDriver(store);
        driver.world.stillness.allowed = PlayerPrefManager.savePowerIsOn;
        driver.Load(new LevelBuilder().Piece(4, 4, PlayerType.Horizontal).Portal(8, 8).Build());
        var world = driver.world;
        var piece = driver.levels.playersDict[PlayerType.Horizontal];
        var arrow = piece.transform.Find("Arrow<")!;
        var mark = arrow.gameObject.GetComponent<Renderer>()!.material;
        var seq = TweenAnimations.instance!.arrowAanimaiton(piece);

        driver.Run(world.stillness.restAfter - 0.5f);
        Assert.False(world.stillness.resting);
        driver.Run(1f);
        Assert.True(world.stillness.resting);
        Assert.Equal(0.9f, mark.color.a, 2);
        var pose = arrow.localPosition;
        driver.Run(3f);
        Assert.Equal(pose, arrow.localPosition);

        driver.TapPiece(piece);
        Assert.False(world.stillness.resting);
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
            world.time.targetFrameRate = 5;
            world.Scenes.LoadScene(scene);
            new Fourfold.Engine.Hosting.HeadlessHost(world).Frames(2);
            Assert.Equal(60, world.time.targetFrameRate);
        }
        finally
        {
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            GameScene.ForgetInstances();
        }
    }
}
