/*
 * Checks when a broken tile gives way and what that does to later paths. Each case plays a script
 * on a small level whose broken tile is at (4,3), then compares the tile's status, the undo record
 * and the visible fragments with the expected outcome. A separate test breaks the tile first and
 * then asks the session for a path across it.
 */
using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>Broken tiles give way once the piece being moved has left them.</summary>
public class BrokenTileTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical;

    /// <summary>
    /// Level is a function, so the builder is made when the case runs and is not shared. ToString
    /// gives the test runner a short name in place of the record's full member list.
    /// </summary>
    public sealed record Case(string Name, Func<LevelBuilder> Level, string Script, bool Broken)
    {
        public override string ToString() => Name;
    }

    // The broken tile is always (4,3).
    static LevelBuilder B() => new LevelBuilder().Portal(8, 8).Broken(4, 3);

    /// <summary>
    /// What counts is whether the moving piece is off the tile when its move ends. From (4,0) to
    /// (4,3) leaves it whole; a second step to (4,6) breaks it.
    /// </summary>
    public static readonly TheoryData<Case> Cases = new()
    {
        new("a piece passing over it", () => B().Piece(4, 0, H), "4,0>4,6", true),
        new("a piece ending on it", () => B().Piece(4, 0, H), "4,0>4,3", false),
        new("a piece leaving it", () => B().Piece(4, 3, H), "4,3>4,6", true),
        new("a piece that ended on it, then leaves", () => B().Piece(4, 0, H), "4,0>4,3;4,3>4,6", true),
        new("a stacking approach over it", () => B().Piece(4, 0, H).Piece(4, 4, V), "4,0>4,4", true),
        new("a stacking approach from it, the piece's own tile", () => B().Piece(4, 3, H).Piece(4, 4, V), "4,3>4,4", true),
        new("a piece standing on it that others stack onto", () => B().Piece(4, 3, V).Piece(4, 0, H), "4,0>4,3", false),
        new("a move beyond the tile's side of the line", () => B().Piece(4, 4, H), "4,4>4,7", false),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Broken_tile(Case c)
    {
        using var board = new ElementBoard(c.Level());
        board.Play(c.Script);
        var tile = board.Tile(4, 3);
        Assert.Equal(c.Broken ? new TileStatus(false, false) : new TileStatus(true, true), tile.TileStatus);
        // CurrentMove is the record of the last step, so in the two-step case the tile must be
        // listed under the step that broke it.
        Assert.Equal(c.Broken, board.Undo.CurrentMove.ListOfActions.Contains(new Vector2(4, 3)));
        if (c.Broken)
        {
            // The status changes with the move, but the fragments need time to fall before they
            // are hidden.
            board.Driver.Run(1f);
            Assert.All(tile.Transform.Find("broken")!.Children, f => Assert.False(f.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void A_broken_tile_ends_paths()
    {
        using var board = new ElementBoard(B().Piece(4, 0, H));
        board.Play("4,0>4,6");
        // Looking back from (4,6), the path reaches (4,4) and stops: the broken tile is out, and
        // so is (4,2) behind it.
        var (path, _) = board.Session.PathOf(new Vector2(4, 6));
        Assert.DoesNotContain(new Vector2(4, 3), path);
        Assert.DoesNotContain(new Vector2(4, 2), path);
        Assert.Contains(new Vector2(4, 4), path);
    }
}
