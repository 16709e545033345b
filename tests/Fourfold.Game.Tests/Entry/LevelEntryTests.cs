/*
 * Checks the animation that brings a board in, and the arrows that pulse on the pieces afterwards.
 * Enter rebuilds the level with its animation and runs one frame, the tests take that moment as
 * the start, and RunTo steps to chosen times just before and after a change. One test compares the
 * whole board at the start and at the end, one fixes the random flights to pin down the timing,
 * and one follows the arrow loop without an entry.
 */
using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Game.Tests.Elements;
using static Fourfold.Game.Tests.Entry.EntryBoard;

namespace Fourfold.Game.Tests.Entry;

using Fourfold.Game.Board;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

/// <summary>The board's way in: tiles fly in from afar, then the pieces grow under a white flash.</summary>
public class LevelEntryTests
{
    [Fact]
    public void The_board_starts_away_and_see_through_and_comes_back_in_place_while_input_waits()
    {
        using var board = new ElementBoard(Level());
        // Taken before Enter, because the entry turns the pieces and they must end as they stood
        // here.
        var rotations = board.Levels.PlayersByKind.ToDictionary(kv => kv.Key, kv => kv.Value.Transform.LocalRotation);
        // The floor's alpha in the current theme, which the tiles must reach again after starting
        // at 0.
        var floorAlpha = DataManager.GetCurrentThemeColorWithName("game_tile").A;
        Assert.True(InputManager.ClickAllow);

        Enter(board);
        float start = board.Time;
        Assert.False(InputManager.ClickAllow);
        foreach (var tile in Tiles(board).Where(t => t.GridPosition != Hole))
        {
            var p = tile.Transform.Position;
            // A flight starts 40 units out along X or Z, on either side, which is why the absolute
            // value is compared.
            Assert.True(MathF.Abs(p.X) == 40f || MathF.Abs(p.Z) == 40f, $"tile {tile.GridPosition} starts at {p}");
            Assert.Equal(0f, Face(tile).Color.A);
        }
        // The hole takes no part: it is switched off where it belongs.
        var hole = board.Tile(0, 0);
        Assert.False(hole.GameObject.ActiveSelf);
        Assert.Equal(TileUtility.TileWorldPosition(Hole), hole.Transform.Position);
        var owner = board[PlayerType.Horizontal];
        Assert.Equal(Vector3.Zero, owner.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, board[PlayerType.LeftDiagonal].Transform.LocalScale);
        // What the owner carries rides on it, so it is as small.
        Assert.Equal(owner.Transform, board[PlayerType.Vertical].Transform.Parent);
        // The carried piece has the owner as its parent here, so the owner's zero scale makes its
        // world scale zero too.
        Assert.Equal(0f, board[PlayerType.Vertical].Transform.WorldScale.X, 4);

        // The checks at 1.9 s and 2.1 s enclose the moment at 2 s when the board takes input
        // again.
        RunTo(board, start, 1.9f);
        Assert.False(InputManager.ClickAllow);
        RunTo(board, start, 2.1f);
        Assert.True(InputManager.ClickAllow);

        // Delays are random here. The longest makes the entry end at 2.5 s, as the timing table
        // below shows, so by 2.6 s it is over for any draw.
        RunTo(board, start, 2.6f);
        foreach (var tile in Tiles(board).Where(t => t.GridPosition != Hole))
            Assert.True(Vector3.Distance(TileUtility.TileWorldPosition(tile.GridPosition), tile.Transform.Position) < 1e-4f, $"tile {tile.GridPosition} ends at {tile.Transform.Position}");
        Assert.Equal(floorAlpha, Face(board.Tile(3, 3)).Color.A, 4);

        var holder = board.Driver.Controller.PlayerHolder.Transform;
        float h = PlayerUtility.Instance!.PlayerHeight;
        Assert.Equal(PlayerUtility.GetPlayerScale(0), owner.Transform.LocalScale);
        // s is the height in the stack, with the owner at 0. StackedPlayers leaves the owner out,
        // so the piece at height 1 is its entry 0.
        for (int s = 1; s <= 2; s++)
        {
            var carried = board[owner.StackedPlayers[s - 1]];
            float a = PlayerUtility.GetAdjustFactor(s);
            // After the entry the carried pieces hang on the common holder again instead of on the
            // owner, so position and scale are compared on their own: height h * s, and a shift of
            // a along X and Z.
            Assert.Equal(holder, carried.Transform.Parent);
            Assert.True(Vector3.Distance(owner.Transform.Position + new Vector3(a, h * s, a), carried.Transform.Position) < 1e-4f);
            Assert.True(Vector3.Distance(PlayerUtility.GetPlayerScale(s), carried.Transform.LocalScale) < 1e-4f);
        }
        foreach (var (type, piece) in board.Levels.PlayersByKind)
        {
            Assert.True(Same(rotations[type], piece.Transform.LocalRotation), $"{type} ends turned");
            var renderer = piece.GetComponent<Renderer>()!;
            // The flash is a second material, so a single one left means it has been removed.
            Assert.Single(renderer.Materials);
            Assert.Equal(0f, renderer.Materials[0].GetFloat("_Alpha"));
            Assert.NotNull(piece.ArrowSequence);
        }
        Assert.Equal(0.4f, owner.TopGlowPlane!.Color.A, 3);
        Assert.Equal(0.63f, owner.Shadow!.Color.A, 3);
        // Arrows pulse on a piece that stands alone; on a stack they wait.
        Assert.True(board[PlayerType.LeftDiagonal].ArrowSequence!.IsPlaying());
        Assert.False(owner.ArrowSequence!.IsPlaying());
        Assert.False(board[PlayerType.Vertical].ArrowSequence!.IsPlaying());
    }

