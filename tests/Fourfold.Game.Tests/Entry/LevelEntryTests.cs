using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Game.Tests.Elements;
using static Fourfold.Game.Tests.Entry.EntryBoard;

namespace Fourfold.Game.Tests.Entry;

/// <summary>The board's way in: tiles fly in from afar, then the pieces grow under a white flash.</summary>
public class LevelEntryTests
{
    [Fact]
    public void The_board_starts_away_and_see_through_and_comes_back_in_place_while_input_waits()
    {
        using var board = new ElementBoard(Level());
        var rotations = board.levels.playersDict.ToDictionary(kv => kv.Key, kv => kv.Value.transform.localRotation);
        var floorAlpha = DataManager.getCurrentThemeColorWithName("game_tile").a;
        Assert.True(InputManager.clickAllow);

        Enter(board);
        float start = board.Time;
        Assert.False(InputManager.clickAllow);
        foreach (var tile in Tiles(board).Where(t => t.gridPosition != Hole))
        {
            var p = tile.transform.position;
            Assert.True(MathF.Abs(p.X) == 40f || MathF.Abs(p.Z) == 40f, $"tile {tile.gridPosition} starts at {p}");
            Assert.Equal(0f, Face(tile).color.a);
        }
        // The hole takes no part: it is switched off where it belongs.
        var hole = board.Tile(0, 0);
        Assert.False(hole.gameObject.activeSelf);
        Assert.Equal(TileUtility.TileWorldPosition(Hole), hole.transform.position);
        var owner = board[PlayerType.Horizontal];
        Assert.Equal(Vector3.Zero, owner.transform.localScale);
        Assert.Equal(Vector3.Zero, board[PlayerType.LeftDiagonal].transform.localScale);
        // What the owner carries rides on it, so it is as small.
        Assert.Equal(owner.transform, board[PlayerType.Vertical].transform.parent);
        Assert.Equal(0f, board[PlayerType.Vertical].transform.lossyScale.X, 4);

        RunTo(board, start, 1.9f);
        Assert.False(InputManager.clickAllow);
        RunTo(board, start, 2.1f);
        Assert.True(InputManager.clickAllow);

        RunTo(board, start, 2.6f);
        foreach (var tile in Tiles(board).Where(t => t.gridPosition != Hole))
            Assert.True(Vector3.Distance(TileUtility.TileWorldPosition(tile.gridPosition), tile.transform.position) < 1e-4f, $"tile {tile.gridPosition} ends at {tile.transform.position}");
        Assert.Equal(floorAlpha, Face(board.Tile(3, 3)).color.a, 4);

        var holder = board.driver.controller.playerHolder.transform;
        float h = PlayerUtility.instance!.playerHeight;
        Assert.Equal(PlayerUtility.GetPlayerScale(0), owner.transform.localScale);
        for (int s = 1; s <= 2; s++)
        {
            var carried = board[owner.stackedPlayers[s - 1]];
            float a = PlayerUtility.getAdjustFactor(s);
            Assert.Equal(holder, carried.transform.parent);
            Assert.True(Vector3.Distance(owner.transform.position + new Vector3(a, h * s, a), carried.transform.position) < 1e-4f);
            Assert.True(Vector3.Distance(PlayerUtility.GetPlayerScale(s), carried.transform.localScale) < 1e-4f);
        }
        foreach (var (type, piece) in board.levels.playersDict)
        {
            Assert.True(Same(rotations[type], piece.transform.localRotation), $"{type} ends turned");
            var renderer = piece.GetComponent<Renderer>()!;
            Assert.Single(renderer.materials);
            Assert.Equal(0f, renderer.materials[0].GetFloat("_Alpha"));
            Assert.NotNull(piece.arrowSeq);
        }
        Assert.Equal(0.4f, owner.topGlowPlane!.color.a, 3);
        Assert.Equal(0.63f, owner.shadow!.color.a, 3);
        // Arrows pulse on a piece that stands alone; on a stack they wait.
        Assert.True(board[PlayerType.LeftDiagonal].arrowSeq!.IsPlaying());
        Assert.False(owner.arrowSeq!.IsPlaying());
        Assert.False(board[PlayerType.Vertical].arrowSeq!.IsPlaying());
    }

    public static readonly TheoryData<string, float, bool, float, float> Timings = new()
    {
        // every tile drew…, its delay share, power saving; the pieces appear at, and their entry ends at
        { "no delay", 0f, false, 1f, 2f },
        { "the longest delay", 1f, false, 1.5f, 2.5f },
        { "no delay, power saving", 0f, true, 1f, 1.5f },
    };

