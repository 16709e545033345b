/*
 * Plays moves that end on or pass special tiles and checks where each piece finishes.
 * Arrival_on_an_element runs the table of cases: it builds the level, plays the script to rest,
 * compares the stacks, then the last undo record, and finally calls AssertBookkeeping to see that
 * owners and carried pieces agree with the tiles. The remaining tests cover what the table can't
 * express, such as a used-up tile, a highlighted partner, and the input lock while an animation
 * runs.
 */
using System.Numerics;
using Fourfold.Engine.Physics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>What each element does to the piece that arrives on it, played through taps on the board.</summary>
public class ElementEffectTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal, L = PlayerType.LeftDiagonal;

    /// <summary>
    /// A level, the steps played, and the stacks expected afterwards ("x,y=owner carried…", an empty
    /// right side for a free tile), with the last undo record's stack count and action flag.
    /// </summary>
    public sealed record Case(string Name, Func<LevelBuilder> Level, string Script, string Expected, int StackCount, bool Action)
    {
        /// <summary>
        /// Shown by the test runner instead of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The common base: every level here has an end portal at (8,8), out of the way of the moves.
    /// </summary>
    static LevelBuilder Lv() => new LevelBuilder().Portal(8, 8);

    /// <summary>
    /// Stacks read owner first, then carried pieces from bottom to top. StackCount is how many
    /// pieces landed on an occupied tile through the element: H R jumping onto V L gives "V L H R"
    /// and 2. Action is true where a pillar split a stack or an interchange took place. For a
    /// split, H carrying V from (4,0) to the pillar at (4,4) leaves H at (4,3) and V at (4,5).
    /// </summary>
    public static readonly TheoryData<Case> Cases = new()
    {
        // Flip
        new("flip, lone piece stays as it is", () => Lv().Piece(4, 1, H).Flip(4, 4), "4,1>4,4", "4,4=H", 0, false),
        new("flip, stack of two", () => Lv().Piece(4, 1, H, V).Flip(4, 4), "4,1>4,4", "4,4=V H;4,1=", 0, false),
        new("flip, stack of three is reversed whole", () => Lv().Piece(4, 1, H, V, R).Flip(4, 4), "4,1>4,4", "4,4=R V H", 0, false),
        new("flip, the new owner moves the stack on its own line", () => Lv().Piece(4, 1, H, V).Flip(4, 4), "4,1>4,4;4,4>7,4", "7,4=V H;4,4=", 0, false),
        // Pillar
        new("pillar, lone piece from afar is turned back to the tile before it", () => Lv().Piece(4, 0, H).Pillar(4, 4), "4,0>4,4", "4,3=H;4,4=;4,0=", 0, false),
        new("pillar, stack splits onto the free tile beyond", () => Lv().Piece(4, 0, H, V).Pillar(4, 4), "4,0>4,4", "4,3=H;4,5=V;4,4=", 0, true),
        new("pillar, carried pieces go on beyond as their own stack", () => Lv().Piece(4, 0, H, V, R).Pillar(4, 4), "4,0>4,4", "4,3=H;4,5=V R", 0, true),
        new("pillar, carried pieces land on the piece beyond", () => Lv().Piece(4, 0, H, V).Pillar(4, 4).Piece(4, 5, R), "4,0>4,4", "4,3=H;4,5=R V", 1, true),
        new("pillar, two carried pieces land on a stack beyond", () => Lv().Piece(4, 0, H, V, L).Pillar(4, 4).Piece(4, 5, R), "4,0>4,4", "4,3=H;4,5=R V L", 2, true),
        new("pillar at the board's edge turns the whole stack back", () => Lv().Piece(4, 0, H, V).Pillar(4, 8), "4,0>4,8", "4,7=H V;4,8=", 0, false),
        new("pillar with a hole beyond turns the whole stack back", () => Lv().Piece(4, 0, H, V).Pillar(4, 4).Hole(4, 5), "4,0>4,4", "4,3=H V", 0, false),
        new("pillar with a jumping tile beyond turns the whole stack back", () => Lv().Piece(4, 0, H, V).Pillar(4, 4).Jump(4, 5, 0, 0), "4,0>4,4", "4,3=H V;4,5=", 0, false),
        new("pillar split along a column", () => Lv().Piece(0, 4, V, H).Pillar(4, 4), "0,4>4,4", "3,4=V;5,4=H", 0, true),
        // Jump
        new("jump onto a free destination", () => Lv().Piece(4, 0, H).Jump(4, 4, 1, 1), "4,0>4,4", "1,1=H;4,4=", 0, false),
        new("jump onto a piece stacks on it", () => Lv().Piece(4, 0, H).Jump(4, 4, 1, 1).Piece(1, 1, V), "4,0>4,4", "1,1=V H;4,4=", 1, false),
        new("a stack jumps onto a stack", () => Lv().Piece(4, 0, H, R).Jump(4, 4, 1, 1).Piece(1, 1, V, L), "4,0>4,4", "1,1=V L H R", 2, false),
        // Swap
        new("swap with a free partner stays", () => Lv().Piece(4, 0, H).Swap(4, 4, 1, 1), "4,0>4,4", "4,4=H;1,1=", 0, false),
        new("swap with an occupied partner exchanges the stacks", () => Lv().Piece(4, 0, H).Swap(4, 4, 1, 1).Piece(1, 1, V, R), "4,0>4,4", "4,4=V R;1,1=H", 0, false),
        new("swap exchanges two stacks", () => Lv().Piece(4, 0, H, L).Swap(4, 4, 1, 1).Piece(1, 1, V, R), "4,0>4,4", "4,4=V R;1,1=H L", 0, false),
        // Interchange
        new("interchange of two owners", () => Lv().Piece(4, 0, H).Interchange(4, 4, H, V).Piece(1, 1, V), "4,0>4,4", "4,4=V;1,1=H", 0, true),
        new("interchange of an owner and a carried piece", () => Lv().Piece(4, 0, H).Interchange(4, 4, H, V).Piece(1, 1, R, V), "4,0>4,4", "4,4=V;1,1=R H", 0, true),
        new("interchange of a stack owner and the piece it carries", () => Lv().Piece(4, 0, H, V, R).Interchange(4, 4, H, V), "4,0>4,4", "4,4=V H R", 0, true),
        new("interchange tile passed by another kind", () => Lv().Piece(6, 0, R).Interchange(4, 2, H, V).Piece(0, 0, H), "6,0>3,3", "3,3=R;4,2=", 0, false),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Arrival_on_an_element(Case c)
    {
        using var board = new ElementBoard(c.Level());
        board.Play(c.Script);
        foreach (var part in c.Expected.Split(';'))
        {
            // "4,4=V H;4,1=" yields two parts, and the second has an empty right side, which
            // equals what StackAt returns for a free tile. The equals sign is therefore required
            // even when no stack is expected.
            var (cell, stack) = (part.Split('=')[0], part.Split('=')[1]);
            var xy = cell.Split(',').Select(int.Parse).ToArray();
            Assert.Equal(stack, board.StackAt(xy[0], xy[1]));
        }
        // Only the last step's record is compared, so in the two-step flip case these values
        // belong to the move from (4,4) to (7,4).
        var move = board.Undo.CurrentMove;
        Assert.Equal((c.StackCount, c.Action), (move.StackCount, move.Action));
        // The move must have released the input lock; the bookkeeping below describes a board at
        // rest.
        Assert.True(InputManager.ClickAllow);
        AssertBookkeeping(board);
    }

    /// <summary>After any effect: owners have their colliders on, carried pieces off, and every piece sits on its owner's cell.</summary>
    static void AssertBookkeeping(ElementBoard board)
    {
        // Pieces whose object is switched off are left out.
        foreach (var p in board.Levels.PlayersByKind.Values.Where(p => p.GameObject.ActiveSelf))
        {
            var tile = board.Driver.TileAt(p.CurrentGridPosition)!;
            // A piece is an owner exactly when the tile on its own cell names its kind. This also
            // tests the position of carried pieces: one whose cell was not updated would look up
            // the wrong tile.
            bool owner = tile.StandingPlayerType == p.Type;
            Assert.Equal(owner, p.GetComponent<BoxCollider>()!.Enabled);
            if (!owner)
            {
                var o = board[tile.StandingPlayerType];
                Assert.Contains(p.Type, o.StackedPlayers);
                // The owner holds the whole stack in one flat list, so a carried piece must have
                // none of its own, even if it was an owner before a flip or an interchange.
                Assert.Empty(p.StackedPlayers);
            }
        }
    }

    [Fact]
    public void Interchange_tile_is_used_up()
    {
        using var board = new ElementBoard(Lv().Piece(4, 0, H).Interchange(4, 4, H, V).Piece(1, 1, V));
        board.Play("4,0>4,4");
        var tile = board.Tile(4, 4);
        Assert.True(tile.InterchangeUsed);
        Assert.False(tile.ElementState);
        // Although the tile is spent and switched off, pieces may still stand on it and move
        // across it, unlike a broken tile.
        Assert.Equal(new TileStatus(true, true), tile.TileStatus);
        Assert.False(tile.Transform.Find("Interchange")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Swap_tile_arms_its_free_partner_and_a_piece_leaving_an_armed_pair_highlights_its_own_tile()
    {
        // The partner at (1,1) is free, so H stays on (4,4) and the partner's marker lights up
        // instead. V at (1,3) is on neither swap tile.
        using var board = new ElementBoard(Lv().Piece(4, 0, H).Swap(4, 4, 1, 1).Piece(1, 3, V));
        board.Play("4,0>4,4");
        // If the child is missing, the result is null, and Assert.True fails on null as it does on
        // false.
        Assert.True(board.Tile(1, 1).Transform.Find("s")?.GameObject.ActiveSelf);
        // Once the partner holds a piece, the tile a piece leaves is the armed one.
        using var armed = new ElementBoard(Lv().Piece(4, 4, H).Swap(4, 4, 1, 1).Piece(1, 1, V));
        armed.Play("4,4>4,0");
        Assert.True(armed.Tile(4, 4).Transform.Find("s")?.GameObject.ActiveSelf);
    }

    [Fact]
    public void Lone_piece_on_a_flip_outside_hint_mode_plays_the_turn()
    {
        using var board = new ElementBoard(Lv().Piece(4, 1, H).Flip(4, 4));
        // Start returns right after the taps. Play would wait until the board is at rest, and the
        // locked phase could not be observed.
        board.Start(4, 1, 4, 4);
        // Travel ends at 0.7 s; the board stays locked through the 0.65 s turn that follows.
        board.Driver.Run(0.9f);
        // At 0.9 the travel is over and the turn, which lasts until about 1.35, is still running.
        // An unlocked board here would mean that the lone piece skipped its turn.
        Assert.False(InputManager.ClickAllow);
        Assert.True(board.RunUntilUnlocked());
        Assert.Equal("4,4", $"{board[H].CurrentGridPosition.X},{board[H].CurrentGridPosition.Y}");
        // Once the move is over, the piece must hang under the common holder and not under a
        // parent used for the animation.
        Assert.Equal(board.Driver.Controller.PlayerHolder.Transform, board[H].Transform.Parent);
    }
}