    /// <summary>
    /// The longest delay moves both times back by 0.5 s. Power saving leaves the appearance at 1 s
    /// but halves the pieces' own entry, from 1 s to 0.5 s.
    /// </summary>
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
        // The name only labels the case in the test results.
        _ = name;
        using var board = new ElementBoard(Level());
        // Set before Enter, since the entry is built there.
        board.Driver.Controller.PowerSaveModeOn = powerSave;
        var lone = board[PlayerType.LeftDiagonal];
        var shadowBefore = lone.Shadow!.Color.A;
        var rotationBefore = lone.Transform.LocalRotation;
        // The board takes input at 2 s: by then, whatever the delays, every piece has its full size.
        float? opened = null;
        var scaleAtOpen = Vector3.Zero;
        // Notes the first frame that ends with input open, and the piece's scale at that frame. It
        // is attached while input is still open, which works because Enter's frame closes input
        // before it ends.
        void Watch(Fourfold.Engine.Hosting.HeadlessHost _)
        {
            if (opened is not null || !InputManager.ClickAllow) return;
            opened = board.Time;
            scaleAtOpen = lone.Transform.LocalScale;
        }
        board.Driver.Host.FrameEnded += Watch;
        // With one side for all tiles the flights run along Z, the axis checked below. The share
        // gives them all the same delay, so they land together and the pieces' start time is
        // known.
        Enter(board, new FixedFlights(side: 1, delayShare));
        float start = board.Time;
        var renderer = lone.GetComponent<Renderer>()!;
        var tile = board.Tile(5, 5);

        RunTo(board, start, appear - 0.5f);
        // Half a second before the pieces appear, the tile must still be visibly off its place.
        Assert.True(MathF.Abs(tile.Transform.Position.Z - TileUtility.TileWorldPosition(tile.GridPosition).Z) > 0.01f, "the tiles are still on their way");
        RunTo(board, start, appear - 0.05f);
        Assert.Equal(Vector3.Zero, lone.Transform.LocalScale);
        // The flash is put on as the entry is built, and is at its brightest until the piece appears.
        Assert.Equal(2, renderer.Materials.Count);
        Assert.Equal(0.5f, renderer.Materials[1].Color.A, 3);