    [Theory, MemberData(nameof(Timings))]
    public void The_pieces_appear_when_the_last_tile_has_landed_and_their_flash_ends_with_their_entry(
        string name, float delayShare, bool powerSave, float appear, float end)
    {
        _ = name;
        using var board = new ElementBoard(Level());
        board.driver.controller.powerSaveModeOn = powerSave;
        var lone = board[PlayerType.LeftDiagonal];
        var shadowBefore = lone.shadow!.color.a;
        var rotationBefore = lone.transform.localRotation;
        // The board takes input at 2 s: by then, whatever the delays, every piece has its full size.
        float? opened = null;
        var scaleAtOpen = Vector3.Zero;
        void Watch(Fourfold.Engine.Hosting.HeadlessHost _)
        {
            if (opened is not null || !InputManager.clickAllow) return;
            opened = board.Time;
            scaleAtOpen = lone.transform.localScale;
        }
        board.driver.host.frameEnded += Watch;
        Enter(board, new FixedFlights(side: 1, delayShare));
        float start = board.Time;
        var renderer = lone.GetComponent<Renderer>()!;
        var tile = board.Tile(5, 5);

        RunTo(board, start, appear - 0.5f);
        Assert.True(MathF.Abs(tile.transform.position.Z - TileUtility.TileWorldPosition(tile.gridPosition).Z) > 0.01f, "the tiles are still on their way");
        RunTo(board, start, appear - 0.05f);
        Assert.Equal(Vector3.Zero, lone.transform.localScale);
        // The flash is put on as the entry is built, and is at its brightest until the piece appears.
        Assert.Equal(2, renderer.materials.Count);
        Assert.Equal(0.5f, renderer.materials[1].color.a, 3);

        RunTo(board, start, appear + 0.1f);
        Assert.True(lone.transform.localScale.X > 0f);
        Assert.True(renderer.materials[1].color.a < 0.5f);
        var turned = lone.transform.localRotation;
        Assert.False(Same(rotationBefore, turned));
        RunTo(board, start, end - 0.05f);
        Assert.Equal(2, renderer.materials.Count);
        Assert.Null(lone.arrowSeq);
        RunTo(board, start, end + 0.05f);
        Assert.Single(renderer.materials);
        Assert.NotNull(lone.arrowSeq);
        Assert.True(Same(rotationBefore, lone.transform.localRotation));
        // Power saving keeps the decorations as they were; otherwise they fade in with the piece.
        Assert.Equal(powerSave ? shadowBefore : 0.63f, lone.shadow!.color.a, 3);

        RunTo(board, start, 2.2f);
        board.driver.host.frameEnded -= Watch;
        Assert.NotNull(opened);
        Assert.InRange(opened!.Value - start, 1.98f, 2.02f);
        Assert.True(Vector3.Distance(PlayerUtility.GetPlayerScale(0), scaleAtOpen) < 1e-4f, $"{scaleAtOpen} when the board opens");
    }

    public static readonly TheoryData<PlayerType, float, float> Arrows = new()
    {
        // kind; local X and Y of "Arrow<" at the far end of its slide
        { PlayerType.Horizontal, 0f, 0.8f },
        { PlayerType.Vertical, 0f, 0.8f },
        { PlayerType.RightDiagonal, 0.7f, 0.7f },
        { PlayerType.LeftDiagonal, 0.7f, 0.7f },
    };

    [Theory, MemberData(nameof(Arrows))]
    public void The_arrows_slide_apart_blinking_and_start_over_every_two_seconds(PlayerType kind, float farX, float farY)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, kind));
        var piece = board[kind];
        var left = piece.transform.Find("Arrow<")!;
        var right = piece.transform.Find("Arrow>")!;
        var startLeft = left.localPosition;
        var startRight = right.localPosition;
        var mark = left.gameObject.GetComponent<Renderer>()!.material;

        var seq = TweenAnimations.instance!.arrowAanimaiton(piece);
        float start = board.Time;
        RunTo(board, start, 0.75f);
        Assert.Equal(0.9f, mark.color.a, 3);
        RunTo(board, start, 1.99f);
        Assert.Equal(farX, left.localPosition.X, 1);
        Assert.Equal(farY, left.localPosition.Y, 1);
        Assert.Equal(-farY, right.localPosition.Y, 1);
        Assert.Equal(1.01f, left.localPosition.Z, 3);
        Assert.True(mark.color.a < 0.05f);

        // The next cycle begins where the first did.
        RunTo(board, start, 2.01f);
        Assert.True(Vector3.Distance(startLeft, left.localPosition) < 0.05f);
        Assert.True(Vector3.Distance(startRight, right.localPosition) < 0.05f);
        Assert.True(mark.color.a < 0.1f);
        RunTo(board, start, 6.3f);
        Assert.True(seq.IsPlaying());
        Assert.True(Vector3.Distance(startLeft, left.localPosition) < Vector3.Distance(startLeft, new Vector3(farX, farY, startLeft.Z)));
    }
}
