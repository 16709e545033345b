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
    public void A_still_board_rests_with_its_arrows_bright_and_wakes_on_a_tap()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, PlayerType.Horizontal));
        var world = board.driver.world;
        world.stillness.allowed = () => true;
        var piece = board[PlayerType.Horizontal];
        var mark = piece.transform.Find("Arrow<")!.gameObject.GetComponent<Renderer>()!.material;
        var seq = TweenAnimations.instance!.arrowAanimaiton(piece);

        board.driver.Run(world.stillness.restAfter - 0.5f);
        Assert.False(world.stillness.resting);
        board.driver.Run(1f);
        Assert.True(world.stillness.resting);
        Assert.Equal(0.9f, mark.color.a, 2);
        var pose = piece.transform.Find("Arrow<")!.localPosition;
        board.driver.Run(3f);
        Assert.Equal(pose, piece.transform.Find("Arrow<")!.localPosition);

        board.driver.TapPiece(piece);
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