        RunTo(board, start, appear + 0.1f);
        Assert.True(lone.Transform.LocalScale.X > 0f);
        // The flash has begun to fade from 0.5 as the piece grows.
        Assert.True(renderer.Materials[1].Color.A < 0.5f);
        var turned = lone.Transform.LocalRotation;
        Assert.False(Same(rotationBefore, turned));
        RunTo(board, start, end - 0.05f);
        // Just before the end the flash material is still on and the arrows have not been made;
        // both change within the next 0.1 s.
        Assert.Equal(2, renderer.Materials.Count);
        Assert.Null(lone.ArrowSequence);
        RunTo(board, start, end + 0.05f);
        Assert.Single(renderer.Materials);
        Assert.NotNull(lone.ArrowSequence);
        Assert.True(Same(rotationBefore, lone.Transform.LocalRotation));
        // Power saving keeps the decorations as they were; otherwise they fade in with the piece.
        Assert.Equal(powerSave ? shadowBefore : 0.63f, lone.Shadow!.Color.A, 3);

        // Needed for the cases that end before the board opens. With the longest delay the time is
        // already past 2.2 s, so no frame is run.
        RunTo(board, start, 2.2f);
        board.Driver.Host.FrameEnded -= Watch;
        Assert.NotNull(opened);
        // Input opens 2 s after the start in all three cases, even when the entry itself ends at
        // 1.5 s or 2.5 s.
        Assert.InRange(opened!.Value - start, 1.98f, 2.02f);
        // With the longest delay the piece appears at 1.5 s and its entry runs to 2.5 s, yet its
        // scale must already be final when input opens at 2 s.
        Assert.True(Vector3.Distance(PlayerUtility.GetPlayerScale(0), scaleAtOpen) < 1e-4f, $"{scaleAtOpen} when the board opens");
    }

    /// <summary>
    /// "Arrow&gt;" slides the opposite way, so its Y is checked against the negated value.
    /// </summary>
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
        var left = piece.Transform.Find("Arrow<")!;
        var right = piece.Transform.Find("Arrow>")!;
        var startLeft = left.LocalPosition;
        var startRight = right.LocalPosition;
        var mark = left.GameObject.GetComponent<Renderer>()!.Material;

        // Started directly on a board without an entry, so the times below count from this call.
        var seq = TweenAnimations.Instance!.ArrowAnimation(piece);
        float start = board.Time;
        RunTo(board, start, 0.75f);
        // The arrows are brightest around 0.75 s, at an alpha of 0.9, and have nearly faded out by
        // the end of the cycle.
        Assert.Equal(0.9f, mark.Color.A, 3);
        // Just short of the 2 s cycle, because at 2 s the arrows jump back. The slide is not quite
        // finished here, so X and Y are compared to one decimal.
        RunTo(board, start, 1.99f);
        Assert.Equal(farX, left.LocalPosition.X, 1);
        Assert.Equal(farY, left.LocalPosition.Y, 1);
        Assert.Equal(-farY, right.LocalPosition.Y, 1);
        Assert.Equal(1.01f, left.LocalPosition.Z, 3);
        Assert.True(mark.Color.A < 0.05f);

        // The next cycle begins where the first did.
        RunTo(board, start, 2.01f);
        Assert.True(Vector3.Distance(startLeft, left.LocalPosition) < 0.05f);
        Assert.True(Vector3.Distance(startRight, right.LocalPosition) < 0.05f);
        Assert.True(mark.Color.A < 0.1f);
        // Three cycles take 6 s, so this is 0.3 s into the fourth. The arrow must be nearer its
        // start than the far end is, which shows that the loop keeps restarting.
        RunTo(board, start, 6.3f);
        Assert.True(seq.IsPlaying());
        Assert.True(Vector3.Distance(startLeft, left.LocalPosition) < Vector3.Distance(startLeft, new Vector3(farX, farY, startLeft.Z)));
    }
}
